-- Texts the screens share: hand types and the server's refusals, as players read them.
local Texts = {}

Texts.TYPE_NAMES = {
  ping = "平胡", dui_dui = "对对胡", qi_dui = "七对", qing_yi_se = "清一色", dan_diao = "金钩钓",
  qing_dui = "清对", long_qi_dui = "龙七对", qing_qi_dui = "清七对", qing_long_qi_dui = "清龙七对",
  qing_dan_diao = "清金钩钓", dai_yao_jiu = "带幺九", qing_dai_yao_jiu = "清带幺九", jiang_dui = "将对",
}

Texts.ERROR_TEXTS = {
  ERROR_CODE_BAD_NAME = "名字不可用（1 到 24 个字符：文字、数字、标点或符号，中间可有单个空格）",
  ERROR_CODE_BAD_CREDENTIALS = "账号或密码错误", ERROR_CODE_NAME_TAKEN = "该名字已被注册",
  ERROR_CODE_BAD_PASSWORD = "密码需为 6 到 128 个字符", ERROR_CODE_THROTTLED = "登录失败次数过多，请稍后再试", ERROR_CODE_NO_SUCH_ROOM = "房间不存在",
  ERROR_CODE_ROOM_FULL = "房间已满", ERROR_CODE_ALREADY_SEATED = "你已在座位上", ERROR_CODE_BAD_OPTIONS = "局数无效",
  ERROR_CODE_UNAVAILABLE = "服务器暂时无法响应，请重试", ERROR_CODE_FLOOD = "操作太快了",
}

Texts.PAYMENT_REASONS = {
  PAYMENT_REASON_SELF_DRAW = "自摸", PAYMENT_REASON_DISCARD_WIN = "点炮", PAYMENT_REASON_EXPOSED_KONG = "明杠",
  PAYMENT_REASON_ADDED_KONG = "加杠", PAYMENT_REASON_CONCEALED_KONG = "暗杠",
}

--- A hand's payments as one line: "1->0 2 自摸 2->0 2 自摸" ("none" when nobody paid).
function Texts.payments(list)
  local out = {}
  for _, p in ipairs(list or {}) do
    out[#out + 1] = string.format("%d->%d %d %s", p.from_seat or 0, p.to_seat or 0, p.amount or 0, Texts.PAYMENT_REASONS[p.reason] or tostring(p.reason))
  end
  return #out > 0 and table.concat(out, " ") or "none"
end

-- Each hand type's multiplier of the base (the game's scoring table).
Texts.MULTIPLIERS = {
  ping = 1, dui_dui = 2, qi_dui = 2, qing_yi_se = 4, dan_diao = 3, qing_dui = 6, long_qi_dui = 4, qing_qi_dui = 6,
  qing_long_qi_dui = 8, qing_dan_diao = 8,
}

function Texts.multiplier(name) return Texts.MULTIPLIERS[name] or 1 end

--- The hand type as players name it (the server's name when it has none here).
function Texts.handType(name) return Texts.TYPE_NAMES[name] or name or "" end

return Texts
