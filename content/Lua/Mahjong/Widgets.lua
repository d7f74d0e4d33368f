-- Widget helpers: the game's windows are built from these under a window's panel.
local UI = Engine.UI
local Vector3 = Engine.Vector3
local Color = Engine.Color

local W = {}

W.atlas = nil   -- the game atlas, set once loaded
W.designWidth, W.designHeight = 1280, 720

local function hex(s)
  local r, g, b, a = s:match("^#?(%x%x)(%x%x)(%x%x)(%x?%x?)$")
  return Color(tonumber(r, 16) / 255, tonumber(g, 16) / 255, tonumber(b, 16) / 255, a ~= "" and tonumber(a, 16) / 255 or 1)
end
W.hex = hex

W.colors = {
  gold = hex("#F2D48A"), white = hex("#FFFFFF"), dim = hex("#B8C8C0"), red = hex("#E0463A"),
  green = hex("#1E7A4E"), blue = hex("#2A5FB0"), dark = hex("#202020"), ink = hex("#1A1A1A"),
  char = hex("#B3261E"), bamboo = hex("#1B7A3A"), dot = hex("#1F4E9A"), joker = hex("#D0201A"),
}

--- Table themes chosen in the settings: the sprite of the tile backs and of the felt.
W.BACKS = { "tile_back", "tile_back_blue" }
W.FELTS = { "felt", "felt_blue" }
W.theme = { back = "tile_back", felt = "felt" }
local themed = setmetatable({}, { __mode = "k" }) -- sprite -> "back" | "felt", restyled when the theme changes

--- A sprite that follows the theme ("back" or "felt").
function W.themed(sprite, kind)
  themed[sprite] = kind
  sprite.SpriteName = W.theme[kind]
  return sprite
end

--- Changes the theme; every themed sprite follows at once.
function W.setTheme(back, felt)
  W.theme.back, W.theme.felt = back or W.theme.back, felt or W.theme.felt
  for sprite, kind in pairs(themed) do
    if not sprite.IsDestroyed then sprite.SpriteName = W.theme[kind] end
  end
end

--- An empty child object at (x, y) under parent (a transform or scene object).
function W.node(parent, name, x, y)
  local go = Engine.SceneObject(name)
  local ptr = parent.Transform or parent
  go.Transform:SetParent(ptr, false)
  go.Transform.LocalPosition = Vector3(x or 0, y or 0, 0)
  go.Transform.LocalScale = Vector3(1, 1, 1)
  return go
end

function W.move(go, x, y)
  go.Transform.LocalPosition = Vector3(x, y, 0)
end

function W.label(parent, name, text, size, x, y, w, h, color, depth)
  local go = W.node(parent, name, x, y)
  local l = go:AddComponent(UI.UILabel)
  l.Width = w or 400
  l.Height = h or (size + 8)
  l.FontSize = size
  l.Depth = depth or 5
  l.Color = color or W.colors.white
  l.Text = text or ""
  return l, go
end

function W.sprite(parent, name, sprite, x, y, w, h, depth, sliced)
  local go = W.node(parent, name, x, y)
  local s = go:AddComponent(UI.UISprite)
  s.Atlas = W.atlas
  s.SpriteName = sprite
  if sliced then s.Type = UI.UISprite.SpriteType.Sliced end
  s.Width = w
  s.Height = h
  s.Depth = depth or 1
  return s, go
end

--- A press button: a sliced sprite that takes clicks, with a centred label; onClick(go) on release over it.
--- Returns the object, its label and its Button4Color (enable switch, relabelling).
function W.button(parent, name, text, x, y, w, h, onClick, sprite, depth)
  sprite = sprite or "button"
  local _, go = W.sprite(parent, name, sprite, x, y, w, h, depth or 10, true)
  go:AddComponent(UI.UICollider)
  local b = go:AddComponent(UI.UIButton)
  b.NormalSprite = sprite
  b.HoverSprite = sprite
  b.PressedSprite = "button_pressed"
  local label = W.label(go, "Label", text, math.floor(h * 0.45), 0, 0, w - 8, h - 8, W.colors.white, (depth or 10) + 1)
  local press = go:AddComponent(Button4Color)
  press:AddEvent(EType.Click, function(target)
    if W.onAnyClick then W.onAnyClick() end
    if onClick then onClick(target) end
  end)
  return go, label, press
end

function W.setText(go, text)
  local press = go:GetComponent(Button4Color)
  if press then press:SetButtonLable(text) return end
  local l = go:GetComponentInChildren(UI.UILabel)
  if l then l.Text = text end
end

--- Clickable area without a picture (tiles carry their own sprite).
function W.clickable(go, onClick, onPress)
  go:AddComponent(UI.UICollider)
  local listener = UI.UIEventListener.Get(go)
  listener.OnClickEvent = function(target) if onClick then onClick(target) end end
  if onPress then listener.OnPressEvent = function(target, down) onPress(target, down) end end
  return listener
end

--- Size of the visible area in design units (the root keeps the whole 1280 x 720 in view).
function W.area(root)
  if root == nil then return W.designWidth, W.designHeight end
  return root.ActiveWidth, root.ActiveHeight
end

--- A full-screen background: felt tiled by stretching, sized to the visible area.
function W.fill(parent, name, sprite, depth, color)
  local s, go = W.sprite(parent, name, sprite, 0, 0, W.designWidth, W.designHeight, depth or 0)
  if sprite == "felt" then W.themed(s, "felt") end
  if color then s.Color = color end
  return s, go
end

return W
