/*
 * Covers the parts of FileHelper and MD5Util that run without a TestHost: chunked and whole
 * writes, copies, digests, listings, and packing and unpacking of zip archives. Everything happens
 * in a TempDir, and unpacked results are compared through its Tree listing of path=content.
 * Archives come from FileHelper's own compressors or from MakeZip, which can write names those
 * compressors would not. Both unpackers are usually run on the same archive, since they must build
 * the same tree but fail differently: GZipDecompress returns false, UncompressFile throws.
 */
using System.Collections;
using System.Text;
using ICSharpCode.SharpZipLib.Zip;
using PellamCode;

namespace Framework.Tests.storage;

public class FileHelperTests
{
    /// <summary>
    /// Steps the routine to its end and ignores what it yields. It suits routines that need no real
    /// frame; one waiting for a later frame would loop here forever.
    /// </summary>
    private static void Run(IEnumerator routine)
    {
        while (routine.MoveNext()) { }
    }

    /// <summary>
    /// The value reported is offset / length before a chunk is written. Ten bytes by 4 start at 0,
    /// 4 and 8, giving 0, 0.4 and 0.8, so 1 is never reported. Twelve by 4 gives three reports, not
    /// four, and empty data still gives one report of 0.
    /// </summary>
    [Theory]
    [InlineData(10, 4, new[] { 0f, 0.4f, 0.8f })]
    [InlineData(10, 10, new[] { 0f })]
    [InlineData(10, 20, new[] { 0f })]
    [InlineData(0, 4, new[] { 0f })]
    [InlineData(12, 4, new[] { 0f, 1f / 3, 2f / 3 })]
    public void Chunked_write_reports_each_chunk_and_writes_every_byte(int length, int chunk, float[] expected)
    {
        using var dir = new TempDir();
        // Values start at 1, so a gap left as zeros in the file would show up.
        var data = Enumerable.Range(1, length).Select(i => (byte)i).ToArray();
        var target = dir["sub/out.bin"];
        var reports = new List<float>();
        bool? result = null;

        Run(FileHelper.WriteFile(data, chunk, target, reports.Add, ok => result = ok));

        Assert.Equal(expected, reports);
        Assert.True(result);
        Assert.Equal(data, File.ReadAllBytes(target));
        // The write creates the missing folder and must leave just the target in it, with no
        // helper file beside it.
        Assert.Single(Directory.GetFiles(dir["sub"]));
    }

    [Fact]
    public void Chunked_write_writes_every_chunk_without_waiting_a_frame_and_keeps_progress()
    {
        using var dir = new TempDir();
        var data = Enumerable.Range(0, 40_960).Select(i => (byte)i).ToArray();
        var progress = new List<float>();
        bool? ok = null;
        var routine = FileHelper.WriteFile(data, 4096, dir["a.bin"], progress.Add, r => ok = r);
        Assert.False(routine.MoveNext()); // done in its first step: no frame between chunks
        Assert.True(ok);
        // 40,960 bytes are ten chunks of 4,096, so the reports run from 0 to 0.9.
        Assert.Equal(Enumerable.Range(0, 10).Select(i => i / 10f), progress);
        Assert.Equal(data, File.ReadAllBytes(dir["a.bin"]));
    }

    [Fact]
    public void Failed_writes_end_report_false_and_leave_no_partial_file()
    {
        using var dir = new TempDir();
        // A folder already holds the target name, so the file cannot be put there. The progress
        // callback is null here, which must be accepted.
        Directory.CreateDirectory(dir["taken"]);
        bool? chunked = null;
        Run(FileHelper.WriteFile(new byte[10], 4, dir["taken"], null, ok => chunked = ok));
        Assert.False(chunked);

        // A plain file stands where a parent folder is needed, so creating the folder fails.
        dir.Write("blocker", "x");
        bool? noDir = null;
        Run(FileHelper.WriteFile(new byte[10], 4, dir["blocker/f.bin"], null, ok => noDir = ok));
        Assert.False(noDir);

        Assert.False(FileHelper.WriteFile(new byte[3], dir["taken"]));
        // The direct overload answers false for null data too, instead of throwing.
        Assert.False(FileHelper.WriteFile(null!, dir["n.bin"]));
        Assert.True(Directory.Exists(dir["taken"]));
        // "blocker" is the test's own file; any other name would be a leftover from one of the
        // failed writes.
        Assert.Equal(["blocker"], Directory.GetFiles(dir.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void WriteFile_replaces_the_whole_file()
    {
        using var dir = new TempDir();
        // The old text is longer than the new one, so a write that did not cut the file would
        // leave its tail behind.
        var path = dir.Write("x/f.txt", "a much longer old content");
        Assert.True(FileHelper.WriteFile(Encoding.UTF8.GetBytes("new"), path));
        Assert.Equal("new", File.ReadAllText(path));
        Assert.True(FileHelper.WriteFile(Encoding.UTF8.GetBytes("deep"), dir["y/z/g.txt"]));
        Assert.Equal("deep", File.ReadAllText(dir["y/z/g.txt"]));
        Assert.Single(Directory.GetFiles(dir["x"]));
    }

    /// <summary>
    /// The chunk is smaller than, equal to and larger than the data; there is also an empty file,
    /// an exact multiple, and 5000 by 2048, which leaves a last piece of 904 bytes.
    /// </summary>
    [Theory]
    [InlineData(10, 4)]
    [InlineData(10, 10)]
    [InlineData(10, 11)]
    [InlineData(0, 4)]
    [InlineData(8, 4)]
    [InlineData(5000, 2048)]
    public void CopyFile_copies_in_chunks(int length, int chunk)
    {
        using var dir = new TempDir();
        var data = new byte[length];
        new Random(length).NextBytes(data);
        var from = dir.Write("from.bin", data);
        Assert.True(FileHelper.CopyFile(from, dir["to.bin"], chunk));
        Assert.Equal(data, File.ReadAllBytes(dir["to.bin"]));
    }

    [Fact]
    public void CopyFile_replaces_a_read_only_target_and_lets_failures_through()
    {
        using var dir = new TempDir();
        var from = dir.Write("from.txt", "fresh");
        var to = dir.Write("to.txt", "old and longer");
        // A plain open for writing would be refused on a read-only file, so the copy has to deal
        // with the attribute or the old file first.
        File.SetAttributes(to, FileAttributes.ReadOnly);
        Assert.True(FileHelper.CopyFile(from, to, 2));
        Assert.Equal("fresh", File.ReadAllText(to));
        // Unlike WriteFile, a failed copy is not turned into false; the exception reaches the
        // caller.
        Assert.Throws<FileNotFoundException>(() => FileHelper.CopyFile(dir["missing"], dir["t2"], 4));
    }

    [Fact]
    public void Digests_are_lowercase_and_compared_ignoring_case()
    {
        using var dir = new TempDir();
        var path = dir.Write("f.txt", "hello");
        const string md5 = "5d41402abc4b2a76b9719d911017c592";
        Assert.Equal(md5, MD5Util.GetMD5Hash("hello"));
        Assert.Equal(md5, MD5Util.GetFileMD5(path));
        Assert.Equal(md5, FileHelper.GetMD5HashFromFile(path));
        // The digest is passed in upper case although GetMD5HashFromFile yields lower case, so the
        // comparison must ignore case.
        Assert.True(FileHelper.IsFileValid(path, md5.ToUpperInvariant()));
        Assert.False(FileHelper.IsFileValid(dir["none"], md5));
        Assert.True(MD5Util.VerfyMd5Hash("hello", md5.ToUpperInvariant()));
        // A missing file is answered in three ways: IsFileValid gives false, GetFileMD5 gives
        // string.Empty, and GetMD5HashFromFile throws with a fixed message prefix. Callers have to
        // handle the one they use.
        Assert.Equal(string.Empty, MD5Util.GetFileMD5(dir["none"]));
        // Text outside ASCII must still give 32 digits, with leading zeros kept.
        Assert.Matches("^[0-9a-f]{32}$", MD5Util.GetMD5Hash("任意的文本"));
        var e = Assert.Throws<InvalidOperationException>(() => FileHelper.GetMD5HashFromFile(dir["none"]));
        Assert.StartsWith("GetMD5HashFromFile() fail,error:", e.Message, StringComparison.Ordinal);
        Assert.Equal(5d, FileHelper.GetFileSize(path));
        Assert.Throws<FileNotFoundException>(() => FileHelper.GetFileSize(dir["none"]));
        Assert.Equal(Encoding.UTF8.GetBytes("hello"), FileHelper.ReadFile(path));
        // ReadFile gives null for a missing file, while GetFileSize throws.
        Assert.Null(FileHelper.ReadFile(dir["none"]));
    }

    [Fact]
    public void Directory_listing_puts_own_files_first_then_depth_first()
    {
        using var dir = new TempDir();
        dir.Write("top.txt", "1");
        dir.Write("sub/a.txt", "2");
        dir.Write("sub/b.txt", "3");
        var files = FileHelper.GetAllFileInDirectory(dir.Path);
        // By name alone "top.txt" would come last, so this order shows that a folder's own files
        // precede those of its subfolders.
        Assert.Equal(["top.txt", "a.txt", "b.txt"], files.Select(f => f.Name));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    [InlineData(9)]
    public void Directory_archive_lies_beside_the_folder_and_unpacks_to_the_same_tree(int level)
    {
        using var dir = new TempDir();
        dir.Write("pack/a.txt", "A");
        dir.Write("pack/d/b.txt", "B");
        dir.Write("pack/d/e/c.txt", "C");
        var source = dir["pack"].Replace('\\', '/');

        // With an empty archive path the name is derived from the folder: "pack" becomes
        // "pack.zip" next to it. The final false keeps the source, which the comparisons below
        // still need.
        FileHelper.GZipCompressDirectory(source, "", level, false);

        var archive = dir["pack.zip"];
        Assert.True(File.Exists(archive));
        using (var zip = new ZipFile(archive))
        {
            // Entry names start with a slash, so unpacking has to treat them as relative to the
            // target and not as paths from the root.
            Assert.All(zip.Cast<ZipEntry>(), e => Assert.StartsWith("/", e.Name, StringComparison.Ordinal));
        }

        Assert.True(FileHelper.GZipDecompress(archive, dir["out1"]));
        Assert.True(FileHelper.UncompressFile(archive, dir["out2"]));
        Assert.Equal(dir.Tree("pack"), dir.Tree("out1"));
        Assert.Equal(dir.Tree("pack"), dir.Tree("out2"));

        // This round has a trailing slash on the source, an explicit archive path, and true as the
        // last argument, which deletes the folder after packing. The result is therefore compared
        // with out1, as the source is gone.
        FileHelper.GZipCompressDirectory(source + "/", dir["second.zip"], level, true);
        Assert.False(Directory.Exists(source));
        Assert.True(FileHelper.UncompressFile(dir["second.zip"], dir["out3"]));
        Assert.Equal(dir.Tree("out1"), dir.Tree("out3"));
    }

    [Fact]
    public void Missing_directory_raises_the_not_found_failure()
    {
        using var dir = new TempDir();
        var e = Assert.Throws<DirectoryNotFoundException>(() => FileHelper.GZipCompressDirectory(dir["none"], dir["x.zip"], 5, false));
        // The message starts and ends with fixed text, so both ends are checked and the middle is
        // left open.
        Assert.StartsWith("目录:", e.Message, StringComparison.Ordinal);
        Assert.EndsWith("没有找到!", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void File_archives_name_entries_by_file_or_by_key_and_skip_unreadable_files()
    {
        using var dir = new TempDir();
        var a = new FileInfo(dir.Write("in/a.txt", "A"));
        var b = new FileInfo(dir.Write("in/b.txt", "B"));
        // A FileInfo can describe a file that is not there; the list compressor must skip it and
        // still pack the entries on both sides.
        var missing = new FileInfo(dir["in/none.txt"]);

        FileHelper.GZipCompressFile(a, dir["one.zip"], 9, false);
        FileHelper.GZipCompressFileList([a, missing, b], dir["list.zip"], 1, false);
        // Here the dictionary key becomes the entry name, folders included, so a.txt is stored as
        // x/y/a1.txt.
        FileHelper.GZipCompressFileList(new Dictionary<string, FileInfo> { ["x/y/a1.txt"] = a, ["b1.txt"] = b }, dir["map.zip"], 0, false);

        Assert.True(FileHelper.UncompressFile(dir["one.zip"], dir["o1"]));
        Assert.Equal(["a.txt=A"], dir.Tree("o1"));
        Assert.True(FileHelper.UncompressFile(dir["list.zip"], dir["o2"]));
        Assert.Equal(["a.txt=A", "b.txt=B"], dir.Tree("o2"));
        Assert.True(FileHelper.UncompressFile(dir["map.zip"], dir["o3"]));
        Assert.Equal(["b1.txt=B", "x/y/a1.txt=A"], dir.Tree("o3"));

        // The entry carries the earlier of the creation and last write times.
        var time = a.CreationTime < a.LastWriteTime ? a.CreationTime : a.LastWriteTime;
        using (var zip = new ZipFile(dir["one.zip"]))
        {
            // Zip timestamps count in steps of two seconds, so the stored time may differ by that
            // much.
            Assert.True(Math.Abs((zip[0].DateTime - time).TotalSeconds) <= 2);
        }

        // Packs over the existing one.zip and deletes the source. The unpacked tree holds b.txt
        // alone, so the old archive was replaced, not extended.
        FileHelper.GZipCompressFile(b, dir["one.zip"], 5, true);
        Assert.False(File.Exists(b.FullName));
        Assert.True(FileHelper.UncompressFile(dir["one.zip"], dir["o4"]));
        Assert.Equal(["b.txt=B"], dir.Tree("o4"));
    }

    [Fact]
    public void Backslash_names_unpack_to_the_same_tree_as_slash_names()
    {
        using var dir = new TempDir();
        MakeZip(dir["slash.zip"], ("d/e/f.txt", "1"), ("g.txt", "2"));
        // On Linux a backslash is an ordinary file name character, so without conversion this
        // would unpack to one file with an odd name instead of nested folders.
        MakeZip(dir["back.zip"], ("d\\e\\f.txt", "1"), ("g.txt", "2"));
        Assert.True(FileHelper.GZipDecompress(dir["slash.zip"], dir["s"]));
        Assert.True(FileHelper.GZipDecompress(dir["back.zip"], dir["b"]));
        Assert.Equal(["d/e/f.txt=1", "g.txt=2"], dir.Tree("s"));
        Assert.Equal(dir.Tree("s"), dir.Tree("b"));
        Assert.True(FileHelper.UncompressFile(dir["back.zip"], dir["u"]));
        Assert.Equal(dir.Tree("s"), dir.Tree("u"));
    }

    [Fact]
    public void Directory_entries_create_folders_with_or_without_files()
    {
        using var dir = new TempDir();
        // Null content makes a folder entry. "win\\" ends in a backslash, which must mark a folder
        // just as a slash does.
        MakeZip(dir["dirs.zip"], ("empty/", null), ("full/", null), ("full/f.txt", "F"), ("win\\", null));
        Assert.True(FileHelper.GZipDecompress(dir["dirs.zip"], dir["a"]));
        Assert.True(FileHelper.UncompressFile(dir["dirs.zip"], dir["b"]));
        foreach (var root in new[] { "a", "b" })
        {
            Assert.True(Directory.Exists(dir[root + "/empty"]));
            Assert.True(Directory.Exists(dir[root + "/win"]));
            // The tree comparison lists files and not empty folders, which is why "empty" and
            // "win" are checked on their own.
            Assert.Equal(["full/f.txt=F"], dir.Tree(root));
        }
    }

    /// <summary>
    /// The names climb out directly, climb out after entering a folder, climb with a backslash,
    /// start at a drive root, and use a drive letter without a root. The drive forms must be
    /// refused on every platform.
    /// </summary>
    [Theory]
    [InlineData("../evil.txt")]
    [InlineData("a/../../evil.txt")]
    [InlineData("..\\evil.txt")]
    [InlineData("C:/evil.txt")]
    [InlineData("c:evil.txt")]
    public void Entries_that_leave_the_target_are_refused_and_nothing_is_written(string badName)
    {
        using var dir = new TempDir();
        MakeZip(dir["slip.zip"], ("good.txt", "ok"), (badName, "bad"));
        // The target lies two levels down, so a name that climbs out lands in "t", still inside
        // the TempDir, where the last checks can see it.
        Directory.CreateDirectory(dir["t/inner"]);
        var target = dir["t/inner"];

        Assert.False(FileHelper.GZipDecompress(dir["slip.zip"], target));
        var e = Assert.Throws<InvalidDataException>(() => FileHelper.UncompressFile(dir["slip.zip"], target));
        Assert.Contains("evil.txt", e.Message, StringComparison.Ordinal);

        // The good entry comes before the bad one, yet it must not remain, so a refusal covers the
        // whole archive.
        Assert.Empty(Directory.EnumerateFileSystemEntries(target));
        Assert.Equal(["slip.zip"], Directory.GetFiles(dir.Path).Select(Path.GetFileName));
        Assert.Empty(Directory.GetFiles(dir["t"]));
    }

    [Fact]
    public void A_leading_slash_stays_inside_the_target()
    {
        using var dir = new TempDir();
        // The slash is dropped and the file goes to the target's top level; such names are
        // accepted, unlike those with a drive letter.
        MakeZip(dir["rooted.zip"], ("/top.txt", "T"));
        Assert.True(FileHelper.GZipDecompress(dir["rooted.zip"], dir["o"]));
        Assert.Equal(["top.txt=T"], dir.Tree("o"));
    }

    [Fact]
    public void Unreadable_archive_is_false_for_GZipDecompress_and_raises_for_UncompressFile()
    {
        using var dir = new TempDir();
        dir.Write("bad.zip", "this is not an archive");
        Assert.False(FileHelper.GZipDecompress(dir["bad.zip"], dir["o"]));
        // A missing archive and one with unreadable content give the same false, so the caller
        // cannot tell them apart from the result.
        Assert.False(FileHelper.GZipDecompress(dir["none.zip"], dir["o"]));
        Assert.ThrowsAny<Exception>(() => FileHelper.UncompressFile(dir["bad.zip"], dir["o"]));
    }

    /// <summary>
    /// Writes entries in the order given, which tests use to put a good entry before a bad one.
    /// Null content makes an entry without data, meant for folder names. FileHelperHostTests builds
    /// its archives with this method too.
    /// </summary>
    internal static void MakeZip(string path, params (string Name, string? Content)[] entries)
    {
        using var zip = new ZipOutputStream(File.Create(path)) { NameTransform = null };
        foreach (var (name, content) in entries)
        {
            // The entry factory would clean the names; raw entries keep them as a foreign tool wrote them.
            zip.PutNextEntry(new ZipEntry(name));
            if (content is not null)
            {
                var bytes = Encoding.UTF8.GetBytes(content);
                zip.Write(bytes, 0, bytes.Length);
            }

            zip.CloseEntry();
        }
    }
}
