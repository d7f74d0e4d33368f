namespace Tambric;

/// <summary>
/// What scripts may use of the standard libraries, applied once the bridge is loaded and before any script
/// runs; and the instruction limit's hook.
/// </summary>
internal static class LuaSandbox
{
    /// <summary>The libraries opened in a new state; io is never opened, os and debug are cut down below.</summary>
    public static readonly string[] Libraries = ["_G:base", "package", "coroutine", "table", "string", "math", "utf8", "os", "debug"];

    // Arguments: the bridge's error handler, over (true once the current call ran past the instruction
    // limit), rearm (puts the counting hook back on the running thread) and the limit's message (nil: no
    // limit). The framework counts instructions with a hook of its own; past the limit it swaps in, on that
    // thread, the Lua hook set here at every instruction, which raises the error until the call has unwound.
    public const string Source = """
local handler, over, rearm, message = ...
local error, type, select, rawget = error, type, select, rawget
local rawload, rawsetmetatable = load, setmetatable
local pcall, xpcall = pcall, xpcall
local sethook, getinfo, traceback = debug.sethook, debug.getinfo, debug.traceback
local cocreate, coresume, costatus, coclose = coroutine.create, coroutine.resume, coroutine.status, coroutine.close

-- Raises the limit's error at the innermost script function (not a wrapper of the sandbox or the bridge).
local function raise()
  local level = 2
  while true do
    local info = getinfo(level, "S")
    if info == nil then error(message, 0) end
    if info.what ~= "C" and info.source ~= "=sandbox" and info.source ~= "=bridge" then error(message, level) end
    level = level + 1
  end
end

local hooks, stop = {}, nil
if message ~= nil then
  stop = function()
    if not over() then return rearm() end
    if getinfo(2, "f").func == handler then return end
    raise()
  end
  sethook(stop, "", 1)
  hooks = debug.getregistry()._HOOKKEY
end

-- Past the limit no script may keep an error from unwinding the call.
local function checked(ok, ...)
  if not ok and stop ~= nil and over() then raise() end
  return ok, ...
end

_G.pcall = function(...) return checked(pcall(...)) end
_G.xpcall = function(f, h, ...)
  if type(h) ~= "function" or stop == nil then return checked(xpcall(f, h, ...)) end
  -- A handler of an error raised by the limit runs with hooks off: it is not called then.
  return checked(xpcall(f, function(e) if over() then return e end return h(e) end, ...))
end

-- Hooks belong to threads: a coroutine takes the counting hook of the thread that makes it, and the
-- stopping hook is registered for it here.
local function create(f)
  local co = cocreate(f)
  if stop ~= nil then hooks[co] = stop end
  return co
end

local function wrapped(co, ok, ...)
  if ok then return ... end
  local e = ...
  if costatus(co) == "dead" then
    local closed, ce = coclose(co)
    if not closed then e = ce end
  end
  if stop ~= nil and over() then raise() end
  if type(e) == "string" then error(e, 2) end
  error(e, 0)
end

coroutine.create = create
coroutine.resume = function(co, ...) return checked(coresume(co, ...)) end
coroutine.wrap = function(f)
  local co = create(f)
  return function(...) return wrapped(co, coresume(co, ...)) end
end

-- Text chunks only: precompiled chunks can crash the interpreter.
load = function(chunk, name, mode, ...)
  if select("#", ...) > 0 then return rawload(chunk, name, "t", ...) end
  return rawload(chunk, name, "t")
end

-- Finalizers run with hooks off, out of the limit's reach.
setmetatable = function(t, mt)
  if type(mt) == "table" and rawget(mt, "__gc") ~= nil then
    error("setmetatable: __gc metamethods are not available to scripts", 2)
  end
  return rawsetmetatable(t, mt)
end

dofile, loadfile = nil, nil
string.dump = nil

local os_ = { time = os.time, clock = os.clock, date = os.date }
local debug_ = { traceback = traceback }
os, debug, io = os_, debug_, nil
package.loaded.os, package.loaded.debug, package.loaded.io = os_, debug_, nil

-- Modules come from package.preload and the framework's loaders only: no files, no native libraries.
package.loadlib, package.searchpath = nil, nil
package.path, package.cpath = "", ""
local searchers = package.searchers
for i = #searchers, 2, -1 do searchers[i] = nil end
""";
}
