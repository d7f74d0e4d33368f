-- Entry script: required by the Lua module as the first framework module starts.
local Log = Orvex.Log
local AppEngine = Orvex.AppEngine
local rapidjson = require "rapidjson"

Log.Info("[Main] 脚本启动: {0}", _VERSION)

-- Development builds show the frame rate and memory in the top-left corner.
if AppEngine.IsDebugBuild and AppEngine.RenderWatcher == nil then
  AppEngine.RenderWatcher = Orvex.FpsWatcher(0.5)
end

local luaPath = AppEngine.GetConfig("Tambric.Lua", "LuaPath", true)
Log.Info("[Main] LuaPath = {0}", luaPath)

-- A table through the JSON codec and back: markers keep the empty object and array apart.
local sample = {
  name = "Main",
  luaPath = luaPath,
  tiles = { 0x01, 0x11, 0x21 },
  flags = rapidjson.object(),
  discards = rapidjson.array(),
  note = "麻将",
  missing = rapidjson.null,
}
local text = rapidjson.encode(sample, { sort_keys = true })
local back, err = rapidjson.decode(text)
if back == nil then error("[Main] rapidjson.decode failed: " .. tostring(err)) end
assert(back.name == "Main" and back.tiles[3] == 0x21 and back.note == "麻将" and back.missing == rapidjson.null,
  "[Main] the JSON round trip changed the table")
assert(rapidjson.encode(back, { sort_keys = true }) == text, "[Main] the JSON round trip is not stable")
Log.Info("[Main] rapidjson: {0}", text)

-- Servers the client points us at (dev servers on loopback unless told otherwise).
local endpoints = Orvex.ServerEndpoints
Log.Info("[Main] game server {0}:{1}, content server {2}", endpoints.GameHost, endpoints.GamePort, endpoints.ContentUrl)

-- Bring the installed content up to date in the background; the game's own screens follow from here.
local Update = require "Update"
Update.start(endpoints.ContentUrl)

return true
