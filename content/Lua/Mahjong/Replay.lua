-- A finished match played back from its record (the history service's "MatchRecord"): each hand from its deal,
-- step by step, as views the table screen shows, every seat's tiles face up (the match is over).
local Replay = {}
Replay.__index = Replay

local MELD_FROM_HAND = { MELD_KIND_PONG = 2, MELD_KIND_KONG = 3, MELD_KIND_CONCEALED_KONG = 4, MELD_KIND_ADDED_KONG = 1 }

local function bytesOf(list)
  local out = {}
  for i, c in ipairs(list) do out[i] = string.char(c) end
  return table.concat(out)
end

local function codes(s)
  local out = {}
  for i = 1, #(s or "") do out[i] = s:byte(i) end
  return out
end

local function removeTiles(list, tile, n)
  for _ = 1, n do
    for i = #list, 1, -1 do
      if list[i] == tile then table.remove(list, i) break end
    end
  end
end

--- A replay of the record; seat: whose seat sits at the bottom (the asking player's).
function Replay.new(record)
  local r = setmetatable({ record = record, hands = record.hands or {}, version = 0 }, Replay)
  local summary = record.summary or {}
  r.seat = summary.your_seat or 0
  r.players = summary.players or {}
  r.bots = summary.bots or {}
  r.matchId = summary.match_id or ""
  r:startHand(1)
  return r
end

function Replay:handCount() return #self.hands end

--- Back to the deal of hand i (1-based).
function Replay:startHand(i)
  self.handIndex = math.max(1, math.min(i, #self.hands))
  self.step = 0
  local h = self.hands[self.handIndex] or {}
  self.tiles, self.discards, self.melds, self.drawn = {}, {}, {}, {}
  for seat = 0, 3 do
    self.tiles[seat] = codes(h.deals and h.deals[seat + 1])
    self.discards[seat], self.melds[seat], self.drawn[seat] = {}, {}, 0
  end
  self.current = h.dealer or 0
  self.wall = nil
  self.last = nil
  self.over = false
end

function Replay:stepCount()
  local h = self.hands[self.handIndex]
  return h and #(h.steps or {}) or 0
end

function Replay:atHandEnd() return self.over end

function Replay:atMatchEnd() return self.over and self.handIndex >= #self.hands end

local function merge(self, seat)
  if self.drawn[seat] ~= 0 then
    table.insert(self.tiles[seat], self.drawn[seat])
    self.drawn[seat] = 0
  end
end

--- Plays the next step; false at the hand's end.
function Replay:next()
  local h = self.hands[self.handIndex]
  if h == nil or self.over then return false end
  local steps = h.steps or {}
  if self.step >= #steps then
    self.over = true
    return true
  end
  self.step = self.step + 1
  local s = steps[self.step]
  local seat, tile = s.seat or 0, s.tile or 0
  if s.wall_count then self.wall = s.wall_count end
  self.current = seat
  if s.kind == "STEP_KIND_DRAW" or s.kind == "STEP_KIND_REPLACEMENT_DRAW" then
    merge(self, seat)
    self.drawn[seat] = tile
    self.last = nil
  elseif s.kind == "STEP_KIND_DISCARD" then
    merge(self, seat)
    removeTiles(self.tiles[seat], tile, 1)
    table.insert(self.discards[seat], tile)
    self.last = { seat = seat, action = { kind = "ACTION_KIND_DISCARD", tile = tile } }
  elseif s.kind == "STEP_KIND_MELD" then
    merge(self, seat)
    local kind = s.meld or "MELD_KIND_PONG"
    removeTiles(self.tiles[seat], tile, MELD_FROM_HAND[kind] or 2)
    local from = s.from_seat or seat
    if kind == "MELD_KIND_PONG" or kind == "MELD_KIND_KONG" then
      -- The claimed discard leaves its discarder's row.
      local row = self.discards[from]
      if row and row[#row] == tile then table.remove(row) end
    end
    if kind == "MELD_KIND_ADDED_KONG" then
      for _, m in ipairs(self.melds[seat]) do
        if m.kind == "MELD_KIND_PONG" and m.tile == tile then m.kind = kind end
      end
    else
      table.insert(self.melds[seat], { kind = kind, tile = tile, from_seat = from })
    end
    local action = ({ MELD_KIND_PONG = "ACTION_KIND_PONG", MELD_KIND_KONG = "ACTION_KIND_KONG",
      MELD_KIND_CONCEALED_KONG = "ACTION_KIND_CONCEALED_KONG", MELD_KIND_ADDED_KONG = "ACTION_KIND_ADDED_KONG" })[kind]
    self.last = { seat = seat, action = { kind = action, tile = tile } }
  elseif s.kind == "STEP_KIND_WIN" then
    self.last = { seat = seat, action = { kind = "ACTION_KIND_WIN", tile = tile } }
    self.over = true
  end
  return true
end

--- The view of the current step, as the table screen reads a "TableView", with `open_hands` (every seat's
--- concealed tiles) added; at the hand's end with its recorded result.
function Replay:view()
  local h = self.hands[self.handIndex] or {}
  self.version = self.version + 1
  local seats, openHands = {}, {}
  local dealt = 0
  for seat = 0, 3 do
    dealt = dealt + #self.tiles[seat] + (self.drawn[seat] ~= 0 and 1 or 0)
    local melds = {}
    for _, m in ipairs(self.melds[seat]) do melds[#melds + 1] = { kind = m.kind, tile = m.tile, from_seat = m.from_seat } end
    local open = {}
    for i, c in ipairs(self.tiles[seat]) do open[i] = c end
    table.sort(open)
    if self.drawn[seat] ~= 0 then open[#open + 1] = self.drawn[seat] end
    openHands[seat + 1] = bytesOf(open)
    local before = self.handIndex > 1 and self.hands[self.handIndex - 1].scores_after or {}
    seats[seat + 1] = {
      seat = seat, player = self.players[seat + 1] or ("bot " .. (seat + 1)), bot = self.bots[seat + 1] == true,
      hand_count = #self.tiles[seat] + (self.drawn[seat] ~= 0 and 1 or 0), melds = melds,
      discards = bytesOf(self.discards[seat]), score = before[seat + 1] or 0, connected = true,
    }
  end
  local mine = {}
  for i, c in ipairs(self.tiles[self.seat]) do mine[i] = c end
  table.sort(mine)
  local v = {
    room_id = "replay:" .. self.matchId, your_seat = self.seat, version = self.version,
    hand_number = h.hand_number or self.handIndex, hands = #self.hands, dealer = h.dealer or 0,
    current_seat = self.current, phase = "PHASE_WAITING_FOR_ACTION",
    wall_count = self.wall or math.max(0, 112 - dealt),
    your_hand = bytesOf(mine), your_drawn = self.drawn[self.seat], seats = seats, legal = {}, deadline_ms = 0,
    last = self.last, open_hands = openHands, replay = true,
  }
  if self.over then
    v.phase = self.handIndex >= #self.hands and "PHASE_MATCH_OVER" or "PHASE_HAND_OVER"
    v.hand_result = h.result or {}
    v.scores = h.scores_after or {}
    for seat = 1, 4 do seats[seat].score = v.scores[seat] or seats[seat].score end
  else
    v.scores = {}
    for seat = 1, 4 do v.scores[seat] = seats[seat].score end
  end
  return v
end

return Replay
