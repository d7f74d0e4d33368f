-- The game's sounds: lobby music, the button click and the claim voices, through SoundManager.
local Sound = {}

function Sound.music() SoundManager.PlayMusic("lobby") end
function Sound.click() SoundManager.PlaySoundUI("click") end
function Sound.voice(name) SoundManager.PlaySoundUI(name) end

return Sound
