namespace Tambric;

/// <summary>
/// The built-in module "lpeg": parsing expression grammars for the scripts (patterns, captures, grammars,
/// match), compiled to programs of a backtracking parsing machine. See docs/scripting.md.
/// </summary>
public static class LpegModule
{
    /// <summary>The name scripts require.</summary>
    public const string Name = "lpeg";

    /// <summary>Makes <c>require "lpeg"</c> give the module in the environment.</summary>
    public static void Register(ILuaEnv env)
    {
        ArgumentNullException.ThrowIfNull(env);
        if (env is not KeraLuaEnv k) throw new NotSupportedException("the lpeg module needs the native Lua environment");
        k.ThrowIfDisposed();
        var lua = k.State;
        var state = new LpegState(k);
        int top = lua.GetTop();
        try
        {
            lua.GetGlobal("package");
            lua.GetField(-1, "preload");
            if (lua.LoadString(LpegLua.Source, "=lpeg") != KeraLua.LuaStatus.OK) throw new LuaException(lua.ToString(-1, false));
            lua.PushLightUserData(LpegState.ErrTag);
            lua.PushLightUserData(LpegState.RaiseTag);
            lua.NewTable();
            foreach (var (name, fn) in state.Functions())
            {
                lua.PushCFunction(k.Keep(fn));
                lua.SetField(-2, name);
            }

            k.PushRawGetMetatable(lua);
            lua.PushString(LuaSandbox.Guard);
            if (lua.PCall(5, 1, 0) != KeraLua.LuaStatus.OK) throw new LuaException(lua.ToString(-1, false));
            lua.SetField(-2, Name);
        }
        finally
        {
            lua.SetTop(top);
        }
    }
}
