-- The history: the player's recent matches (date, players, result), each with 回放 to watch it again on the
-- table screen; 返回大厅 back to the lobby.
local Log = Orvex.Log
local W = require "Mahjong/Widgets"
local Session = require "Mahjong/Session"
local C = W.colors
local Lang = require "Mahjong/Lang"

Lang.add {
  ["对局记录"] = "Match history", ["还没有打完的对局"] = "No finished matches yet", ["正在读取…"] = "Loading…", ["回放"] = "Replay",
  ["%s  %d 局  %s  %s"] = "%s  %d hands  %s  %s", ["第一"] = "first", ["赢"] = "won", ["输"] = "lost", ["平"] = "even",
}

local HistoryScreen = { rows = {} }

--- Named callbacks, set by the app.
HistoryScreen.onBack = nil    -- 返回大厅
HistoryScreen.onReplay = nil  -- 回放, with the match id

local ROWS = 6

function HistoryScreen:build(go)
  self.bg = W.fill(go, "Background", "felt", 0)
  W.label(go, "Title", "对局记录", 48, 0, 300, 600, 60, C.gold, 5)
  self.panel = W.sprite(go, "List", "panel", 0, -10, 1100, 520, 1, true)
  self.empty = W.label(go, "Empty", "还没有打完的对局", 26, 0, -10, 600, 36, C.dim, 5)
  self.rowsNode = W.node(go, "Rows", 0, 0)
  self.status = W.label(go, "Status", "", 24, 0, -300, 900, 32, C.white, 5)
  self.back = W.button(go, "Back", "返回大厅", 0, -300, 240, 56, function() if self.onBack then self.onBack() end end, "button_blue")
end

function HistoryScreen:layout(w, h)
  self.bg.Width, self.bg.Height = w, h
  W.move(self.back, w / 2 - 160, -h / 2 + 50)
end

function HistoryScreen:shown()
  self.status.Text = "正在读取…"
  Session.request("ListMatches", { limit = ROWS })
end

-- Unix milliseconds as "2027-01-03 04:05" (UTC), from the days since 1970.
local function dateText(ms)
  local secs = math.floor((ms or 0) / 1000)
  local days, rem = secs // 86400, secs % 86400
  local z = days + 719468
  local era = (z >= 0 and z or z - 146096) // 146097
  local doe = z - era * 146097
  local yoe = (doe - doe // 1460 + doe // 36524 - doe // 146096) // 365
  local doy = doe - (365 * yoe + yoe // 4 - yoe // 100)
  local mp = (5 * doy + 2) // 153
  local d = doy - (153 * mp + 2) // 5 + 1
  local m = mp < 10 and mp + 3 or mp - 9
  local y = yoe + era * 400 + (m <= 2 and 1 or 0)
  return string.format("%04d-%02d-%02d %02d:%02d", y, m, d, rem // 3600, (rem % 3600) // 60)
end
HistoryScreen.dateText = dateText

--- The answer to ListMatches: one row per match, newest first.
function HistoryScreen:list(l)
  local matches = l.matches or {}
  self.status.Text = ""
  local shown = 0
  for i, m in ipairs(matches) do
    if i > ROWS then break end
    shown = i
    local row = self.rows[i]
    if row == nil then
      row = {}
      row.go = W.node(self.rowsNode, "Match" .. i, 0, 0)
      W.sprite(row.go, "Bg", "field", 0, 0, 1040, 70, 2, true)
      row.text = W.label(row.go, "Text", "", 22, -80, 0, 860, 34, C.ink, 4)
      row.replay = W.button(row.go, "Replay", "回放", 440, 0, 130, 54, function() if self.onReplay then self.onReplay(row.id) end end)
      self.rows[i] = row
    end
    row.id = m.match_id
    row.go:SetActive(true)
    W.move(row.go, 0, 200 - (i - 1) * 82)
    local you = m.your_seat or 0
    local scores = m.scores or {}
    local parts = {}
    for seat = 1, 4 do
      local name = seat - 1 == you and "你" or (m.players and m.players[seat] or "")
      parts[#parts + 1] = string.format("%s %+d", name, scores[seat] or 0)
    end
    local mine = scores[you + 1] or 0
    local best = true
    for seat = 1, 4 do if (scores[seat] or 0) > mine then best = false end end
    local result = mine > 0 and (best and "第一" or "赢") or (mine < 0 and "输" or "平")
    row.text.Text = string.format("%s  %d 局  %s  %s", dateText(m.ended_at_ms), m.hands or 0, result, table.concat(parts, " · "))
  end
  for i = shown + 1, #self.rows do self.rows[i].go:SetActive(false) end
  self.empty.Text = shown == 0 and "还没有打完的对局" or ""
  Log.Info("[Game] history: {0} matches", shown)
end

return HistoryScreen
