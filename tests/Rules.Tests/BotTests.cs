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
    public void It_wins_at_once_with_a_better_hand_and_takes_a_plain_win_once_the_wall_runs_low()
    {
        var table = Positions.TwoWins.Build();
        Assert.Equal(new TableAction(ActionKind.Discard, Tile("9p")), MahjongBot.Choose(table, 0)); // not ready: the drawn 9p is the loose tile

        // A plain hand: let go while the wall is long, taken late in the hand.
        var plain = new TableFixture { Hands = ["123m 456m 789m 11s 23s", .. Filler], Drawn = "4s" };
        Assert.Equal(ActionKind.Discard, MahjongBot.Choose(plain.Build(), 0).Kind);
        Assert.Equal(new TableAction(ActionKind.Win, Tile("4s")), MahjongBot.Choose((plain with { WallCount = 12 }).Build(), 0));

        // All triplets (twice the points): taken at once.
        var triplets = new TableFixture { Hands = ["111m 555m 888p 111s 5p", .. Filler], Drawn = "5p" };
        Assert.Equal(new TableAction(ActionKind.Win, Tile("5p")), MahjongBot.Choose(triplets.Build(), 0));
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

    [Theory]
    [InlineData("1137m 456m 789m 55p 9m", "5p")] // eleven characters: a pong of dots leaves the one suit behind
    [InlineData("11m 33m 55m 77m 99m 2s 4s 6s", "1m")] // five pairs, no melds: any pong breaks seven pairs
    public void It_passes_a_pong_that_leads_away_from_a_better_hand_it_is_close_to(string hand, string discard)
    {
        var table = new TableFixture
        {
            Hands = ["123s 456s 789s 22s 3p 4p", hand, "345s 678s 99s 222m 37p", "678m 444p 888p 99p 12p"],
            Drawn = discard,
        }.Build();
        Assert.True(table.Apply(0, new TableAction(ActionKind.Discard, Tile(discard))).Ok);
        Assert.Contains(new TableAction(ActionKind.Pong, Tile(discard)), table.LegalActions(1));
        Assert.Equal(new TableAction(ActionKind.Pass), MahjongBot.Choose(table, 1));
    }

    [Fact]
    public void Bot_matches_vary_their_hands_over_a_thousand_hands()
    {
        // 63 matches of 16 hands between four bots: the hand types they reach and the hands that run dry.
        var types = new Dictionary<string, int>();
        int hands = 0, draws = 0, wallLeft = 0;
        for (int match = 0; match < 63; match++)
        {
            var table = MahjongTable.Create(new TableOptions(16), 9_000 + match);
            while (table.Phase != TablePhase.MatchOver)
            {
                while (table.Phase is TablePhase.WaitingForAction or TablePhase.WaitingForClaims) BotStep(table);
                var result = table.LastHandResult!;
                hands++;
                wallLeft += table.WallCount;
                if (result.Winner < 0) draws++;
                else types[result.HuType.ToString(System.Globalization.CultureInfo.InvariantCulture)] = types.GetValueOrDefault(result.HuType.ToString(System.Globalization.CultureInfo.InvariantCulture)) + 1;
                if (table.Phase == TablePhase.HandOver) table.StartNextHand();
            }
        }

        var shown = $"{hands} hands, {draws} draws, {wallLeft / (double)hands:F1} tiles left in the wall on average, types " + string.Join(" ", types.OrderBy(t => t.Key).Select(t => t.Key + ":" + t.Value));
        Console.WriteLine(shown);
        Assert.True(hands >= 1000, shown);
        Assert.True(types.Count >= 4, shown);
        Assert.True(draws > 0, shown);
        // No single type is all there is.
        Assert.True(types.Values.Max() < hands - draws, shown);
    }
}
