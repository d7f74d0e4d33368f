-- Every capture, checked by the values a match returns.
local P, S, R, V = lpeg.P, lpeg.S, lpeg.R, lpeg.V
local C, Carg, Cb, Cc, Cf, Cg, Cp, Cs, Ct, Cmt = lpeg.C, lpeg.Carg, lpeg.Cb, lpeg.Cc, lpeg.Cf, lpeg.Cg, lpeg.Cp, lpeg.Cs, lpeg.Ct, lpeg.Cmt
local m = lpeg.match
local digit = R"09"
local letter = R"az"

local cases = {
  -- label, pattern, subject, expected values (packed)
  { "C", C(letter^1), "abc1", { "abc" } },
  { "C nested", C(C"a" * C"b"), "ab", { "ab", "a", "b" } },
  { "C of empty", C(P""), "x", { "" } },
  { "C in loop", (C(letter) + 1)^0, "a1b", { "a", "b" } },
  { "Cc", Cc(1, "x", true), "", { 1, "x", true } },
  { "Cc nil", Cc(nil), "", { nil, n = 1 } },
  { "Cc none gives position", Cc(), "", { 1 } },
  { "Cp", Cp() * "ab" * Cp(), "ab", { 1, 3 } },
  { "Carg", Carg(2) * Carg(1), "", { "second", "first" }, "first", "second" },
  { "Cg anonymous", Cg(C"a" * C"b"), "ab", { "a", "b" } },
  { "Cg without captures gives the match", Cg(P"ab"), "ab", { "ab" } },
  { "Cg named gives nothing", Cg(C"a", "n") * C"b", "ab", { "b" } },
  { "Cb", Cg(C(letter), "x") * "-" * Cb"x", "a-", { "a" } },
  { "Cb sees the latest group", Cg(C"a", "x") * Cg(C"b", "x") * Cb"x", "ab", { "b" } },
  { "Cb all values", Cg(C"a" * C"b", "k") * Cb"k" * Cb"k", "ab", { "a", "b", "a", "b" } },
  { "Cb by any value", Cg(C"a", 42) * Cb(42), "a", { "a" } },
  { "Cb from an enclosing level", Cg(C"a", "o") * C(P"b" * Cb"o"), "ab", { "b", "a" } },
  { "Ct list", Ct((C(letter) + 1)^0), "a,b,c", { { "a", "b", "c" } } },
  { "Ct named", Ct(Cg(C(letter^1), "k") * "=" * Cg(C(digit^1), "v")), "ab=12", { { k = "ab", v = "12" } } },
  { "Ct named group's first value", Ct(Cg(C"a" * C"b", "x")), "ab", { { x = "a" } } },
  { "Ct named group without captures", Ct(Cg(P"ab", "x")), "ab", { { x = "ab" } } },
  { "Ct empty", Ct(P"a"), "a", { {} } },
  { "Ct nested", Ct(Ct(C"a") * C"b"), "ab", { { { "a" }, "b" } } },
  { "Cs", Cs((P"a" / "A" + 1)^0), "banana", { "bAnAnA" } },
  { "Cs keeps text of valueless captures", Cs(Cc() * P"xy" + Cg(C"z", "n")), "xy", { "xy" } },
  { "Cs without captures", Cs(P"abc"), "abc", { "abc" } },
  { "Cs nested", Cs(Cs(P"a" / "b") * (P"c" / "d")), "ac", { "bd" } },
  { "Cs with numbers", Cs((digit / function(d) return d * 2 end + 1)^0), "a1b4", { "a2b8" } },
  { "/ string", C(letter) * C(digit) / "%2%1", "a1", { "1a" } },
  { "/ string %0", letter^1 / "<%0>", "ab", { "<ab>" } },
  { "/ string without captures", letter^1 / "[%1]", "ab", { "[ab]" } },
  { "/ string %%", P"a" / "100%%", "a", { "100%" } },
  { "/ string with nested Cs", (Cs(P"x" / "y") * C"z") / "%2%1", "xz", { "zy" } },
  { "/ string trailing %", P"a" / "a%", "a", { "a%" } },
  { "/ string other escapes", P"a" / "%a%-", "a", { "a-" } },
  { "/ string nested string capture", (C"a" / "<%1>") / "[%1]", "a", { "[<a>]" } },
  { "/ table", letter^1 / { one = 1, two = 2 }, "two", { 2 } },
  { "/ table missing key", letter^1 / { one = 1 }, "zzz", { 4 } },
  { "/ table with metatable", letter / setmetatable({}, { __index = function(_, k) return k:upper() end }), "q", { "Q" } },
  { "/ table first capture is key", (C"a" * C"b") / { a = "A", b = "B" }, "ab", { "A" } },
  { "/ number", (C"a" * C"b" * C"c") / 2, "abc", { "b" } },
  { "/ number 0", C"a" / 0, "a", { 2 } },
  { "/ function", (C(digit) * C(digit)) / function(a, b) return b .. a, "x" end, "12", { "21", "x" } },
  { "/ function without captures", letter^1 / string.upper, "abc", { "ABC" } },
  { "/ function returning nothing", letter / function() end * C"1", "a1", { "1" } },
  { "Cf", Cf(C(digit) * ("," * C(digit))^0, function(a, b) return a + b end), "1,2,3", { 6 } },
  { "Cf into a table", Cf(Ct"" * Cg(C(letter) * "=" * C(digit) * ";")^0, rawset), "a=1;b=2;", { { a = "1", b = "2" } } },
  { "% sums a list", (R"09"^1 / tonumber) * ("," * (R"09"^1 / tonumber) % function(a, b) return a + b end)^0, "10,30,43", { 83 } },
  { "% without captures gets the match", Cc"" * (C(letter) * (P"-" % function(acc, m) return acc .. "!" end))^0, "a-b-", { "", "a!", "b!" } },
  { "% in a table", Ct(C(letter) * (C(letter) % function(a, b) return a .. b end)^0), "abc", { { "abc" } } },
  { "% in a group", Cg(Cc(1) * (P"x" % function(a) return a * 2 end)^0), "xxx", { 8 } },
  { "Cmt true", Cmt(C(letter), function(s, i, c) return true, c:upper() end), "a", { "A" } },
  { "Cmt position", Cmt(P"a", function(s, i) return i + 2 end) * C(1), "abcd", { "d" } },
  { "Cmt sees subject and position", Cmt(P"ab", function(s, i) return i, s, i end), "abc", { "abc", 3 } },
  { "Cmt passes captures", Cmt(C"a" * C"b", function(s, i, x, y) return true, y, x end), "ab", { "b", "a" } },
  { "Cmt gets the match without captures", Cmt(P"ab", function(s, i, m) return true, m end), "ab", { "ab" } },
  { "Cmt false fails", Cmt(P"a", function() return false end) + C"a", "a", { "a" } },
  { "Cmt nil fails", Cmt(P"a", function() return nil end) + Cc"alt", "a", { "alt" } },
  { "function as pattern", P(function(s, i) return i end) * C"a", "a", { "a" } },
  { "Cmt in Cs", Cs((Cmt(P"x", function() return true, "y" end) + 1)^0), "axbx", { "ayby" } },
  { "Cmt nested Cmt", Cmt(Cmt(C"a", function(_, _, c) return true, c .. c end) * C"b", function(_, _, x, y) return true, x .. y end), "ab", { "aab" } },
  { "backtracked Cmt values are dropped", (Cmt(C"a", function(_, _, c) return true, c end) * "x" + C"ab"), "ab", { "ab" } },
  { "not predicate drops captures", -C"b" * C"a", "a", { "a" } },
  { "and predicate drops captures", #C"a" * C"a", "a", { "a" } },
  { "difference keeps left captures", C(letter) - C"x", "a", { "a" } },
  { "only named groups gives the position", Cg(C"a", "n") * "b", "ab", { 3 } },
}
for _, c in ipairs(cases) do
  local r = pack(m(c[2], c[3], 1, table.unpack(c, 5)))
  local want = c[4]
  want.n = want.n or #want
  eq(r, want, c[1])
end

-- Cmt runs during the match, even when the enclosing pattern fails later
local calls = 0
m(Cmt(P"a", function(_, i) calls = calls + 1 return i end) * "x", "ab")
eq(calls, 1, "Cmt called at match time")
-- function captures of a failing match are never called
calls = 0
m((P"a" / function() calls = calls + 1 end) * "x", "ab")
eq(calls, 0, "function capture not called when the match fails")

-- errors of captures
local errors = {
  { "absent extra argument", function() return m(Carg(3), "") end, "reference to absent extra argument #3" },
  { "unknown back reference", function() return m(Cb"nope", "") end, "back reference 'nope' not found" },
  { "back reference inside a complete capture", function() return m(C(Cg(C"a", "i")) * Cb"i", "a") end, "back reference 'i' not found" },
  { "fold without initial value", function() return m(Cf(P"a", print), "a") end, "no initial value" },
  { "/ number beyond the values", function() return m(C"a" / 3, "a") end, "no capture '3'" },
  { "/ string index beyond the captures", function() return m((C"a" * C"b") / "%3", "ab") end, "invalid capture index (3 in replacement string)" },
  { "/ string with a table value", function() return m(Ct"" / "%1", "") end, "invalid capture value (a table)" },
  { "Cs with a table value", function() return m(Cs(Ct""), "") end, "invalid replacement value (a table)" },
  { "Cmt bad position", function() return m(Cmt(P"a", function() return 10 end), "a") end, "invalid position returned by match-time capture" },
  { "Cmt position behind", function() return m(P"ab" * Cmt(P"", function() return 1 end), "ab") end, "invalid position" },
  { "error in a function capture", function() return m(P"a" / function() error("boom") end, "a") end, "boom" },
  { "error in a Cmt", function() return m(Cmt(P"a", function() error({ code = 7 }) end), "a") end, "table" },
  { "bad Carg index", function() return Carg(0) end, "invalid argument index" },
  { "Cf needs a function", function() return Cf(P"a", 1) end, "function expected" },
  { "Cmt needs a function", function() return Cmt(P"a", "x") end, "function expected" },
  { "bad replacement", function() return P"a" / true end, "invalid replacement value" },
  { "% with nothing before", function() return m(P"a" % print, "a") end, "no previous value for accumulator capture" },
  { "% in a table with nothing before", function() return m(Ct(P"a" % print), "a") end, "no previous value" },
  { "% needs a function", function() return P"a" % 1 end, "function expected" },
  { "Cmt returning a string", function() return m(Cmt(P"a", function() return "x" end), "a") end, "invalid return value from match-time capture (a string)" },
  { "Cmt returning a fraction", function() return m(Cmt(P"a", function() return 1.5 end), "a") end, "invalid position" },
}
for _, e in ipairs(errors) do fails(e[2], e[3], e[1]) end

-- a script's error value comes through unchanged
local ok, err = pcall(m, Cmt(P"a", function() error({ code = 7 }) end), "a")
check(not ok and type(err) == "table" and err.code == 7, "error object passes through")

-- a match inside a capture function uses its own state
local inner = Ct((C(digit) + 1)^0)
local outer = Ct((C(letter^1) / function(w) return #m(inner, w .. "123") end + 1)^0)
eq(m(outer, "ab cd"), { 3, 3 }, "nested match from a function capture")

