namespace Frame.Game.Services;

/// <summary>
/// CRC-32 with polynomial 0x04C11DB7, initial value 0, most significant bit first, no reflection and no
/// final inversion ("123456789" gives 0x89A1897F).
/// </summary>
public static class CRC32Helper
{
    private static readonly uint[] s_table = BuildTable();

    /// <summary>The 256-entry lookup table; entry 1 is the polynomial.</summary>
    public static IReadOnlyList<uint> CRC32TABLE => s_table;

    public static uint GetCrc32(byte[]? data) => data is null ? 0 : GetCrc32(data.AsSpan());

    public static uint GetCrc32(ReadOnlySpan<byte> data)
    {
        var table = s_table;
        uint crc = 0;
        foreach (var b in data) crc = table[(b ^ (crc >> 24)) & 0xFF] ^ (crc << 8);
        return crc;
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
