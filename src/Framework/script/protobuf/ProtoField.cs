using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace Tambric;

/// <summary>One field of a compiled message plan: everything encoding and decoding need, worked out at load time.</summary>
internal sealed class ProtoField
{
    public required ProtoMessage Owner { get; init; }

    public required string Name { get; init; }

    public required int Number { get; init; }

    public required FieldType Type { get; init; }

    /// <summary>Position of the field in its message's <see cref="ProtoMessage.Fields"/>.</summary>
    public int Index { get; set; }

    /// <summary>Index of the field's name in the environment's table of interned names.</summary>
    public int NameSlot { get; set; }

    public bool IsRepeated { get; init; }

    public bool IsMap { get; init; }

    /// <summary>Repeated scalars written as one length-delimited run.</summary>
    public bool IsPacked { get; init; }

    /// <summary>Repeated scalars (numbers, booleans, enums) that may arrive packed or not.</summary>
    public bool IsPackable { get; init; }

    public bool IsRequired { get; init; }

    /// <summary>Whether a value equal to the default is still written (proto2 optional, proto3 optional, messages, oneof members).</summary>
    public bool HasPresence { get; init; }

    /// <summary>Index of the real oneof the field belongs to in its message, or -1.</summary>
    public int Oneof { get; init; } = -1;

    /// <summary>The wire type of one value.</summary>
    public WireFormat.WireType WireType { get; init; }

    /// <summary>The tag of one value (for a group, its start tag).</summary>
    public uint Tag { get; init; }

    public int TagSize { get; init; }

    /// <summary>The length-delimited tag of a packed run.</summary>
    public uint PackedTag { get; init; }

    /// <summary>For a group, its end tag.</summary>
    public uint EndTag { get; init; }

    /// <summary>The message of a message, group or map field (for a map, its entry).</summary>
    public ProtoMessage? Message { get; set; }

    public ProtoEnum? Enum { get; set; }

    /// <summary>The default of a singular value: long (every integer kind, uint64 by its bits), double, bool, byte[] (string and bytes) or the enum number.</summary>
    public object? Default { get; set; }

    public string FullName => Owner.FullName + "." + Name;

    public string TypeName => Type switch
    {
        FieldType.Message or FieldType.Group => Message!.FullName,
        FieldType.Enum => Enum!.FullName,
        _ => ProtoSchema.ScalarName(Type),
    };

    public string Label => IsRepeated ? "repeated" : IsRequired ? "required" : "optional";
}
