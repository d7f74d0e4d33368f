/*
 * Runs Lua chunks against the lpeg module and checks what surrounds plain matching: registration
 * per environment, coroutines, garbage collection, foreign userdata, and time and memory limits.
 * Most tests build their own KeraLuaEnv and call LpegModule.Register before the chunk requires
 * "lpeg"; the first takes its environment from LuaModule inside a TestHost. Results arrive as an
 * array in return order, with Lua integers as long, hence the L suffixes.
 */
using Tambric;

namespace Framework.Tests.Script.Lpeg;

/// <summary>
/// LuaModule.Instance is shared by the whole process, and xUnit runs the classes of one collection
/// one after another.
/// </summary>
[Collection("Host")]
public sealed class LpegModuleTests
{
    [Fact]
    public void The_script_environment_serves_lpeg_and_a_new_environment_serves_it_again()
    {
        using var t = new TestHost();
        const string chunk = """
            local lpeg = require 'lpeg'
            local number = lpeg.C(lpeg.R'09'^1) / tonumber
            return lpeg.match(lpeg.Ct((number + 1)^0), 'a1 b22 c333'), lpeg.version
            """;
        var first = LuaModule.Instance.getEvn().DoString(chunk);
        Assert.Equal("1.1.0", first[1]);
        // The match collects 1, 22 and 333 in that order, and Lua tables count from 1.
        Assert.Equal(22L, ((LuaTable)first[0]!).Get(2L));

        // The old environment's patterns are collected when it closes; the new one has its own module.
        LuaModule.Instance.InitLuaEnv();
        var again = LuaModule.Instance.getEvn().DoString(chunk);
        Assert.Equal(333L, ((LuaTable)again[0]!).Get(3L));
    }

    [Fact]
    public void Patterns_work_inside_coroutines_and_survive_collections()
    {
        using var env = new KeraLuaEnv(RelaxedLimits.Value);
        LpegModule.Register(env);
        // The first co call yields the list length, 3; the second resumes and returns the value
        // made by the match-time function. The patterns exist before the two collections, so word
        // must stay alive inside list as well as on its own.
        var r = env.DoString("""
            local lpeg = require 'lpeg'
            local word = lpeg.C(lpeg.R('az')^1)
            local list = lpeg.Ct((word + 1)^0)
            collectgarbage() collectgarbage()
            local co = coroutine.wrap(function(s)
              local got = lpeg.match(list, s)
              coroutine.yield(#got)
              return lpeg.match(lpeg.Cmt(word, function(_, i, w) return i, w:upper() end), 'xyz')
            end)
            local n = co('ab cd ef')
            return n, co()
            """);
        Assert.Equal(3L, r[0]);
        Assert.Equal("XYZ", r[1]);
    }

    [Fact]
    public void A_refusing_match_time_capture_that_grows_the_capture_list_loses_no_capture()
    {
        // Each size in a new environment, so the list is at its first size when the capture runs.
        for (int k = 24; k <= 40; k++)
        {
            using var env = new KeraLuaEnv(RelaxedLimits.Value);
            LpegModule.Register(env);
            // C(1)^-k takes the k leading a's, refuse fails, and the ordered choice falls back to
            // C'b'. For k = 24 the table holds 24 a's, "b" at index 25 and the end position 26 at
            // index 26; a lost capture would shift these.
            var r = env.DoString("""
                local lpeg = require 'lpeg'
                local k = ...
                local refuse = lpeg.Cmt(lpeg.P'', function() return false end)
                local t = lpeg.match(lpeg.Ct(lpeg.C(1)^-k * (refuse + lpeg.C'b') * lpeg.Cp()), string.rep('a', k) .. 'b')
                return #t, t[k + 1], t[k + 2]
                """, "=refuse", [(long)k]);
            Assert.Equal([(long)(k + 2), "b", (long)(k + 2)], r);
        }
    }

    [Fact]
    public void Userdata_that_is_not_a_pattern_is_refused_not_read()
    {
        using var env = new KeraLuaEnv(RelaxedLimits.Value);
        LpegModule.Register(env);
        // The list reaches Lua as userdata, as patterns do, so the Lua type alone cannot tell them
        // apart.
        env.SetGlobal("other", new List<int> { 1, 2 });
        var r = env.DoString("""
            local lpeg = require 'lpeg'
            local ok, e = pcall(lpeg.match, other, 'a')
            return ok, e, lpeg.type(other), other.Count
            """);
        Assert.Equal(false, r[0]);
        Assert.Contains("pattern expected, got userdata", (string)r[1]!, StringComparison.Ordinal);
        Assert.Null(r[2]);
        Assert.Equal(2L, r[3]);
    }

    [Fact]
    public void Script_functions_called_by_captures_keep_the_environment_limits()
    {
        // The limits are call time in milliseconds, then memory in bytes. The endless-looking loop
        // must end on the 32 MB cap, inside pcall, and leave the environment able to match.
        using (var env = new KeraLuaEnv(new LuaLimits(0, 32L * 1024 * 1024)))
        {
            LpegModule.Register(env);
            var r = env.DoString("""
                local lpeg = require 'lpeg'
                local grow = lpeg.P'a' / function() local t = {} for i = 1, 1e9 do t[i] = ('x'):rep(64) .. i end end
                local ok, e = pcall(lpeg.match, grow, 'a')
                return ok, tostring(e), lpeg.match(lpeg.C'a', 'a')
                """);
            Assert.Equal(false, r[0]);
            Assert.Contains("not enough memory", (string)r[1]!, StringComparison.Ordinal);
            Assert.Equal("a", r[2]);
        }

        using (var env = new KeraLuaEnv(new LuaLimits(100, 0)))
        {
            LpegModule.Register(env);
            // The overrun reaches C# as a LuaException, yet the next call works: matching 'a'
            // returns 2, the position after it.
            var e = Assert.Throws<LuaException>(() => env.DoString("""
                local lpeg = require 'lpeg'
                return lpeg.match(lpeg.Cmt(lpeg.P'a', function() while true do end end), 'a')
                """));
            Assert.Contains("the script ran longer than 100 ms", e.Message, StringComparison.Ordinal);
            Assert.Equal(2L, env.DoString("local lpeg = require 'lpeg' return lpeg.match('a', 'a')")[0]);
        }
    }

    [Fact]
    public void A_yield_inside_a_capture_function_is_a_catchable_error()
    {
        using var env = new KeraLuaEnv(RelaxedLimits.Value);
        LpegModule.Register(env);
        var r = env.DoString("""
            local lpeg = require 'lpeg'
            local co = coroutine.create(function()
              return lpeg.match(lpeg.P'a' / function() coroutine.yield(1) end, 'a')
            end)
            return coroutine.resume(co)
            """);
        // resume turns the error into false plus a message, so DoString itself does not throw.
        Assert.Equal(false, r[0]);
        Assert.Contains("yield", (string)r[1]!, StringComparison.Ordinal);
    }
}
