-- The settings, over whatever screen is open: music and sound volumes and mutes (kept by SoundManager).
local W = require "Mahjong/Widgets"
local Router = require "Mahjong/Router"
local C = W.colors

local SettingsScreen = {}

--- Called each time the settings are shown (the harness holds them for resizing).
SettingsScreen.onShown = nil

function SettingsScreen:build(go)
  local panel = go:GetComponent(Engine.UI.UIPanel)
  if panel then panel.Depth = 40 end
  W.sprite(go, "Shade", "white", 0, 0, 4000, 4000, 0).Color = Engine.Color(0, 0, 0, 0.55)
  W.sprite(go, "Panel", "panel", 0, 0, 620, 420, 1, true)
  W.label(go, "Title", "设置", 40, 0, 160, 400, 50, C.gold, 5)
  self.music = self:row(go, "音乐", 60, SoundManager.GetMusicVolume, SoundManager.SetMusicVolume, SoundManager.GetMusicMuted, SoundManager.SetMusicMuted)
  self.sound = self:row(go, "音效", -40, SoundManager.GetSoundVolume, SoundManager.SetSoundVolume, SoundManager.GetSoundMuted, SoundManager.SetSoundMuted)
  W.button(go, "Close", "关闭", 0, -150, 220, 64, function() SettingsScreen.close() end)
end

function SettingsScreen:row(go, caption, y, get, set, getMuted, setMuted)
  local row = {}
  W.label(go, caption .. "Caption", caption, 28, -230, y, 100, 40, C.white, 5)
  row.value = W.label(go, caption .. "Value", "", 28, -20, y, 120, 40, C.white, 5)
  local function refresh()
    row.value.Text = getMuted() and "静音" or string.format("%d%%", math.floor(get() * 100 + 0.5))
    W.setText(row.mute, getMuted() and "取消静音" or "静音")
  end
  W.button(go, caption .. "Down", "－", -120, y, 64, 56, function() set(math.max(0, get() - 0.1)); refresh() end, "button_blue")
  W.button(go, caption .. "Up", "＋", 80, y, 64, 56, function() set(math.min(1, get() + 0.1)); refresh() end, "button_blue")
  row.mute = W.button(go, caption .. "Mute", "静音", 200, y, 150, 56, function() setMuted(not getMuted()); refresh() end)
  row.refresh = refresh
  refresh()
  return row
end

function SettingsScreen:shown()
  self.music.refresh()
  self.sound.refresh()
  if self.onShown then self.onShown(self) end
end

function SettingsScreen.open() Router.open("Settings", SettingsScreen) end
function SettingsScreen.close() Router.close("Settings") end

return SettingsScreen
