-- Pattern constructors and operators.
local P, S, R, B, V = lpeg.P, lpeg.S, lpeg.R, lpeg.B, lpeg.V
local m = lpeg.match

local cases = {
  -- pattern, subject, init, expected result
  { P"abc", "abcd", nil, 4 },
  { P"abc", "abd", nil, nil },
  { P"", "x", nil, 1 },
  { P(3), "abcd", nil, 4 },
  { P(3), "ab", nil, nil },
  { P(0), "", nil, 1 },
  { P(-2), "a", nil, 1 },
  { P(-2), "ab", nil, nil },
  { P(true), "", nil, 1 },
  { P(false), "abc", nil, nil },
  { S"abc"^1, "cabx", nil, 4 },
  { S"", "a", nil, nil },
  { R("az", "09")^0, "a1b2-", nil, 5 },
  { R(), "a", nil, nil },
  { R"za", "m", nil, nil },
  { P"a" + P"b", "b", nil, 2 },
  { P"ab" + P"a", "ac", nil, 2 },
  { P"a" * P"b", "ab", nil, 3 },
  { P"a"^2, "aaaa", nil, 5 },
  { P"a"^2, "a", nil, nil },
  { P"a"^-2, "aaaa", nil, 3 },
  { P"a"^-2, "", nil, 1 },
  { P"ab"^-1 * "c", "c", nil, 2 },
  { #P"a" * P(1), "ab", nil, 2 },
  { #P"a", "b", nil, nil },
  { -P"a" * P(1), "b", nil, 2 },
  { -P"a", "a", nil, nil },
  { P(1) - P"a", "b", nil, 2 },
  { P(1) - P"a", "a", nil, nil },
  { (P(1) - S"xyz")^0, "abcx", nil, 4 },
  { R"az" - S"aeiou", "e", nil, nil },
  { (P"ab" - P"abc") * 1, "abd", nil, 4 },
  { P(1) * B"a", "ab", nil, 2 },
  { P(2) * B"a", "ab", nil, nil },
  { B"a", "a", nil, nil },
  { B(P"ab"), "abc", 3, 3 },
  { B(S"xy" * "z") * "!", "xz!", 3, 4 },
  -- initial positions
  { P"b", "abc", 2, 3 },
  { P"c", "abc", -1, 4 },
  { P(true), "abc", 10, 4 },
  { P"a", "abc", -10, 2 },
  { P(-1), "abc", 4, 4 },
  -- coercions in operators
  { "a" * P"b", "ab", nil, 3 },
  { P"a" + 1, "z", nil, 2 },
  { P"a" * true, "a", nil, 2 },
  { P"a" * false, "a", nil, nil },
  { 2 * P"c", "abc", nil, 4 },
  { P{ P"a" } * "b", "ab", nil, 3 },
  { P"a" * function(_, i) return i + 1 end, "abc", nil, 3 },
  { P"a" * function() return false end + "ab", "ab", nil, 3 },
  { -(P"a" + 1) , "", nil, 1 },
  { -P(1) * -1, "", nil, 1 },
  -- UTF-8 code points
  { lpeg.utfR(0x4E00, 0x9FFF)^1, "麻将x", nil, 7 },
  { lpeg.utfR(0x4E00, 0x9FFF), "é", nil, nil },
  { lpeg.utfR(0, 0x10FFFF)^1, "aé麻😀", nil, 11 },
  { lpeg.utfR(0x80, 0x7FF), "\xC0\x80", nil, nil },
  { lpeg.utfR(0x80, 0x7FF), "\xC3", nil, nil },
  { lpeg.utfR(0x61, 0x63)^1, "abcd", nil, 4 },
  { lpeg.B(lpeg.utfR(0x4E00, 0x9FFF)) * "!", "麻!", 4, 5 },
  -- non-ASCII bytes and NUL
  { P"麻将", "麻将!", nil, 7 },
  { S"\0\255"^1, "\0\255\0x", nil, 4 },
  { R("\128\255")^1, "éa", nil, 3 },
}
for i, c in ipairs(cases) do
  eq(m(c[1], c[2], c[3]), c[4], "case " .. i .. " on " .. string.format("%q", c[2]))
end

-- match accepts values that coerce to patterns, and numbers as subjects
eq(m("ab", "abc"), 3, "string as pattern")
eq(m(2, "abc"), 3, "number as pattern")
eq(m(P"12", 123), 3, "number subject")
eq(P"a":match("a"), 2, "method call")
eq(lpeg.type(P"a"), "pattern", "type of pattern")
eq(lpeg.type("a"), nil, "type of string")
eq(lpeg.type({}), nil, "type of table")
check(P(P"a") ~= nil, "P of a pattern")
eq(type(lpeg.version), "string", "version is a string")

fails(function() return lpeg.utfR(10, 5) end, "empty range", "utfR empty range")
fails(function() return lpeg.utfR(0, 0x110000) end, "invalid code point", "utfR beyond Unicode")

-- locale classes
local l = lpeg.locale()
eq(m(l.digit^1, "123a"), 4, "digit")
eq(m(l.alpha^1, "abZ1"), 4, "alpha")
eq(m(l.space^1, " \t\n\r\v\fx"), 7, "space")
eq(m(l.punct^1, "!?,a"), 4, "punct")
eq(m(l.xdigit^1, "09afAFg"), 7, "xdigit")
eq(m(l.upper^1, "ABc"), 3, "upper")
eq(m(l.lower^1, "abC"), 3, "lower")
eq(m(l.alnum^1, "a1_"), 3, "alnum")
eq(m(l.cntrl^1, "\1\31 "), 3, "cntrl")
eq(m(l.graph^1, "a! "), 3, "graph")
eq(m(l.print^1, "a \1"), 3, "print")
local t = {}
check(lpeg.locale(t) == t and lpeg.type(t.digit) == "pattern", "locale fills the given table")
