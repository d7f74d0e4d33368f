-- The sample game's client: update, login, lobby, table, hand end, settings. Windows come from "UI/<Name>"
-- (a panel each); their contents are built here from the game atlas.
local Log = Orvex.Log
local GameLaunch = Orvex.GameLaunch
local UIModule = Orvex.WidgetUI.WidgetUIModule
local W = require "Mahjong/Widgets"
local Net = require "Mahjong/Net"
local T = require "Mahjong/Tiles"
local C = W.colors

local App = { windows = {}, screen = nil, session = {}, handsSeen = {}, handsOver = 0, held = {} }

local TYPE_NAMES = {
  ping = "平胡", dui_dui = "对对胡", qi_dui = "七对", qing_yi_se = "清一色", dan_diao = "金钩钓",
  qing_dui = "清对", long_qi_dui = "龙七对", qing_qi_dui = "清七对", qing_long_qi_dui = "清龙七对",
  qing_dan_diao = "清金钩钓", dai_yao_jiu = "带幺九", qing_dai_yao_jiu = "清带幺九", jiang_dui = "将对",
}
App.TYPE_NAMES = TYPE_NAMES

local ERROR_TEXTS = {
  ERROR_CODE_BAD_NAME = "名字不可用（1 到 24 个字符，不含控制字符）", ERROR_CODE_NO_SUCH_ROOM = "房间不存在",
  ERROR_CODE_ROOM_FULL = "房间已满", ERROR_CODE_ALREADY_SEATED = "你已在座位上", ERROR_CODE_BAD_OPTIONS = "局数无效",
  ERROR_CODE_UNAVAILABLE = "服务器暂时无法响应，请重试", ERROR_CODE_FLOOD = "操作太快了",
}

local autoplay = GameLaunch.Autoplay
local now = function() return Engine.Time.RealtimeSinceStartup end

---------------------------------------------------------------- sound

local Sound = {}
function Sound.music() SoundManager.PlayMusic("lobby") end
function Sound.click() SoundManager.PlaySoundUI("click") end
function Sound.voice(name) SoundManager.PlaySoundUI(name) end
W.onAnyClick = Sound.click

---------------------------------------------------------------- windows

local function area() return W.area(App.root) end

--- Opens the window "name"; build(self, go) runs once on its object, layout(self, w, h) whenever the size changes.
local function openWindow(name, screen)
  App.windows[name] = screen
  screen.name = name
  UIModule.Instance:OpenWindow(name)
  UIModule.Instance:CallUI(name, function(controller, _)
    if not screen.go then
      screen.go = controller.SceneObject
      screen:build(screen.go)
    end
    if screen.layout then screen:layout(area()) end
    if screen.shown then screen:shown() end
  end)
end

local function closeWindow(name)
  if App.windows[name] then UIModule.Instance:CloseWindow(name) end
end

local function show(name, screen)
  for n, _ in pairs(App.windows) do
    if n ~= name and n ~= "Settings" then closeWindow(n) end
  end
  App.screen = screen
  openWindow(name, screen)
  Log.Info("[Game] screen {0}", name)
end

--- Asks for a picture of the next frame; false when one is already asked for in this frame (ask again later).
local function snapshot(name)
  if GameLaunch.ShotDirectory == "" then return true end
  local frame = Engine.Time.FrameCount
  if App.shotFrame == frame then return false end
  App.shotFrame = frame
  GameLaunch.Snapshot(name)
  return true
end

---------------------------------------------------------------- update screen

local UpdateScreen = {}

function UpdateScreen:build(go)
  self.bg = W.fill(go, "Background", "felt", 0)
  self.title = W.label(go, "Title", "红中麻将", 64, 0, 140, 800, 80, C.gold, 5)
  self.status = W.label(go, "Status", "正在检查更新…", 28, 0, -120, 900, 40, C.white, 5)
  self.barBack = W.sprite(go, "BarBack", "bar_back", 0, -180, 720, 24, 2, true)
  self.bar = W.sprite(go, "Bar", "bar", -360, -180, 24, 24, 3, true)
  self.bar.PivotPoint = Engine.UI.UIWidget.Pivot.Left
  self.count = W.label(go, "Count", "", 22, 0, -220, 600, 30, C.dim, 5)
  self.retry = W.button(go, "Retry", "重试", -130, -290, 220, 64, function() self:retry_() end)
  self.skip = W.button(go, "Skip", "使用已安装资源", 130, -290, 260, 64, function() App.login() end, "button_blue")
  self.retry:SetActive(false)
  self.skip:SetActive(false)
end

function UpdateScreen:layout(w, h)
  self.bg.Width, self.bg.Height = w, h
end

local STEP_TEXT = { install = "安装资源", check = "检查版本", download = "下载更新" }

function UpdateScreen:progress(step, done, total, text)
  self.last = { step, done, total, text }
  if self.go == nil then return end
  step = STEP_TEXT[step] or step
  local frac = total > 0 and math.min(1, done / total) or 0
  self.bar.Width = math.max(24, math.floor(720 * frac))
  self.count.Text = string.format("%s %d/%d", step, done, total)
  if text and text ~= "" then self.status.Text = text end
end

function UpdateScreen:shown()
  if self.last then self:progress(table.unpack(self.last)) end
  if self.failure then self:failed(self.failure) end
end

function UpdateScreen:failed(message)
  self.failure = message
  if self.go == nil then
    if autoplay > 0 then App.login() end
    return
  end
  self.status.Text = message or "更新失败"
  self.status.Color = C.red
  self.retry:SetActive(true)
  local installed = not Orvex.KResourceModule.IsFirstEnter()
  self.skip:SetActive(installed)
  if autoplay > 0 then
    App.login()
  end
end

function UpdateScreen:retry_()
  self.failure = nil
  self.retry:SetActive(false)
  self.skip:SetActive(false)
  self.status.Color = C.white
  self.status.Text = "正在检查更新…"
  App.runUpdate()
end

---------------------------------------------------------------- login

local LoginScreen = {}

local function prefs()
  local g = Tambric.TambricGame.Instance
  return g and g.KPrefsModules
end

function LoginScreen:build(go)
  self.bg = W.fill(go, "Background", "felt", 0)
  W.label(go, "Title", "红中麻将", 64, 0, 200, 800, 80, C.gold, 5)
  W.sprite(go, "Panel", "panel", 0, -20, 560, 300, 1, true)
  W.label(go, "NameCaption", "昵称", 28, 0, 80, 400, 36, C.dim, 5)
  local field, fgo = W.sprite(go, "Name", "field", 0, 20, 400, 60, 3, true)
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
  if autoplay > 0 then
    if self.input.Value == "" then self.input.Value = "自动玩家" end
    App.hold("login", function() self:submit() end)
  end
end

function LoginScreen:submit()
  local name = self.input.Value
  if name == nil or name == "" or #name > 72 then
    self.status.Text = "请输入昵称"
    return
  end
  local p = prefs()
  if p then p:SetKey("mirel.login.name", name, true) end
  App.session.name = name
  self.status.Color = C.white
  self.status.Text = "正在连接服务器…"
  App.connect()
end

function LoginScreen:error(text)
  if self.status == nil then return end
  self.status.Color = C.red
  self.status.Text = text
end

---------------------------------------------------------------- lobby

local LobbyScreen = { rows = {} }

function LobbyScreen:build(go)
  self.bg = W.fill(go, "Background", "felt", 0)
  self.title = W.label(go, "Title", "大厅", 48, 0, 300, 600, 60, C.gold, 5)
  self.who = W.label(go, "Who", "", 24, 0, 255, 600, 30, C.dim, 5)
  self.panel = W.sprite(go, "Rooms", "panel", -150, -10, 760, 460, 1, true)
  self.empty = W.label(go, "Empty", "暂无房间，创建一个吧", 26, -150, -10, 600, 36, C.dim, 5)
  self.side = W.node(go, "Side", 420, 0)
  self.hands = 4
  W.button(self.side, "Quick", "快速开始", 0, 170, 280, 72, function() App.request("QuickMatch", {}) end)
  self.create = W.button(self.side, "Create", "创建房间（4 局）", 0, 80, 280, 72, function() App.request("CreateRoom", { hands = self.hands }) end)
  W.button(self.side, "Fewer", "－", -100, 0, 72, 60, function() self:setHands(self.hands - 1) end, "button_blue")
  W.button(self.side, "More", "＋", 100, 0, 72, 60, function() self:setHands(self.hands + 1) end, "button_blue")
  self.handsLabel = W.label(self.side, "Hands", "4 局", 28, 0, 0, 120, 40, C.white, 5)
  W.button(self.side, "Settings", "设置", 0, -90, 280, 72, function() App.openSettings() end, "button_blue")
  W.button(self.side, "Quit", "退出游戏", 0, -180, 280, 72, function() App.quit() end, "button_blue")
  self.status = W.label(go, "Status", "", 26, -150, -280, 760, 36, C.white, 5)
  self.rowsNode = W.node(go, "List", -150, 0)
end

function LobbyScreen:setHands(n)
  self.hands = math.max(1, math.min(16, n))
  self.handsLabel.Text = self.hands .. " 局"
  W.setText(self.create, "创建房间（" .. self.hands .. " 局）")
end

function LobbyScreen:layout(w, h)
  self.bg.Width, self.bg.Height = w, h
  W.move(self.side, math.min(w / 2 - 180, 460), 0)
end

function LobbyScreen:shown()
  self.who.Text = "玩家：" .. (App.session.name or "")
  self.status.Text = ""
  if App.lobbyShotWanted then
    App.lobbyShotWanted = false
    App.lobbyShot = snapshot("lobby")
  end
  App.request("ListRooms", {})
  self.nextList = now() + 3
  if App.session.createPending then
    App.session.createPending = nil
    -- Held for resizing, the lobby then has the settings over it (held too) before the room is made.
    App.hold("lobby", function()
      if App.holdsScreens() and not App.held.settings then App.openSettings(App.autoCreate) else App.autoCreate() end
    end)
  end
end

function LobbyScreen:tick()
  if self.nextList and now() >= self.nextList then
    self.nextList = now() + 3
    if Net.connected and not App.session.room then Net.send("ListRooms", {}) end
  end
end

function LobbyScreen:rooms(list)
  local rooms = list.rooms or {}
  local shown = 0
  for i, room in ipairs(rooms) do
    if i > 5 then break end
    shown = i
    local row = self.rows[i]
    if row == nil then
      row = {}
      row.go = W.node(self.rowsNode, "Room" .. i, 0, 0)
      row.bg = W.sprite(row.go, "Bg", "field", 0, 0, 700, 70, 2, true)
      row.text = W.label(row.go, "Text", "", 24, -90, 0, 480, 36, C.ink, 4)
      row.join = W.button(row.go, "Join", "加入", 270, 0, 130, 54, function() App.request("JoinRoom", { room_id = row.id }) end)
      self.rows[i] = row
    end
    row.id = room.room_id
    row.go:SetActive(true)
    W.move(row.go, 0, 180 - (i - 1) * 84)
    local names = {}
    for _, s in ipairs(room.seats or {}) do names[#names + 1] = (s.player ~= nil and s.player ~= "") and s.player or "空位" end
    row.text.Text = string.format("%s  %d 局  %d/4  %s", room.started and "对局中" or "等待中", room.hands or 4,
      room.seats_taken or 0, table.concat(names, "·"))
    row.join:SetActive(not room.started and (room.seats_taken or 0) < 4)
  end
  for i = shown + 1, #self.rows do self.rows[i].go:SetActive(false) end
  self.empty.Text = shown == 0 and "暂无房间，创建一个吧" or ""
end

---------------------------------------------------------------- settings

local SettingsScreen = {}

function SettingsScreen:build(go)
  local panel = go:GetComponent(Engine.UI.UIPanel)
  if panel then panel.Depth = 40 end
  W.sprite(go, "Shade", "white", 0, 0, 4000, 4000, 0).Color = Engine.Color(0, 0, 0, 0.55)
  W.sprite(go, "Panel", "panel", 0, 0, 620, 420, 1, true)
  W.label(go, "Title", "设置", 40, 0, 160, 400, 50, C.gold, 5)
  self.music = self:row(go, "音乐", 60, SoundManager.GetMusicVolume, SoundManager.SetMusicVolume, SoundManager.GetMusicMuted, SoundManager.SetMusicMuted)
  self.sound = self:row(go, "音效", -40, SoundManager.GetSoundVolume, SoundManager.SetSoundVolume, SoundManager.GetSoundMuted, SoundManager.SetSoundMuted)
  W.button(go, "Close", "关闭", 0, -150, 220, 64, function() closeWindow("Settings") end)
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
  local after = self.afterHold
  if after then
    self.afterHold = nil
    App.hold("settings", function() closeWindow("Settings"); after() end)
  end
end

--- Opens the settings; with afterHold (an autoplay run held for resizing) they are held, closed, then afterHold runs.
function App.openSettings(afterHold)
  SettingsScreen.afterHold = afterHold
  openWindow("Settings", SettingsScreen)
end

---------------------------------------------------------------- table

local Table = require "Mahjong/TableScreen"

---------------------------------------------------------------- holding a screen for resizing

-- With --resize-shots a screen waits while the window is resized from outside: a picture at each size the
-- window settles at, then the run goes on once the window is back at the size it had.
local SETTLE_SECONDS, HOLD_LIMIT_SECONDS = 0.3, 60

function App.holdsScreens() return GameLaunch.ResizeShots and GameLaunch.ShotDirectory ~= "" end

--- Holds the screen "name" (once per run), then calls after; without --resize-shots calls after at once.
function App.hold(name, after)
  if not App.holdsScreens() or App.held[name] or App.holding then
    if after then after() end
    return
  end
  App.held[name] = true
  local w, h = Engine.Screen.Width, Engine.Screen.Height
  App.holding = { name = name, after = after, w = w, h = h, lastW = w, lastH = h, since = now(), started = now() }
  Log.Info("[Game] holding {0} at {1}x{2} for resizing", name, w, h)
end

local function release(hd)
  App.holding = nil
  Log.Info("[Game] released {0}", hd.name)
  if hd.after then hd.after() end
end

local function tickHold(hd)
  local w, h = Engine.Screen.Width, Engine.Screen.Height
  if w ~= hd.lastW or h ~= hd.lastH then
    hd.lastW, hd.lastH, hd.since, hd.shot = w, h, now(), false
  elseif not hd.shot and now() - hd.since >= SETTLE_SECONDS then
    if w ~= hd.w or h ~= hd.h then
      -- Another picture asked for in this frame: this one waits for the next.
      hd.shot = snapshot(string.format("%s-%dx%d", hd.name, w, h)) ~= false
      hd.resized = true
    elseif hd.resized then
      release(hd)
      return
    end
  end
  if now() - hd.started > HOLD_LIMIT_SECONDS then
    Log.Error("[Game] {0} was held {1} s without being resized and back; going on", hd.name, HOLD_LIMIT_SECONDS)
    release(hd)
  end
end

---------------------------------------------------------------- flow

function App.runUpdate()
  local Update = require "Update"
  local url = App.contentUrl
  Update.onProgress = function(step, done, total, text) UpdateScreen:progress(step, done, total, text) end
  Update.onDone = function(ok, message)
    if ok then
      UpdateScreen:progress("完成", 1, 1, "更新完成")
      -- The finished bar stays in view a moment before the login.
      snapshot("update")
      App.hold("update")
      App.loginAt = now() + 0.6
    else
      UpdateScreen:failed(message)
    end
  end
  if not Update.start(url) then
    UpdateScreen:failed("无法连接资源服务器，将使用已安装的资源")
    App.login()
  end
end

function App.login()
  if App.loginShown then return end
  App.loginShown = true
  show("Login", LoginScreen)
end

function App.connect()
  App.session.wantConnect = true
  App.session.connectStarted = now()
  Net.connect(Orvex.ServerEndpoints.GameHost, Orvex.ServerEndpoints.GamePort)
end

function App.request(name, msg)
  if not Net.connected then
    if App.screen and App.screen.status then App.screen.status.Text = "未连接服务器" end
    return
  end
  Net.send(name, msg)
end

function App.quit()
  Log.Info("[Game] quit")
  Net.close()
  Engine.Application.Quit(0)
end

function App.showLobby()
  App.session.room = nil
  if autoplay > 0 and not App.session.autoCreated then
    App.session.autoCreated = true
    -- The lobby's shown() makes the room (its window may open in a later frame).
    App.session.createPending = true
  end
  show("Lobby", LobbyScreen)
end

function App.autoCreate()
  Net.send("CreateRoom", { hands = math.max(1, math.min(16, autoplay - App.handsOver)) })
end

local function onStatus(kind)
  local s = App.session
  if kind == "connected" then
    if s.token and s.resuming then
      Net.send("ResumeRequest", { token = s.token })
    else
      Net.send("LoginRequest", { name = s.name })
    end
    return
  end
  if s.kicked then return end
  if s.loggedIn then
    -- A dropped session: keep the seat, try again until the server answers.
    s.resuming = true
    s.retryAt = now() + 1
    Table:setReconnecting(true)
    if App.screen == LobbyScreen and LobbyScreen.status then LobbyScreen.status.Text = "连接已断开，正在重新连接…" end
    return
  end
  local text = kind == "timeout" and "连接超时，请重试" or kind == "refused" and "无法连接服务器（连接被拒绝）" or "连接已断开"
  LoginScreen:error(text)
  if autoplay > 0 then s.retryAt = now() + 1 end
end

local function onLogin(reply)
  local s = App.session
  s.loggedIn = true
  s.token = reply.token
  s.name = reply.name
  local wasResuming = s.resuming
  s.resuming = false
  Table:setReconnecting(false)
  Log.Info("[Game] logged in as {0}{1}", reply.name, reply.resumed and " (resumed)" or "")
  if reply.resumed and reply.room_id and reply.room_id ~= "" then
    s.room = reply.room_id
    s.resumedSeat = reply.seat or 0
    if App.screen ~= Table then show("Table", Table) end
    Net.send("GetView", {})
  elseif not wasResuming or App.screen ~= Table then
    App.showLobby()
  end
end

local function onError(err)
  local text = ERROR_TEXTS[err.code] or (err.message or "请求被拒绝")
  Log.Info("[Game] refused: {0} {1}", err.code or "", err.message or "")
  if err.code == "ERROR_CODE_BAD_TOKEN" then
    App.session.token = nil
    App.session.resuming = false
    Net.send("LoginRequest", { name = App.session.name })
    return
  end
  if App.screen == LoginScreen then LoginScreen:error(text)
  elseif App.screen == LobbyScreen and LobbyScreen.status then LobbyScreen.status.Text = text
  elseif App.screen == Table then Table:flash(text) end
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
  App.root = r
  App.driver = Engine.SceneObject("Mahjong")
  Engine.SceneObject.DontDestroyOnLoad(App.driver)
  -- The behaviour's own table (its start and destroy calls are not the game's).
  App.driverTable = {}
  local behaviour = Tambric.LuaBehaviour.Bind(App.driver, App.driverTable)
  behaviour:SetOnUpdateEvent(App.update)
  Table.app = App

  if not Net.init() then return false end
  Net.onStatus = onStatus
  Net.handlers.LoginReply = onLogin
  Net.handlers.Kicked = function(k)
    App.session.kicked = true
    App.session.loggedIn = false
    App.loginShown = false
    App.login()
    LoginScreen:error(k.reason == "taken over" and "账号已在别处登录" or ("已断开：" .. (k.reason or "")))
  end
  Net.handlers.ErrorReply = onError
  Net.handlers.RoomList = function(list) if App.screen == LobbyScreen then LobbyScreen:rooms(list) end end
  Net.handlers.RoomJoined = function(j)
    App.session.room = j.room.room_id
    App.session.seat = j.seat
    if App.screen == LobbyScreen and LobbyScreen.status then
      LobbyScreen.status.Text = string.format("已入座 %d 号位，等待其他玩家…（%d 秒后由机器人补位）", (j.seat or 0) + 1, math.floor((j.bot_fill_ms or 0) / 1000))
    end
    -- Only from the lobby itself: a later match's room is joined from the table's end screen.
    -- Once, and only with the lobby's window built (a room can be joined before it has loaded).
    if autoplay > 0 and App.screen == LobbyScreen and not App.lobbyShot then
      if LobbyScreen.go then App.lobbyShot = snapshot("lobby") else App.lobbyShotWanted = true end
    end
  end
  Net.handlers.RoomLeft = function() App.session.room = nil end
  Net.handlers.TableStarted = function(t)
    App.session.room = t.room.room_id
    App.session.seat = t.seat
    Table:reset()
    Log.Info("[Game] table started: room {0}, seat {1}, seed {2}", t.room.room_id, t.seat or 0, t.seed or 0)
    show("Table", Table)
  end
  Net.handlers.TableView = function(v) App.onView(v) end
  Net.handlers.ActionAccepted = function(a) Table:accepted(a) end

  Sound.music()
  W.atlas = nil
  Orvex.AtlasLoad.Load("Game", function(ok, atlas)
    if not ok or atlas == nil then
      Log.Error("[Game] the game atlas did not load")
    end
    W.atlas = atlas
    show("Update", UpdateScreen)
    App.runUpdate()
  end)
  return true
end

function App.onView(v)
  if App.session.resumedSeat and v.room_id == App.session.room then
    Log.Info("[Game] resumed room {0} seat {1} hand {2}", v.room_id, App.session.resumedSeat, v.hand_number)
    App.session.resumedSeat = nil
  end
  local dealt = tostring(v.room_id) .. "/" .. tostring(v.hand_number)
  if dealt ~= App.session.handLogged and v.phase ~= "PHASE_HAND_OVER" and v.phase ~= "PHASE_MATCH_OVER" then
    App.session.handLogged = dealt
    Log.Info("[Game] hand {0} under way in room {1}", v.hand_number, v.room_id)
  end
  if App.screen ~= Table then show("Table", Table) end
  Table:view(v)
  local result = v.hand_result
  -- A hand is counted once per room: the next match's first hand has the number of this one's.
  local handKey = tostring(v.room_id) .. "/" .. tostring(v.hand_number)
  if (v.phase == "PHASE_HAND_OVER" or v.phase == "PHASE_MATCH_OVER") and result and not App.handsSeen[handKey] then
    App.handsSeen[handKey] = true
    App.handsOver = App.handsOver + 1
    local winner = (result.winners and result.winners[1]) or -1
    local points = {}
    for i, p in ipairs(result.points or {}) do points[#points + 1] = string.format("%d:%+d", i - 1, p) end
    local scores = {}
    for i, p in ipairs(v.scores or {}) do scores[#scores + 1] = tostring(p) end
    local revealed = {}
    for _, c in ipairs(T.sorted(T.bytes(result.hands and result.hands[(v.your_seat or 0) + 1]))) do revealed[#revealed + 1] = string.format("%02x", c) end
    Log.Info("[Game] hand over: hand {0}, winner seat {1}, type {2}, points {3}, totals {4}, hand {5}, revealed {6}",
      v.hand_number, winner, winner >= 0 and (TYPE_NAMES[result.hand_type] or result.hand_type) or "流局",
      table.concat(points, " "), table.concat(scores, " "), Table:handText(), table.concat(revealed, ","))
    if autoplay > 0 then
      -- The table takes the hand end's picture once its result is fully shown. With --shots the run also
      -- waits for a turn that shows hints and for another seat's meld, so the table's pictures have them.
      local shotsDone = GameLaunch.ShotDirectory == "" or (App.tableShot and App.meldsShot)
      if App.handsOver >= autoplay and shotsDone then
        Log.Info("[Game] autoplay done: {0} hands", App.handsOver)
        App.finishAt = now() + 0.3
      elseif v.phase == "PHASE_MATCH_OVER" then
        App.session.autoCreated = false
        App.nextMatchAt = now() + 0.5
      else
        -- The next hand deals by itself; the table's picture is wanted from it again.
        App.snapshotTable = not App.tableShot
        App.snapshotMelds = not App.meldsShot
      end
    end
  end
  -- A match's end stays on screen until the run goes on: there it can be held for resizing.
  if v.phase == "PHASE_MATCH_OVER" and autoplay > 0 then App.hold("handend") end
end

function App.update()
  local w, h = Engine.Screen.Width, Engine.Screen.Height
  if w ~= App.lastW or h ~= App.lastH then
    App.lastW, App.lastH = w, h
    local aw, ah = area()
    for _, screen in pairs(App.windows) do
      if screen.go and screen.layout then screen:layout(aw, ah) end
    end
  end
  -- A held screen is laid out and photographed, and waits: it keeps itself up to date (timers, the result's
  -- figures), but no timer of the flow moves it on and its bot does not act.
  if App.holding then
    tickHold(App.holding)
    if App.holding then
      if App.screen and App.screen.tick then App.screen:tick() end
      return
    end
  end
  local s = App.session
  if s.retryAt and now() >= s.retryAt then
    s.retryAt = nil
    Net.connect(Orvex.ServerEndpoints.GameHost, Orvex.ServerEndpoints.GamePort)
  end
  -- One attempt at a time: the next is planned only once the last one has failed.
  if s.resuming and not Net.connected and not Net.connecting and not s.retryAt then s.retryAt = now() + 2 end
  if App.loginAt and now() >= App.loginAt then
    App.loginAt = nil
    App.login()
  end
  if App.screen and App.screen.tick then App.screen:tick() end
  local shotPending = Table:shotPending()
  if App.nextMatchAt and now() >= App.nextMatchAt and not shotPending then
    App.nextMatchAt = nil
    App.showLobby()
  end
  if App.finishAt and now() >= App.finishAt and not shotPending then
    App.finishAt = nil
    Net.close()
    GameLaunch.Finish(0)
  end
end

App.Sound = Sound
-- The table's picture (an own turn with hints) is held for resizing too.
App.snapshot = function(name)
  local taken = snapshot(name)
  if name == "table" and taken ~= false then App.hold(name) end
  return taken
end
return App
