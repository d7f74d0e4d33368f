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
    private const int MaxDepth = 128;
    private const string TypeField = "__jsontype";

    private static readonly ConditionalWeakTable<ILuaEnv, Markers> s_markers = new();

    private static readonly JsonWriterOptions s_compact = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, SkipValidation = false };
    private static readonly JsonWriterOptions s_pretty = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, Indented = true };

    /// <summary>The JSON null.</summary>
    public static readonly JsonNull @null = JsonNull.Instance;

    /// <summary>Marks the table (a new one when none is given) to be written as a JSON object.</summary>
    public static LuaTable @object(ILuaEnv env, LuaTable? table = null) => Mark(env, table, Of(env).Object);

    /// <summary>Marks the table (a new one when none is given) to be written as a JSON array.</summary>
    public static LuaTable array(ILuaEnv env, LuaTable? table = null) => Mark(env, table, Of(env).Array);

    public static string encode(object? value, LuaTable? option = null)
    {
        bool pretty = IsOn(option, "pretty");
        var settings = new Settings(IsOn(option, "sort_keys"), IsOn(option, "empty_table_as_array"));
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, pretty ? s_pretty : s_compact))
        {
            Write(writer, value, settings, 0);
        }

        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>The Lua value of the JSON text; on bad input nil and the reason.</summary>
    public static object? decode(ILuaEnv env, string? text, out string? error)
    {
        error = null;
        if (text is null)
        {
            error = "rapidjson.decode expects a string";
            return null;
        }

        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = MaxDepth });
            return Read(env, Of(env), doc.RootElement);
        }
        catch (JsonException e)
        {
            error = e.Message;
            return null;
        }
    }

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
                var t = env.NewTable();
                t.SetMetatable(markers.Object);
                foreach (var p in e.EnumerateObject()) SetChild(t, p.Name, Read(env, markers, p.Value));
                return t;
            }

            case JsonValueKind.Array:
            {
                var t = env.NewTable();
                t.SetMetatable(markers.Array);
                long i = 1;
                foreach (var item in e.EnumerateArray()) SetChild(t, i++, Read(env, markers, item));
                return t;
            }

            case JsonValueKind.String:
                return e.GetString();
            case JsonValueKind.Number:
                return e.TryGetInt64(out long n) ? (object)n : e.GetDouble();
            case JsonValueKind.True:
                return true;
            case JsonValueKind.False:
                return false;
            default:
                return JsonNull.Instance;
        }
    }

    private static void SetChild(LuaTable parent, object key, object? value)
    {
        parent.Set(key, value);
        if (value is LuaTable child) child.Dispose();
    }

    private static void Write(Utf8JsonWriter w, object? value, Settings settings, int depth)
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
                if (!double.IsFinite(d)) throw new ArgumentException("rapidjson.encode: a number is not finite (" + d.ToString(CultureInfo.InvariantCulture) + ")");
                w.WriteNumberValue(d);
                return;
            case string s:
                w.WriteStringValue(s);
                return;
            case LuaTable t:
                if (depth >= MaxDepth) throw new ArgumentException("rapidjson.encode: tables nested too deep (a cycle?)");
                WriteTable(w, t, settings, depth + 1);
                return;
            default:
                throw new ArgumentException("rapidjson.encode: cannot encode a value of type " + value.GetType().Name);
        }
    }

    private static void WriteTable(Utf8JsonWriter w, LuaTable t, Settings settings, int depth)
    {
        var kind = t.GetMetaField(TypeField) as string;
        var pairs = t.Pairs();
        try
        {
            bool asArray = kind == "array" || (kind != "object" && (pairs.Count == 0 ? settings.EmptyAsArray : IsSequence(pairs)));
            if (asArray)
            {
                int n = 0;
                foreach (var (k, _) in pairs)
                {
                    if (k is long i && i > n) n = (int)Math.Min(i, int.MaxValue);
                }

                var items = new object?[n];
                foreach (var (k, v) in pairs)
                {
                    if (k is long i && i >= 1 && i <= n) items[i - 1] = v;
                }

                w.WriteStartArray();
                foreach (var item in items) Write(w, item, settings, depth);
                w.WriteEndArray();
                return;
            }

            var entries = new List<KeyValuePair<string, object?>>(pairs.Count);
            foreach (var (k, v) in pairs)
            {
                string key = k switch
                {
                    string s => s,
                    long i => i.ToString(CultureInfo.InvariantCulture),
                    double d => d.ToString("R", CultureInfo.InvariantCulture),
                    _ => throw new ArgumentException("rapidjson.encode: object keys must be strings or numbers, not " + k.GetType().Name),
                };
                entries.Add(new(key, v));
            }

            if (settings.SortKeys) entries.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
            w.WriteStartObject();
            foreach (var (k, v) in entries)
            {
                w.WritePropertyName(k);
                Write(w, v, settings, depth);
            }

            w.WriteEndObject();
        }
        finally
        {
            foreach (var (k, v) in pairs)
            {
                (k as IDisposable)?.Dispose();
                if (v is LuaTable or LuaFunction) ((IDisposable)v).Dispose();
            }
        }
    }

    private static bool IsSequence(List<KeyValuePair<object, object?>> pairs)
    {
        foreach (var (k, _) in pairs)
        {
            if (k is not long i || i < 1 || i > pairs.Count) return false;
        }

        return true;
    }

    private readonly record struct Settings(bool SortKeys, bool EmptyAsArray);

    private sealed class Markers
    {
        public Markers(ILuaEnv env)
        {
            Object = env.NewTable();
            Object.Set(TypeField, "object");
            Object.Set("__metatable", LuaSandbox.Guard);
            Array = env.NewTable();
            Array.Set(TypeField, "array");
            Array.Set("__metatable", LuaSandbox.Guard);
        }

        public LuaTable Object { get; }

        public LuaTable Array { get; }
    }
}
