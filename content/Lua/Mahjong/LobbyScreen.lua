-- The lobby: the open rooms (join), quick match, a new room of 1-16 hands, settings and quit.
local W = require "Mahjong/Widgets"
local Prefs = require "Mahjong/Prefs"
local Net = require "Mahjong/Net"
local Session = require "Mahjong/Session"
local C = W.colors
local Lang = require "Mahjong/Lang"

Lang.add { ["回到对局"] = "Rejoin", ["对局记录"] = "Match history" }

local LobbyScreen = { rows = {} }
local now = function() return Engine.Time.RealtimeSinceStartup end

--- Named callbacks, set by the app.
LobbyScreen.onSettings = nil  -- the settings button
LobbyScreen.onQuit = nil      -- 退出游戏
LobbyScreen.onRules = nil     -- 规则
LobbyScreen.onShown = nil     -- each time the lobby is shown (the harness makes its room from it)
LobbyScreen.onRejoin = nil    -- 回到对局 on a match we left, with its room id
LobbyScreen.onHistory = nil   -- 对局记录

function LobbyScreen:build(go)
  self.bg = W.fill(go, "Background", "felt", 0)
  self.title = W.label(go, "Title", "大厅", 48, 0, 300, 600, 60, C.gold, 5)
  self.who = W.label(go, "Who", "", 24, 0, 255, 600, 30, C.dim, 5)
  self.panel = W.sprite(go, "Rooms", "panel", -150, -10, 760, 460, 1, true)
  self.empty = W.label(go, "Empty", "暂无房间，创建一个吧", 26, -150, -10, 600, 36, C.dim, 5)
  self.side = W.node(go, "Side", 420, 0)
  self.hands = 4
  W.button(self.side, "Quick", "快速开始", 0, 170, 280, 72, function() Session.request("QuickMatch", {}) end)
  self.create = W.button(self.side, "Create", "创建房间（4 局）", 0, 80, 280, 72, function() Session.request("CreateRoom", { hands = self.hands }) end)
  W.button(self.side, "Fewer", "－", -100, 0, 72, 60, function() self:setHands(self.hands - 1) end, "button_blue")
  W.button(self.side, "More", "＋", 100, 0, 72, 60, function() self:setHands(self.hands + 1) end, "button_blue")
  self.handsLabel = W.label(self.side, "Hands", "4 局", 28, 0, 0, 120, 40, C.white, 5)
  W.button(self.side, "Settings", "设置", -72, -90, 136, 72, function() if self.onSettings then self.onSettings() end end, "button_blue")
  W.button(self.side, "Rules", "规则", 72, -90, 136, 72, function() if self.onRules then self.onRules() end end, "button_blue")
  W.button(self.side, "Quit", "退出游戏", 0, -180, 280, 72, function() if self.onQuit then self.onQuit() end end, "button_blue")
  W.button(self.side, "History", "对局记录", 0, -270, 280, 72, function() if self.onHistory then self.onHistory() end end, "button_blue")
  self.status = W.label(go, "Status", "", 26, -150, -280, 760, 36, C.white, 5)
  self.rowsNode = W.node(go, "List", -150, 0)
  -- The hand count chosen last time.
  self:setHands(Prefs.getNumber("mirel.lobby.hands", 4), true)
end

function LobbyScreen:setHands(n, restoring)
  self.hands = math.max(1, math.min(16, math.floor(n)))
  if not restoring then Prefs.set("mirel.lobby.hands", self.hands) end
  self.handsLabel.Text = self.hands .. " 局"
  W.setText(self.create, "创建房间（" .. self.hands .. " 局）")
  Orvex.Log.Info("[Game] lobby: {0} hands{1}", self.hands, restoring and " (kept from the last run)" or "")
end

function LobbyScreen:layout(w, h)
  self.bg.Width, self.bg.Height = w, h
  W.move(self.side, math.min(w / 2 - 180, 460), 0)
end

function LobbyScreen:entered()
  Session.room = nil
  self.rejoinLogged = false
end

function LobbyScreen:shown()
  self.who.Text = "玩家：" .. (Session.name or "")
  self.status.Text = ""
  Session.request("ListRooms", {})
  self.nextList = now() + 3
  if self.onShown then self.onShown(self) end
end

function LobbyScreen:tick()
  if self.nextList and now() >= self.nextList then
    self.nextList = now() + 3
    if Net.connected and not Session.room then Net.send("ListRooms", {}) end
  end
end

function LobbyScreen:setStatus(text)
  if self.status then self.status.Text = text end
end

function LobbyScreen:joined(j)
  self:setStatus(string.format("已入座 %d 号位，等待其他玩家…（%d 秒后由机器人补位）", (j.seat or 0) + 1, math.floor((j.bot_fill_ms or 0) / 1000)))
end

function LobbyScreen:rooms(list)
  local rooms = {}
  -- The match we left comes first, so its row is always among those shown.
  for _, room in ipairs(list.rooms or {}) do
    if room.room_id == Session.leftRoom then table.insert(rooms, 1, room) else rooms[#rooms + 1] = room end
  end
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
      row.join = W.button(row.go, "Join", "加入", 270, 0, 130, 54, function()
        if row.rejoin then
          if self.onRejoin then self.onRejoin(row.id) end
        else
          Session.request("JoinRoom", { room_id = row.id })
        end
      end)
      self.rows[i] = row
    end
    row.id = room.room_id
    row.go:SetActive(true)
    W.move(row.go, 0, 180 - (i - 1) * 84)
    local names = {}
    for _, s in ipairs(room.seats or {}) do names[#names + 1] = (s.player ~= nil and s.player ~= "") and s.player or "空位" end
    row.text.Text = string.format("%s  %d 局  %d/4  %s", room.started and "对局中" or "等待中", room.hands or 4,
      room.seats_taken or 0, table.concat(names, "·"))
    -- A match we left while it goes on: 回到对局 takes the seat back.
    row.rejoin = room.started and Session.leftRoom ~= nil and room.room_id == Session.leftRoom
    W.setText(row.join, row.rejoin and "回到对局" or "加入")
    if row.rejoin and not self.rejoinLogged then
      self.rejoinLogged = true
      Orvex.Log.Info("[Game] lobby: room {0} can be rejoined", room.room_id)
    end
    row.join:SetActive(row.rejoin or (not room.started and (room.seats_taken or 0) < 4))
  end
  for i = shown + 1, #self.rows do self.rows[i].go:SetActive(false) end
  self.empty.Text = shown == 0 and "暂无房间，创建一个吧" or ""
end

return LobbyScreen
