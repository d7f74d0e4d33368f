using System.Buffers.Binary;
using System.Numerics;
using Frame.Game.Utility;
using Orvex;

/// <summary>
/// The head scramble of asset bundles and version records: only the first 128 to 1024 bytes of a file are
/// XORed with a key byte and rotated as one bit string, so a file of any size costs the same. The tables
/// are the settings "ScrambleXorKeys" and "ScrambleShiftBits" of "AppConfigs" (section "Orvex.Crypto"),
/// shared with the content tool.
/// </summary>
public class PellamEncryptHelper : Singleton<PellamEncryptHelper>
{
    private const int TableSize = 10;
    private const int MaxHead = 1024;

    // Read from the settings on first use; a failed read is not cached, so a later call can succeed.
    private static readonly Lazy<(byte[] Xor, int[] Shift)> s_tables = new(LoadTables, LazyThreadSafetyMode.PublicationOnly);

    /// <summary>The XOR key bytes, chosen by the head length modulo 10.</summary>
    public static IReadOnlyList<byte> XORKEYS => s_tables.Value.Xor;

    /// <summary>The rotation distances in bits, chosen by the whole input length modulo 10.</summary>
    public static IReadOnlyList<int> SHIFT_BIT_NUM => s_tables.Value.Shift;

    /// <summary>Scrambles the head of <paramref name="srcData"/> in place and returns the same array.</summary>
    public byte[] Encrypt(byte[] srcData)
    {
        ArgumentNullException.ThrowIfNull(srcData);
        int n = srcData.Length;
        if (n == 0) return srcData;
        int m = EncryptByteNum(n);
        var head = srcData.AsSpan(0, m);
        Span<byte> work = stackalloc byte[MaxHead];
        var rotated = work[..m];
        Xor(head, GetKey(m));
        RotateLeft(head, rotated, GetShiftNum(n));
        rotated.CopyTo(head);
        return srcData;
    }

    /// <summary>Undoes <see cref="Encrypt"/> in place and returns the same array.</summary>
    public byte[] Decrypt(byte[] srcData)
    {
        ArgumentNullException.ThrowIfNull(srcData);
        int n = srcData.Length;
        if (n == 0) return srcData;
        int m = EncryptByteNum(n);
        var head = srcData.AsSpan(0, m);
        Span<byte> work = stackalloc byte[MaxHead];
        var rotated = work[..m];
        RotateRight(head, rotated, GetShiftNum(n));
        Xor(rotated, GetKey(m));
        rotated.CopyTo(head);
        return srcData;
    }

    /// <summary>The head length for an input of <paramref name="srcByteNum"/> bytes.</summary>
    public int EncryptByteNum(int srcByteNum) => HeadLength(srcByteNum);

    /// <summary><c>XORKEYS[byteLen mod 10]</c>; element 0 for a negative remainder.</summary>
    public static byte GetKey(int byteLen)
    {
        int i = byteLen % TableSize;
        return s_tables.Value.Xor[i < 0 ? 0 : i];
    }

    /// <summary><c>SHIFT_BIT_NUM[byteLen mod 10]</c>; element 0 for a negative remainder.</summary>
    public static int GetShiftNum(int byteLen)
    {
        int i = byteLen % TableSize;
        return s_tables.Value.Shift[i < 0 ? 0 : i];
    }

    /// <summary>
    /// Rotates the block as one bit string of 8 × <paramref name="totalByteNum"/> bits (byte 0 first, most
    /// significant bit first): left when <paramref name="isLeft"/> is 1, right otherwise. A distance that is
    /// a multiple of the bit length returns <paramref name="bytes"/> itself; otherwise a new array.
    /// </summary>
    public static byte[] BinaryShift(byte[] bytes, int shiftBitNum, int isLeft, int totalByteNum)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        long totalBits = 8L * totalByteNum;
        if (totalBits <= 0 || shiftBitNum % totalBits == 0) return bytes;
        while (shiftBitNum > totalBits) shiftBitNum -= (int)totalBits;
        int q = shiftBitNum / 8;
        int r = shiftBitNum % 8;
        int len = bytes.Length;
        var result = new byte[totalByteNum];
        if (isLeft == 1)
        {
            for (int i = 0; i < totalByteNum; i++) result[i] = bytes[(i + q) % len];
            if (r != 0) CyclicLeftShift(result, r);
        }
        else
        {
            for (int i = 0; i < totalByteNum; i++) result[(i + q) % len] = bytes[i];
            if (r != 0) CyclicRightShift(result, r);
        }

        return result;
    }

    internal static int HeadLength(int n) => n switch
    {
        > 1024 => 1024,
        > 512 and < 1024 => 512,
        > 256 and < 512 => 256,
        > 128 and < 256 => 128,
        _ => n,
    };

    private static void CyclicLeftShift(byte[] bytes, int bitNum)
    {
        int last = bytes.Length - 1;
        int first = bytes[0];
        for (int i = 0; i < last; i++) bytes[i] = (byte)((bytes[i] << bitNum) | (bytes[i + 1] >> (8 - bitNum)));
        bytes[last] = (byte)((bytes[last] << bitNum) | (first >> (8 - bitNum)));
    }

    private static void CyclicRightShift(byte[] bytes, int bitNum)
    {
        int last = bytes.Length - 1;
        int end = bytes[last];
        for (int i = last; i > 0; i--) bytes[i] = (byte)((bytes[i] >> bitNum) | (bytes[i - 1] << (8 - bitNum)));
        bytes[0] = (byte)((bytes[0] >> bitNum) | (end << (8 - bitNum)));
    }

    // Encrypt and Decrypt work in place on the caller's array and a stack buffer: the same results as a
    // XOR copy followed by BinaryShift, without the two temporary arrays.
    private static void Xor(Span<byte> bytes, byte key)
    {
        int i = 0;
        if (Vector.IsHardwareAccelerated && bytes.Length >= Vector<byte>.Count)
        {
            var k = new Vector<byte>(key);
            for (; i <= bytes.Length - Vector<byte>.Count; i += Vector<byte>.Count)
            {
                var slice = bytes.Slice(i, Vector<byte>.Count);
                (new Vector<byte>(slice) ^ k).CopyTo(slice);
            }
        }

        for (; i < bytes.Length; i++) bytes[i] ^= key;
    }

    // dst = src rotated left by `bits` (taken modulo the bit length): whole bytes first, then the rest.
    private static void RotateLeft(ReadOnlySpan<byte> src, Span<byte> dst, int bits)
    {
        int len = src.Length;
        int s = (int)(bits % (8L * len));
        if (s < 0) s += 8 * len;
        int q = s >> 3, r = s & 7;
        src[q..].CopyTo(dst);
        src[..q].CopyTo(dst[(len - q)..]);
        if (r == 0) return;
        int first = dst[0];
        int last = len - 1;
        int i = 0;
        // Eight bytes at a time as one big-endian word; the byte after each word is still unshifted.
        for (; i + 8 < len; i += 8)
        {
            var word = dst.Slice(i, 8);
            ulong v = BinaryPrimitives.ReadUInt64BigEndian(word);
            BinaryPrimitives.WriteUInt64BigEndian(word, (v << r) | ((ulong)dst[i + 8] >> (8 - r)));
        }

        for (; i < last; i++) dst[i] = (byte)((dst[i] << r) | (dst[i + 1] >> (8 - r)));
        dst[last] = (byte)((dst[last] << r) | (first >> (8 - r)));
    }

    // dst = src rotated right by `bits`: the inverse of RotateLeft.
    private static void RotateRight(ReadOnlySpan<byte> src, Span<byte> dst, int bits)
    {
        int len = src.Length;
        int s = (int)(bits % (8L * len));
        if (s < 0) s += 8 * len;
        RotateLeft(src, dst, s == 0 ? 0 : 8 * len - s);
    }

    private static (byte[] Xor, int[] Shift) LoadTables()
    {
        var xor = CryptoConfigs.GetBytes(CryptoConfigs.ScrambleXorKeys, TableSize);
        var shift = CryptoConfigs.GetIntList(CryptoConfigs.ScrambleShiftBits, TableSize, 1, int.MaxValue);
        if (xor is null || shift is null)
        {
            throw new InvalidOperationException(
                $"The scramble tables are missing: AppConfigs [{CryptoConfigs.Section}] {CryptoConfigs.ScrambleXorKeys} and {CryptoConfigs.ScrambleShiftBits}");
        }

        return (xor, shift);
    }
}
