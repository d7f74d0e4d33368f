/*
 * Converts six value structs to and from Lua by two routes: as whole tables, and as loose numbers
 * on the stack for member accessors whose Lua side makes or takes apart the table. A whole-table
 * read first lets Table sort out what lies on the stack, then Fields copies the numbers into a
 * stack buffer; a push creates a table, sets its raw fields and attaches the metatable last. The
 * loose-number readers fall back to the table readers when the Lua side could not take the value
 * apart. Field keys and metatables come from references held by the environment, so the index
 * orders here must match its arrays. Input of the wrong shape ends in a LuaArgException.
 */
using System.Numerics;
using KeraLua;
using Color = Engine.Color;
using Rect = Engine.Rect;

namespace Tambric;

/// <summary>
/// Copies the engine's small value types between framework structs and their Lua tables (see
/// <see cref="LuaValueSource"/>). Keys come from registry references, so a copy allocates nothing managed.
/// A table is read by its named fields, or by position for a plain sequence ({1, 2, 3}).
/// </summary>
internal static class LuaValues
{
    /// <summary>
    /// The numeric value is used as an index into the environment's ValueMetas, and the switches in
    /// ReadBoxed and ReadFieldsBoxed use the same order. Reordering the members would give pushed
    /// tables the metatable of another kind.
    /// </summary>
    public enum ValueKind
    {
        Vector2,
        Vector3,
        Vector4,
        Quaternion,
        Color,
        Rect,
    }

    /// <summary>
    /// The position of a type in this array is what the boxed readers switch on, so it has to run
    /// Vector2, Vector3, Vector4, Quaternion, Color, Rect.
    /// </summary>
    public static Type[] Types => LuaValueKinds.Types;

    /// <summary>The field names, in the order of <see cref="KeraLuaEnv.ValueKeys"/>.</summary>
    public static readonly string[] Keys = ["x", "y", "z", "w", "r", "g", "b", "a", "width", "height"];

    /// <summary>
    /// Positions in both Keys and the environment's ValueKeys: Width is 8 and Keys[8] is "width". A
    /// change to the order of Keys has to be made here too.
    /// </summary>
    private const int X = 0, Y = 1, Z = 2, W = 3, R = 4, G = 5, B = 6, A = 7, Width = 8, Height = 9;

    /// <summary>
    /// Gives -1 for a type that is not one of the kinds, which IsValue relies on.
    /// </summary>
    public static int IndexOf(Type t) => Array.IndexOf(Types, t);

    public static bool IsValue(Type t) => IndexOf(t) >= 0;

    /// <summary>
    /// The type must be one of the kinds, since an index of -1 throws here. For Vector3 it gives
    /// "Engine.Vector3", the same text as the __name in the Lua metatable, so error messages name
    /// the type as scripts see it.
    /// </summary>
    public static string LuaPath(Type t) => "Engine." + Types[IndexOf(t)].Name;

    /// <summary>
    /// Reads the fields of a value table: by name ({x = 1, y = 2, z = 3}; every field a number, a trailing one with a
    /// default may be left out) or as a sequence of exactly that many numbers ({1, 2, 3}). Anything else is refused.
    /// </summary>
    private static void Fields(KeraLuaEnv env, Lua l, int t, Type kind, int[] keys, float lastDefault, bool lastOptional, Span<float> into)
    {
        // The index t has to be absolute, because keys and values are pushed while it is in use;
        // every path leaves the stack at the height it had on entry.
        int n = keys.Length;
        // The first key alone decides how the whole table is read. With {x = 1, 5, 6} the named
        // fields are used and the sequence part is ignored, while {y = 2} lacks x, counts as an
        // empty sequence and is refused.
        env.PushRef(l, env.ValueKeys[keys[0]]);
        bool named = l.RawGet(t) != LuaType.Nil;
        l.Pop(1);
        if (!named)
        {
            // The sequence must have exactly n numbers, or one fewer when the last has a default:
            // a quaternion takes 3 or 4, a Vector3 takes 3 and nothing else.
            long len = l.RawLen(t);
            if (len != n && !(lastOptional && len == n - 1)) throw new LuaArgException("expects " + LuaPath(kind) + Shape(n) + ", got " + Describe(env, l, t, len));
        }

        for (int i = 0; i < n; i++)
        {
            int key = keys[i];
            if (named)
            {
                // The raw read skips __index, so only the lower-case field names count here, not
                // aliases such as X or Width.
                env.PushRef(l, env.ValueKeys[key]);
                l.RawGet(t);
            }
            else
            {
                // Lua sequences start at 1, so field i is at i + 1.
                l.RawGetInteger(t, i + 1);
            }

            var type = l.Type(-1);
            // The type is tested before the conversion because ToNumber would also accept a
            // numeric string such as "1", which is refused here. Lua's double is narrowed to
            // float.
            if (type == LuaType.Number) into[i] = (float)l.ToNumber(-1);
            else if (type == LuaType.Nil && lastOptional && i == n - 1) into[i] = lastDefault;
            else
            {
                // The value is dropped before the throw so that the stack stays balanced; the
                // message needs only the type taken earlier.
                l.Pop(1);
                throw new LuaArgException("expects " + LuaPath(kind) + " (field '" + Keys[key] + "' a number), got " + (type == LuaType.Nil ? "no value" : l.TypeName(type)) + " in the field");
            }

            l.Pop(1);
        }
    }

    /// <summary>
    /// Each list gives the order of the constructor's arguments and of a plain sequence, and its
    /// first entry is the key that Fields tests for. Vector4 and Quaternion share one list and
    /// differ only in whether w may be left out.
    /// </summary>
    private static readonly int[] s_xy = [X, Y], s_xyz = [X, Y, Z], s_xyzw = [X, Y, Z, W], s_rgba = [R, G, B, A], s_rect = [X, Y, Width, Height];

    private static string Shape(int n) => " (its named fields or a sequence of " + n + " numbers)";

    /// <summary>
    /// For a Vector3, {1, 2} is reported as "a sequence of 2"; a table without sequence entries,
    /// such as {y = 2}, is reported by its type name as lacking its fields.
    /// </summary>
    private static string Describe(KeraLuaEnv env, Lua l, int t, long len) =>
        len > 0 ? "a sequence of " + len : LuaMarshal.TypeNameAt(env, l, t) + " without its fields";

    /// <summary>
    /// Returns the table's stack index, or 0 when the value is a boxed struct, which is then in
    /// boxed. Zero can mark that case because it is never a valid Lua stack index.
    /// </summary>
    private static int Table(KeraLuaEnv env, Lua l, int index, Type kind, out object? boxed)
    {
        boxed = null;
        var type = l.Type(index);
        // Made absolute because Fields pushes onto the stack, after which a relative index such as
        // -1 would point at another value.
        if (type == LuaType.Table) return l.AbsIndex(index);
        // The exact type match lets the callers unbox with a plain cast; a boxed Vector4 is not
        // taken for a Quaternion, although both have x, y, z and w.
        if (type == LuaType.UserData && env.TryGetObject(l, index, out var o) && o is not null && o.GetType() == kind)
        {
            boxed = o;
            return 0;
        }

        throw new LuaArgException("expects " + LuaPath(kind) + ", got " + LuaMarshal.TypeNameAt(env, l, index));
    }

    /// <summary>
    /// Takes a table with x and y, a sequence of two numbers, or a boxed Vector2. The other readers
    /// follow the same steps, and the value stays on the stack.
    /// </summary>
    public static Vector2 ReadVector2(KeraLuaEnv env, Lua l, int index)
    {
        int t = Table(env, l, index, typeof(Vector2), out var boxed);
        if (t == 0) return (Vector2)boxed!;
        // The buffer lives on the stack, so reading a table costs no managed allocation.
        Span<float> f = stackalloc float[2];
        Fields(env, l, t, typeof(Vector2), s_xy, 0, false, f);
        return new Vector2(f[0], f[1]);
    }

    /// <summary>
    /// All three fields are required: {x = 1, y = 2} is refused because z is missing, not read as z
    /// = 0.
    /// </summary>
    public static Vector3 ReadVector3(KeraLuaEnv env, Lua l, int index)
    {
        int t = Table(env, l, index, typeof(Vector3), out var boxed);
        if (t == 0) return (Vector3)boxed!;
        Span<float> f = stackalloc float[3];
        Fields(env, l, t, typeof(Vector3), s_xyz, 0, false, f);
        return new Vector3(f[0], f[1], f[2]);
    }

    /// <summary>
    /// Unlike for a quaternion, w has no default here, so a sequence of three numbers is refused.
    /// </summary>
    public static Vector4 ReadVector4(KeraLuaEnv env, Lua l, int index)
    {
        int t = Table(env, l, index, typeof(Vector4), out var boxed);
        if (t == 0) return (Vector4)boxed!;
        Span<float> f = stackalloc float[4];
        Fields(env, l, t, typeof(Vector4), s_xyzw, 0, false, f);
        return new Vector4(f[0], f[1], f[2], f[3]);
    }

    /// <summary>
    /// A missing w becomes 1, as in the Lua constructor, so {0, 0, 0} reads as the identity
    /// rotation.
    /// </summary>
    public static Quaternion ReadQuaternion(KeraLuaEnv env, Lua l, int index)
    {
        int t = Table(env, l, index, typeof(Quaternion), out var boxed);
        if (t == 0) return (Quaternion)boxed!;
        Span<float> f = stackalloc float[4];
        Fields(env, l, t, typeof(Quaternion), s_xyzw, 1, true, f);
        return new Quaternion(f[0], f[1], f[2], f[3]);
    }

    /// <summary>
    /// A missing alpha becomes 1, so {1, 0, 0} reads as opaque red.
    /// </summary>
    public static Color ReadColor(KeraLuaEnv env, Lua l, int index)
    {
        int t = Table(env, l, index, typeof(Color), out var boxed);
        if (t == 0) return (Color)boxed!;
        Span<float> f = stackalloc float[4];
        Fields(env, l, t, typeof(Color), s_rgba, 1, true, f);
        return new Color(f[0], f[1], f[2], f[3]);
    }

    /// <summary>
    /// As a sequence the order is x, y, width, height, so {10, 20, 30, 40} is 30 wide and 40 high.
    /// No field may be left out.
    /// </summary>
    public static Rect ReadRect(KeraLuaEnv env, Lua l, int index)
    {
        int t = Table(env, l, index, typeof(Rect), out var boxed);
        if (t == 0) return (Rect)boxed!;
        Span<float> f = stackalloc float[4];
        Fields(env, l, t, typeof(Rect), s_rect, 0, false, f);

        return new Rect(f[0], f[1], f[2], f[3]);
    }

    /// <summary>
    /// Expects the table on top of the stack. Once key and value are pushed the table is at -3, and
    /// RawSet pops both, leaving it on top for the next field.
    /// </summary>
    private static void Set(KeraLuaEnv env, Lua l, int key, float v)
    {
        env.PushRef(l, env.ValueKeys[key]);
        l.PushNumber(v);
        l.RawSet(-3);
    }

    /// <summary>
    /// Reserves room for the named fields and none for a sequence part, so the table need not grow
    /// while they are set.
    /// </summary>
    private static void Begin(Lua l, int fields) => l.CreateTable(0, fields);

    /// <summary>
    /// Attaches the metatable shared by the kind, which gives the table its methods and operators
    /// in Lua. SetMetaTable pops it again, so the finished table is left on top.
    /// </summary>
    private static void End(KeraLuaEnv env, Lua l, ValueKind kind)
    {
        env.PushRef(l, env.ValueMetas[(int)kind]);
        l.SetMetaTable(-2);
    }

    /// <summary>
    /// Leaves exactly one new value on the stack, as the other pushers of whole tables do. The
    /// table is a copy: script changes to it do not reach the struct.
    /// </summary>
    public static void PushVector2(KeraLuaEnv env, Lua l, Vector2 v)
    {
        Begin(l, 2);
        Set(env, l, X, v.X);
        Set(env, l, Y, v.Y);
        End(env, l, ValueKind.Vector2);
    }

    public static void PushVector3(KeraLuaEnv env, Lua l, Vector3 v)
    {
        Begin(l, 3);
        Set(env, l, X, v.X);
        Set(env, l, Y, v.Y);
        Set(env, l, Z, v.Z);
        End(env, l, ValueKind.Vector3);
    }

    public static void PushVector4(KeraLuaEnv env, Lua l, Vector4 v)
    {
        Begin(l, 4);
        Set(env, l, X, v.X);
        Set(env, l, Y, v.Y);
        Set(env, l, Z, v.Z);
        Set(env, l, W, v.W);
        End(env, l, ValueKind.Vector4);
    }

    /// <summary>
    /// Has the same fields as a Vector4, so only the metatable chosen by the kind makes it a
    /// quaternion in Lua.
    /// </summary>
    public static void PushQuaternion(KeraLuaEnv env, Lua l, Quaternion v)
    {
        Begin(l, 4);
        Set(env, l, X, v.X);
        Set(env, l, Y, v.Y);
        Set(env, l, Z, v.Z);
        Set(env, l, W, v.W);
        End(env, l, ValueKind.Quaternion);
    }

    public static void PushColor(KeraLuaEnv env, Lua l, Color v)
    {
        Begin(l, 4);
        Set(env, l, R, v.R);
        Set(env, l, G, v.G);
        Set(env, l, B, v.B);
        Set(env, l, A, v.A);
        End(env, l, ValueKind.Color);
    }

    /// <summary>
    /// The fields are stored as width and height in lower case, the names that the Lua Rect
    /// functions and the readers here use.
    /// </summary>
    public static void PushRect(KeraLuaEnv env, Lua l, Rect v)
    {
        Begin(l, 4);
        Set(env, l, X, v.X);
        Set(env, l, Y, v.Y);
        Set(env, l, Width, v.Width);
        Set(env, l, Height, v.Height);
        End(env, l, ValueKind.Rect);
    }

    // Members: the Lua helper takes a table apart, so the fields arrive as numbers from the index on
    // (a missing field is nil); any other value arrives as it is and goes through the table readers.

    private static float Num(KeraLuaEnv env, Lua l, int index, int key, float? fallback, Type kind)
    {
        // Reads one loose number in place, without popping it. A null fallback makes the field
        // required.
        var type = l.Type(index);
        if (type == LuaType.Number) return (float)l.ToNumber(index);
        // The or joins the two type patterns before the && applies, so the fallback serves both a
        // nil and an index past the top of the stack.
        if (type is LuaType.Nil or LuaType.None && fallback is { } f) return f;
        throw new LuaArgException("expects " + LuaPath(kind) + " (field '" + Keys[key] + "' a number), got "
            + (type is LuaType.Nil or LuaType.None ? "no value" : l.TypeName(type)) + " in the field");
    }

    // The helper passes numbers when it took a table apart, else false and the value itself.
    private static bool Unpacked(Lua l, int index) => l.Type(index) != LuaType.Boolean;

    /// <summary>
    /// When the Lua side could not take the value apart, false is at i and the value itself at i +
    /// 1, so {1, 2} arrives as false, {1, 2} and goes to the table reader. Otherwise x is at i and
    /// y at i + 1; {x = 1} arrives as 1, nil and fails on y.
    /// </summary>
    public static Vector2 ReadFieldsVector2(KeraLuaEnv env, Lua l, int i) => !Unpacked(l, i) ? ReadVector2(env, l, i + 1)
        : new Vector2(Num(env, l, i, X, null, typeof(Vector2)), Num(env, l, i + 1, Y, null, typeof(Vector2)));

    public static Vector3 ReadFieldsVector3(KeraLuaEnv env, Lua l, int i) => !Unpacked(l, i) ? ReadVector3(env, l, i + 1)
        : new Vector3(Num(env, l, i, X, null, typeof(Vector3)), Num(env, l, i + 1, Y, null, typeof(Vector3)), Num(env, l, i + 2, Z, null, typeof(Vector3)));

    public static Vector4 ReadFieldsVector4(KeraLuaEnv env, Lua l, int i) => !Unpacked(l, i) ? ReadVector4(env, l, i + 1)
        : new Vector4(Num(env, l, i, X, null, typeof(Vector4)), Num(env, l, i + 1, Y, null, typeof(Vector4)),
            Num(env, l, i + 2, Z, null, typeof(Vector4)), Num(env, l, i + 3, W, null, typeof(Vector4)));

    /// <summary>
    /// The fourth number may be nil when the script's table has no w, and then counts as 1,
    /// matching ReadQuaternion.
    /// </summary>
    public static Quaternion ReadFieldsQuaternion(KeraLuaEnv env, Lua l, int i) => !Unpacked(l, i) ? ReadQuaternion(env, l, i + 1)
        : new Quaternion(Num(env, l, i, X, null, typeof(Quaternion)), Num(env, l, i + 1, Y, null, typeof(Quaternion)),
            Num(env, l, i + 2, Z, null, typeof(Quaternion)), Num(env, l, i + 3, W, 1, typeof(Quaternion)));

    /// <summary>
    /// Alpha falls back to 1 as in ReadColor, so both routes give the same color for a table
    /// without a.
    /// </summary>
    public static Color ReadFieldsColor(KeraLuaEnv env, Lua l, int i) => !Unpacked(l, i) ? ReadColor(env, l, i + 1)
        : new Color(Num(env, l, i, R, null, typeof(Color)), Num(env, l, i + 1, G, null, typeof(Color)),
            Num(env, l, i + 2, B, null, typeof(Color)), Num(env, l, i + 3, A, 1, typeof(Color)));

    /// <summary>
    /// Width and height arrive third and fourth, the order in which the Lua unpacker for this kind
    /// returns them.
    /// </summary>
    public static Rect ReadFieldsRect(KeraLuaEnv env, Lua l, int i) => !Unpacked(l, i) ? ReadRect(env, l, i + 1)
        : new Rect(Num(env, l, i, X, null, typeof(Rect)), Num(env, l, i + 1, Y, null, typeof(Rect)),
            Num(env, l, i + 2, Width, null, typeof(Rect)), Num(env, l, i + 3, Height, null, typeof(Rect)));

    /// <summary>
    /// The last arm takes Rect but also -1, so t must already be known to be one of the kinds;
    /// another type would be read as a Rect.
    /// </summary>
    public static object ReadFieldsBoxed(KeraLuaEnv env, Lua l, int i, Type t) => IndexOf(t) switch
    {
        0 => ReadFieldsVector2(env, l, i),
        1 => ReadFieldsVector3(env, l, i),
        2 => ReadFieldsVector4(env, l, i),
        3 => ReadFieldsQuaternion(env, l, i),
        4 => ReadFieldsColor(env, l, i),
        _ => ReadFieldsRect(env, l, i),
    };

    /// <summary>
    /// Pushes bare numbers instead of a table and returns how many. The Lua getter wrapper hands
    /// them to the maker of the kind, so their order must be that of the maker's parameters.
    /// </summary>
    public static int PushFields(Lua l, Vector2 v)
    {
        l.PushNumber(v.X);
        l.PushNumber(v.Y);
        return 2;
    }

    public static int PushFields(Lua l, Vector3 v)
    {
        l.PushNumber(v.X);
        l.PushNumber(v.Y);
        l.PushNumber(v.Z);
        return 3;
    }

    public static int PushFields(Lua l, Vector4 v)
    {
        l.PushNumber(v.X);
        l.PushNumber(v.Y);
        l.PushNumber(v.Z);
        l.PushNumber(v.W);
        return 4;
    }

    /// <summary>
    /// Pushes the same four numbers as for a Vector4; the Lua getter knows the kind from its own
    /// argument, not from what is pushed.
    /// </summary>
    public static int PushFields(Lua l, Quaternion v)
    {
        l.PushNumber(v.X);
        l.PushNumber(v.Y);
        l.PushNumber(v.Z);
        l.PushNumber(v.W);
        return 4;
    }

    public static int PushFields(Lua l, Color v)
    {
        l.PushNumber(v.R);
        l.PushNumber(v.G);
        l.PushNumber(v.B);
        l.PushNumber(v.A);
        return 4;
    }

    /// <summary>
    /// The order x, y, width, height is that of the Lua maker for rectangles.
    /// </summary>
    public static int PushFields(Lua l, Rect v)
    {
        l.PushNumber(v.X);
        l.PushNumber(v.Y);
        l.PushNumber(v.Width);
        l.PushNumber(v.Height);
        return 4;
    }

    /// <summary>Pushes a boxed value of one of the kinds; false for any other object.</summary>
    public static bool TryPushBoxed(KeraLuaEnv env, Lua l, object o)
    {
        // The cases are distinct structs, so at most one can match and their order does not change
        // the result.
        switch (o)
        {
            case Vector3 v3: PushVector3(env, l, v3); return true;
            case Vector2 v2: PushVector2(env, l, v2); return true;
            case Quaternion q: PushQuaternion(env, l, q); return true;
            case Color c: PushColor(env, l, c); return true;
            case Vector4 v4: PushVector4(env, l, v4); return true;
            case Rect r: PushRect(env, l, r); return true;
            // Nothing has been pushed at this point, so the caller can still push the object in
            // another way.
            default: return false;
        }
    }

    /// <summary>
    /// Reads one whole value at the index, where ReadFieldsBoxed expects loose numbers. Here too
    /// the last arm takes any type that is not a kind, so t has to be checked beforehand.
    /// </summary>
    public static object ReadBoxed(KeraLuaEnv env, Lua l, int index, Type t) => IndexOf(t) switch
    {
        0 => ReadVector2(env, l, index),
        1 => ReadVector3(env, l, index),
        2 => ReadVector4(env, l, index),
        3 => ReadQuaternion(env, l, index),
        4 => ReadColor(env, l, index),
        _ => ReadRect(env, l, index),
    };

    /// <summary>The kind whose metatable the table at the index has, or -1.</summary>
    public static int KindOfTable(KeraLuaEnv env, Lua l, int index)
    {
        // Nothing is pushed when there is no metatable, so this return needs no pop. A plain {1,
        // 2, 3} ends here with -1, even though the readers would accept it.
        if (!l.GetMetaTable(index)) return -1;
        for (int i = 0; i < env.ValueMetas.Length; i++)
        {
            env.PushRef(l, env.ValueMetas[i]);
            // The kind's metatable is at -1 and the value's own at -2. Both are compared by
            // identity, and the native call sees the real metatable despite its __metatable guard.
            bool same = l.RawEqual(-1, -2);
            l.Pop(1);
            if (same)
            {
                // Drops the value's own metatable, which stayed on the stack during the loop. The
                // index returned is the numeric value of ValueKind.
                l.Pop(1);
                return i;
            }
        }

        l.Pop(1);
        return -1;
    }

    /// <summary>
    /// Builds the name of a reader method of this class, ReadVector3 for Vector3, so renaming a
    /// reader has to be matched here. A type that is not a kind throws, because its index is -1.
    /// </summary>
    public static string ReaderName(Type t) => "Read" + Types[IndexOf(t)].Name;

    /// <summary>
    /// The counterpart for the methods that push whole tables: Color gives PushColor.
    /// </summary>
    public static string PusherName(Type t) => "Push" + Types[IndexOf(t)].Name;
}
