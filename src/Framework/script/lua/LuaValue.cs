/*
 * Builds one push delegate and one read delegate for each type T by compiling expression trees
 * whose bodies come from LuaMarshal. The results sit in static fields of the closed generic type,
 * so the compile cost is paid once per T and later calls only invoke a delegate.
 */
using System.Linq.Expressions;
using KeraLua;

namespace Tambric;

/// <summary>Compiled, non-boxing push and read of values of one type.</summary>
internal static class LuaValue<T>
{
    /// <summary>
    /// Built during type initialization, so an exception from BuildPush or BuildRead reaches the
    /// first user of this T as a TypeInitializationException, and later uses fail the same way.
    /// </summary>
    public static readonly Action<KeraLuaEnv, Lua, T> Push = BuildPush();

    public static readonly Func<KeraLuaEnv, Lua, int, T> Read = BuildRead();

    private static Action<KeraLuaEnv, Lua, T> BuildPush()
    {
        var env = Expression.Parameter(typeof(KeraLuaEnv));
        var l = Expression.Parameter(typeof(Lua));
        var v = Expression.Parameter(typeof(T));
        // The same parameter objects must appear in the body and in the parameter list, in the
        // delegate's order. The value parameter has type T itself, so a struct reaches the body
        // unboxed.
        return Expression.Lambda<Action<KeraLuaEnv, Lua, T>>(LuaMarshal.PushExpr(typeof(T), env, l, v), env, l, v).Compile();
    }

    private static Func<KeraLuaEnv, Lua, int, T> BuildRead()
    {
        var env = Expression.Parameter(typeof(KeraLuaEnv));
        var l = Expression.Parameter(typeof(Lua));
        var i = Expression.Parameter(typeof(int));
        return Expression.Lambda<Func<KeraLuaEnv, Lua, int, T>>(LuaMarshal.ReadExpr(typeof(T), env, l, i), env, l, i).Compile();
    }
}
