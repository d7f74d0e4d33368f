using Mirel.Rules;
using static Rules.Tests.TableFixture;

namespace Rules.Tests;

public class BotTests
{
    private static readonly string[] Filler = ["234p 677p 22p 33s 44s 6s", "345s 678s 99s 22m 3m 7m 8m", "679m 444p 999p 11p 3p 2s"];

    [Fact]
    public void It_keeps_the_wait_with_the_most_live_tiles()
    {
        // Throwing the 5p waits on the 8p (three unseen); throwing the 8p would wait on a 5p, all of which are gone.
        var table = new TableFixture
        {
            Hands = ["123m 456m 789m 111s 5p", .. Filler],
            Drawn = "8p",
            Discards = ["", "5p", "5p", "5p"],
        }.Build();
        Assert.Equal(new TableAction(ActionKind.Discard, Tile("5p")), MahjongBot.Choose(table, 0));

        // With the 8p gone instead, it keeps the 5p.
        table = new TableFixture
        {
            Hands = ["123m 456m 789m 111s 5p", .. Filler],
            Drawn = "8p",
            Discards = ["", "8p", "8p", "8p"],
        }.Build();
        Assert.Equal(new TableAction(ActionKind.Discard, Tile("8p")), MahjongBot.Choose(table, 0));
    }

    [Fact]
    public void It_always_wins_when_it_can()
    {
        var table = Positions.TwoWins.Build();
        Assert.Equal(new TableAction(ActionKind.Discard, Tile("9p")), MahjongBot.Choose(table, 0)); // not ready: the drawn 9p is the loose tile
        Assert.True(table.Apply(0, MahjongBot.Choose(table, 0)).Ok);
        Assert.Equal(ActionKind.Win, MahjongBot.Choose(table, 1).Kind);
        Assert.Equal(ActionKind.Win, MahjongBot.Choose(table, 3).Kind);

        table = new TableFixture { Hands = ["123m 456m 789m 11s 23s", .. Filler], Drawn = "4s" }.Build();
        Assert.Equal(new TableAction(ActionKind.Win, Tile("4s")), MahjongBot.Choose(table, 0));
    }

    [Fact]
    public void It_passes_a_pong_that_breaks_a_ready_hand_and_takes_one_otherwise()
    {
        // Seven pairs waiting on the 4s: a pong of the 1m leaves no wait.
        var ready = new TableFixture
        {
            Hands = ["123p 456p 789p 55s 6s 7s", "11m 33m 55m 77m 99m 22s 4s", "345s 678s 99s 222m 37p", "678m 444p 888p 99p 12p"],
            Drawn = "1m",
        }.Build();
        Assert.True(ready.Apply(0, new TableAction(ActionKind.Discard, Tile("1m"))).Ok);
        Assert.Contains(new TableAction(ActionKind.Pong, Tile("1m")), ready.LegalActions(1));
        Assert.Equal(new TableAction(ActionKind.Pass), MahjongBot.Choose(ready, 1));

        var loose = new TableFixture
        {
            Hands = ["123p 456p 789p 55s 6s 7s", "11m 35m 79m 1258s 3p 6p 9p", "345s 678s 99s 222m 37p", "678m 444p 888p 99p 12p"],
            Drawn = "1m",
        }.Build();
        Assert.True(loose.Apply(0, new TableAction(ActionKind.Discard, Tile("1m"))).Ok);
        Assert.Equal(new TableAction(ActionKind.Pong, Tile("1m")), MahjongBot.Choose(loose, 1));
    }

    [Fact]
    public void It_declares_a_concealed_kong_that_keeps_its_wait()
    {
        // 1111m kept as a kong still waits on the 7p; the replacement draw is a bonus.
        var table = new TableFixture
        {
            Hands = ["111m 234m 567m 89p 5s J", .. Filler],
            Drawn = "1m",
        }.Build();
        Assert.Equal(new TableAction(ActionKind.ConcealedKong, Tile("1m")), MahjongBot.Choose(table, 0));
    }

    [Fact]
    public void Its_choice_depends_only_on_the_position()
    {
        var table = MahjongTable.Create(new TableOptions(1), 8);
        for (int step = 0; step < 40 && table.Phase is TablePhase.WaitingForAction or TablePhase.WaitingForClaims; step++)
        {
            var copy = MahjongTable.FromState(table.ExportState());
            for (int seat = 0; seat < 4; seat++) Assert.Equal(MahjongBot.Choose(table, seat), MahjongBot.Choose(copy, seat));
            BotStep(table);
        }

        // A seat with nothing to do gets a Pass, which the table refuses.
        int idle = table.Phase == TablePhase.WaitingForAction ? (table.CurrentSeat + 1) % 4 : table.CurrentSeat;
        Assert.Empty(table.LegalActions(idle));
        Assert.Equal(new TableAction(ActionKind.Pass), MahjongBot.Choose(table, idle));
        Assert.False(table.Apply(idle, MahjongBot.Choose(table, idle)).Ok);
    }
}
