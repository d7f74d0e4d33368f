-- The sample game's client: the app wires the screens (one module each), the router's flow, the session with
-- the table service and the autoplay harness together. Windows come from "UI/<Name>" (a panel each).
local Log = Orvex.Log
local W = require "Mahjong/Widgets"
local Lang = require "Mahjong/Lang"
local Prefs = require "Mahjong/Prefs"
local Net = require "Mahjong/Net"
local Sound = require "Mahjong/Sound"
local Texts = require "Mahjong/Texts"
local Router = require "Mahjong/Router"
local Session = require "Mahjong/Session"
local Harness = require "Mahjong/Harness"
local UpdateScreen = require "Mahjong/UpdateScreen"
local LoginScreen = require "Mahjong/LoginScreen"
local LobbyScreen = require "Mahjong/LobbyScreen"
local SettingsScreen = require "Mahjong/SettingsScreen"
local Table = require "Mahjong/TableScreen"
local HistoryScreen = require "Mahjong/HistoryScreen"
local DealVerify = require "Mahjong/DealVerify"

local App = {}
local now = function() return Engine.Time.RealtimeSinceStartup end

Router.screens = { update = UpdateScreen, login = LoginScreen, lobby = LobbyScreen, table = Table, history = HistoryScreen, replay = Table }

---------------------------------------------------------------- update

-- Steps that need the update screen wait until it is up: the check starts before it (while the atlas loads and
-- the first frames draw), and may end first.
local waitingForScreen = {}
local function whenScreenUp(fn)
  if Router.state then fn() else waitingForScreen[#waitingForScreen + 1] = fn end
end

function App.runUpdate()
  local Update = require "Update"
  Update.onProgress = function(step, done, total, text) UpdateScreen:progress(step, done, total, text) end
  Update.onDone = function(ok, message)
    whenScreenUp(function()
      if ok then
        UpdateScreen:progress("完成", 1, 1, "更新完成")
        Harness.updated()
        Router.go("updated")
      else
        UpdateScreen:failed(message)
      end
    end)
  end
  if not Update.start(App.contentUrl) then
    whenScreenUp(function()
      UpdateScreen:failed("无法连接资源服务器，将使用已安装的资源")
      Router.go("skip")
    end)
  end
end

---------------------------------------------------------------- the session

function App.quit()
  Log.Info("[Game] quit")
  Net.close()
  Engine.Application.Quit(0)
end

-- The login the session asked for: a guest (the device's secret, never shown or logged), an account's name
-- and password, a new account, or this device's guest adding a password (it logs in as the guest first). The
-- password is sent once and not kept.
local function sendLogin()
  local s = Session
  if s.mode == "addPassword" then
    s.addPassword = s.password
  end
  if s.mode == "login" then
    Net.send("LoginRequest", { name = s.name, password = s.password or "" })
  elseif s.mode == "register" then
    Net.send("Register", { name = s.name, password = s.password or "" })
  else
    local secret = Orvex.DeviceSecret.Get()
    if secret == nil then
      LoginScreen:error("无法保存设备信息，不能以游客身份进入")
      return
    end
    Net.send("GuestLogin", { device_secret = secret, name = s.name or "" })
  end
  s.password = nil
end

local function onStatus(kind)
  local s = Session
  if kind == "connected" then
    if s.token and s.resuming then
      Net.send("ResumeRequest", { token = s.token })
    else
      sendLogin()
    end
    return
  end
  if s.kicked then return end
  if s.loggedIn then
    -- A dropped session: keep the seat, try again until the server answers.
    s.resuming = true
    s.retryAt = now() + 1
    Table:setReconnecting(true)
    if Router.screen == LobbyScreen then LobbyScreen:setStatus("连接已断开，正在重新连接…") end
    return
  end
  local text = kind == "timeout" and "连接超时，请重试" or kind == "refused" and "无法连接服务器（连接被拒绝）" or "连接已断开"
  LoginScreen:error(text)
  if Harness.autoplay > 0 then s.retryAt = now() + 1 end
end

local function onLogin(reply)
  local s = Session
  s.loggedIn = true
  s.token = reply.token
  s.name = reply.name
  s.guest = reply.guest
  LoginScreen.remember(reply.name, s.mode, reply.token)
  local wasResuming = s.resuming
  s.resuming = false
  Table:setReconnecting(false)
  Log.Info("[Game] logged in as {0}{1}", reply.name, reply.resumed and " (resumed)" or "")
  if s.addPassword then
    local secret = Orvex.DeviceSecret.Get()
    if secret then Net.send("AddPassword", { device_secret = secret, password = s.addPassword }) end
    s.addPassword = nil
  end
  if reply.resumed and reply.room_id and reply.room_id ~= "" then
    s.room = reply.room_id
    s.resumedSeat = reply.seat or 0
    s.seat = reply.seat or 0
    if not wasResuming then DealVerify.reset(s.seat, s.room) end
    Router.go("resumedAtTable")
    Net.send("GetView", {})
  elseif not wasResuming or Router.state ~= "table" then
    Router.go("loggedIn")
  end
end

local function onError(err)
  local text = Texts.ERROR_TEXTS[err.code] or (err.message or "请求被拒绝")
  Log.Info("[Game] refused: {0} {1}", err.code or "", err.message or "")
  if err.code == "ERROR_CODE_BAD_TOKEN" then
    Session.token = nil
    Session.resuming = false
    LoginScreen.remember(Session.name, Session.mode, nil)
    -- A guest logs in again with its device; an account needs its password again.
    if Session.mode ~= "login" and Session.mode ~= "register" then
      sendLogin()
      return
    end
    Session.loggedIn = false
    Router.go("kicked")
    LoginScreen:error("登录已过期，请重新输入密码")
    return
  end
  if err.code == "ERROR_CODE_THROTTLED" or err.code == "ERROR_CODE_BAD_CREDENTIALS" then
    local wait = math.ceil((err.retry_after_ms or 0) / 1000)
    if wait > 0 then text = text .. string.format("（请在 %d 秒后再试）", wait) end
  end
  if Router.screen == LoginScreen then LoginScreen:error(text)
  elseif Router.screen == LobbyScreen then LobbyScreen:setStatus(text)
  elseif Router.screen == Table then Table:flash(text)
  elseif Router.screen == HistoryScreen and HistoryScreen.status then HistoryScreen.status.Text = text end
end

local function onView(v)
  local s = Session
  if s.resumedSeat and v.room_id == s.room then
    Log.Info("[Game] resumed room {0} seat {1} hand {2}", v.room_id, s.resumedSeat, v.hand_number)
    s.resumedSeat = nil
  end
  local dealt = tostring(v.room_id) .. "/" .. tostring(v.hand_number)
  if dealt ~= s.handLogged and v.phase ~= "PHASE_HAND_OVER" and v.phase ~= "PHASE_MATCH_OVER" then
    s.handLogged = dealt
    Log.Info("[Game] hand {0} under way in room {1}", v.hand_number, v.room_id)
  end
  DealVerify.view(v)
  Router.go("view")
  Table:view(v)
  Harness.viewed(Table, v)
end

local function listen()
  Net.onStatus = onStatus
  Net.handlers.LoginReply = onLogin
  Net.handlers.Kicked = function(k)
    Session.kicked = true
    Session.loggedIn = false
    Router.go("kicked")
    LoginScreen:error(k.reason == "taken over" and "账号已在别处登录" or ("已断开：" .. (k.reason or "")))
  end
  Net.handlers.ErrorReply = onError
  Net.handlers.RoomList = function(list) if Router.screen == LobbyScreen then LobbyScreen:rooms(list) end end
  Net.handlers.RoomJoined = function(j)
    Session.room = j.room.room_id
    Session.seat = j.seat
    local atLobby = Router.screen == LobbyScreen
    if atLobby then LobbyScreen:joined(j) end
    Harness.roomJoined(LobbyScreen, atLobby)
  end
  Net.handlers.RoomLeft = function() Session.room = nil end
  Net.handlers.TableStarted = function(t)
    Session.room = t.room.room_id
    Session.seat = t.seat
    Table:reset()
    DealVerify.reset(t.seat or 0, t.room.room_id)
    Log.Info("[Game] table started: room {0}, seat {1}", t.room.room_id, t.seat or 0)
    Router.go("tableStarted")
    -- Back at a match left earlier: its views come again once asked for.
    if Session.rejoining then
      Session.rejoining = nil
      Net.send("GetView", {})
    end
  end
  Net.handlers.TableView = onView
  Net.handlers.ActionAccepted = function(a) Table:accepted(a) end
  Net.handlers.TableLeft = function(l) Table:left(l.room_id) end
  Net.handlers.MatchList = function(l) if Router.screen == HistoryScreen then HistoryScreen:list(l) end end
  Net.handlers.MatchRecord = function(record)
    if Router.state ~= "history" then return end
    Table:startReplay(record)
    Router.go("replay")
  end
  Net.handlers.DealRequest = DealVerify.request
  Net.handlers.PasswordAdded = function(p)
    Session.mode = "login"
    LoginScreen.remember(p.name, "login", Session.token)
    Log.Info("[Game] password added: {0} keeps its name", p.name)
  end
end

---------------------------------------------------------------- wiring

local function wire()
  W.onAnyClick = Sound.click
  Session.onOffline = function(text) if Router.screen and Router.screen.status then Router.screen.status.Text = text end end
  UpdateScreen.onRetry = App.runUpdate
  UpdateScreen.onFailed = Harness.updateFailed
  LoginScreen.onSubmit = function()
    Session.connect()
  end
  LoginScreen.onShown = Harness.loginShown
  LobbyScreen.onSettings = SettingsScreen.open
  LobbyScreen.onQuit = App.quit
  LobbyScreen.onShown = Harness.lobbyShown
  SettingsScreen.onShown = Harness.settingsShown
  Table.onSettings = SettingsScreen.open
  -- The rules and the tutorial load when first wanted (the entry script's call stays short).
  local function rules() require("Mahjong/RulesScreen").open() end
  LobbyScreen.onRules = rules
  Table.onRules = rules
  Router.overlays.Rules, Router.overlays.Tutorial = true, true
  -- A player's first table shows the tutorial (not a run that plays itself).
  Router.enterHooks[#Router.enterHooks + 1] = function(state)
    if state == "table" and Harness.autoplay == 0 then require("Mahjong/TutorialScreen").openIfDue() end
  end
  Table.onBackToLobby = function() Router.go("backToLobby") end
  Table.onLeave = function(room)
    Session.leftRoom = room
    Log.Info("[Game] left room {0}; a bot plays the seat", room)
    Router.go("leftTable")
  end
  LobbyScreen.onHistory = function() Router.go("history") end
  HistoryScreen.onBack = function() Router.go("back") end
  HistoryScreen.onReplay = function(id) Session.request("GetMatch", { match_id = id }) end
  Table.onReplayDone = function() Router.go("back") end
  LobbyScreen.onRejoin = function(room)
    Session.rejoining = true
    Session.leftRoom = nil
    Session.request("RejoinTable", { room_id = room })
  end
end

function App.update()
  if App.updatePending then
    App.updatePending = nil
    App.runUpdate()
  end
  -- A held screen is laid out and photographed, and waits: it keeps itself up to date (timers, the result's
  -- figures), but nothing of the flow moves it on and its bot does not act.
  Router.layoutIfResized()
  if Harness.tickHold() then
    Router.tickScreen()
    return
  end
  local s = Session
  if s.retryAt and now() >= s.retryAt then
    s.retryAt = nil
    Session.connect()
  end
  -- One attempt at a time: the next is planned only once the last one has failed.
  if s.resuming and not Net.connected and not Net.connecting and not s.retryAt then s.retryAt = now() + 2 end
  Router.runDue()
  Router.tickScreen()
end

function App.start(contentUrl)
  App.contentUrl = contentUrl
  local root = Engine.SceneObject("UI Root")
  local r = root:AddComponent(Engine.UI.UIRoot)
  r.ManualWidth, r.ManualHeight = 1280, 720
  r.FitWidth, r.FitHeight = true, true
  local cam = Engine.SceneObject("Camera")
  cam.Transform:SetParent(root.Transform, false)
  cam:AddComponent(Engine.UI.UICamera)
  Engine.SceneObject.DontDestroyOnLoad(root)
  Router.root = r
  App.driver = Engine.SceneObject("Mahjong")
  Engine.SceneObject.DontDestroyOnLoad(App.driver)
  -- The behaviour's own table (its start and destroy calls are not the game's).
  App.driverTable = {}
  local behaviour = Tambric.LuaBehaviour.Bind(App.driver, App.driverTable)
  behaviour:SetOnUpdateEvent(App.update)

  Lang.install(Prefs.get("mirel.lang", "zh"))
  W.setTheme(Prefs.get("mirel.theme.back", "tile_back"), Prefs.get("mirel.theme.felt", "felt"))
  if not Net.init() then return false end
  wire()
  listen()

  Sound.music()
  W.atlas = nil
  Orvex.AtlasLoad.Load("Game", function(ok, atlas)
    if not ok or atlas == nil then
      Log.Error("[Game] the game atlas did not load")
    end
    W.atlas = atlas
    Router.start("update")
    local waiting = waitingForScreen
    waitingForScreen = {}
    for _, fn in ipairs(waiting) do fn() end
  end)
  -- The version check starts in the first frame, while the atlas loads and the first frames draw.
  App.updatePending = true
  return true
end

return App
