/*
 * Checks that one face of a TrueType collection can be extracted as a font that stands alone. A
 * small collection is assembled in memory, big-endian as the format requires, and the extracted
 * bytes are read back through their own table directory. No host or shared state is involved, so
 * the class needs no test collection.
 */
using System.Buffers.Binary;

namespace Engine.Tests.UI;

public sealed class TrueTypeCollectionTests
{
    // A collection of two faces that share table "glyf" and each have their own "name" table.
    private static byte[] Collection()
    {
        var ms = new MemoryStream();
        void U32(uint v) { Span<byte> b = stackalloc byte[4]; BinaryPrimitives.WriteUInt32BigEndian(b, v); ms.Write(b); }
        void U16(ushort v) { Span<byte> b = stackalloc byte[2]; BinaryPrimitives.WriteUInt16BigEndian(b, v); ms.Write(b); }
        ms.Write("ttcf"u8);
        U16(1); U16(0); U32(2);
        // The header takes 20 bytes and a directory takes 12 + 2 * 16 = 44, so the directories
        // start at 20 and 64.
        U32(20); U32(20 + 12 + 32);                     // two directories of two tables each
        // Table offsets count from the start of the whole file: glyf at 108, the two name tables
        // at 116 and 120.
        const uint glyf = 20 + 2 * (12 + 32), name0 = glyf + 8, name1 = name0 + 4;
        foreach (var name in new[] { name0, name1 })
        {
            U32(0x00010000); U16(2); U16(32); U16(1); U16(0);
            ms.Write("glyf"u8); U32(1); U32(glyf); U32(5);
            ms.Write("name"u8); U32(2); U32(name); U32(3);
        }

        // Tables are padded to four-byte boundaries, while the directory keeps the true lengths of
        // 5 and 3.
        ms.Write("GLYPH\0\0\0"u8);
        ms.Write("AB0\0"u8);
        ms.Write("CD1\0"u8);
        return ms.ToArray();
    }

    [Theory]
    [InlineData(0, "AB0")]
    [InlineData(1, "CD1")]
    public void A_face_comes_out_as_a_standalone_font_with_its_own_tables(int face, string name)
    {
        var data = Collection();
        Assert.Equal(2, TrueTypeCollection.FaceCount(data));
        var font = TrueTypeCollection.ExtractFace(data, face);

        Assert.False(TrueTypeCollection.IsCollection(font));
        Assert.Equal(0x00010000u, BinaryPrimitives.ReadUInt32BigEndian(font));
        Assert.Equal(2, BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4)));
        string Table(int i)
        {
            // A record is 16 bytes, with the offset at byte 8 and the length at byte 12. The
            // offset must now count from the start of the extracted font.
            var rec = font.AsSpan(12 + 16 * i);
            int off = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]), len = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
            return System.Text.Encoding.ASCII.GetString(font, off, len);
        }

        Assert.Equal("GLYPH", Table(0));
        Assert.Equal(name, Table(1));
        // Header, two records and the padded tables make 56 bytes, so the other face's name table
        // was left out.
        Assert.Equal(12 + 32 + 8 + 4, font.Length);
    }

    [Fact]
    public void Damaged_collections_and_missing_faces_are_refused()
    {
        var data = Collection();
        Assert.Throws<ArgumentOutOfRangeException>(() => TrueTypeCollection.ExtractFace(data, 2));
        // Face 1's directory starts at byte 64, beyond the cut at 60.
        Assert.Throws<InvalidDataException>(() => TrueTypeCollection.ExtractFace(data[..60], 1));
        var plain = new byte[] { 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 };
        // Data that is not a collection comes back as the same array, without a copy.
        Assert.Same(plain, TrueTypeCollection.ExtractFace(plain));
    }
}
