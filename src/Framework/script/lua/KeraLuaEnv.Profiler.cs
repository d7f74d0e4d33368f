using KeraLua;

namespace Tambric;

// The script profiler's place on the environment's hook: off, the hook counts instructions only (or there is
// none); on, the same native hook also hears every call and return (see ScriptProfiler).
public sealed partial class KeraLuaEnv
{
    private const int HookEventCount = 3;
    private ScriptProfiler? _profiler;

    private LuaHookMask CountMask => _profiler is null ? LuaHookMask.Count : LuaHookMask.Count | LuaHookMask.Call | LuaHookMask.Return;

    internal IntPtr MainState => _main;

    /// <summary>Turns the profiler on for this environment's main thread and the coroutines it makes from now on (null: off).</summary>
    internal void SetProfiler(ScriptProfiler? profiler)
    {
        ThrowIfDisposed();
        _profiler = profiler;
        if (_countHookPtr == IntPtr.Zero)
        {
            if (profiler is null) return;
            // No instruction limit: the hook is made for the profiler alone (its count never stops anything).
            _countHook = CountInstructions;
            _countHookPtr = System.Runtime.InteropServices.Marshal.GetFunctionPointerForDelegate(_countHook);
        }

        if (!_tripped) LuaNative.SetHook(_main, _countHookPtr, CountMask, InstructionsPerTick);
    }
}
