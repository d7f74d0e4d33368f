using Frame.Game.Utility;

namespace Tambric;

/// <summary>Records where each script callback was made, so that callbacks still held at disposal can be named.</summary>
public class LuaUtility : Singleton<LuaUtility>
{
    /// <summary>Lua reference number of a script callback → the Lua traceback taken when it was made.</summary>
    public Dictionary<int, string> delegate_bridges_record = [];

    /// <summary>Stores the current Lua traceback under the callback's reference number; an error there is raised to the script.</summary>
    public void RecordDelegateBridge(ILuaEnv luaEnv, IntPtr rsp, int refrence)
    {
        ArgumentNullException.ThrowIfNull(luaEnv);
        if (luaEnv.GetGlobal("debug.traceback") is not LuaFunction traceback)
        {
            throw new LuaException("debug.traceback is missing from the script environment");
        }

        using (traceback)
        {
            var result = traceback.Call();
            delegate_bridges_record[refrence] = result.Length > 0 ? result[0]?.ToString() ?? string.Empty : string.Empty;
        }
    }

    public Dictionary<int, string> GetRecord() => delegate_bridges_record;
}
