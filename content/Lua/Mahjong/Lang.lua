-- The game's languages: 中文 (the default; the texts in the scripts are written in it) and English. Every text a
-- player reads goes through one table per language: Lang.TABLES.zh and Lang.TABLES.en, keyed by the Chinese
-- text. A key may hold %d and %s for the parts that change ("剩余 %d 张"): the text shown is matched against it and
-- each %s part is translated in turn. Labels show their text through Lang.t (UILabel.Translate), so a text set
-- anywhere, the framework's progress texts included, is shown in the chosen language; switching relabels at once.
local Lang = { current = "zh" }

Lang.NAMES = { zh = "中文", en = "English" }
Lang.ORDER = { "zh", "en" }

local en = {
  -- screens and buttons
  ["红中麻将"] = "Red Dragon Mahjong", ["昵称"] = "Name", ["输入昵称"] = "Type a name", ["进入游戏"] = "Enter",
  ["请输入昵称"] = "Please type a name", ["游客进入"] = "Play as guest", ["登录"] = "Log in", ["注册"] = "Register",
  ["密码"] = "Password", ["输入昵称（游客可不填）"] = "Name (optional for a guest)", ["登录或注册时填写"] = "To log in or register",
  ["名字太长"] = "The name is too long", ["请输入密码（至少 6 个字符）"] = "Type a password (6 characters at least)",
  ["密码需为 6 到 128 个字符"] = "A password has 6 to 128 characters", ["该名字已被注册"] = "That name is registered already",
  ["账号或密码错误"] = "Wrong name or password", ["登录失败次数过多，请稍后再试"] = "Too many failed logins, try again later",
  ["登录已过期，请重新输入密码"] = "The login expired, type the password again", ["（请在 %d 秒后再试）"] = " (try again in %d s)",
  ["无法保存设备信息，不能以游客身份进入"] = "The device's details cannot be saved: no guest login",
  ["名字不可用（1 到 24 个字符：文字、数字、标点或符号，中间可有单个空格）"] = "Name not allowed (1 to 24 letters, digits, punctuation or symbols, single spaces between)",
  ["本局发牌已验证"] = "This hand's deal is verified", ["发牌校验不符！"] = "The deal does not match its commitment!",
  ["本局发牌未能验证"] = "This hand's deal could not be verified", ["明杠"] = "Exposed kong", ["点炮"] = "On a discard", ["正在连接服务器…"] = "Connecting to the server…", ["自动玩家"] = "Autoplayer",
  ["大厅"] = "Lobby", ["玩家：%s"] = "Player: %s", ["快速开始"] = "Quick match", ["创建房间（%d 局）"] = "Create room (%d hands)",
  ["%d 局"] = "%d hands", ["加入"] = "Join", ["退出游戏"] = "Quit", ["设置"] = "Settings", ["规则"] = "Rules",
  ["暂无房间，创建一个吧"] = "No rooms yet: create one", ["对局中"] = "playing", ["等待中"] = "waiting",
  ["%s  %d 局  %d/4  %s"] = "%s  %d hands  %d/4  %s",
  ["已入座 %d 号位，等待其他玩家…（%d 秒后由机器人补位）"] = "Seated at seat %d, waiting for players… (bots fill in after %d s)",
  ["音乐"] = "Music", ["音效"] = "Sound", ["静音"] = "Mute", ["取消静音"] = "Unmute", ["关闭"] = "Close",
  ["语言"] = "Language", ["牌背"] = "Tile back", ["桌布"] = "Table", ["绿色"] = "Green", ["蓝色"] = "Blue",
  ["重试"] = "Retry", ["使用已安装资源"] = "Use installed content", ["返回大厅"] = "Back to lobby", ["下一局"] = "Next hand",
  -- update
  ["正在检查更新…"] = "Checking for updates…", ["安装资源"] = "Installing", ["检查版本"] = "Checking version",
  ["下载更新"] = "Downloading", ["完成"] = "Done", ["更新完成"] = "Up to date", ["更新失败"] = "Update failed",
  ["%s %d/%d"] = "%s %d/%d", ["正在进行版本比对"] = "Comparing versions", ["版本比较完成"] = "Versions compared",
  ["下载完成"] = "Download complete", ["无更新文件"] = "Nothing to update", ["文件已经全部下载"] = "All files downloaded",
  ["从服务器下载资源，本次更新(%s)"] = "Downloading from the server (%s)", ["正在复制初始资源"] = "Copying the packaged content",
  ["正在复制配置文件"] = "Copying the version record", ["复制资源完成"] = "Content copied",
  ["无法连接资源服务器，将使用已安装的资源"] = "Cannot reach the content server: using the installed content",
  ["没有网络连接！"] = "No network connection!", ["文件服务器请求数据出错,请退出重试！"] = "The file server answered with an error: quit and try again!",
  ["文件服务器发生未知错误,请联系管理员！"] = "Unknown file server error: contact the administrator!",
  ["用户请求终止,请退出重试！"] = "Request cancelled: quit and try again!", ["用户连接超时,请退出重试！"] = "Connection timed out: quit and try again!",
  ["请求资源超时,请退出重试！"] = "The request timed out: quit and try again!",
  -- table
  ["剩余 %d 张"] = "%d tiles left", ["第 %d / %d 局"] = "Hand %d / %d", ["庄"] = "D", ["你"] = "You",
  ["轮到 你"] = "Your turn", ["轮到 %s"] = "%s's turn", ["%s · %d 秒"] = "%s · %d s", ["%s  %d 分%s"] = "%s  %d pts%s",
  [" (离线)"] = " (offline)", ["座位 %s"] = "Seat %s", ["空位"] = "empty", ["听牌"] = "Ready", ["听牌 %s"] = "Ready: %s",
  ["打 %s 听：%s"] = "Discard %s, wait on: %s", ["打%s→%s"] = "%s → %s", ["打%s→%s 等%d种"] = "%s → %s and %d kinds",
  ["胡"] = "Win", ["碰"] = "Pong", ["杠"] = "Kong", ["过"] = "Pass", ["暗杠"] = "Concealed kong", ["加杠"] = "Added kong",
  ["自摸"] = "Self-draw", ["等待吃碰胡"] = "Waiting for claims", ["连接中断，正在重新连接…"] = "Connection lost, reconnecting…",
  ["连接已断开"] = "Disconnected", ["连接已断开，正在重新连接…"] = "Disconnected, reconnecting…",
  ["现在不能打这张牌"] = "You cannot discard that tile now", ["红中不能打出"] = "A red dragon cannot be discarded",
  ["请求被拒绝"] = "Request refused", ["未连接服务器"] = "Not connected to the server",
  ["连接超时，请重试"] = "Connection timed out, try again", ["无法连接服务器（连接被拒绝）"] = "Cannot reach the server (refused)",
  ["账号已在别处登录"] = "Signed in elsewhere", ["已断开：%s"] = "Disconnected: %s",
  ["东"] = "E", ["南"] = "S", ["西"] = "W", ["北"] = "N", ["托管"] = "Auto-play", ["自动过"] = "Auto-pass",
  ["自动胡"] = "Auto-win", ["取消托管"] = "Stop auto-play", ["%s·开"] = "%s: on", ["离开"] = "Leave",
  ["已超时，进入托管"] = "Timed out: auto-play is on", ["托管中：点“取消托管”或出牌即可接手"] = "Auto-play: press Stop auto-play or discard to take over",
  ["离开对局？"] = "Leave the match?", ["机器人会替你打完；对局结束前可从大厅回来"] = "A bot plays on for you; you can come back from the lobby before the match ends",
  ["继续打"] = "Keep playing", ["回到对局"] = "Back to the match", ["无余牌"] = "none left",
  ["手中有红中：只能自摸，不能胡别人打的牌"] = "Holding a red dragon: win by self-draw only", ["等待碰、杠、胡"] = "Waiting for claims",
  ["听牌 %s（有红中只能自摸）"] = "Ready: %s (self-draw only with a red dragon)", [" (已离开)"] = " (left)", [" (托管)"] = " (auto)",
  -- history and replay
  ["对局记录"] = "History", ["还没有打完的对局"] = "No finished matches yet", ["正在读取…"] = "Loading…", ["回放"] = "Replay",
  ["第一"] = "first", ["赢"] = "won", ["输"] = "lost", ["平"] = "even", ["%s  %d 局  %s  %s"] = "%s  %d hands  %s  %s",
  ["单步"] = "Step", ["播放"] = "Play", ["暂停"] = "Pause", ["退出回放"] = "Leave replay",
  ["回放 · 第 %d / %d 局 · 第 %d / %d 步"] = "Replay · hand %d / %d · step %d / %d",
  -- hand end
  ["流局：不结算，杠也不算"] = "A draw: nothing is paid, kongs neither", ["%s ×%d · 底分 %d"] = "%s ×%d · base %d",
  ["… 另有 %d 笔"] = "… %d more", ["%d 分"] = "%d pts", ["第 %d 局"] = "Hand %d", ["→ %s"] = "→ %s",
  ["流局"] = "Draw", ["比赛结束 · 本局流局"] = "Match over · the hand is a draw", ["牌墙摸完，无人胡牌"] = "The wall is empty, nobody won",
  ["%s 胡牌！"] = "%s wins!", ["比赛结束 · %s 胡牌！"] = "Match over · %s wins!", ["%s · %s · 胡 %s"] = "%s · %s · on %s",
  ["点炮：%s"] = "Discard by %s", ["%s    %s %d    本局"] = "%s    %s %d    this hand", ["%s    本局 %+d    %s %d"] = "%s    hand %+d    %s %d",
  ["累计"] = "total", ["总分"] = "final",
  -- hand types
  ["平胡"] = "Plain hand", ["对对胡"] = "All triplets", ["七对"] = "Seven pairs", ["清一色"] = "One suit",
  ["金钩钓"] = "Golden hook", ["清对"] = "One suit, all triplets", ["龙七对"] = "Dragon seven pairs",
  ["清七对"] = "One suit, seven pairs", ["清龙七对"] = "One suit, dragon seven pairs", ["清金钩钓"] = "One suit, golden hook",
  ["带幺九"] = "Terminals in every set", ["清带幺九"] = "One suit, terminals in every set", ["将对"] = "All 2-5-8 triplets",
  -- refusals
  ["名字不可用（1 到 24 个字符，不含控制字符）"] = "Name not allowed (1 to 24 characters, no control characters)",
  ["房间不存在"] = "No such room", ["房间已满"] = "The room is full", ["你已在座位上"] = "You are already seated",
  ["局数无效"] = "Not a valid number of hands", ["服务器暂时无法响应，请重试"] = "The server is busy, try again",
  ["操作太快了"] = "Too fast",
  -- tiles (Tiles.name)
  ["%s×%d"] = "%s×%d", ["%d万"] = "%d Char", ["%d条"] = "%d Bam", ["%d筒"] = "%d Dot", ["红中"] = "Red",
}

-- Tile names as the table writes them (Tiles.name: "五万", "三条", "九筒", "红中").
for i, numeral in ipairs({ "一", "二", "三", "四", "五", "六", "七", "八", "九" }) do
  en[numeral .. "万"], en[numeral .. "条"], en[numeral .. "筒"] = i .. " Char", i .. " Bam", i .. " Dot"
end

--- Texts that only some screens add (the rules, the tutorial) put theirs in with Lang.add.
Lang.TABLES = { zh = {}, en = en }

--- Adds texts: Lang.add{ ["中文"] = "English", ... } (the Chinese is the key and the text shown in 中文).
function Lang.add(pairs_)
  for k, v in pairs(pairs_) do en[k] = v end
end

-- Keys with %d / %s, as anchored patterns, most literal text first (the more specific key wins).
local patterns, built = {}, 0
local function buildPatterns(tb)
  patterns = {}
  for key, value in pairs(tb) do
    if key:find("%%[ds+]") then
      local p, literal, i = { "^" }, 0, 1
      while i <= #key do
        local two, three = key:sub(i, i + 1), key:sub(i, i + 2)
        if three == "%+d" then p[#p + 1] = "([%+%-]%d+)"; i = i + 3
        elseif two == "%d" then p[#p + 1] = "(%-?%d+)"; i = i + 2
        elseif two == "%s" then p[#p + 1] = "(.-)"; i = i + 2
        else
          local ch = key:sub(i, i)
          p[#p + 1] = ch:find("[%^%$%(%)%%%.%[%]%*%+%-%?]") and "%" .. ch or ch
          literal, i = literal + 1, i + 1
        end
      end
      p[#p + 1] = "$"
      patterns[#patterns + 1] = { pattern = table.concat(p), value = value, literal = literal, key = key }
    end
  end
  table.sort(patterns, function(a, b) if a.literal ~= b.literal then return a.literal > b.literal end return a.key < b.key end)
end

local cache, cached = {}, 0

local function byPattern(tb, text)
  local n = 0
  for _ in pairs(tb) do n = n + 1 end
  if n ~= built then buildPatterns(tb); built = n end
  for _, p in ipairs(patterns) do
    local caps = { text:match(p.pattern) }
    if #caps > 0 then
      local args = {}
      for i, v in ipairs(caps) do args[i] = tonumber(v) or (#v < #text and Lang.t(v)) or v end
      local ok, s = pcall(string.format, p.value, table.unpack(args))
      if ok then return s end
    end
  end
  return nil
end

--- The text as shown in the chosen language (the text itself in 中文, or when no key matches).
function Lang.t(text)
  if Lang.current == "zh" or text == nil or text == "" then return text end
  local c = cache[text]
  if c then return c end
  local tb = Lang.TABLES[Lang.current]
  local out = tb[text]
  if out == nil and text:find("\n", 1, true) then
    -- Lines apart.
    local lines = {}
    for line in (text .. "\n"):gmatch("(.-)\n") do lines[#lines + 1] = Lang.t(line) end
    out = table.concat(lines, "\n")
  end
  if out == nil and text:find("[\128-\255]") then
    out = byPattern(tb, text)
    -- Texts joined from parts with spaces (the hints, the waits) are translated part by part.
    if out == nil and text:find(" ", 1, true) then
      out = text:gsub("[^ ]+", function(part)
        if not part:find("[\128-\255]") then return part end
        return tb[part] or byPattern(tb, part) or part
      end)
    end
  end
  out = out or text
  if cached > 4000 then cache, cached = {}, 0 end
  cache[text], cached = out, cached + 1
  return out
end

--- Switches the language; every label shows its text again in it.
function Lang.set(code)
  if not Lang.NAMES[code] then code = "zh" end
  Lang.current = code
  cache, cached = {}, 0
  Engine.UI.UILabel.RetranslateAll()
  Orvex.Log.Info("[Game] language {0}", code)
end

--- Installs the translation of every label (called once at start).
function Lang.install(code)
  Lang.current = Lang.NAMES[code] and code or "zh"
  Engine.UI.UILabel.Translate = function(text) return Lang.t(text) end
end

return Lang
