-- The rules, over the lobby or the table: the house rules of the game and every hand type with its multiplier and an
-- example hand drawn with the tile pictures.
local W = require "Mahjong/Widgets"
local TW = require "Mahjong/TileWidgets"
local Lang = require "Mahjong/Lang"
local Router = require "Mahjong/Router"
local C = W.colors

local RulesScreen = {}

RulesScreen.RULES = {
  "112 张牌：万、条、筒各 1–9 四张，另有 4 张红中",
  "红中是赖子，可当任意一张牌",
  "手中有红中只能自摸，不能胡别人打的牌",
  "红中不能打出，也不能用来碰、杠",
  "可以碰、杠、胡，不能吃",
  "自摸：其余三家各付 2 倍；点炮：放炮者付 3 倍",
  "杠在胡牌时结算：明杠 3 倍底分，加杠每家 1 倍，暗杠每家 2 倍",
  "流局不计分；庄家胡牌连庄，否则下家坐庄",
}

-- Hand types (docs/game.md): name, multiplier and an example of 14 tiles; groups are separated by a gap.
local function h(s)
  local out = {}
  for group in s:gmatch("%S+") do
    local tiles = {}
    for v, suit in group:gmatch("(%d)([msp])") do tiles[#tiles + 1] = ({ m = 0, s = 1, p = 2 })[suit] << 4 | tonumber(v) end
    if group == "J" then tiles[1] = 0x35 end
    out[#out + 1] = tiles
  end
  return out
end
RulesScreen.TYPES = {
  { "平胡", 1, h("1m2m3m 4s5s6s 7p8p9p 2m3m4m 5p5p") },
  { "对对胡", 2, h("1m1m1m 3s3s3s 5p5p5p 7m7m7m 9s9s") },
  { "七对", 2, h("1m1m 3m3m 5s5s 7s7s 2p2p 4p4p 9p9p") },
  { "清一色", 4, h("1m2m3m 4m5m6m 7m8m9m 2m3m4m 5m5m") },
  { "金钩钓", 3, h("2m2m2m 5s5s5s 8p8p8p 3m3m3m 6s6s") },
  { "清对", 6, h("1p1p1p 3p3p3p 5p5p5p 7p7p7p 9p9p") },
  { "龙七对", 4, h("2m2m2m2m 4s4s 6s6s 8p8p 3p3p 5p5p") },
  { "清七对", 6, h("1s1s 2s2s 4s4s 5s5s 6s6s 8s8s 9s9s") },
  { "清龙七对", 8, h("3p3p3p3p 1p1p 2p2p 5p5p 7p7p 9p9p") },
}

Lang.add {
  ["规则"] = "Rules", ["胡牌牌型"] = "Winning hands", ["倍数"] = "Multiplier", ["×%d"] = "×%d",
  ["金钩钓：四组都已碰出，只等一对"] = "Golden hook: all four sets melded, waiting on the pair",
  ["112 张牌：万、条、筒各 1–9 四张，另有 4 张红中"] = "112 tiles: characters, bamboos and dots 1–9, four of each, and 4 red dragons",
  ["红中是赖子，可当任意一张牌"] = "A red dragon is a joker: it stands for any tile",
  ["手中有红中只能自摸，不能胡别人打的牌"] = "A hand holding a red dragon wins by self-draw only",
  ["红中不能打出，也不能用来碰、杠"] = "Red dragons are not discarded and never go into a pong or kong",
  ["可以碰、杠、胡，不能吃"] = "Pong, kong and win on discards; no chow",
  ["自摸：其余三家各付 2 倍；点炮：放炮者付 3 倍"] = "Self-draw: each other seat pays 2×; on a discard the discarder pays 3×",
  ["杠在胡牌时结算：明杠 3 倍底分，加杠每家 1 倍，暗杠每家 2 倍"] = "Kongs pay when a hand is won: exposed 3× base, added 1× from each seat, concealed 2× from each seat",
  ["流局不计分；庄家胡牌连庄，否则下家坐庄"] = "A draw pays nothing; the dealer keeps the deal by winning, else it passes on",
}

function RulesScreen:build(go)
  local panel = go:GetComponent(Engine.UI.UIPanel)
  if panel then panel.Depth = 45 end
  local shade = W.sprite(go, "Shade", "white", 0, 0, 4000, 4000, 0)
  shade.Color = Engine.Color(0, 0, 0, 0.72)
  shade.SceneObject:AddComponent(Engine.UI.UICollider) -- clicks stay on the rules
  W.sprite(go, "Panel", "panel", 0, 0, 1240, 700, 1, true)
  W.label(go, "Title", "规则", 38, 0, 310, 400, 46, C.gold, 5)
  local left = W.node(go, "House", -420, 0)
  for i, line in ipairs(RulesScreen.RULES) do
    local l = W.label(left, "Rule" .. i, line, 20, 0, 230 - (i - 1) * 62, 360, 56, C.white, 5)
    l.TextAlignment = Engine.UI.UILabel.Alignment.Left
  end
  local right = W.node(go, "Types", 190, 0)
  W.label(right, "Caption", "胡牌牌型", 24, -250, 262, 300, 30, C.gold, 5)
  for i, t in ipairs(RulesScreen.TYPES) do
    local y = 214 - (i - 1) * 56
    local name = W.label(right, "Type" .. i, t[1], 20, -330, y, 170, 30, C.white, 5)
    name.TextAlignment = Engine.UI.UILabel.Alignment.Left
    W.label(right, "Mult" .. i, "×" .. t[2], 22, -200, y, 60, 30, C.gold, 5)
    local x = -150
    for g, group in ipairs(t[3]) do
      for k, code in ipairs(group) do
        local tile = TW.make(right, "T" .. i .. "_" .. g .. "_" .. k, "tiny", 3)
        TW.set(tile, code)
        W.move(tile.go, x + 13, y)
        x = x + 27
      end
      x = x + 8
    end
  end
  W.button(go, "Close", "关闭", 0, -305, 200, 56, function() RulesScreen.close() end)
end

function RulesScreen.open() Router.open("Rules", RulesScreen) end
function RulesScreen.close() Router.close("Rules") end

return RulesScreen
