-- Ready-hand hints and the local bot, both on the framework's analyser.
local rapidjson = require "rapidjson"
local T = require "Mahjong/Tiles"

local H = {}
local logic

local function analyser()
  if logic == nil then logic = Orvex.GameHuLogic(34) end
  return logic
end

--- For a hand of 3k+2 tiles: { [discard] = { {card, remain}, ... } } of the discards that leave a wait, or nil.
function H.table(view, tiles)
  if #tiles % 3 ~= 2 then return nil end
  local unseen = T.unseen(view, tiles)
  local ok, text = analyser():IsTingCard(T.JOKER, tiles, unseen, {})
  if not ok or text == nil or text == "" then return nil end
  local data = rapidjson.decode(text)
  if data == nil then return nil end
  local out = {}
  for key, entry in pairs(data) do
    local waits = {}
    for _, hu in ipairs(entry.byHuCards or {}) do
      waits[#waits + 1] = { card = hu.card, remain = hu.remain }
    end
    table.sort(waits, function(a, b) return a.card < b.card end)
    out[tonumber(key)] = waits
  end
  return out
end

--- The waits of a waiting hand of 3k+1 tiles: { {card, remain}, ... }, or nil when it does not wait. The
--- analyser works on 3k+2 tiles, so a copy of one of the hand's natural tiles goes in and is the discard looked up.
function H.waits(view, tiles)
  if #tiles % 3 ~= 1 then return nil end
  local count = {}
  for _, c in ipairs(tiles) do count[c] = (count[c] or 0) + 1 end
  local extra
  for _, c in ipairs(tiles) do
    if c ~= T.JOKER and count[c] < 4 then extra = c break end
  end
  if extra == nil then return nil end
  local unseen = T.unseen(view, tiles)
  local probe = {}
  for i = 1, #tiles do probe[i] = tiles[i] end
  probe[#probe + 1] = extra
  local ok, text = analyser():IsTingCard(T.JOKER, probe, unseen, {})
  if not ok or text == nil or text == "" then return nil end
  local data = rapidjson.decode(text)
  local entry = data and data[tostring(extra)]
  if entry == nil then return nil end
  local waits = {}
  for _, hu in ipairs(entry.byHuCards or {}) do waits[#waits + 1] = { card = hu.card, remain = hu.remain } end
  table.sort(waits, function(a, b) return a.card < b.card end)
  return #waits > 0 and waits or nil
end

--- Only the discards the view allows (a joker is never one while other tiles are held).
function H.discardable(hints, legal)
  if hints == nil then return nil end
  local allowed = {}
  for _, a in ipairs(legal or {}) do
    if a.kind == "ACTION_KIND_DISCARD" then allowed[a.tile] = true end
  end
  local out, any = {}, false
  for tile, waits in pairs(hints) do
    if allowed[tile] then out[tile] = waits; any = true end
  end
  return any and out or nil
end

local function find(legal, kind, tile)
  for _, a in ipairs(legal) do
    if a.kind == kind and (tile == nil or a.tile == tile) then return a end
  end
  return nil
end

local function live(waits)
  local n = 0
  for _, w in ipairs(waits) do n = n + w.remain end
  return n
end

--- The bot's choice among view.legal: win, keep a ready hand, otherwise the discard that leaves the most live
--- winning tiles or the most isolated tile; claims only when the hand is not ready.
function H.choose(view, hints, ready)
  local legal = view.legal or {}
  local win = find(legal, "ACTION_KIND_WIN")
  if win then return win end
  local pass = find(legal, "ACTION_KIND_PASS")
  if pass then
    if not ready then
      local claim = find(legal, "ACTION_KIND_KONG") or find(legal, "ACTION_KIND_PONG")
      if claim then return claim end
    end
    return pass
  end
  if not ready then
    local kong = find(legal, "ACTION_KIND_CONCEALED_KONG") or find(legal, "ACTION_KIND_ADDED_KONG")
    if kong then return kong end
  end
  local best, bestLive = nil, -1
  if hints then
    for tile, waits in pairs(hints) do
      local a = find(legal, "ACTION_KIND_DISCARD", tile)
      local n = live(waits)
      if a and (n > bestLive or (n == bestLive and tile < best.tile)) then best, bestLive = a, n end
    end
  end
  if best then return best end
  -- No discard leaves a wait: the tile with the fewest neighbours in hand.
  local hand = T.bytes(view.your_hand)
  if (view.your_drawn or 0) ~= 0 then hand[#hand + 1] = view.your_drawn end
  local count = {}
  for _, c in ipairs(hand) do count[c] = (count[c] or 0) + 1 end
  local function score(c)
    if c == T.JOKER then return 1000 end
    local s = (count[c] - 1) * 4
    for d = 1, 2 do
      s = s + (count[c - d] or 0) * (3 - d) + (count[c + d] or 0) * (3 - d)
    end
    return s
  end
  local pick, low = nil, math.huge
  for _, a in ipairs(legal) do
    if a.kind == "ACTION_KIND_DISCARD" then
      local s = score(a.tile)
      if s < low or (s == low and a.tile > pick.tile) then pick, low = a, s end
    end
  end
  return pick or legal[1]
end

return H
