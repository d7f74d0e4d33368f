using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using KeraLua;

namespace Tambric;

/// <summary>
/// The Lua calls of the codec's inner loops, called without a GC transition: only calls that never allocate a
/// Lua object, never run a metamethod and so never call back into managed code (raw reads and writes, pushes of
/// numbers, booleans, nil and copies, and setting the top over values the codec pushed itself, none of them
/// to-be-closed). Calls that may allocate or collect go through KeraLua as usual.
/// </summary>
internal readonly unsafe partial struct RawLua(Lua lua)
{
    private const string Library = "lua54";

    private readonly IntPtr _h = lua.Handle;

    public Lua State { get; } = lua;

    public IntPtr Handle => _h;

    public int GetTop() => lua_gettop(_h);

    public void SetTop(int index) => lua_settop(_h, index);

    public void Pop(int n) => lua_settop(_h, -n - 1);

    public LuaType Type(int index) => (LuaType)lua_type(_h, index);

    public bool IsNil(int index) => lua_type(_h, index) == (int)LuaType.Nil;

    public LuaType RawGetInteger(int index, long n) => (LuaType)lua_rawgeti(_h, index, n);

    public LuaType RawGet(int index) => (LuaType)lua_rawget(_h, index);

    public void RawSet(int index) => lua_rawset(_h, index);

    public void RawSetInteger(int index, long n) => lua_rawseti(_h, index, n);

    /// <summary>lua_rawset into a table whose node part has room for the key (it was made large enough): no allocation.</summary>
    public void RawSetInPlace(int index) => lua_rawset_inplace(_h, index);

    /// <summary>lua_rawseti at an index inside the table's array part (it was made large enough): no allocation.</summary>
    public void RawSetIntegerInPlace(int index, long n) => lua_rawseti_inplace(_h, index, n);

    public long RawLen(int index) => (long)lua_rawlen(_h, index);

    public bool ToBoolean(int index) => lua_toboolean(_h, index) != 0;

    public long ToInteger(int index) => lua_tointegerx(_h, index, null);

    /// <summary>lua_tointegerx of a number: false for a float without an integral value in the integers' range.</summary>
    public bool TryToInteger(int index, out long n)
    {
        int isNumber;
        n = lua_tointegerx(_h, index, &isNumber);
        return isNumber != 0;
    }

    public double ToNumber(int index) => lua_tonumberx(_h, index, null);

    public bool IsInteger(int index) => lua_isinteger(_h, index) != 0;

    public bool Next(int index) => lua_next(_h, index) != 0;

    public void PushNil() => lua_pushnil(_h);

    public void PushInteger(long n) => lua_pushinteger(_h, n);

    public void PushNumber(double d) => lua_pushnumber(_h, d);

    public void PushBoolean(bool b) => lua_pushboolean(_h, b ? 1 : 0);

    public void PushCopy(int index) => lua_pushvalue(_h, index);

    /// <summary>Moves the top value into the slot (lua_replace).</summary>
    public void Replace(int index)
    {
        lua_copy(_h, -1, index);
        lua_settop(_h, -2);
    }

    /// <summary>Removes the slot, shifting the values above it down (lua_remove).</summary>
    public void Remove(int index)
    {
        lua_rotate(_h, index, -1);
        lua_settop(_h, -2);
    }

    // These may allocate (and so collect and run finalizers): the ordinary KeraLua calls.
    public void NewTable() => State.NewTable();

    public void CreateTable(int elements, int records) => State.CreateTable(elements, records);

    public void PushString(string s) => State.PushString(s);

    public bool CheckStack(int n) => State.CheckStack(n);

    public string TypeName(LuaType type) => State.TypeName(type);

    public string? ToString(int index, bool callMetamethod) => State.ToString(index, callMetamethod);

    [LibraryImport(Library), SuppressGCTransition, UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    private static partial int lua_gettop(IntPtr l);

    // Only closes to-be-closed variables, and the codec never makes one: it pops what it pushed itself.
    [LibraryImport(Library), SuppressGCTransition, UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    private static partial void lua_settop(IntPtr l, int index);

    [LibraryImport(Library), SuppressGCTransition, UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    private static partial int lua_type(IntPtr l, int index);

    [LibraryImport(Library), SuppressGCTransition, UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    private static partial int lua_rawgeti(IntPtr l, int index, long n);

    [LibraryImport(Library), SuppressGCTransition, UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    private static partial int lua_rawget(IntPtr l, int index);

    // Can grow a table (the allocator is managed code) or run a variable's close: no GC-transition shortcut.
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    private static partial void lua_rawset(IntPtr l, int index);

    // Can grow a table (the allocator is managed code) or run a variable's close: no GC-transition shortcut.
    [LibraryImport(Library), UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    private static partial void lua_rawseti(IntPtr l, int index, long n);

    [LibraryImport(Library, EntryPoint = "lua_rawset"), SuppressGCTransition, UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    private static partial void lua_rawset_inplace(IntPtr l, int index);

    [LibraryImport(Library, EntryPoint = "lua_rawseti"), SuppressGCTransition, UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    private static partial void lua_rawseti_inplace(IntPtr l, int index, long n);

    [LibraryImport(Library), SuppressGCTransition, UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    private static partial ulong lua_rawlen(IntPtr l, int index);

    [LibraryImport(Library), SuppressGCTransition, UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    private static partial int lua_toboolean(IntPtr l, int index);

    [LibraryImport(Library), SuppressGCTransition, UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    private static partial long lua_tointegerx(IntPtr l, int index, int* isNumber);

    [LibraryImport(Library), SuppressGCTransition, UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    private static partial double lua_tonumberx(IntPtr l, int index, int* isNumber);

    [LibraryImport(Library), SuppressGCTransition, UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    private static partial int lua_isinteger(IntPtr l, int index);

    [LibraryImport(Library), SuppressGCTransition, UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    private static partial int lua_next(IntPtr l, int index);

    [LibraryImport(Library), SuppressGCTransition, UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    private static partial void lua_pushnil(IntPtr l);

    [LibraryImport(Library), SuppressGCTransition, UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    private static partial void lua_pushinteger(IntPtr l, long n);

    [LibraryImport(Library), SuppressGCTransition, UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    private static partial void lua_pushnumber(IntPtr l, double n);

    [LibraryImport(Library), SuppressGCTransition, UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    private static partial void lua_pushboolean(IntPtr l, int b);

    [LibraryImport(Library), SuppressGCTransition, UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    private static partial void lua_pushvalue(IntPtr l, int index);

    [LibraryImport(Library), SuppressGCTransition, UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    private static partial void lua_copy(IntPtr l, int from, int to);

    [LibraryImport(Library), SuppressGCTransition, UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    private static partial void lua_rotate(IntPtr l, int index, int n);
}
