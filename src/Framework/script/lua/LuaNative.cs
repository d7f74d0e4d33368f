using System.Runtime.InteropServices;
using KeraLua;

namespace Tambric;

/// <summary>The few functions of the native Lua library that are called with raw function pointers.</summary>
internal static unsafe class LuaNative
{
    private static readonly Lazy<IntPtr> s_library = new(() => NativeLibrary.Load("lua54", typeof(Lua).Assembly, null));
    private static readonly delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int, int, void> s_setHook =
        (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int, int, void>)Export("lua_sethook");
    private static readonly delegate* unmanaged[Cdecl]<IntPtr, IntPtr> s_getHook =
        (delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)Export("lua_gethook");
    private static readonly delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, void> s_setAllocF =
        (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, void>)Export("lua_setallocf");

    /// <summary>The address of an exported function of the library.</summary>
    public static IntPtr Export(string name) => NativeLibrary.GetExport(s_library.Value, name);

    /// <summary>lua_sethook with a native hook (callable from inside a hook).</summary>
    public static void SetHook(IntPtr state, IntPtr hook, LuaHookMask mask, int count) => s_setHook(state, hook, (int)mask, count);

    /// <summary>lua_gethook: the native hook of the thread.</summary>
    public static IntPtr GetHook(IntPtr state) => s_getHook(state);

    /// <summary>lua_setallocf: the state's allocator from now on (it must free what the previous one allocated).</summary>
    public static void SetAllocator(IntPtr state, IntPtr alloc, IntPtr ud) => s_setAllocF(state, alloc, ud);
}
