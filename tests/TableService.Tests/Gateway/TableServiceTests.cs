/*
 * Drives a running table server through client connections and checks the frames that come back.
 * Each test logs in under its own names, because the server is shared by the class and a second
 * login of a name would end the first. The usual path is login, create a room, then answer each
 * view with an action that carries the view's version. Refusals are checked by error code, and one
 * test also asks the table grain directly, so that a refused request can be shown to have changed
 * nothing.
 */
using Mirel.TableService.Protocol;
using Mirel.TableService.Gateway;
using Mirel.TableService.Grains;
using Mirel.TableService.Hosting;

namespace TableService.Tests.Gateway;

public sealed class TableServiceTests(TableServiceFixture service) : IClassFixture<TableServiceFixture>
{
    [Fact]
    public void A_second_login_of_a_name_takes_the_session_over_and_the_old_connection_is_told_and_closed()
    {
        // This connection stays open during the second login, since the notice and the close are
        // both expected on it.
        using var first = new TableClient(service.Port);
        var one = first.Login("alice");
        Assert.Equal("alice", one.Name);
        Assert.False(string.IsNullOrEmpty(one.Token));

        using var second = new TableClient(service.Port);
        var two = second.Login("alice");
        // Different tokens show that the second login opened a new session and did not merely move
        // the old one to another connection.
        Assert.NotEqual(one.Token, two.Token);

        var kicked = Kicked.Parser.ParseFrom(first.Expect(Service.Account, (uint)AccountMsg.Kicked));
        Assert.Equal("taken over", kicked.Reason);
        Assert.True(first.Frames.WaitClosed());

        // The old token is worth nothing now; the new session answers.
        using var third = new TableClient(service.Port);
        third.Send(Service.Account, (uint)AccountMsg.ResumeRequest, new ResumeRequest { Token = one.Token });
        Assert.Equal(ErrorCode.BadToken, third.ExpectError().Code);
        second.Send(Service.Lobby, (uint)LobbyMsg.ListRooms, new ListRooms());
        Assert.NotNull(RoomList.Parser.ParseFrom(second.Expect(Service.Lobby, (uint)LobbyMsg.RoomList)));
    }

    [Fact]
    public void A_full_match_with_three_bot_seats_plays_through_the_gateway()
    {
        using var client = new TableClient(service.Port);
        client.Login("match-player");
        var joined = client.Create(hands: 2);
        Assert.Equal(0, joined.Seat);
        var started = TableStarted.Parser.ParseFrom(client.Expect(Service.Lobby, (uint)LobbyMsg.TableStarted));
        Assert.Equal(joined.Room.RoomId, started.Room.RoomId);
        // The client is the only player to join, so the fill delay of 200 ms passes and bots take
        // the other three of the four seats.
        Assert.Equal(3, started.Room.Seats.Count(s => s.Bot));

        int actions = 0;
        // The hand numbers are gathered over the whole match, since one view shows only the hand
        // in play.
        var hands = new HashSet<int>();
        while (true)
        {
            var view = client.NextTurn();
            Assert.Equal(112, TableClient.TileCount(view));
            // Points only move between seats, so the scores must add up to zero in every view, not
            // just in the last.
            Assert.Equal(0, view.Scores.Sum());
            // Seats count from 0 but bot names from 1: seat 1 is held by "bot 2" and seat 3 by
            // "bot 4".
            Assert.All(view.Seats, s => Assert.Equal(s.Seat == 0 ? "match-player" : "bot " + (s.Seat + 1), s.Player));
            hands.Add(view.HandNumber);
            if (view.Phase == Phase.MatchOver)
            {
                Assert.NotNull(view.HandResult);
                Assert.Equal(0, view.HandResult.Points.Sum());
                break;
            }

            // The version ties the action to the view it was chosen from; sent with another
            // version it would be refused.
            client.Act(TableClient.Choose(view), view.Version);
            actions++;
            // The bound turns a match that never reaches MatchOver into a failure instead of a
            // hanging test.
            Assert.True(actions < 2000, "the match does not end");
        }

        // Both hands must have been seen, and no third. The set has no order of its own, so it is
        // sorted before the comparison.
        Assert.Equal([1, 2], hands.Order());
        client.AssertOnlyStaleRefusals();
        Assert.True(actions > 0); // bots may win early in both hands of a random deal
    }

    /// <summary>
    /// Works through the refusals in the order a client could meet them: not logged in, not seated,
    /// already seated, then wrong actions at a table. The same connection is used throughout, so
    /// each refusal must also leave it open for the next request.
    /// </summary>
    [Fact]
    public async Task Illegal_requests_are_refused_with_an_error_and_leave_the_table_unchanged()
    {
        using var client = new TableClient(service.Port);

        // Before a login.
        client.Send(Service.Table, (uint)TableMsg.GetView, new GetView());
        Assert.Equal(ErrorCode.NotLoggedIn, client.ExpectError().Code);
        // The name contains a control character, which the server must reject; the connection can
        // still log in afterwards.
        client.Send(Service.Account, (uint)AccountMsg.LoginRequest, new LoginRequest { Name = "bad\u0001name" });
        Assert.Equal(ErrorCode.BadName, client.ExpectError().Code);

        client.Login("strict-player");
        client.Send(Service.Table, (uint)TableMsg.GetView, new GetView());
        Assert.Equal(ErrorCode.NotSeated, client.ExpectError().Code);
        client.Send(Service.Lobby, (uint)LobbyMsg.CreateRoom, new CreateRoom { Hands = 99 });
        Assert.Equal(ErrorCode.BadOptions, client.ExpectError().Code);
        client.Send(Service.Lobby, (uint)LobbyMsg.JoinRoom, new JoinRoom { RoomId = "nope" });
        Assert.Equal(ErrorCode.NoSuchRoom, client.ExpectError().Code);

        var joined = client.Create(hands: 4);
        client.Send(Service.Lobby, (uint)LobbyMsg.QuickMatch, new QuickMatch());
        Assert.Equal(ErrorCode.AlreadySeated, client.ExpectError().Code);

        // A turn of ours in which we discard: the table waits for us.
        var view = client.PlayToOwnDiscard(0);

        // The grain is asked directly, past the gateway, so the comparison covers the table's own
        // state and not only what the client is shown.
        var table = (await service.Server.Service.Ready).GetGrain<ITableGrain>(joined.Room.RoomId);
        var before = await table.Summary();
        // The drawn tile is kept apart from the hand in the view, but it can be discarded too, so
        // it counts as held.
        var held = view.YourHand.Concat(new[] { (byte)view.YourDrawn }).ToHashSet();
        // Picks a valid tile that the player lacks, so that only the holding rule can refuse it.
        // The range runs from 1 to 41 (0x29); the filter keeps codes with a low digit of 1 to 9
        // and a high digit of 0 to 2. Thus 0x09 and 0x11 pass, while 0x0A and 0x10 do not.
        byte notHeld = Enumerable.Range(1, 0x29).Select(t => (byte)t).First(t => (t & 0xF) is >= 1 and <= 9 && (t >> 4) < 3 && !held.Contains(t));
        // Each case has one thing wrong with it. Versions behind and ahead of the table's (one
        // less, five more) both count as a closed window, even though the tile itself could be
        // discarded.
        var cases = new (Mirel.TableService.Protocol.Action Action, long Version, ErrorCode Expected)[]
        {
            (new() { Kind = ActionKind.Discard, Tile = notHeld }, view.Version, ErrorCode.TileNotHeld),
            (new() { Kind = ActionKind.Pong, Tile = view.YourDrawn }, view.Version, ErrorCode.NotOffered),
            (new() { Kind = ActionKind.Discard, Tile = view.YourDrawn }, view.Version - 1, ErrorCode.WindowClosed),
            (new() { Kind = ActionKind.Discard, Tile = view.YourDrawn }, view.Version + 5, ErrorCode.WindowClosed),
            (new() { Kind = (ActionKind)42, Tile = view.YourDrawn }, view.Version, ErrorCode.BadAction),
        };
        foreach (var (action, version, expected) in cases)
        {
            client.Act(action, version);
            var error = client.ExpectError();
            Assert.Equal(expected, error.Code);
            // The error names the request it answers, so a client can match it to what it sent.
            Assert.Equal((uint)TableMsg.Action, error.SubCmd);
        }

        // A request with no action at all is malformed, unlike one whose action has an unknown
        // kind, which gave BadAction above.
        client.Send(Service.Table, (uint)TableMsg.Action, new ActionRequest { Version = view.Version });
        Assert.Equal(ErrorCode.Malformed, client.ExpectError().Code);
        var after = await table.Summary();
        // Scores is emptied on both sides so that this comparison covers the other members; the
        // next line compares the scores element by element.
        Assert.Equal(before with { Scores = [] }, after with { Scores = [] });
        Assert.Equal(before.Scores, after.Scores);
        client.Send(Service.Table, (uint)TableMsg.GetView, new GetView());
        var unchanged = TableView.Parser.ParseFrom(client.Expect(Service.Table, (uint)TableMsg.View));
        Assert.Equal(view.YourHand, unchanged.YourHand);
        Assert.Equal(view.Legal, unchanged.Legal);
        Assert.Equal(view.Version, unchanged.Version);

        // The right action still goes through.
        client.Act(new() { Kind = ActionKind.Discard, Tile = view.YourDrawn }, view.Version);
        // The version goes up by exactly one, which also shows that none of the refused requests
        // had used up a version.
        Assert.Equal(view.Version + 1, ActionAccepted.Parser.ParseFrom(client.Expect(Service.Table, (uint)TableMsg.ActionAccepted)).Version);
    }

    [Fact]
    public void A_reconnect_mid_hand_gets_the_snapshot_and_plays_on()
    {
        string token;
        TableView last;
        // The block ends the connection in the middle of a hand, while the token and the last view
        // are kept for the comparison below.
        using (var client = new TableClient(service.Port))
        {
            token = client.Login("comeback").Token;
            client.Create(hands: 4);
            last = client.PlayToOwnDiscard(3);
            Assert.NotEqual(Phase.MatchOver, last.Phase);
        }

        // The table waits for this seat's discard (its timer is long); a new connection resumes the session.
        using var again = new TableClient(service.Port);
        var resumed = again.Resume(token);
        Assert.True(resumed.Resumed);
        Assert.Equal(last.RoomId, resumed.RoomId);
        // Nothing has been sent since the resume, so this view comes from the server unasked.
        var snapshot = again.NextTurn();
        // An equal version means that the table did not move on while the player was away; the
        // hand, the drawn tile and the legal actions must then match as well.
        Assert.Equal(last.Version, snapshot.Version);
        Assert.Equal(last.YourHand, snapshot.YourHand);
        Assert.Equal(last.YourDrawn, snapshot.YourDrawn);
        Assert.Equal(last.Legal, snapshot.Legal);
        var view = snapshot;
        // Playing to the end proves that the resumed connection can act and still receives later
        // turns, not just the snapshot.
        while (view.Phase != Phase.MatchOver)
        {
            again.Act(TableClient.Choose(view), view.Version);
            view = again.NextTurn();
        }

        Assert.Equal(0, view.Scores.Sum());
        again.AssertOnlyStaleRefusals();
    }
}
