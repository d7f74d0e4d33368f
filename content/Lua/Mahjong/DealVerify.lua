-- The client's own check of every hand's deal (docs/game.md, "Fair deals"): before the deal it answers the
-- server's DealRequest with a random contribution; during the hand it notes what its seat sees (its dealt
-- tiles, every draw); at the hand's end it checks the reveal with Orvex.DealCheck. The result is "ok",
-- "incomplete: …" (the seat did not see the whole hand) or "mismatch: …" (logged as an error).
local Log = Orvex.Log
local Net = require "Mahjong/Net"

local DealVerify = {}

local KONGS = { ACTION_KIND_KONG = true, ACTION_KIND_CONCEALED_KONG = true, ACTION_KIND_ADDED_KONG = true }
local MELD_KINDS = { MELD_KIND_PONG = 1, MELD_KIND_KONG = 2, MELD_KIND_CONCEALED_KONG = 3, MELD_KIND_ADDED_KONG = 4 }
local DEALT_WALL = 112 - 53 -- the wall right after the deal and the dealer's first draw

local state = { check = nil, seat = nil, room = nil, hand = nil, wall = nil, version = 0, results = {} }

--- A new table (or a resumed seat): checks start afresh for this seat.
function DealVerify.reset(seat, room)
  state.check = Orvex.DealCheck(seat or 0)
  state.seat, state.room, state.hand, state.wall, state.version = seat or 0, room, nil, nil, 0
end

--- DealRequest: note the key commitment and send our contribution.
function DealVerify.request(r)
  if state.check == nil then DealVerify.reset(0) end
  local hand = r.hand_number or 0
  state.check:KeyCommitment(hand, r.key_commitment or "")
  local mine = Orvex.DealCheck.NewContribution()
  state.check:Contributed(hand, mine)
  Net.send("DealContribution", { hand_number = hand, contribution = mine })
end

local function encodeMelds(melds)
  local out = {}
  for _, m in ipairs(melds or {}) do
    out[#out + 1] = string.char(MELD_KINDS[m.kind] or 0, (m.tile or 0) & 0xFF, (m.from_seat or 0) & 0xFF)
  end
  return table.concat(out)
end

--- Every view, newest first: follows the hand's draws; at its end checks the reveal. The result (or nil).
---@param v TableView
function DealVerify.view(v)
  if state.check == nil or (v.version or 0) <= state.version then return DealVerify.result(v) end
  state.version = v.version or 0
  local key = tostring(v.room_id) .. "/" .. tostring(v.hand_number)
  if state.results[key] then return state.results[key] end
  local over = v.phase == "PHASE_HAND_OVER" or v.phase == "PHASE_MATCH_OVER"
  if v.hand_number ~= state.hand then
    state.hand = v.hand_number
    state.check:Dealt(v.hand_number or 0, v.dealer or 0, v.deal_commitment or "", v.your_hand or "")
    state.wall = DEALT_WALL + 1
    if over or (v.wall_count or 0) < DEALT_WALL then state.check:Incomplete("joined during the hand") end
  end
  local wall = v.wall_count or 0
  if wall == state.wall - 1 then
    local last = v.last and v.last.action
    local replacement = last ~= nil and KONGS[last.kind] == true
    local mine = v.current_seat == state.seat
    state.check:Drew(v.current_seat or 0, replacement, mine and (v.your_drawn or 0) or 0)
  elseif wall ~= state.wall then
    state.check:Incomplete("views were missed")
  end
  state.wall = wall
  local res = v.hand_result
  if not over or res == nil then return nil end
  for i, s in ipairs(v.seats or {}) do
    state.check:SeatEnd(i - 1, res.hands and res.hands[i] or "", s.discards or "", encodeMelds(s.melds))
  end
  local reveal = res.reveal or {}
  local winner = (res.winners and res.winners[1]) or -1
  local text = state.check:Verify(reveal.hand_number or 0, reveal.key or "", reveal.contributions or "", winner, res.from_seat or -1, res.winning_tile or 0)
  state.results[key] = text
  if text == "ok" then
    Log.Info("[Game] deal verified: hand {0}", v.hand_number)
  elseif text:sub(1, 8) == "mismatch" then
    Log.Error("[Game] deal check FAILED for hand {0}: {1}", v.hand_number, text)
  else
    Log.Warning("[Game] deal not verified for hand {0}: {1}", v.hand_number, text)
  end
  return text
end

--- The check's result for the view's hand, once it has ended (nil before).
function DealVerify.result(v)
  return state.results[tostring(v.room_id) .. "/" .. tostring(v.hand_number)]
end

return DealVerify
