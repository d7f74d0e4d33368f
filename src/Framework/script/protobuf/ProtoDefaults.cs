namespace Tambric;

/// <summary>Which absent fields a decode fills with their defaults.</summary>
internal enum ProtoDefaults
{
    /// <summary>Fields that cannot tell absent from zero (proto3 scalars without optional, repeated and map fields): their zero or an empty table.</summary>
    Auto,

    /// <summary>Also the scalars that have presence (proto2 optional, proto3 optional), with their declared defaults.</summary>
    All,

    /// <summary>None: absent fields are nil.</summary>
    None,
}
