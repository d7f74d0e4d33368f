namespace Frame.Game.Services;

/// <summary>Byte order of a <see cref="ByteBuffer"/>'s multi-byte operations.</summary>
/// <remarks>
/// The append family writes the least significant byte first under <see cref="ByteOrder_BIG_ENDIAN"/>,
/// while the cursor family reads and writes the most significant byte first; the frame header relies on
/// the former, integer arrays of struct conversion on the latter.
/// </remarks>
#pragma warning disable CA1707 // names are part of the script-facing surface
public enum ByteOrder
{
    ByteOrder_BIG_ENDIAN = 0,
    ByteOrder_LITTLE_ENDIAN = 1,
}
#pragma warning restore CA1707
