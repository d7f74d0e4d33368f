-- The table: the own hand at the bottom, the three other seats, discards, melds, wall, turn and timer,
-- claim buttons, ready-hand hints and the reconnecting state; the hand end is HandEndPanel over it.
local W = require "Mahjong/Widgets"
local T = require "Mahjong/Tiles"
local TW = require "Mahjong/TileWidgets"
local H = require "Mahjong/Hints"
local Net = require "Mahjong/Net"
local Sound = require "Mahjong/Sound"
local Harness = require "Mahjong/Harness"
local HandEnd = require "Mahjong/HandEndPanel"
local Lang = require "Mahjong/Lang"

Lang.add {
  ["托管"] = "Auto", ["取消托管"] = "Take over", ["自动过"] = "Auto-pass", ["自动胡"] = "Auto-win", ["离开"] = "Leave",
  ["自动过·开"] = "Auto-pass on", ["自动胡·开"] = "Auto-win on", ["已超时，进入托管"] = "Out of time: auto-play on",
  ["托管中：点“取消托管”或出牌即可接手"] = "Auto-play: press Take over, or play a tile, to take the seat back",
  ["离开对局？"] = "Leave the match?", ["机器人会替你打完；对局结束前可从大厅回来"] = "A bot plays on for you; come back from the lobby while the match lasts",
  ["继续打"] = "Stay", ["单步"] = "Step", ["播放"] = "Play", ["暂停"] = "Pause", ["退出回放"] = "End replay",
  ["回放 · 第 %d / %d 局 · 第 %d / %d 步"] = "Replay · hand %d / %d · step %d / %d", ["等待碰、杠、胡"] = "Waiting for pong, kong, win",
  ["无余牌"] = "none left", ["手中有红中：只能自摸，不能胡别人打的牌"] = "With a red dragon in hand you win only by self-draw, never on a discard",
}
local Router = require "Mahjong/Router"
local Replay = require "Mahjong/Replay"
local C = W.colors
local GREY = W.hex("#8A8A8A")

---@class Action
---@field kind string        "ACTION_KIND_DISCARD", "ACTION_KIND_PONG", ...
---@field tile integer|nil   the tile; 0 or nil when none

---@class Meld
---@field kind string        "MELD_KIND_PONG", "MELD_KIND_KONG", "MELD_KIND_CONCEALED_KONG", "MELD_KIND_ADDED_KONG"
---@field tile integer|nil   0 for another seat's concealed kong until the hand's end
---@field from_seat integer|nil

---@class SeatView
---@field seat integer
---@field player string      login name, or "bot N"
---@field bot boolean        played by the server
---@field hand_count integer tiles in hand, the drawn one included
---@field melds Meld[]
---@field discards string    tile codes, one byte each, in order
---@field score integer      match total so far
---@field connected boolean

---@class LastAction
---@field seat integer
---@field action Action
---@field by_bot boolean

---@class HandResult
---@field winners integer[]  empty: exhaustive draw
---@field from_seat integer  the discarder, -1 on a self-draw
---@field winning_tile integer
---@field hand_type string
---@field points integer[]   per seat, sum 0
---@field hands string[]     every seat's concealed tiles, revealed

--- The table as the server shows it to our seat (the message "TableView"), as the table screen reads it.
---@class TableView
---@field room_id string
---@field your_seat integer
---@field version integer
---@field hand_number integer
---@field hands integer
---@field dealer integer
---@field current_seat integer
---@field phase string       "PHASE_WAITING_FOR_ACTION", "PHASE_WAITING_FOR_CLAIMS", "PHASE_HAND_OVER", "PHASE_MATCH_OVER"
---@field wall_count integer
---@field your_hand string   our concealed tiles, sorted, without the drawn one
---@field your_drawn integer the tile just drawn, 0 when none
---@field seats SeatView[]
---@field legal Action[]     what we may do now; empty: wait
---@field deadline_ms integer
---@field last LastAction|nil
---@field hand_result HandResult|nil
---@field scores integer[]

---@class TableScreen
---@field v TableView|nil    the newest view
local Table = {}
local now = function() return Engine.Time.RealtimeSinceStartup end

--- Named callbacks, set by the app.
Table.onSettings = nil     -- the settings button
Table.onRules = nil        -- the rules button
Table.onBackToLobby = nil  -- 返回大厅 at the match's end
Table.onLeave = nil        -- the player confirmed leaving the match under way
Table.onReplayDone = nil   -- 退出回放 (or the replayed match's end closed)
local KIND_TEXT = {
  ACTION_KIND_WIN = "胡", ACTION_KIND_PONG = "碰", ACTION_KIND_KONG = "杠", ACTION_KIND_PASS = "过",
  ACTION_KIND_CONCEALED_KONG = "暗杠", ACTION_KIND_ADDED_KONG = "加杠",
}
-- Declarations on the own turn: offered with a 过 beside them (it only puts them away; the turn goes on).
local DECLARATIONS = { ACTION_KIND_WIN = true, ACTION_KIND_CONCEALED_KONG = true, ACTION_KIND_ADDED_KONG = true }
local WINDS = { "东", "南", "西", "北" }
-- A tile dragged up by this much (units: about its own height, past the hand's row) is discarded when dropped.
local DISCARD_LIFT = 90
local SPRING_SECONDS = 0.18
local MAX_BUTTONS = 6
local VOICE = { ACTION_KIND_WIN = "hu", ACTION_KIND_PONG = "peng", ACTION_KIND_KONG = "gang", ACTION_KIND_CONCEALED_KONG = "gang", ACTION_KIND_ADDED_KONG = "gang" }

---------------------------------------------------------------- build

function Table:build(go)
  self.bg = W.fill(go, "Felt", "felt", 0)
  self.centre = W.node(go, "Centre", 0, 30)
  W.sprite(self.centre, "Box", "panel", 0, 0, 250, 120, 2, true)
  self.wall = W.label(self.centre, "Wall", "", 24, 0, 30, 240, 30, C.gold, 5)
  self.handNo = W.label(self.centre, "HandNo", "", 20, 0, 0, 240, 26, C.dim, 5)
  self.turn = W.label(self.centre, "Turn", "", 22, 0, -32, 240, 28, C.white, 5)

  self.seats = {}
  for rel = 0, 3 do
    local s = { rel = rel }
    s.node = W.node(go, "Seat" .. rel, 0, 0)
    s.name = W.label(s.node, "Name", "", 22, 0, 0, 200, 28, C.white, 6)
    -- The seat's wind (the dealer is 东) and the dealer's 庄 left of the name.
    s.wind = W.label(s.node, "Wind", "", 22, -112, 0, 30, 28, C.gold, 7)
    s.dealer = W.label(s.node, "Dealer", "庄", 22, -140, 0, 30, 28, C.red, 7)
    s.marker = W.sprite(s.node, "TurnDot", "dot", 115, 0, 18, 18, 7)
    s.discardNode = W.node(go, "Discards" .. rel, 0, 0)
    s.discards = TW.pool(function(i) return TW.make(s.discardNode, "D" .. i, "small", 3) end)
    -- The latest discard's marker, over its tile.
    s.lastMark = W.sprite(s.discardNode, "Latest", "dot", 0, 0, 12, 12, 6)
    s.lastMark.Color = C.red
    s.lastMark.SceneObject:SetActive(false)
    if rel ~= 0 then
      -- Melds: a row of small tiles; a kong's fourth tile lies on the middle one of its three.
      s.meldNode = W.node(go, "Melds" .. rel, 0, 0)
      s.meldLow = TW.pool(function(i) return TW.make(s.meldNode, "L" .. i, "tiny", 3) end)
      s.meldTop = TW.pool(function(i) return TW.make(s.meldNode, "U" .. i, "tiny", 6) end)
      s.backNode = W.node(go, "Backs" .. rel, 0, 0)
      s.open = TW.pool(function(i) return TW.make(s.backNode, "O" .. i, "tiny", 3) end)
      s.backs = TW.pool(function(i)
        local b = {}
        b.sprite, b.go = W.sprite(s.backNode, "B" .. i, "tile_back", 0, 0, rel == 2 and 30 or 26, rel == 2 and 42 or 36, 2, true)
        W.themed(b.sprite, "back")
        return b
      end)
    end
    self.seats[rel] = s
  end

  -- Own hand and melds on one row.
  self.handNode = W.node(go, "Hand", 0, 0)
  self.hand = TW.pool(function(i)
    local t = TW.make(self.handNode, "T" .. i, "big", 10)
    t.listener = W.clickable(t.go, function() self:tileClicked(t) end)
    t.listener.OnDragStartEvent = function() self:dragStart(t) end
    t.listener.OnDragEvent = function(_, delta) self:dragMove(t, delta) end
    t.listener.OnDragEndEvent = function() self:dragEnd(t) end
    t.homeX, t.homeY = 0, 0
    t.mark = W.sprite(t.go, "Hint", "dot", 0, 50, 14, 14, 12)
    return t
  end)
  self.melds = TW.pool(function(i) return TW.make(self.handNode, "M" .. i, "mid", 10) end)

  -- Claims and declarations.
  self.buttonsNode = W.node(go, "Claims", 0, 0)
  self.buttons = {}
  for i = 1, MAX_BUTTONS do
    local b = {}
    b.go, b.label = W.button(self.buttonsNode, "Claim" .. i, "", (i - MAX_BUTTONS + 3) * 118, 0, 108, 64, function() self:claim(b.action) end)
    b.go:SetActive(false)
    self.buttons[i] = b
  end

  -- Hints.
  self.hintNode = W.node(go, "Hints", 0, 0)
  self.hintBg = W.sprite(self.hintNode, "Bg", "panel", 0, 0, 640, 66, 8, true)
  -- Two lines at a readable size; the text is cut to fit rather than shrunk.
  self.hintText = W.label(self.hintNode, "Text", "", 20, 0, 0, 620, 56, C.gold, 9)
  self.hintText.OverflowMethod = Engine.UI.UILabel.Overflow.ClampContent
  self.hintNode:SetActive(false)
  self.ready = W.label(go, "Ready", "听牌", 26, 0, 0, 430, 32, C.gold, 9)
  self.ready.PivotPoint = Engine.UI.UIWidget.Pivot.Left
  self.readyGo = self.ready.SceneObject
  self.readyGo:SetActive(false)

  self.flashText = W.label(go, "Flash", "", 24, 0, 120, 700, 30, C.red, 20)
  self.reconnect = W.label(go, "Reconnect", "连接中断，正在重新连接…", 30, 0, 150, 700, 40, C.gold, 25)
  self.reconnect.SceneObject:SetActive(false)
  W.button(go, "Settings", "设置", 0, 0, 110, 50, function() if self.onSettings then self.onSettings() end end, "button_blue")
  self.settingsButton = go.Transform:Find("Settings").SceneObject
  self.rulesButton = W.button(go, "Rules", "规则", 0, 0, 110, 50, function() if self.onRules then self.onRules() end end, "button_blue")

  -- How the server plays our seat (托管, auto-pass, auto-win), and leaving the match; top left.
  self.modeNode = W.node(go, "Modes", 0, 0)
  self.modeButtons = {}
  local modes = { { "autoPlay", "托管" }, { "autoPass", "自动过" }, { "autoWin", "自动胡" } }
  for i, m in ipairs(modes) do
    local b = { key = m[1], caption = m[2] }
    b.go, b.label = W.button(self.modeNode, "Mode" .. i, m[2], (i - 1) * 118, 0, 110, 46, function() self:toggleMode(b.key) end, "button_blue")
    self.modeButtons[i] = b
  end
  W.button(self.modeNode, "Leave", "离开", 3 * 118, 0, 110, 46, function() self:askLeave() end, "button_blue")
  self.notice = W.label(go, "Notice", "", 28, 0, 100, 700, 36, C.gold, 22)
  self:buildLeaveConfirm(go)

  self.result = HandEnd.build(go, {
    onNext = function() if self.replay then self:replayNextHand() else self:closeResult() end end,
    onBack = function() if self.replay then self:endReplay() else self:backToLobby() end end,
  })
  self:buildReplayBar(go)
end

---------------------------------------------------------------- layout

local function rel(self, seat) return (seat - (self.v and self.v.your_seat or 0)) % 4 end

function Table:layout(w, h)
  self.w, self.h = w, h
  self.bg.Width, self.bg.Height = w, h
  local hw, hh = w / 2, h / 2
  -- A wide, short window keeps the seats around the centre: the side seats stand where a 16:9 window's would.
  local sw = math.min(hw, hh * 16 / 9)
  local s = self.seats
  W.move(s[0].node, 0, -hh + 150)
  -- Own discards: two rows of eight between the centre box and the claim / hint row, clear of both at 720 high.
  W.move(s[0].discardNode, -136, -54)
  W.move(s[1].node, sw - 150, 200)
  W.move(s[1].backNode, sw - 40, 170)
  W.move(s[1].discardNode, 270, 110)
  W.move(s[2].node, 0, hh - 30)
  W.move(s[2].backNode, -200, hh - 80)
  W.move(s[2].discardNode, -136, 140)
  W.move(s[3].node, -sw + 150, 200)
  W.move(s[3].backNode, -sw + 40, 170)
  W.move(s[3].discardNode, -508, 110)
  W.move(self.buttonsNode, sw - 480, -hh + 205)
  W.move(self.hintNode, -sw + 410, -hh + 205)
  W.move(self.readyGo, -sw + 24, -hh + 150)
  -- Melds of the other seats: (x of the row's outer end, y, direction the row grows in). The side seats' rows
  -- lie between their names and their discards, the top seat's left of its hidden tiles.
  s[1].meldAt = { sw - 75, 160, -1 }
  s[3].meldAt = { -sw + 75, 160, 1 }
  s[2].meldAt = { -240, hh - 80, -1 }
  for r = 1, 3 do W.move(s[r].meldNode, s[r].meldAt[1], s[r].meldAt[2]) end
  -- The dealer's mark stands on the inner side of a seat's name, so it never leaves the window.
  for r = 0, 3 do W.move(s[r].dealer.SceneObject, r == 3 and 150 or -150, 0) end
  W.move(self.settingsButton, hw - 70, hh - 35)
  W.move(self.modeNode, -hw + 70, hh - 30)
  W.move(self.replayNode, hw - 480, -hh + 205)
  W.move(self.rulesButton, hw - 190, hh - 35)
  self:placeHand()
  if self.v then self:render() end
end

function Table:placeHand()
  local hh = (self.h or 720) / 2
  W.move(self.handNode, 0, -hh + 58)
end

---------------------------------------------------------------- view

function Table:shown()
  self:closeResult()
  Harness.tableShown()
  if self.v then self:refresh() end
end

function Table:refresh()
  local v = self.v
  self:render()
  if v.phase == "PHASE_HAND_OVER" or v.phase == "PHASE_MATCH_OVER" then
    self:showResult(v)
  elseif self.result:isOpen() then
    self:closeResult()
  end
end

function Table:setReconnecting(on)
  self.reconnecting = on
  if self.reconnect then self.reconnect.SceneObject:SetActive(on) end
end

function Table:flash(text)
  if self.flashText then
    self.flashText.Text = text
    self.flashUntil = now() + 3
  end
end

function Table:accepted()
  self.pending = nil
end

function Table:view(v)
  local last = self.v
  -- A repeated or older view of the same table (views can repeat after a reconnect) changes nothing.
  if last and last.room_id == v.room_id and (v.version or 0) < (last.version or 0) then return end
  self.v = v
  self.deadline = (v.deadline_ms and v.deadline_ms > 0) and (now() + v.deadline_ms / 1000) or nil
  self.pending = nil
  local hand = T.bytes(v.your_hand)
  self.handTiles = hand
  local tiles = {}
  for i = 1, #hand do tiles[i] = hand[i] end
  if (v.your_drawn or 0) ~= 0 then tiles[#tiles + 1] = v.your_drawn end
  self.hints = nil
  local canDiscard = false
  for _, a in ipairs(v.legal or {}) do if a.kind == "ACTION_KIND_DISCARD" then canDiscard = true end end
  -- Hints only on tiles that may be discarded (never on a joker while other tiles are held).
  if canDiscard then self.hints = H.discardable(H.table(v, tiles), v.legal) end
  self.canDiscard = canDiscard
  self.hasJoker = false
  for _, c in ipairs(tiles) do if c == T.JOKER then self.hasJoker = true end end
  -- The ready marker follows the hand itself, whoever chose the discard (the player, or the server for a seat
  -- out of time).
  if not canDiscard then self.readyWaits = H.waits(v, tiles) end
  if self.drag and not canDiscard then self:dragCancel() end
  if v.last and v.last.action and v.last.by_bot and v.last.seat == (v.your_seat or 0) then
    Orvex.Log.Info("[Game] our seat played by the server: {0} {1}", v.last.action.kind, T.name(v.last.action.tile or 0))
  end
  if v.last and v.last.action then
    local k = v.last.action.kind
    if VOICE[k] then Sound.voice(VOICE[k]) elseif k == "ACTION_KIND_DISCARD" then Sound.click() end
  end
  -- A cue when a decision becomes ours (a turn, or a claim offered).
  local ours = #(v.legal or {}) > 0
  local wasOurs = last ~= nil and last.room_id == v.room_id and #(last.legal or {}) > 0
  if ours and not wasOurs then
    Sound.voice("turn")
    Orvex.Log.Info("[Game] your move: {0} choices, {1} s", #v.legal, math.floor((v.deadline_ms or 0) / 1000))
  end
  self.tickedAt = nil
  if self.go then self:refresh() end
  Harness.tableView(self, v)
end

function Table:act(action)
  local v = self.v
  if v == nil or self.pending == v.version then return end
  self.pending = v.version
  if action.kind == "ACTION_KIND_DISCARD" then
    self.readyWaits = self.hints and self.hints[action.tile] or nil
  end
  if VOICE[action.kind] then Sound.voice(VOICE[action.kind]) end
  Net.send("ActionRequest", { action = { kind = action.kind, tile = action.tile or 0 }, version = v.version })
end

function Table:discard(code)
  local v = self.v
  if v == nil or not self.canDiscard then return end
  for _, a in ipairs(v.legal or {}) do
    if a.kind == "ACTION_KIND_DISCARD" and a.tile == code then
      Sound.click()
      self.selected = nil
      self:act(a)
      return
    end
  end
  self:flash(code == T.JOKER and "红中不能打出" or "现在不能打这张牌")
end

function Table:tileClicked(t)
  if not self.canDiscard then return end
  if self.selected == t.code then
    self:discard(t.code)
  else
    self.selected = t.code
    Sound.click()
    self:render()
  end
end

function Table:claim(action)
  if action == nil then return end
  if action.dismiss then
    -- 过 beside a declaration: put the declarations away for this turn; the discard goes on as usual.
    self.dismissed = self.v and self.v.version
    Sound.click()
    self:render()
    return
  end
  self:act(action)
end

---------------------------------------------------------------- seat modes and leaving

function Table:mode()
  local m = self.v and self.v.your_mode or {}
  return { autoPlay = m.auto_play == true, autoPass = m.auto_pass == true, autoWin = m.auto_win == true }
end

--- Switches one of the seat's modes; the server answers with a view that shows it.
function Table:toggleMode(key)
  if self.v == nil then return end
  local m = self:mode()
  m[key] = not m[key]
  Orvex.Log.Info("[Game] seat mode: {0} {1}", key, m[key] and "on" or "off")
  Net.send("SetSeatMode", { mode = { auto_play = m.autoPlay, auto_pass = m.autoPass, auto_win = m.autoWin } })
end

function Table:renderModes(v)
  local replaying = v.replay == true
  if self.modeNode.ActiveSelf == replaying then self.modeNode:SetActive(not replaying) end
  if self.replayNode.ActiveSelf ~= replaying then self.replayNode:SetActive(replaying) end
  if replaying then
    self.notice.Text = ""
    return
  end
  local m = self:mode()
  for _, b in ipairs(self.modeButtons) do
    local on = m[b.key]
    local text = on and ((b.key == "autoPlay") and "取消托管" or (b.caption .. "·开")) or b.caption
    if b.label.Text ~= text then W.setText(b.go, text) end
  end
  -- The notice stays while the timer's auto-play lasts.
  local notice = (v.timed_out and m.autoPlay) and "已超时，进入托管" or (m.autoPlay and "托管中：点“取消托管”或出牌即可接手" or "")
  if self.notice.Text ~= notice then
    self.notice.Text = notice
    if notice ~= "" then Orvex.Log.Info("[Game] notice: {0}", notice) end
  end
end

function Table:buildLeaveConfirm(go)
  local c = {}
  c.go = W.node(go, "LeaveConfirm", 0, 0)
  W.sprite(c.go, "Shade", "white", 0, 0, 4000, 4000, 40).Color = Engine.Color(0, 0, 0, 0.5)
  W.sprite(c.go, "Panel", "panel", 0, 0, 560, 260, 41, true)
  W.label(c.go, "Title", "离开对局？", 34, 0, 70, 500, 44, C.gold, 45)
  W.label(c.go, "Text", "机器人会替你打完；对局结束前可从大厅回来", 22, 0, 20, 520, 30, C.white, 45)
  W.button(c.go, "Yes", "离开", -120, -60, 200, 60, function() self:leave() end, nil, 46)
  W.button(c.go, "No", "继续打", 120, -60, 200, 60, function() c.go:SetActive(false) end, "button_blue", 46)
  c.go:SetActive(false)
  self.leaveConfirm = c
end

function Table:askLeave()
  if self.v == nil or self.v.phase == "PHASE_MATCH_OVER" then return end
  self.leaveConfirm.go:SetActive(true)
  Orvex.Log.Info("[Game] leave asked: confirm")
end

function Table:leave()
  self.leaveConfirm.go:SetActive(false)
  Orvex.Log.Info("[Game] leaving the match")
  Net.send("LeaveTable", {})
end

--- The server let us go: the seat is the bot's now.
function Table:left(room)
  if self.onLeave then self.onLeave(room) end
end

---------------------------------------------------------------- replay

local REPLAY_STEP_SECONDS = 0.35

function Table:buildReplayBar(go)
  self.replayNode = W.node(go, "Replay", 0, 0)
  self.replayText = W.label(self.replayNode, "Where", "", 22, 177, 50, 460, 28, C.gold, 9)
  local buttons = {
    { "Step", "单步", function() self:replayStep() end },
    { "Play", "播放", function() self:replayToggle() end },
    { "NextHand", "下一局", function() self:replayNextHand() end },
    { "Exit", "退出回放", function() self:endReplay() end },
  }
  for i, b in ipairs(buttons) do
    local button = W.button(self.replayNode, b[1], b[2], (i - 1) * 118, 0, 110, 56, b[3], i == 4 and "button_blue" or nil)
    if b[1] == "Play" then self.replayPlay = button end
  end
  self.replayNode:SetActive(false)
end

--- Starts watching a recorded match: its first hand's deal, paused.
function Table:startReplay(record)
  self:reset()
  self.replay = Replay.new(record)
  self.replayPlaying = false
  self.handsRoom, self.handPoints = nil, {}
  Orvex.Log.Info("[Game] replay: match {0}, {1} hands, seat {2}", self.replay.matchId, self.replay:handCount(), self.replay.seat)
  self:showReplay()
end

function Table:showReplay()
  local r = self.replay
  if r == nil then return end
  self:view(r:view())
  if self.replayText then
    self.replayText.Text = string.format("回放 · 第 %d / %d 局 · 第 %d / %d 步", r.handIndex, r:handCount(), r.step, r:stepCount())
  end
end

function Table:replayStep()
  local r = self.replay
  if r == nil or r:atHandEnd() then return end
  r:next()
  Orvex.Log.Info("[Game] replay step {0}/{1} of hand {2}", r.step, r:stepCount(), r.handIndex)
  self:showReplay()
  if r:atHandEnd() then
    self:setPlaying(false)
    Orvex.Log.Info("[Game] replay: hand {0} over after {1} steps", r.handIndex, r.step)
  end
end

function Table:setPlaying(on)
  self.replayPlaying = on
  self.replayAt = now()
  if self.replayPlay then W.setText(self.replayPlay, on and "暂停" or "播放") end
end

function Table:replayToggle()
  if self.replay == nil then return end
  self:setPlaying(not self.replayPlaying)
  Orvex.Log.Info("[Game] replay: {0}", self.replayPlaying and "play" or "pause")
end

function Table:replayNextHand()
  local r = self.replay
  if r == nil then return end
  if r.handIndex >= r:handCount() then
    if r:atHandEnd() then self:endReplay() end
    return
  end
  self:closeResult()
  r:startHand(r.handIndex + 1)
  Orvex.Log.Info("[Game] replay: hand {0}", r.handIndex)
  self:showReplay()
end

function Table:endReplay()
  if self.replay == nil then return end
  self.replay = nil
  self:setPlaying(false)
  self:closeResult()
  self:reset()
  Orvex.Log.Info("[Game] replay closed")
  if self.onReplayDone then self.onReplayDone() end
end

function Table:tickReplay()
  if self.replay and self.replayPlaying and now() - self.replayAt >= REPLAY_STEP_SECONDS then
    self.replayAt = now()
    self:replayStep()
  end
end

---------------------------------------------------------------- dragging a tile

-- A tile of the own hand follows the pointer; dropped past the hand's row (dragged up) it is discarded,
-- dropped short it springs back to its place.
-- A dragged tile draws in front of its neighbours.
local function raise(t, on)
  local depth = on and 14 or 10
  t.sprite.Depth = depth
  if t.face then t.face.Depth = depth + 1 end
end

function Table:dragStart(t)
  if not self.canDiscard then return end
  self.spring = nil
  self.drag = { t = t, dx = 0, dy = 0 }
  -- In front of its neighbours while it moves.
  raise(t, true)
end

function Table:dragMove(t, delta)
  local d = self.drag
  if d == nil or d.t ~= t then return end
  -- The pointer moves in pixels, y down; the table in design units, y up.
  local scale = (Router.root and Router.root.PixelScale) or 1
  if scale <= 0 then scale = 1 end
  d.dx = d.dx + delta.x / scale
  d.dy = d.dy - delta.y / scale
  W.move(t.go, t.homeX + d.dx, t.homeY + d.dy)
end

function Table:dragEnd(t)
  local d = self.drag
  if d == nil or d.t ~= t then return end
  self.drag = nil
  raise(t, false)
  if d.dy >= DISCARD_LIFT and self.canDiscard then
    Orvex.Log.Info("[Game] tile dragged up {0}: discard {1}", math.floor(d.dy), T.name(t.code))
    local before = self.pending
    self:discard(t.code)
    if self.pending ~= before and self.pending ~= nil then return end
  else
    Orvex.Log.Info("[Game] tile dragged {0}: dropped short, back to its place", math.floor(d.dy))
  end
  self.spring = { t = t, x = t.homeX + d.dx, y = t.homeY + d.dy, at = now() }
end

function Table:dragCancel()
  local d = self.drag
  self.drag = nil
  if d then
    raise(d.t, false)
    W.move(d.t.go, d.t.homeX, d.t.homeY)
  end
end

function Table:tickSpring()
  local s = self.spring
  if s == nil then return end
  local k = math.min(1, (now() - s.at) / SPRING_SECONDS)
  local e = 1 - (1 - k) * (1 - k) * (1 - k)
  local t = s.t
  W.move(t.go, s.x + (t.homeX - s.x) * e, s.y + (t.homeY - s.y) * e)
  if k >= 1 then
    self.spring = nil
    Orvex.Log.Info("[Game] tile back in place")
  end
end

function Table:handText()
  local v = self.v
  if v == nil then return "" end
  local names = {}
  for _, c in ipairs(T.bytes(v.your_hand)) do names[#names + 1] = string.format("%02x", c) end
  if (v.your_drawn or 0) ~= 0 then names[#names + 1] = string.format("+%02x", v.your_drawn) end
  local me = v.seats and v.seats[(v.your_seat or 0) + 1]
  local melds = {}
  for _, m in ipairs(me and me.melds or {}) do melds[#melds + 1] = string.format("%s:%02x", m.kind, m.tile or 0) end
  return table.concat(names, ",") .. " melds " .. table.concat(melds, ",")
end

-- A pong is three faces; a kong three with the fourth on top; a concealed kong shows backs, its top tile face up
-- once the tile is known (the hand's end).
local MELD_W, MELD_GAP = 26, 8

function Table:placeMelds(s, melds)
  local dir = s.meldAt[3]
  local low, top = 0, 0
  local x = 0
  for _, m in ipairs(melds) do
    local code = m.tile or 0
    local concealed = m.kind == "MELD_KIND_CONCEALED_KONG"
    local kong = m.kind ~= "MELD_KIND_PONG"
    local first = x + dir * MELD_W / 2
    for k = 0, 2 do
      low = low + 1
      local t = s.meldLow:get(low)
      TW.set(t, concealed and 0 or code, false)
      W.move(t.go, first + dir * k * MELD_W, 0)
    end
    if kong then
      top = top + 1
      local t = s.meldTop:get(top)
      TW.set(t, code, false)
      W.move(t.go, first + dir * MELD_W, 8)
    end
    x = x + dir * (3 * MELD_W + MELD_GAP)
  end
  s.meldLow:finish(low)
  s.meldTop:finish(top)
end

-- Live waits only (a wait with none left is dropped); "无余牌" when none is left at all.
local function waitsText(waits, most)
  local parts = {}
  for _, w in ipairs(waits) do
    if w.remain > 0 and (most == nil or #parts < most) then parts[#parts + 1] = string.format("%s×%d", T.name(w.card), w.remain) end
  end
  if #parts == 0 then return "无余牌" end
  return table.concat(parts, " ")
end

local function liveCount(waits)
  local n, kinds = 0, 0
  for _, w in ipairs(waits) do
    n = n + w.remain
    if w.remain > 0 then kinds = kinds + 1 end
  end
  return n, kinds
end

-- Width of a text in units at a font size (CJK glyphs a full size, the rest about half).
local function textWidth(s, size)
  local w = 0
  for _, c in utf8.codes(s) do w = w + (c == 32 and 0.3 or c < 0x2000 and 0.5 or 1) * size end
  return w
end

local HINT_WIDTH, HINT_SIZE = 600, 20
local JOKER_NOTE = "手中有红中：只能自摸，不能胡别人打的牌"

function Table:render()
  local v = self.v
  if v == nil or self.go == nil then return end
  local you = v.your_seat or 0
  self.wall.Text = string.format("剩余 %d 张", v.wall_count or 0)
  self.handNo.Text = string.format("第 %d / %d 局", v.hand_number or 1, v.hands or 1)

  for _, sv in ipairs(v.seats or {}) do
    local r = rel(self, sv.seat or 0)
    local s = self.seats[r]
    local name = r == 0 and "你" or (sv.player or "")
    local state = sv.left and " (已离开)" or sv.auto_play and " (托管)" or (sv.connected == false and not sv.bot) and " (离线)" or ""
    s.name.Text = string.format("%s  %d 分%s", name, sv.score or 0, state)
    s.dealer.SceneObject:SetActive((v.dealer or 0) == sv.seat)
    s.wind.Text = WINDS[((sv.seat or 0) - (v.dealer or 0)) % 4 + 1]
    -- Wind and dealer sit just left of the name's text.
    local left = -math.min(100, textWidth(s.name.Text, 22) / 2) - 16
    W.move(s.wind.SceneObject, left, 0)
    W.move(s.dealer.SceneObject, left - 26, 0)
    s.marker.SceneObject:SetActive((v.current_seat or 0) == sv.seat and v.phase == "PHASE_WAITING_FOR_ACTION")
    if r ~= 0 then self:placeMelds(s, sv.melds or {}) end
    -- Discards in rows of eight (the last one lit while it can be claimed).
    local d = T.bytes(sv.discards)
    for i, code in ipairs(d) do
      local t = s.discards:get(i)
      TW.set(t, code, i == #d and v.phase == "PHASE_WAITING_FOR_CLAIMS" and v.last and v.last.seat == sv.seat)
      local col, row = (i - 1) % 8, (i - 1) // 8
      local dy = (r == 2) and row * 48 or -row * 48
      W.move(t.go, col * 34, dy)
    end
    s.discards:finish(#d)
    local latest = v.last and v.last.action and v.last.action.kind == "ACTION_KIND_DISCARD" and v.last.seat == sv.seat and #d > 0
    if latest then
      local i = #d
      local col, row = (i - 1) % 8, (i - 1) // 8
      W.move(s.lastMark.SceneObject, col * 34, ((r == 2) and row * 48 or -row * 48) + 28)
    end
    if s.lastMark.SceneObject.ActiveSelf ~= latest then s.lastMark.SceneObject:SetActive(latest) end
    if s.backs then
      -- A replay shows every seat's tiles face up where the backs lie.
      local open = v.open_hands and T.bytes(v.open_hands[(sv.seat or 0) + 1])
      local n = open and 0 or (sv.hand_count or 0)
      for i = 1, n do
        local b = s.backs:get(i)
        if r == 2 then W.move(b.go, (i - 1) * 31, 0) else W.move(b.go, 0, -(i - 1) * 28) end
      end
      s.backs:finish(n)
      local shown = open and #open or 0
      for i = 1, shown do
        local t = s.open:get(i)
        TW.set(t, open[i], false)
        if r == 2 then W.move(t.go, (i - 1) * 31, 0) else W.move(t.go, 0, -(i - 1) * 34) end
      end
      s.open:finish(shown)
    end
  end

  -- Turn and timer.
  local cur = v.current_seat or 0
  local who = cur == you and "你" or ((v.seats and v.seats[cur + 1] and v.seats[cur + 1].player) or "")
  if v.phase == "PHASE_WAITING_FOR_CLAIMS" then who = "等待碰、杠、胡" end
  self.turnPrefix = (v.phase == "PHASE_WAITING_FOR_CLAIMS") and who or ("轮到 " .. who)
  self:tickTimer(true)

  -- Own hand, sorted, the drawn tile apart, then own melds.
  local hand = T.sorted(self.handTiles or {})
  local n = #hand
  local drawn = v.your_drawn or 0
  local me = v.seats and v.seats[you + 1]
  local melds = me and me.melds or {}
  local meldTiles = 0
  for _, m in ipairs(melds) do meldTiles = meldTiles + ((m.kind == "MELD_KIND_PONG") and 3 or 4) end
  local total = (n + (drawn ~= 0 and 1 or 0)) * 64 + (drawn ~= 0 and 20 or 0) + (meldTiles > 0 and (meldTiles * 46 + #melds * 10 + 30) or 0)
  local x = -total / 2 + 32
  local idx = 0
  local function place(code, apart)
    idx = idx + 1
    local t = self.hand:get(idx)
    local waits = self.hints and self.hints[code]
    TW.set(t, code, self.selected == code)
    if t.mark.SceneObject.ActiveSelf ~= (waits ~= nil) then t.mark.SceneObject:SetActive(waits ~= nil) end
    -- A discard whose waits are all gone keeps a grey mark.
    if waits then t.mark.Color = liveCount(waits) > 0 and C.white or GREY end
    if apart then x = x + 20 end
    t.homeX, t.homeY = x, self.selected == code and 18 or 0
    local dragged = self.drag and self.drag.t == t
    if dragged then
      W.move(t.go, t.homeX + self.drag.dx, t.homeY + self.drag.dy)
    elseif not (self.spring and self.spring.t == t) then
      W.move(t.go, t.homeX, t.homeY)
    end
    x = x + 64
  end
  for i = 1, n do place(hand[i]) end
  if drawn ~= 0 then place(drawn, true) end
  self.hand:finish(idx)
  x = x + 30 - 64 + 46 / 2 + 32 - 23
  local mi = 0
  for _, m in ipairs(melds) do
    local count = (m.kind == "MELD_KIND_PONG") and 3 or 4
    for _ = 1, count do
      mi = mi + 1
      local t = self.melds:get(mi)
      TW.set(t, (m.tile ~= 0 and m.tile) or T.JOKER, false)
      W.move(t.go, x, -10)
      x = x + 46
    end
    x = x + 10
  end
  self.melds:finish(mi)

  -- Claims and declarations offered now; declarations on the own turn with a 过 beside them.
  local bi = 0
  local declared = false
  local function button(action, text)
    if bi >= MAX_BUTTONS then return end
    bi = bi + 1
    local b = self.buttons[bi]
    b.action = action
    b.label.Text = text
    if not b.go.ActiveSelf then b.go:SetActive(true) end
  end
  local hasPass, kinds = false, {}
  for _, a in ipairs(v.legal or {}) do
    if a.kind == "ACTION_KIND_PASS" then hasPass = true end
    kinds[a.kind] = (kinds[a.kind] or 0) + 1
  end
  local ownTurn = v.current_seat == you and v.phase == "PHASE_WAITING_FOR_ACTION"
  local dismissed = self.dismissed ~= nil and self.dismissed == v.version
  for _, a in ipairs(v.legal or {}) do
    if KIND_TEXT[a.kind] then
      local declaration = ownTurn and DECLARATIONS[a.kind]
      if not (declaration and dismissed) then
        local text = KIND_TEXT[a.kind]
        if a.kind == "ACTION_KIND_WIN" and ownTurn then text = "自摸" end
        -- Two kongs of one kind on offer: each names its tile.
        if declaration and a.kind ~= "ACTION_KIND_WIN" and kinds[a.kind] > 1 and (a.tile or 0) ~= 0 then
          text = text .. T.name(a.tile)
        end
        button(a, text)
        declared = declared or declaration
      end
    end
  end
  if declared and not hasPass then button({ dismiss = true }, "过") end
  for i = bi + 1, MAX_BUTTONS do if self.buttons[i].go.ActiveSelf then self.buttons[i].go:SetActive(false) end end

  -- Hints: the selected discard's waits, or the discards that leave the most live winning tiles, as many as fit
  -- on two lines (the marks show the rest); a hand holding a joker is told it wins only by self-draw.
  local note = self.hasJoker and JOKER_NOTE or nil
  if self.hints then
    local lines = {}
    local sel = self.selected and self.hints[self.selected]
    if sel then
      lines[1] = string.format("打 %s 听：%s", T.name(self.selected), waitsText(sel))
    else
      local keys, live = {}, {}
      for k, waits in pairs(self.hints) do
        keys[#keys + 1] = k
        live[k] = liveCount(waits)
      end
      table.sort(keys, function(a, b) if live[a] ~= live[b] then return live[a] > live[b] end return a < b end)
      local line, room = {}, note and 1 or 2
      for i, k in ipairs(keys) do
        local waits = self.hints[k]
        local _, liveKinds = liveCount(waits)
        local part = string.format("打%s→%s%s", T.name(k), waitsText(waits, 3), liveKinds > 3 and " 等" .. liveKinds .. "种" or "")
        local candidate = #line > 0 and (table.concat(line, "   ") .. "   " .. part) or part
        if textWidth(candidate, HINT_SIZE) <= HINT_WIDTH then
          line[#line + 1] = part
        else
          if #line > 0 then lines[#lines + 1] = table.concat(line, "   ") end
          line = { part }
          if #lines >= room then line = {} break end
        end
        if i == #keys and #line > 0 then lines[#lines + 1] = table.concat(line, "   "); line = {} end
      end
      if #line > 0 and #lines < room then lines[#lines + 1] = table.concat(line, "   ") end
    end
    if note then lines[#lines + 1] = note end
    self.hintText.Text = table.concat(lines, "\n")
    self.hintNode:SetActive(true)
  else
    self.hintNode:SetActive(false)
  end
  self:renderModes(v)
  local over = v.phase == "PHASE_HAND_OVER" or v.phase == "PHASE_MATCH_OVER"
  local ready = (not self.canDiscard) and self.readyWaits ~= nil and not over
  self.readyGo:SetActive(ready)
  if ready then self.ready.Text = "听牌 " .. waitsText(self.readyWaits) .. (self.hasJoker and "（有红中只能自摸）" or "") end
end

function Table:tickTimer(force)
  if self.turn == nil then return end
  local secs = self.deadline and math.max(0, math.ceil(self.deadline - now())) or nil
  if force or secs ~= self.lastSecs then
    -- A tick in each of the last five seconds of our own clock.
    if not force and secs and secs >= 1 and secs <= 5 and self.tickedAt ~= secs then
      self.tickedAt = secs
      Sound.voice("tick")
    end
    self.lastSecs = secs
    self.turn.Text = secs and string.format("%s · %d 秒", self.turnPrefix or "", secs) or (self.turnPrefix or "")
  end
end

function Table:tick()
  self:tickTimer(false)
  self:tickSpring()
  self:tickReplay()
  if self.result then self.result:tick() end
  Harness.tableTick(self)
  if self.flashUntil and now() > self.flashUntil then
    self.flashUntil = nil
    self.flashText.Text = ""
  end
end

---------------------------------------------------------------- hand end, match end

function Table:showResult(v)
  -- The table's own lines (hints, the ready marker, a refusal) do not belong under the result.
  self.hintNode:SetActive(false)
  self.readyGo:SetActive(false)
  self.flashText.Text = ""
  self.flashUntil = nil
  if not self.result:isOpen() then
    -- A stinger as the result comes up: ours to celebrate, or another seat's win.
    local winners = v.hand_result and v.hand_result.winners or {}
    local won = false
    for _, w in ipairs(winners) do if w == (v.your_seat or 0) then won = true end end
    if won then Sound.voice("win") elseif #winners > 0 then Sound.voice("lose") end
  end
  -- The points of each hand of this match, for the match end's table.
  local res = v.hand_result
  if res and res.points then
    local key = tostring(v.room_id)
    if self.handsRoom ~= key then self.handsRoom, self.handPoints = key, {} end
    local hands = self.handPoints
    if #hands == 0 or hands[#hands].hand ~= v.hand_number then hands[#hands + 1] = { hand = v.hand_number, points = res.points } end
  end
  self.result:show(v, function(seat) return self:seatName(seat) end, self.handPoints)
end

function Table:seatName(seat)
  local v = self.v
  if v and seat == (v.your_seat or 0) then return "你" end
  local sv = v and v.seats and v.seats[seat + 1]
  return sv and sv.player or ("座位 " .. seat)
end

function Table:closeResult()
  if self.result then self.result:close() end
end

function Table:reset()
  self.v = nil
  if self.leaveConfirm then self.leaveConfirm.go:SetActive(false) end
  self.readyWaits = nil
  self.selected = nil
  Harness.tableReset()
end

function Table:backToLobby()
  self:closeResult()
  self.v = nil
  if self.onBackToLobby then self.onBackToLobby() end
end

return Table
