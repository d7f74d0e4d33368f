using System.Diagnostics;
using Mirel.TableService.Hosting;
using Mirel.TableService.Protocol;

namespace TableService.Tests.Gateway;

/// <summary>How the service plays a player's seat: out of time, 托管, auto-pass and auto-win, leaving and rejoining.</summary>
public sealed class SeatModeTests
{
    private static async Task<TableServer> Start(TableServiceSettings settings)
    {
        var server = new TableServer(0, new TableServiceOptions { Settings = settings });
        server.Start();
        await server.Service.Ready;
        return server;
    }

    private static TableView NextView(TableClient c, int timeoutMs = 20_000) =>
        TableView.Parser.ParseFrom(c.Expect(Service.Table, (uint)TableMsg.View, timeoutMs));

    [Fact]
    public async Task A_seat_out_of_time_goes_on_auto_play_and_the_match_plays_on_at_bot_speed()
    {
        const int timeoutMs = 1500;
        await using var server = await Start(new TableServiceSettings
        {
            BotFillDelay = TimeSpan.FromMilliseconds(100),
            BotDelay = TimeSpan.FromMilliseconds(20),
            HandPause = TimeSpan.Zero,
            TurnTimeout = TimeSpan.FromMilliseconds(timeoutMs),
        });
        using var idle = new TableClient(server.Port);
        idle.Login("absent");
        idle.Create(hands: 2);
        var view = idle.NextTurn();
        Assert.False(view.YourMode?.AutoPlay ?? false);
        var clock = Stopwatch.StartNew();

        // Never acting: the first decision waits the whole timer, then the seat is on auto-play with a notice.
        while (!view.TimedOut) view = NextView(idle);
        long first = clock.ElapsedMilliseconds;
        Assert.InRange(first, timeoutMs - 200, timeoutMs + 2000);
        Assert.True(view.YourMode!.AutoPlay);
        Assert.True(view.Seats[0].AutoPlay);
        Assert.Equal(0L, view.DeadlineMs);

        // From then on no decision of ours waits for the timer: the longest gap between views stays far below it.
        long last = clock.ElapsedMilliseconds, longest = 0;
        int ours = 0;
        while (view.Phase != Phase.MatchOver)
        {
            view = NextView(idle);
            long now = clock.ElapsedMilliseconds;
            longest = Math.Max(longest, now - last);
            last = now;
            if (view.Last is { Seat: 0, ByBot: true }) ours++;
        }

        Assert.True(ours >= 5, ours + " moves of ours after the timeout");
        Assert.True(longest < timeoutMs / 2, $"a gap of {longest} ms between views after the first timeout ({timeoutMs} ms timer)");
        Assert.Equal(0, view.Scores.Sum());
    }

    [Fact]
    public async Task Auto_play_toggles_off_by_acting_and_auto_pass_declines_claims_at_once()
    {
        await using var server = await Start(new TableServiceSettings
        {
            BotFillDelay = TimeSpan.FromMilliseconds(100),
            BotDelay = TimeSpan.FromMilliseconds(500),
            HandPause = TimeSpan.Zero,
            TurnTimeout = TimeSpan.FromSeconds(30),
        });
        using var me = new TableClient(server.Port);
        me.Login("toggler");
        me.Create(hands: 4);
        var view = NextView(me);

        // On: the server plays our turn at bot speed; the seat is marked for everybody.
        me.Send(Service.Table, (uint)TableMsg.SetMode, new SetSeatMode { Mode = new SeatMode { AutoPlay = true } });
        while (view.YourMode is not { AutoPlay: true }) view = NextView(me);
        Assert.True(view.Seats[0].AutoPlay && !view.TimedOut);
        while (view.Last is not { Seat: 0, ByBot: true }) view = NextView(me);

        // Our own move turns it off (a move of ours can cross the server's: then on the next turn).
        while (true)
        {
            while (!view.Legal.Any(a => a.Kind == ActionKind.Discard)) view = NextView(me);
            Assert.True(view.YourMode.AutoPlay);
            long asked = view.Version;
            me.Act(TableClient.Choose(view), asked);
            do view = NextView(me); while (view.Last is not { Seat: 0 } || view.Version <= asked);
            if (!view.Last.ByBot) break;
        }

        Assert.False(view.YourMode.AutoPlay);
        Assert.False(view.Seats[0].AutoPlay);

        // Auto-pass and auto-win: a claim offered to us is answered by the server at bot speed, not after the timer.
        me.Send(Service.Table, (uint)TableMsg.SetMode, new SetSeatMode { Mode = new SeatMode { AutoPass = true, AutoWin = true } });
        int claims = 0;
        while (view.Phase != Phase.MatchOver && claims < 2)
        {
            view = NextView(me, 40_000);
            if (view.Legal.Any(a => a.Kind == ActionKind.Pass))
            {
                claims++;
                var clock = Stopwatch.StartNew();
                var next = NextView(me, 5_000);
                Assert.True(clock.ElapsedMilliseconds < 5_000 && next.Version > view.Version);
                view = next;
            }
            else if (view.Legal.Any(a => a.Kind == ActionKind.Discard) && !view.Legal.Any(a => a.Kind == ActionKind.Win))
            {
                me.Act(view.Legal.First(a => a.Kind == ActionKind.Discard), view.Version);
            }
        }

        Assert.True(view.YourMode.AutoPass && view.YourMode.AutoWin);
        me.AssertOnlyStaleRefusals();
    }

    [Fact]
    public async Task A_player_who_leaves_is_replaced_by_a_bot_gets_no_views_and_can_rejoin_while_the_match_lasts()
    {
        await using var server = await Start(new TableServiceSettings
        {
            BotFillDelay = TimeSpan.FromMilliseconds(300),
            BotDelay = TimeSpan.FromMilliseconds(30),
            HandPause = TimeSpan.FromMilliseconds(200),
            TurnTimeout = TimeSpan.FromSeconds(1),
        });
        using var leaver = new TableClient(server.Port);
        using var stayer = new TableClient(server.Port);
        leaver.Login("leaver");
        stayer.Login("stayer");
        var room = leaver.Create(hands: 16).Room.RoomId;
        stayer.Send(Service.Lobby, (uint)LobbyMsg.JoinRoom, new JoinRoom { RoomId = room });
        stayer.Expect(Service.Lobby, (uint)LobbyMsg.RoomJoined);
        leaver.NextTurn();

        leaver.Send(Service.Table, (uint)TableMsg.Leave, new LeaveTable());
        Assert.Equal(room, TableLeft.Parser.ParseFrom(leaver.Expect(Service.Table, (uint)TableMsg.Left)).RoomId);

        // The others see the seat marked as left, played at bot speed; the leaver is free for the lobby.
        var seen = NextView(stayer);
        while (!seen.Seats[0].Left) seen = NextView(stayer);
        Assert.Equal("leaver", seen.Seats[0].Player);
        int before = leaver.Views.Count;
        leaver.Send(Service.Table, (uint)TableMsg.GetView, new GetView());
        Assert.Equal(ErrorCode.NotSeated, leaver.ExpectError().Code);
        for (int i = 0; i < 10; i++) NextView(stayer);
        Assert.Equal(before, leaver.Views.Count);

        // Rejoining a match that is not ours is refused; ours gives the seat back.
        leaver.Send(Service.Table, (uint)TableMsg.Rejoin, new RejoinTable { RoomId = "T000000" });
        Assert.Equal(ErrorCode.NoSuchRoom, leaver.ExpectError().Code);
        leaver.Send(Service.Table, (uint)TableMsg.Rejoin, new RejoinTable { RoomId = room });
        var started = TableStarted.Parser.ParseFrom(leaver.Expect(Service.Lobby, (uint)LobbyMsg.TableStarted));
        Assert.Equal(0, started.Seat);
        Assert.Equal(room, started.Room.RoomId);
        leaver.Send(Service.Table, (uint)TableMsg.GetView, new GetView());
        var back = NextView(leaver);
        Assert.False(back.Seats[0].Left);
        Assert.Equal(room, back.RoomId);
        while (NextView(stayer).Seats[0].Left) { }
    }
}
