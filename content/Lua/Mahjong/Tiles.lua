-- Tile codes: suit in the high nibble (0 characters, 1 bamboos, 2 dots), value in the low; 0x35 the joker.
local T = {}

T.JOKER = 0x35
local VALUES = { "一", "二", "三", "四", "五", "六", "七", "八", "九" }
local SUITS = { [0] = "万", [1] = "条", [2] = "筒" }

--- Face texts: the value and the suit ("五", "万"), or "红", "中" for the joker.
function T.face(c)
  if c == T.JOKER then return "红", "中" end
  return VALUES[c & 0xF] or "?", SUITS[c >> 4] or "?"
end

--- The tile's name as its face shows it ("五万", "红中").
function T.name(c)
  if c == T.JOKER then return "红中" end
  return (VALUES[c & 0xF] or "?") .. (SUITS[c >> 4] or "?")
end

function T.suit(c) return c == T.JOKER and 3 or (c >> 4) end

--- Sorted copy of a list of codes, jokers first (as the table shows them).
function T.sorted(list)
  local out = {}
  for i = 1, #list do out[i] = list[i] end
  table.sort(out, function(a, b)
    local ja, jb = a == T.JOKER, b == T.JOKER
    if ja ~= jb then return ja end
    return a < b
  end)
  return out
end

--- Codes of a bytes field.
function T.bytes(s)
  local out = {}
  if s == nil then return out end
  for i = 1, #s do out[i] = s:byte(i) end
  return out
end

--- Every tile of the game once per copy: 3 suits x 9 values x 4, and 4 jokers.
function T.fullSet()
  local out = {}
  for s = 0, 2 do
    for v = 1, 9 do
      for _ = 1, 4 do out[#out + 1] = (s << 4) | v end
    end
  end
  for _ = 1, 4 do out[#out + 1] = T.JOKER end
  return out
end

--- The tiles this seat cannot see: the full set less its hand, every discard and every visible meld.
function T.unseen(view, hand)
  local count = {}
  for _, c in ipairs(T.fullSet()) do count[c] = (count[c] or 0) + 1 end
  local function take(c, n) if count[c] then count[c] = math.max(0, count[c] - (n or 1)) end end
  for _, c in ipairs(hand) do take(c) end
  for _, seat in ipairs(view.seats or {}) do
    for _, c in ipairs(T.bytes(seat.discards)) do take(c) end
    for _, m in ipairs(seat.melds or {}) do
      if m.tile and m.tile ~= 0 then take(m.tile, m.kind == "MELD_KIND_PONG" and 3 or 4) end
    end
  end
  local out = {}
  for c, n in pairs(count) do
    for _ = 1, n do out[#out + 1] = c end
  end
  table.sort(out)
  return out
end

return T
