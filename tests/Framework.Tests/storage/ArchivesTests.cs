/*
 * Exercises three kinds of stored data on real files in a TempDir: zip archives edited in place by
 * KZipTool, files packed by KLzmaUtil, and the line-based set kept by KFileCacheList. Results are
 * mostly checked on the bytes or entries left on disk, so the formats are pinned as well as the
 * round trips. The list tests dispose one list before they read its file or open it again.
 */
using System.Text;
using ICSharpCode.SharpZipLib.Zip;
using Orvex.Lib;

namespace Framework.Tests.storage;

public class ArchivesTests
{
    [Fact]
    public void Missing_archive_reads_null_and_is_created_with_the_marker()
    {
        using var dir = new TempDir();
        var path = dir["sub/a.zip"];
        // A read has a side effect here: it returns null for the missing archive but also creates
        // it, along with its "sub" folder.
        Assert.Null(KZipTool.GetFileContentFromZip(path, "x.txt"));
        using var zip = new ZipFile(path);
        Assert.Equal(1, zip.Count);
        Assert.Equal(KZipTool.MarkerEntryName, zip[0].Name);
    }

    [Fact]
    public void Entries_are_set_replaced_and_read_back()
    {
        using var dir = new TempDir();
        var path = dir["a.zip"];
        KZipTool.SetZipFile(path, "cfg/x.txt", "第一");
        KZipTool.SetZipFile(path, "y.txt", "other");
        KZipTool.SetZipFile(path, "cfg/x.txt", "第二");
        Assert.Equal("第二", KZipTool.GetFileContentFromZip(path, "cfg/x.txt"));
        Assert.Equal(Encoding.UTF8.GetBytes("other"), KZipTool.GetFileBytesFromZip(path, "y.txt"));
        using var zip = KZipTool.CreateReadZipFile(path);
        Assert.Equal(KZipTool.MarkerEntryName, zip[0].Name);
        // Two names plus the marker make three: the second write to cfg/x.txt replaced the entry
        // instead of adding one, and the marker kept its place at index 0.
        Assert.Equal(3, zip.Count);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(1000)]
    [InlineData(300_000)]
    public void Lzma_file_round_trips_with_its_header(int length)
    {
        using var dir = new TempDir();
        var data = new byte[length];
        var rng = new Random(length);
        // About three bytes in four follow a repeating a-to-g pattern and the rest are random, so
        // the packer meets both long repeats and data it cannot shorten.
        for (int i = 0; i < length; i++) data[i] = (byte)(rng.Next(4) == 0 ? rng.Next(256) : 'a' + i % 7);
        var path = dir.Write("f.bin", data);

        // Packs in place: the same path holds the compressed form afterwards.
        KLzmaUtil.CompressFile(path);

        var packed = File.ReadAllBytes(path);
        Assert.True(packed.Length > 13);
        // The header is 13 bytes: five of coder properties, then the unpacked length as a 64-bit
        // number at offset 5. Even empty input must have data after it.
        Assert.Equal(length, BitConverter.ToInt64(packed, 5));
        Assert.Equal(data, KLzmaUtil.Decompress(packed));
    }

    [Fact]
    public void Truncated_lzma_data_is_an_error()
    {
        using var dir = new TempDir();
        var path = dir.Write("f.bin", Encoding.ASCII.GetBytes(new string('z', 5000) + "tail"));
        KLzmaUtil.CompressFile(path);
        var packed = File.ReadAllBytes(path);
        // Ten bytes end inside the 13-byte header, which must give exactly InvalidDataException.
        // Half the file keeps the header but ends early, and there the exception type is left
        // open.
        Assert.Throws<InvalidDataException>(() => KLzmaUtil.Decompress(packed[..10]));
        Assert.ThrowsAny<Exception>(() => KLzmaUtil.Decompress(packed[..(packed.Length / 2)]));
    }

    [Fact]
    public void Cache_list_cuts_back_an_unfinished_last_line()
    {
        using var dir = new TempDir();
        // The last line has no newline, so it counts as a write that was cut off and "thr" is
        // dropped on opening.
        var path = dir.Write("list.txt", " one \ntwo\nthr");
        using (var list = new KFileCacheList(path))
        {
            Assert.Equal(2, list.Count);
            Assert.True(list.Contains("one"));
            Assert.False(list.Contains("thr"));
            Assert.True(list.Add("three"));
        }

        // "three" starts where "thr" was cut away. The spaces around "one" stay in the file
        // although the loaded entry is trimmed.
        Assert.Equal(" one \ntwo\nthree\n", File.ReadAllText(path));
    }

    [Fact]
    public void Plain_entries_are_trimmed_and_persist()
    {
        using var dir = new TempDir();
        var path = dir["list.txt"];
        using (var list = new KFileCacheList(path))
        {
            Assert.True(list.Add("  padded  "));
            // Add trims its argument and Contains does not, so callers must look up the trimmed
            // form.
            Assert.False(list.Add("padded"));
            Assert.True(list.Contains("padded"));
            Assert.False(list.Contains("  padded  "));
            // A newline separates entries in the file, so text containing one would come back as
            // two.
            Assert.Throws<ArgumentException>(() => list.Add("two\nlines"));
        }

        HashSet<string>? shared = null;
        // The ref overload hands the loaded set to the caller: a null variable is filled with the
        // entries read from disk.
        using (var again = new KFileCacheList(path, ref shared))
        {
            Assert.NotNull(shared);
            Assert.Equal(["padded"], shared);
            Assert.Equal(1, again.Count);
        }
    }

    [Fact]
    public void Md5_entries_are_short_digests_and_keep_spaces_significant()
    {
        using var dir = new TempDir();
        var path = dir["md5.txt"];
        using (var list = new KFileCacheList(path, true))
        {
            Assert.True(list.Add("name"));
            // Nothing is trimmed in this mode, so " name " and "name" hash to different digests
            // and count as two entries.
            Assert.True(list.Add(" name "));
            Assert.False(list.Add("name"));
            Assert.True(list.Contains(" name "));
            Assert.False(list.Contains("other"));
        }

        var lines = File.ReadAllText(path).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        // An entry is the middle 16 of the 32 hex digits of the MD5 over the UTF-16 text, in upper
        // case.
        var expected = Convert.ToHexString(System.Security.Cryptography.MD5.HashData(Encoding.Unicode.GetBytes("name")))[8..24];
        Assert.Equal(expected, lines[0]);
        Assert.All(lines, l => Assert.Matches("^[0-9A-F]{16}$", l));
        using var reopened = new KFileCacheList(path, true);
        Assert.True(reopened.Contains("name"));
    }
}
