-- The table: the own hand at the bottom, the three other seats, discards, melds, wall, turn and timer,
-- claim buttons, ready-hand hints, reconnecting state, hand end and match end.
local Log = Orvex.Log
local GameLaunch = Orvex.GameLaunch
local W = require "Mahjong/Widgets"
local T = require "Mahjong/Tiles"
local H = require "Mahjong/Hints"
local Net = require "Mahjong/Net"
local C = W.colors

local Table = { app = nil }
local now = function() return Engine.Time.RealtimeSinceStartup end
local autoplay = GameLaunch.Autoplay

local SUIT_COLORS = { [0] = C.char, [1] = C.bamboo, [2] = C.dot, [3] = C.joker }
local KIND_TEXT = {
  ACTION_KIND_WIN = "胡", ACTION_KIND_PONG = "碰", ACTION_KIND_KONG = "杠", ACTION_KIND_PASS = "过",
  ACTION_KIND_CONCEALED_KONG = "暗杠", ACTION_KIND_ADDED_KONG = "加杠",
}
local VOICE = { ACTION_KIND_WIN = "hu", ACTION_KIND_PONG = "peng", ACTION_KIND_KONG = "gang", ACTION_KIND_CONCEALED_KONG = "gang", ACTION_KIND_ADDED_KONG = "gang" }

---------------------------------------------------------------- tiles

--- A face-up tile: sprite, value and suit labels. size: "big" (own hand), "mid" (melds, result), "small"
--- (discards) or "tiny" (other seats' melds).
local SIZES = { big = { 62, 86, 30, 22 }, mid = { 44, 62, 22, 16 }, small = { 32, 44, 17, 12 }, tiny = { 26, 36, 14, 10 } }

local function makeTile(parent, name, size, depth)
  local d = SIZES[size]
  local t = {}
  t.sprite, t.go = W.sprite(parent, name, "tile_face", 0, 0, d[1], d[2], depth, true)
  t.value = W.label(t.go, "V", "", d[3], 0, d[2] * 0.14, d[1], d[3] + 4, C.ink, depth + 1)
  t.suit = W.label(t.go, "S", "", d[4], 0, -d[2] * 0.24, d[1], d[4] + 4, C.ink, depth + 1)
  t.code = -1
  return t
end

--- Shows the tile's face, or its back for code 0 (a tile this seat may not see).
local function setTile(t, code, highlight)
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
local function pool(make)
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

---------------------------------------------------------------- build

function Table:build(go)
  Orvex.AssetFileLoader.Load("shaders/flowlightwidget", function(ok, shader)
    if ok and shader then self.flowShader = shader else Log.Warning("[Game] no flow-light shader: the winning hand shows without its band") end
  end)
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
    s.name = W.label(s.node, "Name", "", 22, 0, 0, 260, 28, C.white, 6)
    s.dealer = W.label(s.node, "Dealer", "庄", 22, -150, 0, 40, 28, C.red, 7)
    s.marker = W.sprite(s.node, "TurnDot", "dot", 115, 0, 18, 18, 7)
    s.discardNode = W.node(go, "Discards" .. rel, 0, 0)
    s.discards = pool(function(i) return makeTile(s.discardNode, "D" .. i, "small", 3) end)
    if rel ~= 0 then
      -- Melds: a row of small tiles; a kong's fourth tile lies on the middle one of its three.
      s.meldNode = W.node(go, "Melds" .. rel, 0, 0)
      s.meldLow = pool(function(i) return makeTile(s.meldNode, "L" .. i, "tiny", 3) end)
      s.meldTop = pool(function(i) return makeTile(s.meldNode, "U" .. i, "tiny", 6) end)
      s.backNode = W.node(go, "Backs" .. rel, 0, 0)
      s.backs = pool(function(i)
        local b = {}
        b.sprite, b.go = W.sprite(s.backNode, "B" .. i, "tile_back", 0, 0, rel == 2 and 30 or 26, rel == 2 and 42 or 36, 2, true)
        return b
      end)
    end
    self.seats[rel] = s
  end

  -- Own hand and melds on one row.
  self.handNode = W.node(go, "Hand", 0, 0)
  self.hand = pool(function(i)
    local t = makeTile(self.handNode, "T" .. i, "big", 10)
    t.listener = W.clickable(t.go, function() self:tileClicked(t) end)
    t.dragY = 0
    t.listener.OnDragEvent = function(_, delta) t.dragY = t.dragY + delta.y end
    t.listener.OnDragStartEvent = function() t.dragY = 0 end
    t.listener.OnDragEndEvent = function()
      if t.dragY > 50 then self:discard(t.code) end
      t.dragY = 0
      self:placeHand()
    end
    t.mark = W.sprite(t.go, "Hint", "dot", 0, 50, 14, 14, 12)
    return t
  end)
  self.melds = pool(function(i) return makeTile(self.handNode, "M" .. i, "mid", 10) end)

  -- Claims and declarations.
  self.buttonsNode = W.node(go, "Claims", 0, 0)
  self.buttons = {}
  for i = 1, 4 do
    local b = {}
    b.go, b.label = W.button(self.buttonsNode, "Claim" .. i, "", (i - 1) * 118, 0, 108, 64, function() self:claim(b.action) end)
    b.go:SetActive(false)
    self.buttons[i] = b
  end

  -- Hints.
  self.hintNode = W.node(go, "Hints", 0, 0)
  self.hintBg = W.sprite(self.hintNode, "Bg", "panel", 0, 0, 640, 44, 8, true)
  self.hintText = W.label(self.hintNode, "Text", "", 20, 0, 0, 620, 30, C.gold, 9)
  self.hintNode:SetActive(false)
  self.ready = W.label(go, "Ready", "听牌", 26, 0, 0, 430, 32, C.gold, 9)
  self.ready.PivotPoint = Engine.UI.UIWidget.Pivot.Left
  self.readyGo = self.ready.SceneObject
  self.readyGo:SetActive(false)

  self.flashText = W.label(go, "Flash", "", 24, 0, 120, 700, 30, C.red, 20)
  self.reconnect = W.label(go, "Reconnect", "连接中断，正在重新连接…", 30, 0, 150, 700, 40, C.gold, 25)
  self.reconnect.SceneObject:SetActive(false)
  W.button(go, "Settings", "设置", 0, 0, 110, 50, function() Table.app.openSettings() end, "button_blue")
  self.settingsButton = go.Transform:Find("Settings").SceneObject

  self:buildResult(go)
end

-- The band of light over the winning hand as the flow-light shader reads it: speed / 10 sweeps a second (across
-- the sprite and its margins), width and slant.
local FLOW = { speed = 4, lightWidth = 0.006, skew = 0.2, power = 0.9 }
local BOLT_SEGMENTS = 5
local RESULT_SHOW = 0.25

function Table:buildResult(go)
  local r = {}
  r.go = W.node(go, "Result", 0, 0)
  W.sprite(r.go, "Shade", "white", 0, 0, 4000, 4000, 30).Color = Engine.Color(0, 0, 0, 0.5)
  r.panel = W.sprite(r.go, "Panel", "panel", 0, 0, 860, 560, 31, true)
  r.title = W.label(r.go, "Title", "", 40, 0, 230, 800, 50, C.gold, 35)
  r.sub = W.label(r.go, "Sub", "", 26, 0, 180, 800, 34, C.white, 35)
  r.tilesNode = W.node(r.go, "Tiles", 0, 110)
  -- Winning tiles keep the plain face (the band is placed by the sprite's place in the atlas); the winning
  -- tile stands out by sitting higher.
  r.tiles = pool(function(i)
    local t = makeTile(r.tilesNode, "R" .. i, "mid", 36)
    if self.flowShader then
      t.go:SetActive(false)
      local f = t.go:AddComponent(SetFlowTexMaterialWidget)
      f.shader = self.flowShader
      f.speed, f.lightWidth, f.skewRadio, f.power = FLOW.speed, FLOW.lightWidth, FLOW.skew, FLOW.power
      f.color = Engine.Color(1, 0.95, 0.75, 1)
      t.flow = f
      t.go:SetActive(true)
    end
    return t
  end)
  -- Lightning under the winning hand: a chain of bolts between points spread along the row.
  r.boltNode = W.node(r.tilesNode, "Bolt", 0, 0)
  r.boltEnds = {}
  for i = 0, BOLT_SEGMENTS do r.boltEnds[i] = W.node(r.boltNode, "End" .. i, 0, 0) end
  r.boltMat = Engine.Material(Engine.Shader.Find("Particles/Additive"), "WinBolt")
  r.bolts = {}
  for i = 1, BOLT_SEGMENTS do
    local b = W.node(r.boltNode, "Segment" .. i, 0, 0)
    local line = b:AddComponent(Engine.LineRenderer)
    line.StartWidth, line.EndWidth = 6, 4
    line.StartColor = Engine.Color(0.45, 0.8, 1, 1)
    line.EndColor = Engine.Color(0.55, 0.9, 1, 1)
    line.SharedMaterial = r.boltMat
    local bone = b:AddComponent(LineBone)
    bone.start = r.boltEnds[i - 1].Transform
    bone.target = r.boltEnds[i].Transform
    bone.displacement = 26
    bone.detail = 0.5
    r.bolts[i] = bone
  end
  r.boltNode:SetActive(false)
  r.rows = {}
  r.rowTweens = {}
  for i = 1, 4 do
    r.rows[i] = W.label(r.go, "Row" .. i, "", 26, -70, 30 - (i - 1) * 44, 560, 34, C.white, 35)
  end
  Orvex.TextureLoader.Load("textures/scoredigits", function(ok, tex)
    if ok and tex then self:buildFigures(tex) else Log.Warning("[Game] no score digits: the hand's points show as text") end
  end)
  r.next, r.nextLabel = W.button(r.go, "Next", "下一局", -140, -220, 240, 64, function() self:closeResult() end, nil, 36)
  r.back = W.button(r.go, "Back", "返回大厅", 140, -220, 240, 64, function() self:backToLobby() end, "button_blue", 36)
  r.go:SetActive(false)
  self.result = r
end

-- The hand's points per seat in bitmap digits, on a canvas over the result (canvas units = the window's design
-- units). Each figure reuses its images; the winner's pulses in a colour tween.
local DIGITS, GLYPH_W, GLYPH_H, FIGURE_X = "0123456789+-", 28, 40, 130

function Table:buildFigures(tex)
  local r = self.result
  local sprites = {}
  for k = 1, #DIGITS do sprites[k] = Engine.UI.Sprite("digit" .. k, tex, Engine.Rect((k - 1) * GLYPH_W, 0, GLYPH_W, GLYPH_H)) end
  local root = Engine.SceneObject("ResultFigures")
  Engine.SceneObject.DontDestroyOnLoad(root)
  r.canvas = root:AddComponent(Engine.UI.Canvas)
  r.canvas.SortingOrder = 10
  r.figures = {}
  for i = 1, 4 do
    local go = Engine.SceneObject("Points" .. i)
    go.Transform:SetParent(root.Transform, false)
    local rt = go:AddComponent(Engine.UI.RectTransform)
    rt.SizeDelta = Engine.Vector2(5 * GLYPH_W, GLYPH_H)
    rt.AnchoredPosition = Engine.Vector2(FIGURE_X, 30 - (i - 1) * 44)
    local layout = go:AddComponent(Engine.UI.HorizontalLayoutGroup)
    layout.ChildAlignment = 4 -- middle centre
    layout.ChildForceExpandWidth = false
    -- The first image sets the size of the copies the component makes.
    local first = Engine.SceneObject("1")
    first.Transform:SetParent(go.Transform, false)
    local img = first:AddComponent(Engine.UI.Image)
    img.RectTransform.SizeDelta = Engine.Vector2(GLYPH_W, GLYPH_H)
    local text = go:AddComponent(ImageText)
    text.sprites = sprites
    text.pattern = DIGITS
    text.useCacheImage = true
    text.images = { img }
    local tween = go:AddComponent(CanvasTweenColor)
    tween.from = Engine.Color(1, 1, 1, 1)
    tween.to = Engine.Color(1, 0.55, 0.3, 1)
    tween.Duration = 0.6
    tween.TweenStyle = Engine.UI.UITweener.Style.PingPong
    tween.Enabled = false
    r.figures[i] = { go = go, text = text, tween = tween }
  end
  root:SetActive(false)
  r.figuresRoot = root
end

-- Shown once the panel has scaled in, and never over the settings window.
function Table:tickFigures()
  local r = self.result
  if not r or not r.figuresRoot then return end
  local want = r.go.ActiveSelf and r.shownAt ~= nil and Engine.Time.TimeSinceStartup >= r.shownAt + RESULT_SHOW
    and not Orvex.WidgetUI.WidgetUIModule.Instance:IsOpen("Settings")
  if want then r.canvas.ScaleFactor = Table.app.root.PixelScale end
  if r.figuresRoot.ActiveSelf ~= want then r.figuresRoot:SetActive(want) end
end

function Table:setFigures(points, winner)
  local r = self.result
  if not r.figures then return false end
  for i = 1, 4 do
    local f = r.figures[i]
    f.text:SetValue(string.format("%+d", points[i] or 0))
    local glow = winner == i - 1
    if glow and not f.tween.Enabled then
      f.tween:ResetToBeginning()
      f.tween.Enabled = true
    elseif not glow and f.tween.Enabled then
      f.tween.Enabled = false
      f.tween.value = Engine.Color(1, 1, 1, 1)
    end
  end
  return true
end

-- The band's phase is the window's time: frac(t * speed / 10) of its sweep. The time at or after `from` when the
-- band crosses the middle of the tiles.
local function flowCentredAt(from)
  local k = FLOW.speed * 0.1
  local hw = FLOW.lightWidth * 50
  local span = 1 + 2 * hw + FLOW.skew
  local f0 = (0.5 + 0.5 * FLOW.skew + hw + FLOW.skew) / span
  return (math.ceil(from * k - f0) + f0) / k
end

-- The bolts draw just in front of the panel's background (their queue follows its draw call).
function Table:keepBoltInFront()
  local r = self.result
  local dc = r.panel.DrawCall
  if dc and r.boltMat.RenderQueue ~= dc.RenderQueue + 1 then r.boltMat.RenderQueue = dc.RenderQueue + 1 end
end

function Table:shotPending() return self.endShotAt ~= nil end

---------------------------------------------------------------- layout

local function rel(self, seat) return (seat - (self.v and self.v.your_seat or 0)) % 4 end

function Table:layout(w, h)
  self.w, self.h = w, h
  self.bg.Width, self.bg.Height = w, h
  local hw, hh = w / 2, h / 2
  local s = self.seats
  W.move(s[0].node, 0, -hh + 150)
  -- Own discards: two rows of eight between the centre box and the claim / hint row, clear of both at 720 high.
  W.move(s[0].discardNode, -136, -54)
  W.move(s[1].node, hw - 150, 200)
  W.move(s[1].backNode, hw - 40, 170)
  W.move(s[1].discardNode, 270, 110)
  W.move(s[2].node, 0, hh - 30)
  W.move(s[2].backNode, -200, hh - 80)
  W.move(s[2].discardNode, -136, 140)
  W.move(s[3].node, -hw + 150, 200)
  W.move(s[3].backNode, -hw + 40, 170)
  W.move(s[3].discardNode, -508, 110)
  W.move(self.buttonsNode, hw - 480, -hh + 205)
  W.move(self.hintNode, -hw + 410, -hh + 205)
  W.move(self.readyGo, -hw + 24, -hh + 150)
  -- Melds of the other seats: (x of the row's outer end, y, direction the row grows in). The side seats' rows
  -- lie between their names and their discards, the top seat's left of its hidden tiles.
  s[1].meldAt = { hw - 75, 160, -1 }
  s[3].meldAt = { -hw + 75, 160, 1 }
  s[2].meldAt = { -240, hh - 80, -1 }
  for r = 1, 3 do W.move(s[r].meldNode, s[r].meldAt[1], s[r].meldAt[2]) end
  W.move(self.settingsButton, hw - 70, hh - 35)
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
  Table.app.snapshotTable = not Table.app.tableShot
  Table.app.snapshotMelds = autoplay > 0 and GameLaunch.ShotDirectory ~= "" and not Table.app.meldsShot
  if self.v then self:refresh() end
end

function Table:refresh()
  local v = self.v
  self:render()
  if v.phase == "PHASE_HAND_OVER" or v.phase == "PHASE_MATCH_OVER" then
    self:showResult(v)
  elseif self.result.go.ActiveSelf then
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

function Table:accepted(a)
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
  if canDiscard then self.hints = H.table(v, tiles) end
  self.canDiscard = canDiscard
  if v.last and v.last.action then
    local k = v.last.action.kind
    if VOICE[k] then Table.app.Sound.voice(VOICE[k]) elseif k == "ACTION_KIND_DISCARD" then Table.app.Sound.click() end
  end
  if self.go then self:refresh() end
  if Table.app.snapshotTable and self.hints and self.go and autoplay > 0 and GameLaunch.ShotDirectory ~= "" then
    Table.app.snapshotTable = false
    self.holdForShot = true
    self.shotAt = now() + 0.4
  end
  if Table.app.snapshotMelds and self.go and not self.meldShotAt then self:planMeldShot(v) end
  if autoplay > 0 then self:autoplay(v) end
end

-- With --shots: a picture of the table while another seat shows a meld (logged with the seat, relative to ours,
-- and its tile count, for whoever checks the picture).
function Table:planMeldShot(v)
  if v.phase == "PHASE_HAND_OVER" or v.phase == "PHASE_MATCH_OVER" then return end
  for _, sv in ipairs(v.seats or {}) do
    local r = rel(self, sv.seat or 0)
    local melds = sv.melds or {}
    if r ~= 0 and #melds > 0 then
      local tiles = 0
      for _, m in ipairs(melds) do tiles = tiles + (m.kind == "MELD_KIND_PONG" and 3 or 4) end
      self.meldShotAt = now() + 0.2
      self.meldShotInfo = string.format("seat %d, %d melds, %d tiles", r, #melds, tiles)
      return
    end
  end
end

-- The bot acts a moment after the view, so a watcher (and a screenshot) sees the choice being offered.
function Table:autoplay(v)
  self.autoAction = nil
  if (v.legal == nil or #v.legal == 0) then return end
  local a = H.choose(v, self.hints, self.readyWaits ~= nil)
  if a then
    self.autoAction = a
    self.autoAt = now() + (self.holdForShot and 1.0 or 0.15)
    self.holdForShot = false
  end
end

function Table:act(action)
  local v = self.v
  if v == nil or self.pending == v.version then return end
  self.pending = v.version
  if action.kind == "ACTION_KIND_DISCARD" then
    self.readyWaits = self.hints and self.hints[action.tile] or nil
  end
  if VOICE[action.kind] then Table.app.Sound.voice(VOICE[action.kind]) end
  Net.send("ActionRequest", { action = { kind = action.kind, tile = action.tile or 0 }, version = v.version })
end

function Table:discard(code)
  local v = self.v
  if v == nil or not self.canDiscard then return end
  for _, a in ipairs(v.legal or {}) do
    if a.kind == "ACTION_KIND_DISCARD" and a.tile == code then
      Table.app.Sound.click()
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
    Table.app.Sound.click()
    self:render()
  end
end

function Table:claim(action)
  if action then self:act(action) end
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
      setTile(t, concealed and 0 or code, false)
      W.move(t.go, first + dir * k * MELD_W, 0)
    end
    if kong then
      top = top + 1
      local t = s.meldTop:get(top)
      setTile(t, code, false)
      W.move(t.go, first + dir * MELD_W, 8)
    end
    x = x + dir * (3 * MELD_W + MELD_GAP)
  end
  s.meldLow:finish(low)
  s.meldTop:finish(top)
end

local function waitsText(waits)
  local parts = {}
  for _, w in ipairs(waits) do parts[#parts + 1] = string.format("%s×%d", T.name(w.card), w.remain) end
  return table.concat(parts, " ")
end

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
    s.name.Text = string.format("%s  %d 分%s", name, sv.score or 0, (sv.connected == false and not sv.bot) and " (离线)" or "")
    s.dealer.SceneObject:SetActive((v.dealer or 0) == sv.seat)
    s.marker.SceneObject:SetActive((v.current_seat or 0) == sv.seat and v.phase == "PHASE_WAITING_FOR_ACTION")
    if r ~= 0 then self:placeMelds(s, sv.melds or {}) end
    -- Discards in rows of eight (the last one lit while it can be claimed).
    local d = T.bytes(sv.discards)
    for i, code in ipairs(d) do
      local t = s.discards:get(i)
      setTile(t, code, i == #d and v.phase == "PHASE_WAITING_FOR_CLAIMS" and v.last and v.last.seat == sv.seat)
      local col, row = (i - 1) % 8, (i - 1) // 8
      local dy = (r == 2) and row * 48 or -row * 48
      W.move(t.go, col * 34, dy)
    end
    s.discards:finish(#d)
    if s.backs then
      local n = sv.hand_count or 0
      for i = 1, n do
        local b = s.backs:get(i)
        if r == 2 then W.move(b.go, (i - 1) * 31, 0) else W.move(b.go, 0, -(i - 1) * 28) end
      end
      s.backs:finish(n)
    end
  end

  -- Turn and timer.
  local cur = v.current_seat or 0
  local who = cur == you and "你" or ((v.seats and v.seats[cur + 1] and v.seats[cur + 1].player) or "")
  if v.phase == "PHASE_WAITING_FOR_CLAIMS" then who = "等待吃碰胡" end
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
    setTile(t, code, self.selected == code)
    if t.mark.SceneObject.ActiveSelf ~= (waits ~= nil) then t.mark.SceneObject:SetActive(waits ~= nil) end
    if apart then x = x + 20 end
    W.move(t.go, x, self.selected == code and 18 or 0)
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
      setTile(t, (m.tile ~= 0 and m.tile) or T.JOKER, false)
      W.move(t.go, x, -10)
      x = x + 46
    end
    x = x + 10
  end
  self.melds:finish(mi)

  -- Claims and declarations offered now.
  local bi = 0
  for _, a in ipairs(v.legal or {}) do
    if KIND_TEXT[a.kind] and bi < 4 then
      bi = bi + 1
      local b = self.buttons[bi]
      b.action = a
      local text = KIND_TEXT[a.kind]
      if a.kind == "ACTION_KIND_WIN" and (v.current_seat == you) then text = "自摸" end
      b.label.Text = text
      if not b.go.ActiveSelf then b.go:SetActive(true) end
    end
  end
  for i = bi + 1, 4 do if self.buttons[i].go.ActiveSelf then self.buttons[i].go:SetActive(false) end end

  -- Hints: the selected discard's waits, or every candidate.
  if self.hints then
    local lines = {}
    local sel = self.selected and self.hints[self.selected]
    if sel then
      lines[1] = string.format("打 %s 听：%s", T.name(self.selected), waitsText(sel))
    else
      -- The three discards that leave the most live winning tiles; the marks show the rest.
      local keys, live = {}, {}
      for k, waits in pairs(self.hints) do
        keys[#keys + 1] = k
        local n = 0
        for _, w in ipairs(waits) do n = n + w.remain end
        live[k] = n
      end
      table.sort(keys, function(a, b) if live[a] ~= live[b] then return live[a] > live[b] end return a < b end)
      for i = 1, math.min(3, #keys) do
        local k = keys[i]
        local waits = self.hints[k]
        local shown = {}
        for j = 1, math.min(4, #waits) do shown[j] = waits[j] end
        lines[#lines + 1] = string.format("打%s→%s%s", T.name(k), waitsText(shown), #waits > 4 and " 等" .. #waits .. "种" or "")
      end
      if #keys > 3 then lines[#lines + 1] = "…" end
    end
    self.hintText.Text = table.concat(lines, "   ")
    self.hintNode:SetActive(true)
  else
    self.hintNode:SetActive(false)
  end
  local over = v.phase == "PHASE_HAND_OVER" or v.phase == "PHASE_MATCH_OVER"
  local ready = (not self.canDiscard) and self.readyWaits ~= nil and not over
  self.readyGo:SetActive(ready)
  if ready then self.ready.Text = "听牌 " .. waitsText(self.readyWaits) end
end

function Table:tickTimer(force)
  if self.turn == nil then return end
  local secs = self.deadline and math.max(0, math.ceil(self.deadline - now())) or nil
  if force or secs ~= self.lastSecs then
    self.lastSecs = secs
    self.turn.Text = secs and string.format("%s · %d 秒", self.turnPrefix or "", secs) or (self.turnPrefix or "")
  end
end

function Table:tick()
  self:tickTimer(false)
  if self.result and self.result.go.ActiveSelf then self:keepBoltInFront() end
  self:tickFigures()
  -- The snapshot writes the next drawn frame: ask one frame early.
  if self.endShotAt and Engine.Time.TimeSinceStartup >= self.endShotAt - 0.016 and Table.app.snapshot("handend") then
    self.endShotAt = nil
  end
  if self.meldShotAt and now() >= self.meldShotAt then
    self.meldShotAt = nil
    local v = self.v
    if v and v.phase ~= "PHASE_HAND_OVER" and v.phase ~= "PHASE_MATCH_OVER" and Table.app.snapshotMelds then
      if Table.app.snapshot("melds") then
        Table.app.snapshotMelds = false
        Table.app.meldsShot = true
        Log.Info("[Game] melds shot: {0}", self.meldShotInfo)
      else
        self.meldShotAt = now()
      end
    end
  end
  if self.shotAt and now() >= self.shotAt and Table.app.snapshot("table") then
    self.shotAt = nil
    Table.app.tableShot = true
  end
  if self.autoAction and now() >= self.autoAt and not Table.app.holding then
    local a = self.autoAction
    self.autoAction = nil
    self:act(a)
  end
  if self.flashUntil and now() > self.flashUntil then
    self.flashUntil = nil
    self.flashText.Text = ""
  end
end

---------------------------------------------------------------- hand end, match end

-- The result's row of the winning hand: at most this wide (units), groups (the concealed tiles, each meld) apart.
local RESULT_ROW, RESULT_GAP = 800, 16

function Table:showResult(v)
  local r = self.result
  local res = v.hand_result or {}
  local winners = res.winners or {}
  local you = v.your_seat or 0
  local function seatName(seat)
    if seat == you then return "你" end
    local sv = v.seats and v.seats[seat + 1]
    return sv and sv.player or ("座位 " .. seat)
  end
  local over = v.phase == "PHASE_MATCH_OVER"
  if #winners == 0 then
    r.title.Text = over and "比赛结束 · 本局流局" or "流局"
    r.sub.Text = "牌墙摸完，无人胡牌"
    r.tiles:finish(0)
    r.boltNode:SetActive(false)
  else
    local w = winners[1]
    r.title.Text = (over and "比赛结束 · " or "") .. seatName(w) .. " 胡牌！"
    local how = (res.from_seat or -1) < 0 and "自摸" or ("点炮：" .. seatName(res.from_seat))
    r.sub.Text = string.format("%s · %s · 胡 %s", Table.app.TYPE_NAMES[res.hand_type] or res.hand_type or "", how, T.name(res.winning_tile or 0))
    -- The concealed tiles, then each of the winner's melds (a kong as four), a gap between groups.
    local row, groups = {}, 0
    for _, code in ipairs(T.sorted(T.bytes(res.hands and res.hands[w + 1]))) do row[#row + 1] = { code = code, group = 0 } end
    local sv = v.seats and v.seats[w + 1]
    for _, m in ipairs(sv and sv.melds or {}) do
      groups = groups + 1
      for _ = 1, m.kind == "MELD_KIND_PONG" and 3 or 4 do row[#row + 1] = { code = m.tile or 0, group = groups, meld = true } end
    end
    local n = #row
    local step = math.min(46, (RESULT_ROW - groups * RESULT_GAP) / math.max(1, n))
    local width = n * step + groups * RESULT_GAP
    local marked = false
    for i, e in ipairs(row) do
      local t = r.tiles:get(i)
      setTile(t, e.code, false)
      local winning = not marked and not e.meld and e.code == res.winning_tile
      marked = marked or winning
      W.move(t.go, -width / 2 + (i - 0.5) * step + e.group * RESULT_GAP, winning and 12 or 0)
      if t.flow then t.flow.isOpen = e.code ~= 0 and 1 or 0 end
    end
    r.tiles:finish(n)
    if not r.go.ActiveSelf then Log.Info("[Game] result row: {0} tiles in {1} groups", n, groups + 1) end
    local half = width / 2
    for i = 0, BOLT_SEGMENTS do W.move(r.boltEnds[i], -half + 2 * half * i / BOLT_SEGMENTS, -50) end
    r.boltNode:SetActive(true)
    self:keepBoltInFront()
  end
  -- The table's own lines (hints, the ready marker, a refusal) do not belong under the result.
  self.hintNode:SetActive(false)
  self.readyGo:SetActive(false)
  self.flashText.Text = ""
  self.flashUntil = nil
  local figures = self:setFigures(res.points or {}, winners[1])
  for i = 1, 4 do
    local seat = i - 1
    local p = res.points and res.points[i] or 0
    local total = v.scores and v.scores[i] or 0
    r.rows[i].Text = figures and string.format("%s    %s %d    本局", seatName(seat), over and "总分" or "累计", total)
      or string.format("%s    本局 %+d    %s %d", seatName(seat), p, over and "总分" or "累计", total)
    local col = p > 0 and C.gold or (p < 0 and C.dim or C.white)
    -- The winner's line glows between gold and white; the others keep their colour.
    local winner = #winners > 0 and seat == winners[1]
    if winner then
      local tw = CanvasTweenColor.Begin(r.rows[i].SceneObject, 0.6, C.gold, C.white)
      tw.TweenStyle = Engine.UI.UITweener.Style.PingPong
      r.rowTweens[i] = tw
    else
      if r.rowTweens[i] then r.rowTweens[i].Enabled = false; r.rowTweens[i] = nil end
      r.rows[i].Color = col
    end
  end
  r.next:SetActive(not over)
  r.back:SetActive(over)
  if not r.go.ActiveSelf then
    r.go:SetActive(true)
    -- The game's clock, as the scale tween and the hand end's picture use.
    r.shownAt = Engine.Time.TimeSinceStartup
    r.go.Transform.LocalScale = Engine.Vector3(0.6, 0.6, 1)
    Engine.UI.TweenScale.Begin(r.go, RESULT_SHOW, Engine.Vector3(1, 1, 1))
    -- The hand end's picture waits for the panel at full size and, on a win, the band over the tiles.
    if autoplay > 0 and GameLaunch.ShotDirectory ~= "" then
      local at = r.shownAt + RESULT_SHOW + 0.2
      self.endShotAt = #winners > 0 and self.flowShader and flowCentredAt(at) or at
    end
  end
end

function Table:closeResult()
  local r = self.result
  r.go:SetActive(false)
  r.shownAt = nil
  if r.figuresRoot and r.figuresRoot.ActiveSelf then r.figuresRoot:SetActive(false) end
  self.endShotAt = nil
end

function Table:reset()
  self.v = nil
  self.readyWaits = nil
  self.selected = nil
  self.autoAction = nil
end

function Table:backToLobby()
  self:closeResult()
  self.v = nil
  Table.app.showLobby()
end

return Table
