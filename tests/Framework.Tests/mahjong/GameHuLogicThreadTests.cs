/*
 * Checks that GameHuLogic gives the same answers when several threads use it and the shared
 * HuResultPool at once. The expected texts are worked out first on one thread; then a barrier
 * releases six workers and one pool thread together. The threads put problems into a queue, and
 * the test thread asserts on it after joining them all. The count of completed rounds tells the
 * pool thread when to stop, and the clock limits both kinds of loop.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Orvex;

namespace Framework.Tests.Mahjong;

/// <summary>
/// Several threads, each with its own analysers, building new ones (which refills the result pool) while
/// the others check hands and build ready-hand tables, as the table server's bots and the client's scripts
/// do in one process.
/// </summary>
[Collection("Host")]
public class GameHuLogicThreadTests
{
    private const int Workers = 6;
    private const int Rounds = 4;
    /// <summary>
    /// Workers look at the clock only between rounds, so a round that has started runs to its end
    /// and the test can take somewhat longer than this.
    /// </summary>
    private static readonly TimeSpan s_budget = TimeSpan.FromSeconds(20);

    [Fact]
    public void Analysers_on_several_threads_give_the_single_threaded_answers()
    {
        var tings = EquivalenceCases.Tings().Where(c => c.Size is 27 or 34).Take(300).ToList();
        var hands = EquivalenceCases.Hands().Where(c => c.Size is 27 or 34).Take(1000).ToList();
        // Every expected answer comes from a new analyser, whereas workers reuse theirs, so state
        // carried from case to case would show up as a difference too.
        var expectedTings = tings.Select(c => Ting(new GameHuLogic(c.Size), c)).ToList();
        var expectedHands = hands.Select(c => Hand(new GameHuLogic(c.Size), c)).ToList();

        var failures = new ConcurrentQueue<string>();
        // Compares by reference: two results with equal contents are fine, but the same object
        // seen twice in the run is a failure.
        var handedOut = new ConcurrentDictionary<HP_Result, int>(ReferenceEqualityComparer.Instance);
        var clock = Stopwatch.StartNew();
        int completedRounds = 0;
        using var start = new Barrier(Workers + 1);

        void Work(int worker)
        {
            start.SignalAndWait();
            for (int round = 0; round < Rounds && clock.Elapsed < s_budget; round++)
            {
                var logics = new Dictionary<int, GameHuLogic>();
                GameHuLogic Logic(int size) => logics.TryGetValue(size, out var l) ? l : logics[size] = new GameHuLogic(size);
                for (int i = 0; i < tings.Count; i++)
                {
                    // Odd workers start from the end, so that different hands meet.
                    int k = worker % 2 == 0 ? i : tings.Count - 1 - i;
                    // Drops the worker's analysers every 25 cases, at a different step for each
                    // worker (worker 3 at 3, 28, 53), so new ones are built while other threads
                    // are busy.
                    if (i % 25 == worker) logics.Clear();
                    var logic = Logic(tings[k].Size);
                    string got = Ting(logic, tings[k]);
                    if (got != expectedTings[k]) failures.Enqueue($"worker {worker}, ready-hand case {k}: {got} instead of {expectedTings[k]}");
                    foreach (var hu in logic.m_tingCard.data.Values.SelectMany(e => e.byHuCards))
                    {
                        if (!handedOut.TryAdd(hu.huResult, worker)) failures.Enqueue($"worker {worker}, ready-hand case {k}: a result handed out twice");
                    }

                    // Ready-hand case k is followed by three hand checks, so k = 2 takes hands 6,
                    // 7 and 8; the second bound covers a shorter hand list.
                    for (int h = k * 3; h < (k * 3) + 3 && h < hands.Count; h++)
                    {
                        string hand = Hand(Logic(hands[h].Size), hands[h]);
                        if (hand != expectedHands[h]) failures.Enqueue($"worker {worker}, hand case {h}: {hand} instead of {expectedHands[h]}");
                    }
                }

                Interlocked.Increment(ref completedRounds);
            }
        }

        // Rebuilds the pool and takes and returns 300 results over and over while the workers run.
        // If a worker dies the round count falls short, and the clock ends the loop.
        void Pool()
        {
            start.SignalAndWait();
            var kept = new List<HP_Result>();
            while (Volatile.Read(ref completedRounds) < Workers * Rounds && clock.Elapsed < s_budget)
            {
                HuResultPool.CreatePool();
                for (int i = 0; i < 300; i++) kept.Add(HuResultPool.PopPacket());
                foreach (var r in kept) HuResultPool.DropPacket(r);
                kept.Clear();
            }
        }

        var threads = Enumerable.Range(0, Workers).Select(w => new Thread(() => Guard(() => Work(w)))).Append(new Thread(() => Guard(Pool))).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        Assert.True(failures.IsEmpty, $"{failures.Count} failures, the first: {string.Join("\n", failures.Take(3))}");
        // Without this, a run too slow to finish any rounds would pass. The count is a total over
        // the workers, not one round for each.
        Assert.True(completedRounds >= Workers, $"only {completedRounds} rounds finished within {s_budget}");

        // An exception that escapes a thread would end the whole test process, so it is queued as
        // a failure instead.
        void Guard(Action body)
        {
            try
            {
                body();
            }
            catch (Exception e)
            {
                failures.Enqueue(e.ToString());
            }
        }
    }

    private static string Ting(GameHuLogic logic, EquivalenceCases.TingCase c)
    {
        bool ting = logic.IsTingCard(c.Joker, c.Codes, c.Repertory, c.Melds!, out string text);
        return $"{ting}:{text}";
    }

    private static string Hand(GameHuLogic logic, EquivalenceCases.HandCase c)
    {
        int type = logic.IsCanHP(c.Joker, c.Counts, c.Melds!);
        // The result is turned into text at once, because the analyser's next check overwrites
        // m_result.
        var r = logic.m_result;
        return $"{type}:{r.byComCount}:{string.Join(",", r.byJCardData)}:{string.Join("|", r.byCardData.Select(row => string.Join(",", row)))}";
    }
}
