using System.Runtime.InteropServices;
using KeraLua;
using CFunction = KeraLua.LuaFunction;

namespace Tambric;

// The state's sandbox and limits: which libraries are opened, the allocator with its memory limit, the
// instruction limit's tick and the protected call every call from the framework into Lua goes through.
public sealed partial class KeraLuaEnv
{
    // Instructions between two ticks of the limit's hook.
    private const int InstructionsPerTick = 10_000;

    private readonly LuaHeap _heap;
    private readonly LuaLimits _limits;
    private long _ticks;
    private long _maxTicks;
    private bool _tripped;
    private IntPtr _stopHook;
    private IntPtr _countHookPtr;
    private LuaHookFunction? _countHook;

    /// <summary>The limits the environment was made with.</summary>
    public LuaLimits Limits => _limits;

    /// <summary>Bytes the Lua heap holds, as its allocator counts them.</summary>
    public long HeapBytes => _heap.Used;

    private static Lua NewState(LuaHeap heap) =>
        new(LuaHeap.Allocator, heap.Cookie) { Encoding = System.Text.Encoding.UTF8 };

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
        bool limited = _limits.InstructionLimit > 0;
        _maxTicks = limited ? Math.Max(1, (_limits.InstructionLimit + InstructionsPerTick - 1) / InstructionsPerTick) : long.MaxValue;
        int top = _lua.GetTop();
        PushRef(_lua, _refHandler);
        if (_lua.LoadBuffer(System.Text.Encoding.UTF8.GetBytes(LuaSandbox.Source), "=sandbox", "t") != LuaStatus.OK)
            throw new LuaException(_lua.ToString(-1, false) ?? "sandbox");
        PushRef(_lua, _refHandler);
        _lua.PushCFunction(Keep(Over));
        _lua.PushCFunction(Keep(Rearm));
        if (limited) _lua.PushString("instruction limit: the script ran more than " + _limits.InstructionLimit + " instructions in one call and was stopped");
        else _lua.PushNil();
        var status = ProtectedCall(_lua, 4, 0, top + 1);
        if (status != LuaStatus.OK)
        {
            var msg = _lua.ToString(-1, false);
            _lua.SetTop(top);
            throw new LuaException(msg ?? status.ToString());
        }

        _lua.SetTop(top);
        if (!limited) return;
        // The sandbox left its stopping hook on the main thread: keep the native function that calls it, then count.
        _stopHook = LuaNative.GetHook(_main);
        _countHook = CountInstructions;
        _countHookPtr = Marshal.GetFunctionPointerForDelegate(_countHook);
        LuaNative.SetHook(_main, _countHookPtr, CountMask, InstructionsPerTick);
    }

    // Every InstructionsPerTick instructions of any thread. Past the limit the thread gets the stopping hook
    // at every instruction; it raises the error from Lua, so nothing jumps over this frame.
    private void CountInstructions(IntPtr state, IntPtr ar)
    {
        // With the profiler on the same hook also hears calls and returns.
        if (_profiler is { } profiler && Marshal.ReadInt32(ar) != HookEventCount)
        {
            profiler.OnCallEvent(this, state, ar);
            return;
        }

        if (++_ticks <= _maxTicks) return;
        _tripped = true;
        LuaNative.SetHook(state, _stopHook, LuaHookMask.Count, 1);
    }

    private int Over(IntPtr state)
    {
        StateOf(state).PushBoolean(_ticks > _maxTicks);
        return 1;
    }

    private int Rearm(IntPtr state)
    {
        if (_countHookPtr != IntPtr.Zero) LuaNative.SetHook(state, _countHookPtr, CountMask, InstructionsPerTick);
        return 0;
    }

    /// <summary>
    /// The protected call of every call from the framework into Lua: the outermost one starts the
    /// instruction count afresh, and the memory limit holds while Lua runs. A refused allocation is reported
    /// as the memory limit in the error message.
    /// </summary>
    internal LuaStatus ProtectedCall(Lua l, int nargs, int nresults, int errfunc)
    {
        if (_running == 0)
        {
            _ticks = 0;
            _heap.Refused = false;
            if (_tripped)
            {
                _tripped = false;
                LuaNative.SetHook(_main, _countHookPtr, CountMask, InstructionsPerTick);
            }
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
            l.PushString("not enough memory: the scripts' heap reached its limit of " + (_limits.MemoryLimitBytes / (1024 * 1024)) + " MB");
        }

        return status;
    }

    // Every C function handed to Lua runs as framework code: no memory limit, and script calls are marked.
    private CFunction Entry(CFunction fn) => state =>
    {
        bool enforce = _heap.Enforce;
        _heap.Enforce = false;
        ScriptCallContext.Enter();
        try
        {
            return fn(state);
        }
        finally
        {
            ScriptCallContext.Exit();
            _heap.Enforce = enforce;
        }
    };
}
