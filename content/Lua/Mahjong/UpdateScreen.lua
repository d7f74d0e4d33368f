-- The update screen: installs the packaged content on a first run, checks for and downloads a newer version,
-- with a progress bar; on a failure it offers a retry, and the installed content when there is some.
local W = require "Mahjong/Widgets"
local Router = require "Mahjong/Router"
local C = W.colors

local UpdateScreen = {}

--- Called when the player retries a failed update; set by the app.
UpdateScreen.onRetry = nil
--- Called after a failure is shown (the harness goes on from it).
UpdateScreen.onFailed = nil

function UpdateScreen:build(go)
  self.bg = W.fill(go, "Background", "felt", 0)
  self.title = W.label(go, "Title", "红中麻将", 64, 0, 140, 800, 80, C.gold, 5)
  self.status = W.label(go, "Status", "正在检查更新…", 28, 0, -120, 900, 40, C.white, 5)
  self.barBack = W.sprite(go, "BarBack", "bar_back", 0, -180, 720, 24, 2, true)
  self.bar = W.sprite(go, "Bar", "bar", -360, -180, 24, 24, 3, true)
  self.bar.PivotPoint = Engine.UI.UIWidget.Pivot.Left
  self.count = W.label(go, "Count", "", 22, 0, -220, 600, 30, C.dim, 5)
  self.retry = W.button(go, "Retry", "重试", -130, -290, 220, 64, function() self:retry_() end)
  self.skip = W.button(go, "Skip", "使用已安装资源", 130, -290, 260, 64, function() Router.go("skip") end, "button_blue")
  self.retry:SetActive(false)
  self.skip:SetActive(false)
end

function UpdateScreen:layout(w, h)
  self.bg.Width, self.bg.Height = w, h
end

local STEP_TEXT = { install = "安装资源", check = "检查版本", download = "下载更新" }

function UpdateScreen:progress(step, done, total, text)
  self.last = { step, done, total, text }
  if self.go == nil then return end
  step = STEP_TEXT[step] or step
  local frac = total > 0 and math.min(1, done / total) or 0
  self.bar.Width = math.max(24, math.floor(720 * frac))
  self.count.Text = string.format("%s %d/%d", step, done, total)
  if text and text ~= "" then self.status.Text = text end
end

function UpdateScreen:shown()
  if self.last then self:progress(table.unpack(self.last)) end
  if self.failure then self:failed(self.failure) end
end

function UpdateScreen:failed(message)
  self.failure = message
  if self.go ~= nil then
    self.status.Text = message or "更新失败"
    self.status.Color = C.red
    self.retry:SetActive(true)
    local installed = not Orvex.KResourceModule.IsFirstEnter()
    self.skip:SetActive(installed)
  end
  if self.onFailed then self.onFailed() end
end

function UpdateScreen:retry_()
  self.failure = nil
  self.retry:SetActive(false)
  self.skip:SetActive(false)
  self.status.Color = C.white
  self.status.Text = "正在检查更新…"
  if self.onRetry then self.onRetry() end
end

return UpdateScreen
