/*
 * Moves values between the Lua stack and C# in both directions, and builds expression trees that
 * call the same converters. KindOf sorts a C# type into a group, and Score uses that group to rate
 * an argument without converting it. ReadObject and PushObject are the general routes, deciding at
 * run time from the Lua type or the object's own type; the narrower Read and Push methods serve
 * types known beforehand. ReadExpr and PushExpr pick among these by static type and embed the
 * call. A script value that does not fit ends in a LuaArgException whose text names what was
 * expected and what came.
 */
using System.Collections;
using System.Globalization;
using System.Linq.Expressions;
using System.Reflection;
using KeraLua;

namespace Tambric;

/// <summary>Conversions between Lua stack values and framework values, and the expressions that inline them.</summary>
internal static class LuaMarshal
{
    /// <summary>
    /// Groups of target types that Score treats alike. Value stands for the types LuaValues
    /// recognises, Sequence for arrays and List&lt;T&gt;, and Other for what no test in KindOf
    /// claims, which is where ordinary classes end up.
    /// </summary>
    public enum Kind
    {
        Object,
        Bool,
        Integer,
        Float,
        String,
        Bytes,
        Enum,
        Char,
        Delegate,
        LuaFunc,
        LuaTab,
        Sequence,
        Nullable,
        Value,
        TypeRef,
        Other,
    }

    /// <summary>
    /// The first matching test wins, so order matters: byte[] must be caught before the array test,
    /// or it would be a Sequence instead of Bytes. For example int[] gives Sequence, byte[] gives
    /// Bytes and List&lt;string&gt; gives Sequence.
    /// </summary>
    public static Kind KindOf(Type t)
    {
        if (t == typeof(object)) return Kind.Object;
        if (LuaValues.IsValue(t)) return Kind.Value;
        if (t == typeof(Type)) return Kind.TypeRef;
        if (t == typeof(bool)) return Kind.Bool;
        if (t.IsEnum) return Kind.Enum;
        if (t == typeof(char)) return Kind.Char;
        if (IsIntegral(t)) return Kind.Integer;
        if (t == typeof(double) || t == typeof(float) || t == typeof(decimal)) return Kind.Float;
        if (t == typeof(string)) return Kind.String;
        if (t == typeof(byte[])) return Kind.Bytes;
        if (typeof(Delegate).IsAssignableFrom(t)) return Kind.Delegate;
        if (t == typeof(LuaFunction)) return Kind.LuaFunc;
        if (t == typeof(LuaTable)) return Kind.LuaTab;
        if (t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))) return Kind.Sequence;
        if (Nullable.GetUnderlyingType(t) is not null) return Kind.Nullable;
        return Kind.Other;
    }

    /// <summary>
    /// Compares exact types, so enums, char, nint and nullable integers are not integral here and
    /// need their own branches in the callers.
    /// </summary>
    private static bool IsIntegral(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(sbyte)
        || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort);

    /// <summary>How well the value at the index fits the type: 2 exactly, 1 after a conversion, 0 not at all.</summary>
    public static int Score(KeraLuaEnv env, Lua l, int index, Kind kind, Type t)
    {
        switch (l.Type(index))
        {
            // Nil fits reference types and Nullable<T>, but only with 1, so it never counts as an
            // exact match; other value types get 0.
            case LuaType.None:
            case LuaType.Nil:
                return kind is Kind.Nullable || (!t.IsValueType && kind is not Kind.Bool) ? 1 : 0;
            case LuaType.Boolean:
                return kind == Kind.Bool ? 2 : kind == Kind.Object ? 1 : 0;
            // The integer 3 scores 2 for both int and double, while 3.5 scores 2 for double and 1
            // for int, so a fractional number prefers the floating-point type.
            case LuaType.Number:
                return kind switch
                {
                    Kind.Integer => l.IsInteger(index) ? 2 : 1,
                    Kind.Float or Kind.Enum => 2,
                    Kind.Char or Kind.Object or Kind.String => 1,
                    Kind.Nullable => Score(env, l, index, KindOf(Nullable.GetUnderlyingType(t)!), Nullable.GetUnderlyingType(t)!),
                    _ => 0,
                };
            case LuaType.String:
                return kind switch
                {
                    Kind.String or Kind.Bytes => 2,
                    Kind.Object => 1,
                    Kind.Char => l.RawLen(index) == 1 ? 1 : 0,
                    _ => 0,
                };
            // For a value type, the table's own kind decides: the same kind as the target scores
            // 2, a table of no known kind (negative index) scores 1, and one of a different kind
            // scores 0. Sequences score 1 without a look at their elements.
            case LuaType.Table:
                return kind switch
                {
                    Kind.LuaTab => 2,
                    Kind.Value => LuaValues.KindOfTable(env, l, index) is var vk && vk == LuaValues.IndexOf(t) ? 2 : vk < 0 ? 1 : 0,
                    Kind.TypeRef => env.TypeOfClassTable(l, index) is null ? 0 : 2,
                    Kind.Nullable => Score(env, l, index, KindOf(Nullable.GetUnderlyingType(t)!), Nullable.GetUnderlyingType(t)!),
                    Kind.Sequence or Kind.Object => 1,
                    _ => 0,
                };
            case LuaType.Function:
                return kind switch
                {
                    Kind.Delegate or Kind.LuaFunc => 2,
                    Kind.Object => 1,
                    _ => 0,
                };
            case LuaType.UserData:
                if (!env.TryGetObject(l, index, out var o)) return kind == Kind.Object ? 1 : 0;
                // A boxed int? is just a boxed int, so the test must use the underlying type. A
                // null object is an instance of nothing and scores 0.
                var target = Nullable.GetUnderlyingType(t) ?? t;
                // Object accepts everything, so it gets 1 and a more specific type outranks it.
                if (target.IsInstanceOfType(o)) return target == typeof(object) ? 1 : 2;
                return 0;
            default:
                return kind == Kind.Object ? 1 : 0;
        }
    }

    /// <summary>
    /// Follows Lua's truth rule and never refuses a value: nil, false and a missing argument are
    /// false, and the rest, including 0 and the empty string, is true.
    /// </summary>
    public static bool ReadBool(Lua l, int index) => l.ToBoolean(index);

    public static long ReadInt64(KeraLuaEnv env, Lua l, int index)
    {
        // Lua itself converts here: integers, floats with a whole value (3.0 gives 3) and numeric
        // strings ("12" gives 12) succeed. A fraction yields null and goes on to the next step.
        if (l.ToIntegerX(index) is long n) return n;
        // The cast drops the fraction toward zero: 3.7 gives 3 and -3.7 gives -3.
        if (l.ToNumberX(index) is double d) return (long)d;
        // A number may also arrive as a wrapped .NET object, which Lua cannot convert, so the
        // object converts itself, independent of the machine's culture.
        if (l.Type(index) == LuaType.UserData && env.TryGetObject(l, index, out var o) && o is IConvertible c)
        {
            return c.ToInt64(CultureInfo.InvariantCulture);
        }

        throw new LuaArgException("expects a number, got " + TypeNameAt(env, l, index));
    }

    /// <summary>
    /// Takes the same steps as ReadInt64 without the integer one, since Lua turns integers and
    /// numeric strings into doubles by itself.
    /// </summary>
    public static double ReadDouble(KeraLuaEnv env, Lua l, int index)
    {
        if (l.ToNumberX(index) is double d) return d;
        if (l.Type(index) == LuaType.UserData && env.TryGetObject(l, index, out var o) && o is IConvertible c)
        {
            return c.ToDouble(CultureInfo.InvariantCulture);
        }

        throw new LuaArgException("expects a number, got " + TypeNameAt(env, l, index));
    }

    /// <summary>What a script passed, for error messages: the Lua type, or the class of a framework object or value.</summary>
    public static string TypeNameAt(KeraLuaEnv env, Lua l, int index)
    {
        var type = l.Type(index);
        if (type == LuaType.UserData && env.TryGetObject(l, index, out var o) && o is not null) return ScriptExports.LuaPath(o.GetType());
        if (type == LuaType.Table)
        {
            // KindOfTable returns a position in LuaValues.Types, or a negative number when the
            // table is no framework value; only then is it tried as a class table.
            int vk = LuaValues.KindOfTable(env, l, index);
            if (vk >= 0) return LuaValues.LuaPath(LuaValues.Types[vk]);
            if (env.TypeOfClassTable(l, index) is { } cls) return "class " + ScriptExports.LuaPath(cls);
        }

        return type == LuaType.None ? "no value" : l.TypeName(type);
    }

    /// <summary>How the framework names a type to scripts.</summary>
    public static string Name(Type t)
    {
        if (t == typeof(string)) return "string";
        if (t == typeof(bool)) return "boolean";
        if (IsIntegral(t)) return "integer";
        if (t == typeof(double) || t == typeof(float) || t == typeof(decimal)) return "number";
        if (t == typeof(Type)) return "class";
        if (t == typeof(LuaTable)) return "table";
        if (t == typeof(LuaFunction) || typeof(Delegate).IsAssignableFrom(t)) return "function";
        // Recurses on the underlying type, so int? reads as "integer or nil".
        if (Nullable.GetUnderlyingType(t) is { } u) return Name(u) + " or nil";
        return ScriptExports.LuaPath(t);
    }

    /// <summary>A framework object of the type (or null for nil): the fast path for class-typed parameters.</summary>
    public static object? ReadInstance(KeraLuaEnv env, Lua l, int index, Type target)
    {
        // Tried before anything else because a matching object is the usual case. Only what fails
        // here pays for the nil test, and then for ReadObject, which converts the value or throws.
        if (env.TryGetObject(l, index, out var o) && target.IsInstanceOfType(o)) return o;
        if (l.IsNoneOrNil(index)) return null;
        return ReadObject(env, l, index, target);
    }

    public static string? ReadString(KeraLuaEnv env, Lua l, int index)
    {
        switch (l.Type(index))
        {
            case LuaType.String:
            case LuaType.Number:
                // Passing false leaves out the __tostring metamethod. For a number, Lua also turns
                // the stack slot itself into a string, so code that looks at the same index
                // afterwards sees a string.
                return l.ToString(index, false);
            case LuaType.UserData:
                return env.TryGetObject(l, index, out var o) ? o?.ToString() : null;
            case LuaType.Nil:
            case LuaType.None:
                return null;
            default:
                throw new LuaArgException("expects a string, got " + TypeNameAt(env, l, index));
        }
    }

    /// <summary>
    /// Stricter than ReadString: a number is refused, and only a Lua string or a wrapped byte[] is
    /// taken. The wrapped array is returned as it is, so the caller shares it with the script's
    /// object.
    /// </summary>
    public static byte[]? ReadBytes(KeraLuaEnv env, Lua l, int index)
    {
        switch (l.Type(index))
        {
            case LuaType.String:
                return l.ToBuffer(index, false);
            case LuaType.UserData:
                return env.TryGetObject(l, index, out var o) && o is byte[] b ? b : throw new LuaArgException("expects a string, got " + TypeNameAt(env, l, index));
            case LuaType.Nil:
            case LuaType.None:
                return null;
            default:
                throw new LuaArgException("expects a string, got " + TypeNameAt(env, l, index));
        }
    }

    /// <summary>Refuses nil for a parameter declared without null.</summary>
    public static void RefuseNil(KeraLuaEnv env, Lua l, int index, Type target)
    {
        // A separate check is needed because ReadString, ReadBytes, ReadType and ReadInstance all
        // turn nil into null without complaint. A missing argument is refused in the same way.
        if (l.IsNoneOrNil(index)) throw new LuaArgException("expects " + Name(target) + ", got nil");
    }

    /// <summary>The class of a class table (for parameters of type Type); nil is null.</summary>
    public static Type? ReadType(KeraLuaEnv env, Lua l, int index)
    {
        if (l.IsNoneOrNil(index)) return null;
        return env.TypeOfClassTable(l, index) ?? throw new LuaArgException("expects a class (an exported class table), got " + TypeNameAt(env, l, index));
    }

    /// <summary>
    /// Self is at index 1 because a ':' call puts the object before the arguments. With obj.move(3)
    /// the 3 lands there instead, and the message says "got number".
    /// </summary>
    public static object ReadSelf(KeraLuaEnv env, Lua l, Type type)
    {
        if (env.TryGetObject(l, 1, out var o) && type.IsInstanceOfType(o)) return o!;
        throw new LuaArgException("expects an object of " + ScriptExports.LuaPath(type) + " as self (call methods with ':'), got " + TypeNameAt(env, l, 1));
    }

    /// <summary>The value at the index as an object of the target type (numbers, strings, tables, functions, objects).</summary>
    public static object? ReadObject(KeraLuaEnv env, Lua l, int index, Type target)
    {
        // The code below pushes onto the stack, which would shift a relative index, and
        // ReadSequence passes -1. With five values, -1 becomes 5 and keeps meaning the same slot
        // after a push.
        index = l.AbsIndex(index);
        var type = l.Type(index);
        if (type is LuaType.Nil or LuaType.None)
        {
            if (target.IsValueType && Nullable.GetUnderlyingType(target) is null) throw Mismatch(env, l, index, target);
            return null;
        }
        // From here int? is handled as int. Nothing is lost, as both box to the same object and
        // nil has already been answered.
        var under = Nullable.GetUnderlyingType(target);
        if (under is not null) target = under;
        switch (type)
        {
            case LuaType.Boolean:
                if (target == typeof(bool) || target == typeof(object)) return l.ToBoolean(index);
                throw Mismatch(env, l, index, target);
            case LuaType.Number:
                if (target == typeof(object))
                {
                    // The cast to object keeps Lua's two number types apart: without it the
                    // conditional would have type double and the integer 3 would come back as 3.0
                    // instead of a long.
                    return l.IsInteger(index) ? (object)l.ToInteger(index) : l.ToNumber(index);
                }

                // Enum.ToObject does not ask whether the number has a named member, and a float
                // loses its fraction first, so 2.9 becomes the value 2.
                if (target.IsEnum) return Enum.ToObject(target, l.IsInteger(index) ? l.ToInteger(index) : (long)l.ToNumber(index));
                if (target == typeof(string)) return l.ToString(index, false);
                if (target == typeof(char)) return (char)l.ToInteger(index);
                // IntPtr and UIntPtr count as primitive but ChangeType cannot produce them, so
                // they are refused before the conversion.
                if (!(target.IsPrimitive || target == typeof(decimal)) || target == typeof(IntPtr) || target == typeof(UIntPtr)) throw Mismatch(env, l, index, target);
                try
                {
                    // ChangeType checks the range and rounds to nearest: 300 for a byte ends in
                    // the error below, and 3.7 for an int gives 4, where ReadInt64 gives 3.
                    return Convert.ChangeType(l.IsInteger(index) ? (object)l.ToInteger(index) : l.ToNumber(index), target, CultureInfo.InvariantCulture);
                }
                catch (OverflowException)
                {
                    throw new LuaArgException("expects " + Name(target) + ", got a number out of its range");
                }
            case LuaType.String:
                // Must precede the string decoding below, so that binary data arrives byte for
                // byte.
                if (target == typeof(byte[])) return l.ToBuffer(index, false);
                // Numeric strings are not turned into numbers on this route, unlike in ReadInt64
                // and ReadDouble.
                if (target != typeof(string) && target != typeof(object) && target != typeof(char)) throw Mismatch(env, l, index, target);
                var s = l.ToString(index, false);
                if (target == typeof(char)) return s is { Length: 1 } ? s[0] : throw new LuaArgException("expects a one-character string");
                return s;
            case LuaType.Table:
                if (LuaValues.IsValue(target)) return LuaValues.ReadBoxed(env, l, index, target);
                if (target == typeof(Type)) return ReadType(env, l, index);
                if (target == typeof(object))
                {
                    // For an object target, a table of a known value type becomes that boxed
                    // value; other tables fall through and are wrapped as a LuaTable.
                    int vk = LuaValues.KindOfTable(env, l, index);
                    if (vk >= 0) return LuaValues.ReadBoxed(env, l, index, LuaValues.Types[vk]);
                }

                if (target == typeof(object) || target == typeof(LuaTable))
                {
                    // Ref pops what it stores, so a copy is pushed for it: the original stays in
                    // its slot and the stack keeps its height. The registry entry keeps the table
                    // alive after the call returns.
                    l.PushCopy(index);
                    return new LuaTable(env, l.Ref(LuaRegistry.Index));
                }

                if (KindOf(target) == Kind.Sequence) return ReadSequence(env, l, index, target);
                throw Mismatch(env, l, index, target);
            case LuaType.Function:
                // Plain Delegate has no signature to build a wrapper for, so it is left out here
                // and refused by the next test.
                if (typeof(Delegate).IsAssignableFrom(target) && target != typeof(Delegate)) return env.GetDelegate(l, index, target);
                if (target != typeof(object) && target != typeof(LuaFunction)) throw Mismatch(env, l, index, target);
                l.PushCopy(index);
                return new LuaFunction(env, l.Ref(LuaRegistry.Index));
            case LuaType.UserData:
                if (env.TryGetObject(l, index, out var o))
                {
                    if (o is null || target.IsInstanceOfType(o)) return o;
                    // Lets a wrapped number serve for another primitive or an enum: a wrapped int
                    // 7 read as long gives 7L.
                    if (o is IConvertible && (target.IsPrimitive || target.IsEnum))
                    {
                        return target.IsEnum ? Enum.ToObject(target, o) : Convert.ChangeType(o, target, CultureInfo.InvariantCulture);
                    }

                    throw Mismatch(env, l, index, target);
                }

                throw Mismatch(env, l, index, target);
            default:
                throw Mismatch(env, l, index, target);
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so each caller writes throw and the compiler
    /// knows the branch ends there.
    /// </summary>
    private static LuaArgException Mismatch(KeraLuaEnv env, Lua l, int index, Type target) =>
        new("expects " + Name(target) + ", got " + TypeNameAt(env, l, index));

    /// <summary>
    /// The index must be absolute: each round pushes an element and then uses the index again.
    /// ReadObject resolves it beforehand, and ReadParams has to be given a positive one.
    /// </summary>
    private static object ReadSequence(KeraLuaEnv env, Lua l, int index, Type target)
    {
        Type elem = target.IsArray ? target.GetElementType()! : target.GetGenericArguments()[0];
        // The raw length ignores a __len metamethod. An empty table gives 0, and so an empty array
        // or list.
        int n = (int)l.RawLen(index);
        // For an array n is the final length, for a List<T> only the capacity with Count still 0.
        // That is why the loop assigns by position in one case and calls Add in the other.
        var list = target.IsArray ? (IList)Array.CreateInstance(elem, n) : (IList)Activator.CreateInstance(target, n)!;
        for (int i = 0; i < n; i++)
        {
            l.RawGetInteger(index, i + 1);
            object? v;
            try
            {
                v = ReadObject(env, l, -1, elem);
            }
            catch (LuaArgException e)
            {
                // Each nesting level adds its position. For int[][] and the table {{1, "x"}} the
                // message becomes "element 1 element 2 expects integer, got string".
                throw new LuaArgException("element " + (i + 1) + " " + e.Message);
            }
            finally
            {
                // Pops the element on success and on failure alike; ReadObject has composed its
                // message by then, so it no longer needs the slot.
                l.Pop(1);
            }

            // ReadObject already refuses nil for such an element, so a null here comes from a
            // userdata whose object is null. An array would otherwise quietly store the default
            // value for it.
            if (v is null && elem.IsValueType && Nullable.GetUnderlyingType(elem) is null) throw new LuaArgException("element " + (i + 1) + " expects " + Name(elem) + ", got nil");
            if (target.IsArray) list[i] = v;
            else list.Add(v);
        }

        return list;
    }

    /// <summary>The arguments from the index to the top as an array of the element type.</summary>
    public static Array ReadParams(KeraLuaEnv env, Lua l, int index, int top, Type elem)
    {
        // Index 2 with top 4 gives three arguments. When optional arguments before the list were
        // left out, as with index 3 and top 1, the result is -1 and is raised to 0, giving an
        // empty array.
        int n = Math.Max(0, top - index + 1);
        // A single table passed where the list is expected stands for the list itself.
        if (n == 1 && elem != typeof(object) && l.Type(index) == LuaType.Table) return (Array)ReadSequence(env, l, index, elem.MakeArrayType());
        var arr = Array.CreateInstance(elem, n);
        for (int i = 0; i < n; i++) arr.SetValue(ReadObject(env, l, index + i, elem), i);
        return arr;
    }

    public static void PushBool(Lua l, bool v) => l.PushBoolean(v);

    public static void PushInt64(Lua l, long v) => l.PushInteger(v);

    public static void PushDouble(Lua l, double v) => l.PushNumber(v);

    // Strings the framework makes for a script go into the scripts' heap: a large one needs the room first.
    private const int CheckedLength = 2048;

    public static void PushString(Lua l, string? v)
    {
        if (v is null)
        {
            l.PushNil();
            return;
        }

        // The room is measured in UTF-8 bytes, not characters: 3000 times 'é' asks for 6000.
        // Shorter strings skip the counting, and the check has to come before the push, while
        // nothing has been allocated yet.
        if (v.Length > CheckedLength) ScriptCallContext.EnsureRoom(System.Text.Encoding.UTF8.GetByteCount(v));
        l.PushString(v);
    }

    public static void PushBytes(Lua l, byte[]? v)
    {
        if (v is null)
        {
            l.PushNil();
            return;
        }

        if (v.Length > CheckedLength) ScriptCallContext.EnsureRoom(v.Length);
        l.PushBuffer(v);
    }

    /// <summary>
    /// Takes ownership: the bytes are disposed even when the push throws, so the caller must not
    /// use them afterwards.
    /// </summary>
    public static void PushScriptBytes(Lua l, ScriptBytes? v)
    {
        if (v is null)
        {
            l.PushNil();
            return;
        }

        try
        {
            v.Push(l);
        }
        finally
        {
            v.Dispose();
        }
    }

    public static void PushObject(KeraLuaEnv env, Lua l, object? o)
    {
        // Dispatches on the object's run-time type, and the first match wins. A case whose when
        // condition fails lets the object go on to the later cases, down to the default.
        switch (o)
        {
            case null:
                l.PushNil();
                return;
            case bool b:
                l.PushBoolean(b);
                return;
            case string s:
                PushString(l, s);
                return;
            case int i:
                l.PushInteger(i);
                return;
            case long n:
                l.PushInteger(n);
                return;
            case double d:
                l.PushNumber(d);
                return;
            case float f:
                l.PushNumber(f);
                return;
            case byte[] bytes:
                PushBytes(l, bytes);
                return;
            case ScriptBytes built:
                PushScriptBytes(l, built);
                return;
            case Enum e:
                l.PushInteger(Convert.ToInt64(e, CultureInfo.InvariantCulture));
                return;
            // A registry reference means something only in its own environment, so a table or
            // function from another one is not pushed through it and falls to the default branch.
            case LuaTable t when t.Env == env:
                t.Push(l);
                return;
            case LuaFunction fn when fn.Env == env:
                fn.Push(l);
                return;
            // The condition does the work: when it returns true the function is already on the
            // stack, and false sends the delegate on to the default branch.
            case Delegate del when env.TryPushDelegateFunction(l, del):
                return;
            case short or ushort or uint or byte or sbyte:
                l.PushInteger(Convert.ToInt64(o, CultureInfo.InvariantCulture));
                return;
            case ulong or decimal:
                // These can exceed Lua's signed 64-bit integers, so they go as doubles, which are
                // exact for whole numbers only up to 2^53: 9007199254740993 arrives as
                // 9007199254740992.
                l.PushNumber(Convert.ToDouble(o, CultureInfo.InvariantCulture));
                return;
            case Type type:
                env.PushExportedClass(l, type);
                return;
            case FileSystemInfo entry:
                l.PushString(entry.FullName);
                return;
            default:
                if (o.GetType().IsValueType && LuaValues.TryPushBoxed(env, l, o)) return;
                // Must stand before PushUserData: a forbidden type reaches the script as nil,
                // without an error.
                if (BridgePolicy.IsForbidden(o.GetType()))
                {
                    l.PushNil();
                    return;
                }

                env.PushUserData(l, o);
                return;
        }
    }

    private static readonly MethodInfo s_readBool = Info(nameof(ReadBool));
    private static readonly MethodInfo s_readInt64 = Info(nameof(ReadInt64));
    private static readonly MethodInfo s_readDouble = Info(nameof(ReadDouble));
    private static readonly MethodInfo s_readString = Info(nameof(ReadString));
    private static readonly MethodInfo s_readBytes = Info(nameof(ReadBytes));
    private static readonly MethodInfo s_readObject = Info(nameof(ReadObject));
    private static readonly MethodInfo s_readInstance = Info(nameof(ReadInstance));
    private static readonly MethodInfo s_pushBool = Info(nameof(PushBool));
    private static readonly MethodInfo s_pushInt64 = Info(nameof(PushInt64));
    private static readonly MethodInfo s_pushDouble = Info(nameof(PushDouble));
    private static readonly MethodInfo s_pushString = Info(nameof(PushString));
    private static readonly MethodInfo s_pushScriptBytes = Info(nameof(PushScriptBytes));
    private static readonly MethodInfo s_pushBytes = Info(nameof(PushBytes));
    private static readonly MethodInfo s_pushObject = Info(nameof(PushObject));

    /// <summary>
    /// Finds public static methods by name alone. A converter made private would give null here,
    /// and a second overload of the same name would make the lookup throw, so the names used above
    /// must stay public and unique.
    /// </summary>
    private static MethodInfo Info(string name) => typeof(LuaMarshal).GetMethod(name, BindingFlags.Public | BindingFlags.Static)!;

    /// <summary>An expression reading the value at the index as the type.</summary>
    public static Expression ReadExpr(Type t, Expression env, Expression l, Expression index)
    {
        if (t == typeof(bool)) return Expression.Call(s_readBool, l, index);
        if (LuaValues.IsValue(t)) return Expression.Call(typeof(LuaValues).GetMethod(LuaValues.ReaderName(t))!, env, l, index);
        if (t == typeof(Type)) return Expression.Call(typeof(LuaMarshal).GetMethod(nameof(ReadType))!, env, l, index);
        // The number is narrowed to the enum's underlying type first and then converted to the
        // enum itself.
        if (t.IsEnum) return Expression.Convert(Expression.Convert(Expression.Call(s_readInt64, env, l, index), Enum.GetUnderlyingType(t)), t);
        // Expression.Convert does not check for overflow: 300 read for a byte arrives as 44 (300 -
        // 256), where ReadObject would throw.
        if (IsIntegral(t)) return Expression.Convert(Expression.Call(s_readInt64, env, l, index), t);
        if (t == typeof(double) || t == typeof(float) || t == typeof(decimal)) return Expression.Convert(Expression.Call(s_readDouble, env, l, index), t);
        if (t == typeof(string)) return Expression.Call(s_readString, env, l, index);
        if (t == typeof(byte[])) return Expression.Call(s_readBytes, env, l, index);
        if (KindOf(t) == Kind.Other && !t.IsValueType)
        {
            return Expression.Convert(Expression.Call(s_readInstance, env, l, index, Expression.Constant(t, typeof(Type))), t);
        }
        var read = Expression.Call(s_readObject, env, l, index, Expression.Constant(t, typeof(Type)));
        // Unboxing to a value type demands exactly that type, which holds because ReadObject
        // converts to the target. For int?, a null becomes an empty nullable.
        return t == typeof(object) ? read : Expression.Convert(read, t);
    }

    /// <summary>An expression pushing a value of the type.</summary>
    public static Expression PushExpr(Type t, Expression env, Expression l, Expression value)
    {
        if (t == typeof(bool)) return Expression.Call(s_pushBool, l, value);
        if (LuaValues.IsValue(t)) return Expression.Call(typeof(LuaValues).GetMethod(LuaValues.PusherName(t))!, env, l, value);
        if (t.IsEnum) return Expression.Call(s_pushInt64, l, Expression.Convert(Expression.Convert(value, Enum.GetUnderlyingType(t)), typeof(long)));
        // Keeps the 64 bits of a ulong, so ulong.MaxValue arrives as -1, and ReadExpr's conversion
        // turns -1 back into it. PushObject sends a ulong as a double instead.
        if (IsIntegral(t)) return Expression.Call(s_pushInt64, l, Expression.Convert(value, typeof(long)));
        if (t == typeof(double) || t == typeof(float) || t == typeof(decimal)) return Expression.Call(s_pushDouble, l, Expression.Convert(value, typeof(double)));
        if (t == typeof(string)) return Expression.Call(s_pushString, l, value);
        if (t == typeof(byte[])) return Expression.Call(s_pushBytes, l, value);
        if (t == typeof(ScriptBytes)) return Expression.Call(s_pushScriptBytes, l, value);
        // Expression trees do not box by themselves, hence the explicit conversion. An int?
        // holding 5 boxes to an int and is pushed as an integer; an empty one boxes to null and
        // becomes nil.
        return Expression.Call(s_pushObject, env, l, t == typeof(object) ? value : Expression.Convert(value, typeof(object)));
    }
}
