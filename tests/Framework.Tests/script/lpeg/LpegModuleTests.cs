using Tambric;

namespace Framework.Tests.Script.Lpeg;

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
        Assert.Equal(22L, ((LuaTable)first[0]!).Get(2L));

        // The old environment's patterns are collected when it closes; the new one has its own module.
        LuaModule.Instance.InitLuaEnv();
        var again = LuaModule.Instance.getEvn().DoString(chunk);
        Assert.Equal(333L, ((LuaTable)again[0]!).Get(3L));
    }

    [Fact]
    public void Patterns_work_inside_coroutines_and_survive_collections()
    {
        using var env = new KeraLuaEnv();
        LpegModule.Register(env);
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
    public void A_yield_inside_a_capture_function_is_a_catchable_error()
    {
        using var env = new KeraLuaEnv();
        LpegModule.Register(env);
        var r = env.DoString("""
            local lpeg = require 'lpeg'
            local co = coroutine.create(function()
              return lpeg.match(lpeg.P'a' / function() coroutine.yield(1) end, 'a')
            end)
            return coroutine.resume(co)
            """);
        Assert.Equal(false, r[0]);
        Assert.Contains("yield", (string)r[1]!, StringComparison.Ordinal);
    }
}
