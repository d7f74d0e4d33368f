/*
 * Plays whole matches between bots from a fixed seed and checks the table after each step.
 * PlayMatch drives the table to MatchOver, either starting the next hand or letting a bot act,
 * then runs the caller's callback and CheckTable. CheckTable counts tiles and points and drains
 * the event queue; a HandOver event leads on to CheckResult, which puts the declared win to the
 * analyser again. The callback runs before the drain, so one that drained events itself would
 * leave CheckTable nothing to inspect.
 */
using Mirel.Rules;
using Orvex;

namespace Rules.Tests;

public class BotMatchTests
{
    /// <summary>
    /// Bounds the steps of a whole match, not of one hand, so a table that stops making progress
    /// fails the test instead of hanging it.
    /// </summary>
    private const int StepLimit = 20_000;

    /// <summary>Plays a whole match of bots, checking the table (and draining its events) after every step and <paramref name="afterEach"/>; returns the table at MatchOver.</summary>
    internal static MahjongTable PlayMatch(long seed, int hands, Action<MahjongTable>? afterEach = null)
    {
        var table = MahjongTable.Create(new TableOptions(hands), seed);
        var analyser = HandAnalyser.NewLogic(); // built under the tables' lock: the analyser's result pool is shared
        for (int step = 0; table.Phase != TablePhase.MatchOver; step++)
        {
            Assert.True(step < StepLimit, "The match does not end.");
            if (table.Phase == TablePhase.HandOver)
            {
                // Dealer and result are read before StartNextHand moves the table on. A winning
                // dealer stays; otherwise the deal passes, so dealer 3 gives (3 + 1) % 4 = 0. A
                // drawn hand has a negative winner and passes the deal too.
                int dealer = table.Dealer;
                var last = table.LastHandResult!;
                table.StartNextHand();
                Assert.Equal(last.Winner == dealer ? dealer : (dealer + 1) % 4, table.Dealer);
            }
            else
            {
                TableFixture.BotStep(table);
            }

            afterEach?.Invoke(table);
            CheckTable(table, analyser);
        }

        return table;
    }

    private static void CheckTable(MahjongTable table, GameHuLogic analyser)
    {
        Assert.Equal(112, table.TileCountCheck());
        int counted = table.WallCount;
        for (int s = 0; s < 4; s++)
        {
            // The drawn tile is kept apart from the hand, so it is added separately; without it
            // the recount would be one short during a turn.
            counted += table.Hand(s).Count + (table.DrawnTile(s) is null ? 0 : 1) + table.Discards(s).Count + table.Melds(s).Sum(m => m.TileCount);
        }

        Assert.Equal(112, counted);
        Assert.Equal(0, table.Scores.Sum());

        foreach (var e in table.DrainEvents())
        {
            // Nothing private reaches another seat.
            if (e.Kind is TableEventKind.TileDrawn && e.Audience != e.Seat) Assert.Equal(0, e.Tile);
            if (e.Kind is TableEventKind.Melded && e.Meld == MeldKind.ConcealedKong && e.Audience != e.Seat) Assert.Equal(0, e.Tile);
            // These events are addressed to one seat each, never to everyone at once (audience
            // -1).
            if (e.Kind is TableEventKind.HandStarted or TableEventKind.ClaimsOffered) Assert.InRange(e.Audience, 0, 3);
            if (e.Kind == TableEventKind.HandOver) CheckResult(e.Result!, analyser);
        }
    }

    /// <summary>The analyser, asked afresh, agrees with every declared win; every hand pays out to zero.</summary>
    private static void CheckResult(HandResult r, GameHuLogic analyser)
    {
        Assert.Equal(0, r.Points.Sum());

        // The itemised payments explain the points: each seat's total is what it was paid less what it paid.
        for (int s = 0; s < 4; s++) Assert.Equal(r.Points[s], r.Payments.Where(p => p.ToSeat == s).Sum(p => p.Amount) - r.Payments.Where(p => p.FromSeat == s).Sum(p => p.Amount));
        // A seat paying itself would cancel out in the sums above, so it is ruled out here.
        Assert.All(r.Payments, p => Assert.True(p.FromSeat != p.ToSeat && p.Amount > 0));
        // A drawn hand pays nothing at all, not even for kongs melded during it.
        if (r.Winner < 0)
        {
            Assert.All(r.Points, p => Assert.Equal(0, p));
            Assert.Empty(r.Payments);
            return;
        }

        Assert.Equal(r.SelfDrawn ? 3 : 1, r.Payments.Count(p => p.Reason is PaymentReason.SelfDraw or PaymentReason.DiscardWin));
        // Counts the melds of all four seats, not just the winner's. One Kong and one
        // ConcealedKong give 1 + 3 = 4 payments.
        int kongPayments = r.Melds.Sum(m => m.Sum(k => k.Kind switch { MeldKind.Kong => 1, MeldKind.AddedKong or MeldKind.ConcealedKong => 3, _ => 0 }));
        Assert.Equal(kongPayments, r.Payments.Count(p => p.Reason is PaymentReason.ExposedKong or PaymentReason.AddedKong or PaymentReason.ConcealedKong));

        var counts = new int[34];
        foreach (byte t in r.Hands[r.Winner]) counts[analyser.SwitchToCardIndex(t)]++;
        var weaves = r.Melds[r.Winner].Select(m => new TagWeaveItem { byCardDatas = [.. Enumerable.Repeat((int)m.Tile, m.TileCount)] }).ToArray();
        int type = analyser.IsCanHP(RedDragonTiles.Joker, counts, weaves);
        Assert.True(type > 0, $"Declared win of hand {r.HandNumber} is no complete hand.");
        Assert.Equal(type, r.HuType);
        // The hand includes the winning tile, and a meld counts as three even when it is a kong:
        // with two melds, 8 tiles remain in hand.
        Assert.Equal(14, r.Hands[r.Winner].Count + (3 * r.Melds[r.Winner].Count));

        // A joker hand never wins on a discard.
        if (!r.SelfDrawn)
        {
            // Removes a single copy of the winning tile from a copy of the list, giving the hand
            // as it stood before the claim.
            var before = r.Hands[r.Winner].ToList();
            before.Remove(r.WinningTile);
            Assert.DoesNotContain(RedDragonTiles.Joker, before);
            Assert.NotEqual(r.Winner, r.FromSeat);
        }
    }

    [Theory]
    [InlineData(1L, 4)]
    [InlineData(20261224L, 8)]
    [InlineData(-5L, 4)]
    public void A_match_of_bots_conserves_tiles_and_points_and_every_win_is_complete(long seed, int hands)
    {
        var table = PlayMatch(seed, hands);
        Assert.Equal(hands, table.HandNumber);
        Assert.Equal(0, table.Scores.Sum());
        Assert.Equal(TablePhase.MatchOver, table.Phase);
        Assert.Throws<InvalidOperationException>(table.StartNextHand);
    }

    [Fact]
    public void Bots_win_hands_both_ways_and_meld_over_many_seeds()
    {
        int selfDrawn = 0, onDiscard = 0, draws = 0, kongs = 0, pongs = 0;
        for (long seed = 100; seed < 125; seed++)
        {
            // Remembers the phase after the previous step, so that a hand is counted once, on the
            // step that ends it.
            var phase = TablePhase.WaitingForAction;
            PlayMatch(seed, 2, t =>
            {
                // The parentheses matter: "is not A or B" would read as "(is not A) or B". The
                // last hand goes straight to MatchOver, so both phases count as an ending.
                if (t.Phase is TablePhase.HandOver or TablePhase.MatchOver && phase is not (TablePhase.HandOver or TablePhase.MatchOver))
                {
                    var r = t.LastHandResult!;
                    if (r.Winner < 0) draws++;
                    else if (r.SelfDrawn) selfDrawn++;
                    else onDiscard++;
                    kongs += r.Melds.Sum(m => m.Count(x => x.IsKong));
                    pongs += r.Melds.Sum(m => m.Count(x => x.Kind == MeldKind.Pong));
                }

                phase = t.Phase;
            });
        }

        // Sensible bots finish most hands with a win, by self-draw and on discards, and meld on the way.
        Assert.True(selfDrawn + onDiscard > draws, $"{selfDrawn + onDiscard} wins, {draws} draws");
        // Of the 25 × 2 = 50 hands, wins must outnumber draws and each way of winning must occur.
        Assert.True(selfDrawn > 0 && onDiscard > 0, $"{selfDrawn} self-drawn, {onDiscard} on a discard");
        Assert.True(kongs > 0 && pongs > 0, $"{kongs} kongs, {pongs} pongs");
    }
}
