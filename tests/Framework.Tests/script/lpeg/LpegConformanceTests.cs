using Tambric;

namespace Framework.Tests.Script.Lpeg;

/// <summary>
/// Behaviour that scripts written for this module rely on beyond plain matching: deep tail recursion in
/// grammars, how often match-time functions run, what predicates capture, and the limit errors. Each row is
/// a chunk run in a fresh environment (with <c>lpeg</c>, <c>P</c>, <c>V</c>, <c>C</c>, <c>Cc</c>, <c>Ct</c>,
/// <c>Cmt</c> and <c>m</c> = <c>lpeg.match</c> in scope) and the text it must return; a row whose text starts
/// with "error: " wants a raised error whose message contains the rest.
/// </summary>
public sealed class LpegConformanceTests
{
    private const string Prelude = """
        local lpeg = require 'lpeg'
        local P, V, C, Cc, Ct, Cmt, Cp = lpeg.P, lpeg.V, lpeg.C, lpeg.Cc, lpeg.Ct, lpeg.Cmt, lpeg.Cp
        local m = lpeg.match
        local function show(...)
          local out = {}
          for i = 1, select('#', ...) do
            local v = select(i, ...)
            if type(v) == 'table' then
              local items = {}
              for k = 1, #v do items[k] = tostring(v[k]) end
              v = '{' .. table.concat(items, ',') .. '}'
            end
            out[i] = tostring(v)
          end
          return table.concat(out, ' ')
        end
        local function err(f, ...)
          local ok, e = pcall(f, ...)
          return ok and 'no error' or tostring(e)
        end

        """;

    public static TheoryData<string, string, string> Cases() => new()
    {
        // Recursion in tail position runs in constant backtrack stack (the limit stays 400 entries).
        { "tail recursion over 1,000 bytes", "return show(m(P{ 'a' * V(1) + '' }, ('a'):rep(1000)))", "1001" },
        { "tail recursion over 100,000 bytes", "return show(m(P{ 'a' * V(1) + '' }, ('a'):rep(100000) .. 'b'))", "100001" },
        {
            "a four-state automaton over 20,000 bytes",
            """
            local even = P{ 'A',
              A = 'a' * V'B' + 'b' * V'C' + -1,
              B = 'a' * V'A' + 'b' * V'D',
              C = 'a' * V'D' + 'b' * V'A',
              D = 'a' * V'C' + 'b' * V'B',
            }
            return show(m(even, ('ab'):rep(10000)), m(even, ('ab'):rep(10000) .. 'a'), m(even, ('aabb'):rep(5000)))
            """,
            "20001 nil 20001"
        },
        {
            "tail calls with captures and a failing last state",
            """
            local g = P{ 'S', S = C'x' * V'T' + -1 * Cp(), T = 'y' * V'S' }
            local t = { m(g, ('xy'):rep(3000)) }
            return show(#t, t[1], t[#t], m(g, ('xy'):rep(3000) .. 'x'))
            """,
            "3001 x 6001 nil"
        },
        {
            "a find-all loop over alternatives that fail only at their first byte",
            "local R = lpeg.R return show(m(Ct((C(R'az'^1) * Cp() + C(R'09') / tonumber + 1)^0), 'ab1 c2'), m((R'09'^1 + 1)^0, ('x1'):rep(50000)))",
            "{ab,3,1,c,6,2} 100001"
        },
        {
            // The bytes no earlier alternative starts with are skipped at once: positions, substitutions and the
            // subject's ends come out as when each went to the last alternative.
            "a find-all loop skipping runs of bytes no alternative starts with",
            "local R, S = lpeg.R, lpeg.S local d = (R'09'^1 + 1)^0 "
                + "return show(m(Ct((C(R'09'^1) * Cp() + C(S'xy') + 1)^0), '--12-x--y3--'), m(d, ''), m(d, '----'), m(lpeg.Cs((R'09'^1 / '#' + 1)^0), 'a12b3'))",
            "{12,5,x,y,3,11} 1 5 a#b#"
        },
        { "recursion that is not in tail position still meets the limit", "return err(m, P{ '(' * V(1)^-1 * ')' }, ('('):rep(500) .. (')'):rep(500))", "error: backtrack stack overflow (current limit is 400)" },

        // Match-time functions run as often as the pattern's meaning says: never skipped by optimisation.
        { "f * false + 'b' calls f once", "local n = 0 local f = function() n = n + 1 return true end return show(m(P(f) * false + 'b', 'b'), n)", "2 1" },
        { "a match-time capture before a byte that cannot match", "local n = 0 local f = function(_, i) n = n + 1 return i end return show(m(Cmt(P'', f) * 'x' + 'b', 'b'), n)", "2 1" },
        { "a function under a not-predicate", "local n = 0 local f = function() n = n + 1 return true end return show(m(-P(f) * 'b' + 'b', 'b'), n)", "2 1" },
        { "a function in a loop body that fails", "local n = 0 local f = function() n = n + 1 return false end return show(m((P(f) * 'a')^0 * 'b', 'b'), n)", "2 1" },
        { "a function in a choice inside a grammar", "local n = 0 local f = function() n = n + 1 return false end return show(m(P{ P(f) * 'a' + 'b' * V(1) + -1 }, 'bb'), n)", "3 3" },

        // And-predicates: the pattern inside runs (match-time functions too) but leaves no captures.
        { "#patt gives no captures", "return show(m(#C'a' * 'a', 'a'), m(Ct(#C'a' * C(1)), 'ab'))", "2 {a}" },
        { "#patt drops match-time values", "return show(m(#Cmt(1, function(_, i) return i, 'x' end) * 'a', 'a'))", "2" },
        { "a Cmt in an and-predicate runs", "local n = 0 local f = function(_, i) n = n + 1 return i end return show(m(#Cmt(1, f) * 'a', 'a'), n)", "2 1" },
        { "a refusing Cmt in an and-predicate fails it", "return show(m(#Cmt(1, function() return false end) * 'a' + 'a' * Cc'other', 'a'))", "other" },

        // Limits, with the errors scripts know.
        { "2^16 constant values", "local t = {} for i = 1, 1 << 16 do t[i] = i end return err(Cc, table.unpack(t))", "error: too many" },
        { "2^16 - 1 constant values are fine", "local t = {} for i = 1, (1 << 16) - 1 do t[i] = i end return show(select('#', m(Cc(table.unpack(t)), '')))", "65535" },
        { "2^15 match-time values", "local f = function(_, i) return i, true end return err(m, Cmt(1, f)^0, ('x'):rep(1 << 15))", "error: too many" },
        { "1,000 match-time values are fine", "local f = function(_, i) return i, true end return show(select('#', m(Cmt(1, f)^0, ('x'):rep(1000))))", "1000" },
        { "captures nested too deep", "local p = P'x' for _ = 1, 300 do p = C(p) end return err(m, p, 'x')", "error: too deep" },
        { "captures nested 100 deep are fine", "local p = P'x' for _ = 1, 100 do p = C(p) end return show(select('#', m(p, 'x')))", "100" },
        { "too many rules", "local g = { 'r1' } for i = 1, 1001 do g['r' .. i] = P(i) end return err(P, g)", "error: too many rules" },
        { "1,000 rules are fine", "local g = { 'r1' } for i = 1, 1000 do g['r' .. i] = i < 1000 and 'x' * V('r' .. (i + 1)) + 'y' or P'z' end return show(m(P(g), 'xxy'), m(P(g), ('x'):rep(999) .. 'z'))", "4 1001" },
        { "a replacement string beyond the captures", "return err(m, C'a' / '%2', 'a')", "error: invalid capture index" },
        { "a code point beyond Unicode", "return err(lpeg.utfR, 0, 0x110000)", "error: invalid code point" },
        { "a negative code point", "return err(lpeg.utfR, -1, 5)", "error: invalid code point" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Behaves_as_scripts_expect(string label, string chunk, string expected)
    {
        using var env = new KeraLuaEnv(RelaxedLimits.Value);
        LpegModule.Register(env);
        var got = env.DoString(Prelude + chunk, "=" + label)[0]?.ToString() ?? "nil";
        if (expected.StartsWith("error: ", StringComparison.Ordinal)) Assert.Contains(expected["error: ".Length..], got, StringComparison.Ordinal);
        else Assert.Equal(expected, got);
    }
}
