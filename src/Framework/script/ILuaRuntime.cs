namespace Tambric;

/// <summary>The Lua interpreter as the framework sees it: it makes environments.</summary>
public interface ILuaRuntime
{
    /// <summary>A new environment with the standard libraries open and the bridge installed.</summary>
    ILuaEnv CreateEnv();
}
