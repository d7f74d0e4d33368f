-- The first-run tutorial over the table: a few steps (the hand, discarding, the hints, claims, the result), each a
-- box near what it explains, with 下一步 and 跳过. Once finished or skipped it is not shown again (preferences).
local W = require "Mahjong/Widgets"
local Lang = require "Mahjong/Lang"
local Prefs = require "Mahjong/Prefs"
local Router = require "Mahjong/Router"
local C = W.colors

local TutorialScreen = { step = 1 }

TutorialScreen.KEY = "mirel.tutorial.done"

-- Text and where its box stands (fractions of the visible area from the centre).
TutorialScreen.STEPS = {
  { "这是你的手牌。轮到你时会先摸一张牌。", 0, -0.2 },
  { "点击一张牌把它抬起，再点一次（或向上拖动）就打出这张牌。", 0, -0.2 },
  { "金色圆点标出打出后就能听牌的牌；提示栏列出要等的牌和剩余张数。", -0.15, 0 },
  { "别人打出你能用的牌时，会出现 碰 / 杠 / 胡 / 过，点一个即可。", 0.15, 0 },
  { "一局结束后，面板显示胡牌者、牌型和每家的得分。", 0, 0.15 },
}

Lang.add {
  ["新手教程 %d/%d"] = "Tutorial %d/%d", ["下一步"] = "Next", ["跳过"] = "Skip", ["开始"] = "Start",
  ["这是你的手牌。轮到你时会先摸一张牌。"] = "This is your hand. On your turn you draw a tile first.",
  ["点击一张牌把它抬起，再点一次（或向上拖动）就打出这张牌。"] = "Click a tile to lift it; click it again (or drag it up) to discard it.",
  ["金色圆点标出打出后就能听牌的牌；提示栏列出要等的牌和剩余张数。"] = "Gold dots mark the discards that leave you ready; the hint bar lists the tiles you wait on and how many are left.",
  ["别人打出你能用的牌时，会出现 碰 / 杠 / 胡 / 过，点一个即可。"] = "When another seat discards a tile you can use, Pong / Kong / Win / Pass appear: click one.",
  ["一局结束后，面板显示胡牌者、牌型和每家的得分。"] = "When a hand ends, a panel shows the winner, the hand type and every seat's points.",
}

--- Whether the tutorial is still to be shown.
function TutorialScreen.due() return Prefs.get(TutorialScreen.KEY, "") ~= "1" end

function TutorialScreen:build(go)
  local panel = go:GetComponent(Engine.UI.UIPanel)
  if panel then panel.Depth = 38 end -- under the settings and the rules, which open over it
  -- A light shade and no click catcher: the table stays in view and in play (the steps invite trying it), the
  -- box itself is opaque.
  W.sprite(go, "Shade", "white", 0, 0, 4000, 4000, 0).Color = Engine.Color(0, 0, 0, 0.2)
  self.box = W.node(go, "Box", 0, 0)
  W.sprite(self.box, "Panel", "panel", 0, 0, 620, 200, 1, true)
  self.count = W.label(self.box, "Count", "", 20, 0, 70, 400, 26, C.gold, 5)
  self.text = W.label(self.box, "Text", "", 24, 0, 10, 560, 80, C.white, 5)
  self.next = W.button(self.box, "Next", "下一步", 120, -60, 180, 54, function() self:advance() end)
  W.button(self.box, "Skip", "跳过", -120, -60, 180, 54, function() self:finish() end, "button_blue")
end

function TutorialScreen:layout(w, h)
  self.w, self.h = w, h
  self:show()
end

function TutorialScreen:show()
  local s = TutorialScreen.STEPS[self.step]
  if not s or not self.text then return end
  local w, h = self.w or 1280, self.h or 720
  W.move(self.box, s[2] * w, s[3] * h)
  self.count.Text = string.format("新手教程 %d/%d", self.step, #TutorialScreen.STEPS)
  self.text.Text = s[1]
  W.setText(self.next, self.step == #TutorialScreen.STEPS and "开始" or "下一步")
end

function TutorialScreen:shown() self:show() end

function TutorialScreen:advance()
  if self.step >= #TutorialScreen.STEPS then return self:finish() end
  self.step = self.step + 1
  self:show()
end

function TutorialScreen:finish()
  Prefs.set(TutorialScreen.KEY, "1")
  Router.close("Tutorial")
end

--- Opens the tutorial when it has not been seen yet.
function TutorialScreen.openIfDue()
  if not TutorialScreen.due() or Router.isOpen("Tutorial") then return end
  TutorialScreen.step = 1
  Router.open("Tutorial", TutorialScreen)
end

return TutorialScreen
