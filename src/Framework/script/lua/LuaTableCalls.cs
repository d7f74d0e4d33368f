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
        -- Lua's own find: a one-byte plain search is linear, and the lookup runs on every behaviour call.
        local find = ...
        local type, sub = type, string.sub
        local function lookup(t, path)
          local i = 1
          while true do
            local j = find(path, ".", i, true)
            if type(t) ~= "table" then return nil end
            if not j then return t[i == 1 and path or sub(path, i)] end
            t = t[sub(path, i, j - 1)]
            i = j + 1
          end
        end
        return function(t, path, ...)
          local f = lookup(t, path)
          if type(f) ~= "function" then return false end
          return true, f(t, ...)
        end
        """;

    private static readonly ConditionalWeakTable<KeraLuaEnv, LuaFunction> s_callers = [];

    /// <summary>The environment's call helper for the table.</summary>
    public static LuaFunction CallerFor(LuaTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        table.Env.ThrowIfDisposed();
        return s_callers.GetValue(table.Env, static e =>
        {
            using var find = e.NativeFind();
            return (LuaFunction)e.DoString(Source, "=script table call", [find])[0]!;
        });
    }

    /// <summary>
    /// Calls <c>table[path](table, args...)</c> through <paramref name="caller"/> (from <see cref="CallerFor"/>).
    /// Found is false (and nothing is called) when the value at the path is not a function. Errors of the
    /// script come back as <see cref="LuaException"/>.
    /// </summary>
    public static (bool Found, object?[] Results) Call(LuaFunction caller, LuaTable table, string path, object?[] args)
    {
        var env = table.Env;
        var l = env.State;
        int top = env.BeginCall(caller.Reference);
        if (!l.CheckStack(args.Length + 3))
        {
            l.SetTop(top);
            throw new LuaException("Lua stack overflow: too many arguments (" + args.Length + ")");
        }

        table.Push(l);
        l.PushString(path);
        foreach (var a in args) LuaMarshal.PushObject(env, l, a);
        env.EndCall(top, args.Length + 2, -1);
        try
        {
            int n = l.GetTop() - (top + 1);
            if (n == 0 || !l.ToBoolean(top + 2)) return (false, []);
            var results = n == 1 ? [] : new object?[n - 1];
            for (int i = 0; i < results.Length; i++) results[i] = LuaMarshal.ReadObject(env, l, top + 3 + i, typeof(object));
            return (true, results);
        }
        finally
        {
            l.SetTop(top);
        }
    }
}
