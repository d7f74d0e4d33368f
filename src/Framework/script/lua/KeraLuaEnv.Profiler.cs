using KeraLua;

namespace Tambric;

// The script profiler's hook: off, scripts run unhooked (nothing per call); on, the main thread and the
// coroutines made from it hear every call and return (see ScriptProfiler). The watchdog's stopping hook
// replaces it for a call past its budget; the sandbox's unhooking puts it back.
public sealed partial class KeraLuaEnv
{
    private ScriptProfiler? _profiler;
    private LuaHookFunction? _profilerHook;
    private IntPtr _profilerHookPtr;

    internal IntPtr MainState => _main;

    /// <summary>Turns the profiler on for this environment's main thread and the coroutines it makes from now on (null: off).</summary>
    internal void SetProfiler(ScriptProfiler? profiler)
    {
        ThrowIfDisposed();
        _profiler = profiler;
        if (profiler is not null && _profilerHookPtr == IntPtr.Zero)
        {
            _profilerHook = (state, ar) => _profiler?.OnCallEvent(this, state, ar);
            _profilerHookPtr = System.Runtime.InteropServices.Marshal.GetFunctionPointerForDelegate(_profilerHook);
        }

        lock (_hookGate)
        {
            if (!OverBudget) SetRunningHook(_main);
        }
    }

    /// <summary>The hook a thread runs with outside a stopped call: none, or the profiler's.</summary>
    private void SetRunningHook(IntPtr state)
    {
        if (_profiler is not null) LuaNative.SetHook(state, _profilerHookPtr, LuaHookMask.Call | LuaHookMask.Return, 0);
        else LuaNative.SetHook(state, IntPtr.Zero, 0, 0);
    }
}
