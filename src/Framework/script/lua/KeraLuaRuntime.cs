namespace Tambric;

/// <summary>Native Lua 5.4 through KeraLua, with the framework's own object bridge.</summary>
public sealed class KeraLuaRuntime : ILuaRuntime
{
    public static readonly KeraLuaRuntime Default = new();

    /// <summary>A new environment with the limits of the settings.</summary>
    public ILuaEnv CreateEnv() => new KeraLuaEnv(LuaLimits.FromConfig());
}
