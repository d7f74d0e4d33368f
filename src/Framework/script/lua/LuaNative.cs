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

    private static readonly delegate* unmanaged[Cdecl]<IntPtr, byte*, IntPtr, int> s_getInfo =
        (delegate* unmanaged[Cdecl]<IntPtr, byte*, IntPtr, int>)Export("lua_getinfo");
    private static readonly delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr> s_toPointer =
        (delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr>)Export("lua_topointer");
    private static readonly delegate* unmanaged[Cdecl]<IntPtr, int, void> s_setTop =
        (delegate* unmanaged[Cdecl]<IntPtr, int, void>)Export("lua_settop");
    private static readonly byte* s_whatFunction = (byte*)Marshal.StringToHGlobalAnsi("f");

    /// <summary>The identity (address) of the function a hook's activation record is about; no strings made.</summary>
    public static IntPtr FunctionOf(IntPtr state, IntPtr ar)
    {
        if (s_getInfo(state, s_whatFunction, ar) == 0) return IntPtr.Zero;
        var p = s_toPointer(state, -1);
        s_setTop(state, -2);
        return p;
    }

    /// <summary>The address of an exported function of the library.</summary>
    public static IntPtr Export(string name) => NativeLibrary.GetExport(s_library.Value, name);

    /// <summary>lua_sethook with a native hook (callable from inside a hook).</summary>
    public static void SetHook(IntPtr state, IntPtr hook, LuaHookMask mask, int count) => s_setHook(state, hook, (int)mask, count);

    private static readonly delegate* unmanaged[Cdecl]<IntPtr, int> s_getHookMask =
        (delegate* unmanaged[Cdecl]<IntPtr, int>)Export("lua_gethookmask");

    /// <summary>lua_gethookmask: the events the thread's hook hears.</summary>
    public static LuaHookMask GetHookMask(IntPtr state) => (LuaHookMask)s_getHookMask(state);

    /// <summary>lua_gethook: the native hook of the thread.</summary>
    public static IntPtr GetHook(IntPtr state) => s_getHook(state);

    /// <summary>lua_setallocf: the state's allocator from now on (it must free what the previous one allocated).</summary>
    public static void SetAllocator(IntPtr state, IntPtr alloc, IntPtr ud) => s_setAllocF(state, alloc, ud);
}
