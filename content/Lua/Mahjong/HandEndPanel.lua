-- The hand's end and the match's end, a panel over the table: the winner, hand type and how it was won, the
-- winning hand (with a band of light and a bolt under it), each seat's points and totals, 下一局 / 返回大厅.
local Log = Orvex.Log
local W = require "Mahjong/Widgets"
local T = require "Mahjong/Tiles"
local TW = require "Mahjong/TileWidgets"
local Texts = require "Mahjong/Texts"
local Router = require "Mahjong/Router"
local Harness = require "Mahjong/Harness"
local DealVerify = require "Mahjong/DealVerify"
local C = W.colors
local Lang = require "Mahjong/Lang"

Lang.add {
  ["流局：不结算，杠也不算"] = "Drawn hand: nothing is paid, kongs included", ["%s ×%d · 底分 %d"] = "%s ×%d · base %d",
  ["%d 分"] = "%d pts", ["第 %d 局"] = "Hand %d", ["总分"] = "Total", ["… 另有 %d 笔"] = "… %d more", ["退出回放"] = "End replay",
}

-- The mark of a verified deal: a bright green square before "本局发牌已验证".
local VERIFIED = Engine.Color(0.25, 0.9, 0.4, 1)

local HandEnd = {}
HandEnd.__index = HandEnd

-- The band of light over the winning hand as the flow-light shader reads it: speed / 10 sweeps a second (across
-- the sprite and its margins), width and slant.
local FLOW = { speed = 4, lightWidth = 0.006, skew = 0.2, power = 0.9 }
-- The itemised points: lines of columns left of the seats' totals (a payment: who, to whom, how much, why; at a
-- match's end a hand per line, a column per seat).
local ROW_X, ITEM_LINES, ITEM_TOP, ITEM_STEP = 150, 8, 34, 24
local ITEM_COLUMNS = { { x = -350, w = 120 }, { x = -260, w = 90 }, { x = -170, w = 90 }, { x = -80, w = 90 }, { x = 10, w = 90 } }
local BOLT_SEGMENTS = 5
HandEnd.SHOW_SECONDS = 0.25

--- Builds the panel under go (hidden). callbacks: onNext (下一局), onBack (返回大厅).
function HandEnd.build(go, callbacks)
  local r = setmetatable({ callbacks = callbacks }, HandEnd)
  Orvex.AssetFileLoader.Load("shaders/flowlightwidget", function(ok, shader)
    if ok and shader then r.flowShader = shader else Log.Warning("[Game] no flow-light shader: the winning hand shows without its band") end
  end)
  r.go = W.node(go, "Result", 0, 0)
  -- An opaque panel over a dimmed table: nothing behind it reads through.
  W.sprite(r.go, "Shade", "white", 0, 0, 4000, 4000, 30).Color = Engine.Color(0, 0, 0, 0.65)
  r.panel = W.sprite(r.go, "Panel", "panel", 0, 0, 860, 560, 31, true)
  r.title = W.label(r.go, "Title", "", 40, 0, 230, 800, 50, C.gold, 35)
  r.sub = W.label(r.go, "Sub", "", 26, 0, 180, 800, 34, C.white, 35)
  r.tilesNode = W.node(r.go, "Tiles", 0, 110)
  -- Winning tiles keep the plain face (the band is placed by the sprite's place in the atlas); the winning
  -- tile stands out by sitting higher.
  r.tiles = TW.pool(function(i)
    local t = TW.make(r.tilesNode, "R" .. i, "mid", 36)
    if r.flowShader then
      t.go:SetActive(false)
      local f = t.go:AddComponent(SetFlowTexMaterialWidget)
      f.shader = r.flowShader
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
  -- Right: each seat's points of the hand (the figures) and its total; left: how the points came about.
  for i = 1, 4 do
    r.rows[i] = W.label(r.go, "Row" .. i, "", 24, ROW_X, 40 - (i - 1) * 44, 250, 34, C.white, 35)
  end
  r.lines = {}
  for k = 1, ITEM_LINES do
    r.lines[k] = {}
    for c = 1, #ITEM_COLUMNS do
      r.lines[k][c] = W.label(r.go, "Item" .. k .. "_" .. c, "", 20, ITEM_COLUMNS[c].x, ITEM_TOP - (k - 1) * ITEM_STEP, ITEM_COLUMNS[c].w, 26, C.white, 35)
    end
  end
  Orvex.TextureLoader.Load("textures/scoredigits", function(ok, tex)
    if ok and tex then r:buildFigures(tex) else Log.Warning("[Game] no score digits: the hand's points show as text") end
  end)
  -- The client's own check of the hand's deal (DealVerify): a mark and a line under the points.
  r.dealMark = W.sprite(r.go, "DealMark", "white", -96, -165, 22, 22, 36)
  r.deal = W.label(r.go, "Deal", "", 24, 20, -165, 260, 30, C.white, 35)
  r.next, r.nextLabel = W.button(r.go, "Next", "下一局", -140, -220, 240, 64, function() if callbacks.onNext then callbacks.onNext() end end, nil, 36)
  r.back = W.button(r.go, "Back", "返回大厅", 140, -220, 240, 64, function() if callbacks.onBack then callbacks.onBack() end end, "button_blue", 36)
  r.go:SetActive(false)
  return r
end

-- The hand's points per seat in bitmap digits, on a canvas over the result (canvas units = the window's design
-- units). Each figure reuses its images; the winner's pulses in a colour tween.
local DIGITS, GLYPH_W, GLYPH_H, FIGURE_X = "0123456789+-", 28, 40, 340

function HandEnd:buildFigures(tex)
  local sprites = {}
  for k = 1, #DIGITS do sprites[k] = Engine.UI.Sprite("digit" .. k, tex, Engine.Rect((k - 1) * GLYPH_W, 0, GLYPH_W, GLYPH_H)) end
  local root = Engine.SceneObject("ResultFigures")
  Engine.SceneObject.DontDestroyOnLoad(root)
  self.canvas = root:AddComponent(Engine.UI.Canvas)
  self.canvas.SortingOrder = 10
  self.figures = {}
  for i = 1, 4 do
    local go = Engine.SceneObject("Points" .. i)
    go.Transform:SetParent(root.Transform, false)
    local rt = go:AddComponent(Engine.UI.RectTransform)
    rt.SizeDelta = Engine.Vector2(5 * GLYPH_W, GLYPH_H)
    rt.AnchoredPosition = Engine.Vector2(FIGURE_X, 40 - (i - 1) * 44)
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
    self.figures[i] = { go = go, text = text, tween = tween }
  end
  root:SetActive(false)
  self.figuresRoot = root
end

-- Shown once the panel has scaled in, and never over the settings window.
function HandEnd:tickFigures()
  if not self.figuresRoot then return end
  local want = self.go.ActiveSelf and self.shownAt ~= nil and Engine.Time.TimeSinceStartup >= self.shownAt + HandEnd.SHOW_SECONDS
    and not Router.isOpen("Settings")
  if want then self.canvas.ScaleFactor = Router.root.PixelScale end
  if self.figuresRoot.ActiveSelf ~= want then self.figuresRoot:SetActive(want) end
end

function HandEnd:setFigures(points, winner)
  if not self.figures then return false end
  for i = 1, 4 do
    local f = self.figures[i]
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
function HandEnd:keepBoltInFront()
  local dc = self.panel.DrawCall
  if dc and self.boltMat.RenderQueue ~= dc.RenderQueue + 1 then self.boltMat.RenderQueue = dc.RenderQueue + 1 end
end

function HandEnd:isOpen() return self.go.ActiveSelf end

function HandEnd:tick()
  if self.go.ActiveSelf then self:keepBoltInFront() end
  self:tickFigures()
end

-- The result's row of the winning hand: at most this wide (units), groups (the concealed tiles, each meld) apart.
local RESULT_ROW, RESULT_GAP = 800, 16

local function setLine(line, cells, color)
  for c = 1, #ITEM_COLUMNS do
    line[c].Text = cells[c] or ""
    line[c].Color = color or C.white
  end
end

local function short(name)
  if #name > 12 then return name:sub(1, 12) end
  return name
end

--- The hand type with its multiplier and the base, then one line per payment (who paid whom, how much, why);
--- a draw pays nothing.
function HandEnd:itemise(v, seatName)
  local res = v.hand_result or {}
  local k = 0
  local function line(cells, color)
    k = k + 1
    if k <= ITEM_LINES then setLine(self.lines[k], cells, color) end
  end
  local base = (v.base_score and v.base_score > 0) and v.base_score or 1
  local winners = res.winners or {}
  if #winners == 0 then
    line({ "流局：不结算，杠也不算" }, C.dim)
  else
    local mult = Texts.multiplier(res.hand_type)
    line({ string.format("%s ×%d · 底分 %d", Texts.handType(res.hand_type), mult, base), "", "", "", "" }, C.gold)
    local payments = res.payments or {}
    for i, p in ipairs(payments) do
      if k == ITEM_LINES - 1 and #payments - i > 0 then
        line({ string.format("… 另有 %d 笔", #payments - i + 1) }, C.dim)
        break
      end
      line({ short(seatName(p.from_seat or 0)), "→ " .. short(seatName(p.to_seat or 0)), string.format("%d 分", p.amount or 0),
        Texts.PAYMENT_REASONS[p.reason] or "" }, C.white)
    end
  end
  for i = k + 1, ITEM_LINES do setLine(self.lines[i], {}) end
end

--- At a match's end: the points of each hand seen, a line per hand, a column per seat.
function HandEnd:perHand(v, seatName, hands)
  local header = { "" }
  for seat = 0, 3 do header[#header + 1] = short(seatName(seat)) end
  setLine(self.lines[1], header, C.gold)
  local first = math.max(1, #hands - (ITEM_LINES - 2) + 1)
  local k = 1
  for i = first, #hands do
    k = k + 1
    local h = hands[i]
    local cells = { string.format("第 %d 局", h.hand) }
    for seat = 1, 4 do cells[#cells + 1] = string.format("%+d", h.points[seat] or 0) end
    setLine(self.lines[k], cells)
  end
  k = k + 1
  local totals = { "总分" }
  for seat = 1, 4 do totals[#totals + 1] = tostring(v.scores and v.scores[seat] or 0) end
  setLine(self.lines[k], totals, C.gold)
  for i = k + 1, ITEM_LINES do setLine(self.lines[i], {}) end
end

--- Shows the result of the view's hand. seatName(seat) names a seat as the table does; hands: the points of
--- each hand of the match seen so far ({ hand, points }).
---@param v TableView
function HandEnd:show(v, seatName, hands)
  local res = v.hand_result or {}
  local winners = res.winners or {}
  local over = v.phase == "PHASE_MATCH_OVER"
  if #winners == 0 then
    self.title.Text = over and "比赛结束 · 本局流局" or "流局"
    self.sub.Text = "牌墙摸完，无人胡牌"
    self.tiles:finish(0)
    self.boltNode:SetActive(false)
  else
    local w = winners[1]
    self.title.Text = (over and "比赛结束 · " or "") .. seatName(w) .. " 胡牌！"
    local how = (res.from_seat or -1) < 0 and "自摸" or ("点炮：" .. seatName(res.from_seat))
    self.sub.Text = string.format("%s · %s · 胡 %s", Texts.handType(res.hand_type), how, T.name(res.winning_tile or 0))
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
      local t = self.tiles:get(i)
      TW.set(t, e.code, false)
      local winning = not marked and not e.meld and e.code == res.winning_tile
      marked = marked or winning
      W.move(t.go, -width / 2 + (i - 0.5) * step + e.group * RESULT_GAP, winning and 12 or 0)
      if t.flow then t.flow.isOpen = e.code ~= 0 and 1 or 0 end
    end
    self.tiles:finish(n)
    if not self.go.ActiveSelf then Log.Info("[Game] result row: {0} tiles in {1} groups", n, groups + 1) end
    local half = width / 2
    for i = 0, BOLT_SEGMENTS do W.move(self.boltEnds[i], -half + 2 * half * i / BOLT_SEGMENTS, -50) end
    self.boltNode:SetActive(true)
    self:keepBoltInFront()
  end
  if over and hands and #hands > 0 then self:perHand(v, seatName, hands) else self:itemise(v, seatName) end
  local figures = self:setFigures(res.points or {}, winners[1])
  for i = 1, 4 do
    local seat = i - 1
    local p = res.points and res.points[i] or 0
    local total = v.scores and v.scores[i] or 0
    self.rows[i].Text = figures and string.format("%s   %s %d", short(seatName(seat)), over and "总分" or "累计", total)
      or string.format("%s   %+d   %s %d", short(seatName(seat)), p, over and "总分" or "累计", total)
    local col = p > 0 and C.gold or (p < 0 and C.dim or C.white)
    -- The winner's line glows between gold and white; the others keep their colour.
    local winner = #winners > 0 and seat == winners[1]
    if winner then
      local tw = CanvasTweenColor.Begin(self.rows[i].SceneObject, 0.6, C.gold, C.white)
      tw.TweenStyle = Engine.UI.UITweener.Style.PingPong
      self.rowTweens[i] = tw
    else
      if self.rowTweens[i] then self.rowTweens[i].Enabled = false; self.rowTweens[i] = nil end
      self.rows[i].Color = col
    end
  end
  self:showDeal(DealVerify.result(v))
  self.next:SetActive(not over)
  self.back:SetActive(over)
  -- A replayed match ends back in the history, not the lobby.
  local backText = v.replay and "退出回放" or "返回大厅"
  if self.backText ~= backText then
    self.backText = backText
    W.setText(self.back, backText)
  end
  if not self.go.ActiveSelf then
    self.go:SetActive(true)
    -- The game's clock, as the scale tween and the hand end's picture use.
    self.shownAt = Engine.Time.TimeSinceStartup
    self.go.Transform.LocalScale = Engine.Vector3(0.6, 0.6, 1)
    Engine.UI.TweenScale.Begin(self.go, HandEnd.SHOW_SECONDS, Engine.Vector3(1, 1, 1))
    -- The hand end's picture waits for the panel at full size and, on a win, the band over the tiles.
    local at = self.shownAt + HandEnd.SHOW_SECONDS + 0.2
    Harness.resultShown(#winners > 0 and self.flowShader and flowCentredAt(at) or at)
  end
end

--- The deal check's result: verified (green mark), a mismatch (red, also logged by the check), or not checked.
function HandEnd:showDeal(result)
  local ok = result == "ok"
  local failed = result ~= nil and result:sub(1, 8) == "mismatch"
  self.dealMark.SceneObject:SetActive(ok or failed)
  self.dealMark.Color = ok and VERIFIED or C.red
  self.deal.Text = ok and "本局发牌已验证" or failed and "发牌校验不符！" or result and "本局发牌未能验证" or ""
  self.deal.Color = ok and VERIFIED or failed and C.red or C.dim
end

function HandEnd:close()
  self.go:SetActive(false)
  self.shownAt = nil
  if self.figuresRoot and self.figuresRoot.ActiveSelf then self.figuresRoot:SetActive(false) end
  Harness.resultClosed()
end

return HandEnd
