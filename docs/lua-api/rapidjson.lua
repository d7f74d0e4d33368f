---@meta rapidjson
-- Generated from the framework's export tables by `dotnet run --project src/ContentTool -- lua-api --out docs/lua-api`; do not edit.

---JSON text to Lua values and back (docs/scripting.md).
---@class rapidjson_module
---@field encode fun(v: any, options?: {pretty?: boolean, sort_keys?: boolean, empty_table_as_array?: boolean}): string|nil, string? # the JSON text
---@field decode fun(text: string): any, string? # the value, or nil and the reason
---@field null lightuserdata # JSON null
---@field object fun(t?: table): table # marks a table to encode as an object
---@field array fun(t?: table): table # marks a table to encode as an array
local rapidjson = {}

return rapidjson
