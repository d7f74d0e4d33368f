-- Grammars and the classic examples: balanced text, CSV, expressions, split, lists, substitution.
local P, S, R, V = lpeg.P, lpeg.S, lpeg.R, lpeg.V
local C, Cc, Cf, Cg, Cp, Cs, Ct, Cmt, Cb = lpeg.C, lpeg.Cc, lpeg.Cf, lpeg.Cg, lpeg.Cp, lpeg.Cs, lpeg.Ct, lpeg.Cmt, lpeg.Cb
local m = lpeg.match
local space = S" \t\n"^0

-- balanced parentheses
local balanced = P{ "(" * ((1 - S"()") + V(1))^0 * ")" }
for s, want in pairs({ ["()"] = 3, ["(a(b)c)"] = 8, ["(()(()))x"] = 9, ["(()"] = false, [")("] = false }) do
  eq(m(balanced, s) or false, want, "balanced " .. s)
end

-- named rules, initial rule by name, rules referring to each other
local g = P{
  "list",
  list = V"item" * ("," * V"item")^0 * -1,
  item = C(R"az"^1) + V"number",
  number = R"09"^1 / tonumber,
}
eq(pack(m(g, "ab,12,c")), pack("ab", 12, "c"), "named rules")
eq(m(g, "ab,"), nil, "named rules failing")

-- rules under integer keys and under a table key
eq(m(P{ V(2) * "!", P"x" }, "x!"), 3, "integer rule keys")
local key = {}
eq(m(P{ "S", S = V(key) * V(key), [key] = P"ab" }, "abab"), 5, "a table as a rule key")
fails(function() return P{ "S", S = V(key) } end, "rule '(a table)' undefined", "unknown table key")

-- a grammar used inside another pattern and inside another grammar
local inner = P{ "A", A = "x" * V"A" + "y" }
eq(m(inner * "!", "xxy!"), 5, "grammar in a sequence")
local outer = P{ "S", S = inner * V"T", T = P"." }
eq(m(outer, "xy."), 4, "grammar inside a grammar")
eq(m((inner + "z")^1, "xyzy"), 5, "same grammar twice")

-- CSV: fields, quoted fields with doubled quotes
local field = '"' * Cs(((P(1) - '"') + P'""' / '"')^0) * '"' + C((1 - S',\n"')^0)
local record = Ct(field * (',' * field)^0)
local csv = Ct(record * ("\n" * record)^0) * -1
eq(pack(m(field * (',' * field)^0 * (P'\n' + -1), 'x,"y"\n')), pack("x", "y"), "one record")
eq(m(csv, 'a,b,c\n1,"x,y",""\n"say ""hi""",,z'), {
  { "a", "b", "c" }, { "1", "x,y", "" }, { 'say "hi"', "", "z" },
}, "csv")

-- arithmetic expressions evaluated with Cf
local number = space * C(P"-"^-1 * R"09"^1) / tonumber * space
local function op(s) return space * C(S(s)) * space end
local function fold(a, o, b)
  if o == "+" then return a + b elseif o == "-" then return a - b
  elseif o == "*" then return a * b else return a // b end
end
local calc = P{
  "Exp",
  Exp = Cf(V"Term" * Cg(op"+-" * V"Term")^0, fold),
  Term = Cf(V"Factor" * Cg(op"*/" * V"Factor")^0, fold),
  Factor = number + space * "(" * V"Exp" * ")" * space,
}
for expr, want in pairs({ ["1+2*3"] = 7, ["(1+2)*3"] = 9, [" 10 - 4 - 3 "] = 3, ["2*(3+4)/7"] = 2, ["-5+2"] = -3 }) do
  eq(m(calc * -1, expr), want, "calc " .. expr)
end

-- splitting a string
local function split(s, sep)
  sep = P(sep)
  local elem = C((1 - sep)^0)
  return m(Ct(elem * (sep * elem)^0), s)
end
eq(split("a,b,,c", ","), { "a", "b", "", "c" }, "split")
eq(split("one::two", "::"), { "one", "two" }, "split by a string")

-- a name-value list into a table
local name = C(R("az", "AZ", "09")^1) * space
local sep = S",;" * space
local pair = Cg(name * "=" * space * name) * sep^-1
local list = Cf(Ct"" * pair^0, rawset)
eq(m(list, "a=b, c = hi; next = pi"), { a = "b", c = "hi", next = "pi" }, "name-value list")

-- global substitution
local function gsub(s, patt, repl)
  patt = P(patt)
  return m(Cs((patt / repl + 1)^0), s)
end
eq(gsub("hello world", "o", "0"), "hell0 w0rld", "gsub")
eq(gsub("a.b.c", ".", { ["."] = "/" }), "a/b/c", "gsub with a table")
eq(gsub("x1y22", R"09"^1, function(d) return "<" .. d .. ">" end), "x<1>y<22>", "gsub with a function")

-- anywhere: find the position of a pattern
local function anywhere(p) return P{ Cp() * p * Cp() + 1 * V(1) } end
eq(pack(m(anywhere"world", "hello world!")), pack(7, 12), "anywhere")

-- a long string with a back reference closing it, as Lua's [==[ ]==]
local equals = P"="^0
local open = "[" * Cg(equals, "init") * "[" * P"\n"^-1
local close = "]" * C(equals) * "]"
local closeeq = Cmt(close * Cb"init", function(s, i, a, b) return a == b end)
local long = open * C((P(1) - closeeq)^0) * close / 1
eq(m(long, "[==[a]]b]=]c]==]"), "a]]b]=]c", "long string")

-- deep recursion within a raised stack limit
lpeg.setmaxstack(5000)
local nested = string.rep("(", 1000) .. string.rep(")", 1000)
eq(m(balanced, nested), 2001, "deep nesting with a larger stack")
lpeg.setmaxstack(400)

-- grammar errors
local errors = {
  { "left recursion", function() return P{ "A", A = V"A" * "a" + "b" } end, "rule 'A' may be left recursive" },
  { "indirect left recursion", function() return P{ "A", A = V"B" * "a", B = P"x"^-1 * V"A" } end, "may be left recursive" },
  { "undefined rule", function() return P{ "A", A = V"B" } end, "rule 'B' undefined in given grammar" },
  { "no initial rule", function() return P{ A = P"a" } end, "grammar has no initial rule" },
  { "initial rule missing", function() return P{ "S", A = P"a" } end, "initial rule 'S' is not defined in given grammar" },
  { "rule not a pattern", function() return P{ "A", A = "a" } end, "rule 'A' is not a pattern" },
  { "empty loop in a rule", function() return P{ "A", A = V"B"^0, B = P"x"^-1 } end, "empty loop in rule 'A'" },
  { "loop on an empty match", function() return P""^0 end, "loop body may accept empty string" },
  { "loop on an optional", function() return (P"a"^-1)^1 end, "loop body may accept empty string" },
  { "rule outside a grammar", function() return m(V"x", "x") end, "rule 'x' used outside a grammar" },
  { "stack overflow", function() return m(balanced, nested) end, "backtrack stack overflow (current limit is 400)" },
  { "B of a variable length", function() return lpeg.B(P"a"^1) end, "pattern may not have fixed length" },
  { "B with captures", function() return lpeg.B(C"a") end, "pattern has captures" },
  { "B too long", function() return lpeg.B(P(300)) end, "too long to look behind" },
  { "R with a bad range", function() return R"abc" end, "range must have two characters" },
  { "not a pattern", function() return P(nil) end, "pattern expected, got nil" },
  { "operator with a bad operand", function() return P"a" + {} end, "grammar has no initial rule" },
  { "operator with nil", function() return P"a" * nil end, "pattern expected, got nil" },
  { "subject not a string", function() return m(P"a", {}) end, "string expected, got table" },
  { "init not a number", function() return m(P"a", "a", "x") end, "number expected" },
  { "V of nil", function() return V(nil) end, "non-nil value expected" },
  { "setmaxstack out of range", function() return lpeg.setmaxstack(0) end, "out of range" },
}
for _, e in ipairs(errors) do fails(e[2], e[3], e[1]) end

-- the error names the caller's line
local ok, err = pcall(function() local p = P{ "A", A = V"Z" } return p end)
check(not ok and err:find("^grammars.lua:%d+: rule 'Z'"), "error position: " .. tostring(err))
