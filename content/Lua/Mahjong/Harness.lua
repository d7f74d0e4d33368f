-- The autoplay and screenshot harness (--autoplay N, --shots DIR, --resize-shots): the local seat's bot, the
-- run's way through the screens, its pictures, holding a screen while the window is resized from outside,
-- and the "hand over" line of every hand. Without those options the hooks only count and log the hands.
local Log = Orvex.Log
local GameLaunch = Orvex.GameLaunch
local Net = require "Mahjong/Net"
local T = require "Mahjong/Tiles"
local H = require "Mahjong/Hints"
local Texts = require "Mahjong/Texts"
local DealVerify = require "Mahjong/DealVerify"
local Router = require "Mahjong/Router"
local SettingsScreen = require "Mahjong/SettingsScreen"

local Harness = {
  autoplay = GameLaunch.Autoplay,  -- hands to play, 0: a player's run
  handsSeen = {},                  -- "room/hand" -> true, each hand counted once
  handsOver = 0,
  held = {},                       -- screens already held for resizing
  holding = nil,                   -- the screen held now
  taken = {},                      -- pictures taken: lobby, table, melds
  wanted = {},                     -- pictures wanted from the coming views: table, melds, lobby (once built)
  at = {},                         -- when to take a planned picture: table, melds, handend
}
local now = function() return Engine.Time.RealtimeSinceStartup end
local function shots() return GameLaunch.ShotDirectory ~= "" end
local function on() return Harness.autoplay > 0 end

---------------------------------------------------------------- pictures

--- Asks for a picture of the next frame; false when one is already asked for in this frame (ask again later).
function Harness.snapshot(name)
  if not shots() then return true end
  local frame = Engine.Time.FrameCount
  if Harness.shotFrame == frame then return false end
  Harness.shotFrame = frame
  GameLaunch.Snapshot(name)
  return true
end

--- A picture of the hand's end is still to be taken: the run does not move on before it.
function Harness.shotPending() return Harness.at.handend ~= nil end

---------------------------------------------------------------- holding a screen for resizing

-- With --resize-shots a screen waits while the window is resized from outside: a picture at each size the
-- window settles at, then the run goes on once the window is back at the size it had.
local SETTLE_SECONDS, HOLD_LIMIT_SECONDS = 0.3, 60

function Harness.holdsScreens() return GameLaunch.ResizeShots and shots() end

--- Holds the screen "name" (once per run), then calls after; without --resize-shots calls after at once.
function Harness.hold(name, after)
  if not Harness.holdsScreens() or Harness.held[name] or Harness.holding then
    if after then after() end
    return
  end
  Harness.held[name] = true
  local w, h = Engine.Screen.Width, Engine.Screen.Height
  Harness.holding = { name = name, after = after, w = w, h = h, lastW = w, lastH = h, since = now(), started = now() }
  Log.Info("[Game] holding {0} at {1}x{2} for resizing", name, w, h)
end

local function release(hd)
  Harness.holding = nil
  Log.Info("[Game] released {0}", hd.name)
  if hd.after then hd.after() end
end

--- Called every frame; true while a screen is held (it keeps ticking, but nothing moves the run on).
function Harness.tickHold()
  local hd = Harness.holding
  if hd == nil then return false end
  local w, h = Engine.Screen.Width, Engine.Screen.Height
  if w ~= hd.lastW or h ~= hd.lastH then
    hd.lastW, hd.lastH, hd.since, hd.shot = w, h, now(), false
  elseif not hd.shot and now() - hd.since >= SETTLE_SECONDS then
    if w ~= hd.w or h ~= hd.h then
      -- Another picture asked for in this frame: this one waits for the next.
      hd.shot = Harness.snapshot(string.format("%s-%dx%d", hd.name, w, h)) ~= false
      hd.resized = true
    elseif hd.resized then
      release(hd)
      return Harness.holding ~= nil
    end
  end
  if now() - hd.started > HOLD_LIMIT_SECONDS then
    Log.Error("[Game] {0} was held {1} s without being resized and back; going on", hd.name, HOLD_LIMIT_SECONDS)
    release(hd)
  end
  return Harness.holding ~= nil
end

---------------------------------------------------------------- the run through the screens

function Harness.updated()
  Harness.snapshot("update")
  Harness.hold("update")
end

function Harness.updateFailed()
  if on() then Router.go("skip") end
end

function Harness.loginShown(screen)
  if not on() then return end
  if screen.input.Value == "" then screen.input.Value = "自动玩家" end
  Harness.hold("login", function() screen:submit() end)
end

local function createRoom()
  Net.send("CreateRoom", { hands = math.max(1, math.min(16, Harness.autoplay - Harness.handsOver)) })
end

function Harness.entered(state)
  if state == "lobby" and on() and not Harness.autoCreated then
    Harness.autoCreated = true
    -- The lobby's shown() makes the room (its window may open in a later frame).
    Harness.createPending = true
  end
end

function Harness.lobbyShown()
  if Harness.wanted.lobby then
    Harness.wanted.lobby = false
    Harness.taken.lobby = Harness.snapshot("lobby")
  end
  if Harness.createPending and shots() and not Harness.taken.rules then
    -- With --shots the rules are photographed over the lobby first; the room is made after.
    Harness.taken.rules = true
    local RulesScreen = require "Mahjong/RulesScreen"
    RulesScreen.open()
    Router.later(0.5, function()
      Harness.snapshot("rules")
      Router.later(0.2, function() RulesScreen.close(); Harness.lobbyShown() end)
    end)
    return
  end
  if Harness.createPending then
    Harness.createPending = nil
    -- Held for resizing, the lobby then has the settings over it (held too) before the room is made.
    Harness.hold("lobby", function()
      if Harness.holdsScreens() and not Harness.held.settings then
        Harness.afterSettings = createRoom
        SettingsScreen.open()
      else
        createRoom()
      end
    end)
  end
end

function Harness.settingsShown()
  local after = Harness.afterSettings
  if after then
    Harness.afterSettings = nil
    Harness.hold("settings", function() SettingsScreen.close(); after() end)
  end
end

--- A seat taken in a room; the lobby's picture once, with its window built (a room can be joined before it has
--- loaded), and only from the lobby itself (a later match's room is joined from the table's end screen).
function Harness.roomJoined(lobby, atLobby)
  if on() and atLobby and not Harness.taken.lobby then
    if lobby.go then Harness.taken.lobby = Harness.snapshot("lobby") else Harness.wanted.lobby = true end
  end
end

---------------------------------------------------------------- the table

function Harness.tableShown()
  Harness.wanted.table = not Harness.taken.table
  Harness.wanted.melds = on() and shots() and not Harness.taken.melds
end

function Harness.tableReset() Harness.bot = nil end

-- With --shots: a picture of the table while another seat shows a meld (logged with the seat, relative to ours,
-- and its tile count, for whoever checks the picture).
local function planMeldShot(v)
  if v.phase == "PHASE_HAND_OVER" or v.phase == "PHASE_MATCH_OVER" then return end
  for _, sv in ipairs(v.seats or {}) do
    local r = ((sv.seat or 0) - (v.your_seat or 0)) % 4
    local melds = sv.melds or {}
    if r ~= 0 and #melds > 0 then
      local tiles = 0
      for _, m in ipairs(melds) do tiles = tiles + (m.kind == "MELD_KIND_PONG" and 3 or 4) end
      Harness.at.melds = now() + 0.2
      Harness.meldShotInfo = string.format("seat %d, %d melds, %d tiles", r, #melds, tiles)
      return
    end
  end
end

--- A new view at the table: plans the pictures, and the bot's choice a moment later, so a watcher (and a
--- screenshot) sees the choice being offered.
---@param v TableView
function Harness.tableView(tableScreen, v)
  if not on() then return end
  local holdForShot = false
  if Harness.wanted.table and tableScreen.hints and tableScreen.go and shots() then
    Harness.wanted.table = false
    holdForShot = true
    Harness.at.table = now() + 0.4
  end
  if Harness.wanted.melds and tableScreen.go and not Harness.at.melds then planMeldShot(v) end
  Harness.bot = nil
  if v.legal == nil or #v.legal == 0 then return end
  local a = H.choose(v, tableScreen.hints, tableScreen.readyWaits ~= nil)
  if a then Harness.bot = { action = a, at = now() + (holdForShot and 1.0 or 0.15) } end
end

function Harness.resultShown(at)
  if on() and shots() then Harness.at.handend = at end
end

function Harness.resultClosed() Harness.at.handend = nil end

--- Every frame at the table: due pictures, then the bot's action.
function Harness.tableTick(tableScreen)
  local at = Harness.at
  -- The snapshot writes the next drawn frame: ask one frame early.
  if at.handend and Engine.Time.TimeSinceStartup >= at.handend - 0.016 and Harness.snapshot("handend") then
    at.handend = nil
  end
  if at.melds and now() >= at.melds then
    at.melds = nil
    local v = tableScreen.v
    if v and v.phase ~= "PHASE_HAND_OVER" and v.phase ~= "PHASE_MATCH_OVER" and Harness.wanted.melds then
      if Harness.snapshot("melds") then
        Harness.wanted.melds = false
        Harness.taken.melds = true
        Log.Info("[Game] melds shot: {0}", Harness.meldShotInfo)
      else
        at.melds = now()
      end
    end
  end
  -- The table's picture (an own turn with hints) is held for resizing too.
  if at.table and now() >= at.table and Harness.snapshot("table") then
    at.table = nil
    Harness.taken.table = true
    Harness.hold("table")
  end
  local bot = Harness.bot
  if bot and now() >= bot.at and not Harness.holding then
    Harness.bot = nil
    tableScreen:act(bot.action)
  end
end

--- Every view: a hand that has just ended is counted and logged once per room (the next match's first hand has
--- the number of this one's); an autoplay run then goes on to the next hand, the next match or its end.
---@param v TableView
function Harness.viewed(tableScreen, v)
  local result = v.hand_result
  local handKey = tostring(v.room_id) .. "/" .. tostring(v.hand_number)
  if (v.phase == "PHASE_HAND_OVER" or v.phase == "PHASE_MATCH_OVER") and result and not Harness.handsSeen[handKey] then
    Harness.handsSeen[handKey] = true
    Harness.handsOver = Harness.handsOver + 1
    local winner = (result.winners and result.winners[1]) or -1
    local points = {}
    for i, p in ipairs(result.points or {}) do points[#points + 1] = string.format("%d:%+d", i - 1, p) end
    local scores = {}
    for _, p in ipairs(v.scores or {}) do scores[#scores + 1] = tostring(p) end
    local revealed = {}
    for _, c in ipairs(T.sorted(T.bytes(result.hands and result.hands[(v.your_seat or 0) + 1]))) do revealed[#revealed + 1] = string.format("%02x", c) end
    local deal = DealVerify.result(v)
    Log.Info("[Game] hand over: hand {0}, winner seat {1}, type {2}, points {3}, totals {4}, hand {5}, revealed {6}, payments: {7}, {8}",
      v.hand_number, winner, winner >= 0 and Texts.handType(result.hand_type) or "流局",
      table.concat(points, " "), table.concat(scores, " "), tableScreen:handText(), table.concat(revealed, ","),
      Texts.payments(result.payments), deal == "ok" and "deal verified" or ("deal NOT verified (" .. tostring(deal) .. ")"))
    if on() then
      -- With --shots the run also waits for a turn that shows hints and for another seat's meld, so the
      -- table's pictures have them.
      local shotsDone = not shots() or (Harness.taken.table and Harness.taken.melds)
      if Harness.handsOver >= Harness.autoplay and shotsDone then
        Log.Info("[Game] autoplay done: {0} hands", Harness.handsOver)
        Router.later(0.3, function()
          Net.close()
          GameLaunch.Finish(0)
        end)
      elseif v.phase == "PHASE_MATCH_OVER" then
        Harness.autoCreated = false
        Router.go("matchDone")
      else
        -- The next hand deals by itself; the table's picture is wanted from it again.
        Harness.wanted.table = not Harness.taken.table
        Harness.wanted.melds = not Harness.taken.melds
      end
    end
  end
  -- A match's end stays on screen until the run goes on: there it can be held for resizing.
  if v.phase == "PHASE_MATCH_OVER" and on() then Harness.hold("handend") end
end

Router.busy = Harness.shotPending
Router.enterHooks[#Router.enterHooks + 1] = Harness.entered

return Harness
