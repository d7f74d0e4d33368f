/*
 * Carries framework objects, types and Lua functions across the bridge. An object gets a handle
 * into a list and travels as a small userdata holding that handle, and the finalizer gives the
 * handle back. The metatable of a runtime type and the table of a class are built on first use
 * from its TypeAdapter, then kept as registry references. In the other direction GetDelegate wraps
 * a Lua function in a delegate, and CallReference, or BeginCall followed by EndCall, runs a
 * referenced function under an error handler. Stack balance matters throughout: a Push method
 * leaves one value on top, and the helpers that fill a table expect it there.
 */
using System.Runtime.InteropServices;
using KeraLua;
using CFunction = KeraLua.LuaFunction;

namespace Tambric;

public sealed partial class KeraLuaEnv
{
    // Object userdata: [handle:int32][magic:int32].
    private const int UserDataSize = 8;
    /// <summary>
    /// Stored in the second four bytes of the block to tell the bridge's userdata from another of
    /// the same size.
    /// </summary>
    private const int Magic = 0x4B4C5542;

    /// <summary>
    /// Slot 0 is taken by null from the start, so the first object gets handle 1 and readers can
    /// reject 0 and below.
    /// </summary>
    private readonly List<object?> _objects = [null];
    /// <summary>
    /// Handles given back by the finalizer; Alloc reuses these before the list grows.
    /// </summary>
    private readonly Stack<int> _free = new();
    /// <summary>
    /// Maps an object to its latest handle by reference, so two equal but distinct objects keep
    /// separate userdata. Boxed value types are left out, since each boxing makes a new object.
    /// </summary>
    private readonly Dictionary<object, int> _reverse = new(ReferenceEqualityComparer.Instance);

    /// <summary>Pushes a framework object as userdata; the same reference object gives the same userdata while it lives.</summary>
    internal void PushUserData(Lua l, object o)
    {
        bool byRef = !o.GetType().IsValueType;
        if (byRef && _reverse.TryGetValue(o, out int known))
        {
            PushRef(l, _refObjCache);
            // The cache may have lost the userdata while _reverse still knows the handle, because
            // the finalizer has not run yet. The cache and the value found are then popped and the
            // object gets a new handle.
            if (l.RawGetInteger(-1, known) == LuaType.UserData)
            {
                l.Remove(-2);
                return;
            }

            l.Pop(2);
        }

        int handle = Alloc(o);
        IntPtr p = l.NewUserData(UserDataSize);
        // Handle and magic are written before the metatable is set, because from then on the
        // finalizer may run and reads both.
        Marshal.WriteInt32(p, handle);
        Marshal.WriteInt32(p, 4, Magic);
        PushTypeMeta(l, o.GetType());
        l.SetMetaTable(-2);
        if (!byRef) return;
        // Replaces an older handle that is still waiting for its finalizer; GcMeta allows for
        // that.
        _reverse[o] = handle;
        PushRef(l, _refObjCache);
        l.PushCopy(-2);
        l.RawSetInteger(-2, handle);
        l.Pop(1);
    }

    private int Alloc(object o)
    {
        if (_free.TryPop(out int h))
        {
            _objects[h] = o;
            return h;
        }

        _objects.Add(o);
        return _objects.Count - 1;
    }

    /// <summary>The framework object of a userdata made by this bridge, or false.</summary>
    internal bool TryGetObject(Lua l, int index, out object? o)
    {
        o = null;
        IntPtr p = l.ToUserData(index);
        // The size is checked first: a light userdata is a bare pointer that must not be read.
        if (p == IntPtr.Zero || l.RawLen(index) != UserDataSize || Marshal.ReadInt32(p, 4) != Magic) return false;
        int h = Marshal.ReadInt32(p);
        // Beyond the range check, a slot already emptied by the finalizer holds null and also
        // counts as no object.
        if (h <= 0 || h >= _objects.Count) return false;
        o = _objects[h];
        return o is not null;
    }

    private int GcMeta(IntPtr state)
    {
        try
        {
            var l = StateOf(state);
            IntPtr p = l.ToUserData(1);
            if (p == IntPtr.Zero || Marshal.ReadInt32(p, 4) != Magic) return 0;
            int h = Marshal.ReadInt32(p);
            if (h <= 0 || h >= _objects.Count) return 0;
            var o = _objects[h];
            _objects[h] = null;
            _free.Push(h);
            // Only the latest handle may clear the entry. If an object had handle 5, lost its
            // userdata and was pushed again as 7, the late finalizer of 5 must leave the entry for
            // 7 alone.
            if (o is not null && _reverse.TryGetValue(o, out int current) && current == h) _reverse.Remove(o);
        }
        catch (Exception e)
        {
            // __gc is set without the Lua wrapper that raises failure values, so an error is
            // logged here instead of returned.
            Orvex.Log.Error("Lua object release failed: {0}", e.Message);
        }

        return 0;
    }

    private int EqMeta(IntPtr state)
    {
        var l = StateOf(state);
        try
        {
            // Uses Equals, so two userdata holding separate boxes of the same value compare as
            // equal.
            bool eq = TryGetObject(l, 1, out var a) && TryGetObject(l, 2, out var b) && Equals(a, b);
            l.PushBoolean(eq);
            return 1;
        }
        catch (Exception e)
        {
            return Fail(l, e);
        }
    }

    private int ToStringMeta(IntPtr state)
    {
        var l = StateOf(state);
        try
        {
            l.PushString(TryGetObject(l, 1, out var o) ? o?.ToString() ?? "null" : "userdata");
            return 1;
        }
        catch (Exception e)
        {
            return Fail(l, e);
        }
    }

    /// <summary>Remembers the class table on top of the stack as the table of the type (left on the stack).</summary>
    private void RegisterClassTable(Lua l, Type type)
    {
        // The id of a class table is the index of its type in _classTypes. TypeOfClassTable
        // accepts ids above 0 only, so 0 can stand for 'not a class table'.
        _classTypes.Add(type);
        PushRef(l, _refClassIds);
        l.PushCopy(-2);
        l.PushInteger(_classTypes.Count - 1);
        l.RawSet(-3);
        l.Pop(1);
    }

    /// <summary>The class of a class table made by this environment, or null.</summary>
    internal Type? TypeOfClassTable(Lua l, int index)
    {
        if (l.Type(index) != LuaType.Table) return null;
        // A relative index would point elsewhere once the id table is pushed, so it is made
        // absolute first.
        index = l.AbsIndex(index);
        PushRef(l, _refClassIds);
        l.PushCopy(index);
        l.RawGet(-2);
        long id = l.IsInteger(-1) ? l.ToInteger(-1) : 0;
        l.Pop(2);
        return id > 0 && id < _classTypes.Count ? _classTypes[(int)id] : null;
    }

    /// <summary>A type as scripts see it: the class table of a class exported to this environment, else nil.</summary>
    internal void PushExportedClass(Lua l, Type type)
    {
        var t = type;
        // An object's own class may be internal: its nearest exported base stands for it.
        while (t is not null && !_exported.Contains(t)) t = t.BaseType;
        if (t is null)
        {
            l.PushNil();
            return;
        }

        // Value kinds have class tables of their own, kept by kind; other types use the table
        // PushClassTable builds.
        int vk = LuaValues.IndexOf(t);
        if (vk >= 0) PushRef(l, _valueClasses[vk]);
        else PushClassTable(l, t);
    }

    private int TypeOf(IntPtr state)
    {
        var l = StateOf(state);
        try
        {
            // A class table already stands for its type in scripts, so typeof checks the argument
            // and hands the same table back.
            if (TypeOfClassTable(l, 1) is not null)
            {
                l.PushCopy(1);
                return 1;
            }

            return Fail(l, "typeof expects a class table, got " + LuaMarshal.TypeNameAt(this, l, 1));
        }
        catch (Exception e)
        {
            return Fail(l, e);
        }
    }

    /// <summary>__lt and __le of comparable objects without their own operators.</summary>
    private int CompareMeta(IntPtr state)
    {
        var l = StateOf(state);
        try
        {
            if (!TryGetObject(l, 1, out var a) || !TryGetObject(l, 2, out var b) || a is not IComparable c)
            {
                return Fail(l, "attempt to compare " + LuaMarshal.TypeNameAt(this, l, 1) + " with " + LuaMarshal.TypeNameAt(this, l, 2));
            }

            int r = c.CompareTo(b);
            // One function serves both operators, told apart by the upvalue: 0 for __lt, 1 for
            // __le. When CompareTo gives 0, __lt answers false and __le true.
            l.PushBoolean(l.ToInteger(Lua.UpValueIndex(1)) == 0 ? r < 0 : r <= 0);
            return 1;
        }
        catch (Exception e)
        {
            return Fail(l, e);
        }
    }

    /// <summary>Pushes the metatable of objects of a runtime type, building it on first use.</summary>
    private void PushTypeMeta(Lua l, Type type)
    {
        if (_typeMetas.TryGetValue(type, out int known))
        {
            PushRef(l, known);
            return;
        }

        var adapter = TypeAdapter.Get(type);
        int top = l.GetTop();
        l.NewTable(); // mt
        int mt = l.AbsIndex(-1);
        l.PushString(type.FullName ?? type.Name);
        l.SetField(mt, "__name");
        l.PushCFunction(_gcFn);
        l.SetField(mt, "__gc");
        l.PushCFunction(_eqFn);
        l.SetField(mt, "__eq");
        l.PushCFunction(_toStringFn);
        l.SetField(mt, "__tostring");
        foreach (var (meta, group) in adapter.Operators)
        {
            // No self type is given because the object may be either operand, as in 2 * v.
            PushWrapped(l, Keep(new MethodFn(this, group, null).Call));
            l.SetField(mt, meta);
        }

        if (typeof(IComparable).IsAssignableFrom(type))
        {
            for (int le = 0; le < 2; le++)
            {
                var name = le == 0 ? "__lt" : "__le";
                if (adapter.Operators.ContainsKey(name)) continue;
                PushRef(l, _refWrap);
                l.PushInteger(le);
                // The closure carries le as its single upvalue, which CompareMeta reads back; it
                // is then passed through the same wrapper as other functions.
                l.PushCClosure(_compareFn, 1);
                CallChecked(l, 1, 1);
                l.SetField(mt, name);
            }
        }

        // The helper takes six arguments in this order: metatable, methods, getters, setters,
        // fallback get, fallback set. They are pushed one by one down to the call, so each block
        // in between must leave just its own value on the stack.
        PushRef(l, _refMakeMeta);
        l.PushCopy(mt);
        l.NewTable(); // methods
        // The object adds one slot to the declared parameters of an instance method, hence 1. For
        // an extension method it is itself the first parameter, hence 0 and no self type.
        foreach (var (name, group) in adapter.InstanceMethods) SetWrapped(l, name, Keep(new MethodFn(this, group, type).Call), group, 1);
        foreach (var (name, group) in adapter.ExtensionMethods) SetWrapped(l, name, Keep(new MethodFn(this, group, null).Call), group, 0);
        foreach (var (name, ev) in adapter.InstanceEvents) SetWrapped(l, name, Keep(new EventFn(this, ev, false).Call));
        foreach (var (name, group) in adapter.StaticMethods)
        {
            // Statics only fill names that no instance method, extension method, member or event
            // has taken.
            if (adapter.InstanceMethods.ContainsKey(name) || adapter.ExtensionMethods.ContainsKey(name)
                || adapter.InstanceMembers.ContainsKey(name) || adapter.InstanceEvents.ContainsKey(name)) continue;
            SetWrapped(l, name, Keep(new StaticThroughObjectFn(this, group, type).Call));
        }

        l.NewTable(); // getters
        foreach (var (name, member) in adapter.InstanceMembers)
        {
            if (member.CanRead) SetAccessor(l, name, Keep(new GetterFn(this, member).Call), member, _refValueGetter);
        }

        l.NewTable(); // setters
        foreach (var (name, member) in adapter.InstanceMembers)
        {
            if (member.CanWrite) SetAccessor(l, name, Keep(new SetterFn(this, member).Call), member, _refValueSetter);
        }

        var fallback = new FallbackFn(this, adapter, false);
        l.PushCFunction(Keep(fallback.Get));
        l.PushCFunction(Keep(fallback.Set));
        CallChecked(l, 6, 0);

        // Ref pops the copy and keeps the metatable alive in the registry. The type is entered in
        // _typeMetas only now, after the helper has run, so a half-built metatable is not reused.
        l.PushCopy(mt);
        int reference = l.Ref(LuaRegistry.Index);
        _typeMetas[type] = reference;
        l.SetTop(top);
        PushRef(l, reference);
    }

    /// <summary>Pushes the table of a class's static members (enumeration members for an enumeration), built once per environment.</summary>
    internal void PushClassTable(Lua l, Type type)
    {
        if (_classTables.TryGetValue(type, out int known))
        {
            PushRef(l, known);
            return;
        }

        var adapter = TypeAdapter.Get(type);
        int top = l.GetTop();
        PushRef(l, _refMakeClass);
        l.NewTable(); // cls
        int cls = l.AbsIndex(-1);
        if (type.IsEnum)
        {
            foreach (var name in Enum.GetNames(type))
            {
                // Enumeration members become plain integers: for { A, B = 4 } the table holds A =
                // 0 and B = 4.
                l.PushInteger(Convert.ToInt64(Enum.Parse(type, name), System.Globalization.CultureInfo.InvariantCulture));
                l.SetField(cls, name);
            }
        }

        foreach (var (name, group) in adapter.StaticMethods)
        {
            l.PushString(name);
            PushWrapped(l, Keep(new MethodFn(this, group, null).Call), group, 0);
            l.RawSet(cls);
        }

        foreach (var (name, ev) in adapter.StaticEvents)
        {
            l.PushString(name);
            PushWrapped(l, Keep(new EventFn(this, ev, true).Call));
            l.RawSet(cls);
        }

        l.NewTable(); // getters
        foreach (var (name, member) in adapter.StaticMembers)
        {
            if (member.CanRead) SetAccessor(l, name, Keep(new GetterFn(this, member).Call), member, _refValueGetter);
        }

        l.NewTable(); // setters
        foreach (var (name, member) in adapter.StaticMembers)
        {
            if (member.CanWrite) SetAccessor(l, name, Keep(new SetterFn(this, member).Call), member, _refValueSetter);
        }

        var fallback = new FallbackFn(this, adapter, true);
        l.PushCFunction(Keep(fallback.Get));
        l.PushCFunction(Keep(fallback.Set));
        if (adapter.Constructors is { } ctors) l.PushCFunction(Keep(new MethodFn(this, ctors, null).Call));
        else l.PushNil();
        CallChecked(l, 6, 1);
        RegisterClassTable(l, type);
        // Ref pops this copy, so the table itself stays on the stack for the caller.
        l.PushCopy(-1);
        _classTables[type] = l.Ref(LuaRegistry.Index);
    }

    private void SetWrapped(Lua l, string name, CFunction fn, MethodGroup? group = null, int selfArgs = 0)
    {
        l.PushString(name);
        PushWrapped(l, fn, group, selfArgs);
        // The target table must be on top when the method is entered; below the name and the
        // wrapper it sits at -3.
        l.RawSet(-3);
    }

    /// <summary>Pushes the Lua wrapper that raises the failure value of a C function; fixed signatures get one without varargs.</summary>
    private void PushWrapped(Lua l, CFunction fn, MethodGroup? group = null, int selfArgs = 0)
    {
        // The fixed wrapper needs a single overload, an exact argument count, at most one result
        // and no more than six slots including self. An instance method with two parameters uses 2
        // + 1 = 3; one with six would need 7 and gets the general wrapper.
        if (group is { Overloads: [{ MinArgs: var min, MaxArgs: var max, ResultCount: <= 1 and var results }] } && min == max && min + selfArgs <= 6)
        {
            PushRef(l, _refWrapN);
            l.PushCFunction(fn);
            l.PushInteger(min + selfArgs);
            l.PushInteger(results);
            CallChecked(l, 3, 1);
            return;
        }

        PushRef(l, _refWrap);
        l.PushCFunction(fn);
        CallChecked(l, 1, 1);
    }

    /// <summary>A getter or setter; one of a value kind is wrapped by the Lua helper that builds or takes apart the value table.</summary>
    private void SetAccessor(Lua l, string name, CFunction fn, MemberAccessor member, int helper)
    {
        // A negative kind marks a member that is not a value kind; its function is stored as it
        // is, without a helper.
        if (member.ValueKind < 0)
        {
            SetRaw(l, name, fn);
            return;
        }

        l.PushString(name);
        PushRef(l, helper);
        l.PushCFunction(fn);
        // The kind is passed one higher than it is counted here, so kind 0 arrives as 1.
        l.PushInteger(member.ValueKind + 1);
        l.PushBoolean(member.IsStatic);
        CallChecked(l, 3, 1);
        l.RawSet(-3);
    }

    private static void SetRaw(Lua l, string name, CFunction fn)
    {
        l.PushString(name);
        l.PushCFunction(fn);
        l.RawSet(-3);
    }

    /// <summary>A delegate of the given type that calls the Lua function at the index; the same function gives the same bridge.</summary>
    internal Delegate GetDelegate(Lua l, int index, Type delegateType)
    {
        index = l.AbsIndex(index);
        LuaDelegateBridge? bridge = null;
        PushRef(l, _refFnCache);
        l.PushCopy(index);
        if (l.RawGet(-2) == LuaType.Number)
        {
            int existing = (int)l.ToInteger(-1);
            // The cached number can outlast its bridge, as _bridges holds bridges weakly; a dead
            // one is replaced below under a new reference.
            if (_bridges.TryGetValue(existing, out var weak) && weak.TryGetTarget(out var alive)) bridge = alive;
        }

        l.Pop(1);
        if (bridge is null)
        {
            l.PushCopy(index);
            // The registry reference keeps the function alive for the bridge, and its number is
            // what the cache stores under the function.
            int reference = l.Ref(LuaRegistry.Index);
            bridge = new LuaDelegateBridge(this, reference);
            _bridges[reference] = new WeakReference<LuaDelegateBridge>(bridge);
            l.PushCopy(index);
            l.PushInteger(reference);
            l.RawSet(-3);
            l.Pop(1);
            // Raised once both caches know the bridge and the stack is back to its height on
            // entry.
            DelegateBridgeCreated?.Invoke(this, l.Handle, reference);
        }
        else
        {
            l.Pop(1);
        }

        var d = bridge.GetDelegate(delegateType);
        // Lets TryPushDelegateFunction send the delegate back to Lua as the function it came from.
        _delegateOwners.AddOrUpdate(d, bridge);
        return d;
    }

    /// <summary>Pushes the Lua function behind a delegate made by this environment; false when it has none.</summary>
    internal bool TryPushDelegateFunction(Lua l, Delegate d)
    {
        // A reference number has meaning only in the registry of its own environment, so a
        // delegate made by another one is refused.
        if (!_delegateOwners.TryGetValue(d, out var bridge) || bridge.Env != this) return false;
        PushRef(l, bridge.Reference);
        return true;
    }

    /// <summary>Calls the function of the reference with the arguments; all results.</summary>
    internal object?[] CallReference(int reference, object?[] args)
    {
        ThrowIfDisposed();
        // References waiting for release are dropped before this call puts anything on the stack.
        if (!_pendingUnref.IsEmpty) DrainPending();
        var l = _lua;
        // Room for the handler, the function and the arguments, with two slots to spare.
        if (!l.CheckStack(args.Length + 4)) throw new LuaException("Lua stack overflow: too many arguments (" + args.Length + ")");
        int top = l.GetTop();
        PushRef(l, _refHandler);
        PushRef(l, reference);
        foreach (var a in args) LuaMarshal.PushObject(this, l, a);
        return PCallResults(top, args.Length);
    }

    /// <summary>Pushes the error handler and the function of the reference; returns the stack top before them.</summary>
    internal int BeginCall(int reference)
    {
        ThrowIfDisposed();
        if (!_pendingUnref.IsEmpty) DrainPending();
        // The handler lands at top + 1 and the function at top + 2. The caller pushes the
        // arguments next and hands this top to EndCall.
        int top = _lua.GetTop();
        PushRef(_lua, _refHandler);
        PushRef(_lua, reference);
        return top;
    }

    /// <summary>Runs the call begun by <see cref="BeginCall"/>; the results stay on the stack above top+1.</summary>
    internal void EndCall(int top, int nargs, int nresults)
    {
        var status = ProtectedCall(_lua, nargs, nresults, top + 1);
        // On success the handler still lies at top + 1 below the results, so the caller has to cut
        // the stack back to top after reading them.
        if (status == LuaStatus.OK) return;
        // The message is read before the stack is cut, because SetTop removes it together with the
        // handler.
        var msg = _lua.ToString(-1, false) ?? status.ToString();
        _lua.SetTop(top);
        throw new LuaException(msg);
    }
}
