using Mirel.Rules;
using static Rules.Tests.TableFixture;

namespace Rules.Tests;

/// <summary>Every kind of bad request is refused with its reason and leaves the whole table as it was.</summary>
public class RefusalTests
{
    private static void AssertRefused(MahjongTable table, int seat, TableAction action, RefusalReason reason, int? window = null)
    {
        string before = Json(table);
        var result = window is { } w ? table.Apply(seat, action, w) : table.Apply(seat, action);
        Assert.False(result.Ok);
        Assert.Equal(reason, result.Refusal);
        Assert.Equal(before, Json(table));
    }

    public static TheoryData<int, int, string, RefusalReason> OnSeat0sTurn => new()
    {
        { 1, (int)ActionKind.Discard, "2p", RefusalReason.NotYourTurn },
        { 1, (int)ActionKind.ConcealedKong, "2p", RefusalReason.NotYourTurn },
        { 0, (int)ActionKind.Discard, "7p", RefusalReason.TileNotHeld },
        { 0, (int)ActionKind.ConcealedKong, "7p", RefusalReason.TileNotHeld },
        { 0, (int)ActionKind.ConcealedKong, "1m", RefusalReason.NotOffered },
        { 0, (int)ActionKind.AddedKong, "1m", RefusalReason.NotOffered },
        { 0, (int)ActionKind.Discard, "J", RefusalReason.NotOffered },       // a joker stays while other tiles are held
        { 0, (int)ActionKind.Win, "", RefusalReason.NotOffered },           // not complete
        { 0, (int)ActionKind.Win, "1m", RefusalReason.NotOffered },         // not the drawn tile
        { 0, (int)ActionKind.Pong, "1m", RefusalReason.NotOffered },
        { 0, (int)ActionKind.Pass, "", RefusalReason.NotOffered },          // a turn is not passed
        { 2, (int)ActionKind.Pong, "9p", RefusalReason.WindowClosed },      // a claim with no window open
        { 3, (int)ActionKind.Win, "9p", RefusalReason.WindowClosed },
        { 3, (int)ActionKind.Pass, "", RefusalReason.WindowClosed },
        { 0, (int)ActionKind.Discard, "", RefusalReason.BadAction },        // a discard names its tile
        { 4, (int)ActionKind.Discard, "1m", RefusalReason.BadAction },
        { -1, (int)ActionKind.Discard, "1m", RefusalReason.BadAction },
        { 0, 99, "1m", RefusalReason.BadAction },
        { 0, -3, "", RefusalReason.BadAction },
    };

    [Theory]
    [MemberData(nameof(OnSeat0sTurn))]
    public void Requests_that_do_not_fit_a_turn_are_refused(int seat, int kind, string tile, RefusalReason reason)
    {
        var table = Positions.PongOrWin.Build();
        AssertRefused(table, seat, new TableAction((ActionKind)kind, tile == "" ? (byte)0 : Tile(tile)), reason);
    }

    [Theory]
    [InlineData(0x0A)]
    [InlineData(0x31)] // a wind: a tile elsewhere, not in this game
    [InlineData(0x40)]
    [InlineData(0xFF)]
    public void Codes_that_are_no_tile_of_this_game_are_malformed(int code)
    {
        var table = Positions.PongOrWin.Build();
        AssertRefused(table, 0, new TableAction(ActionKind.Discard, (byte)code), RefusalReason.BadAction);
        AssertRefused(table, 0, new TableAction(ActionKind.Win, (byte)code), RefusalReason.BadAction);
    }

    [Fact]
    public void Requests_that_do_not_fit_a_claim_window_are_refused()
    {
        var table = Positions.PongOrWin.Build();
        Assert.True(table.Apply(0, new TableAction(ActionKind.Discard, Tile("9p"))).Ok);
        Assert.Equal(TablePhase.WaitingForClaims, table.Phase);
        int window = table.ClaimWindow;

        AssertRefused(table, 0, new TableAction(ActionKind.Discard, Tile("1m")), RefusalReason.NotYourTurn);
        AssertRefused(table, 1, new TableAction(ActionKind.Discard, Tile("2p")), RefusalReason.NotYourTurn);
        AssertRefused(table, 0, new TableAction(ActionKind.Pass), RefusalReason.NotOffered);       // the discarder has no claim
        AssertRefused(table, 2, new TableAction(ActionKind.Pong, Tile("9p")), RefusalReason.NotOffered);
        AssertRefused(table, 2, new TableAction(ActionKind.Win, Tile("9p")), RefusalReason.NotOffered); // a joker hand wins only by self-draw
        AssertRefused(table, 1, new TableAction(ActionKind.Kong, Tile("9p")), RefusalReason.NotOffered); // holds two, not three
        AssertRefused(table, 1, new TableAction(ActionKind.Win), RefusalReason.NotOffered);
        AssertRefused(table, 1, new TableAction(ActionKind.Pong, Tile("8p")), RefusalReason.WindowClosed); // another discard's claim
        AssertRefused(table, 1, new TableAction(ActionKind.Pong, Tile("9p")), RefusalReason.WindowClosed, window - 1);
        AssertRefused(table, 1, new TableAction(ActionKind.Pong, 0x3A), RefusalReason.BadAction);

        // An answer closes the seat's window; the same seat cannot answer again.
        Assert.True(table.Apply(1, new TableAction(ActionKind.Pass), window).Ok);
        Assert.Equal(TablePhase.WaitingForClaims, table.Phase);
        AssertRefused(table, 1, new TableAction(ActionKind.Pong, Tile("9p")), RefusalReason.WindowClosed);
        AssertRefused(table, 1, new TableAction(ActionKind.Pass), RefusalReason.WindowClosed);

        // Once seat 3 passes too, the window is over and seat 1 draws; late claims are stale.
        Assert.True(table.Apply(3, new TableAction(ActionKind.Pass, Tile("9p"))).Ok);
        Assert.Equal(TablePhase.WaitingForAction, table.Phase);
        Assert.Equal(1, table.CurrentSeat);
        AssertRefused(table, 3, new TableAction(ActionKind.Win, Tile("9p")), RefusalReason.WindowClosed, window);
    }

    [Fact]
    public void Nothing_is_accepted_after_the_hand_or_the_match_is_over()
    {
        var table = (Positions.PongOrWin with { Hands4 = 2 }).Build();
        Assert.True(table.Apply(0, new TableAction(ActionKind.Discard, Tile("9p"))).Ok);
        Assert.True(table.Apply(3, new TableAction(ActionKind.Win)).Ok);
        Assert.Equal(TablePhase.HandOver, table.Phase);
        AssertRefused(table, 3, new TableAction(ActionKind.Discard, Tile("1s")), RefusalReason.HandOver);
        AssertRefused(table, 1, new TableAction(ActionKind.Pong, Tile("9p")), RefusalReason.HandOver);
        Assert.All(Enumerable.Range(0, 4), s => Assert.Empty(table.LegalActions(s)));

        table.StartNextHand();
        Assert.Throws<InvalidOperationException>(table.StartNextHand);
    }

    [Fact]
    public void Every_legal_action_is_accepted_and_nothing_else_is()
    {
        // Over the positions of a bot match, Apply accepts exactly what LegalActions lists.
        var table = MahjongTable.Create(new TableOptions(1), 99);
        var probes = new List<TableAction>();
        foreach (var kind in Enum.GetValues<ActionKind>())
        {
            probes.Add(new TableAction(kind));
            probes.AddRange(RedDragonTiles.Kinds.Select(t => new TableAction(kind, t)));
        }

        for (int step = 0; step < 60 && table.Phase is TablePhase.WaitingForAction or TablePhase.WaitingForClaims; step++)
        {
            for (int seat = 0; seat < 4; seat++)
            {
                var legal = table.LegalActions(seat);
                foreach (var probe in probes)
                {
                    var copy = MahjongTable.FromState(table.ExportState());
                    bool ok = copy.Apply(seat, probe).Ok;
                    bool listed = legal.Contains(probe)
                        || (probe.Tile == 0 && legal.Any(a => a.Kind == probe.Kind && a.Kind is not ActionKind.Discard and not ActionKind.ConcealedKong and not ActionKind.AddedKong))
                        || (probe.Kind == ActionKind.Pass && legal.Contains(new TableAction(ActionKind.Pass)) && probe.Tile == table.ClaimTile);
                    Assert.True(ok == listed, $"seat {seat} {probe}: accepted {ok}, listed {listed}");
                }
            }

            BotStep(table);
        }
    }
}
