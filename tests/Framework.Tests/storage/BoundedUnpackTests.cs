/*
 * Builds zip archives and LZMA data that exceed the unpack limits or write through links, feeds
 * them to the unpackers and checks both the refusal and the state of the disk. Tests that need
 * small limits call Limits after making the TestHost and before unpacking; Zip builds most of the
 * archives. The three zip unpackers report failure differently: GZipDecompress returns false,
 * UncompressFile throws InvalidDataException, and UncompressFileBySteps calls its failure callback
 * while the test advances the enumerator. The same target is often used for several of them in
 * turn, so remains of one would show up in the checks that follow.
 */
using ICSharpCode.SharpZipLib.Zip;
using Orvex;
using Orvex.Lib;
using PellamCode;

namespace Framework.Tests.storage;

/// <summary>Hostile archives: bombs over the unpack limits and entries aimed through links; nothing is left behind.</summary>
[Collection("Host")]
public sealed class BoundedUnpackTests
{
    /// <summary>
    /// Changes the loaded configuration in memory, not a file. The section is added only when
    /// missing, and both keys are overwritten, so the last call counts.
    /// </summary>
    private static void Limits(string bytes, string entries)
    {
        var ini = AppEngine.PreloadConfigs()._iniData;
        if (!ini.Sections.ContainsSection("Orvex.Archive")) ini.Sections.AddSection("Orvex.Archive");
        ini["Orvex.Archive"]["MaxUnpackedBytes"] = bytes;
        ini["Orvex.Archive"]["MaxUnpackedEntries"] = entries;
    }

    /// <summary>
    /// Writes the entries in the order given, which the tests rely on to place good entries before
    /// the refused one. The stream is disposed as the method returns, which writes the zip's
    /// central directory, so callers get the path of a finished archive. An archive of the same
    /// name is replaced.
    /// </summary>
    private static string Zip(TempDir dir, string name, params (string Name, byte[] Data)[] entries)
    {
        var path = dir[name];
        using var zip = new ZipOutputStream(File.Create(path));
        foreach (var (entryName, data) in entries)
        {
            zip.PutNextEntry(new ZipEntry(entryName));
            zip.Write(data, 0, data.Length);
            zip.CloseEntry();
        }

        return path;
    }

    /// <summary>
    /// Each row breaks one limit only and names the word its error message must contain. With
    /// limits of 4,000,000 bytes and 20 entries, "bytes" has 3 entries of 100, 100 and 6,000,000
    /// bytes, while "entries" has 50 entries that hold just 5,000 bytes together.
    /// </summary>
    public static TheoryData<string, int, string> Bombs => new()
    {
        { "bytes", 3, "bytes" },
        { "entries", 50, "entries" },
    };

    [Theory]
    [MemberData(nameof(Bombs))]
    public void A_zip_bomb_is_refused_by_every_unpacker_with_nothing_left_behind(string kind, int count, string named)
    {
        using var t = new TestHost();
        using var dir = new TempDir();
        Limits("4000000", "20");
        // A few small entries first, so a refusal part way must remove them too.
        var entries = Enumerable.Range(0, count).Select(i => ($"d{i % 3}/f{i}.bin", kind == "bytes" && i == count - 1 ? new byte[6_000_000] : new byte[100])).ToArray();
        var bomb = Zip(dir, "bomb.zip", entries);
        // Six million zero bytes pack into less than 100,000, so the size of the archive file
        // gives no hint of what it unpacks to.
        Assert.True(new FileInfo(bomb).Length < 100_000);

        // The target does not exist yet, so a refused unpack must also remove the folder itself,
        // not only the files in it.
        var target = dir["out"];
        Assert.False(FileHelper.GZipDecompress(bomb, target));
        Assert.False(Directory.Exists(target));
        var e = Assert.Throws<InvalidDataException>(() => FileHelper.UncompressFile(bomb, target));
        Assert.Contains(named, e.Message, StringComparison.Ordinal);
        Assert.False(Directory.Exists(target));

        bool failed = false;
        var steps = FileHelper.UncompressFileBySteps(bomb, target, null, () => failed = true);
        // The cap of 200 steps lets a stepper that never ends fail the test instead of hanging it.
        for (int i = 0; i < 200 && steps.MoveNext(); i++) { }
        Assert.True(failed);
        Assert.False(Directory.Exists(target));
    }

    [Fact]
    public void A_bomb_whose_index_lies_is_stopped_while_unpacking()
    {
        using var t = new TestHost();
        using var dir = new TempDir();
        Limits("1000000", "20");
        // Written as a stream: the local header states no size, only the data tells.
        var path = dir["stream.zip"];
        using (var zip = new ZipOutputStream(File.Create(path)))
        {
            zip.PutNextEntry(new ZipEntry("big.bin"));
            zip.Write(new byte[3_000_000]);
            zip.CloseEntry();
        }

        bool failed = false;
        var steps = FileHelper.UncompressFileBySteps(path, dir["out"], null, () => failed = true);
        while (steps.MoveNext()) { }
        Assert.True(failed);
        Assert.False(Directory.Exists(dir["out"]));
    }

    [Fact]
    public void A_failed_unpack_leaves_every_file_that_was_there_as_it_was()
    {
        using var t = new TestHost();
        using var dir = new TempDir();
        using var outside = new TempDir();
        var target = dir["into"];
        Directory.CreateDirectory(Path.Combine(target, "sub"));
        File.WriteAllText(Path.Combine(target, "settings.txt"), "before");
        File.WriteAllText(Path.Combine(target, "sub", "deep.txt"), "deep before");
        // The link sits inside the target but leads to another folder, so the path of
        // evil/planted.txt looks harmless until the link is followed.
        File.CreateSymbolicLink(Path.Combine(target, "evil"), outside.Path);
        // The archive overwrites both files, then an entry is refused (it would be written through the link).
        var zip = Zip(dir, "overwrite.zip", ("settings.txt", "after"u8.ToArray()), ("sub/deep.txt", "deep after"u8.ToArray()),
            ("new.txt", "new"u8.ToArray()), ("evil/planted.txt", "owned"u8.ToArray()));
        // Sorted because the file system promises no order of listing. The list lacks new.txt, so
        // a copy left by a failed unpack would show up as a difference.
        var before = Directory.GetFileSystemEntries(target, "*", SearchOption.AllDirectories).Order().ToArray();

        Assert.False(FileHelper.GZipDecompress(zip, target));
        Assert.Throws<InvalidDataException>(() => FileHelper.UncompressFile(zip, target));
        var steps = FileHelper.UncompressFileBySteps(zip, target, null, () => { });
        while (steps.MoveNext())
        {
        }

        Assert.Equal("before", File.ReadAllText(Path.Combine(target, "settings.txt")));
        Assert.Equal("deep before", File.ReadAllText(Path.Combine(target, "sub", "deep.txt")));
        Assert.Equal(before, Directory.GetFileSystemEntries(target, "*", SearchOption.AllDirectories).Order().ToArray());
        Assert.Empty(Directory.GetFileSystemEntries(outside.Path));

        // A successful unpack replaces them and leaves nothing else behind.
        var good = Zip(dir, "good.zip", ("settings.txt", "after"u8.ToArray()), ("sub/deep.txt", "deep after"u8.ToArray()));
        Assert.True(FileHelper.UncompressFile(good, target));
        Assert.Equal("after", File.ReadAllText(Path.Combine(target, "settings.txt")));
        Assert.Equal("deep after", File.ReadAllText(Path.Combine(target, "sub", "deep.txt")));
        // The same list as before the unpack means that no backup or temporary files remain and
        // that the link is still there.
        Assert.Equal(before, Directory.GetFileSystemEntries(target, "*", SearchOption.AllDirectories).Order().ToArray());
    }

    [Fact]
    public void An_entry_aimed_through_a_link_outside_the_target_is_refused()
    {
        using var t = new TestHost();
        using var dir = new TempDir();
        using var outside = new TempDir();
        var target = dir["out"];
        Directory.CreateDirectory(target);
        File.CreateSymbolicLink(Path.Combine(target, "evil"), outside.Path);
        File.CreateSymbolicLink(Path.Combine(target, "evil.txt"), outside["planted.txt"]);
        // Covers a file directly under a linked folder, one in a subfolder that does not exist
        // there yet, and a name that is itself a link to a file not yet created.
        foreach (var name in new[] { "evil/planted.txt", "evil/sub/planted.txt", "evil.txt" })
        {
            var zip = Zip(dir, "link.zip", ("first.txt", "ok"u8.ToArray()), (name, "owned"u8.ToArray()));
            Assert.False(FileHelper.GZipDecompress(zip, target));
            Assert.Empty(Directory.GetFileSystemEntries(outside.Path));
            // This entry comes before the refused one in the archive, so it must be taken back,
            // while the target folder, which existed before, may stay.
            Assert.False(File.Exists(Path.Combine(target, "first.txt")));
        }
    }

    [Fact]
    public void Lzma_data_stating_or_unpacking_to_more_than_the_limit_is_refused()
    {
        using var t = new TestHost();
        using var dir = new TempDir();
        var file = dir.Write("data.bin", new byte[2_000_000]);
        // Compresses in place: the same path is read back below as the packed data.
        KLzmaUtil.CompressFile(file);
        var packed = File.ReadAllBytes(file);
        Assert.Equal(2_000_000, KLzmaUtil.Decompress(packed).Length);
        Assert.Throws<InvalidDataException>(() => KLzmaUtil.Decompress(packed, 1_000_000));
        var lying = (byte[])packed.Clone();
        // An LZMA header has five property bytes followed by the unpacked size in eight bytes,
        // hence offset 5. A size of -1 means that it is not stated, and the limit of 1,000,000
        // must hold all the same.
        BitConverter.GetBytes(-1L).CopyTo(lying, 5);
        Assert.Throws<InvalidDataException>(() => KLzmaUtil.Decompress(lying, 1_000_000));
        // No limit is passed here, so the default one has to refuse the huge stated size, and the
        // message must say so.
        BitConverter.GetBytes(long.MaxValue).CopyTo(lying, 5);
        Assert.Contains("limit", Assert.Throws<InvalidDataException>(() => KLzmaUtil.Decompress(lying)).Message, StringComparison.Ordinal);
    }
}
