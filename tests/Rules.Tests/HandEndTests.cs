using Mirel.Rules;
using static Rules.Tests.TableFixture;

namespace Rules.Tests;

public class HandEndTests
{
    [Fact]
    public void An_empty_wall_ends_the_hand_in_a_draw_that_pays_nothing_and_passes_the_deal()
    {
        var table = new TableFixture
        {
            Hands = ["123m 456m 789m 147s J", "123p 456p 789p 258s 3s", "111m 999p 6p 55s 66s 77s", "222m 888m 222p 99s 44s"],
            Melds = ["", "", "", ""],
            Drawn = "6m",
            WallFront = "1p",
            WallCount = 1,
        }.Build();
        Assert.True(table.Apply(0, new TableAction(ActionKind.Discard, Tile("6m"))).Ok);

        // Nobody can claim the 6m: seat 1 draws the last tile and throws it.
        Assert.Equal((TablePhase.WaitingForAction, 1, 0, (byte?)Tile("1p")), (table.Phase, table.CurrentSeat, table.WallCount, table.DrawnTile(1)));
        Assert.True(table.Apply(1, new TableAction(ActionKind.Discard, Tile("1p"))).Ok);

        Assert.Equal(TablePhase.HandOver, table.Phase);
        var r = table.LastHandResult!;
        Assert.Equal((-1, -1, 0), (r.Winner, r.FromSeat, r.HuType));
        Assert.Equal([0, 0, 0, 0], r.Points);
        Assert.Equal(112, table.TileCountCheck());
        var ended = table.DrainEvents().Last();
        Assert.Equal((TableEventKind.HandOver, -1), (ended.Kind, ended.Audience));

        table.StartNextHand();
        Assert.Equal((2, 1, 1), (table.HandNumber, table.Dealer, table.CurrentSeat));
        Assert.Equal(14, table.Hand(1).Count + 1);
        Assert.NotNull(table.DrawnTile(1));
        Assert.Equal(112 - 53, table.WallCount);
        Assert.Equal(LoggedAction.NextHand, table.ActionLog[^1]);
    }

    [Fact]
    public void A_winning_dealer_keeps_the_deal_and_the_last_hand_ends_the_match()
    {
        var table = new TableFixture
        {
            Hands = ["123m 456m 789m 11s 23s", "123p 456p 789p 258s 3s", "111m 999p 6p 55s 66s 77s", "222m 888m 222p 99s 44s"],
            Drawn = "4s",
            Hands4 = 2,
        }.Build();
        Assert.True(table.Apply(0, new TableAction(ActionKind.Win)).Ok);
        Assert.Equal(TablePhase.HandOver, table.Phase);
        table.StartNextHand();
        Assert.Equal((2, 0), (table.HandNumber, table.Dealer));

        while (table.Phase is not (TablePhase.HandOver or TablePhase.MatchOver)) BotStep(table);
        Assert.Equal(TablePhase.MatchOver, table.Phase);
        var events = table.DrainEvents();
        Assert.Equal([TableEventKind.HandOver, TableEventKind.MatchOver], events.TakeLast(2).Select(e => e.Kind));
        Assert.Equal(table.Scores, events[^1].Scores);
        Assert.Equal(0, table.Scores.Sum());
    }

    public static TheoryData<int, int, int, string, int[]> Settlements => new()
    {
        // base, winner, from, melds per seat ("P" pong, "K" kong from seat 0, "A" added, "C" concealed), points
        { 1, 2, -1, "|||", [-2, -2, 6, -2] },            // plain hand self-drawn
        { 2, 2, -1, "|||", [-4, -4, 12, -4] },           // base score multiplies
        { 1, 2, 3, "|||", [0, 0, 3, -3] },               // on a discard: the discarder alone pays three times
        { 1, 2, 3, "P|||", [0, 0, 3, -3] },              // a pong pays nothing
        { 1, 2, 3, "|K||", [-3, 3, 3, -3] },             // a claimed kong: its discarder pays 3 to the kong's owner, winner or not
        { 1, 2, 3, "||A|", [-1, -1, 6, -4] },            // an added kong: 1 from each other seat
        { 1, 2, 3, "C|||", [6, -2, 1, -5] },             // a concealed kong: 2 from each other seat
        { 1, -1, -1, "C|K|A|", [0, 0, 0, 0] },           // an exhaustive draw pays nothing, kongs included
    };

    [Theory]
    [MemberData(nameof(Settlements))]
    public void Hands_settle_zero_sum(int baseScore, int winner, int from, string melds, int[] points)
    {
        var lists = melds.Split('|').Select(m => (IReadOnlyList<Meld>)[.. m.Select(c => c switch
        {
            'P' => new Meld(MeldKind.Pong, 1, 1),
            'K' => new Meld(MeldKind.Kong, 1, 0),
            'A' => new Meld(MeldKind.AddedKong, 1, 0),
            _ => new Meld(MeldKind.ConcealedKong, 1, 0),
        })]).ToList();
        int[] settled = HandScoring.Settle(baseScore, winner, from, (int)Orvex.GameHuLogic.MirelMJ_PX.MSG_Mirel_FT_PING, lists);
        Assert.Equal(points, settled);
        Assert.Equal(0, settled.Sum());
    }
}
