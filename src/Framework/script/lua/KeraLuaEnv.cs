using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Text;
using KeraLua;
using CFunction = KeraLua.LuaFunction;

namespace Tambric;

/// <summary>
/// A native Lua 5.4 environment with the framework's object bridge: framework objects are userdata
/// holding a handle, classes are tables of their static members, Lua functions become delegates.
/// Main thread only.
/// </summary>
public sealed partial class KeraLuaEnv : ILuaEnv
{
    private readonly Lua _lua;
    private readonly int _owner;
    private readonly IntPtr _main;
    private readonly int _refWrap;
    private readonly int _refWrapN;
    private readonly int _refMakeMeta;
    private readonly int _refMakeClass;
    private readonly int _refSearcher;
    private readonly int _refConstant;
    private readonly int _refHandler;
    private readonly int _refResultsMt;
    private readonly int _refObjCache;
    private readonly int _refFnCache;
    private readonly int _refRawMeta;

    // Every delegate handed to native Lua stays reachable for the state's lifetime.
    private readonly List<Delegate> _keep = [];
    private readonly Dictionary<Type, int> _typeMetas = [];
    private readonly Dictionary<Type, int> _classTables = [];
    private readonly ConcurrentQueue<int> _pendingUnref = new();
    private readonly Dictionary<int, WeakReference<LuaDelegateBridge>> _bridges = [];
    private readonly ConditionalWeakTable<Delegate, LuaDelegateBridge> _delegateOwners = new();
    private readonly CFunction _gcFn;
    private readonly CFunction _eqFn;
    private readonly CFunction _toStringFn;
    private readonly CFunction _compareFn;
    private readonly int _refClassIds;
    private readonly int _refValueGetter;
    private readonly int _refValueSetter;
    private readonly List<Type> _classTypes = [null!];
    private readonly HashSet<Type> _exported = [];
    private readonly int[] _valueClasses = new int[LuaValues.Types.Length];

    /// <summary>Registry references of the field names of the value tables (see <see cref="LuaValues.Keys"/>).</summary>
    internal readonly int[] ValueKeys = new int[LuaValues.Keys.Length];

    /// <summary>Registry references of the metatables of the value tables, by <see cref="LuaValues.ValueKind"/>.</summary>
    internal readonly int[] ValueMetas = new int[LuaValues.Types.Length];

    /// <summary>An environment with the default limits.</summary>
    public KeraLuaEnv()
        : this(LuaLimits.Default)
    {
    }

    /// <summary>An environment with the given instruction and memory limits.</summary>
    public KeraLuaEnv(LuaLimits limits)
    {
        ArgumentNullException.ThrowIfNull(limits);
        _owner = Environment.CurrentManagedThreadId;
        _limits = limits;
        _heap = new LuaHeap(limits.MemoryLimitBytes, limits.MemoryMessage);
        _lua = NewState(_heap);
        _main = _lua.Handle;
        OpenLibraries();
        _gcFn = Keep(GcMeta);
        _eqFn = Keep(EqMeta);
        _toStringFn = Keep(ToStringMeta);
        _compareFn = Keep(CompareMeta);

        if (_lua.LoadBuffer(Encoding.UTF8.GetBytes(LuaBootstrap.Source), "=bridge", "t") != LuaStatus.OK) throw new LuaException(_lua.ToString(-1, false));
        _lua.PushLightUserData(ErrTag);
        if (_lua.PCall(1, 1, 0) != LuaStatus.OK) throw new LuaException(_lua.ToString(-1, false));
        _refWrap = RefField("wrap");
        _refWrapN = RefField("wrapn");
        _refMakeMeta = RefField("makemeta");
        _refMakeClass = RefField("makeclass");
        _refSearcher = RefField("searcher");
        _refConstant = RefField("constant");
        _refHandler = RefField("handler");
        _refResultsMt = RefField("results_mt");
        _refObjCache = RefField("objcache");
        _refFnCache = RefField("fncache");
        _lua.Pop(1);
        // The framework's own Lua code tells its kinds apart by their real metatables, which scripts never see.
        _lua.GetGlobal("debug");
        _lua.GetField(-1, "getmetatable");
        _refRawMeta = _lua.Ref(LuaRegistry.Index);
        _lua.Pop(1);
        ApplySandbox();
        InstallPatterns();

        _lua.NewTable();
        _refClassIds = _lua.Ref(LuaRegistry.Index);
        for (int i = 0; i < LuaValues.Keys.Length; i++)
        {
            _lua.PushString(LuaValues.Keys[i]);
            ValueKeys[i] = _lua.Ref(LuaRegistry.Index);
        }

        if (_lua.LoadString(LuaValueSource.Source, "=values") != LuaStatus.OK) throw new LuaException(_lua.ToString(-1, false));
        _lua.PushLightUserData(ErrTag);
        PushRef(_lua, _refRawMeta);
        _lua.PushString(LuaSandbox.Guard);
        if (_lua.PCall(3, 1, 0) != LuaStatus.OK) throw new LuaException(_lua.ToString(-1, false));
        _refValueGetter = RefField("getter");
        _refValueSetter = RefField("setter");

        for (int i = 0; i < LuaValues.Types.Length; i++)
        {
            _lua.GetField(-1, "metas");
            _lua.RawGetInteger(-1, i + 1);
            ValueMetas[i] = _lua.Ref(LuaRegistry.Index);
            _lua.Pop(1);
            _lua.GetField(-1, "classes");
            _lua.RawGetInteger(-1, i + 1);
            RegisterClassTable(_lua, LuaValues.Types[i]);
            _valueClasses[i] = _lua.Ref(LuaRegistry.Index);
            _lua.Pop(1);
        }

        _lua.Pop(1);
        // typeof(C) is the class table itself: the form scripts pass where a class is expected.
        PushRef(_lua, _refWrap);
        _lua.PushCFunction(Keep(TypeOf));
        CallChecked(1, 1);
        _lua.SetGlobal("typeof");

        // Scripts come only from the framework's loaders and built-in modules, never from the file system.
        DoString("package.path = '' package.cpath = '' package.preload[...] = load(select(2, ...), '=" + UtilModuleName + "')",
            "=bridge", [UtilModuleName, LuaBootstrap.Util]);
    }

    /// <summary>The name of the bridge's own utility module (served from the built-in modules).</summary>
    public const string UtilModuleName = "bridge.util";

    /// <summary>The lightuserdata that marks a failure value (ERR, message) returned to the Lua wrappers.</summary>
    internal static readonly IntPtr ErrTag = 0x4552;

    public bool IsDisposed { get; private set; }

    private int _running;

    public bool IsRunning => _running > 0;

    /// <summary>True on the thread that made the environment, the only one that may touch it.</summary>
    internal bool IsOwnerThread => Environment.CurrentManagedThreadId == _owner;

    public Action<ILuaEnv, IntPtr, int>? DelegateBridgeCreated { get; set; }

    /// <summary>The native state (for code that talks to KeraLua directly).</summary>
    public Lua State => _lua;

    public int Memory
    {
        get
        {
            ThrowIfDisposed();
            return _lua.GarbageCollector(LuaGC.Count, 0);
        }
    }

    internal Lua StateOf(IntPtr l) => l == _main ? _lua : Lua.FromIntPtr(l);

    private int RefField(string name)
    {
        _lua.GetField(-1, name);
        return _lua.Ref(LuaRegistry.Index);
    }

    /// <summary>The C function to hand to Lua for <paramref name="fn"/>, kept alive with the state; every C function goes through here.</summary>
    internal CFunction Keep(CFunction fn)
    {
        var entry = Entry(fn);
        _keep.Add(entry);
        return entry;
    }

    internal void PushRef(Lua l, int reference) => l.RawGetInteger(LuaRegistry.Index, reference);

    /// <summary>Pushes getmetatable without the guard, for the framework's own Lua code.</summary>
    internal void PushRawGetMetatable(Lua l) => PushRef(l, _refRawMeta);

    /// <summary>Pushes the failure value (ERR, message); a C function returns this count.</summary>
    internal static int Fail(Lua l, string message)
    {
        l.PushLightUserData(ErrTag);
        l.PushString(message);
        return 2;
    }

    internal static int Fail(Lua l, Exception e) => Fail(l, Describe(e));

    // The innermost script call into the framework (main thread only), for log lines that name the script's line.
    private static Lua? s_calling;

    static KeraLuaEnv()
    {
        Orvex.Log.ScriptLocation = ScriptLocation;
        // Files read by URL obey the scripts' file policy too.
        Engine.UrlRequest.PathPolicy ??= PellamCode.ScriptFileAccess.ForRead;
    }

    internal static Lua? EnterCall(Lua l)
    {
        var previous = s_calling;
        s_calling = l;
        return previous;
    }

    internal static void LeaveCall(Lua? previous) => s_calling = previous;

    private static (string File, int Line, string Function)? ScriptLocation()
    {
        var l = s_calling;
        if (l is null) return null;
        try
        {
            // Level 1 is the bridge's wrapper; the script is the first Lua function above it with a source line
            // (the sandbox's pcall and xpcall stand between a script and a function it calls protected).
            var ar = new LuaDebug();
            for (int level = 1; level < 8 && l.GetStack(level, ref ar) != 0; level++)
            {
                l.GetInfo("Sln", ref ar);
                if (ar.CurrentLine > 0 && ar.Source is { } src && src != "=bridge" && src != "=sandbox")
                {
                    return (ar.ShortSource ?? src, ar.CurrentLine, ar.Name ?? "?");
                }
            }
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return null;
        }

        return null;
    }

    internal static string Describe(Exception e)
    {
        while (e is System.Reflection.TargetInvocationException { InnerException: { } inner }) e = inner;
        return e is LuaException or ScriptMemoryException ? e.Message : e.GetType().Name + ": " + e.Message;
    }

    public void AddBuildin(string name, Type moduleClass)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(moduleClass);
        ThrowIfDisposed();
        int top = _lua.GetTop();
        _lua.GetGlobal("package");
        _lua.GetField(-1, "preload");
        PushRef(_lua, _refConstant);
        PushClassTable(_lua, moduleClass);
        CallChecked(1, 1);
        _lua.SetField(-2, name);
        _lua.SetTop(top);
    }

    public void AddLoader(Func<string, byte[]?> loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        ThrowIfDisposed();
        int top = _lua.GetTop();
        var fn = Keep(l => LoadModule(l, loader));
        _lua.GetGlobal("package");
        _lua.GetField(-1, "searchers");
        int searchers = _lua.AbsIndex(-1);
        long n = _lua.RawLen(searchers);
        for (long i = n; i >= 2; i--)
        {
            _lua.RawGetInteger(searchers, i);
            _lua.RawSetInteger(searchers, i + 1);
        }

        PushRef(_lua, _refSearcher);
        _lua.PushCFunction(fn);
        CallChecked(1, 1);
        _lua.RawSetInteger(searchers, 2);
        _lua.SetTop(top);
    }

    private int LoadModule(IntPtr state, Func<string, byte[]?> loader)
    {
        var l = StateOf(state);
        try
        {
            var name = l.ToString(1, false) ?? string.Empty;
            var bytes = loader(name);
            if (bytes is null)
            {
                l.PushNil();
                l.PushString("\n\tno script '" + name + "' from the framework loader");
                return 2;
            }

            // Scripts are text: a precompiled chunk can crash the interpreter, so none is loaded.
            if (l.LoadBuffer(bytes, "@" + name, "t") != LuaStatus.OK)
            {
                var msg = l.ToString(-1, false) ?? "syntax error";
                l.Pop(1);
                return Fail(l, "error loading module '" + name + "':\n\t" + msg);
            }

            return 1;
        }
        catch (Exception e)
        {
            return Fail(l, Describe(e));
        }
    }

    public void Export(Type type, string luaPath)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentException.ThrowIfNullOrEmpty(luaPath);
        ThrowIfDisposed();
        if (type.IsAbstract && type.IsSealed) TypeAdapter.RegisterExtensions(type);
        _exported.Add(type);
        int top = _lua.GetTop();
        int vk = LuaValues.IndexOf(type);
        if (vk >= 0) PushRef(_lua, _valueClasses[vk]);
        else PushClassTable(_lua, type);
        SetPathFromTop(luaPath);
        _lua.SetTop(top);
    }

    public object?[] DoString(string chunk, string chunkName = "chunk")
    {
        ArgumentNullException.ThrowIfNull(chunk);
        return DoString(Encoding.UTF8.GetBytes(chunk), chunkName);
    }

    public object?[] DoString(byte[] chunk, string chunkName = "chunk") => DoString(chunk, chunkName, []);

    public object?[] DoString(string chunk, string chunkName, object?[] args)
    {
        ArgumentNullException.ThrowIfNull(chunk);
        return DoString(Encoding.UTF8.GetBytes(chunk), chunkName, args);
    }

    /// <summary>Runs a chunk with arguments (its "...") and returns all its results.</summary>
    public object?[] DoString(byte[] chunk, string chunkName, object?[] args)
    {
        ArgumentNullException.ThrowIfNull(chunk);
        ArgumentNullException.ThrowIfNull(args);
        ThrowIfDisposed();
        DrainPending();
        int top = _lua.GetTop();
        PushRef(_lua, _refHandler);
        if (_lua.LoadBuffer(chunk, chunkName, "t") != LuaStatus.OK)
        {
            var msg = _lua.ToString(-1, false);
            _lua.SetTop(top);
            throw new LuaException(msg ?? "syntax error");
        }

        foreach (var a in args) LuaMarshal.PushObject(this, _lua, a);
        return PCallResults(top, args.Length);
    }

    /// <summary>With handler at top+1 and the function and its nargs arguments above it: calls and collects all results.</summary>
    internal object?[] PCallResults(int top, int nargs)
    {
        var status = ProtectedCall(_lua, nargs, -1, top + 1);
        if (status != LuaStatus.OK)
        {
            var msg = _lua.ToString(-1, false) ?? status.ToString();
            _lua.SetTop(top);
            throw new LuaException(msg);
        }

        int n = _lua.GetTop() - (top + 1);
        var results = n == 0 ? [] : new object?[n];
        for (int i = 0; i < n; i++) results[i] = LuaMarshal.ReadObject(this, _lua, top + 2 + i, typeof(object));
        _lua.SetTop(top);
        return results;
    }

    /// <summary>A protected call of a bridge helper on the given stack: errors come back as exceptions.</summary>
    private void CallChecked(int nargs, int nresults) => CallChecked(_lua, nargs, nresults);

    private void CallChecked(Lua l, int nargs, int nresults)
    {
        int fnIndex = l.GetTop() - nargs;
        PushRef(l, _refHandler);
        l.Insert(fnIndex);
        var status = ProtectedCall(l, nargs, nresults, fnIndex);
        if (status != LuaStatus.OK)
        {
            var msg = l.ToString(-1, false);
            l.SetTop(fnIndex - 1);
            throw new LuaException(msg ?? status.ToString());
        }

        l.Remove(fnIndex);
    }

    public object? GetGlobal(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ThrowIfDisposed();
        int top = _lua.GetTop();
        try
        {
            if (!PushPath(_lua, path)) return null;
            return LuaMarshal.ReadObject(this, _lua, -1, typeof(object));
        }
        finally
        {
            _lua.SetTop(top);
        }
    }

    /// <summary>Pushes the value at a dotted path using raw access; false (nothing pushed) when a part is missing.</summary>
    internal bool PushPath(Lua l, string path)
    {
        int top = l.GetTop();
        l.PushGlobalTable();
        foreach (var part in path.Split('.'))
        {
            if (l.Type(-1) != LuaType.Table)
            {
                l.SetTop(top);
                return false;
            }

            l.PushString(part);
            l.RawGet(-2);
            l.Remove(-2);
        }

        if (l.IsNil(-1))
        {
            l.SetTop(top);
            return false;
        }

        return true;
    }

    public void SetGlobal(string path, object? value)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ThrowIfDisposed();
        int top = _lua.GetTop();
        LuaMarshal.PushObject(this, _lua, value);
        SetPathFromTop(path);
        _lua.SetTop(top);
    }

    /// <summary>Stores the value on top of the stack at a dotted global path (pops it), creating tables on the way.</summary>
    private void SetPathFromTop(string path)
    {
        int value = _lua.AbsIndex(-1);
        var parts = path.Split('.');
        _lua.PushGlobalTable();
        for (int i = 0; i < parts.Length - 1; i++)
        {
            _lua.PushString(parts[i]);
            if (_lua.RawGet(-2) != LuaType.Table)
            {
                _lua.Pop(1);
                _lua.NewTable();
                _lua.PushString(parts[i]);
                _lua.PushCopy(-2);
                _lua.RawSet(-4);
            }

            _lua.Remove(-2);
        }

        _lua.PushString(parts[^1]);
        _lua.PushCopy(value);
        _lua.RawSet(-3);
        _lua.SetTop(value - 1);
    }

    public LuaTable NewTable()
    {
        ThrowIfDisposed();
        _lua.NewTable();
        return new LuaTable(this, _lua.Ref(LuaRegistry.Index));
    }

    /// <summary>Ref of a results table left by the framework's searcher, or false.</summary>
    internal bool IsScriptResults(LuaTable table)
    {
        int top = _lua.GetTop();
        PushRef(_lua, table.Reference);
        bool has = _lua.GetMetaTable(-1);
        bool same = false;
        if (has)
        {
            PushRef(_lua, _refResultsMt);
            same = _lua.RawEqual(-1, -2);
        }

        _lua.SetTop(top);
        return same;
    }

    public IReadOnlyList<int> HeldCallbacks()
    {
        if (IsDisposed) return [];
        DrainPending();
        if (_bridges.Count > 0)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            DrainPending();
        }

        var held = new List<int>();
        foreach (var (reference, weak) in _bridges)
        {
            if (weak.TryGetTarget(out _)) held.Add(reference);
        }

        held.Sort();
        return held;
    }

    public void Tick()
    {
        ThrowIfDisposed();
        DrainPending();
        _lua.GarbageCollector(LuaGC.Step, 0);
    }

    public void FullGc()
    {
        ThrowIfDisposed();
        DrainPending();
        _lua.GarbageCollector(LuaGC.Collect, 0);
    }

    /// <summary>Called from finalizers (any thread): the reference is released on the main thread later.</summary>
    internal void QueueUnref(int reference)
    {
        if (!IsDisposed) _pendingUnref.Enqueue(reference);
    }

    internal void DrainPending()
    {
        while (_pendingUnref.TryDequeue(out int reference))
        {
            if (_bridges.TryGetValue(reference, out var weak) && !weak.TryGetTarget(out _)) _bridges.Remove(reference);
            _lua.Unref(LuaRegistry.Index, reference);
        }
    }

    internal void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(IsDisposed, this);

    public void Dispose()
    {
        if (IsDisposed) return;
        if (IsRunning) throw new InvalidOperationException("The Lua environment cannot be disposed while it runs a script; restart it at the end of the frame instead.");
        lock (_hookGate) IsDisposed = true;
        LuaWatchdog.Unregister(this);
        _lua.Dispose();
        _heap.Release();
        _objects.Clear();
        _reverse.Clear();
        _free.Clear();
        _bridges.Clear();
        _keep.Clear();
        _typeMetas.Clear();
        _classTables.Clear();
        _pendingUnref.Clear();
    }
}
