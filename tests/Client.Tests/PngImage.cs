/*
 * Decodes PNG files and X window dumps into one common form: rows from the top, four bytes a pixel
 * in RGBA order, with no padding between rows. Read and FromXwd are the two ways to get an
 * instance, and both throw InvalidDataException for a format they don't handle. Pixel and
 * DistinctColours rely on that layout to index the array directly.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Client.Tests;

/// <summary>Just enough PNG reading to check a screenshot: size and RGBA pixels (8-bit RGB or RGBA, no interlace).</summary>
public sealed class PngImage
{
    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }

    public int DistinctColours()
    {
        // A pixel's four bytes form one key, so alpha counts too: the same RGB with two alphas is
        // two colours.
        var set = new HashSet<int>();
        for (int i = 0; i < Rgba.Length; i += 4) set.Add(BitConverter.ToInt32(Rgba, i));
        return set.Count;
    }

    public (byte R, byte G, byte B) Pixel(int x, int y)
    {
        // With a width of 100, pixel (3, 2) starts at byte 812. x must be below Width, as a larger
        // one can land in the next row without an error.
        int i = (y * Width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
    }

    /// <summary>
    /// A window's picture as X's window dump gives it (xwd: a big-endian header, then ZPixmap rows of 24 or 32 bits
    /// a pixel, the colour masks in the header).
    /// </summary>
    public static PngImage FromXwd(byte[] data)
    {
        uint U(int field) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(field * 4));
        // The length is tested first, so the header fields read here and below (up to field 19,
        // bytes 76 to 79) lie within the data.
        if (data.Length < 100 || U(1) != 7 || U(2) != 2) throw new InvalidDataException("Not a ZPixmap window dump.");
        int headerSize = (int)U(0), width = (int)U(4), height = (int)U(5), byteOrder = (int)U(7), bpp = (int)U(11), stride = (int)U(12);
        uint rMask = U(14), gMask = U(15), bMask = U(16);
        int colours = (int)U(19);
        if (bpp != 32 && bpp != 24) throw new InvalidDataException("Window dump of " + bpp + " bits a pixel.");
        // The pixels follow the header and a colour table of 12 bytes an entry.
        int start = headerSize + colours * 12;
        if (data.Length < start + stride * height) throw new InvalidDataException("The window dump is cut short.");
        // Masks the channel and shifts it down to bit 0: pixel 0x336699 with mask 0xFF00 gives
        // 0x66.
        static byte Channel(uint pixel, uint mask) => mask == 0 ? (byte)0 : (byte)((pixel & mask) >> System.Numerics.BitOperations.TrailingZeroCount(mask));
        var rgba = new byte[width * height * 4];
        int bytes = bpp / 8;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                // Rows are found by the dump's own stride, which may be longer than width * bytes.
                var px = data.AsSpan(start + y * stride + x * bytes, bytes);
                uint v = 0;
                // Byte order 0 means the lowest byte comes first: 99 66 33 00 (hex) becomes
                // 0x00336699. Otherwise the bytes are taken from the end.
                for (int k = 0; k < bytes; k++) v |= (uint)px[byteOrder == 0 ? k : bytes - 1 - k] << (8 * k);
                int o = (y * width + x) * 4;
                (rgba[o], rgba[o + 1], rgba[o + 2], rgba[o + 3]) = (Channel(v, rMask), Channel(v, gMask), Channel(v, bMask), 255);
            }
        }

        return new PngImage(width, height, rgba);
    }

    public static PngImage Read(string path)
    {
        var data = File.ReadAllBytes(path);
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }))
        {
            throw new InvalidDataException("Not a PNG file.");
        }

        int width = 0, height = 0, channels = 0;
        // The IDAT chunks are pieces of a single zlib stream, so they are joined before
        // decompressing.
        using var idat = new MemoryStream();
        for (int pos = 8; pos + 8 <= data.Length;)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                if (body[8] != 8 || body[12] != 0) throw new InvalidDataException("Only 8-bit non-interlaced PNGs.");
                channels = body[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException("Only RGB or RGBA PNGs.") };
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            // Steps over length, type and checksum (4 bytes each) plus the body; the checksum is
            // not compared.
            pos += 12 + len;
        }

        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        // Each row has a filter byte in front: 10 RGB pixels take 31 bytes. ReadExactly throws if
        // the stream holds less.
        var raw = new byte[(stride + 1) * height];
        z.ReadExactly(raw);
        var rgba = new byte[width * height * 4];
        // Starts as zeros, which is what the filters expect above the first row.
        var prev = new byte[stride];
        var cur = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // The same channel of the pixel to the left, above, and above left, or 0 outside
                // the image. The left value is already decoded, so i must run upwards.
                int a = i >= channels ? cur[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                // The cast keeps the sum modulo 256, as PNG filters need: 200 + 100 gives 44.
                cur[i] = (byte)(cur[i] + filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException("Bad PNG filter."),
                });
            }

            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                rgba[o] = cur[x * channels];
                rgba[o + 1] = cur[x * channels + 1];
                rgba[o + 2] = cur[x * channels + 2];
                rgba[o + 3] = channels == 4 ? cur[x * channels + 3] : (byte)255;
            }

            (prev, cur) = (cur, prev);
        }

        return new PngImage(width, height, rgba);
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c. For 10, 20, 12 the estimate is 18, with
        // distances 8, 2 and 6, so b is returned. Ties must go to a, then b, or the row decodes
        // differently from how it was encoded.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
