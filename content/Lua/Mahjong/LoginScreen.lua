-- The login: 游客进入 (the default, one click: the guest account of this device; a name typed is the wanted
-- name of a new guest), 登录 (name and password) and 注册 (a new account; on this device's guest name, the
-- guest adds the password and keeps its name). The name and the way in are
-- remembered in the encrypted preferences, and for an account its resume token; never the password.
local W = require "Mahjong/Widgets"
local Session = require "Mahjong/Session"
local C = W.colors

local LoginScreen = {}

--- Called with the name once the player submits one; set by the app (it connects).
LoginScreen.onSubmit = nil
--- Called each time the screen is shown (the harness logs in from it).
LoginScreen.onShown = nil

local KEY_NAME, KEY_MODE, KEY_TOKEN = "mirel.login.name", "mirel.login.mode", "mirel.login.token"

local function prefs()
  local g = Tambric.TambricGame.Instance
  return g and g.KPrefsModules
end

-- A field: dark text on the light box, Ctrl+A shows the selection on a blue band, Return submits the screen.
local function field(go, name, y, default, limit, onReturn)
  local _, fgo = W.sprite(go, name, "field", 0, y, 400, 56, 3, true)
  fgo:AddComponent(Engine.UI.UICollider)
  local input = fgo:AddComponent(Engine.UI.UIInput)
  local band = W.sprite(fgo, "Selection", "white", 0, 0, 10, 38, 4)
  band.Color = W.hex("#BFD4F2")
  band.Enabled = false
  local text, tgo = W.label(fgo, "Text", "", 28, 0, 0, 380, 40, C.ink, 5)
  input.Label = text
  -- An input method's composition (pinyin being typed) is underlined until it is committed.
  local underline = W.sprite(tgo, "Composition", "white", 0, 0, 10, 2, 6)
  underline.Color = C.ink
  underline.Enabled = false
  input.CompositionUnderline = underline
  input.ActiveColor = C.ink
  input.SelectionHighlight = band
  input.OnSubmitEvent = function() onReturn() end
  input.CharacterLimit = limit
  input.DefaultText = default
  return input
end

function LoginScreen:build(go)
  self.bg = W.fill(go, "Background", "felt", 0)
  W.label(go, "Title", "红中麻将", 64, 0, 200, 800, 80, C.gold, 5)
  W.sprite(go, "Panel", "panel", 0, -60, 640, 440, 1, true)
  W.label(go, "NameCaption", "昵称", 26, -260, 60, 100, 36, C.dim, 5)
  -- Return: with a password typed it logs in, else it goes in as a guest (the default button).
  local function onReturn() self:submit((self.password.Value or "") ~= "" and "login" or "guest") end
  self.input = field(go, "Name", 60, "输入昵称（游客可不填）", 24, onReturn)
  W.label(go, "PasswordCaption", "密码", 26, -260, -10, 100, 36, C.dim, 5)
  self.password = field(go, "Password", -10, "登录或注册时填写", 128, onReturn)
  self.password.Type = Engine.UI.UIInput.InputType.Password
  local p = prefs()
  local remembered = p and p:GetKey(KEY_NAME, true)
  self.input.Value = remembered or ""
  self.connect = W.button(go, "Connect", "游客进入", 0, -95, 300, 70, function() self:submit("guest") end)
  self.login = W.button(go, "Login", "登录", -120, -180, 200, 60, function() self:submit("login") end, "button_blue")
  self.register = W.button(go, "Register", "注册", 120, -180, 200, 60, function() self:submit("register") end, "button_blue")
  self.status = W.label(go, "Status", "", 26, 0, -245, 700, 36, C.white, 5)
end

function LoginScreen:layout(w, h) self.bg.Width, self.bg.Height = w, h end

function LoginScreen:shown()
  if self.onShown then self.onShown(self) end
end

--- Remembers how we got in (name, way, an account's token); a nil token forgets it.
function LoginScreen.remember(name, mode, token)
  local p = prefs()
  if p == nil or name == nil then return end
  p:SetKey(KEY_NAME, name, true)
  p:SetKey(KEY_MODE, mode or "guest", true)
  p:SetKey(KEY_TOKEN, (mode == "login" or mode == "register") and token or "", true)
end

--- mode: "guest" (the default), "login" or "register".
function LoginScreen:submit(mode)
  mode = mode or "guest"
  local name = self.input.Value or ""
  local password = self.password.Value or ""
  if #name > 96 then
    self:error("名字太长")
    return
  end
  Session.resuming, Session.token = false, nil
  if mode ~= "guest" then
    if name == "" then
      self:error("请输入昵称")
      return
    end
    local p = prefs()
    local token = p and p:GetKey(KEY_TOKEN, true)
    local mine = p and p:GetKey(KEY_NAME, true) == name
    -- 注册 on this device's own guest name keeps the name: the guest adds the password.
    if mode == "register" and mine and p:GetKey(KEY_MODE, true) == "guest" then mode = "addPassword" end
    if mode == "login" and password == "" and token and token ~= "" and mine then
      -- The remembered account resumes with its token; a refused token asks for the password.
      Session.resuming, Session.token = true, token
    elseif #password < 6 then
      self:error("请输入密码（至少 6 个字符）")
      return
    end
  end
  Session.mode = mode
  Session.name = name
  Session.password = password ~= "" and password or nil
  self.password.Value = ""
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
