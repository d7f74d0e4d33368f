/*
 * Converts between Lua values and JSON text. Encoding writes a plain value at once, but pushes a
 * table on the Lua stack, where WriteTable and WriteValue call each other level by level. Decoding
 * parses the whole text first and then has Read build tables from the document. The two directions
 * share a pair of marker metatables per environment: Read attaches them and KindOf looks for their
 * type field, which is how an empty array stays an array. Malformed text is reported as a result,
 * while values that cannot be encoded throw.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Tambric;

/// <summary>
/// The built-in module "rapidjson": <c>encode(value [, {pretty=, sort_keys=, empty_table_as_array=}])</c>,
/// <c>decode(text)</c> (the value, or nil and the error), the <c>null</c> value, and the
/// <c>object()</c> / <c>array()</c> markers that fix how a table (an empty one above all) is written.
/// Decoded objects and arrays carry the markers, so they encode back as they came.
/// </summary>
public static class RapidJson
{
    /// <summary>
    /// Limits both directions. When encoding, the outermost table has depth 1, so 128 nested tables
    /// pass and the 129th throws; this is also what ends the walk of a table that contains itself.
    /// </summary>
    private const int MaxDepth = 128;
    private const string TypeField = "__jsontype";

    /// <summary>
    /// Keyed weakly, so an entry does not keep its environment alive. Each environment needs its
    /// own markers because a Lua table belongs to the state that made it.
    /// </summary>
    private static readonly ConditionalWeakTable<ILuaEnv, Markers> s_markers = new();

    private static readonly JsonWriterOptions s_compact = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, SkipValidation = false };
    private static readonly JsonWriterOptions s_pretty = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, Indented = true };

    /// <summary>The JSON null.</summary>
    public static readonly JsonNull @null = JsonNull.Instance;

    /// <summary>Marks the table (a new one when none is given) to be written as a JSON object.</summary>
    public static LuaTable @object(ILuaEnv env, LuaTable? table = null) => Mark(env, table, Of(env).Object);

    /// <summary>Marks the table (a new one when none is given) to be written as a JSON array.</summary>
    public static LuaTable array(ILuaEnv env, LuaTable? table = null) => Mark(env, table, Of(env).Array);

    /// <summary>The JSON text of the value, built outside the managed heap and counted towards the scripts' heap as it grows.</summary>
    public static ScriptBytes encode(object? value, LuaTable? option = null)
    {
        bool pretty = IsOn(option, "pretty");
        var settings = new Settings(IsOn(option, "sort_keys"), IsOn(option, "empty_table_as_array"));
        var text = new ScriptBytes();
        try
        {
            // The writer holds bytes back until it is disposed, so this block has to close before
            // the text is returned. When something throws, it also closes before the catch frees
            // the buffer under it.
            using (var writer = new Utf8JsonWriter(text, pretty ? s_pretty : s_compact))
            {
                Write(writer, value, settings);
            }

            return text;
        }
        catch
        {
            // The caller has not received the buffer yet, so a failed encode has to free it here;
            // on success the caller owns it.
            text.Dispose();
            throw;
        }
    }

    /// <summary>The Lua value of the JSON text; on bad input nil and the reason.</summary>
    public static object? decode(ILuaEnv env, byte[]? text, out string? error)
    {
        error = null;
        if (text is null)
        {
            error = "rapidjson.decode expects a string";
            return null;
        }

        // The parsed document and the tables made from it are the scripts' values: room for them first.
        ScriptCallContext.EnsureRoom(DocumentBytesPerByte * text.LongLength);
        // The room check stands outside this block and the catch takes only JsonException, so a
        // full script heap surfaces as an exception and not as nil with a message.
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = MaxDepth });
            // Everything is read before the document is disposed, since its elements are unusable
            // afterwards. The text null yields the JsonNull object, which a script can tell from
            // the nil of a failure.
            return Read(env, Of(env), doc.RootElement);
        }
        catch (JsonException e)
        {
            error = e.Message;
            return null;
        }
    }

    // What parsing holds per byte of text at most (the document's rows) with the values made from it.
    private const long DocumentBytesPerByte = 4;

    /// <summary>
    /// A missing option table, a missing key or any value but the boolean true (the number 1, say)
    /// counts as off.
    /// </summary>
    private static bool IsOn(LuaTable? option, string key) => option?.Get(key) is true;

    private static LuaTable Mark(ILuaEnv env, LuaTable? table, LuaTable marker)
    {
        table ??= env.NewTable();
        table.SetMetatable(marker);
        return table;
    }

    private static Markers Of(ILuaEnv env) => s_markers.GetValue(env, e => new Markers(e));

    private static object? Read(ILuaEnv env, Markers markers, JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
            {
                // Asked again for each table, because the estimate in decode was made before the
                // tables began to fill the heap.
                ScriptCallContext.EnsureRoom(0);
                var t = env.NewTable();
                t.SetMetatable(markers.Object);
                // When a name is repeated the last value stays: {"a":1,"a":2} gives a = 2.
                foreach (var p in e.EnumerateObject()) SetChild(t, p.Name, Read(env, markers, p.Value));
                return t;
            }

            case JsonValueKind.Array:
            {
                ScriptCallContext.EnsureRoom(0);
                var t = env.NewTable();
                t.SetMetatable(markers.Array);
                // Lua lists start at 1. A JSON null is stored as the JsonNull object, so
                // [1,null,3] keeps three entries and has no hole.
                long i = 1;
                foreach (var item in e.EnumerateArray()) SetChild(t, i++, Read(env, markers, item));
                return t;
            }

            case JsonValueKind.String:
                return e.GetString();
            case JsonValueKind.Number:
                // 1.5, 1e2 and 9223372036854775808 fail the integer test and become floats.
                // Without the cast to object the conditional would have type double and turn
                // integers into floats too.
                return e.TryGetInt64(out long n) ? (object)n : e.GetDouble();
            case JsonValueKind.True:
                return true;
            case JsonValueKind.False:
                return false;
            default:
                return JsonNull.Instance;
        }
    }

    /// <summary>
    /// Once the parent refers to the child, Lua keeps it alive, so the C# handle can go at once.
    /// The order matters: the handle must still be valid for Set.
    /// </summary>
    private static void SetChild(LuaTable parent, object key, object? value)
    {
        parent.Set(key, value);
        if (value is LuaTable child) child.Dispose();
    }

    private static void Write(Utf8JsonWriter w, object? value, Settings settings)
    {
        switch (value)
        {
            case null:
            case JsonNull:
                w.WriteNullValue();
                return;
            case bool b:
                w.WriteBooleanValue(b);
                return;
            case long n:
                w.WriteNumberValue(n);
                return;
            case double d:
                WriteNumber(w, d);
                return;
            case string s:
                w.WriteStringValue(s);
                return;
            case LuaTable t:
            {
                // Tables are walked on the Lua stack: strings are written from Lua's own bytes, never copied.
                var l = t.Env.State;
                // An exception can leave keys and values of several levels on the stack; going
                // back to this height clears them.
                int top = l.GetTop();
                try
                {
                    t.Push(l);
                    WriteTable(w, t.Env, l, l.GetTop(), settings, 1);
                }
                finally
                {
                    l.SetTop(top);
                }

                return;
            }

            default:
                throw new ArgumentException("rapidjson.encode: cannot encode a value of type " + value.GetType().Name);
        }
    }

    private static void WriteNumber(Utf8JsonWriter w, double d)
    {
        // JSON has no form for NaN or infinity. A float such as 3.0 is written as 3 and therefore
        // decodes as an integer.
        if (!double.IsFinite(d)) throw new ArgumentException("rapidjson.encode: a number is not finite (" + d.ToString(CultureInfo.InvariantCulture) + ")");
        w.WriteNumberValue(d);
    }

    private static unsafe void WriteValue(Utf8JsonWriter w, KeraLuaEnv env, KeraLua.Lua l, int index, Settings settings, int depth)
    {
        switch (l.Type(index))
        {
            case KeraLua.LuaType.Nil:
                w.WriteNullValue();
                return;
            case KeraLua.LuaType.Boolean:
                w.WriteBooleanValue(l.ToBoolean(index));
                return;
            case KeraLua.LuaType.Number:
                // Integers are written from a long, because a double would lose digits beyond
                // 2^53.
                if (l.IsInteger(index)) w.WriteNumberValue(l.ToInteger(index));
                else WriteNumber(w, l.ToNumber(index));
                return;
            case KeraLua.LuaType.String:
            {
                LuaApi.TryGetBytes(l.Handle, index, out byte* p, out int n);
                var bytes = new ReadOnlySpan<byte>(p, n);
                // The writer throws on malformed UTF-8, so such a string goes through a C# string
                // first, where bad bytes become U+FFFD and are not restored by decoding.
                if (System.Text.Unicode.Utf8.IsValid(bytes)) w.WriteStringValue(bytes);
                else w.WriteStringValue(Encoding.UTF8.GetString(bytes));
                return;
            }

            case KeraLua.LuaType.Table:
                if (depth >= MaxDepth) throw new ArgumentException("rapidjson.encode: tables nested too deep (a cycle?)");
                // The index must be absolute: the callee pushes keys and values, after which -1
                // would point at something else.
                WriteTable(w, env, l, l.AbsIndex(index), settings, depth + 1);
                return;
            default:
            {
                var value = LuaMarshal.ReadObject(env, l, index, typeof(object));
                try
                {
                    if (value is JsonNull)
                    {
                        w.WriteNullValue();
                        return;
                    }

                    throw new ArgumentException("rapidjson.encode: cannot encode a value of type " + (value?.GetType().Name ?? l.TypeName(l.Type(index))));
                }
                finally
                {
                    (value as IDisposable)?.Dispose();
                }
            }
        }
    }

    /// <summary>
    /// Raw access keeps the metatable's own __index from running. Both exits leave the stack as it
    /// was, since GetMetaTable pushes nothing when it returns false.
    /// </summary>
    private static string? KindOf(KeraLua.Lua l, int t)
    {
        if (!l.GetMetaTable(t)) return null;
        l.PushString(TypeField);
        l.RawGet(-2);
        var kind = l.Type(-1) == KeraLua.LuaType.String ? l.ToString(-1, false) : null;
        l.Pop(2);
        return kind;
    }

    private static void WriteTable(Utf8JsonWriter w, KeraLuaEnv env, KeraLua.Lua l, int t, Settings settings, int depth)
    {
        // Each level leaves entries on the stack while deeper ones are written, and Lua guarantees
        // few free slots unless more are requested.
        if (!l.CheckStack(8)) throw new ArgumentException("rapidjson.encode: tables nested too deep");
        var kind = KindOf(l, t);
        // One pass for the shape: how many entries, the largest integer key, whether the keys are 1..n.
        long count = 0, maxIndex = 0;
        bool sequence = true;
        l.PushNil();
        while (l.Next(t))
        {
            count++;
            l.Pop(1);
            if (l.IsInteger(-1) && l.ToInteger(-1) is var i && i >= 1)
            {
                if (i > maxIndex) maxIndex = i;
            }
            else
            {
                sequence = false;
            }
        }

        // The keys are distinct integers from 1 up, so the largest equals the count only when
        // there are no holes. Keys 1, 2 and 4 give count 3 and largest 4, hence an object.
        if (sequence && maxIndex > count) sequence = false;
        // A marker wins over the shape: {10,20} marked as an object becomes {"1":10,"2":20}. The
        // option matters only for an empty table without a marker.
        bool asArray = kind == "array" || (kind != "object" && (count == 0 ? settings.EmptyAsArray : sequence));
        if (asArray)
        {
            // In a table marked as an array, holes come out as null and other keys are left out:
            // keys 1, 3 and "x" give three elements, the middle one null.
            long n = Math.Min(maxIndex, int.MaxValue);
            w.WriteStartArray();
            for (long i = 1; i <= n; i++)
            {
                l.RawGetInteger(t, i);
                WriteValue(w, env, l, -1, settings, depth);
                l.Pop(1);
            }

            w.WriteEndArray();
            return;
        }

        w.WriteStartObject();
        if (settings.SortKeys)
        {
            var keys = new List<(string Name, object Key)>((int)Math.Min(count, 1 << 16));
            l.PushNil();
            while (l.Next(t))
            {
                l.Pop(1);
                keys.Add(KeyOf(l, -1));
            }

            // Names compare as text, so 10 comes before 2.
            keys.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
            foreach (var (name, key) in keys)
            {
                // The key goes back with its own Lua type, because 1 and "1" are different keys in
                // a table.
                if (key is string s) l.PushString(s);
                else if (key is long n) l.PushInteger(n);
                else l.PushNumber((double)key);
                l.RawGet(t);
                w.WritePropertyName(name);
                WriteValue(w, env, l, -1, settings, depth);
                l.Pop(1);
            }
        }
        else
        {
            l.PushNil();
            while (l.Next(t))
            {
                w.WritePropertyName(KeyOf(l, -2).Name);
                WriteValue(w, env, l, -1, settings, depth);
                l.Pop(1);
            }
        }

        w.WriteEndObject();
    }

    // The key at the index (left in place, never converted) as a property name.
    private static (string Name, object Key) KeyOf(KeraLua.Lua l, int index)
    {
        // The type is tested first because Lua's string conversion changes a number in place,
        // which would derail the Next loop that still needs the key.
        switch (l.Type(index))
        {
            case KeraLua.LuaType.String:
            {
                var s = l.ToString(index, false) ?? string.Empty;
                return (s, s);
            }

            case KeraLua.LuaType.Number when l.IsInteger(index):
            {
                long i = l.ToInteger(index);
                return (i.ToString(CultureInfo.InvariantCulture), i);
            }

            case KeraLua.LuaType.Number:
            {
                double d = l.ToNumber(index);
                return (d.ToString("R", CultureInfo.InvariantCulture), d);
            }

            default:
                throw new ArgumentException("rapidjson.encode: object keys must be strings or numbers, not " + l.TypeName(l.Type(index)));
        }
    }

    private readonly record struct Settings(bool SortKeys, bool EmptyAsArray);

    private sealed class Markers
    {
        public Markers(ILuaEnv env)
        {
            Object = env.NewTable();
            Object.Set(TypeField, "object");
            // In standard Lua this field makes getmetatable return the guard and setmetatable
            // refuse, which keeps scripts from altering the shared marker. KindOf reads through
            // the C API, which ignores it.
            Object.Set("__metatable", LuaSandbox.Guard);
            Array = env.NewTable();
            Array.Set(TypeField, "array");
            Array.Set("__metatable", LuaSandbox.Guard);
        }

        public LuaTable Object { get; }

        public LuaTable Array { get; }
    }
}
