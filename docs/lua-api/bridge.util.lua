---@meta bridge.util
-- Generated from the framework's export tables by `dotnet run --project src/ContentTool -- lua-api --out docs/lua-api`; do not edit.

---The bridge's helpers.
---@class bridge.util_module
---@field bind fun(f: function, obj: any): function # f bound to obj: util.bind(obj.Method, obj)
---@field async_to_sync fun(async_func: function, callback_pos?: integer): function # waits for the callback inside a coroutine and returns what it was given
local bridge_util = {}

return bridge_util
