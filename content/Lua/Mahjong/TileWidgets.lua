-- Tile widgets shared by the table, the hand's end and the rules: face-up tiles (the body and its face picture), backs,
-- and pools of reused widgets.
local W = require "Mahjong/Widgets"
local T = require "Mahjong/Tiles"

local TW = {}

--- size: "big" (own hand), "mid" (melds, result), "small" (discards) or "tiny" (other seats' melds): the tile's
--- width and height; its face picture (96 x 132 in the atlas) fills most of it.
local SIZES = { big = { 62, 86 }, mid = { 44, 62 }, small = { 32, 44 }, tiny = { 26, 36 } }
TW.SIZES = SIZES
local FACE_ASPECT = 132 / 96

--- The atlas sprite of a tile's face picture (tools/art draws them): face_1m ... face_9p, face_J.
function TW.faceSprite(code)
  if code == T.JOKER then return "face_J" end
  return "face_" .. (code & 0xF) .. (({ [0] = "m", [1] = "s", [2] = "p" })[code >> 4] or "m")
end

function TW.make(parent, name, size, depth)
  local d = SIZES[size]
  local t = {}
  t.sprite, t.go = W.sprite(parent, name, "tile_face", 0, 0, d[1], d[2], depth, true)
  local fw = math.floor(d[1] * 0.88 + 0.5)
  t.face = W.sprite(t.go, "F", "face_1m", 0, d[2] * 0.02, fw, math.floor(fw * FACE_ASPECT + 0.5), depth + 1)
  t.face.Enabled = false
  t.code = -1
  return t
end

--- Shows the tile's face, or its back for code 0 (a tile this seat may not see).
function TW.set(t, code, highlight)
  if t.code ~= code then
    t.code = code
    if code == 0 then
      t.face.Enabled = false
    else
      t.face.SpriteName = TW.faceSprite(code)
      t.face.Enabled = true
    end
  end
  local sprite = code == 0 and W.theme.back or (highlight and "tile_face_hi" or "tile_face")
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
