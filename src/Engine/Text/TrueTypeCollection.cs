using System.Buffers.Binary;

namespace Engine;

/// <summary>Reads TrueType collections (.ttc): how many faces they hold, and one face as a standalone font file.</summary>
public static class TrueTypeCollection
{
    /// <summary>Whether the bytes start a collection ("ttcf").</summary>
    public static bool IsCollection(ReadOnlySpan<byte> data) => data.Length >= 12 && data[..4].SequenceEqual("ttcf"u8);

    /// <summary>Number of faces in a collection; 1 for a plain font file.</summary>
    /// <exception cref="InvalidDataException">The collection header is cut short.</exception>
    public static int FaceCount(ReadOnlySpan<byte> data)
    {
        if (!IsCollection(data)) return 1;
        uint n = BinaryPrimitives.ReadUInt32BigEndian(data[8..]);
        if (n == 0 || n > 4096 || 12 + 4L * n > data.Length) throw new InvalidDataException("The font collection header is damaged.");
        return (int)n;
    }

    /// <summary>Face <paramref name="index"/> of a collection as a font file; a plain font file is returned as it is.</summary>
    /// <exception cref="InvalidDataException">The collection or the face's table directory is damaged.</exception>
    /// <exception cref="ArgumentOutOfRangeException">There is no face of that index.</exception>
    public static byte[] ExtractFace(byte[] data, int index = 0)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!IsCollection(data))
        {
            if (index != 0) throw new ArgumentOutOfRangeException(nameof(index), "A single font file has only face 0.");
            return data;
        }

        return ExtractFace((ReadOnlySpan<byte>)data, index);
    }

    /// <summary>Face <paramref name="index"/> of a collection, or a copy of a plain font file, read from the bytes in place (a file mapped into memory, say).</summary>
    /// <exception cref="InvalidDataException">The collection or the face's table directory is damaged.</exception>
    /// <exception cref="ArgumentOutOfRangeException">There is no face of that index.</exception>
    public static byte[] ExtractFace(ReadOnlySpan<byte> data, int index)
    {
        if (!IsCollection(data))
        {
            if (index != 0) throw new ArgumentOutOfRangeException(nameof(index), "A single font file has only face 0.");
            return data.ToArray();
        }

        int count = FaceCount(data);
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), $"The collection has {count} faces.");
        var src = data;
        long dir = BinaryPrimitives.ReadUInt32BigEndian(src[(12 + 4 * index)..]);
        if (dir + 12 > src.Length) throw new InvalidDataException("A face of the font collection lies outside the file.");
        int numTables = BinaryPrimitives.ReadUInt16BigEndian(src[(int)(dir + 4)..]);
        if (numTables == 0 || dir + 12 + 16L * numTables > src.Length) throw new InvalidDataException("The face's table directory is damaged.");

        var tables = new (uint Tag, uint Sum, uint Offset, uint Length)[numTables];
        long total = 12 + 16L * numTables;
        for (int i = 0; i < numTables; i++)
        {
            var rec = src.Slice((int)(dir + 12 + 16 * i), 16);
            var t = (BinaryPrimitives.ReadUInt32BigEndian(rec), BinaryPrimitives.ReadUInt32BigEndian(rec[4..]),
                BinaryPrimitives.ReadUInt32BigEndian(rec[8..]), BinaryPrimitives.ReadUInt32BigEndian(rec[12..]));
            if ((long)t.Item3 + t.Item4 > src.Length) throw new InvalidDataException("A font table lies outside the file.");
            tables[i] = t;
            total += (t.Item4 + 3) & ~3u;
        }

        if (total > int.MaxValue) throw new InvalidDataException("The face is too large.");
        var dst = new byte[total];
        src.Slice((int)dir, 12).CopyTo(dst); // sfnt version and the search fields stay valid for the same table count
        long pos = 12 + 16L * numTables;
        for (int i = 0; i < numTables; i++)
        {
            var (tag, sum, offset, length) = tables[i];
            var rec = dst.AsSpan(12 + 16 * i, 16);
            BinaryPrimitives.WriteUInt32BigEndian(rec, tag);
            BinaryPrimitives.WriteUInt32BigEndian(rec[4..], sum);
            BinaryPrimitives.WriteUInt32BigEndian(rec[8..], (uint)pos);
            BinaryPrimitives.WriteUInt32BigEndian(rec[12..], length);
            src.Slice((int)offset, (int)length).CopyTo(dst.AsSpan((int)pos));
            pos += (length + 3) & ~3u;
        }

        return dst;
    }
}
