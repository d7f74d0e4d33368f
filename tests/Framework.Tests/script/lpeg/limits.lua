-- Big and hostile inputs: long chains, shared trees, many patterns, many captures.
local P, S, R, V, C, Ct, Cs, Cmt = lpeg.P, lpeg.S, lpeg.R, lpeg.V, lpeg.C, lpeg.Ct, lpeg.Cs, lpeg.Cmt
local m = lpeg.match

-- a keyword list built one alternative at a time
local words = P(false)
for i = 1, 20000 do words = words + P("w" .. i .. ";") end
eq(m(words, "w19999;"), 8, "20000 alternatives")
eq(m(C(words)^1, "w1;w20000;w7;"), "w1;", "alternatives in a loop")

-- a sequence built one element at a time
local seq = P(true)
for _ = 1, 20000 do seq = seq * "a" end
eq(m(seq, string.rep("a", 20000)), 20001, "20000 in sequence")
eq(m(seq, string.rep("a", 19999)), nil, "20000 in sequence, one short")

-- nesting far deeper than a thread's stack: an error, not a crash
local deep = P"x"
for _ = 1, 200000 do deep = C(deep) end
fails(function() return m(deep, "x") end, "pattern too complex", "deep nesting")

-- a tree that doubles at every step stands for 2^40 nodes
local huge = P"a"
for _ = 1, 40 do huge = huge * huge end
fails(function() return m(huge, "a") end, "pattern too", "exponential pattern")
fails(function() return huge^0 end, "pattern too complex", "exponential pattern in a loop")

-- patterns are collected and their slots reused
for i = 1, 20000 do local p = P("x" .. i) * R"09" end
collectgarbage()
collectgarbage()
eq(m(P"x1" * R"09", "x12"), 4, "after collecting patterns")

-- many captures into a table, and many results on the stack
local subject = string.rep("ab", 50000)
local t = m(Ct((C(1))^0), subject)
eq(#t, 100000, "100000 captures in a table")
eq(t[99999], "a", "capture order")
eq(select("#", m(C(1)^0, string.rep("x", 5000))), 5000, "5000 results")
fails(function() return m(C(1)^0, string.rep("x", 2000000)) end, "too many captures", "more results than the stack holds")

-- substitution over a large subject
local big = string.rep("hello world ", 20000)
local out = m(Cs((P"o" / "0" + 1)^0), big)
eq(#out, #big, "substitution keeps the length")
eq(out:sub(1, 12), "hell0 w0rld ", "substitution result")

-- match-time captures with values in a long loop keep the stack bounded
local n = 0
local counted = (Cmt(P"a", function(_, i) n = n + 1 return i, n end) * "c" + P(1))^0
eq(m(counted, string.rep("ab", 10000)), 20001, "failing Cmt branches")
eq(n, 10000, "Cmt calls")

-- a stack limit that a script can raise and lower
lpeg.setmaxstack(10)
fails(function() return m(P{ "(" * V(1)^-1 * ")" }, string.rep("(", 20) .. string.rep(")", 20)) end, "current limit is 10", "small stack")
lpeg.setmaxstack(400)

-- the patterns' metatable is the framework's: scripts get the guard, and its finalizer stays out of reach
local p = P"a"
eq(getmetatable(p), "the metatable is protected", "the metatable is guarded")
fails(function() getmetatable(p).__gc = function() end end, "attempt to index a string value", "no finalizer written")
eq(m(p, "a"), 2, "the pattern still works")
fails(function() return p + {} end, "grammar has no initial rule", "a table operand")
