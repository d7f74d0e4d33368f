namespace Tambric;

/// <summary>The codec's switches, set per environment with <c>pb.option(name)</c>.</summary>
internal struct ProtoOptions
{
    /// <summary>Which absent fields decoding fills with their defaults.</summary>
    public ProtoDefaults Defaults;

    /// <summary>Decoding gives 64-bit integers as decimal strings instead of Lua integers.</summary>
    public bool Int64AsString;

    /// <summary>Decoding gives enums as numbers instead of names.</summary>
    public bool EnumAsValue;

    /// <summary>Applies a named option; false when the name is unknown.</summary>
    public bool Set(string name)
    {
        switch (name)
        {
            case "auto_default_values": Defaults = ProtoDefaults.Auto; return true;
            case "use_default_values": Defaults = ProtoDefaults.All; return true;
            case "no_default_values": Defaults = ProtoDefaults.None; return true;
            case "int64_as_string": Int64AsString = true; return true;
            case "int64_as_number": Int64AsString = false; return true;
            case "enum_as_value": EnumAsValue = true; return true;
            case "enum_as_name": EnumAsValue = false; return true;
            default: return false;
        }
    }
}
