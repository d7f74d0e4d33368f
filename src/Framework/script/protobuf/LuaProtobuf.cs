using System.Runtime.CompilerServices;
using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace Tambric;

/// <summary>
/// The built-in module "protobuf.c": protocol-buffer messages as Lua tables, from descriptor sets loaded at run
/// time. Every function answers failures with nil and the reason; none raises. The loaded types and options
/// belong to the environment. See docs/scripting.md for the value mapping.
/// </summary>
public static class LuaProtobuf
{
    private static readonly ConditionalWeakTable<ILuaEnv, ProtoLuaState> s_states = new();

    /// <summary>Adds the types of a serialized descriptor set (protoc --descriptor_set_out with --include_imports): true, or nil and the reason.</summary>
    public static bool? load(ILuaEnv env, byte[]? data, out string? error)
    {
        error = null;
        if (data is null)
        {
            error = "pb.load expects the bytes of a descriptor set (a string)";
            return null;
        }

        try
        {
            Of(env).Load(data);
            return true;
        }
        catch (Exception e) when (e is InvalidProtocolBufferException or ArgumentException)
        {
            error = "pb.load: " + e.Message;
            return null;
        }
    }

    /// <summary>Loads the descriptor set packaged with the content (every .proto of the content's Proto folder): true, or nil and the reason.</summary>
    public static bool? loadpackaged(ILuaEnv env, out string? error)
    {
        var bytes = ProtoDescriptorAsset.Read(out error);
        return bytes is null ? null : load(env, bytes, out error);
    }

    /// <summary>Forgets every loaded type.</summary>
    public static void clear(ILuaEnv env) => Of(env).Clear();

    /// <summary>The message encoded from the table (nil stands for an empty message): the bytes, or nil and the reason.</summary>
    public static byte[]? encode(ILuaEnv env, string? type, object? data, out string? error)
    {
        error = null;
        var state = Of(env);
        try
        {
            var message = FindMessage(state, type, "pb.encode");
            if (data is not null and not LuaTable) throw new ProtoException("pb.encode expects a table of the message's fields, got " + LuaTypeName(data));
            var table = data as LuaTable;
            try
            {
                return state.Encoder.Encode(state, message, table);
            }
            finally
            {
                table?.Dispose();
            }
        }
        catch (ProtoException e)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>The table decoded from the bytes, or nil and the reason.</summary>
    public static LuaTable? decode(ILuaEnv env, string? type, byte[]? data, out string? error)
    {
        error = null;
        var state = Of(env);
        try
        {
            var message = FindMessage(state, type, "pb.decode");
            if (data is null) throw new ProtoException("pb.decode expects the message's bytes (a string)");
            state.Decoder.Decode(state, message, data);
            return state.Result;
        }
        catch (ProtoException e)
        {
            error = e.Message;
            return null;
        }
        catch (InvalidProtocolBufferException e)
        {
            error = TypeName(type) + ": " + e.Message;
            return null;
        }
    }

    /// <summary>The number of an enum value's name, or the name of a number; nil when the enum or the value is unknown.</summary>
    public static object? @enum(ILuaEnv env, string? type, object? value)
    {
        if (!Of(env).Schema.EnumTypes.TryGetValue(TypeName(type), out var e)) return null;
        return value switch
        {
            string name => e.ByName.TryGetValue(name, out int n) ? (long)n : null,
            long n when n is >= int.MinValue and <= int.MaxValue => e.ByNumber.GetValueOrDefault((int)n),
            double d when d == Math.Floor(d) && d is >= int.MinValue and <= int.MaxValue => e.ByNumber.GetValueOrDefault((int)d),
            _ => null,
        };
    }

    /// <summary>The full name of a type, its short name and its kind ("message", "map" for a map entry, "enum"); nil when unknown.</summary>
    public static string? type(ILuaEnv env, string? name, out string? basename, out string? kind)
    {
        var schema = Of(env).Schema;
        var full = TypeName(name);
        if (schema.MessageTypes.TryGetValue(full, out var m))
        {
            basename = m.Name;
            kind = m.IsMapEntry ? "map" : "message";
            return full;
        }

        if (schema.EnumTypes.TryGetValue(full, out var e))
        {
            basename = e.Name;
            kind = "enum";
            return full;
        }

        basename = null;
        kind = null;
        return null;
    }

    /// <summary>The full names of every loaded message and enum type, in ordinal order.</summary>
    public static LuaTable types(ILuaEnv env)
    {
        ArgumentNullException.ThrowIfNull(env);
        var schema = Of(env).Schema;
        var list = env.NewTable();
        long i = 0;
        foreach (var name in schema.MessageNames.Concat(schema.EnumNames).Order(StringComparer.Ordinal)) list.Set(++i, name);
        return list;
    }

    /// <summary>A field of a message: its name, number, type name and label ("optional", "required", "repeated"); nil when unknown.</summary>
    public static string? field(ILuaEnv env, string? type, string? name, out long? number, out string? fieldType, out string? label)
    {
        number = null;
        fieldType = null;
        label = null;
        if (name is null || !Of(env).Schema.MessageTypes.TryGetValue(TypeName(type), out var m) || m.FindByName(name) is not { } f) return null;
        number = f.Number;
        fieldType = f.IsMap ? "map" : f.TypeName;
        label = f.Label;
        return f.Name;
    }

    /// <summary>The names of a message's fields in number order; nil when the message is unknown.</summary>
    public static LuaTable? fields(ILuaEnv env, string? type)
    {
        ArgumentNullException.ThrowIfNull(env);
        if (!Of(env).Schema.MessageTypes.TryGetValue(TypeName(type), out var m)) return null;
        var list = env.NewTable();
        long i = 0;
        foreach (var f in m.Fields) list.Set(++i, f.Name);
        return list;
    }

    /// <summary>A new table of the defaults of a message's singular scalar fields (oneof members left out), or nil and the reason.</summary>
    public static LuaTable? defaults(ILuaEnv env, string? type, out string? error)
    {
        ArgumentNullException.ThrowIfNull(env);
        error = null;
        var state = Of(env);
        if (!state.Schema.MessageTypes.TryGetValue(TypeName(type), out var m))
        {
            error = "pb.defaults: unknown message type '" + type + "'";
            return null;
        }

        var t = env.NewTable();
        foreach (var f in m.Fields)
        {
            if (f.IsRepeated || f.Oneof >= 0 || f.Default is null) continue;
            object value = f.Default switch
            {
                long n when f.Type == FieldType.Enum && !state.Options.EnumAsValue && f.Enum!.ByNumber.TryGetValue((int)n, out var enumName) => enumName,
                long n when state.Options.Int64AsString && f.Type is FieldType.Int64 or FieldType.SInt64 or FieldType.SFixed64 => n.ToString(System.Globalization.CultureInfo.InvariantCulture),
                long n when state.Options.Int64AsString && f.Type is FieldType.UInt64 or FieldType.Fixed64 => ((ulong)n).ToString(System.Globalization.CultureInfo.InvariantCulture),
                var other => other,
            };
            t.Set(f.Name, value);
        }

        return t;
    }

    /// <summary>
    /// Sets an option of this environment: "auto_default_values" (the default) / "use_default_values" / "no_default_values",
    /// "int64_as_string" / "int64_as_number" (the default), "enum_as_value" / "enum_as_name" (the default).
    /// True, or nil and the reason.
    /// </summary>
    public static bool? option(ILuaEnv env, string? name, out string? error)
    {
        error = null;
        var state = Of(env);
        if (name is not null && state.Options.Set(name)) return true;
        error = "pb.option: unknown option '" + name + "'";
        return null;
    }

    internal static ProtoLuaState StateOf(KeraLuaEnv env) => Of(env);

    private static ProtoLuaState Of(ILuaEnv env)
    {
        ArgumentNullException.ThrowIfNull(env);
        if (env is not KeraLuaEnv native) throw new LuaException("protobuf.c runs on the native Lua runtime only");
        return s_states.GetValue(env, _ => new ProtoLuaState(native));
    }

    private static ProtoMessage FindMessage(ProtoLuaState state, string? type, string function)
    {
        if (type is null) throw new ProtoException(function + " expects a message type name");
        if (!state.Schema.MessageTypes.TryGetValue(TypeName(type), out var m)) throw new ProtoException(function + ": unknown message type '" + type + "'");
        return m;
    }

    /// <summary>A type name without the leading dot of a fully-qualified reference.</summary>
    private static string TypeName(string? name) => name is null ? string.Empty : name.StartsWith('.') ? name[1..] : name;

    private static string LuaTypeName(object value) => value switch
    {
        string => "string",
        long or double => "number",
        bool => "boolean",
        LuaFunction => "function",
        _ => "userdata",
    };
}
