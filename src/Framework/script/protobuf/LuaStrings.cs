using System.Runtime.InteropServices;

namespace Tambric;

/// <summary>Lua strings as raw bytes, without a managed copy: the two calls the codec needs beyond KeraLua's surface.</summary>
internal static unsafe partial class LuaStrings
{
    private const string Library = "lua54";

    // Only ever called on a string, whose bytes it returns as they are: nothing is allocated, no metamethod
    // runs, so no GC transition is needed.
    [LibraryImport(Library, EntryPoint = "lua_tolstring")]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    [SuppressGCTransition]
    private static partial byte* ToLString(IntPtr state, int index, nuint* length);

    [LibraryImport(Library, EntryPoint = "lua_pushlstring")]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static partial byte* PushLString(IntPtr state, byte* s, nuint length);

    /// <summary>The bytes of the string at the index (the caller has checked that it is a string; it must stay reachable while used).</summary>
    public static ReadOnlySpan<byte> Peek(IntPtr state, int index, out IntPtr pointer)
    {
        nuint length;
        byte* p = ToLString(state, index, &length);
        pointer = (IntPtr)p;
        return new ReadOnlySpan<byte>(p, checked((int)length));
    }

    public static void Push(IntPtr state, ReadOnlySpan<byte> bytes)
    {
        fixed (byte* p = bytes)
        {
            // A non-null pointer even for an empty span.
            byte empty = 0;
            PushLString(state, bytes.IsEmpty ? &empty : p, (nuint)bytes.Length);
        }
    }
}
