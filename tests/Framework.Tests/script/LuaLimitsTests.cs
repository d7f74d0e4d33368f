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
            Orvex.AppEngine._engineConfigs = new Orvex.EngineConfigs("[Tambric.Lua]\nLuaInstructionLimit = 12345\nLuaMemoryLimitMB = 7\n");
            Assert.Equal(new LuaLimits(12345, 7L * 1024 * 1024), LuaLimits.FromConfig());
            Orvex.AppEngine._engineConfigs = new Orvex.EngineConfigs("[Tambric.Lua]\nLuaInstructionLimit = lots\n");
            Assert.Equal(LuaLimits.Default, LuaLimits.FromConfig());
        }
        finally
        {
            Orvex.AppEngine._engineConfigs = saved;
        }
    }
}
