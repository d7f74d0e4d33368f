using System.Text.Json;
using Mirel.Rules;

namespace Rules.Tests;

public class ReplayAndStateTests
{
    [Theory]
    [InlineData(11L)]
    [InlineData(424242L)]
    public void A_recorded_match_replays_from_its_seed_through_every_state(long seed)
    {
        var states = new List<string>();
        var played = BotMatchTests.PlayMatch(seed, 3, t => states.Add(TableFixture.Json(t)));
        Assert.True(states.Count > 30);

        // The log travels as stored data, like the grain keeps it.
        var log = JsonSerializer.Deserialize<List<LoggedAction>>(JsonSerializer.Serialize(played.ActionLog))!;
        int step = 0;
        var replayed = MahjongTable.Replay(played.Options, played.Seed, log, t =>
        {
            Assert.Equal(states[step++], TableFixture.Json(t));
            t.DrainEvents();
        });
        Assert.Equal(states.Count, step);
        Assert.Equal(TableFixture.Json(played), TableFixture.Json(replayed));
    }

    [Fact]
    public void A_log_that_does_not_belong_to_the_seed_is_refused()
    {
        var played = BotMatchTests.PlayMatch(5, 1);
        var e = Assert.Throws<InvalidDataException>(() => MahjongTable.Replay(played.Options, 6, played.ActionLog));
        Assert.Contains("refused", e.Message, StringComparison.Ordinal);

        var early = played.ActionLog.Take(3).Append(LoggedAction.NextHand);
        Assert.Throws<InvalidDataException>(() => MahjongTable.Replay(played.Options, 5, early));
    }

    [Fact]
    public void Exported_state_round_trips_through_json_at_every_step_and_plays_on_the_same()
    {
        int checkedClaims = 0;
        BotMatchTests.PlayMatch(77, 4, t =>
        {
            string json = JsonSerializer.Serialize(t.ExportState());
            var restored = MahjongTable.FromState(JsonSerializer.Deserialize<TableState>(json)!);
            Assert.Equal(json, TableFixture.Json(restored));
            if (t.Phase != TablePhase.WaitingForClaims) return;

            // Mid-window (some seats may have answered): both tables go on alike.
            checkedClaims++;
            var copy = MahjongTable.FromState(JsonSerializer.Deserialize<TableState>(json)!);
            var original = MahjongTable.FromState(JsonSerializer.Deserialize<TableState>(json)!);
            for (int i = 0; i < 4 && copy.Phase is TablePhase.WaitingForAction or TablePhase.WaitingForClaims; i++)
            {
                var a = TableFixture.BotStep(original);
                var b = TableFixture.BotStep(copy);
                Assert.Equal(a, b);
                Assert.Equal(TableFixture.Json(original), TableFixture.Json(copy));
            }
        });
        Assert.True(checkedClaims > 3);
    }

    public static TheoryData<string, Action<TableState>> Corruptions => new()
    {
        { "version", s => s.Version = 99 },
        { "a fifth copy", s => s.Wall[s.Wall.FindIndex(t => t != s.Wall[0])] = s.Wall[0] },
        { "a tile too many", s => s.Seats[1].Hand.Add(s.Wall[^1]) },
        { "a drawn tile out of turn", s => (s.Seats[2].Drawn, s.Seats[0].Drawn) = (s.Seats[0].Drawn, 0) },
        { "a tile missing", s => s.Wall.RemoveAt(0) },
        { "no tile", s => s.Wall[0] = 0x31 },
        { "unsorted hand", s => s.Seats[2].Hand.Reverse() },
        { "three seats", s => s.Seats.RemoveAt(3) },
        { "scores off zero", s => s.Scores[0] = 5 },
        { "seat out of range", s => s.CurrentSeat = 4 },
        { "hand number", s => s.HandNumber = 9 },
        { "no hands", s => s.Hands = 0 },
        { "totals that could overflow", s => (s.Hands, s.BaseScore) = (10_000, 1_000_000) },
        { "claims outside a window", s => s.Claims.Add(new ClaimState()) },
        { "a window without claims", s => s.Phase = TablePhase.WaitingForClaims },
        { "a joker meld", s => s.Seats[0].Melds.Add(new Meld(MeldKind.Pong, RedDragonTiles.Joker, 1)) },
        { "a missing list", s => s.Seats[0].Discards = null! },
    };

    [Theory]
    [MemberData(nameof(Corruptions))]
    public void An_unsound_stored_state_is_refused_with_a_clear_error(string what, Action<TableState> corrupt)
    {
        var state = MahjongTable.Create(new TableOptions(), 3).ExportState();
        corrupt(state);
        var e = Assert.Throws<InvalidDataException>(() => MahjongTable.FromState(state));
        Assert.StartsWith("Not a sound table state", e.Message, StringComparison.Ordinal);
        Assert.NotNull(what);
    }
}
