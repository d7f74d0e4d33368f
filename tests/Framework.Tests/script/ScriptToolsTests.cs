/*
 * Runs a timer and several KTool helpers from one Lua chunk, steps the host so the timer can
 * finish, and reads the results back through globals.
 */
using Tambric;

namespace Framework.Tests.Script;

/// <summary>The helper classes as the scripts call them: defaults left out, Lua functions as callbacks.</summary>
[Collection("Host")]
public sealed class ScriptToolsTests
{
    [Fact]
    public void Scripts_run_timers_and_tool_helpers()
    {
        using var t = new TestHost();
        var env = LuaModule.Instance.getEvn();
        env.DoString("""
            fired, ticks = 0, 0
            timer = Orvex.Timer.Register(0.1, function() fired = fired + 1 end, function(e) ticks = ticks + 1 end)
            pow2 = Orvex.KTool.GetNearestPower2(100)
            human = Orvex.KTool.HumanizeTimeString(3700)
            """, "=tools");
        t.Step(6);
        // The timer fires just once. 100 rounds up to 128, 3700 seconds is 1h 1m with 40 seconds
        // dropped, and the hash is the middle 16 digits of the full MD5.
        var r = env.DoString("return fired, ticks > 0, timer.isDone, pow2, human, Orvex.KTool.MD5_16bit('abc')", "=check");
        Assert.Equal(new object?[] { 1L, true, true, 128L, "1h 1m", "3cd24fb0d6963f7d" }, r);
    }
}
