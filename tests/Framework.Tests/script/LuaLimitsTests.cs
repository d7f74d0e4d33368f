/*
 * Checks that Lua limits are read from the settings and hold while the host steps frames. One test
 * swaps the engine's static configuration and reads LuaLimits back; the other installs
 * LimitedRuntime in LuaModule and binds two runaway update handlers. Both change static state, and
 * the shared "Host" collection keeps xUnit from running them in parallel with other tests of that
 * collection.
 */
using Engine;
using Tambric;

namespace Framework.Tests.Script;

[Collection("Host")]
public sealed class LuaLimitsTests
{
    [Fact]
    public void The_limits_come_from_the_settings()
    {
        var saved = Orvex.AppEngine._engineConfigs;
        try
        {
            Orvex.AppEngine._engineConfigs = new Orvex.EngineConfigs("[Tambric.Lua]\nLuaCallBudgetMs = 120\nLuaMemoryLimitMB = 7\n");
            Assert.Equal(new LuaLimits(120, 7L * 1024 * 1024), LuaLimits.FromConfig());
            // A value that is not a number must give the defaults, not an exception.
            Orvex.AppEngine._engineConfigs = new Orvex.EngineConfigs("[Tambric.Lua]\nLuaCallBudgetMs = lots\n");
            Assert.Equal(LuaLimits.Default, LuaLimits.FromConfig());
        }
        finally
        {
            Orvex.AppEngine._engineConfigs = saved;
        }
    }

    private sealed class LimitedRuntime(LuaLimits limits) : ILuaRuntime
    {
        public ILuaEnv CreateEnv() => new KeraLuaEnv(limits);
    }

    [Fact]
    public void A_runaway_update_and_a_memory_bomb_are_stopped_every_frame_while_the_host_keeps_stepping()
    {
        using var t = new TestHost();
        using var log = t.CaptureLog();
        // Set before InitLuaEnv, so the environment it sets up has the limits checked below.
        LuaModule.Runtime = new LimitedRuntime(new LuaLimits(100, 48L * 1024 * 1024));
        LuaModule.Instance.InitLuaEnv();
        var env = LuaModule.Instance.getEvn();
        var spin = new SceneObject("Spin");
        var bomb = new SceneObject("Bomb");
        env.DoString("""
            local spin, bomb = ...
            frames = 0
            Tambric.LuaBehaviour.Bind(spin, { awake = function(self, t, b) b:SetOnUpdateEvent(function() frames = frames + 1 while true do end end) end })
            Tambric.LuaBehaviour.Bind(bomb, { awake = function(self, t, b) b:SetOnUpdateEvent(function() local s = "x" while true do s = s .. s end end) end })
            """, "=hostile.lua", [spin, bomb]);
        int start = Time.FrameCount;
        t.Step(4);
        Assert.Equal(start + 4, Time.FrameCount);
        // frames grows before the endless loop starts, so 4 means the handler was called again in
        // each frame despite failing in the one before.
        Assert.Equal(4L, env.GetGlobal("frames"));
        Assert.Equal(4, log.Count("the script ran longer than 100 ms"));
        Assert.Equal(4, log.Count("not enough memory"));
        Assert.Equal([2L], env.DoString("return 1 + 1"));
    }
}
