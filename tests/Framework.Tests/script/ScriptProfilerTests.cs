using Tambric;

namespace Framework.Tests.Script;

/// <summary>The script profiler: calls, self and total time per function, off by default and costing nothing then.</summary>
[Collection("Host")]
public sealed class ScriptProfilerTests
{
    private static object?[] Run(string chunk) => LuaModule.Instance.getEvn().DoString(chunk, "@Probe", []);

    private const string Functions = """
        function hot() local s = 0 for i = 1, 3000 do s = s + i % 7 end return s end
        function caller() for _ = 1, 20 do hot() end end
        function tail() return hot() end
        function fails() hot() error("stop") end
        """;

    private static ScriptProfiler.Row Row(ScriptProfiler p, string name, bool wholeRun = true) =>
        p.Busiest(1000, wholeRun).Single(r => r.Function.StartsWith(name + "  ", StringComparison.Ordinal));

    [Fact]
    public void Calls_self_and_total_time_are_counted_per_function_over_frames_and_the_run()
    {
        using var t = new TestHost();
        Run(Functions);
        var p = ScriptProfiler.Attach(on: true);
        for (int frame = 0; frame < 5; frame++)
        {
            Run("caller() tail() pcall(fails)");
            t.Step();
        }

        var hot = Row(p, "hot");
        var caller = Row(p, "caller");
        // 20 from each caller, one by the tail call and one before each error, in 5 frames.
        Assert.Equal(5 * 22, hot.Calls);
        Assert.Equal(5, caller.Calls);
        Assert.Equal(5, Row(p, "tail").Calls);
        // A function called by pcall has no name at its call: it is named by its place.
        Assert.Equal(5, p.Busiest(100, wholeRun: true).Single(r => r.Function == "function  Probe:4").Calls);
        Assert.Contains("Probe:1", hot.Function, StringComparison.Ordinal);
        // The caller's total holds its calls of hot; its own loop is a small part.
        Assert.True(caller.TotalMs >= hot.SelfMs * 20 / 22 * 0.9, $"caller total {caller.TotalMs} ms, hot self {hot.SelfMs} ms");
        Assert.True(caller.SelfMs < caller.TotalMs / 2, $"caller self {caller.SelfMs} of {caller.TotalMs} ms");
        Assert.True(hot.SelfMs > 0 && Math.Abs(hot.TotalMs - hot.SelfMs) < hot.SelfMs * 0.05 + 0.05);
        Assert.Equal("hot", p.Busiest(1, wholeRun: true)[0].Function[..3]);
        Assert.Equal(5, p.FramesProfiled);

        // The overlay's figures are those of the last frames only.
        Run("hot()");
        t.Step();
        Assert.Equal(5 * 22 + 1, Row(p, "hot").Calls);
        Assert.True(Row(p, "hot", wholeRun: false).Calls <= 5 * 22 + 1);

        var file = Path.Combine(t.Root, "profile", "lua.txt");
        p.WriteReport(file);
        var report = File.ReadAllLines(file);
        Assert.StartsWith("Lua profile: 6 frames", report[0], StringComparison.Ordinal);
        Assert.Contains(report, l => l.Contains("hot  Probe:1", StringComparison.Ordinal) && l.TrimStart().StartsWith("111 ", StringComparison.Ordinal));
    }

    [Fact]
    public void Off_nothing_is_counted_and_a_suspended_coroutine_is_not_timed()
    {
        using var t = new TestHost();
        Run(Functions);
        var p = ScriptProfiler.Attach(on: false);
        var env = (KeraLuaEnv)LuaModule.Instance.getEvn();
        const KeraLua.LuaHookMask calls = KeraLua.LuaHookMask.Call | KeraLua.LuaHookMask.Return;
        Run("caller()");
        t.Step();
        Assert.Empty(p.Busiest(10, wholeRun: true));
        // Off, the hook hears no calls at all: nothing runs per call.
        Assert.Equal((KeraLua.LuaHookMask)0, LuaNative.GetHookMask(env.MainState) & calls);

        p.TurnOn();
        Run("""

            co = coroutine.wrap(function() hot() coroutine.yield() hot() return "done" end)
            co()
            """);
        Thread.Sleep(300);
        Assert.Equal("done", Run("return co()")[0]);
        var co = p.Busiest(100, wholeRun: true).Single(r => r.Function.Contains("Probe:2", StringComparison.Ordinal));
        Assert.Equal(1, co.Calls);
        Assert.True(co.TotalMs < 150, "the coroutine's time holds its 300 ms asleep: " + co.TotalMs + " ms");

        Assert.Equal(calls, LuaNative.GetHookMask(env.MainState) & calls);
        p.TurnOff();
        Assert.Equal((KeraLua.LuaHookMask)0, LuaNative.GetHookMask(env.MainState) & calls);
        long before = Row(p, "hot").Calls;
        Run("caller()");
        Assert.Equal(before, Row(p, "hot").Calls);
    }
}
