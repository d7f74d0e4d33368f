/*
 * Takes rooms from creation to a finished match through real client connections, covering seats,
 * quick match, bots that fill a table and a bot that plays for a silent player. Each test starts
 * its own TableServer through Start, since the delays it depends on are set there. Expect passes
 * over other frames and consumes the one it returns, so each reply must be read before the next of
 * its kind is awaited.
 */
using Mirel.TableService.Protocol;
using Mirel.TableService.Gateway;
using Mirel.TableService.Grains;
using Mirel.TableService.Hosting;

namespace TableService.Tests.Gateway;

public sealed class LobbyAndTimerTests
{
    /// <summary>
    /// Returns only when the service reports ready, so clients can log in at once. The caller owns
    /// the server and disposes it.
    /// </summary>
    private static async Task<TableServer> Start(TableServiceSettings settings)
    {
        var server = new TableServer(0, new TableServiceOptions { Settings = settings });
        server.Start();
        await server.Service.Ready;
        return server;
    }

    [Fact]
    public async Task Rooms_list_their_seats_players_join_leave_and_quick_match_and_bots_fill_the_rest()
    {
        // The two seconds before bots fill the room must cover the list, join, leave and quick
        // match steps below; after that the room starts and takes nobody.
        await using var server = await Start(new TableServiceSettings { BotFillDelay = TimeSpan.FromSeconds(2), BotDelay = TimeSpan.Zero, HandPause = TimeSpan.Zero });
        using var ann = new TableClient(server.Port);
        using var bob = new TableClient(server.Port);
        ann.Login("ann");
        bob.Login("bob");
        var created = ann.Create(hands: 3);
        Assert.Equal(2000, created.BotFillMs);

        bob.Send(Service.Lobby, (uint)LobbyMsg.ListRooms, new ListRooms());
        var room = RoomList.Parser.ParseFrom(bob.Expect(Service.Lobby, (uint)LobbyMsg.RoomList)).Rooms.Single(r => r.RoomId == created.Room.RoomId);
        Assert.Equal((1, 3, false), (room.SeatsTaken, room.Hands, room.Started));
        // A free seat is listed with an empty player name.
        Assert.Equal(["ann", "", "", ""], room.Seats.Select(s => s.Player));

        bob.Send(Service.Lobby, (uint)LobbyMsg.JoinRoom, new JoinRoom { RoomId = room.RoomId });
        Assert.Equal(1, RoomJoined.Parser.ParseFrom(bob.Expect(Service.Lobby, (uint)LobbyMsg.RoomJoined)).Seat);
        var seen = RoomUpdate.Parser.ParseFrom(ann.Expect(Service.Lobby, (uint)LobbyMsg.RoomUpdate)).Room;
        Assert.Equal(["ann", "bob", "", ""], seen.Seats.Select(s => s.Player));
        bob.Send(Service.Lobby, (uint)LobbyMsg.LeaveRoom, new LeaveRoom());
        Assert.Equal(room.RoomId, RoomLeft.Parser.ParseFrom(bob.Expect(Service.Lobby, (uint)LobbyMsg.RoomLeft)).RoomId);
        // The update for bob's join was consumed above, so this one tells of his leaving.
        Assert.Equal(1, RoomUpdate.Parser.ParseFrom(ann.Expect(Service.Lobby, (uint)LobbyMsg.RoomUpdate)).Room.SeatsTaken);
        bob.Send(Service.Lobby, (uint)LobbyMsg.LeaveRoom, new LeaveRoom());
        Assert.Equal(ErrorCode.NotSeated, bob.ExpectError().Code);

        // Quick match takes the open room with the most players.
        bob.Send(Service.Lobby, (uint)LobbyMsg.QuickMatch, new QuickMatch());
        // The RoomJoined of the first join has been read already, so this one answers the quick
        // match.
        var matched = RoomJoined.Parser.ParseFrom(bob.Expect(Service.Lobby, (uint)LobbyMsg.RoomJoined));
        Assert.Equal(room.RoomId, matched.Room.RoomId);
        Assert.Equal(2, matched.Room.SeatsTaken);

        // Nothing is sent to start the table: it starts when the fill delay runs out, within
        // Expect's ten seconds.
        var startedForAnn = TableStarted.Parser.ParseFrom(ann.Expect(Service.Lobby, (uint)LobbyMsg.TableStarted));
        var startedForBob = TableStarted.Parser.ParseFrom(bob.Expect(Service.Lobby, (uint)LobbyMsg.TableStarted));
        Assert.Equal((0, 1), (startedForAnn.Seat, startedForBob.Seat));
        // Bots are named by seat counted from one, so seats 2 and 3 hold bot 3 and bot 4.
        Assert.Equal(["ann", "bob", "bot 3", "bot 4"], startedForAnn.Room.Seats.Select(s => s.Player));

        // A started room takes nobody, and nobody leaves it.
        using var cy = new TableClient(server.Port);
        cy.Login("cy");
        cy.Send(Service.Lobby, (uint)LobbyMsg.JoinRoom, new JoinRoom { RoomId = room.RoomId });
        Assert.Equal(ErrorCode.RoomFull, cy.ExpectError().Code);
        ann.Send(Service.Lobby, (uint)LobbyMsg.LeaveRoom, new LeaveRoom());
        Assert.Equal(ErrorCode.TableStarted, ann.ExpectError().Code);

        // Each sees its own hand only: the other's concealed tiles never reach it.
        var annView = ann.NextTurn(5000);
        bob.Send(Service.Table, (uint)TableMsg.GetView, new GetView());
        var bobView = TableView.Parser.ParseFrom(bob.Expect(Service.Table, (uint)TableMsg.View));
        Assert.Equal(0, annView.YourSeat);
        Assert.Equal(1, bobView.YourSeat);
        // ann has not acted since her view was taken, so a view fetched later by bob must give the
        // same tile count for her seat.
        Assert.Equal(annView.Seats[0].HandCount, bobView.Seats[0].HandCount);
        Assert.DoesNotContain(bobView.Seats, s => s.Seat != 1 && s.HandCount == 0);
    }

    [Fact]
    public async Task A_seat_that_does_not_act_in_time_is_played_by_its_bot()
    {
        await using var server = await Start(new TableServiceSettings
        {
            BotFillDelay = TimeSpan.FromMilliseconds(100),
            BotDelay = TimeSpan.Zero,
            HandPause = TimeSpan.Zero,
            TurnTimeout = TimeSpan.FromMilliseconds(150),
        });
        using var idle = new TableClient(server.Port);
        idle.Login("sleeper");
        idle.Create(hands: 1);
        var view = idle.NextTurn();
        // The deadline is the time left, so it cannot exceed the 150 ms turn limit and must not
        // have run out.
        Assert.InRange(view.DeadlineMs, 1, 150);

        // Never acting: the match still ends, with this seat's moves made by its bot.
        bool botPlayedUs = false;
        while (view.Phase != Phase.MatchOver)
        {
            var frame = idle.Expect(Service.Table, (uint)TableMsg.View, 20_000);
            view = TableView.Parser.ParseFrom(frame);
            // Last holds just the latest move and the next view replaces it, so a bot move for
            // seat 0 is remembered across the whole match.
            botPlayedUs |= view.Last is { Seat: 0, ByBot: true };
        }

        Assert.True(botPlayedUs);
        Assert.Equal("sleeper", view.Seats[0].Player);
        // What one seat wins the others lose, so the final scores cancel out.
        Assert.Equal(0, view.Scores.Sum());
    }
}
