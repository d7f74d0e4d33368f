namespace Tambric;

/// <summary>The Lua side of the bridge, loaded into every environment before anything else.</summary>
internal static class LuaBootstrap
{
    // Framework functions called from Lua never raise a Lua error themselves: they return the failure
    // value (ERR, message) and these thin wrappers raise it on the Lua side. A Lua error jumping over
    // managed frames can corrupt the runtime; an error raised and caught entirely inside Lua cannot.
    public const string Source = """
local ERR = ...
local error, select, setmetatable, rawget, rawset, tostring = error, select, setmetatable, rawget, rawset, tostring
local pack, traceback = table.pack, debug.traceback

local function pass(a, ...)
  if a == ERR then error((...), 2) end
  return a, ...
end

local function pass0(a, ...)
  if a == ERR then error((...), 0) end
  return a, ...
end

local function wrap(f)
  return function(...) return pass(f(...)) end
end

-- Wrappers without varargs for fixed signatures (nargs arguments, nres <= 1 results), made once per shape.
local makers = {}
local function wrapn(f, nargs, nres)
  local key = nargs * 2 + nres
  local make = makers[key]
  if make == nil then
    local names = {}
    for i = 1, nargs do names[i] = "a" .. i end
    local p = table.concat(names, ", ")
    local src = "local ERR, error = ... return function(f) return function(" .. p .. ") local r, e = f(" .. p
      .. ") if r == ERR then error(e, 2) end" .. (nres == 1 and " return r" or "") .. " end end"
    make = load(src, "=bridge")(ERR, error)
    makers[key] = make
  end
  return make(f)
end

-- Metatables the framework makes answer getmetatable with this guard and cannot be changed by scripts.
local GUARD = "the metatable is protected"

local function makemeta(mt, methods, getters, setters, fget, fset)
  mt.__metatable = GUARD
  mt.__index = function(o, k)
    local m = methods[k]
    if m ~= nil then return m end
    local g = getters[k]
    if g ~= nil then return pass(g(o)) end
    return pass(fget(o, k))
  end
  mt.__newindex = function(o, k, v)
    local s = setters[k]
    if s ~= nil then return pass(s(o, v)) end
    return pass(fset(o, k, v))
  end
end

local function makeclass(cls, getters, setters, fget, fset, ctor)
  local mt = {
    __metatable = GUARD,
    __index = function(t, k)
      local g = getters[k]
      if g ~= nil then return pass(g()) end
      return pass(fget(t, k))
    end,
    __newindex = function(t, k, v)
      local s = setters[k]
      if s ~= nil then return pass(s(v)) end
      return pass(fset(t, k, v))
    end,
  }
  if ctor ~= nil then mt.__call = function(_, ...) return pass(ctor(...)) end end
  setmetatable(cls, mt)
  return cls
end

-- Loader data of a script loaded by the framework's searcher: the module's results after the first.
local results_mt = { __name = "script results", __metatable = GUARD }

local function searcher(load)
  return function(name)
    local f, msg = pass0(load(name))
    if f == nil then return msg end
    local data = setmetatable({ n = 0 }, results_mt)
    return function(...)
      local r = pack(f(...))
      data.n = r.n
      for i = 2, r.n do data[i - 1] = r[i] end
      return r[1]
    end, data
  end
end

local function constant(v)
  return function() return v end
end

local function handler(e)
  if type(e) ~= "string" then e = tostring(e) end
  return traceback(e, 2)
end

return { wrap = wrap, wrapn = wrapn, makemeta = makemeta, makeclass = makeclass, searcher = searcher,
  constant = constant, handler = handler, results_mt = results_mt,
  objcache = setmetatable({}, { __mode = "v" }), fncache = setmetatable({}, { __mode = "k" }) }
""";

    /// <summary>The bridge's utility module.</summary>
    public const string Util = """
local util = {}

-- f bound to obj: util.bind(obj.Method, obj)
function util.bind(f, obj)
  return function(...) return f(obj, ...) end
end

-- Turns a function that reports through a callback (at callback_pos, default last) into one that
-- waits for it inside a coroutine and returns what the callback was given.
function util.async_to_sync(async_func, callback_pos)
  return function(...)
    local co = coroutine.running()
    if co == nil or coroutine.isyieldable() == false then error("util.async_to_sync: call it inside a coroutine", 2) end
    local rets, waiting
    local function cb(...)
      if waiting then
        local ok, err = coroutine.resume(co, ...)
        if not ok then error(err, 0) end
      else
        rets = table.pack(...)
      end
    end
    local args = table.pack(...)
    local pos = callback_pos or (args.n + 1)
    for i = args.n, pos, -1 do args[i + 1] = args[i] end
    args[pos] = cb
    args.n = math.max(args.n + 1, pos)
    async_func(table.unpack(args, 1, args.n))
    if rets == nil then
      waiting = true
      rets = table.pack(coroutine.yield())
    end
    return table.unpack(rets, 1, rets.n)
  end
end

return util
""";
}
