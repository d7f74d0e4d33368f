namespace Tambric;

/// <summary>
/// What scripts may use of the standard libraries, applied once the bridge is loaded and before any script
/// runs; and the hook that stops a call past its budget.
/// </summary>
internal static class LuaSandbox
{
    /// <summary>The libraries opened in a new state; io is never opened, os and debug are cut down below.</summary>
    public static readonly string[] Libraries = ["_G:base", "package", "coroutine", "table", "string", "math", "utf8", "os", "debug"];

    /// <summary>What getmetatable gives for every metatable the framework made (its "__metatable" field).</summary>
    public const string Guard = "the metatable is protected";

    // Arguments: the bridge's error handler, over (the budget's message once the current call ran past its
    // budget, else false), unhook
    // (takes the stopping hook off the running thread), the budget's message (nil: no budget), resume (the
    // framework's coroutine resume, which tells the watchdog the running thread), the memory limit's message
    // (nil: no limit) and the guard. Normally no hook is set; the framework's watchdog puts the Lua hook made
    // here on the running thread when the call is past its budget, and it raises the error at every
    // instruction until the call has unwound.
    public const string Source = """
local handler, over, unhook, budgeted, coresume, memmessage, guard = ...
local error, type, select, rawget, tostring = error, type, select, rawget, tostring
local rawload, rawsetmetatable = load, setmetatable
local pcall, xpcall = pcall, xpcall
local sethook, getinfo, traceback = debug.sethook, debug.getinfo, debug.traceback
local cocreate, costatus, coclose = coroutine.create, coroutine.status, coroutine.close
local rawcollect = collectgarbage

-- Raises the limit's error at the innermost script function (not a wrapper of the sandbox or the bridge).
local function raise(message)
  local level = 2
  while true do
    local info = getinfo(level, "S")
    if info == nil then error(message, 0) end
    if info.what ~= "C" and info.source ~= "=sandbox" and info.source ~= "=bridge" then error(message, level) end
    level = level + 1
  end
end

-- The order a large table is sorted with when the script gives none (see table.sort below).
local function lessthan(a, b) return a < b end

local hooks, stop = {}, nil
if budgeted then
  stop = function()
    local message = over()
    if not message then return unhook() end
    local info = getinfo(2, "fS")
    if info.func == handler then return end
    -- The framework's own small wrappers finish (raising the failure they were given, if any); the error
    -- comes at the script's next instruction.
    local src = info.source
    if (src == "=bridge" or src == "=sandbox" or src == "=lpeg") and info.func ~= lessthan then return end
    raise(message)
  end
  -- Registers stop for the main thread without running it; the framework takes the native hook and unhooks.
  sethook(stop, "", 0x7fffffff)
  hooks = debug.getregistry()._HOOKKEY
end

-- A refused allocation raises Lua's own bare message; scripts get the limit's.
local function memerr(e)
  if memmessage ~= nil and e == "not enough memory" then return memmessage end
  return e
end

-- Past the budget no script may keep an error from unwinding the call.
local function checked(ok, e, ...)
  if not ok then
    local message = stop ~= nil and over()
    if message then raise(message) end
    return ok, memerr(e), ...
  end
  return ok, e, ...
end

_G.pcall = function(...) return checked(pcall(...)) end
_G.xpcall = function(f, h, ...)
  if type(h) ~= "function" or stop == nil then return checked(xpcall(f, h, ...)) end
  -- A handler of an error raised by the limit runs with hooks off: it is not called then.
  return checked(xpcall(f, function(e) if over() then return e end return h(e) end, ...))
end

-- Hooks belong to threads: the stopping hook is registered here for every coroutine, so the watchdog can
-- put it on whichever thread runs.
local function create(f)
  local co = cocreate(f)
  if stop ~= nil then hooks[co] = stop end
  return co
end

local function resume(co, ...)
  if type(co) ~= "thread" then error("bad argument #1 to 'resume' (coroutine expected)", 3) end
  local status = costatus(co)
  if status ~= "suspended" then
    return false, status == "dead" and "cannot resume dead coroutine" or "cannot resume non-suspended coroutine"
  end
  return coresume(co, ...)
end

local function wrapped(co, ok, ...)
  if ok then return ... end
  local e = memerr((...))
  if costatus(co) == "dead" then
    local closed, ce = coclose(co)
    if not closed then e = ce end
  end
  local message = stop ~= nil and over()
  if message then raise(message) end
  if type(e) == "string" then error(e, 2) end
  error(e, 0)
end

coroutine.create = create
coroutine.resume = function(co, ...) return checked(resume(co, ...)) end
coroutine.wrap = function(f)
  local co = create(f)
  return function(...) return wrapped(co, resume(co, ...)) end
end

-- Text chunks only: precompiled chunks can crash the interpreter.
load = function(chunk, name, mode, ...)
  if select("#", ...) > 0 then return rawload(chunk, name, "t", ...) end
  return rawload(chunk, name, "t")
end

-- Finalizers run with hooks off, out of the budget's reach: no script writes one. Framework metatables are
-- protected (they answer getmetatable with the guard and refuse setmetatable), the strings' too.
getmetatable("").__metatable = guard
setmetatable = function(t, mt)
  if type(mt) == "table" and rawget(mt, "__gc") ~= nil then
    error("setmetatable: __gc metamethods are not available to scripts", 2)
  end
  return rawsetmetatable(t, mt)
end

-- The collector keeps its own pace: no mode or parameter changes, and a step is one basic step.
collectgarbage = function(opt, arg)
  if opt == nil or opt == "collect" then return rawcollect("collect") end
  if opt == "count" then return rawcollect("count") end
  if opt == "isrunning" then return rawcollect("isrunning") end
  if opt == "step" then return rawcollect("step", 0) end
  error("collectgarbage: option '" .. tostring(opt) .. "' is not available to scripts", 2)
end

-- A large table sorted without an order function would be one long C call out of the budget's reach: it is
-- sorted with a Lua one, which the budget can stop (a tail call, so errors still name the script's line).
local rawsort = table.sort
table.sort = function(t, comp)
  if comp == nil and type(t) == "table" and #t > 100000 then comp = lessthan end
  return rawsort(t, comp)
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
