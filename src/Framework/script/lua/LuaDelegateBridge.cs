/*
 * Turns one Lua function reference into delegates that framework code can call like any other.
 * GetDelegate takes a factory that Build compiles for the delegate type, shared by all bridges,
 * and binds it to this bridge. Calling the delegate boxes its arguments and enters Invoke or
 * InvokeVoid, which run the function through the environment. Lua runs on the owner thread alone,
 * so a void call from elsewhere is posted there, while a call that needs a result is refused.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Tambric;

/// <summary>A Lua function held by the framework as callbacks of one or more delegate types.</summary>
internal sealed class LuaDelegateBridge
{
    private static readonly ConcurrentDictionary<Type, Func<LuaDelegateBridge, Delegate>> s_factories = new();
    private static readonly MethodInfo s_invoke = typeof(LuaDelegateBridge).GetMethod(nameof(Invoke))!;
    private static readonly MethodInfo s_invokeVoid = typeof(LuaDelegateBridge).GetMethod(nameof(InvokeVoid))!;

    private readonly Dictionary<Type, Delegate> _byType = [];

    public LuaDelegateBridge(KeraLuaEnv env, int reference)
    {
        Env = env;
        Reference = reference;
    }

    /// <summary>
    /// Finalizers run on their own thread, where the Lua state must not be touched, so the
    /// reference is only queued for release. Delegates from Build hold their bridge, so this cannot
    /// run while one of them is reachable.
    /// </summary>
    ~LuaDelegateBridge() => Env.QueueUnref(Reference);

    public KeraLuaEnv Env { get; }

    public int Reference { get; }

    /// <summary>
    /// Repeated requests for a type return the same instance, so a callback added to an event can
    /// be removed again with a second request.
    /// </summary>
    public Delegate GetDelegate(Type type)
    {
        if (!_byType.TryGetValue(type, out var d))
        {
            d = s_factories.GetOrAdd(type, Build)(this);
            _byType[type] = d;
        }

        return d;
    }

    public object? Invoke(object?[] args, Type returnType)
    {
        if (IsDead()) return ConvertResult(null, returnType);
        if (!Env.IsOwnerThread)
        {
            throw new InvalidOperationException("a script callback that returns a value was called off the main thread");
        }

        var results = Env.CallReference(Reference, args);
        return ConvertResult(results.Length > 0 ? results[0] : null, returnType);
    }

    public void InvokeVoid(object?[] args)
    {
        if (IsDead()) return;
        if (Env.IsOwnerThread)
        {
            Env.CallReference(Reference, args);
            return;
        }

        // The Lua environment is main-thread only: a callback raised on another thread runs there later.
        Engine.MainThread.Post(() =>
        {
            // Checked again because the environment may be disposed between the post and this run.
            if (!IsDead()) Env.CallReference(Reference, args);
        });
    }

    private bool _deadReported;

    /// <summary>A callback whose environment was disposed does nothing (it was reported at disposal).</summary>
    private bool IsDead()
    {
        if (!Env.IsDisposed) return false;
        if (!_deadReported)
        {
            _deadReported = true;
            Console.Error.WriteLine("A script callback of a disposed Lua environment was called and ignored (reference " + Reference + ").");
        }

        return true;
    }

    /// <summary>
    /// Nil or no result gives the default of the type: 0 for int, null for int? and for classes.
    /// Otherwise a long 3 becomes an int 3, while 3000000000 for an int raises OverflowException.
    /// </summary>
    private static object? ConvertResult(object? value, Type t)
    {
        if (value is null) return t.IsValueType ? Activator.CreateInstance(t) : null;
        if (t.IsInstanceOfType(value)) return value;
        var under = Nullable.GetUnderlyingType(t) ?? t;
        if (under.IsEnum) return Enum.ToObject(under, value);
        if (value is IConvertible) return Convert.ChangeType(value, under, System.Globalization.CultureInfo.InvariantCulture);
        throw new InvalidCastException("a Lua callback returned " + value.GetType().Name + " where " + t.Name + " is expected");
    }

    private static Func<LuaDelegateBridge, Delegate> Build(Type delegateType)
    {
        var invoke = delegateType.GetMethod("Invoke") ?? throw new ArgumentException("not a delegate type: " + delegateType);
        var ps = invoke.GetParameters();
        if (ps.Any(p => p.ParameterType.IsByRef)) throw new NotSupportedException("Lua callbacks cannot take ref or out parameters: " + delegateType);
        var bridge = Expression.Parameter(typeof(LuaDelegateBridge), "bridge");
        var parameters = ps.Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        var args = Expression.NewArrayInit(typeof(object), parameters.Select(p => (Expression)Expression.Convert(p, typeof(object))));
        Expression body = invoke.ReturnType == typeof(void)
            ? Expression.Call(bridge, s_invokeVoid, args)
            : Expression.Convert(Expression.Call(bridge, s_invoke, args, Expression.Constant(invoke.ReturnType, typeof(Type))), invoke.ReturnType);
        // For Func<int, bool> the whole is: bridge => x => (bool)bridge.Invoke(new object[] {
        // (object)x }, typeof(bool)). Compiling the outer lambda once lets a new bridge get its
        // delegate without compiling again.
        var inner = Expression.Lambda(delegateType, body, parameters);
        return Expression.Lambda<Func<LuaDelegateBridge, Delegate>>(inner, bridge).Compile();
    }
}
