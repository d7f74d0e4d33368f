/*
 * Runs the FileHelper routines that need a stepped host: the unpacker that works across frames and
 * the copy from packaged files to the persistent folder. A test starts a routine, steps the
 * TestHost, and then compares the callbacks with the files on disk. Unpacking finishes within a
 * fixed number of steps, while copying waits on a worker thread and so goes through
 * RunUntilRealTime. Archives come from FileHelperTests.MakeZip.
 */
using Orvex;
using PellamCode;

namespace Framework.Tests.storage;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which keeps these apart from the other
/// classes marked "Host".
/// </summary>
[Collection("Host")]
public class FileHelperHostTests
{
    [Fact]
    public void Frame_by_frame_unpack_reports_once_per_frame()
    {
        using var host = new TestHost();
        using var dir = new TempDir();
        FileHelperTests.MakeZip(dir["three.zip"], ("a.txt", "1"), ("d/b.txt", "2"), ("d/e/c.txt", "3"));
        var reports = new List<(long Done, long Total, int Frame)>();
        bool failed = false;

        // The frame number is stored with each report, so the test can show that reports fall on
        // consecutive frames and not several in one.
        FileHelper.StartUncompressFileBy(dir["three.zip"], dir["out"], (d, t) => reports.Add((d, t, host.Host.FrameCount)), () => failed = true);
        host.Step(6);

        Assert.False(failed);
        // Three entries give four reports: one with 0 before any entry is done, then one after
        // each. Six steps leave room for all of them.
        Assert.Equal([(0L, 3L), (1L, 3L), (2L, 3L), (3L, 3L)], reports.Select(r => (r.Done, r.Total)));
        int first = reports[0].Frame;
        Assert.Equal([first, first + 1, first + 2, first + 3], reports.Select(r => r.Frame));
        Assert.Equal(["a.txt=1", "d/b.txt=2", "d/e/c.txt=3"], dir.Tree("out"));
    }

    [Fact]
    public void Frame_by_frame_unpack_counts_folder_entries_and_reaches_the_total()
    {
        using var host = new TestHost();
        using var dir = new TempDir();
        FileHelperTests.MakeZip(dir["dirs.zip"], ("d/", null), ("d/f.txt", "F"));
        var reports = new List<(long, long)>();
        FileHelper.StartUncompressFileBy(dir["dirs.zip"], dir["out"], (d, t) => reports.Add((d, t)), null);
        host.Step(5);
        // The folder entry counts towards the total of 2, though the tree comparison below lists
        // the file alone.
        Assert.Equal([(0L, 2L), (1L, 2L), (2L, 2L)], reports);
        Assert.Equal(["d/f.txt=F"], dir.Tree("out"));
    }

    [Theory]
    [InlineData("slip")]
    [InlineData("corrupt")]
    [InlineData("missing")]
    public void Frame_by_frame_unpack_reports_a_failure_once_and_writes_nothing_outside(string kind)
    {
        using var host = new TestHost();
        using var dir = new TempDir();
        using var log = host.CaptureLog();
        // The good entry comes first, but no report may arrive, not even the one with 0, so the
        // bad name has to be found before unpacking begins.
        if (kind == "slip") FileHelperTests.MakeZip(dir["x.zip"], ("ok.txt", "1"), ("../evil.txt", "2"));
        if (kind == "corrupt") dir.Write("x.zip", "PK not really");
        var reports = new List<(long, long)>();
        int errors = 0;

        FileHelper.StartUncompressFileBy(dir["x.zip"], dir["out"], (d, t) => reports.Add((d, t)), () => errors++);
        host.Step(5);

        Assert.Equal(1, errors);
        Assert.Empty(reports);
        Assert.NotEmpty(log.Errors);
        Assert.False(File.Exists(Path.Combine(dir.Path, "evil.txt")));
        // The target folder may exist after a failure, but it must be empty.
        Assert.False(Directory.Exists(dir["out"]) && Directory.EnumerateFileSystemEntries(dir["out"]).Any());
    }

    [Fact]
    public void Frame_by_frame_unpack_stops_at_a_broken_entry()
    {
        using var host = new TestHost();
        using var dir = new TempDir();
        FileHelperTests.MakeZip(dir["x.zip"], ("a.txt", new string('a', 5000)), ("b.txt", new string('b', 5000)));
        var bytes = File.ReadAllBytes(dir["x.zip"]);
        // Damage the second entry's compressed data; the central directory stays readable.
        int second = IndexOf(bytes, "b.txt"u8.ToArray()) + 5;
        // The search finds the local header, because the central directory lies at the end of the
        // file, and adding 5 steps over the name. XOR with 0xFF flips every bit, so all eight
        // bytes are sure to change.
        for (int i = second; i < second + 8; i++) bytes[i] ^= 0xFF;
        File.WriteAllBytes(dir["x.zip"], bytes);
        var reports = new List<(long, long)>();
        int errors = 0;

        FileHelper.StartUncompressFileBy(dir["x.zip"], dir["out"], (d, t) => reports.Add((d, t)), () => errors++);
        host.Step(6);

        Assert.Equal(1, errors);
        // The first entry was finished and reported before the damage was met, so its report
        // stands and the error follows once.
        Assert.Equal([(0L, 2L), (1L, 2L)], reports);
    }

    [Fact]
    public void CopyToDataPath_copies_a_packaged_file_and_reports_a_missing_one()
    {
        using var host = new TestHost();
        using var log = host.CaptureLog();
        TestHost.WriteFile(host.Streaming, "Lua/main.lua", "print('hi')");
        // Null means the callback has not run yet, which is different from a reported false.
        bool? copied = null, missing = null;

        KResourceModule.Instance.StartRoutine(FileHelper.CopyToDataPath("Lua/main.lua", ok => copied = ok));
        KResourceModule.Instance.StartRoutine(FileHelper.CopyToDataPath("none/absent.txt", ok => missing = ok));
        Assert.True(RunUntilRealTime(host, () => copied is not null && missing is not null));

        Assert.True(copied);
        Assert.Equal("print('hi')", File.ReadAllText(Path.Combine(host.Persistent, "Lua/main.lua")));
        Assert.False(missing);
        // A missing source reports false and still leaves an empty file at the target. Length
        // would throw if that file were absent.
        Assert.Equal(0, new FileInfo(Path.Combine(host.Persistent, "none/absent.txt")).Length);
        Assert.NotEmpty(log.Errors);
    }

    [Fact]
    public void CopyToDataPath_ends_when_the_write_fails()
    {
        using var host = new TestHost();
        TestHost.WriteFile(host.Streaming, "f.txt", "data");
        // A folder with the target's name makes the write fail although the source can be read.
        Directory.CreateDirectory(Path.Combine(host.Persistent, "f.txt"));
        bool? result = null;
        var handle = KResourceModule.Instance.StartRoutine(FileHelper.CopyToDataPath("f.txt", ok => result = ok));
        Assert.True(RunUntilRealTime(host, () => result is not null));
        Assert.False(result);
        // The callback runs before the routine ends, so one more step lets it finish before IsDone
        // is read.
        host.Step();
        Assert.True(handle.IsDone);
    }

    // File reads finish on a worker thread: step frames until they land, with a real-time limit.
    private static bool RunUntilRealTime(TestHost host, Func<bool> condition)
    {
        var limit = DateTime.UtcNow.AddSeconds(60);
        while (!condition())
        {
            if (DateTime.UtcNow > limit) return false;
            host.Step();
            // A short sleep gives the worker thread time; frames stepped without it could spin far
            // ahead of the file read.
            Thread.Sleep(1);
        }

        return true;
    }

    private static int IndexOf(byte[] hay, byte[] needle) => hay.AsSpan().IndexOf(needle);
}
