using KeraLua;

namespace Tambric;

/// <summary>A Lua function held by the framework; errors it raises come back as <see cref="LuaException"/>.</summary>
public sealed class LuaFunction : IDisposable
{
    private int _reference;

    internal LuaFunction(KeraLuaEnv env, int reference)
    {
        Env = env;
        _reference = reference;
    }

    ~LuaFunction()
    {
        if (_reference != 0) Env.QueueUnref(_reference);
    }

    internal KeraLuaEnv Env { get; }

    internal int Reference => _reference;

    /// <summary>Calls the function; all its results.</summary>
    public object?[] Call(params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        ObjectDisposedException.ThrowIf(_reference == 0, this);
        return Env.CallReference(_reference, args);
    }

    /// <summary>Calls the function with no argument and one typed result, without boxing on the way.</summary>
    public TResult Invoke<TResult>()
    {
        ObjectDisposedException.ThrowIf(_reference == 0, this);
        int top = Env.BeginCall(_reference);
        return Finish<TResult>(top, 0);
    }

    /// <summary>Calls the function with one typed argument and one typed result, without boxing on the way.</summary>
    public TResult Invoke<T1, TResult>(T1 a1)
    {
        ObjectDisposedException.ThrowIf(_reference == 0, this);
        int top = Env.BeginCall(_reference);
        LuaValue<T1>.Push(Env, Env.State, a1);
        return Finish<TResult>(top, 1);
    }

    /// <summary>Calls the function with two typed arguments and one typed result.</summary>
    public TResult Invoke<T1, T2, TResult>(T1 a1, T2 a2)
    {
        ObjectDisposedException.ThrowIf(_reference == 0, this);
        int top = Env.BeginCall(_reference);
        LuaValue<T1>.Push(Env, Env.State, a1);
        LuaValue<T2>.Push(Env, Env.State, a2);
        return Finish<TResult>(top, 2);
    }

    /// <summary>Calls the function with one typed argument, ignoring results.</summary>
    public void Action<T1>(T1 a1)
    {
        ObjectDisposedException.ThrowIf(_reference == 0, this);
        int top = Env.BeginCall(_reference);
        LuaValue<T1>.Push(Env, Env.State, a1);
        Env.EndCall(top, 1, 0);
        Env.State.SetTop(top);
    }

    private TResult Finish<TResult>(int top, int nargs)
    {
        Env.EndCall(top, nargs, 1);
        try
        {
            return LuaValue<TResult>.Read(Env, Env.State, -1);
        }
        finally
        {
            Env.State.SetTop(top);
        }
    }

    internal void Push(Lua l) => Env.PushRef(l, _reference);

    public void Dispose()
    {
        if (_reference == 0) return;
        if (!Env.IsDisposed) Env.State.Unref(LuaRegistry.Index, _reference);
        _reference = 0;
        GC.SuppressFinalize(this);
    }
}
