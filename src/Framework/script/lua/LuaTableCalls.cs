using System.Runtime.CompilerServices;

namespace Tambric;

/// <summary>
/// Calls a function of a script table by name or dotted path in one trip into Lua. The lookup is an
/// ordinary index (metatables apply, so handlers inherited through <c>__index</c> are found), and it is
/// made on every call, so a script may replace a handler at any time.
/// </summary>
internal static class LuaTableCalls
{
    private const string Source = """
        local type, find, gmatch = type, string.find, string.gmatch
        local function lookup(t, path)
          if not find(path, ".", 1, true) then return t[path] end
          local v = t
          for part in gmatch(path, "[^.]+") do
            if type(v) ~= "table" then return nil end
            v = v[part]
          end
          return v
        end
        return function(t, path, ...)
          local f = lookup(t, path)
          if type(f) ~= "function" then return false end
          return true, f(t, ...)
        end
        """;

    private static readonly ConditionalWeakTable<KeraLuaEnv, LuaFunction> s_callers = [];

    /// <summary>
    /// Calls <c>table[path](table, args...)</c>. Found is false (and nothing is called) when the value at the
    /// path is not a function. Errors of the script come back as <see cref="LuaException"/>.
    /// </summary>
    public static (bool Found, object?[] Results) Call(LuaTable table, string path, object?[] args)
    {
        var env = table.Env;
        env.ThrowIfDisposed();
        var caller = s_callers.GetValue(env, static e => (LuaFunction)e.DoString(Source, "=script table call")[0]!);
        var callArgs = new object?[args.Length + 2];
        callArgs[0] = table;
        callArgs[1] = path;
        Array.Copy(args, 0, callArgs, 2, args.Length);
        var results = caller.Call(callArgs);
        if (results.Length == 0 || results[0] is not true) return (false, []);
        return (true, results.Length == 1 ? [] : results[1..]);
    }
}
