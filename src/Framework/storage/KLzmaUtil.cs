using System.Buffers.Binary;
using PellamCode;
using SharpCompress.Compressors.LZMA;

namespace Orvex.Lib;

/// <summary>LZMA-alone files: 5 property bytes, the uncompressed length (64-bit little-endian), the stream.</summary>
public static class KLzmaUtil
{
    private const int PropertiesSize = 5;
    private const int HeaderSize = PropertiesSize + 8;

    /// <summary>Rewrites the file in place as an LZMA file.</summary>
    public static void CompressFile(string inFile)
    {
        inFile = ScriptFileAccess.ForWrite(inFile);
        var data = File.ReadAllBytes(inFile);
        using var packed = new MemoryStream();
        byte[] properties;
        using (var encoder = LzmaStream.Create(new LzmaEncoderProperties(true), false, packed))
        {
            encoder.Write(data, 0, data.Length);
            properties = encoder.Properties;
        }

        using var output = new FileStream(inFile, FileMode.Create, FileAccess.Write);
        output.Write(properties, 0, PropertiesSize);
        Span<byte> length = stackalloc byte[8];
        BinaryPrimitives.WriteInt64LittleEndian(length, data.Length);
        output.Write(length);
        output.Write(packed.GetBuffer(), 0, (int)packed.Length);
    }

    /// <summary>The decompressed bytes of an LZMA file in memory: exactly as many as its length field says.</summary>
    /// <exception cref="InvalidDataException">The data is shorter than its header or than the length it states, or unpacks to more than the unpack limit.</exception>
    public static byte[] Decompress(byte[] inBytes) => Decompress(inBytes, UnpackLimits.FromConfig().MaxBytes);

    /// <summary>As <see cref="Decompress(byte[])"/>, refusing data that states or unpacks to more than <paramref name="maxBytes"/>.</summary>
    public static byte[] Decompress(byte[] inBytes, long maxBytes)
    {
        ArgumentNullException.ThrowIfNull(inBytes);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        if (inBytes.Length < HeaderSize) throw new InvalidDataException("LZMA data shorter than its 13-byte header");
        var properties = inBytes[..PropertiesSize];
        long length = BinaryPrimitives.ReadInt64LittleEndian(inBytes.AsSpan(PropertiesSize, 8));
        if (length > maxBytes) throw new InvalidDataException($"LZMA data states {length} bytes, more than the limit of {maxBytes}: refused");
        using var input = new MemoryStream(inBytes, HeaderSize, inBytes.Length - HeaderSize, writable: false);
        using var decoder = LzmaStream.Create(properties, input, inBytes.Length - HeaderSize, length, leaveOpen: true);
        using var output = new MemoryStream();
        var buffer = new byte[81920];
        int n;
        while ((length < 0 || output.Length < length) && (n = decoder.Read(buffer, 0, length < 0 ? buffer.Length : (int)Math.Min(buffer.Length, length - output.Length))) > 0)
        {
            output.Write(buffer, 0, n);
            if (output.Length > maxBytes) throw new InvalidDataException($"LZMA data unpacks to more than the limit of {maxBytes} bytes: refused");
        }

        if (length >= 0 && output.Length != length)
            throw new InvalidDataException($"LZMA data ended after {output.Length} of {length} bytes");
        return output.ToArray();
    }
}
