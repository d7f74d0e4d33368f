using Frame.Game.Services;
using Google.Protobuf;
using Mirel.TableService.Protocol;

namespace Mirel.TableService.Gateway;

/// <summary>
/// The game server's front to the table service: client frames in (account, lobby and table messages),
/// grain calls, replies and pushes out. Every request is checked here or by its grain and refused with an
/// error reply; a connection that keeps sending bad requests, or sends faster than allowed, is told and
/// closed. The dev commands of <see cref="FrameServer"/> keep working beside it.
/// </summary>
public sealed class TableGateway : IDisposable
{
    private const int MaxNameLength = 24;

    private readonly FrameServer _server;
    private readonly Task<IGrainFactory> _grains;
    private readonly TableServiceSettings _settings;
    private readonly CancellationTokenSource _stop = new();

    public TableGateway(FrameServer server, Task<IGrainFactory> grains, TableServiceSettings settings)
    {
        ArgumentNullException.ThrowIfNull(server);
        ArgumentNullException.ThrowIfNull(grains);
        ArgumentNullException.ThrowIfNull(settings);
        _server = server;
        _grains = grains;
        _settings = settings;
        server.SessionOpened += OnSessionOpened;
        server.MalformedFrame += OnMalformedFrame;
        server.RegisterAsyncHandler((uint)Protocol.Service.Account, (s, p) => Handle(s, p, OnAccount));
        server.RegisterAsyncHandler((uint)Protocol.Service.Lobby, (s, p) => Handle(s, p, OnLobby));
        server.RegisterAsyncHandler((uint)Protocol.Service.Table, (s, p) => Handle(s, p, OnTable));
        server.RegisterAsyncHandler((uint)Protocol.Service.History, (s, p) => Handle(s, p, OnHistory));
        server.FallbackHandler = (s, p) => Handle(s, p, static (_, p) => Task.FromResult<Reply>(Refuse(ErrorCode.UnknownCommand, "no such command " + p.MainCmd + "/" + p.SubCmd)));
        _ = AttachLoopAsync();
    }

    public void Dispose()
    {
        _stop.Cancel();
        _stop.Dispose();
    }

    private readonly record struct Reply(ErrorCode Error, string Message, uint Main = 0, uint Sub = 0, IMessage? Message2 = null, byte[]? Data = null)
    {
        public bool Ok => Error == ErrorCode.Unspecified;
    }

    private static Reply Refuse(ErrorCode error, string message) => new(error, message);

    private static Reply Answer(uint main, uint sub, IMessage message) => new(ErrorCode.Unspecified, string.Empty, main, sub, message);

    private static Reply Answer(uint main, uint sub, byte[]? data) => new(ErrorCode.Unspecified, string.Empty, main, sub, null, data);

    private static Reply FromService(ServiceReply reply, uint main, uint sub) =>
        reply.Ok ? Answer(main, sub, reply.Data ?? []) : Refuse(reply.Error, reply.Message);

    private void OnSessionOpened(FrameSession session)
    {
        var connection = new GatewayConnection(session, _settings);
        session.Tag = connection;
        session.Closed += OnSessionClosed;
    }

    private void OnSessionClosed(FrameSession session)
    {
        if (session.Tag is not GatewayConnection { Reference: { } reference } connection || !_grains.IsCompletedSuccessfully) return;
        _ = DetachAsync(connection, reference);
    }

    private async Task DetachAsync(GatewayConnection connection, IClientConnection reference)
    {
        var grains = await _grains.ConfigureAwait(false);
        try
        {
            if (connection is { Name: { } name, Token: { } token }) await grains.GetGrain<IPlayerGrain>(name).Detach(token, reference).ConfigureAwait(false);
        }
        catch (Exception e) when (e is TimeoutException or OrleansException or ObjectDisposedException or InvalidOperationException)
        {
            _server.Report("detach failed: " + e.Message);
        }

        try { grains.DeleteObjectReference<IClientConnection>(reference); } catch (ArgumentException) { }
    }

    private static void OnMalformedFrame(FrameSession session, string reason) =>
        SendError(session, ErrorCode.Malformed, "frame dropped: " + reason, 0, 0, closing: true);

    private async ValueTask Handle(FrameSession session, Packet packet, Func<GatewayConnection, Packet, Task<Reply>> handler)
    {
        if (session.Tag is not GatewayConnection connection) return;
        Reply reply;
        // Pushes that a request brings about (a resume's snapshot) follow its reply.
        if (packet.MainCmd == (uint)Protocol.Service.Account) connection.Hold();
        if (!connection.TakeRequest())
        {
            reply = Refuse(ErrorCode.Flood, "too many requests; slow down");
        }
        else
        {
            try
            {
                reply = await handler(connection, packet).WaitAsync(_settings.CallTimeout).ConfigureAwait(false);
            }
            catch (InvalidProtocolBufferException e)
            {
                reply = Refuse(ErrorCode.Malformed, "the data is not a valid message: " + e.Message);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // A grain that failed or did not answer in time: the request is not applied, the connection goes on.
                _server.Report("session " + session.Id + ": the service did not answer: " + e.GetType().Name + ": " + e.Message);
                connection.Release(0, 0, null);
                SendError(session, ErrorCode.Unavailable, "the service did not answer; try again", packet.MainCmd, packet.SubCmd, closing: false);
                return;
            }
        }

        if (reply.Ok)
        {
            connection.Release(reply.Main, reply.Sub, reply.Message2?.ToByteArray() ?? reply.Data);
            return;
        }

        connection.Release(0, 0, null);

        connection.BadRequests++;
        bool closing = connection.BadRequests >= _settings.MaxBadRequests;
        SendError(session, reply.Error, reply.Message, packet.MainCmd, packet.SubCmd, closing: false);
        if (closing)
        {
            SendError(session, ErrorCode.TooManyErrors, "too many refused requests; closing", packet.MainCmd, packet.SubCmd, closing: true);
            session.Close();
        }
    }

    private static void SendError(FrameSession session, ErrorCode code, string message, uint main, uint sub, bool closing)
    {
        var error = new ErrorReply { Code = code, Message = message, MainCmd = main, SubCmd = sub, Closing = closing };
        session.Send((uint)Protocol.Service.Error, (uint)ErrorMsg.Error, error.ToByteArray());
    }

    private async Task<IGrainFactory> Grains(GatewayConnection connection)
    {
        var grains = await _grains.ConfigureAwait(false);
        connection.Reference ??= grains.CreateObjectReference<IClientConnection>(connection);
        return grains;
    }

    private async Task<Reply> OnAccount(GatewayConnection connection, Packet packet)
    {
        const uint main = (uint)Protocol.Service.Account;
        var data = packet.Data ?? [];
        switch ((AccountMsg)packet.SubCmd)
        {
            case AccountMsg.Ping:
                return Answer(main, (uint)AccountMsg.Pong, new Pong { ClientTime = Ping.Parser.ParseFrom(data).ClientTime });
            case AccountMsg.LoginRequest:
            {
                var request = LoginRequest.Parser.ParseFrom(data);
                if (!ValidName(request.Name)) return Refuse(ErrorCode.BadName, "a name is 1 to " + MaxNameLength + " characters without control characters");
                var grains = await Grains(connection).ConfigureAwait(false);
                await Leave(connection, grains).ConfigureAwait(false);
                var info = await grains.GetGrain<IPlayerGrain>(request.Name).Login(connection.Reference!).ConfigureAwait(false);
                (connection.Name, connection.Token) = (info.Name, info.Token);
                return Answer(main, (uint)AccountMsg.LoginReply, LoginReplyOf(info));
            }

            case AccountMsg.ResumeRequest:
            {
                var request = ResumeRequest.Parser.ParseFrom(data);
                if (PlayerGrain.NameOfToken(request.Token) is not { } name || !ValidName(name)) return Refuse(ErrorCode.BadToken, "not a session token");
                var grains = await Grains(connection).ConfigureAwait(false);
                await Leave(connection, grains).ConfigureAwait(false);
                var info = await grains.GetGrain<IPlayerGrain>(name).Resume(request.Token, connection.Reference!).ConfigureAwait(false);
                if (info is null) return Refuse(ErrorCode.BadToken, "the session is unknown or was taken over");
                (connection.Name, connection.Token) = (info.Name, info.Token);
                return Answer(main, (uint)AccountMsg.LoginReply, LoginReplyOf(info));
            }

            default:
                return Refuse(ErrorCode.UnknownCommand, "no such account message " + packet.SubCmd);
        }
    }

    private async Task<Reply> OnLobby(GatewayConnection connection, Packet packet)
    {
        const uint main = (uint)Protocol.Service.Lobby;
        var data = packet.Data ?? [];
        if ((LobbyMsg)packet.SubCmd is not (LobbyMsg.ListRooms or LobbyMsg.CreateRoom or LobbyMsg.JoinRoom or LobbyMsg.QuickMatch or LobbyMsg.LeaveRoom))
        {
            return Refuse(ErrorCode.UnknownCommand, "no lobby request " + packet.SubCmd + " (server messages are not requests)");
        }

        if (connection is not { Name: { } name, Token: { } token }) return Refuse(ErrorCode.NotLoggedIn, "log in first");
        var grains = await Grains(connection).ConfigureAwait(false);
        var player = grains.GetGrain<IPlayerGrain>(name);
        switch ((LobbyMsg)packet.SubCmd)
        {
            case LobbyMsg.ListRooms:
                _ = ListRooms.Parser.ParseFrom(data);
                return Answer(main, (uint)LobbyMsg.RoomList, await grains.GetGrain<ILobbyGrain>(0).ListRooms().ConfigureAwait(false));
            case LobbyMsg.CreateRoom:
                return FromService(await player.CreateRoom(token, CreateRoom.Parser.ParseFrom(data).Hands).ConfigureAwait(false), main, (uint)LobbyMsg.RoomJoined);
            case LobbyMsg.JoinRoom:
                return FromService(await player.JoinRoom(token, JoinRoom.Parser.ParseFrom(data).RoomId).ConfigureAwait(false), main, (uint)LobbyMsg.RoomJoined);
            case LobbyMsg.QuickMatch:
                _ = QuickMatch.Parser.ParseFrom(data);
                return FromService(await player.QuickMatch(token).ConfigureAwait(false), main, (uint)LobbyMsg.RoomJoined);
            case LobbyMsg.LeaveRoom:
                _ = LeaveRoom.Parser.ParseFrom(data);
                return FromService(await player.LeaveRoom(token).ConfigureAwait(false), main, (uint)LobbyMsg.RoomLeft);
            default:
                return Refuse(ErrorCode.UnknownCommand, "lobby message " + packet.SubCmd + " is sent by the server only");
        }
    }

    private async Task<Reply> OnTable(GatewayConnection connection, Packet packet)
    {
        const uint main = (uint)Protocol.Service.Table;
        var data = packet.Data ?? [];
        if ((TableMsg)packet.SubCmd is not (TableMsg.Action or TableMsg.GetView or TableMsg.SetMode or TableMsg.Leave or TableMsg.Rejoin))
        {
            return Refuse(ErrorCode.UnknownCommand, "no table request " + packet.SubCmd + " (server messages are not requests)");
        }

        if (connection is not { Name: { } name, Token: { } token }) return Refuse(ErrorCode.NotLoggedIn, "log in first");
        var player = (await Grains(connection).ConfigureAwait(false)).GetGrain<IPlayerGrain>(name);
        switch ((TableMsg)packet.SubCmd)
        {
            case TableMsg.Action:
            {
                var request = ActionRequest.Parser.ParseFrom(data);
                if (request.Action is null) return Refuse(ErrorCode.Malformed, "an action request names its action");
                // The protocol's action becomes the engine's here, once; the grains see engine types only.
                if (TableViews.FromProto((int)request.Action.Kind) is not { } kind) return Refuse(ErrorCode.BadAction, "unknown action kind " + (int)request.Action.Kind);
                if (request.Action.Tile > 255) return Refuse(ErrorCode.BadAction, "no such tile " + request.Action.Tile);
                var play = new PlayRequest(new Mirel.Rules.TableAction(kind, (byte)request.Action.Tile), request.Version);
                var reply = await player.Act(token, play).ConfigureAwait(false);
                return FromService(reply, main, (uint)TableMsg.ActionAccepted);
            }

            case TableMsg.GetView:
                _ = GetView.Parser.ParseFrom(data);
                return FromService(await player.GetView(token).ConfigureAwait(false), main, (uint)TableMsg.View);
            case TableMsg.SetMode:
            {
                var mode = SetSeatMode.Parser.ParseFrom(data).Mode ?? new SeatMode();
                return FromService(await player.SetSeatMode(token, mode.AutoPlay, mode.AutoPass, mode.AutoWin).ConfigureAwait(false), main, (uint)TableMsg.View);
            }

            case TableMsg.Leave:
                _ = LeaveTable.Parser.ParseFrom(data);
                return FromService(await player.LeaveTable(token).ConfigureAwait(false), main, (uint)TableMsg.Left);
            case TableMsg.Rejoin:
            {
                var roomId = RejoinTable.Parser.ParseFrom(data).RoomId;
                // Answered as a table start: the client sits down as it does at any match's start.
                return FromService(await player.Rejoin(token, roomId).ConfigureAwait(false), (uint)Protocol.Service.Lobby, (uint)LobbyMsg.TableStarted);
            }

            default:
                return Refuse(ErrorCode.UnknownCommand, "table message " + packet.SubCmd + " is sent by the server only");
        }
    }

    private async Task<Reply> OnHistory(GatewayConnection connection, Packet packet)
    {
        const uint main = (uint)Protocol.Service.History;
        var data = packet.Data ?? [];
        if ((HistoryMsg)packet.SubCmd is not (HistoryMsg.ListMatches or HistoryMsg.GetMatch))
        {
            return Refuse(ErrorCode.UnknownCommand, "no history request " + packet.SubCmd + " (server messages are not requests)");
        }

        if (connection is not { Name: { } name, Token: { } token }) return Refuse(ErrorCode.NotLoggedIn, "log in first");
        var player = (await Grains(connection).ConfigureAwait(false)).GetGrain<IPlayerGrain>(name);
        if ((HistoryMsg)packet.SubCmd == HistoryMsg.ListMatches)
        {
            var request = ListMatches.Parser.ParseFrom(data);
            return FromService(await player.ListMatches(token, (int)Math.Min(request.Limit, 1000u)).ConfigureAwait(false), main, (uint)HistoryMsg.MatchList);
        }

        var get = GetMatch.Parser.ParseFrom(data);
        if (get.MatchId.Length is 0 or > 64) return Refuse(ErrorCode.NoSuchMatch, "no such match");
        return FromService(await player.GetMatch(token, get.MatchId).ConfigureAwait(false), main, (uint)HistoryMsg.MatchRecord);
    }

    // A connection that logs in again (another name, or the same) lets go of its earlier session.
    private static async Task Leave(GatewayConnection connection, IGrainFactory grains)
    {
        if (connection is { Name: { } name, Token: { } token, Reference: { } reference })
        {
            await grains.GetGrain<IPlayerGrain>(name).Detach(token, reference).ConfigureAwait(false);
        }

        connection.Name = connection.Token = null;
    }

    // A login (or resume) of a player who holds a seat resumes it: the view follows the reply.
    private static LoginReply LoginReplyOf(SessionInfo info) =>
        new() { Name = info.Name, Token = info.Token, Resumed = info.RoomId is not null, RoomId = info.RoomId ?? string.Empty, Seat = info.RoomId is null ? -1 : info.Seat };

    private static bool ValidName(string name) =>
        name.Length is > 0 and <= MaxNameLength && !name.Any(char.IsControl) && name.Trim().Length == name.Length && !name.Contains('\uFFFD', StringComparison.Ordinal);

    // Re-attaches every logged-in connection now and then: a player grain that moved to another silo learns
    // its connection again, and a connection whose session was taken over elsewhere is closed.
    private async Task AttachLoopAsync()
    {
        IGrainFactory grains;
        try
        {
            grains = await _grains.ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return;
        }

        var token = _stop.Token;
        while (!token.IsCancellationRequested)
        {
            try
            {
                await Task.Delay(_settings.AttachInterval, token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }

            foreach (var session in _server.Sessions)
            {
                if (session.Tag is not GatewayConnection { Name: { } name, Token: { } sessionToken, Reference: { } reference } connection) continue;
                try
                {
                    bool kept = await grains.GetGrain<IPlayerGrain>(name).Attach(sessionToken, reference).WaitAsync(_settings.CallTimeout, token).ConfigureAwait(false);
                    if (!kept) await connection.Kick("taken over").ConfigureAwait(false);
                }
                catch (Exception e) when (e is TimeoutException or OrleansException or OperationCanceledException or ObjectDisposedException or InvalidOperationException)
                {
                    _server.Report("re-attach of " + name + " failed: " + e.Message);
                }
            }
        }
    }
}
