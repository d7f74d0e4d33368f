/*
 * Holds a Lua chunk that builds the class tables and metatables of six value kinds, from Vector2
 * to Rect, and hands them back with two factories for member accessors. Each kind is made by one
 * call of the chunk's kind function, which joins constructor, computed properties, constants and
 * name aliases; operators and static functions are added to the results afterwards. Scripts work
 * on the resulting tables inside Lua, while LuaValues reads and writes the same raw fields from
 * C#. For members of these kinds, the getter wrapper turns loose numbers into a table and the
 * setter wrapper turns a table into loose numbers.
 */
namespace Tambric;

/// <summary>
/// The engine's small value types as plain Lua tables with shared metatables: fields are raw table fields,
/// arithmetic and comparisons run in Lua, and the bridge copies the fields in and out by value.
/// </summary>
internal static class LuaValueSource
{
    /// <summary>
    /// Expects three arguments: a marker for failures, a getmetatable and the guard value. That
    /// getmetatable must return the real metatable, because quaternion times vector is recognised
    /// by comparing with V3mt and the standard function would return the guard. The lists makers,
    /// unpackers, classes and metas share the order of LuaValues.ValueKind but count from 1, so
    /// Quaternion is 4 here and 3 there. Constants and computed properties build a new table on
    /// every read, so a script that changes Vector3.zero's result alters only its own copy. A
    /// setter given {1, 2, 3} passes false and the table; given {x = 1, y = 2, z = 3} it passes 1,
    /// 2, 3.
    /// </summary>
    public const string Source = """
local ERR, getmetatable, GUARD = ...
local setmetatable, rawget, rawset, type, fmt, error, tostring = setmetatable, rawget, rawset, type, string.format, error, tostring
local sqrt, sin, cos, asin, atan, abs, min, max, pi = math.sqrt, math.sin, math.cos, math.asin, math.atan, math.abs, math.min, math.max, math.pi
local D2R, R2D = pi / 180, 180 / pi

local function clamp01(t) if t < 0 then return 0 elseif t > 1 then return 1 end return t end
local function f2(v) return fmt("%.2f", v) end

-- cls: the class table (methods and statics); props: computed read-only fields; consts: fresh value per read.
-- The framework's own field names (X, R, Width...) read the same fields.
local aliases = { X = "x", Y = "y", Z = "z", W = "w", R = "r", G = "g", B = "b", A = "a", Width = "width", Height = "height" }

local function kind(name, make, props, consts)
  local cls, mt = {}, { __name = name, __metatable = GUARD }
  mt.__index = function(v, k)
    local m = rawget(cls, k)
    if m ~= nil then return m end
    local p = props[k]
    if p ~= nil then return p(v) end
    local a = aliases[k]
    if a ~= nil then return rawget(v, a) end
    return nil
  end
  -- A write through the framework's name goes to the field the framework reads.
  mt.__newindex = function(v, k, value) rawset(v, aliases[k] or k, value) end
  -- The framework's names (Zero, White...) give the same values as the script names (zero, white...).
  local named = {}
  for k, f in pairs(consts) do
    named[k] = f
    local up = k:sub(1, 1):upper() .. k:sub(2)
    if consts[up] == nil then named[up] = f end
  end
  setmetatable(cls, {
    __metatable = GUARD,
    __call = function(_, ...) return make(...) end,
    __index = function(_, k)
      local c = named[k]
      if c then return c() end
      return nil
    end,
  })
  cls.new = make
  return cls, mt
end

local function num(v, what, field)
  if type(v) ~= "number" then error(what .. ": '" .. field .. "' expects a number, got " .. type(v), 3) end
  return v + 0.0
end

-- Vector2
local V2mt
local function v2(x, y) return setmetatable({ x = x, y = y }, V2mt) end
local V2
V2, V2mt = kind("Engine.Vector2", function(x, y) return v2(num(x or 0, "Vector2", "x"), num(y or 0, "Vector2", "y")) end, {
  magnitude = function(a) return sqrt(a.x * a.x + a.y * a.y) end,
  sqrMagnitude = function(a) return a.x * a.x + a.y * a.y end,
  normalized = function(a) local m = sqrt(a.x * a.x + a.y * a.y) if m > 1e-5 then return v2(a.x / m, a.y / m) end return v2(0, 0) end,
}, {
  zero = function() return v2(0, 0) end, one = function() return v2(1, 1) end,
  up = function() return v2(0, 1) end, down = function() return v2(0, -1) end,
  left = function() return v2(-1, 0) end, right = function() return v2(1, 0) end,
})
V2mt.__add = function(a, b) return v2(a.x + b.x, a.y + b.y) end
V2mt.__sub = function(a, b) return v2(a.x - b.x, a.y - b.y) end
V2mt.__mul = function(a, b)
  if type(a) == "number" then return v2(a * b.x, a * b.y) end
  if type(b) == "number" then return v2(a.x * b, a.y * b) end
  return v2(a.x * b.x, a.y * b.y)
end
V2mt.__div = function(a, b)
  if type(b) == "number" then return v2(a.x / b, a.y / b) end
  return v2(a.x / b.x, a.y / b.y)
end
V2mt.__unm = function(a) return v2(-a.x, -a.y) end
V2mt.__eq = function(a, b) return a.x == b.x and a.y == b.y end
V2mt.__tostring = function(a) return "(" .. f2(a.x) .. ", " .. f2(a.y) .. ")" end
function V2.Dot(a, b) return a.x * b.x + a.y * b.y end
function V2.Distance(a, b) local dx, dy = a.x - b.x, a.y - b.y return sqrt(dx * dx + dy * dy) end
function V2.Lerp(a, b, t) t = clamp01(t) return v2(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t) end
function V2.LerpUnclamped(a, b, t) return v2(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t) end
function V2.Magnitude(a) return sqrt(a.x * a.x + a.y * a.y) end
function V2.Normalize(a) return a.normalized end
function V2.Scale(a, b) return v2(a.x * b.x, a.y * b.y) end
function V2.Set(a, x, y) a.x, a.y = x, y return a end
function V2.Clone(a) return v2(a.x, a.y) end

-- Vector3
local V3mt
local function v3(x, y, z) return setmetatable({ x = x, y = y, z = z }, V3mt) end
local V3
V3, V3mt = kind("Engine.Vector3", function(x, y, z)
  return v3(num(x or 0, "Vector3", "x"), num(y or 0, "Vector3", "y"), num(z or 0, "Vector3", "z"))
end, {
  magnitude = function(a) return sqrt(a.x * a.x + a.y * a.y + a.z * a.z) end,
  sqrMagnitude = function(a) return a.x * a.x + a.y * a.y + a.z * a.z end,
  normalized = function(a)
    local m = sqrt(a.x * a.x + a.y * a.y + a.z * a.z)
    if m > 1e-5 then return v3(a.x / m, a.y / m, a.z / m) end
    return v3(0, 0, 0)
  end,
}, {
  zero = function() return v3(0, 0, 0) end, one = function() return v3(1, 1, 1) end,
  up = function() return v3(0, 1, 0) end, down = function() return v3(0, -1, 0) end,
  left = function() return v3(-1, 0, 0) end, right = function() return v3(1, 0, 0) end,
  forward = function() return v3(0, 0, 1) end, back = function() return v3(0, 0, -1) end,
})
V3mt.__add = function(a, b) return v3(a.x + b.x, a.y + b.y, a.z + b.z) end
V3mt.__sub = function(a, b) return v3(a.x - b.x, a.y - b.y, a.z - b.z) end
V3mt.__mul = function(a, b)
  if type(a) == "number" then return v3(a * b.x, a * b.y, a * b.z) end
  if type(b) == "number" then return v3(a.x * b, a.y * b, a.z * b) end
  return v3(a.x * b.x, a.y * b.y, a.z * b.z)
end
V3mt.__div = function(a, b)
  if type(b) == "number" then return v3(a.x / b, a.y / b, a.z / b) end
  return v3(a.x / b.x, a.y / b.y, a.z / b.z)
end
V3mt.__unm = function(a) return v3(-a.x, -a.y, -a.z) end
V3mt.__eq = function(a, b) return a.x == b.x and a.y == b.y and a.z == b.z end
V3mt.__tostring = function(a) return "(" .. f2(a.x) .. ", " .. f2(a.y) .. ", " .. f2(a.z) .. ")" end
function V3.Dot(a, b) return a.x * b.x + a.y * b.y + a.z * b.z end
function V3.Cross(a, b) return v3(a.y * b.z - a.z * b.y, a.z * b.x - a.x * b.z, a.x * b.y - a.y * b.x) end
function V3.Distance(a, b) local dx, dy, dz = a.x - b.x, a.y - b.y, a.z - b.z return sqrt(dx * dx + dy * dy + dz * dz) end
function V3.Lerp(a, b, t) t = clamp01(t) return v3(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t) end
function V3.LerpUnclamped(a, b, t) return v3(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t) end
function V3.MoveTowards(a, b, d)
  local dx, dy, dz = b.x - a.x, b.y - a.y, b.z - a.z
  local m = sqrt(dx * dx + dy * dy + dz * dz)
  if m <= d or m == 0 then return v3(b.x, b.y, b.z) end
  return v3(a.x + dx / m * d, a.y + dy / m * d, a.z + dz / m * d)
end
function V3.Angle(a, b)
  local m = sqrt((a.x * a.x + a.y * a.y + a.z * a.z) * (b.x * b.x + b.y * b.y + b.z * b.z))
  if m < 1e-15 then return 0 end
  local c = (a.x * b.x + a.y * b.y + a.z * b.z) / m
  return math.acos(max(-1, min(1, c))) * R2D
end
function V3.Magnitude(a) return sqrt(a.x * a.x + a.y * a.y + a.z * a.z) end
function V3.Normalize(a) return a.normalized end
function V3.Scale(a, b) return v3(a.x * b.x, a.y * b.y, a.z * b.z) end
function V3.Max(a, b) return v3(max(a.x, b.x), max(a.y, b.y), max(a.z, b.z)) end
function V3.Min(a, b) return v3(min(a.x, b.x), min(a.y, b.y), min(a.z, b.z)) end
function V3.Set(a, x, y, z) a.x, a.y, a.z = x, y, z return a end
function V3.Clone(a) return v3(a.x, a.y, a.z) end

-- Vector4
local V4mt
local function v4(x, y, z, w) return setmetatable({ x = x, y = y, z = z, w = w }, V4mt) end
local V4
V4, V4mt = kind("Engine.Vector4", function(x, y, z, w)
  return v4(num(x or 0, "Vector4", "x"), num(y or 0, "Vector4", "y"), num(z or 0, "Vector4", "z"), num(w or 0, "Vector4", "w"))
end, {
  magnitude = function(a) return sqrt(a.x * a.x + a.y * a.y + a.z * a.z + a.w * a.w) end,
  sqrMagnitude = function(a) return a.x * a.x + a.y * a.y + a.z * a.z + a.w * a.w end,
}, { zero = function() return v4(0, 0, 0, 0) end, one = function() return v4(1, 1, 1, 1) end })
V4mt.__add = function(a, b) return v4(a.x + b.x, a.y + b.y, a.z + b.z, a.w + b.w) end
V4mt.__sub = function(a, b) return v4(a.x - b.x, a.y - b.y, a.z - b.z, a.w - b.w) end
V4mt.__mul = function(a, b)
  if type(a) == "number" then return v4(a * b.x, a * b.y, a * b.z, a * b.w) end
  if type(b) == "number" then return v4(a.x * b, a.y * b, a.z * b, a.w * b) end
  return v4(a.x * b.x, a.y * b.y, a.z * b.z, a.w * b.w)
end
V4mt.__div = function(a, b) return v4(a.x / b, a.y / b, a.z / b, a.w / b) end
V4mt.__unm = function(a) return v4(-a.x, -a.y, -a.z, -a.w) end
V4mt.__eq = function(a, b) return a.x == b.x and a.y == b.y and a.z == b.z and a.w == b.w end
V4mt.__tostring = function(a) return "(" .. f2(a.x) .. ", " .. f2(a.y) .. ", " .. f2(a.z) .. ", " .. f2(a.w) .. ")" end
function V4.Dot(a, b) return a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w end
function V4.Lerp(a, b, t) t = clamp01(t) return v4(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t, a.w + (b.w - a.w) * t) end
function V4.Clone(a) return v4(a.x, a.y, a.z, a.w) end

-- Quaternion (the engine's convention: Euler angles in degrees, yaw about y, pitch about x, roll about z)
local Qmt
local function q(x, y, z, w) return setmetatable({ x = x, y = y, z = z, w = w }, Qmt) end
local function euler(ex, ey, ez)
  local hr, hp, hy = ez * D2R * 0.5, ex * D2R * 0.5, ey * D2R * 0.5
  local sr, cr, sp, cp, sy, cy = sin(hr), cos(hr), sin(hp), cos(hp), sin(hy), cos(hy)
  return q(cy * sp * cr + sy * cp * sr, sy * cp * cr - cy * sp * sr, cy * cp * sr - sy * sp * cr, cy * cp * cr + sy * sp * sr)
end
local function norm360(a) if a < 0 then return a + 360 end return a end
local Q
Q, Qmt = kind("Engine.Quaternion", function(x, y, z, w)
  return q(num(x or 0, "Quaternion", "x"), num(y or 0, "Quaternion", "y"), num(z or 0, "Quaternion", "z"), num(w or 1, "Quaternion", "w"))
end, {
  eulerAngles = function(a)
    local sinp = 2 * (a.w * a.x - a.y * a.z)
    local pitch = abs(sinp) >= 1 and (sinp < 0 and -pi / 2 or pi / 2) or asin(sinp)
    local yaw = atan(2 * (a.w * a.y + a.x * a.z), 1 - 2 * (a.x * a.x + a.y * a.y))
    local roll = atan(2 * (a.w * a.z + a.x * a.y), 1 - 2 * (a.x * a.x + a.z * a.z))
    return v3(norm360(pitch * R2D), norm360(yaw * R2D), norm360(roll * R2D))
  end,
  normalized = function(a)
    local m = sqrt(a.x * a.x + a.y * a.y + a.z * a.z + a.w * a.w)
    if m < 1e-15 then return q(0, 0, 0, 1) end
    return q(a.x / m, a.y / m, a.z / m, a.w / m)
  end,
}, { identity = function() return q(0, 0, 0, 1) end })
Qmt.__mul = function(a, b)
  if getmetatable(b) == V3mt then
    -- v' = v + w t + (q x t), t = 2 (q x v)
    local tx, ty, tz = 2 * (a.y * b.z - a.z * b.y), 2 * (a.z * b.x - a.x * b.z), 2 * (a.x * b.y - a.y * b.x)
    return v3(b.x + a.w * tx + (a.y * tz - a.z * ty), b.y + a.w * ty + (a.z * tx - a.x * tz), b.z + a.w * tz + (a.x * ty - a.y * tx))
  end
  return q(a.x * b.w + b.x * a.w + (a.y * b.z - a.z * b.y), a.y * b.w + b.y * a.w + (a.z * b.x - a.x * b.z),
    a.z * b.w + b.z * a.w + (a.x * b.y - a.y * b.x), a.w * b.w - (a.x * b.x + a.y * b.y + a.z * b.z))
end
Qmt.__eq = function(a, b) return a.x == b.x and a.y == b.y and a.z == b.z and a.w == b.w end
Qmt.__tostring = function(a) return "(" .. f2(a.x) .. ", " .. f2(a.y) .. ", " .. f2(a.z) .. ", " .. f2(a.w) .. ")" end
function Q.Euler(x, y, z)
  if type(x) == "table" then return euler(x.x, x.y, x.z) end
  return euler(num(x, "Quaternion.Euler", "x"), num(y, "Quaternion.Euler", "y"), num(z, "Quaternion.Euler", "z"))
end
function Q.AngleAxis(angle, axis)
  local m = sqrt(axis.x * axis.x + axis.y * axis.y + axis.z * axis.z)
  if m < 1e-15 then return q(0, 0, 0, 1) end
  local h = angle * D2R * 0.5
  local s = sin(h) / m
  return q(axis.x * s, axis.y * s, axis.z * s, cos(h))
end
function Q.Dot(a, b) return a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w end
function Q.Inverse(a)
  local n = a.x * a.x + a.y * a.y + a.z * a.z + a.w * a.w
  return q(-a.x / n, -a.y / n, -a.z / n, a.w / n)
end
function Q.Angle(a, b)
  local d = abs(a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w)
  return 2 * math.acos(min(d, 1)) * R2D
end
function Q.Slerp(a, b, t)
  t = clamp01(t)
  local c = a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w
  local s = 1
  if c < 0 then c, s = -c, -1 end
  local k0, k1
  if c > 0.999999 then k0, k1 = 1 - t, t * s
  else
    local o = math.acos(c)
    local so = sin(o)
    k0, k1 = sin((1 - t) * o) / so, s * sin(t * o) / so
  end
  return q(k0 * a.x + k1 * b.x, k0 * a.y + k1 * b.y, k0 * a.z + k1 * b.z, k0 * a.w + k1 * b.w)
end
function Q.Clone(a) return q(a.x, a.y, a.z, a.w) end

-- Color
local Cmt
local function c(r, g, b, a) return setmetatable({ r = r, g = g, b = b, a = a }, Cmt) end
local C
C, Cmt = kind("Engine.Color", function(r, g, b, a)
  return c(num(r or 0, "Color", "r"), num(g or 0, "Color", "g"), num(b or 0, "Color", "b"), num(a or 1, "Color", "a"))
end, {}, {
  white = function() return c(1, 1, 1, 1) end, black = function() return c(0, 0, 0, 1) end,
  clear = function() return c(0, 0, 0, 0) end, red = function() return c(1, 0, 0, 1) end,
  green = function() return c(0, 1, 0, 1) end, blue = function() return c(0, 0, 1, 1) end,
  gray = function() return c(0.5, 0.5, 0.5, 1) end, yellow = function() return c(1, 0.92, 0.016, 1) end,
})
Cmt.__add = function(x, y) return c(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a) end
Cmt.__sub = function(x, y) return c(x.r - y.r, x.g - y.g, x.b - y.b, x.a - y.a) end
Cmt.__mul = function(x, y)
  if type(x) == "number" then return c(x * y.r, x * y.g, x * y.b, x * y.a) end
  if type(y) == "number" then return c(x.r * y, x.g * y, x.b * y, x.a * y) end
  return c(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a)
end
Cmt.__div = function(x, y) return c(x.r / y, x.g / y, x.b / y, x.a / y) end
Cmt.__eq = function(x, y) return x.r == y.r and x.g == y.g and x.b == y.b and x.a == y.a end
Cmt.__tostring = function(x) return "RGBA(" .. fmt("%.3f", x.r) .. ", " .. fmt("%.3f", x.g) .. ", " .. fmt("%.3f", x.b) .. ", " .. fmt("%.3f", x.a) .. ")" end
function C.Lerp(x, y, t) t = clamp01(t) return c(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t) end
function C.FromBytes(r, g, b, a) return c(r / 255, g / 255, b / 255, (a or 255) / 255) end
function C.WithAlpha(x, a) return c(x.r, x.g, x.b, a) end
function C.Clone(x) return c(x.r, x.g, x.b, x.a) end

-- Rect
local Rmt
local function r(x, y, w, h) return setmetatable({ x = x, y = y, width = w, height = h }, Rmt) end
local R
R, Rmt = kind("Engine.Rect", function(x, y, w, h)
  return r(num(x or 0, "Rect", "x"), num(y or 0, "Rect", "y"), num(w or 0, "Rect", "width"), num(h or 0, "Rect", "height"))
end, {
  xMin = function(a) return a.x end, yMin = function(a) return a.y end,
  xMax = function(a) return a.x + a.width end, yMax = function(a) return a.y + a.height end,
  center = function(a) return v2(a.x + a.width / 2, a.y + a.height / 2) end,
  size = function(a) return v2(a.width, a.height) end,
  position = function(a) return v2(a.x, a.y) end,
}, { zero = function() return r(0, 0, 0, 0) end })
Rmt.__eq = function(a, b) return a.x == b.x and a.y == b.y and a.width == b.width and a.height == b.height end
Rmt.__tostring = function(a) return "(x:" .. f2(a.x) .. ", y:" .. f2(a.y) .. ", width:" .. f2(a.width) .. ", height:" .. f2(a.height) .. ")" end
function R.Contains(a, p) return p.x >= a.x and p.x < a.x + a.width and p.y >= a.y and p.y < a.y + a.height end
function R.Overlaps(a, b) return b.x < a.x + a.width and b.x + b.width > a.x and b.y < a.y + a.height and b.y + b.height > a.y end
function R.Clone(a) return r(a.x, a.y, a.width, a.height) end

-- Members of these kinds cross as plain numbers: the framework pushes the fields and the table is made
-- here; a table is taken apart here and the framework reads numbers (anything else goes as it is).
local makers = { v2, v3, v4, q, c, r }
-- A table whose first named field is a number is taken apart here (the framework checks the others); anything
-- else goes as false and the value itself, and the framework reads it whole (a sequence) or refuses it.
local function fields(a, b, cc, d)
  return function(v)
    if type(v) == "table" then
      local x = rawget(v, a)
      if type(x) == "number" then
        if cc == nil then return x, rawget(v, b) end
        if d == nil then return x, rawget(v, b), rawget(v, cc) end
        return x, rawget(v, b), rawget(v, cc), rawget(v, d)
      end
    end
    return false, v
  end
end
local unpackers = { fields("x", "y"), fields("x", "y", "z"), fields("x", "y", "z", "w"), fields("x", "y", "z", "w"),
  fields("r", "g", "b", "a"), fields("x", "y", "width", "height") }

-- Failures go back as (ERR, message): the bridge's accessor raises them at the script's line.
local function getter(g, kind, static)
  local make = makers[kind]
  if static then
    return function() local a, b, cc, d = g() if a == ERR then return ERR, b end return make(a, b, cc, d) end
  end
  return function(o) local a, b, cc, d = g(o) if a == ERR then return ERR, b end return make(a, b, cc, d) end
end

local function setter(s, kind, static)
  local unpack = unpackers[kind]
  if static then
    return function(v) return s(unpack(v)) end
  end
  return function(o, v) return s(o, unpack(v)) end
end

return {
  classes = { V2, V3, V4, Q, C, R },
  metas = { V2mt, V3mt, V4mt, Qmt, Cmt, Rmt },
  getter = getter,
  setter = setter,
}
""";
}
