-- The player's choices kept across runs, in the encrypted preferences (Game.KPrefsModules): name, language,
-- tile back, felt, the lobby's hand count, whether the tutorial has been seen.
local Prefs = {}

local function store()
  local g = Tambric.TambricGame.Instance
  return g and g.KPrefsModules
end

--- The stored text under key, or default.
function Prefs.get(key, default)
  local p = store()
  local v = p and p:GetKey(key, true)
  if v == nil or v == "" then return default end
  return v
end

function Prefs.getNumber(key, default) return tonumber(Prefs.get(key, nil)) or default end

function Prefs.set(key, value)
  local p = store()
  if p then p:SetKey(key, value ~= nil and tostring(value) or "", true) end
end

return Prefs
