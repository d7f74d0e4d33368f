using System.Text.RegularExpressions;
using Mirel.TableService.Gateway;
using Mirel.TableService.Grains;
using Mirel.TableService.Hosting;

namespace Client.Tests.Game;

/// <summary>The sample game's scripts play whole matches through the real client against a table service.</summary>
public sealed partial class GameClientTests
{
    [Fact]
    public async Task Autoplay_plays_a_match_through_the_protocol_and_its_view_agrees_with_the_server()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mirel-game-" + Guid.NewGuid().ToString("N"));
        var settings = TableServiceSettings.Fast();
        settings.BotDelay = TimeSpan.FromMilliseconds(5);
        settings.KeepFinishedTables = true; // the server's end of the match is read back
        await using var server = new TableServer(0, new TableServiceOptions { Settings = settings });
        server.Start();
        try
        {
            var r = ClientProcess.Run(["--headless", "--autoplay", "2", "--data-dir", dir, "--game-server", "127.0.0.1:" + server.Port], timeoutSeconds: 240);
            Assert.True(r.ExitCode == 0, r.Output + r.Error);
            var o = r.Output;
            Assert.DoesNotContain("traceback", o + r.Error, StringComparison.OrdinalIgnoreCase);
            Assert.DoesNotContain("<- ErrorReply", o, StringComparison.Ordinal);

            // The protocol's order: login, a room of two hands, the table, then views answered by actions.
            var trace = NetLine().Matches(o).Select(m => m.Groups[1].Value + m.Groups[2].Value).ToList();
            int login = trace.IndexOf("->GuestLogin"), reply = trace.IndexOf("<-LoginReply");
            int create = trace.IndexOf("->CreateRoom"), joined = trace.IndexOf("<-RoomJoined"), started = trace.IndexOf("<-TableStarted");
            int firstView = trace.IndexOf("<-TableView");
            Assert.True(login >= 0 && reply > login && create > reply && joined > create && started > joined && firstView > started, string.Join(" ", trace));
            int actions = 0;
            for (int i = 0; i < trace.Count; i++)
            {
                if (trace[i] != "->ActionRequest") continue;
                actions++;
                Assert.True(i > firstView, "an action before the first view");
                // Every request is answered before the next one is sent.
                int next = trace.FindIndex(i + 1, t => t == "->ActionRequest");
                int accepted = trace.FindIndex(i + 1, t => t == "<-ActionAccepted");
                Assert.True(accepted > i && (next < 0 || accepted < next), $"request {actions} not accepted before the next");
            }

            Assert.True(actions > 5, o);

            // One line per hand, with the winner, hand type and points; the totals add up.
            var hands = HandOver().Matches(o).ToList();
            Assert.Equal(2, hands.Count);
            Assert.Equal(["1", "2"], hands.Select(h => h.Groups["hand"].Value));
            var totals = new int[4];
            foreach (var h in hands)
            {
                var points = h.Groups["points"].Value.Split(' ').Select(p => int.Parse(p.Split(':')[1])).ToArray();
                Assert.Equal(0, points.Sum());
                int winner = int.Parse(h.Groups["winner"].Value);
                Assert.Equal(winner < 0, h.Groups["type"].Value == "流局");
                for (int s = 0; s < 4; s++) totals[s] += points[s];
                Assert.Equal(totals, h.Groups["totals"].Value.Split(' ').Select(int.Parse));

                // The hand the client shows is the hand the server reveals at the end.
                var shown = h.Groups["mine"].Value.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(t => t.TrimStart('+')).Order();
                var revealed = h.Groups["revealed"].Value.Split(',', StringSplitOptions.RemoveEmptyEntries).Order();
                Assert.Equal(revealed, shown);

                // The itemised payments explain the points, and the client checked the deal against the reveal.
                // The winner takes every win payment (its net may still be 0 or less after kong payments); a
                // draw has none.
                var paid = new int[4];
                int winPayments = 0;
                foreach (Match p in Payment().Matches(h.Groups["payments"].Value))
                {
                    int amount = int.Parse(p.Groups["amount"].Value), to = int.Parse(p.Groups["to"].Value);
                    paid[int.Parse(p.Groups["from"].Value)] -= amount;
                    paid[to] += amount;
                    if (p.Groups["why"].Value is "自摸" or "点炮")
                    {
                        winPayments++;
                        Assert.True(to == winner && amount > 0, h.Value);
                    }
                }

                Assert.Equal(points, paid);
                Assert.True(winner < 0 ? winPayments == 0 : winPayments > 0, h.Value);
                Assert.Equal("deal verified", h.Groups["deal"].Value);
            }

            // Each win's result lays out the whole winning hand, melds included: 14 tiles, one more per kong.
            var rows = ResultRow().Matches(o).Select(m => int.Parse(m.Groups[1].Value)).ToList();
            Assert.Equal(hands.Count(h => h.Groups["winner"].Value != "-1"), rows.Count);
            Assert.All(rows, n => Assert.InRange(n, 14, 18));

            // The server's table ends with the same scores.
            var room = Regex.Match(o, @"\[Game\] table started: room (\S+),").Groups[1].Value;
            var factory = await server.Service.Ready;
            var summary = await factory.GetGrain<ITableGrain>(room).Summary();
            Assert.Equal(totals, summary.Scores);
            Assert.Equal(2, summary.HandNumber);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public async Task A_connection_dropped_mid_hand_reconnects_resumes_the_seat_and_finishes_the_match()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mirel-game-" + Guid.NewGuid().ToString("N"));
        var settings = TableServiceSettings.Fast();
        settings.BotDelay = TimeSpan.FromMilliseconds(20);
        await using var server = new TableServer(0, new TableServiceOptions { Settings = settings });
        server.Start();
        try
        {
            // Two hands, so a hand is still to be played after the cut even when the first ends at once.
            var run = Task.Run(() => ClientProcess.Run(["--headless", "--autoplay", "2", "--data-dir", dir, "--game-server", "127.0.0.1:" + server.Port], timeoutSeconds: 240));

            // Cut the client's connection from the server's side once the match is under way.
            var deadline = DateTime.UtcNow.AddSeconds(120);
            Mirel.TableService.Gateway.FrameSession? cut = null;
            while (cut is null && !run.IsCompleted && DateTime.UtcNow < deadline)
            {
                cut = server.Game.Sessions.FirstOrDefault(s => !s.IsClosed && s.ReceivedPackets >= 5);
                if (cut is null) await Task.Delay(20);
            }

            Assert.NotNull(cut);
            cut.Dispose();
            var r = await run;
            Assert.True(r.ExitCode == 0, r.Output + r.Error);
            var o = r.Output;
            int dropped = o.IndexOf("[Net] disconnected", StringComparison.Ordinal);
            int resume = o.IndexOf("[Net] -> ResumeRequest", StringComparison.Ordinal);
            int resumed = o.IndexOf("(resumed)", StringComparison.Ordinal);
            int over = o.LastIndexOf("hand over: hand 2", StringComparison.Ordinal);
            Assert.True(dropped > 0 && resume > dropped && resumed > resume && over > resumed, o);
            // The seat came back through the token: one login only, and one resume per drop.
            Assert.True(o.Split("[Net] -> GuestLogin").Length - 1 == 1, o);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [GeneratedRegex(@"\[Game\] result row: (\d+) tiles")]
    private static partial Regex ResultRow();

    [GeneratedRegex(@"\[Net\] (->|<-) (\w+)")]
    private static partial Regex NetLine();

    [GeneratedRegex(@"hand over: hand (?<hand>\d+), winner seat (?<winner>-?\d+), type (?<type>\S+), points (?<points>[-+:\d ]+), totals (?<totals>[-\d ]+), hand (?<mine>[0-9a-f,+]*) melds [^,]*(?:,[^,]*)*?, revealed (?<revealed>[0-9a-f,]*), payments: (?<payments>[^,]*), (?<deal>deal [^\r\n]*)")]
    private static partial Regex HandOver();

    [GeneratedRegex(@"(?<from>\d)->(?<to>\d) (?<amount>\d+) (?<why>自摸|点炮|明杠|加杠|暗杠)")]
    private static partial Regex Payment();
}
