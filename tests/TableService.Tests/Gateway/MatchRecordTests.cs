/*
 * Plays whole matches through a client connection, then checks what the history service keeps of
 * them: the list entry, the stored record and who may read it. PlayMatch drives a match to its end
 * and hands back the views the client received, and Ask makes one history request and parses the
 * reply. The first test takes those views as the expected values and replays the record's steps
 * against them. The second starts its own server, because it needs a far shorter retention than
 * the shared fixture should have.
 */
using Mirel.TableService.Hosting;
using Mirel.TableService.Protocol;

namespace TableService.Tests.Gateway;

public sealed class MatchRecordTests(TableServiceFixture service) : IClassFixture<TableServiceFixture>
{
    // Plays a whole match of the given hands with the simple player; the views of each hand's end by hand number.
    private static (string Room, Dictionary<int, TableView> Ends, TableView Last) PlayMatch(TableClient client, int hands)
    {
        var joined = client.Create(hands);
        client.Expect(Service.Lobby, (uint)LobbyMsg.TableStarted);
        var ends = new Dictionary<int, TableView>();
        for (int actions = 0; ; actions++)
        {
            var view = client.NextTurn();
            if (view.Phase == Phase.MatchOver)
            {
                // NextTurn skips views that offer no action, so the hand results are gathered from
                // Views, which holds everything received. A later view of the same hand overwrites
                // an earlier one.
                foreach (var seen in client.Views.Where(v => v.RoomId == joined.Room.RoomId && v.HandResult is not null)) ends[seen.HandNumber] = seen;
                return (joined.Room.RoomId, ends, view);
            }

            // Passing the version on makes NextTurn skip repeated views that are no newer than
            // this decision.
            client.Act(TableClient.Choose(view), view.Version);
            Assert.True(actions < 3000, "the match does not end");
        }
    }

    private static T Ask<T>(TableClient client, HistoryMsg request, Google.Protobuf.IMessage message, HistoryMsg reply, Google.Protobuf.MessageParser<T> parser)
        where T : Google.Protobuf.IMessage<T>
    {
        client.Send(Service.History, (uint)request, message);
        // Expect reads past other frames, so an error reply instead of the wanted one ends in a
        // timeout whose message lists the errors received.
        return parser.ParseFrom(client.Expect(Service.History, (uint)reply));
    }

    [Fact]
    public void A_finished_match_is_listed_for_its_player_and_its_record_replays_every_hand_to_its_result()
    {
        using var client = new TableClient(service.Port);
        client.Login("record-player");
        var (room, ends, last) = PlayMatch(client, hands: 2);

        // The record is stored before the player hears the match is over; the list may trail the last view a moment.
        MatchList list = new();
        // Polls at most 50 times with 100 ms pauses, about five seconds, and stops at the first
        // non-empty list.
        for (int i = 0; i < 50 && list.Matches.Count == 0; i++)
        {
            list = Ask(client, HistoryMsg.ListMatches, new ListMatches(), HistoryMsg.MatchList, MatchList.Parser);
            if (list.Matches.Count == 0) Thread.Sleep(100);
        }

        var summary = Assert.Single(list.Matches);
        Assert.Equal(room, summary.MatchId);
        Assert.Equal(0, summary.YourSeat);
        Assert.Equal(["record-player", "bot 2", "bot 3", "bot 4"], summary.Players);
        Assert.Equal([false, true, true, true], summary.Bots);
        Assert.Equal(last.Scores, summary.Scores);
        Assert.True(summary.EndedAtMs >= summary.StartedAtMs && summary.StartedAtMs > 0);

        var record = Ask(client, HistoryMsg.GetMatch, new GetMatch { MatchId = room }, HistoryMsg.MatchRecord, MatchRecord.Parser);
        Assert.Equal(0, record.Seed);
        foreach (var hand in record.Hands)
        {
            // Each hand keeps the seed material its end revealed, and it matches the commitment made at the deal.
            var reveal = ends[hand.HandNumber].HandResult.Reveal;
            Assert.Equal("MIREL-DEAL-V1", hand.SeedScheme);
            // The stored material is one run of bytes: the key first, then the contributions in
            // seat order.
            Assert.Equal(reveal.Key.Concat(reveal.Contributions), hand.SeedReveal);
            Assert.Equal(ends[hand.HandNumber].DealCommitment, hand.SeedCommitment);
            var material = hand.SeedReveal.ToByteArray();
            // Cuts the 160 bytes back into a 32-byte key and four 32-byte contributions. Seat 2,
            // for example, gets bytes 96 up to 128.
            var deal = new Mirel.Rules.HandDeal { HandNumber = hand.HandNumber, Key = material[..32], Contributions = [.. Enumerable.Range(0, 4).Select(s => material[(32 + (32 * s))..(64 + (32 * s))])] };
            // Recomputing the commitment from the cut material ties the revealed seed to the value
            // shown at the deal; a wrong offset or seat order would change it.
            Assert.Equal(hand.SeedCommitment.ToByteArray(), deal.DealCommitment());
        }

        Assert.Equal(summary, record.Summary);
        Assert.Equal([1, 2], record.Hands.Select(h => h.HandNumber));
        // Entries with seat -1 number one fewer than the hands, so this two-hand match has exactly
        // one.
        Assert.Equal(2, record.Actions.Count(a => a.Seat == -1) + 1);
        foreach (var hand in record.Hands)
        {
            // Play the steps from the deal: every seat ends with the tiles the hand's result revealed.
            Assert.Equal(4, hand.Deals.Count);
            // One mutable list per seat, a byte per tile. All four start at 13, so any further
            // tile has to come from a recorded step.
            var tiles = hand.Deals.Select(d => { Assert.Equal(13, d.Length); return d.ToByteArray().ToList(); }).ToArray();
            foreach (var step in hand.Steps)
            {
                var held = tiles[step.Seat];
                switch (step.Kind)
                {
                    case StepKind.Draw or StepKind.ReplacementDraw:
                        held.Add((byte)step.Tile);
                        break;
                    case StepKind.Discard:
                        Assert.True(held.Remove((byte)step.Tile), "discard of a tile not held");
                        break;
                    case StepKind.Meld:
                        // Counts only the tiles that leave the seat's own hand. A pong takes 2
                        // because the third is the claimed discard: 13 held become 11, and 10
                        // after the discard that follows.
                        int take = step.Meld switch { MeldKind.Pong => 2, MeldKind.Kong => 3, MeldKind.ConcealedKong => 4, _ => 1 };
                        for (int i = 0; i < take; i++) Assert.True(held.Remove((byte)step.Tile), step.Meld + " of a tile not held");
                        break;
                    // Only a win on another seat's tile adds one here. A self-drawn tile was
                    // already added by its draw step, so that win matches no case and leaves the
                    // hand unchanged.
                    case StepKind.Win when step.FromSeat >= 0:
                        held.Add((byte)step.Tile);
                        break;
                }
            }

            var seen = ends[hand.HandNumber].HandResult;
            Assert.Equal(seen.Points, hand.Result.Points);
            Assert.Equal(seen.Winners, hand.Result.Winners);
            // Both sides are sorted because the replay appends tiles in the order they came; only
            // the tiles and their counts must agree.
            for (int seat = 0; seat < 4; seat++) Assert.Equal(hand.Result.Hands[seat].ToByteArray().Order(), tiles[seat].Order());
            Assert.Equal(ends[hand.HandNumber].Scores, hand.ScoresAfter);
        }

        // Another player cannot read it, nor can a connection that has not logged in; a made-up id is unknown.
        using var other = new TableClient(service.Port);
        other.Send(Service.History, (uint)HistoryMsg.GetMatch, new GetMatch { MatchId = room });
        Assert.Equal(ErrorCode.NotLoggedIn, other.ExpectError().Code);
        other.Login("record-snoop");
        // Another player's real match, an unknown id and a 500-character id must all get the same
        // error, so the reply does not reveal that the match exists.
        foreach (var id in new[] { room, "T0000000000", new string('x', 500) })
        {
            other.Send(Service.History, (uint)HistoryMsg.GetMatch, new GetMatch { MatchId = id });
            Assert.Equal(ErrorCode.NoSuchMatch, other.ExpectError().Code);
        }

        Assert.Empty(Ask(other, HistoryMsg.ListMatches, new ListMatches(), HistoryMsg.MatchList, MatchList.Parser).Matches);
    }

    [Fact]
    public async Task Records_past_the_retention_time_are_neither_listed_nor_served()
    {
        var settings = TableServiceSettings.Fast();
        settings.MatchRetention = TimeSpan.FromMilliseconds(300);
        await using var server = new TableServer(0, new TableServiceOptions { Settings = settings });
        server.Start();
        await server.Service.Ready;
        using var client = new TableClient(server.Port);
        client.Login("short-memory");
        var (room, _, _) = PlayMatch(client, hands: 1);
        // Waits twice the 300 ms retention, counted from after the match-over view, so the record
        // is past its time when asked for.
        Thread.Sleep(600);
        Assert.Empty(Ask(client, HistoryMsg.ListMatches, new ListMatches(), HistoryMsg.MatchList, MatchList.Parser).Matches);
        client.Send(Service.History, (uint)HistoryMsg.GetMatch, new GetMatch { MatchId = room });
        Assert.Equal(ErrorCode.NoSuchMatch, client.ExpectError().Code);
    }
}
