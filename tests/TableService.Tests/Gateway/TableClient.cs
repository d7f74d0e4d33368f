using Google.Protobuf;
using Mirel.TableService.Protocol;

namespace TableService.Tests.Gateway;

/// <summary>A player on a <see cref="FrameClient"/>: protocol messages in and out.</summary>
internal sealed class TableClient(int port) : IDisposable
{
    public FrameClient Frames { get; } = new(port);

    public string? Token { get; private set; }

    public TableView? LastView { get; private set; }

    /// <summary>Every view received, in order.</summary>
    public List<TableView> Views { get; } = [];

    public List<ErrorReply> Errors { get; } = [];

    public void Send(Service main, uint sub, IMessage message) => Frames.Send((uint)main, sub, message);

    /// <summary>Logs in as the guest account of a device of this name's own (made on its first login, with this name).</summary>
    public LoginReply Login(string name)
    {
        Send(Service.Account, (uint)AccountMsg.GuestLogin, new GuestLogin { DeviceSecret = DeviceOf(name), Name = name });
        var reply = LoginReply.Parser.ParseFrom(Expect(Service.Account, (uint)AccountMsg.LoginReply));
        Assert.Equal(name, reply.Name);
        Token = reply.Token;
        return reply;
    }

    /// <summary>The device secret the tests' guest of this name logs in with.</summary>
    public static ByteString DeviceOf(string name) =>
        ByteString.CopyFrom(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes("test device of " + name)));

    /// <summary>Answers every deal request with a contribution, as a client does (on by default); the contributions sent, by hand.</summary>
    public bool Contributes { get; set; } = true;

    public Dictionary<int, byte[]> Contributions { get; } = [];

    public List<DealRequest> DealRequests { get; } = [];

    public LoginReply Resume(string token)
    {
        Send(Service.Account, (uint)AccountMsg.ResumeRequest, new ResumeRequest { Token = token });
        var reply = LoginReply.Parser.ParseFrom(Expect(Service.Account, (uint)AccountMsg.LoginReply));
        Token = reply.Token;
        return reply;
    }

    /// <summary>Resumes, repeating while the service answers "unavailable" (a silo just died and is not yet declared dead).</summary>
    public LoginReply ResumeWhenAvailable(string token, int timeoutMs = 60_000)
    {
        var deadline = Environment.TickCount64 + timeoutMs;
        while (true)
        {
            Send(Service.Account, (uint)AccountMsg.ResumeRequest, new ResumeRequest { Token = token });
            while (true)
            {
                var frame = Frames.Next((int)Math.Max(1, deadline - Environment.TickCount64));
                // A gateway that closes (its server stopping) ends the connection: that is no answer from the service.
                if (frame is null && Frames.Ended) throw new IOException("the gateway closed the connection before the login reply");
                if (frame is null) throw new TimeoutException("no login reply");
                Keep(frame.Value);
                if (frame.Value.Main == (uint)Service.Account && frame.Value.Sub == (uint)AccountMsg.LoginReply)
                {
                    var reply = LoginReply.Parser.ParseFrom(frame.Value.Data);
                    Token = reply.Token;
                    return reply;
                }

                if (frame.Value.Main == (uint)Service.Error)
                {
                    var error = Errors[^1];
                    if (error.Code != ErrorCode.Unavailable || Environment.TickCount64 > deadline) throw new InvalidOperationException("resume refused: " + error.Code + " " + error.Message);
                    Errors.RemoveAt(Errors.Count - 1);
                    Thread.Sleep(250);
                    break;
                }
            }
        }
    }

    public RoomJoined Create(int hands)
    {
        Send(Service.Lobby, (uint)LobbyMsg.CreateRoom, new CreateRoom { Hands = hands });
        return RoomJoined.Parser.ParseFrom(Expect(Service.Lobby, (uint)LobbyMsg.RoomJoined));
    }

    /// <summary>Reads until a frame of these commands; table views and errors on the way are kept.</summary>
    public byte[] Expect(Service main, uint sub, int timeoutMs = 15_000)
    {
        var deadline = Environment.TickCount64 + timeoutMs;
        while (true)
        {
            var frame = Frames.Next((int)Math.Max(1, deadline - Environment.TickCount64))
                ?? throw new TimeoutException("no " + main + "/" + sub + "; errors: " + string.Join("; ", Errors.Select(e => e.Code + " " + e.Message)));
            Keep(frame);
            if (frame.Main == (uint)main && frame.Sub == sub) return frame.Data;
        }
    }

    public ErrorReply ExpectError(int timeoutMs = 15_000)
    {
        int before = Errors.Count;
        Expect(Service.Error, (uint)ErrorMsg.Error, timeoutMs);
        return Errors[before];
    }

    /// <summary>
    /// The next view in which this seat has something to do, or the match has ended. Views can repeat (a
    /// seat reconnecting sends everybody a fresh one): one no newer than the last acted on is stale.
    /// </summary>
    public TableView NextTurn(int timeoutMs = 30_000)
    {
        var deadline = Environment.TickCount64 + timeoutMs;
        while (true)
        {
            if (!_views.TryDequeue(out var view))
            {
                Expect(Service.Table, (uint)TableMsg.View, (int)Math.Max(1, deadline - Environment.TickCount64));
                continue;
            }

            if (view.Version <= _actedOn) continue;
            if (view.Legal.Count > 0 || view.Phase == Phase.MatchOver) return view;
        }
    }

    private readonly Queue<TableView> _views = new();
    private long _actedOn;

    /// <summary>The newest version this client has acted on.</summary>
    public long ActedOn => _actedOn;

    public void Act(Mirel.TableService.Protocol.Action action, long version)
    {
        _actedOn = Math.Max(_actedOn, version);
        Send(Service.Table, (uint)TableMsg.Action, new ActionRequest { Action = action, Version = version });
    }

    /// <summary>
    /// Plays at least <paramref name="actions"/> decisions, then on to a turn where this seat must discard:
    /// a point where the table waits for nobody else.
    /// </summary>
    public TableView PlayToOwnDiscard(int actions)
    {
        var view = NextTurn();
        for (int done = 0; done < actions || !view.Legal.Any(a => a.Kind == ActionKind.Discard); done++)
        {
            Assert.NotEqual(Phase.MatchOver, view.Phase);
            Act(Choose(view), view.Version);
            view = NextTurn();
        }

        return view;
    }

    /// <summary>A simple player: wins when it can, passes on claims, discards the drawn tile.</summary>
    public static Mirel.TableService.Protocol.Action Choose(TableView view)
    {
        var win = view.Legal.FirstOrDefault(a => a.Kind == ActionKind.Win);
        if (win is not null) return win;
        var pass = view.Legal.FirstOrDefault(a => a.Kind == ActionKind.Pass);
        if (pass is not null) return pass;
        var drawn = view.Legal.FirstOrDefault(a => a.Kind == ActionKind.Discard && a.Tile == view.YourDrawn);
        return drawn ?? view.Legal.First(a => a.Kind == ActionKind.Discard);
    }

    /// <summary>
    /// Asserts no request was refused except as stale: a claim answer can cross the window's close (a bot's
    /// win ends the window at once, and with it the hand), and the refusal is the right answer then.
    /// </summary>
    public void AssertOnlyStaleRefusals() =>
        Assert.All(Errors, e => Assert.True(e.Code is ErrorCode.WindowClosed or ErrorCode.HandOver, e.Code + ": " + e.Message));

    /// <summary>Tiles the view accounts for: wall, every seat's hand count, melds and discards.</summary>
    public static int TileCount(TableView view) =>
        view.WallCount + view.Seats.Sum(s => s.HandCount + s.Discards.Length + s.Melds.Sum(m => m.Kind == MeldKind.Pong ? 3 : 4));

    public void Dispose() => Frames.Dispose();

    private void Keep((uint Main, uint Sub, byte[] Data) frame)
    {
        if (frame.Main == (uint)Service.Error) Errors.Add(ErrorReply.Parser.ParseFrom(frame.Data));
        if (frame.Main == (uint)Service.Table && frame.Sub == (uint)TableMsg.DealRequest)
        {
            var request = DealRequest.Parser.ParseFrom(frame.Data);
            DealRequests.Add(request);
            if (Contributes && !Contributions.ContainsKey(request.HandNumber))
            {
                var mine = System.Security.Cryptography.RandomNumberGenerator.GetBytes(32);
                Contributions[request.HandNumber] = mine;
                Send(Service.Table, (uint)TableMsg.Contribute, new DealContribution { HandNumber = request.HandNumber, Contribution = ByteString.CopyFrom(mine) });
            }
        }

        if (frame.Main == (uint)Service.Table && frame.Sub == (uint)TableMsg.View)
        {
            LastView = TableView.Parser.ParseFrom(frame.Data);
            Views.Add(LastView);
            _views.Enqueue(LastView);
        }
    }
}
