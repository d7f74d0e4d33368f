-- The settings, over whatever screen is open: music and sound volumes and mutes (kept by SoundManager), the
-- language, the tile back and the felt (kept in the preferences).
local W = require "Mahjong/Widgets"
local Router = require "Mahjong/Router"
local Lang = require "Mahjong/Lang"
local Prefs = require "Mahjong/Prefs"
local C = W.colors

local SettingsScreen = {}

--- Called each time the settings are shown (the harness holds them for resizing).
SettingsScreen.onShown = nil

function SettingsScreen:build(go)
  local panel = go:GetComponent(Engine.UI.UIPanel)
  if panel then panel.Depth = 40 end
  -- Over a dimmed screen, on an opaque panel: nothing behind it reads through.
  W.sprite(go, "Shade", "white", 0, 0, 4000, 4000, 0).Color = Engine.Color(0, 0, 0, 0.72)
  W.sprite(go, "Panel", "panel", 0, 0, 660, 560, 1, true)
  W.label(go, "Title", "设置", 40, 0, 230, 400, 50, C.gold, 5)
  self.music = self:row(go, "音乐", 140, SoundManager.GetMusicVolume, SoundManager.SetMusicVolume, SoundManager.GetMusicMuted, SoundManager.SetMusicMuted)
  self.sound = self:row(go, "音效", 60, SoundManager.GetSoundVolume, SoundManager.SetSoundVolume, SoundManager.GetSoundMuted, SoundManager.SetSoundMuted)
  self.lang = self:choice(go, "语言", -20, Lang.ORDER, function(code) return Lang.NAMES[code] end,
    function() return Lang.current end, function(code) Lang.set(code); Prefs.set("mirel.lang", code) end)
  local colour = { tile_back = "绿色", tile_back_blue = "蓝色", felt = "绿色", felt_blue = "蓝色" }
  self.back = self:choice(go, "牌背", -100, W.BACKS, function(v) return colour[v] end,
    function() return W.theme.back end, function(v) W.setTheme(v, nil); Prefs.set("mirel.theme.back", v) end)
  self.felt = self:choice(go, "桌布", -180, W.FELTS, function(v) return colour[v] end,
    function() return W.theme.felt end, function(v) W.setTheme(nil, v); Prefs.set("mirel.theme.felt", v) end)
  W.button(go, "Close", "关闭", 0, -240, 220, 56, function() SettingsScreen.close() end)
end

--- A row of choices (the chosen one gold): caption, then one button per value.
function SettingsScreen:choice(go, caption, y, values, text, get, set)
  local row = { buttons = {} }
  W.label(go, caption .. "Caption", caption, 28, -230, y, 120, 40, C.white, 5)
  local function refresh()
    for v, b in pairs(row.buttons) do
      local l = b:GetComponentInChildren(Engine.UI.UILabel)
      if l then l.Color = v == get() and C.gold or C.white end
    end
  end
  for i, v in ipairs(values) do
    row.buttons[v] = W.button(go, caption .. i, text(v), -60 + (i - 1) * 190, y, 170, 56, function() set(v); refresh() end, "button_blue")
  end
  row.refresh = refresh
  refresh()
  return row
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
  self.lang.refresh()
  self.back.refresh()
  self.felt.refresh()
  if self.onShown then self.onShown(self) end
end

function SettingsScreen.open() Router.open("Settings", SettingsScreen) end
function SettingsScreen.close() Router.close("Settings") end

return SettingsScreen
