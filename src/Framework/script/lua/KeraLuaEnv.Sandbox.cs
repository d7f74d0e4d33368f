using System.Diagnostics;
using System.Runtime.InteropServices;
using KeraLua;
using CFunction = KeraLua.LuaFunction;

namespace Tambric;

// The state's sandbox and limits: which libraries are opened, the allocator with its memory limit, the
// wall-clock budget of each call (watched by LuaWatchdog) and the protected call every call from the
// framework into Lua goes through.
public sealed partial class KeraLuaEnv
{
    private readonly LuaHeap _heap;
    private readonly LuaLimits _limits;

    // The serial number of the outermost call (written by the main thread at each outermost call, read by the
    // watchdog) and the serial the watchdog found past its budget.
    private long _callSerial;
    private long _tripSerial = -1;

    // The Lua thread running now (the main state or a coroutine resumed by the framework's resume); changed
    // and read under _hookGate, so the watchdog never hooks a thread that is gone.
    private readonly object _hookGate = new();
    private IntPtr _current;
    private IntPtr _stopHook;
    private long _budgetTicks;

    // The watchdog's own view (watchdog thread only).
    private long _seenSerial = -1;
    private long _seenAt;

    /// <summary>The limits the environment was made with.</summary>
    public LuaLimits Limits => _limits;

    /// <summary>Bytes the Lua heap holds, as its allocator counts them.</summary>
    public long HeapBytes => _heap.Used;

    /// <summary>True from the moment the running call went past its budget until the next outermost call.</summary>
    internal bool OverBudget => _running > 0 && Volatile.Read(ref _tripSerial) == _callSerial;

    private static Lua NewState(LuaHeap heap)
    {
        var lua = new Lua(LuaHeap.Allocator, heap.Cookie) { Encoding = System.Text.Encoding.UTF8 };
        LuaNative.SetAllocator(lua.Handle, LuaHeap.NativeAllocator, heap.Cookie);
        return lua;
    }

    private void OpenLibraries()
    {
        foreach (var entry in LuaSandbox.Libraries)
        {
            int colon = entry.IndexOf(':', StringComparison.Ordinal);
            var module = colon < 0 ? entry : entry[..colon];
            var name = colon < 0 ? entry : entry[(colon + 1)..];
            var open = Marshal.GetDelegateForFunctionPointer<CFunction>(LuaNative.Export("luaopen_" + name));
            _keep.Add(open);
            _lua.RequireF(module, open, true);
            _lua.Pop(1);
        }
    }

    private void ApplySandbox()
    {
        bool limited = _limits.CallBudgetMs > 0;
        int top = _lua.GetTop();
        PushRef(_lua, _refHandler);
        if (_lua.LoadBuffer(System.Text.Encoding.UTF8.GetBytes(LuaSandbox.Source), "=sandbox", "t") != LuaStatus.OK)
            throw new LuaException(_lua.ToString(-1, false) ?? "sandbox");
        PushRef(_lua, _refHandler);
        _lua.PushCFunction(Keep(Over));
        _lua.PushCFunction(Keep(Unhook));
        _lua.PushBoolean(limited);
        _lua.PushCFunction(Keep(Resume));
        if (_limits.MemoryLimitBytes > 0) _lua.PushString(_limits.MemoryMessage);
        else _lua.PushNil();
        _lua.PushString(LuaSandbox.Guard);
        var status = ProtectedCall(_lua, 7, 0, top + 1);
        if (status != LuaStatus.OK)
        {
            var msg = _lua.ToString(-1, false);
            _lua.SetTop(top);
            throw new LuaException(msg ?? status.ToString());
        }

        _lua.SetTop(top);
        _current = _main;
        if (!limited) return;
        // The sandbox left its stopping hook on the main thread: keep the native function that calls it, and
        // run unhooked until the watchdog finds a call past its budget.
        _stopHook = LuaNative.GetHook(_main);
        LuaNative.SetHook(_main, IntPtr.Zero, 0, 0);
        _callBudgetMs = _limits.CallBudgetMs;
        _budgetTicks = _limits.CallBudgetMs * Stopwatch.Frequency / 1000;
        LuaWatchdog.Register(this, _limits.CallBudgetMs);
    }

    // The string library's pattern functions, replaced by ones a call's budget can stop.
    private void InstallPatterns()
    {
        var patterns = new LuaPatterns(this);
        int top = _lua.GetTop();
        _lua.GetGlobal("string");
        _lua.GetField(-1, "find");
        _refNativeFind = _lua.Ref(LuaRegistry.Index);
        _lua.SetTop(top);
        if (_lua.LoadBuffer(System.Text.Encoding.UTF8.GetBytes(LuaPatterns.Source), "=sandbox", "t") != LuaStatus.OK)
            throw new LuaException(_lua.ToString(-1, false) ?? "patterns");
        _lua.PushLightUserData(ErrTag);
        _lua.PushLightUserData(LuaPatterns.RaiseTag);
        foreach (var (_, fn) in patterns.Functions()) _lua.PushCFunction(Keep(fn));
        if (_lua.PCall(6, 0, 0) != LuaStatus.OK) throw new LuaException(_lua.ToString(-1, false) ?? "patterns");
        _lua.SetTop(top);
    }

    private int _refNativeFind;

    /// <summary>
    /// Lua's own string.find, for the framework's Lua code whose searches are linear by construction (a fixed
    /// one-byte plain pattern): it never reaches scripts.
    /// </summary>
    internal LuaFunction NativeFind() => new(this, RefCopy(_refNativeFind));

    private int RefCopy(int reference)
    {
        PushRef(_lua, reference);
        return _lua.Ref(LuaRegistry.Index);
    }

    // Watchdog thread: a call running under the same serial for longer than the budget is stopped.
    internal void Watch(long now)
    {
        if (IsDisposed || Volatile.Read(ref _running) == 0)
        {
            _seenSerial = -1;
            return;
        }

        long serial = Volatile.Read(ref _callSerial);
        if (serial != _seenSerial)
        {
            _seenSerial = serial;
            _seenAt = now;
            return;
        }

        if (now - _seenAt < Volatile.Read(ref _budgetTicks) || Volatile.Read(ref _tripSerial) == serial) return;
        lock (_hookGate)
        {
            if (IsDisposed || Volatile.Read(ref _callSerial) != serial || Volatile.Read(ref _running) == 0) return;
            Volatile.Write(ref _tripSerial, serial);
            LuaNative.SetHook(_main, _stopHook, LuaHookMask.Count, 1);
            if (_current != _main) LuaNative.SetHook(_current, _stopHook, LuaHookMask.Count, 1);
        }
    }

    private int Over(IntPtr state)
    {
        var l = StateOf(state);
        if (OverBudget) l.PushString(BudgetMessage);
        else l.PushBoolean(false);
        return 1;
    }

    // The budget of the running call (the start-up call's may be longer) and its message.
    private long _callBudgetMs;
    private long _nextBudgetMs;

    /// <summary>The error the running call stops with past its budget.</summary>
    internal string BudgetMessage => LuaLimits.BudgetMessageOf(_callBudgetMs);

    /// <summary>Runs <paramref name="call"/> (an outermost call) with the start-up budget instead of the per-call one.</summary>
    internal T WithStartBudget<T>(Func<T> call)
    {
        if (_running > 0 || _limits.CallBudgetMs <= 0 || _limits.StartBudgetMs <= 0) return call();
        _nextBudgetMs = _limits.StartBudgetMs;
        try
        {
            return call();
        }
        finally
        {
            _nextBudgetMs = 0;
        }
    }

    // A thread hooked for an earlier call: back to running unhooked (or with the profiler's hook while it is on).
    private int Unhook(IntPtr state)
    {
        SetRunningHook(state);
        return 0;
    }

    // coroutine.resume for scripts (the Lua side has checked that co is a suspended coroutine): the watchdog
    // learns which thread runs, and the memory limit holds inside. Answers (true, ...) or (false, error).
    private int Resume(IntPtr state)
    {
        var l = StateOf(state);
        var co = l.ToThread(1);
        int narg = l.GetTop() - 1;
        if (co is null || !co.CheckStack(narg + 1))
        {
            l.PushBoolean(false);
            l.PushString(co is null ? "bad argument #1 to 'resume' (coroutine expected)" : "too many arguments to resume");
            return 2;
        }

        l.XMove(co, narg);
        IntPtr previous;
        lock (_hookGate)
        {
            previous = _current;
            _current = co.Handle;
            if (_stopHook != IntPtr.Zero && OverBudget) LuaNative.SetHook(co.Handle, _stopHook, LuaHookMask.Count, 1);
        }

        bool enforce = _heap.Enforce;
        _heap.Enforce = true;
        LuaStatus status;
        int nres;
        try
        {
            status = co.Resume(l, narg, out nres);
        }
        finally
        {
            _heap.Enforce = enforce;
            lock (_hookGate) _current = previous;
        }

        if (status is LuaStatus.OK or LuaStatus.Yield)
        {
            if (!l.CheckStack(nres + 1))
            {
                co.Pop(nres);
                l.PushBoolean(false);
                l.PushString("too many results to resume");
                return 2;
            }

            l.PushBoolean(true);
            co.XMove(l, nres);
            return nres + 1;
        }

        l.PushBoolean(false);
        co.XMove(l, 1);
        return 2;
    }

    /// <summary>
    /// The protected call of every call from the framework into Lua: the outermost one starts a new budget,
    /// and the memory limit holds while Lua runs. A refused allocation is reported as the memory limit in
    /// the error message.
    /// </summary>
    internal LuaStatus ProtectedCall(Lua l, int nargs, int nresults, int errfunc)
    {
        if (_running == 0)
        {
            long ms = _nextBudgetMs > 0 ? _nextBudgetMs : _limits.CallBudgetMs;
            if (ms != _callBudgetMs)
            {
                _callBudgetMs = ms;
                Volatile.Write(ref _budgetTicks, ms * Stopwatch.Frequency / 1000);
            }

            _nextBudgetMs = 0;
            _callSerial++;
            _heap.Refused = false;
        }

        bool enforce = _heap.Enforce;
        _running++;
        _heap.Enforce = true;
        LuaStatus status;
        try
        {
            status = l.PCall(nargs, nresults, errfunc);
        }
        finally
        {
            _running--;
            _heap.Enforce = enforce;
            if (_running == 0) _profiler?.Unwound(this);
        }

        if (status == LuaStatus.ErrMem && _heap.Refused)
        {
            _heap.Refused = false;
            l.Pop(1);
            l.PushString(_limits.MemoryMessage);
        }

        return status;
    }

    // Every C function handed to Lua runs as framework code: no memory refusals inside (what it builds for a
    // script is checked against the limit first, see ScriptCallContext), and script calls are marked.
    private CFunction Entry(CFunction fn) => state =>
    {
        bool enforce = _heap.Enforce;
        _heap.Enforce = false;
        var previous = ScriptCallContext.Enter(_heap);
        try
        {
            return fn(state);
        }
        finally
        {
            ScriptCallContext.Exit(previous);
            _heap.Enforce = enforce;
        }
    };
}
