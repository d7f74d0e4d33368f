/*
 * Drives CStateMachine with three handlers that write each callback to one journal, so the order
 * of init, enter, exit and breathe can be compared as text. SetState only notes a change; Tick
 * carries it out and then lets the current state breathe. Building the machine already writes the
 * init entries, so the journal is cleared between phases.
 */
using Orvex;

namespace Framework.Tests.Concurrency;

[Collection("Host")]
public sealed class StateMachineTests
{
    public enum S { A, B, C }

    private sealed class Handler(S state, List<string> journal) : CState<S>
    {
        public override S ToState => state;

        public override void OnInit() => journal.Add($"{state}.init");

        public override void OnEnter() => journal.Add($"{state}.enter");

        public override void OnExit() => journal.Add($"{state}.exit");

        public override void OnBreathe() => journal.Add($"{state}.breathe");
    }

    private static (CStateMachine<object, S> Machine, List<string> Journal) Make()
    {
        var j = new List<string>();
        var m = new CStateMachine<object, S>(new object(), S.A, [new Handler(S.A, j), new Handler(S.B, j), new Handler(S.C, j)]);
        return (m, j);
    }

    [Fact]
    public void Changes_wait_for_the_tick_and_only_the_last_pair_counts()
    {
        using var t = new TestHost();
        var (m, j) = Make();
        Assert.Equal(["A.init", "B.init", "C.init"], j);
        j.Clear();
        m.Tick();
        Assert.Equal(["A.breathe"], j); // the initial state gets no enter
        j.Clear();
        m.SetState(S.B);
        m.SetState(S.C);
        Assert.Empty(j);
        m.Tick();
        // The second call replaces the pair A to B with B to C. B therefore exits without having
        // entered, and A gets no exit.
        Assert.Equal(["B.exit", "C.enter", "C.breathe"], j);
        j.Clear();
        // Setting the current state again still counts as a change: C exits and enters once more.
        m.SetState(S.C);
        m.Tick();
        Assert.Equal(["C.exit", "C.enter", "C.breathe"], j);
    }

    [Fact]
    public void Incomplete_or_duplicate_maps_and_a_missing_owner_fail()
    {
        using var t = new TestHost();
        var j = new List<string>();
        Assert.Throws<AssertFailedException>(() => new CStateMachine<object, S>(new object(), S.A, [new Handler(S.A, j)]));
        // The number of handlers is right here, but A comes twice and B is missing, so a mere
        // count would not catch it.
        Assert.Throws<AssertFailedException>(() => new CStateMachine<object, S>(new object(), S.A, [new Handler(S.A, j), new Handler(S.A, j), new Handler(S.C, j)]));
        Assert.Throws<AssertFailedException>(() => new CStateMachine<object, S>(null!, S.A, [new Handler(S.A, j), new Handler(S.B, j), new Handler(S.C, j)]));
    }
}
