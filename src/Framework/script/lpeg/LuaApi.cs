/*
 * Binds native Lua 5.4 functions as static methods over a raw state pointer and adds a few small
 * helpers composed from them. It holds no state of its own: values pass through the Lua stack of
 * the state handed in, so a caller has to track which slots each call pops or pushes. Pushing does
 * not grow that stack, so room has to be reserved with CheckStack beforehand. The helpers in the
 * lower part build stack moves out of SetTop, Rotate and Copy, and carry text across as UTF-8
 * bytes with an explicit length, so embedded zero bytes survive.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tambric;

/// <summary>
/// The few Lua C API calls the pattern module makes on its hot paths, straight on the state pointer
/// (the same native library the bridge loads). None of these raise a Lua error except on memory exhaustion.
/// The state's allocator is managed code (it enforces the memory limit), so only calls that never allocate
/// and never run Lua or the collector skip the GC transition; growing the stack or a table, closing
/// variables on a lowered top, or anything that makes a string, table or userdata keeps it.
/// </summary>
internal static unsafe partial class LuaApi
{
    private const string Lib = "lua54";

    /// <summary>
    /// Comes to -1001000. Indices at or below it are pseudo-indices, not stack slots, which
    /// AbsIndex relies on.
    /// </summary>
    public const int RegistryIndex = -1000000 - 1000;
    /// <summary>
    /// Passed as a result count to keep whatever a function returns; the caller then learns the
    /// number by comparing GetTop before and after.
    /// </summary>
    public const int MultRet = -1;

    /// <summary>
    /// The type tags must equal the native ones, since Type hands back Lua's number unchanged; this
    /// one stands for an index that holds no slot.
    /// </summary>
    public const int TNone = -1;
    public const int TNil = 0;
    public const int TBoolean = 1;
    public const int TLightUserData = 2;
    public const int TNumber = 3;
    public const int TString = 4;
    public const int TTable = 5;
    public const int TFunction = 6;
    public const int TUserData = 7;

    [LibraryImport(Lib, EntryPoint = "lua_gettop")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    [SuppressGCTransition]
    public static partial int GetTop(IntPtr l);

    /// <summary>
    /// Raising the top fills the new slots with nil; a negative index counts from the current top,
    /// so -1 changes nothing.
    /// </summary>
    [LibraryImport(Lib, EntryPoint = "lua_settop")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void SetTop(IntPtr l, int index);

    [LibraryImport(Lib, EntryPoint = "lua_pushvalue")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    [SuppressGCTransition]
    public static partial void PushValue(IntPtr l, int index);

    /// <summary>
    /// Turns the slots from index to the top by n places towards the top. With a, b, c from index
    /// up, n = 1 gives c, a, b and n = -1 gives b, c, a.
    /// </summary>
    [LibraryImport(Lib, EntryPoint = "lua_rotate")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    [SuppressGCTransition]
    public static partial void Rotate(IntPtr l, int index, int n);

    /// <summary>
    /// Overwrites the target slot and leaves the stack height alone.
    /// </summary>
    [LibraryImport(Lib, EntryPoint = "lua_copy")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    [SuppressGCTransition]
    public static partial void Copy(IntPtr l, int from, int to);

    /// <summary>
    /// Returns 0 when the stack cannot grow that far, so the result has to be tested before
    /// pushing.
    /// </summary>
    [LibraryImport(Lib, EntryPoint = "lua_checkstack")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int CheckStack(IntPtr l, int n);

    [LibraryImport(Lib, EntryPoint = "lua_type")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    [SuppressGCTransition]
    public static partial int Type(IntPtr l, int index);

    /// <summary>
    /// Kept as a raw pointer because the name belongs to Lua and must not be freed by marshalling;
    /// TypeName copies it into a managed string.
    /// </summary>
    [LibraryImport(Lib, EntryPoint = "lua_typename")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    private static partial IntPtr TypeNamePtr(IntPtr l, int type);

    /// <summary>
    /// Sets isNum to 0 when the value has no exact integer form: 3.0 gives 3, while 3.5 gives 0
    /// with isNum 0.
    /// </summary>
    [LibraryImport(Lib, EntryPoint = "lua_tointegerx")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    [SuppressGCTransition]
    public static partial long ToIntegerX(IntPtr l, int index, int* isNum);

    [LibraryImport(Lib, EntryPoint = "lua_tonumberx")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    [SuppressGCTransition]
    public static partial double ToNumberX(IntPtr l, int index, int* isNum);

    [LibraryImport(Lib, EntryPoint = "lua_toboolean")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    [SuppressGCTransition]
    public static partial int ToBoolean(IntPtr l, int index);

    /// <summary>
    /// A number is turned into a string in its own slot, which allocates. The pointer holds only
    /// while that string stays reachable, for example on the stack.
    /// </summary>
    [LibraryImport(Lib, EntryPoint = "lua_tolstring")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial byte* ToLString(IntPtr l, int index, nuint* len);

    [LibraryImport(Lib, EntryPoint = "lua_touserdata")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    [SuppressGCTransition]
    public static partial IntPtr ToUserData(IntPtr l, int index);

    [LibraryImport(Lib, EntryPoint = "lua_isinteger")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    [SuppressGCTransition]
    public static partial int IsInteger(IntPtr l, int index);

    [LibraryImport(Lib, EntryPoint = "lua_rawlen")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    [SuppressGCTransition]
    public static partial ulong RawLen(IntPtr l, int index);

    [LibraryImport(Lib, EntryPoint = "lua_rawequal")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    [SuppressGCTransition]
    public static partial int RawEqual(IntPtr l, int a, int b);

    [LibraryImport(Lib, EntryPoint = "lua_pushnil")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    [SuppressGCTransition]
    public static partial void PushNil(IntPtr l);

    [LibraryImport(Lib, EntryPoint = "lua_pushinteger")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    [SuppressGCTransition]
    public static partial void PushInteger(IntPtr l, long n);

    /// <summary>
    /// Lua takes its own copy of the bytes, so the source buffer can be reused as soon as this
    /// returns.
    /// </summary>
    [LibraryImport(Lib, EntryPoint = "lua_pushlstring")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial IntPtr PushLString(IntPtr l, byte* s, nuint len);

    [LibraryImport(Lib, EntryPoint = "lua_pushlightuserdata")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    [SuppressGCTransition]
    public static partial void PushLightUserData(IntPtr l, IntPtr p);

    /// <summary>
    /// Replaces the key on top of the stack with its value, without metamethods; a missing key
    /// gives nil.
    /// </summary>
    [LibraryImport(Lib, EntryPoint = "lua_rawget")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int RawGet(IntPtr l, int index);

    [LibraryImport(Lib, EntryPoint = "lua_rawgeti")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    [SuppressGCTransition]
    public static partial int RawGetI(IntPtr l, int index, long n);

    /// <summary>
    /// Pops the value and the key beneath it. The key must be neither nil nor NaN, as Lua refuses
    /// both.
    /// </summary>
    [LibraryImport(Lib, EntryPoint = "lua_rawset")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void RawSet(IntPtr l, int index);

    /// <summary>
    /// Pops the value and may enlarge the table, so it keeps the transition that RawSetIInPlace
    /// leaves out.
    /// </summary>
    [LibraryImport(Lib, EntryPoint = "lua_rawseti")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void RawSetI(IntPtr l, int index, long n);

    /// <summary>lua_rawseti at a key inside the table's array part (made that large): it cannot allocate.</summary>
    [LibraryImport(Lib, EntryPoint = "lua_rawseti")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    [SuppressGCTransition]
    public static partial void RawSetIInPlace(IntPtr l, int index, long n);

    /// <summary>
    /// The narr slots are made up front, which is what lets keys 1 to narr be stored through
    /// RawSetIInPlace.
    /// </summary>
    [LibraryImport(Lib, EntryPoint = "lua_createtable")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void CreateTable(IntPtr l, int narr, int nrec);

    [LibraryImport(Lib, EntryPoint = "lua_newuserdatauv")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial IntPtr NewUserData(IntPtr l, nuint size, int nuvalue);

    [LibraryImport(Lib, EntryPoint = "lua_getiuservalue")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int GetIUserValue(IntPtr l, int index, int n);

    [LibraryImport(Lib, EntryPoint = "lua_setiuservalue")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int SetIUserValue(IntPtr l, int index, int n);

    [LibraryImport(Lib, EntryPoint = "lua_setmetatable")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int SetMetatable(IntPtr l, int index);

    /// <summary>
    /// Pushes nothing when it returns 0, so only a non-zero result leaves a metatable to pop.
    /// </summary>
    [LibraryImport(Lib, EntryPoint = "lua_getmetatable")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int GetMetatable(IntPtr l, int index);

    /// <summary>
    /// Pops a key and pushes the following key and value, or pushes nothing and returns 0 at the
    /// end of the table.
    /// </summary>
    [LibraryImport(Lib, EntryPoint = "lua_next")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int Next(IntPtr l, int index);

    /// <summary>
    /// Gives zero instead of raising an error when the value is not userdata of that type; the name
    /// must end in a zero byte.
    /// </summary>
    [LibraryImport(Lib, EntryPoint = "luaL_testudata")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial IntPtr TestUData(IntPtr l, int index, byte* name);

    [LibraryImport(Lib, EntryPoint = "lua_getfield")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial int GetField(IntPtr l, int index, byte* key);

    [LibraryImport(Lib, EntryPoint = "lua_setfield")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    public static partial void SetField(IntPtr l, int index, byte* key);

    /// <summary>
    /// Popping 1 sets the top to -2 and popping 2 sets it to -3, as -1 is the top slot itself.
    /// </summary>
    public static void Pop(IntPtr l, int n) => SetTop(l, -n - 1);

    /// <summary>
    /// Moves the top value down to the index and shifts the values from there up by one.
    /// </summary>
    public static void Insert(IntPtr l, int index) => Rotate(l, index, 1);

    public static void Replace(IntPtr l, int index)
    {
        // The copy comes first because the pop discards the source. The stack ends one slot
        // shorter.
        Copy(l, -1, index);
        Pop(l, 1);
    }

    /// <summary>
    /// With 5 values on the stack, -1 becomes 5 and -5 becomes 1; positive and pseudo-indices come
    /// back as they are. Needed before pushes that would shift what a negative index refers to.
    /// </summary>
    public static int AbsIndex(IntPtr l, int index) => index > 0 || index <= RegistryIndex ? index : GetTop(l) + index + 1;

    public static string TypeName(IntPtr l, int index) => Marshal.PtrToStringUTF8(TypeNamePtr(l, Type(l, index))) ?? "?";

    public static void PushBytes(IntPtr l, ReadOnlySpan<byte> bytes)
    {
        // An empty span pins as a null pointer, which Lua accepts together with length 0 and turns
        // into the empty string.
        fixed (byte* p = bytes)
        {
            PushLString(l, p, (nuint)bytes.Length);
        }
    }

    public static void PushString(IntPtr l, string s)
    {
        int n = System.Text.Encoding.UTF8.GetByteCount(s);
        // Up to 256 bytes stay on the thread's stack, so short strings cost no managed allocation.
        Span<byte> buffer = n <= 256 ? stackalloc byte[n] : new byte[n];
        System.Text.Encoding.UTF8.GetBytes(s, buffer);
        PushBytes(l, buffer);
    }

    /// <summary>The string (or number, converted in place) at the index as a span over Lua's own memory; false for other types.</summary>
    public static bool TryGetBytes(IntPtr l, int index, out byte* p, out int length)
    {
        // The type is read first because the conversion below would change a number's type to
        // string.
        int t = Type(l, index);
        if (t != TString && t != TNumber)
        {
            p = null;
            length = 0;
            return false;
        }

        nuint len;
        p = ToLString(l, index, &len);
        // Spans take int lengths, so a longer string is refused before the cast could wrap.
        if (len > int.MaxValue) throw new LpegError("string too long");
        length = (int)len;
        return true;
    }

    /// <summary>
    /// Gives null for a value that is neither string nor number; bytes that are not valid UTF-8
    /// decode to replacement characters.
    /// </summary>
    public static string? ToStringValue(IntPtr l, int index) =>
        TryGetBytes(l, index, out var p, out int n) ? System.Text.Encoding.UTF8.GetString(p, n) : null;
}
