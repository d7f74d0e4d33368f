/*
 * Holds the Lua chunk that LpegModule.Register compiles and runs, which returns a loader stored in
 * package.preload. The first require runs that loader: it makes the pattern metatable, hands it to
 * C.init and returns a table of wrappers. Each wrapper that calls a C function sends the results
 * through pass or pass1, which turn a leading tag into a Lua error.
 */
namespace Tambric;

/// <summary>The Lua side of the "lpeg" module: thin wrappers that raise the C functions' failures.</summary>
internal static class LpegLua
{
    /// <summary>
    /// The first line unpacks five arguments in the order Register pushes them, so both must change
    /// together. ERR errors use level 2: a wrapper that tail-calls pass or pass1 leaves no frame,
    /// so the position is that of the script's call. RAISE uses level 0, which passes the script's
    /// own error value on unchanged. The getmetatable passed in has to ignore __metatable, or
    /// lpeg.type would see GUARD instead of mt.
    /// </summary>
    public const string Source = """
local ERR, RAISE, C, getmetatable, GUARD = ...
local error = error

local function pass(a, ...)
  if a == ERR then error((...), 2) end
  if a == RAISE then error((...), 0) end
  return a, ...
end

local function pass1(a, b)
  if a == ERR then error(b, 2) end
  if a == RAISE then error(b, 0) end
  return a
end

-- The loader: builds the module on the first require.
return function()
  local lpeg = {}
  local mt = { __name = "lpeg-pattern", __index = lpeg, __gc = C.gc, __metatable = GUARD }
  C.init(mt, function(t, k) return t[k] end)

  local P, B, R, S, V = C.P, C.B, C.R, C.S, C.V
  local Cap, Cs, Ct, Cg, Cp, Cc, Carg, Cb, Cf, Cmt = C.C, C.Cs, C.Ct, C.Cg, C.Cp, C.Cc, C.Carg, C.Cb, C.Cf, C.Cmt
  local add, mul, sub, unm, len, pow, div, mod = C.add, C.mul, C.sub, C.unm, C.len, C.pow, C.div, C.mod
  local match, setmaxstack, locale, utfR = C.match, C.setmaxstack, C.locale, C.utfR

  function lpeg.P(v) return pass1(P(v)) end
  function lpeg.B(p) return pass1(B(p)) end
  function lpeg.R(...) return pass1(R(...)) end
  function lpeg.S(s) return pass1(S(s)) end
  function lpeg.V(v) return pass1(V(v)) end
  function lpeg.utfR(a, b) return pass1(utfR(a, b)) end
  function lpeg.C(p) return pass1(Cap(p)) end
  function lpeg.Cs(p) return pass1(Cs(p)) end
  function lpeg.Ct(p) return pass1(Ct(p)) end
  function lpeg.Cg(p, name) return pass1(Cg(p, name)) end
  function lpeg.Cp() return pass1(Cp()) end
  function lpeg.Cc(...) return pass1(Cc(...)) end
  function lpeg.Carg(n) return pass1(Carg(n)) end
  function lpeg.Cb(name) return pass1(Cb(name)) end
  function lpeg.Cf(p, f) return pass1(Cf(p, f)) end
  function lpeg.Cmt(p, f) return pass1(Cmt(p, f)) end
  function lpeg.match(p, s, i, ...) return pass(match(p, s, i, ...)) end
  function lpeg.setmaxstack(n) pass1(setmaxstack(n)) end
  function lpeg.type(v)
    if getmetatable(v) == mt then return "pattern" end
    return nil
  end
  function lpeg.locale(t)
    t = t or {}
    t.alnum, t.alpha, t.cntrl, t.digit, t.graph, t.lower, t.print, t.punct, t.space, t.upper, t.xdigit = pass(locale())
    return t
  end
  lpeg.version = "1.1.0"

  mt.__add = function(a, b) return pass1(add(a, b)) end
  mt.__mul = function(a, b) return pass1(mul(a, b)) end
  mt.__sub = function(a, b) return pass1(sub(a, b)) end
  mt.__unm = function(a) return pass1(unm(a)) end
  mt.__len = function(a) return pass1(len(a)) end
  mt.__pow = function(a, n) return pass1(pow(a, n)) end
  mt.__div = function(a, v) return pass1(div(a, v)) end
  mt.__mod = function(a, f) return pass1(mod(a, f)) end
  return lpeg
end
""";
}
