/*
 * Gives C# code a handle on a Lua table that a registry reference keeps alive. Each operation
 * calls Begin, which checks that the handle and environment are usable and pushes the table; it
 * then works with raw stack calls and pops what it pushed, so the Lua stack ends at its starting
 * height. Keys and values cross through LuaMarshal. The reference is given up either by Dispose at
 * once or by the finalizer, which only queues it.
 */
using KeraLua;

namespace Tambric;

/// <summary>A Lua table held by the framework. Access is raw: metamethods are not run.</summary>
public sealed class LuaTable : IDisposable
{
    /// <summary>
    /// Zero marks a disposed handle: Begin throws on it, while Dispose and the finalizer skip it.
    /// </summary>
    private int _reference;

    internal LuaTable(KeraLuaEnv env, int reference)
    {
        Env = env;
        _reference = reference;
    }

    ~LuaTable()
    {
        // Finalizers run on the garbage collector's thread and a Lua state must not be used from
        // two threads at once, so the release is queued instead of calling Unref here.
        if (_reference != 0) Env.QueueUnref(_reference);
    }

    internal KeraLuaEnv Env { get; }

    internal int Reference => _reference;

    /// <summary>The border of the sequence part (the # operator without metamethods).</summary>
    public int Length
    {
        get
        {
            var l = Begin();
            int n = (int)l.RawLen(-1);
            l.Pop(1);
            return n;
        }
    }

    public object? this[object key]
    {
        get => Get(key);
        set => Set(key, value);
    }

    public object? Get(object key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var l = Begin();
        LuaMarshal.PushObject(Env, l, key);
        // RawGet replaces the key with its value, leaving table and value, which is why two slots
        // are popped below.
        l.RawGet(-2);
        var v = LuaMarshal.ReadObject(Env, l, -1, typeof(object));
        l.Pop(2);
        return v;
    }

    public T? Get<T>(object key)
    {
        var v = Get(key);
        // A missing key gives default, so Get<int> returns 0 both for an absent key and for a
        // stored 0. A value of another type is converted, for example a double 3.0 asked for as
        // int becomes 3; one that cannot be converted throws.
        return v is null ? default : v is T t ? t : (T)Convert.ChangeType(v, typeof(T), System.Globalization.CultureInfo.InvariantCulture);
    }

    public void Set(object key, object? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        var l = Begin();
        LuaMarshal.PushObject(Env, l, key);
        LuaMarshal.PushObject(Env, l, value);
        // The table sits at -3 under key and value; RawSet pops those two, so only the table is
        // left to pop.
        l.RawSet(-3);
        l.Pop(1);
    }

    /// <summary>Every key and value, in the table's traversal order.</summary>
    public List<KeyValuePair<object, object?>> Pairs()
    {
        var l = Begin();
        // Next needs an absolute index, because -1 would stop meaning the table once keys and
        // values are pushed above it.
        int t = l.GetTop();
        var result = new List<KeyValuePair<object, object?>>();
        l.PushNil();
        while (l.Next(t))
        {
            var key = LuaMarshal.ReadObject(Env, l, -2, typeof(object))!;
            var value = LuaMarshal.ReadObject(Env, l, -1, typeof(object));
            result.Add(new(key, value));
            // Drops the value but keeps the key, which the following Next call takes to find its
            // successor.
            l.Pop(1);
        }

        // The last Next popped the key and pushed nothing, so only the table remains.
        l.Pop(1);
        return result;
    }

    /// <summary>A field of the table's metatable, or null.</summary>
    public object? GetMetaField(string name)
    {
        var l = Begin();
        object? v = null;
        // GetMetaTable pushes nothing when there is no metatable, so the two extra slots are
        // popped only inside this branch.
        if (l.GetMetaTable(-1))
        {
            l.PushString(name);
            l.RawGet(-2);
            v = LuaMarshal.ReadObject(Env, l, -1, typeof(object));
            l.Pop(2);
        }

        l.Pop(1);
        return v;
    }

    public void SetMetatable(LuaTable? metatable)
    {
        var l = Begin();
        if (metatable is null) l.PushNil();
        else metatable.Push(l);
        // Pops the pushed value and applies it to the table beneath; nil removes the current
        // metatable.
        l.SetMetaTable(-2);
        l.Pop(1);
    }

    internal void Push(Lua l) => Env.PushRef(l, _reference);

    /// <summary>
    /// Leaves the table on top of the stack at -1, and the caller must pop it.
    /// </summary>
    private Lua Begin()
    {
        ObjectDisposedException.ThrowIf(_reference == 0, this);
        Env.ThrowIfDisposed();
        var l = Env.State;
        Env.PushRef(l, _reference);
        return l;
    }

    public void Dispose()
    {
        if (_reference == 0) return;
        // Once the environment is disposed the state must not be touched, so the reference is just
        // forgotten.
        if (!Env.IsDisposed) Env.State.Unref(LuaRegistry.Index, _reference);
        _reference = 0;
        GC.SuppressFinalize(this);
    }
}
