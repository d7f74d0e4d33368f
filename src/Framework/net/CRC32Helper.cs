namespace Frame.Game.Services;

/// <summary>
/// CRC-32 with polynomial 0x04C11DB7, initial value 0, most significant bit first, no reflection and no
/// final inversion ("123456789" gives 0x89A1897F).
/// </summary>
public static class CRC32Helper
{
    private static readonly uint[] s_table = BuildTable();
    private static readonly uint[] s_slices = BuildSlices(s_table);

    /// <summary>The 256-entry lookup table; entry 1 is the polynomial.</summary>
    public static IReadOnlyList<uint> CRC32TABLE => s_table;

    public static uint GetCrc32(byte[]? data) => data is null ? 0 : GetCrc32(data.AsSpan());

    public static uint GetCrc32(ReadOnlySpan<byte> data)
    {
        var table = s_table;
        var t = s_slices;
        uint crc = 0;
        // Eight bytes per step through the sliced tables, then the rest byte by byte.
        while (data.Length >= 8)
        {
            crc ^= System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(data);
            crc = t[(7 * 256) + (crc >> 24)] ^ t[(6 * 256) + ((crc >> 16) & 0xFF)] ^ t[(5 * 256) + ((crc >> 8) & 0xFF)] ^ t[(4 * 256) + (crc & 0xFF)]
                ^ t[(3 * 256) + data[4]] ^ t[(2 * 256) + data[5]] ^ t[256 + data[6]] ^ t[data[7]];
            data = data[8..];
        }

        foreach (var b in data) crc = table[(b ^ (crc >> 24)) & 0xFF] ^ (crc << 8);
        return crc;
    }

    // Table k gives the effect of a byte followed by k zero bytes.
    private static uint[] BuildSlices(uint[] table)
    {
        var slices = new uint[8 * 256];
        table.CopyTo(slices, 0);
        for (int k = 1; k < 8; k++)
        {
            for (int i = 0; i < 256; i++)
            {
                uint prev = slices[((k - 1) * 256) + i];
                slices[(k * 256) + i] = (prev << 8) ^ table[prev >> 24];
            }
        }

        return slices;
    }

    private static uint[] BuildTable()
    {
        var table = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i << 24;
            for (int k = 0; k < 8; k++) c = (c & 0x80000000) != 0 ? (c << 1) ^ 0x04C11DB7 : c << 1;
            table[i] = c;
        }

        return table;
    }
}
