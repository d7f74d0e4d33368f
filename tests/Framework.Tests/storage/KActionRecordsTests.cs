/*
 * Exercises KActionRecords, which counts marks per action and optional sub type, saves the counts
 * through its Prefs store and passes marks and events to listeners. KActionRecords is static, so
 * each test opens its own TestHost before touching it, and the expected counts hold only if
 * nothing carries over from another test. Time moves only when the host is stepped; saving and
 * routine listeners are therefore driven by host.Step or RunUntil. Log checks need the capture
 * opened before the calls that write to the log.
 */
using System.Collections;
using Engine;

namespace Framework.Tests.storage;

[Collection("Host")]
public class KActionRecordsTests
{
    /// <summary>
    /// The member names end up in the saved text, as in "A:3|", so renaming one breaks the expected
    /// strings below.
    /// </summary>
    public enum Act
    {
        A,
        B,
    }

    /// <summary>
    /// Steps at least once before testing the frame count. If the count already stood on a multiple
    /// of 500, a plain while loop would return without running a frame; this one goes on to the
    /// next multiple.
    /// </summary>
    private static void StepToSave(TestHost host)
    {
        do host.Step(); while (Time.FrameCount % 500 != 0);
    }

    [Fact]
    public void Marks_count_and_are_stored_encrypted_every_500_frames()
    {
        using var host = new TestHost();
        KActionRecords.Mark(Act.A);
        KActionRecords.Mark(Act.A);
        KActionRecords.Mark(Act.A);
        Assert.Equal(3, KActionRecords.GetCount(Act.A));
        // Marks stay in memory until the save frame, so the store has no entry yet although the
        // count is already 3.
        Assert.Null(KActionRecords.Prefs.GetKey("ActionRecords", true));

        StepToSave(host);

        Assert.Equal("A:3|", KActionRecords.Prefs.GetKey("ActionRecords", true));
        // StoredSettings returns the text as it lies in storage, while Prefs.GetKey with true
        // decrypts it first. Comparing both shows that the saved form is not the plain text.
        Assert.NotEqual("A:3|", StoredSettings.GetString("ActionRecords"));
    }

    [Fact]
    public void Sub_types_are_separate_counters()
    {
        using var host = new TestHost();
        KActionRecords.Mark(Act.A, "x");
        KActionRecords.Mark(Act.A);
        // Adds to the mark made above under the same sub type: 1 + 4 = 5.
        KActionRecords.AddCount(Act.A, "x", 4);
        KActionRecords.AddCount(Act.B, 2);
        Assert.Equal(5, KActionRecords.GetCount(Act.A, "x"));
        Assert.Equal(1, KActionRecords.GetCount(Act.A));
        Assert.Equal(2, KActionRecords.GetCount(Act.B));
        StepToSave(host);
        // A dash joins action and sub type, a colon precedes the count and a bar ends each entry.
        // Entries stand in the order in which the counters were first used, so A-x comes before A.
        Assert.Equal("A-x:5|A:1|B:2|", KActionRecords.Prefs.GetKey("ActionRecords", true));
    }

    [Fact]
    public void Stored_counters_load_skipping_empty_pieces()
    {
        using var host = new TestHost();
        // Written before the first count is read, so that loading finds it. Split at the bars it
        // gives "A:2", a blank, "B-x:5" and empty pieces; only the two real entries become
        // counters.
        KActionRecords.Prefs.SetKey("ActionRecords", "A:2| |B-x:5||", true);
        Assert.Equal(2, KActionRecords.GetCount(Act.A));
        Assert.Equal(5, KActionRecords.GetCount(Act.B, "x"));
        KActionRecords.Reset();
        Assert.Null(KActionRecords.Prefs.GetKey("ActionRecords", true));
        // Reset removed the stored entry, yet the count is still 2, so the counters in memory
        // outlive it.
        Assert.Equal(2, KActionRecords.GetCount(Act.A));
    }

    [Fact]
    public void Events_reach_the_listeners_of_their_key()
    {
        using var host = new TestHost();
        var calls = new List<string>();
        KActionRecords.AddListener(Act.A, "5", (t, s, c) => { calls.Add($"{t}-{s}:{c}"); return null; });
        KActionRecords.AddListener(Act.A, (t, s, c) => { calls.Add($"{t}:{c}"); return null; });

        // The number 5 serves as the sub type "5" and is also passed as the count, giving "A-5:5".
        // The listener on plain A is not called for it. The -1 below reaches only that plain
        // listener, and neither event changes a counter.
        KActionRecords.Event(Act.A, 5);
        KActionRecords.Event(Act.A, -1);

        Assert.Equal(["A-5:5", "A:-1"], calls);
        Assert.Equal(0, KActionRecords.GetCount(Act.A));
        Assert.Equal(1, KActionRecords.GetDelegateCount(Act.A, "5"));
    }

    [Fact]
    public void Routine_listeners_run_in_turn_then_wait_listeners()
    {
        using var host = new TestHost();
        var order = new List<string>();
        IEnumerator Slow(string name)
        {
            order.Add(name + " start");
            yield return null;
            yield return null;
            order.Add(name + " end");
        }

        // Held in a variable so that both AddListener calls pass the same delegate. The second is
        // ignored, which is why the count below is 3: r1, the listener returning null, and the
        // wait listener.
        KActionRecords.GenRoutineDelegate r1 = (_, _, _) => Slow("r1");
        KActionRecords.AddListener(Act.A, r1);
        KActionRecords.AddListener(Act.A, r1);
        KActionRecords.AddListener(Act.A, (_, _, _) => { order.Add("none"); return null; });
        KActionRecords.AddListener(Act.A, (_, _, c, done) => { order.Add("w" + c); done(); });
        Assert.Equal(3, KActionRecords.GetDelegateCount(Act.A));

        var run = KActionRecords.Mark(Act.A)!;
        Assert.True(host.RunUntil(() => run.IsDone, 20));

        Assert.Equal(["r1 start", "r1 end", "none", "w1"], order);
    }

    [Fact]
    public void A_wait_listener_that_never_finishes_holds_back_its_own_run_only()
    {
        using var host = new TestHost();
        var calls = new List<string>();
        Action? release = null;
        // Only the first run's callback is kept, because ??= assigns just once. The second run
        // also calls this listener, and its callback must not replace the one released later.
        KActionRecords.AddListener(Act.A, (_, _, c, done) => { calls.Add("hold" + c); release ??= done; });
        KActionRecords.AddListener(Act.A, (_, _, c, done) => { calls.Add("after" + c); done(); });

        var first = KActionRecords.Mark(Act.A)!;
        host.Step(5);
        Assert.Equal(["hold1"], calls);
        Assert.False(first.IsDone);

        var second = KActionRecords.Mark(Act.A)!;
        host.Step(3);
        Assert.Equal(["hold1", "hold2"], calls);

        release!();
        Assert.True(host.RunUntil(() => first.IsDone, 5));
        // Releasing the first run lets it go on to its next listener with its own count, 1. The
        // second run still waits on its own callback, which is never called.
        Assert.Contains("after1", calls);
        Assert.False(second.IsDone);
    }

    [Fact]
    public void Unbound_and_null_listeners()
    {
        using var host = new TestHost();
        using var log = host.CaptureLog();
        int hits = 0;
        KActionRecords.GenRoutineDelegate l = (_, _, _) => { hits++; return null; };
        KActionRecords.AddListener(Act.B, "s", l);
        KActionRecords.UnBind(Act.B, "s", l);
        KActionRecords.Mark(Act.B, "s");
        Assert.Equal(0, hits);
        // The casts choose the overload, since a bare null would fit both delegate types. Each
        // overload logs its own message.
        KActionRecords.AddListener(Act.B, (KActionRecords.GenRoutineDelegate)null!);
        KActionRecords.AddListener(Act.B, (KActionRecords.WaitCallbackDelegate)null!);
        Assert.True(log.Any("[AddListener]emGentor Cannnot null!"));
        Assert.True(log.Any("[AddListener]waitCallback Cannnot null!"));
    }

    [Fact]
    public void Nothing_is_made_while_quitting()
    {
        using var host = new TestHost();
        using var log = host.CaptureLog();
        // Quitting comes before the first use of KActionRecords in this test. Mark and Event then
        // return null instead of a run, and the count reads 0.
        Application.RunQuit();
        Assert.Null(KActionRecords.Mark(Act.A));
        Assert.Null(KActionRecords.Event(Act.A, 1));
        Assert.Equal(0, KActionRecords.GetCount(Act.A));
        Assert.True(log.Any("[错误埋点]Error Instance Action Recods!  请查看堆栈, 尽快修复！！！"));
    }
}
