-- Texts the screens share: hand types and the server's refusals, as players read them.
local Texts = {}

Texts.TYPE_NAMES = {
  ping = "平胡", dui_dui = "对对胡", qi_dui = "七对", qing_yi_se = "清一色", dan_diao = "金钩钓",
  qing_dui = "清对", long_qi_dui = "龙七对", qing_qi_dui = "清七对", qing_long_qi_dui = "清龙七对",
  qing_dan_diao = "清金钩钓", dai_yao_jiu = "带幺九", qing_dai_yao_jiu = "清带幺九", jiang_dui = "将对",
}

Texts.ERROR_TEXTS = {
  ERROR_CODE_BAD_NAME = "名字不可用（1 到 24 个字符，不含控制字符）", ERROR_CODE_NO_SUCH_ROOM = "房间不存在",
  ERROR_CODE_ROOM_FULL = "房间已满", ERROR_CODE_ALREADY_SEATED = "你已在座位上", ERROR_CODE_BAD_OPTIONS = "局数无效",
  ERROR_CODE_UNAVAILABLE = "服务器暂时无法响应，请重试", ERROR_CODE_FLOOD = "操作太快了",
}

--- The hand type as players name it (the server's name when it has none here).
function Texts.handType(name) return Texts.TYPE_NAMES[name] or name or "" end

return Texts
