/*
 * Connects frame sessions to the grains: the constructor registers one handler per service number,
 * and each packet runs through Handle, which checks it, calls OnAccount, OnLobby, OnTable or
 * OnHistory and sends the Reply they return. What is known of a client sits in the
 * GatewayConnection in its session's Tag. A login or resume sets Name and Token there, and the
 * other services require both. Grains must be awaited before Reference is used, since it creates
 * it. Beside the requests, a background loop re-attaches logged-in connections until Dispose.
 */
using Frame.Game.Services;
using System.Security.Cryptography;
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
    private const int MinDeviceSecret = 16;
    private const int MaxDeviceSecret = 64;

    /// <summary>The refusal of a login without the account's credential: the same whether or not the name exists.</summary>
    public const string BadCredentialsText = "账号或密码错误";

    /// <summary>
    /// Shared by all connections: the account requests that check a credential ask it for a wait
    /// first, and Failed and LoggedIn report the outcome to it.
    /// </summary>
    private readonly AddressThrottle _addresses = new();

    private readonly FrameServer _server;
    /// <summary>
    /// A task because the gateway can take connections before the grain service is up; a request
    /// that needs grains waits on it, within the CallTimeout set in Handle.
    /// </summary>
    private readonly Task<IGrainFactory> _grains;
    private readonly TableServiceSettings _settings;
    /// <summary>
    /// Ends the attach loop; requests do not look at it.
    /// </summary>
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
        // Unknown services go through Handle as well, so they use up the allowance and count as
        // bad requests like any other refusal.
        server.FallbackHandler = (s, p) => Handle(s, p, static (_, p) => Task.FromResult<Reply>(Refuse(ErrorCode.UnknownCommand, "no such command " + p.MainCmd + "/" + p.SubCmd)));
        // Not awaited: the loop handles its own failures and runs until _stop is cancelled.
        _ = AttachLoopAsync();
    }

    public void Dispose()
    {
        // Cancel comes first, so that the loop's pending delay ends before the source is disposed.
        _stop.Cancel();
        _stop.Dispose();
    }

    /// <summary>
    /// Either a refusal (Error, Message and perhaps RetryAfterMs) or an answer under Main and Sub.
    /// An answer's body is Message2, which Handle encodes, or Data, which a grain has already
    /// encoded.
    /// </summary>
    private readonly record struct Reply(ErrorCode Error, string Message, uint Main = 0, uint Sub = 0, IMessage? Message2 = null, byte[]? Data = null, long RetryAfterMs = 0)
    {
        /// <summary>
        /// Unspecified, the enum's zero value, stands for success here, so it can't be used as the
        /// code of a refusal.
        /// </summary>
        public bool Ok => Error == ErrorCode.Unspecified;
    }

    private static Reply Refuse(ErrorCode error, string message) => new(error, message);

    private static Reply Answer(uint main, uint sub, IMessage message) => new(ErrorCode.Unspecified, string.Empty, main, sub, message);

    private static Reply Answer(uint main, uint sub, byte[]? data) => new(ErrorCode.Unspecified, string.Empty, main, sub, null, data);

    /// <summary>
    /// Missing data becomes an empty array, not null: GatewayConnection.Release sends no frame for
    /// a null reply, and the client would wait for an answer that never comes.
    /// </summary>
    private static Reply FromService(ServiceReply reply, uint main, uint sub) =>
        reply.Ok ? Answer(main, sub, reply.Data ?? []) : Refuse(reply.Error, reply.Message);

    private void OnSessionOpened(FrameSession session)
    {
        var connection = new GatewayConnection(session, _settings);
        // Later handlers find the connection only through Tag; Handle ignores a packet whose
        // session has none.
        session.Tag = connection;
        session.Closed += OnSessionClosed;
    }

    private void OnSessionClosed(FrameSession session)
    {
        // Without a Reference the connection never got as far as a grain, so there is nothing to
        // undo. The event handler is synchronous, so the detach runs on by itself.
        if (session.Tag is not GatewayConnection { Reference: { } reference } connection || !_grains.IsCompletedSuccessfully) return;
        _ = DetachAsync(connection, reference);
    }

    private async Task DetachAsync(GatewayConnection connection, IClientConnection reference)
    {
        var grains = await _grains.ConfigureAwait(false);
        try
        {
            // Kick clears Token, so a connection that was taken over skips this call and does not
            // disturb the player's newer session; its reference is still deleted below.
            if (connection is { Name: { } name, Token: { } token }) await grains.GetGrain<IPlayerGrain>(name).Detach(token, reference).ConfigureAwait(false);
        }
        catch (Exception e) when (e is TimeoutException or OrleansException or ObjectDisposedException or InvalidOperationException)
        {
            // Nobody awaits this task, so a failure is reported here, and the reference is still
            // deleted afterwards.
            _server.Report("detach failed: " + e.Message);
        }

        try { grains.DeleteObjectReference<IClientConnection>(reference); } catch (ArgumentException) { }
    }

    /// <summary>
    /// The command is given as 0/0 because a dropped frame yields no packet to name one from.
    /// </summary>
    private static void OnMalformedFrame(FrameSession session, string reason) =>
        SendError(session, ErrorCode.Malformed, "frame dropped: " + reason, 0, 0, closing: true);

    /// <summary>
    /// Once Hold has been called, each way out has to pass through Release, or the connection's
    /// pushes would stay in the held list and never reach the client. For the other services
    /// nothing is held, and Release merely sends the reply.
    /// </summary>
    private async ValueTask Handle(FrameSession session, Packet packet, Func<GatewayConnection, Packet, Task<Reply>> handler)
    {
        if (session.Tag is not GatewayConnection connection) return;
        Reply reply;
        // Pushes that a request brings about (a resume's snapshot) follow its reply.
        if (packet.MainCmd == (uint)Protocol.Service.Account) connection.Hold();
        var problem = StrictMessages.Check(packet.MainCmd, packet.SubCmd, packet.Data);
        // Tested before the problem found above, so a malformed request sent too fast is refused
        // as Flood. The allowance starts at twice RequestsPerSecond and refills with time: at a
        // rate of 10, 20 requests pass at once, the 21st is refused, and 100 ms later one more
        // passes.
        if (!connection.TakeRequest())
        {
            reply = Refuse(ErrorCode.Flood, "too many requests; slow down");
        }
        else if (problem == StrictMessages.Problem.OutOfRange && packet is { MainCmd: (uint)Protocol.Service.Lobby, SubCmd: (uint)LobbyMsg.CreateRoom })
        {
            // A number too large here is treated as a bad choice of hands, not as broken data.
            // Left to the parser, 4294967300 would be cut to 32 bits and read as 4, an acceptable
            // count.
            reply = Refuse(ErrorCode.BadOptions, "hands must be 1 to 16");
        }
        else if (problem != StrictMessages.Problem.None)
        {
            reply = Refuse(ErrorCode.Malformed, problem switch
            {
                StrictMessages.Problem.WrongWireType => "a field is sent with the wrong wire type",
                StrictMessages.Problem.OutOfRange => "a number is too large for its field",
                _ => "the data is not a valid message",
            });
        }
        else
        {
            try
            {
                // WaitAsync ends the wait, not the handler: one that outlasts CallTimeout runs on
                // and its reply is dropped. The limit also covers the wait for the grain service
                // to start.
                reply = await handler(connection, packet).WaitAsync(_settings.CallTimeout).ConfigureAwait(false);
            }
            catch (InvalidProtocolBufferException e)
            {
                // The handlers parse without a catch of their own and rely on this one, so
                // undecodable data becomes a counted refusal instead of an Unavailable error.
                reply = Refuse(ErrorCode.Malformed, "the data is not a valid message: " + e.Message);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // A grain that failed or did not answer in time: the request is not applied, the connection goes on.
                _server.Report("session " + session.Id + ": the service did not answer: " + e.GetType().Name + ": " + e.Message);
                // Held pushes must go out on this path too. It returns before the refusal code
                // below, so a service failure does not bring the client closer to being
                // disconnected.
                connection.Release(0, 0, null);
                SendError(session, ErrorCode.Unavailable, "the service did not answer; try again", packet.MainCmd, packet.SubCmd, closing: false);
                return;
            }
        }

        if (reply.Ok)
        {
            // Release sends the reply and then the held pushes under one lock, so no push can slip
            // in between them.
            connection.Release(reply.Main, reply.Sub, reply.Message2?.ToByteArray() ?? reply.Data);
            return;
        }

        // No reply to put first, so this only ends the hold; the error follows below.
        connection.Release(0, 0, null);
        TableServiceMetrics.RecordRefusal(reply.Error);

        // A FLOOD refusal is not a bad request: a fast, honest client is slowed, not disconnected.
        if (reply.Error != ErrorCode.Flood) connection.BadRequests++;
        // The count covers the connection's whole life, and a good request does not lower it. With
        // MaxBadRequests at 3, the third refused request gets its own error, then TooManyErrors,
        // and the session is closed.
        bool closing = connection.BadRequests >= _settings.MaxBadRequests;
        SendError(session, reply.Error, reply.Message, packet.MainCmd, packet.SubCmd, closing: false, reply.RetryAfterMs);
        if (closing)
        {
            SendError(session, ErrorCode.TooManyErrors, "too many refused requests; closing", packet.MainCmd, packet.SubCmd, closing: true);
            session.Close();
        }
    }

    /// <summary>
    /// The closing argument only fills a field that tells the client; a caller that wants the
    /// session closed has to do that itself, as Handle does.
    /// </summary>
    private static void SendError(FrameSession session, ErrorCode code, string message, uint main, uint sub, bool closing, long retryAfterMs = 0)
    {
        var error = new ErrorReply { Code = code, Message = message, MainCmd = main, SubCmd = sub, Closing = closing, RetryAfterMs = retryAfterMs };
        session.Send((uint)Protocol.Service.Error, (uint)ErrorMsg.Error, error.ToByteArray());
    }

    private async Task<IGrainFactory> Grains(GatewayConnection connection)
    {
        var grains = await _grains.ConfigureAwait(false);
        // Created once per connection and then reused, so that Login, Attach and Detach all give
        // the player grain the same reference. It can't be made earlier, because it needs the
        // factory.
        connection.Reference ??= grains.CreateObjectReference<IClientConnection>(connection);
        return grains;
    }

    /// <summary>
    /// Cheap checks of the request come before the grain call in each case, so a malformed name or
    /// password is refused without reaching a grain.
    /// </summary>
    private async Task<Reply> OnAccount(GatewayConnection connection, Packet packet)
    {
        const uint main = (uint)Protocol.Service.Account;
        // A frame without data is parsed as an empty message, in which each field has its default
        // value.
        var data = packet.Data ?? [];
        switch ((AccountMsg)packet.SubCmd)
        {
            case AccountMsg.Ping:
                // Needs neither a login nor a grain, so a ping is answered even while the service
                // is still starting.
                return Answer(main, (uint)AccountMsg.Pong, new Pong { ClientTime = Ping.Parser.ParseFrom(data).ClientTime });
            case AccountMsg.LoginRequest:
            {
                var request = LoginRequest.Parser.ParseFrom(data);
                // The normalized name is the grain key, so spellings that normalize alike reach
                // the same account.
                if (PlayerNames.Normalize(request.Name) is not { } name) return BadName();
                // Asked before the password is checked, so a guess made during the wait learns
                // nothing about the password.
                if (_addresses.RetryAfterMs(connection) is > 0 and var wait) return Throttled(wait);
                var grains = await Grains(connection).ConfigureAwait(false);
                var check = await grains.GetGrain<IAccountGrain>(name).CheckPassword(request.Password).ConfigureAwait(false);
                return await LoggedIn(connection, grains, check, name).ConfigureAwait(false);
            }

            case AccountMsg.GuestLogin:
            {
                var request = GuestLogin.Parser.ParseFrom(data);
                if (request.DeviceSecret.Length is < MinDeviceSecret or > MaxDeviceSecret) return Refuse(ErrorCode.Malformed, "a device secret is " + MinDeviceSecret + " to " + MaxDeviceSecret + " bytes");
                string? wanted = null;
                // An empty name means no wish and leaves wanted null; a name that is given but
                // can't be normalized is refused instead of being ignored.
                if (request.Name.Length > 0 && (wanted = PlayerNames.Normalize(request.Name)) is null) return BadName();
                if (_addresses.RetryAfterMs(connection) is > 0 and var wait) return Throttled(wait);
                byte[] deviceHash = SHA256.HashData(request.DeviceSecret.Span);
                var grains = await Grains(connection).ConfigureAwait(false);
                // The device grain is keyed by the hash of the secret, so the same secret leads to
                // the same grain and the secret itself is not passed on.
                var check = await grains.GetGrain<IDeviceGrain>(Convert.ToHexString(deviceHash)).GuestLogin(deviceHash, wanted).ConfigureAwait(false);
                // Handled before LoggedIn, which would pass it to Failed and so answer
                // BadCredentials and report a failed attempt to the throttle.
                if (check.Outcome == AccountOutcome.NameTaken) return Refuse(ErrorCode.NameTaken, "no free guest name; try again");
                // The session is opened under the name the grain returned, since the guest may
                // have asked for none.
                return await LoggedIn(connection, grains, check, check.Name).ConfigureAwait(false);
            }

            case AccountMsg.Register:
            {
                var request = Register.Parser.ParseFrom(data);
                if (PlayerNames.Normalize(request.Name) is not { } name) return BadName();
                if (!PasswordHash.Acceptable(request.Password)) return BadPassword();
                var grains = await Grains(connection).ConfigureAwait(false);
                var check = await grains.GetGrain<IAccountGrain>(name).Register(request.Password).ConfigureAwait(false);
                // As with a guest name, a taken name is not a failed credential and must not reach
                // Failed.
                if (check.Outcome == AccountOutcome.NameTaken) return Refuse(ErrorCode.NameTaken, "the name belongs to another account");
                return await LoggedIn(connection, grains, check, name).ConfigureAwait(false);
            }

            case AccountMsg.AddPassword:
            {
                var request = AddPassword.Parser.ParseFrom(data);
                // The account is the one this connection logged in to; the request carries no
                // name, so it can't point at another account.
                if (connection is not { Name: { } name }) return Refuse(ErrorCode.NotLoggedIn, "log in as the guest first");
                if (!PasswordHash.Acceptable(request.Password)) return BadPassword();
                if (_addresses.RetryAfterMs(connection) is > 0 and var wait) return Throttled(wait);
                var grains = await Grains(connection).ConfigureAwait(false);
                // The device secret is hashed as in GuestLogin, so the account can compare it with
                // the hash it got there.
                var check = await grains.GetGrain<IAccountGrain>(name).AddPassword(SHA256.HashData(request.DeviceSecret.Span), request.Password).ConfigureAwait(false);
                if (!check.Ok) return Failed(connection, check);
                return Answer(main, (uint)AccountMsg.PasswordAdded, new PasswordAdded { Name = name });
            }

            case AccountMsg.ResumeRequest:
            {
                var request = ResumeRequest.Parser.ParseFrom(data);
                // A token carries its player's name, which becomes a grain key. It must already be
                // in normalized form, so a made-up token can't open a grain under a name that no
                // login could produce.
                if (PlayerGrain.NameOfToken(request.Token) is not { } name || PlayerNames.Normalize(name) != name) return Refuse(ErrorCode.BadToken, "not a session token");
                var grains = await Grains(connection).ConfigureAwait(false);
                // Leaving comes before the resume, so a connection whose resume is then refused is
                // logged out, even if it had a session before.
                await Leave(connection, grains).ConfigureAwait(false);
                var info = await grains.GetGrain<IPlayerGrain>(name).Resume(request.Token, connection.Reference!).ConfigureAwait(false);
                if (info is null) return Refuse(ErrorCode.BadToken, "the session is unknown, expired or was taken over");
                (connection.Name, connection.Token) = (info.Name, info.Token);
                return Answer(main, (uint)AccountMsg.LoginReply, LoginReplyOf(info, guest: false));
            }

            default:
                return Refuse(ErrorCode.UnknownCommand, "no such account message " + packet.SubCmd);
        }
    }

    private async Task<Reply> OnLobby(GatewayConnection connection, Packet packet)
    {
        const uint main = (uint)Protocol.Service.Lobby;
        var data = packet.Data ?? [];
        // Tested before the login, so an unknown or server-only number gets UnknownCommand whether
        // or not the client is logged in. A new request has to be added here and in the switch
        // below.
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
                // The result is not needed, but parsing throws on undecodable data, which Handle
                // answers as Malformed.
                _ = ListRooms.Parser.ParseFrom(data);
                // The room list comes from the single directory grain with key 0, not from the
                // player.
                return Answer(main, (uint)LobbyMsg.RoomList, await grains.GetGrain<ILobbyDirectoryGrain>(0).ListRooms().ConfigureAwait(false));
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
                // Reached only by a command that passes the test above but has no case here.
                return Refuse(ErrorCode.UnknownCommand, "lobby message " + packet.SubCmd + " is sent by the server only");
        }
    }

    private async Task<Reply> OnTable(GatewayConnection connection, Packet packet)
    {
        const uint main = (uint)Protocol.Service.Table;
        var data = packet.Data ?? [];
        if ((TableMsg)packet.SubCmd is not (TableMsg.Action or TableMsg.GetView or TableMsg.Contribute or TableMsg.SetMode or TableMsg.Leave or TableMsg.Rejoin))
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
                // A message field that was not sent is null after parsing, so this has to come
                // before any use of Action.
                if (request.Action is null) return Refuse(ErrorCode.Malformed, "an action request names its action");
                // The protocol's action becomes the engine's here, once; the grains see engine types only.
                if (TableViews.FromProto((int)request.Action.Kind) is not { } kind) return Refuse(ErrorCode.BadAction, "unknown action kind " + (int)request.Action.Kind);
                // The tile is cast to a byte below; without this limit 256 would wrap to 0 and be
                // played as a different tile.
                if (request.Action.Tile > 255) return Refuse(ErrorCode.BadAction, "no such tile " + request.Action.Tile);
                var play = new PlayRequest(new Mirel.Rules.TableAction(kind, (byte)request.Action.Tile), request.Version);
                var reply = await player.Act(token, play).ConfigureAwait(false);
                return FromService(reply, main, (uint)TableMsg.ActionAccepted);
            }

            case TableMsg.Contribute:
            {
                var request = DealContribution.Parser.ParseFrom(data);
                var reply = await player.Contribute(token, request.HandNumber, request.Contribution.ToByteArray()).ConfigureAwait(false);
                return FromService(reply, main, (uint)TableMsg.ContributionAccepted);
            }

            case TableMsg.GetView:
                _ = GetView.Parser.ParseFrom(data);
                return FromService(await player.GetView(token).ConfigureAwait(false), main, (uint)TableMsg.View);
            case TableMsg.SetMode:
            {
                // A request without a mode counts as one with all fields at their defaults, not as
                // an error.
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
            // The cap is applied while the number is still unsigned: 4000000000 becomes 1000,
            // where a direct cast to int would turn it negative.
            return FromService(await player.ListMatches(token, (int)Math.Min(request.Limit, 1000u)).ConfigureAwait(false), main, (uint)HistoryMsg.MatchList);
        }

        var get = GetMatch.Parser.ParseFrom(data);
        // Ids of 1 to 64 characters go on to the grain; others are answered as an unknown match,
        // not as malformed data.
        if (get.MatchId.Length is 0 or > 64) return Refuse(ErrorCode.NoSuchMatch, "no such match");
        return FromService(await player.GetMatch(token, get.MatchId).ConfigureAwait(false), main, (uint)HistoryMsg.MatchRecord);
    }

    // A connection that logs in again (another name, or the same) lets go of its earlier session.
    private static async Task Leave(GatewayConnection connection, IGrainFactory grains)
    {
        // If Detach throws, Name and Token stay set and the new login or resume is given up, so
        // the connection still counts as logged in to its earlier session.
        if (connection is { Name: { } name, Token: { } token, Reference: { } reference })
        {
            await grains.GetGrain<IPlayerGrain>(name).Detach(token, reference).ConfigureAwait(false);
        }

        // Both are cleared together, even with nothing to detach, because the other handlers take
        // the pair as proof of a login.
        connection.Name = connection.Token = null;
    }

    // A login (or resume) of a player who holds a seat resumes it: the view follows the reply.
    private LoginReply LoginReplyOf(SessionInfo info, bool guest) => new()
    {
        Name = info.Name,
        Token = info.Token,
        Resumed = info.RoomId is not null,
        RoomId = info.RoomId ?? string.Empty,
        Seat = info.RoomId is null ? -1 : info.Seat,
        Guest = guest,
        TokenLifetimeMs = (long)_settings.TokenLifetime.TotalMilliseconds,
    };

    // A credential checked by its account: the session is this connection's (an older one is told and closed).
    private async Task<Reply> LoggedIn(GatewayConnection connection, IGrainFactory grains, AccountCheck check, string name)
    {
        if (!check.Ok) return Failed(connection, check);
        // Reported as soon as the credential proves good, before the grain calls below that may
        // still fail.
        _addresses.Succeeded(connection);
        await Leave(connection, grains).ConfigureAwait(false);
        // Reference is set because each caller has awaited Grains. Name and Token are still null
        // from Leave, so a failed Login leaves the connection logged out.
        var info = await grains.GetGrain<IPlayerGrain>(name).Login(connection.Reference!).ConfigureAwait(false);
        (connection.Name, connection.Token) = (info.Name, info.Token);
        return Answer((uint)Protocol.Service.Account, (uint)AccountMsg.LoginReply, LoginReplyOf(info, check.Guest));
    }

    private Reply Failed(GatewayConnection connection, AccountCheck check)
    {
        // The account's own wait is passed on without reporting another failure for the address.
        if (check.Outcome == AccountOutcome.Throttled) return Throttled(check.RetryAfterMs);
        // The client is told the longer of the two waits: 2000 ms from the account and 5000 ms
        // from the address give 5000.
        long wait = Math.Max(check.RetryAfterMs, _addresses.Failed(connection));
        return new Reply(ErrorCode.BadCredentials, BadCredentialsText, RetryAfterMs: wait);
    }

    /// <summary>
    /// Rounds up to whole seconds, so the text never promises too short a wait: 1 and 1000 ms read
    /// as 1, 1001 ms as 2. The reply field keeps the exact milliseconds.
    /// </summary>
    private static Reply Throttled(long waitMs) =>
        new(ErrorCode.Throttled, "登录失败次数过多，请在 " + ((waitMs + 999) / 1000) + " 秒后再试", RetryAfterMs: waitMs);

    private static Reply BadName() => Refuse(ErrorCode.BadName, "a name is 1 to " + PlayerNames.MaxLength + " letters, marks, digits, punctuation or symbols, with single spaces inside");

    private static Reply BadPassword() => Refuse(ErrorCode.BadPassword, "a password is " + PasswordHash.MinLength + " to " + PasswordHash.MaxLength + " characters without control characters");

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
            // If the service fails to start there is nothing to attach to, so the loop ends;
            // requests that await the same task are answered with Unavailable by Handle.
            return;
        }

        var token = _stop.Token;
        while (!token.IsCancellationRequested)
        {
            try
            {
                // The delay comes first, as a fresh login has just given its reference to the
                // grain.
                await Task.Delay(_settings.AttachInterval, token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }

            foreach (var session in _server.Sessions)
            {
                // Skips connections that are not logged in, and those already kicked, whose Token
                // is null.
                if (session.Tag is not GatewayConnection { Name: { } name, Token: { } sessionToken, Reference: { } reference } connection) continue;
                try
                {
                    // Connections are attached one after another, so the timeout keeps one silent
                    // grain from stalling the whole pass.
                    bool kept = await grains.GetGrain<IPlayerGrain>(name).Attach(sessionToken, reference).WaitAsync(_settings.CallTimeout, token).ConfigureAwait(false);
                    // A refusal means the session is no longer this connection's; a timeout or
                    // failure takes the catch below and closes nothing.
                    if (!kept) await connection.Kick("taken over").ConfigureAwait(false);
                }
                catch (Exception e) when (e is TimeoutException or OrleansException or OperationCanceledException or ObjectDisposedException or InvalidOperationException)
                {
                    // One player's failure must not end the loop for the others. Cancellation
                    // during the call is caught here too, and the while condition then ends the
                    // loop after this pass.
                    _server.Report("re-attach of " + name + " failed: " + e.Message);
                }
            }
        }
    }
}
