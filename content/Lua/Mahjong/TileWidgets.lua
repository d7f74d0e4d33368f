-- Tile widgets shared by the table and the hand's end: face-up tiles (sprite, value and suit labels), backs,
-- and pools of reused widgets.
local W = require "Mahjong/Widgets"
local T = require "Mahjong/Tiles"
local C = W.colors

local TW = {}

local SUIT_COLORS = { [0] = C.char, [1] = C.bamboo, [2] = C.dot, [3] = C.joker }

--- size: "big" (own hand), "mid" (melds, result), "small" (discards) or "tiny" (other seats' melds).
local SIZES = { big = { 62, 86, 30, 22 }, mid = { 44, 62, 22, 16 }, small = { 32, 44, 17, 12 }, tiny = { 26, 36, 14, 10 } }

function TW.make(parent, name, size, depth)
  local d = SIZES[size]
  local t = {}
  t.sprite, t.go = W.sprite(parent, name, "tile_face", 0, 0, d[1], d[2], depth, true)
  t.value = W.label(t.go, "V", "", d[3], 0, d[2] * 0.14, d[1], d[3] + 4, C.ink, depth + 1)
  t.suit = W.label(t.go, "S", "", d[4], 0, -d[2] * 0.24, d[1], d[4] + 4, C.ink, depth + 1)
  t.code = -1
  return t
end

--- Shows the tile's face, or its back for code 0 (a tile this seat may not see).
function TW.set(t, code, highlight)
  if t.code ~= code then
    t.code = code
    if code == 0 then
      t.value.Text, t.suit.Text = "", ""
    else
      local v, s = T.face(code)
      t.value.Text = v
      t.suit.Text = s
      local col = SUIT_COLORS[T.suit(code)] or C.ink
      t.value.Color = col
      t.suit.Color = col
    end
  end
  local sprite = code == 0 and "tile_back" or (highlight and "tile_face_hi" or "tile_face")
  if t.sprite.SpriteName ~= sprite then t.sprite.SpriteName = sprite end
end

--- Reused objects: get(i) makes the i-th on first use; finish(n) hides those after n.
function TW.pool(make)
  local p = { items = {}, used = 0 }
  function p:get(i)
    local item = self.items[i]
    if item == nil then
      item = make(i)
      self.items[i] = item
    end
    if not item.go.ActiveSelf then item.go:SetActive(true) end
    return item
  end
  function p:finish(n)
    for i = n + 1, #self.items do
      local item = self.items[i]
      if item.go.ActiveSelf then item.go:SetActive(false) end
    end
  end
  return p
end

return TW
