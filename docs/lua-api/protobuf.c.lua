---@meta protobuf.c
-- Generated from the framework's export tables by `dotnet run --project src/ContentTool -- lua-api --out docs/lua-api`; do not edit.

---Protocol-buffer messages as Lua tables (docs/scripting.md, "The protobuf.c module"); failures answer nil and the reason.
---@class protobuf.c_module
---@field load fun(bytes: string): true|nil, string? # adds a serialized FileDescriptorSet
---@field loadpackaged fun(): true|nil, string? # loads the content's own descriptor set
---@field clear fun() # forgets every type
---@field encode fun(type: string, t?: table): string|nil, string? # the message's bytes
---@field decode fun(type: string, bytes: string): table|nil, string? # a new table
---@field enum fun(enum: string, v: string|integer): string|integer|nil # the number of a value name, or the name of a number
---@field type fun(name: string): string|nil, string?, "message"|"map"|"enum"|nil # full name, short name and kind
---@field types fun(): string[] # the full names of every message and enum, sorted
---@field field fun(type: string, name: string): string|nil, integer?, string?, "optional"|"required"|"repeated"|nil # name, number, type and label
---@field fields fun(type: string): string[]|nil # the field names in number order
---@field defaults fun(type: string): table|nil # the defaults of the singular scalar fields
---@field option fun(name: string): true|nil, string? # sets an option of the environment
local protobuf_c = {}

return protobuf_c
