using Mirel.Rules;
using static Rules.Tests.TableFixture;

namespace Rules.Tests;

public class KongTests
{
    private static readonly string[] Others = ["", "234p 567p 11p 22s 33s 4s", "345p 678p 22p 55s 66s 7s", "111s 999s 8s 44m 55m 66m"];

    [Fact]
    public void A_concealed_kong_draws_from_the_walls_end_and_hides_its_tile_from_the_others()
    {
        var table = new TableFixture
        {
            Hands = ["111m 234m 567m 89p 5s J", .. Others[1..]],
            Drawn = "1m",
            WallFront = "9s",
            WallBack = "7p",
        }.Build();
        int wall = table.WallCount;
        Assert.Contains(new TableAction(ActionKind.ConcealedKong, Tile("1m")), table.LegalActions(0));
        Assert.True(table.Apply(0, new TableAction(ActionKind.ConcealedKong, Tile("1m"))).Ok);

        Assert.Equal([new Meld(MeldKind.ConcealedKong, Tile("1m"), 0)], table.Melds(0));
        Assert.Equal(Tile("7p"), table.DrawnTile(0)); // from the end, not the 9s in front
        Assert.Equal(wall - 1, table.WallCount);
        Assert.Equal(T("234m 567m 89p 5s J").Order(), table.Hand(0));
        Assert.Equal(0, table.VisibleMelds(0, 2)[0].Tile);
        Assert.Equal(112, table.TileCountCheck());
        var events = table.DrainEvents();
        Assert.All(events.Where(e => e.Kind == TableEventKind.Melded), e => Assert.Equal(e.Audience == 0 ? Tile("1m") : 0, e.Tile));
        Assert.All(events.Where(e => e.Kind == TableEventKind.TileDrawn), e => Assert.True(e.Replacement));

        // 杠上开花: the replacement completes the hand; the kong is paid with the self-draw.
        Assert.Contains(new TableAction(ActionKind.Win, Tile("7p")), table.LegalActions(0));
        Assert.True(table.Apply(0, new TableAction(ActionKind.Win)).Ok);
        var r = table.LastHandResult!;
        Assert.True(r.SelfDrawn);
        Assert.Equal([12, -4, -4, -4], r.Points); // plain hand self-drawn 3 × 2, concealed kong 3 × 2
        Assert.Equal(Tile("1m"), table.VisibleMelds(0, 2)[0].Tile); // shown once the hand is over
    }

    [Fact]
    public void An_added_kong_keeps_the_pongs_discarder_and_draws_a_replacement()
    {
        var table = new TableFixture
        {
            Hands = ["123m 456m 789m 2s", .. Others[1..]],
            Melds = ["9p", "", "", ""],
            Drawn = "9p",
            WallBack = "2s",
        }.Build();
        Assert.True(table.Apply(0, new TableAction(ActionKind.AddedKong, Tile("9p"))).Ok);
        Assert.Equal([new Meld(MeldKind.AddedKong, Tile("9p"), 1)], table.Melds(0));
        Assert.Equal(Tile("2s"), table.DrawnTile(0));
        Assert.Equal(112, table.TileCountCheck());

        Assert.True(table.Apply(0, new TableAction(ActionKind.Win, Tile("2s"))).Ok);
        Assert.Equal([9, -3, -3, -3], table.LastHandResult!.Points); // plain hand 3 × 2, added kong 3 × 1
    }

    [Fact]
    public void A_kong_on_a_discard_is_paid_by_its_discarder()
    {
        var table = new TableFixture
        {
            Hands = ["123m 456m 789m 11s 3s J", "999p 2345678p 22s 3s", "222m 333m 444m 55s 7p J", "123s 456s 789s 44s 67s"],
            Drawn = "9p",
            WallBack = "1p",
        }.Build();
        Assert.True(table.Apply(0, new TableAction(ActionKind.Discard, Tile("9p"))).Ok);
        Assert.Equal([new(ActionKind.Kong, Tile("9p")), new(ActionKind.Pong, Tile("9p")), new(ActionKind.Pass)], table.LegalActions(1));
        Assert.True(table.Apply(1, new TableAction(ActionKind.Kong)).Ok);

        Assert.Equal((TablePhase.WaitingForAction, 1, (byte?)Tile("1p")), (table.Phase, table.CurrentSeat, table.DrawnTile(1)));
        Assert.Equal([new Meld(MeldKind.Kong, Tile("9p"), 0)], table.Melds(1));
        Assert.Equal(112, table.TileCountCheck());

        // Won later on seat 2's discard: seat 2 pays the plain hand, seat 0 the kong.
        Assert.Equal([-3, 6, -3, 0], HandScoring.Settle(1, 1, 2, 1, [[], table.Melds(1), [], []]));
    }

    [Fact]
    public void No_kong_is_offered_when_the_wall_has_no_replacement()
    {
        var table = new TableFixture
        {
            Hands = ["111m 234m 567m 89p 5s J", "999p 2345678p 22s 3s", .. Others[2..]],
            Drawn = "1m",
            WallCount = 0,
        }.Build();
        Assert.DoesNotContain(table.LegalActions(0), a => a.Kind == ActionKind.ConcealedKong);
        Assert.Equal(RefusalReason.NotOffered, table.Apply(0, new TableAction(ActionKind.ConcealedKong, Tile("1m"))).Refusal);

        // A pong is still on offer for a discard; the kong is not.
        Assert.True(table.Apply(0, new TableAction(ActionKind.Discard, Tile("8p"))).Ok);
        Assert.True(table.Phase is TablePhase.HandOver); // nobody can claim the 8p and there is nothing to draw

        table = new TableFixture
        {
            Hands = ["111m 234m 567m 88p 5s J", "999p 2345678p 22s 3s", .. Others[2..]],
            Drawn = "9p",
            WallCount = 0,
        }.Build();
        Assert.True(table.Apply(0, new TableAction(ActionKind.Discard, Tile("9p"))).Ok);
        Assert.Equal([new(ActionKind.Pong, Tile("9p")), new(ActionKind.Pass)], table.LegalActions(1));
    }
}
