/*
 * Checks that crash reporting turns exceptions raised in frame updates, or passed to
 * CrashReportAgent.Report, into text files under the persistent folder.
 * CrashReportSdk.InitCrashReportSdk switches it on and needs an app id; before that call nothing
 * is written. Repeats of the same exception are dropped and the number of files per run is
 * limited, so a fault in each frame can't fill the disk.
 */
using Engine;
using Orvex;

namespace Framework.Tests.Native;

[Collection("Host")]
public sealed class CrashReportTests
{
    /// <summary>
    /// Raises the same exception in each update. Frames is raised before the throw, so it shows
    /// that the object goes on being updated after failing.
    /// </summary>
    private sealed class Faulty : Behaviour
    {
        public int Frames;

        protected override void Update()
        {
            Frames++;
            throw new InvalidOperationException("table state broken");
        }
    }

    /// <summary>
    /// A clock that stands still in UTC, so the time in the report's file name can be matched
    /// exactly on any machine.
    /// </summary>
    private sealed class FixedTime(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;

        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }

    [Fact]
    public void Once_started_a_raised_exception_is_written_once_under_the_persistent_folder()
    {
        using var t = new TestHost();
        CrashReportAgent.Clock = new FixedTime(new DateTimeOffset(2026, 3, 4, 5, 6, 7, 89, TimeSpan.Zero));
        var faulty = new SceneObject("table").AddComponent<Faulty>();
        // Two failing frames before initialisation must leave not even the folder.
        t.Step(2);
        Assert.False(Directory.Exists(CrashReportAgent.ReportFolder));

        using var log = t.CaptureLog();
        CrashReportSdk.Instance.InitCrashReportSdk("app-123", isDebug: false);
        Assert.True(log.Any("CrashReportSdk initialised"));
        // A second initialisation must not lead to a second report for the same exception.
        CrashReportSdk.Instance.InitCrashReportSdk("app-123", isDebug: false);
        t.Step(5);
        // Two frames before and five after the start make 7; those five failures give a single
        // file.
        Assert.True(faulty.Frames >= 7);
        var file = Assert.Single(Directory.GetFiles(Path.Combine(t.Persistent, "crashes")));
        Assert.Matches(@"crash_20260304_050607_089_\d+\.txt$", file);
        var text = File.ReadAllText(file);
        Assert.Contains("App: app-123", text, StringComparison.Ordinal);
        Assert.Contains("table state broken", text, StringComparison.Ordinal);
        Assert.Contains("Platform: " + Application.Platform, text, StringComparison.Ordinal);
        // With isDebug false the report is written without a log line.
        Assert.False(log.Any("Crash report written"));
    }

    [Fact]
    public void Debug_mode_logs_each_report_and_the_count_per_run_is_capped()
    {
        using var t = new TestHost();
        CrashReportSdk.Instance.InitCrashReportSdk("app-9", isDebug: true);
        using var log = t.CaptureLog();
        var first = CrashReportAgent.Report(new InvalidDataException("bad record 0"), "test");
        Assert.True(log.Any("Crash report written: " + first));
        // Same type, message and source as before: the repeat gives null instead of a path.
        Assert.Null(CrashReportAgent.Report(new InvalidDataException("bad record 0"), "test"));
        // With record 0 above, this makes MaxReportsPerRun + 5 different exceptions, so the last
        // five find the limit reached.
        for (int i = 1; i < CrashReportAgent.MaxReportsPerRun + 5; i++) CrashReportAgent.Report(new InvalidDataException("bad record " + i), "test");
        Assert.Equal(CrashReportAgent.MaxReportsPerRun, Directory.GetFiles(CrashReportAgent.ReportFolder, "crash_*.txt").Length);
        Assert.Empty(Directory.GetFiles(CrashReportAgent.ReportFolder, "*.tmp"));
    }

    [Fact]
    public void Without_an_app_id_nothing_starts()
    {
        using var t = new TestHost();
        // ThrowsAny also accepts types derived from ArgumentException, which Throws would not.
        Assert.ThrowsAny<ArgumentException>(() => CrashReportSdk.Instance.InitCrashReportSdk("", false));
        Assert.False(CrashReportAgent.IsEnabled);
    }
}
