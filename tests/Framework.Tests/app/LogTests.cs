/*
 * Checks the Log and Debuger calls by what comes out of them: level filtering, line layout, error
 * events, the log file and callbacks. Messages are read back through TestHost's LogCapture, a
 * subscribed event or callback, or the log file, depending on the path under test. Log settings
 * are static, so a test sets the level or file switch it needs just before logging.
 */
using System.Text.RegularExpressions;
using Engine;
using Orvex;

namespace Framework.Tests.App;

[Collection("Host")]
public sealed partial class LogTests
{
    /// <summary>
    /// A written line is the time with four decimals, the text right after the bracket, an empty
    /// line, a rule of 65 equals signs and another empty line.
    /// </summary>
    [GeneratedRegex(@"^\[\d{2}:\d{2}:\d{2}\.\d{4}\]hello 7\n\n={65}\n\n$")]
    private static partial Regex LineFormat();

    [Fact]
    public void Lines_below_the_level_are_dropped_and_written_lines_have_time_and_rule()
    {
        using var t = new TestHost();
        using var log = t.CaptureLog();
        Log.Trace("trace {0}", 1);
        Log.Debug("debug {0}", 2);
        Assert.Empty(log.Lines);

        Log.Info("hello {0}", 7);
        var (message, type) = Assert.Single(log.Lines);
        Assert.Matches(LineFormat(), message);
        Assert.Equal(LogType.Log, type);

        Log.LogLevel = LogLevel.Trace;
        Log.Trace("t");
        Log.Warning("w");
        Log.Error("e {0}", "x");
        // The first entry is the earlier Info line. Trace reaches the engine as a warning, which
        // is why two warnings come before the error.
        Assert.Equal([LogType.Log, LogType.Warning, LogType.Warning, LogType.Error], log.Lines.Select(l => l.Type));
        Assert.Contains("]e x\n", log.Lines[^1].Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Errors_raise_the_error_event_and_exceptions_carry_their_inner_message()
    {
        using var t = new TestHost();
        var errors = new List<string>();
        Log.LogErrorEvent += errors.Add;
        Log.LogException(new InvalidOperationException("outer", new ArgumentException("inner")));
        Log.Logs("a", 1, null);
        // Single also shows that Logs, given a null among its arguments, raises no error event.
        var e = Assert.Single(errors);
        Assert.StartsWith("Exception: outer InnerException: inner , ", e, StringComparison.Ordinal);
    }

    [Fact]
    public void Assert_and_Check_report_in_the_documented_words()
    {
        using var t = new TestHost();
        using var log = t.CaptureLog();
        var ex = Assert.Throws<AssertFailedException>(() => Debuger.Assert(false, "bad {0}", 3));
        Assert.Equal("Assert Failed! bad 3", ex.Message);
        Assert.Equal("Assert Failed! ", Assert.Throws<AssertFailedException>(() => Debuger.Assert(false)).Message);
        Debuger.Assert(true, "never");

        Assert.True(Debuger.Check(new object()));
        // Unlike Assert, Check reports a failure through its return value and the log, without
        // throwing.
        Assert.False(Debuger.Check(null));
        Assert.False(Debuger.Check(null, "missing {0}", "x"));
        Assert.True(log.Any("]Assert Failed! bad 3"));
        Assert.True(log.Any("][Check Null] Failed!"));
        Assert.True(log.Any("][!!!]missing x"));
    }

    [Fact]
    public void Log_file_collects_messages_from_any_thread_until_switched_off()
    {
        using var t = new TestHost();
        Log.IsLogFile = true;
        Log.Info("main line");
        var worker = new Thread(() => Log.Warning("worker line"));
        worker.Start();
        // Joining makes sure the worker's line is logged before the file switch goes off.
        worker.Join();
        Log.IsLogFile = false;
        Log.Info("after");
        var path = Log.GetLogPath();
        Assert.Matches(@"logs[/\\]game_\d{4}_\d{1,2}_\d{1,2}\.log$", path);
        Assert.True(Log.HasLogFile());
        var text = File.ReadAllText(path);
        Assert.Contains("main line", text, StringComparison.Ordinal);
        Assert.Contains("worker line", text, StringComparison.Ordinal);
        Assert.DoesNotContain("after", text, StringComparison.Ordinal);
    }

    [Fact]
    public void Callbacks_receive_engine_messages_and_can_be_removed()
    {
        using var t = new TestHost();
        var got = new List<string>();
        // Held in a variable so that the removal passes the same delegate as the addition.
        Application.LogCallback cb = (m, _, _) => got.Add(m);
        Log.AddLogCallback(cb);
        Log.Info("one");
        Log.RemoveLogCallback(cb);
        Log.Info("two");
        Assert.Single(got);
    }
}
