-- The login: a name (remembered in the encrypted preferences) and 进入游戏.
local W = require "Mahjong/Widgets"
local Session = require "Mahjong/Session"
local C = W.colors

local LoginScreen = {}

--- Called with the name once the player submits one; set by the app (it connects).
LoginScreen.onSubmit = nil
--- Called each time the screen is shown (the harness logs in from it).
LoginScreen.onShown = nil

local function prefs()
  local g = Tambric.TambricGame.Instance
  return g and g.KPrefsModules
end

function LoginScreen:build(go)
  self.bg = W.fill(go, "Background", "felt", 0)
  W.label(go, "Title", "红中麻将", 64, 0, 200, 800, 80, C.gold, 5)
  W.sprite(go, "Panel", "panel", 0, -20, 560, 300, 1, true)
  W.label(go, "NameCaption", "昵称", 28, 0, 80, 400, 36, C.dim, 5)
  local _, fgo = W.sprite(go, "Name", "field", 0, 20, 400, 60, 3, true)
  fgo:AddComponent(Engine.UI.UICollider)
  self.input = fgo:AddComponent(Engine.UI.UIInput)
  local text = W.label(fgo, "Text", "", 30, 0, 0, 380, 40, C.ink, 4)
  self.input.Label = text
  self.input.CharacterLimit = 24
  self.input.DefaultText = "输入昵称"
  local p = prefs()
  local remembered = p and p:GetKey("mirel.login.name", true)
  self.input.Value = remembered or ""
  self.connect = W.button(go, "Connect", "进入游戏", 0, -80, 260, 70, function() self:submit() end)
  self.status = W.label(go, "Status", "", 26, 0, -150, 700, 36, C.white, 5)
end

function LoginScreen:layout(w, h) self.bg.Width, self.bg.Height = w, h end

function LoginScreen:shown()
  if self.onShown then self.onShown(self) end
end

function LoginScreen:submit()
  local name = self.input.Value
  if name == nil or name == "" or #name > 72 then
    self.status.Text = "请输入昵称"
    return
  end
  local p = prefs()
  if p then p:SetKey("mirel.login.name", name, true) end
  Session.name = name
  self.status.Color = C.white
  self.status.Text = "正在连接服务器…"
  if self.onSubmit then self.onSubmit(name) end
end

function LoginScreen:error(text)
  if self.status == nil then return end
  self.status.Color = C.red
  self.status.Text = text
end

return LoginScreen
