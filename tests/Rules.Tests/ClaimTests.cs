/*
 * Checks how a discard is offered to the other seats and how competing answers are settled. Most
 * tests start from Discarded, which has seat 0 throw the 9p and returns the table with the claim
 * window open; they then answer seat by seat through Apply and read the phase, melds, points and
 * events. A win beats a pong, and of two wins the seat nearest after the discarder has it. The
 * table settles as soon as no seat still to answer could outrank the best claim.
 */
using Mirel.Rules;
using static Rules.Tests.TableFixture;

namespace Rules.Tests;

public class ClaimTests
{
    /// <summary>
    /// The position must let seat 0 throw the 9p and give at least one other seat a claim on it.
    /// With no claim the turn would move straight on and the phase check would fail.
    /// </summary>
    private static MahjongTable Discarded(TableFixture position)
    {
        var table = position.Build();
        Assert.True(table.Apply(0, new TableAction(ActionKind.Discard, Tile("9p"))).Ok);
        Assert.Equal(TablePhase.WaitingForClaims, table.Phase);
        return table;
    }

    [Fact]
    public void The_discard_is_offered_to_each_seat_privately_with_its_options()
    {
        var table = Discarded(Positions.PongOrWin);
        byte t = Tile("9p");
        // The lists are compared in order: the claim comes first and Pass last.
        Assert.Equal([new(ActionKind.Pong, t), new(ActionKind.Pass)], table.LegalActions(1));
        Assert.Empty(table.LegalActions(2)); // completes with the 9p, but holds a joker
        Assert.Equal([new(ActionKind.Win, t), new(ActionKind.Pass)], table.LegalActions(3));
        Assert.Empty(table.LegalActions(0));

        var offers = table.DrainEvents().Where(e => e.Kind == TableEventKind.ClaimsOffered).ToList();
        // Just the seats with something to claim get an offer, in seat order; seat 2 is not told
        // that a window is open.
        Assert.Equal([1, 3], offers.Select(e => e.Audience));
        Assert.All(offers, e => Assert.Equal((t, 0, table.ClaimWindow), (e.Tile, e.FromSeat, e.ClaimWindow)));
        Assert.Equal(table.LegalActions(3), offers[1].Options);
    }

    [Fact]
    public void A_win_outranks_a_pong_claimed_first()
    {
        var table = Discarded(Positions.PongOrWin);
        // The answer may leave out the tile, as here, or name it, as the pong in the next test
        // does.
        Assert.True(table.Apply(1, new TableAction(ActionKind.Pong)).Ok);
        Assert.Equal(TablePhase.WaitingForClaims, table.Phase); // seat 3 may still win

        Assert.True(table.Apply(3, new TableAction(ActionKind.Win)).Ok);
        var r = table.LastHandResult!;
        Assert.Equal((3, 0, false, Tile("9p")), (r.Winner, r.FromSeat, r.SelfDrawn, r.WinningTile));
        Assert.Empty(table.Melds(1));
        Assert.DoesNotContain(Tile("9p"), table.Discards(0)); // the claimed discard went to the winner
        // The claimed tile shows up as the winner's drawn tile and has left the discards, so it is
        // counted once and the total stays 112.
        Assert.Equal(Tile("9p"), table.DrawnTile(3));
        Assert.Equal(112, table.TileCountCheck());
        // The discarder alone pays, at three times the type's points; the other two seats neither
        // pay nor receive.
        Assert.Equal(-3 * HandScoring.TypePoints(r.HuType), r.Points[0]);
        Assert.Equal([r.Points[0], 0, 0, -r.Points[0]], r.Points);
    }

    [Fact]
    public void A_pong_is_taken_once_the_winner_passes_and_the_ponger_then_discards()
    {
        var table = Discarded(Positions.PongOrWin);
        Assert.True(table.Apply(3, new TableAction(ActionKind.Pass)).Ok);
        Assert.Equal(TablePhase.WaitingForClaims, table.Phase);
        // Empties the queue, so the events read below come from the pong and not from the discard.
        table.DrainEvents();
        Assert.True(table.Apply(1, new TableAction(ActionKind.Pong, Tile("9p"))).Ok);

        Assert.Equal((TablePhase.WaitingForAction, 1), (table.Phase, table.CurrentSeat));
        Assert.Equal([new Meld(MeldKind.Pong, Tile("9p"), 0)], table.Melds(1));
        Assert.Null(table.DrawnTile(1));
        // Two of the 13 tiles went into the pong and nothing was drawn: 13 - 2 = 11. The discard
        // that must follow leaves 10 in hand beside the meld of three.
        Assert.Equal(11, table.Hand(1).Count);
        Assert.All(table.LegalActions(1), a => Assert.Equal(ActionKind.Discard, a.Kind)); // no draw, so no kong or win
        Assert.Empty(table.Discards(0));
        Assert.Equal(112, table.TileCountCheck());
        var melded = table.DrainEvents().Where(e => e.Kind == TableEventKind.Melded).ToList();
        // Four events report the one pong, and unlike a concealed kong each of them shows its
        // tile.
        Assert.Equal(4, melded.Count);
        Assert.All(melded, e => Assert.Equal((1, Tile("9p"), 0, MeldKind.Pong), (e.Seat, e.Tile, e.FromSeat, e.Meld)));

        // The turn goes on from the ponger: its discard passes to seat 2.
        Assert.True(table.Apply(1, new TableAction(ActionKind.Discard, Tile("2s"))).Ok);
        // The 2s may itself be claimable, so every seat offered it passes until the window closes.
        // If nobody can claim it, the loop does not run.
        while (table.Phase == TablePhase.WaitingForClaims)
        {
            int seat = Enumerable.Range(0, 4).First(s => table.LegalActions(s).Count > 0);
            Assert.True(table.Apply(seat, new TableAction(ActionKind.Pass)).Ok);
        }

        Assert.Equal(2, table.CurrentSeat);
        Assert.NotNull(table.DrawnTile(2));
    }

    [Fact]
    public void Between_two_wins_the_seat_nearest_after_the_discarder_takes_it()
    {
        // The farther seat answers first: the nearer one is still waited for, and wins.
        var table = Discarded(Positions.TwoWins);
        // Counting on from discarder 0, seat 1 is one step away and seat 3 is three, so this win
        // has to wait for seat 1's answer.
        Assert.True(table.Apply(3, new TableAction(ActionKind.Win)).Ok);
        Assert.Equal(TablePhase.WaitingForClaims, table.Phase);
        Assert.True(table.Apply(1, new TableAction(ActionKind.Win)).Ok);
        Assert.Equal(1, table.LastHandResult!.Winner);

        // The nearer seat answers first: settled at once, the farther seat's window is gone.
        table = Discarded(Positions.TwoWins);
        Assert.True(table.Apply(1, new TableAction(ActionKind.Win)).Ok);
        Assert.Equal((TablePhase.HandOver, 1), (table.Phase, table.LastHandResult!.Winner));
        // An answer that comes too late is refused with a reason; it does not throw.
        Assert.Equal(RefusalReason.HandOver, table.Apply(3, new TableAction(ActionKind.Win)).Refusal);

        // The nearer seat passes: the farther one wins.
        table = Discarded(Positions.TwoWins);
        Assert.True(table.Apply(1, new TableAction(ActionKind.Pass)).Ok);
        Assert.True(table.Apply(3, new TableAction(ActionKind.Win)).Ok);
        Assert.Equal(3, table.LastHandResult!.Winner);
    }

    [Fact]
    public void Seven_pairs_on_a_discard_is_scored_from_the_analysers_type()
    {
        var table = Discarded(Positions.TwoWins);
        Assert.True(table.Apply(1, new TableAction(ActionKind.Win)).Ok);
        var r = table.LastHandResult!;
        Assert.Equal((int)Orvex.GameHuLogic.MirelMJ_PX.MSG_Mirel_FT_QING_QI_DUI, r.HuType);
        // By the threefold payment checked above, 18 points mean 6 for this type.
        Assert.Equal([-18, 18, 0, 0], r.Points);
        Assert.Equal([-18, 18, 0, 0], table.Scores);
        var won = Assert.Single(table.DrainEvents(), e => e.Kind == TableEventKind.Won);
        Assert.Equal((1, 0, r.HuType), (won.Seat, won.FromSeat, won.HuType));
    }

    [Fact]
    public void A_joker_is_thrown_only_from_a_hand_of_jokers_and_nobody_may_claim_it()
    {
        // Seat 0 has four melds, one joker in hand and one drawn, 12 + 1 + 1 = 14 tiles, so it has
        // nothing but jokers to throw.
        var table = new TableFixture
        {
            Hands = ["J", "J J 567m 11s 22s 33s 44p", "123p 456p 789p 55s 6s 7s", "234s 678s 99p 11p 88m 7m"],
            Melds = ["1m 2m 3m 4m", "", "", ""],
            Drawn = "J",
        }.Build();
        Assert.Equal([new(ActionKind.Win, RedDragonTiles.Joker), new(ActionKind.Discard, RedDragonTiles.Joker)], table.LegalActions(0));

        // Declining the win: the joker goes, and seat 1, holding two, is offered nothing.
        Assert.True(table.Apply(0, new TableAction(ActionKind.Discard, RedDragonTiles.Joker)).Ok);
        // No claim window opens; play goes directly to seat 1's turn.
        Assert.Equal((TablePhase.WaitingForAction, 1), (table.Phase, table.CurrentSeat));
        Assert.Equal([RedDragonTiles.Joker], table.Discards(0));
    }
}
