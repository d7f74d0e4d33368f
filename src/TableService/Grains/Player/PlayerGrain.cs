/*
 * Runs one player's session and remembers where the player sits. Login or Resume issues a token
 * and binds a connection; the requests after that pass through Check, which compares the token
 * before anything is done. Seats are taken through the lobby shards by way of TakeSeat, while play
 * goes to the table grain with the stored room and seat. LeaveTable moves the seat to the "left"
 * fields, from which Rejoin can take it back, and MatchOver clears whichever of the two names the
 * ended room. Session, seat and match list are persisted; the connection is held in memory only.
 */
using Google.Protobuf;
using Mirel.TableService.Hosting;
using System.Security.Cryptography;
using Mirel.TableService.Protocol;
using Orleans.Runtime;

namespace Mirel.TableService.Grains;

/// <summary>One player's session; see <see cref="IPlayerGrain"/>.</summary>
public sealed class PlayerGrain(
    [PersistentState("player", TableServiceHost.StorageName)] IPersistentState<PlayerState> state,
    TableServiceSettings settings) : Grain, IPlayerGrain
{
    /// <summary>
    /// Null after a new activation until Login, Resume or Attach sets it, so a missing connection
    /// does not mean that the session has ended.
    /// </summary>
    private IClientConnection? _connection;

    private string Name => this.GetPrimaryKeyString();

    private ILobbyGrain Lobby => GrainFactory.Lobby(LobbyShards.OfPlayer(Name, settings.LobbyShards));

    public async Task<SessionInfo> Login(IClientConnection connection)
    {
        ArgumentNullException.ThrowIfNull(connection);
        // The same connection logging in again is not kicked, or it would close itself.
        if (_connection is not null && !_connection.Equals(connection)) await _connection.Kick("taken over");
        // No previous token is passed, so neither the old token nor the one before it can resume
        // after a login.
        await NewSessionToken();
        _connection = connection;
        await OnAttached();
        return Info();
    }


    public async Task<SessionInfo?> Resume(string token, IClientConnection connection)
    {
        ArgumentNullException.ThrowIfNull(connection);
        // Example: A is current and a resume replaces it with B, keeping A as previous. If that
        // reply is lost, A resumes again and gets C; A stays previous and B is dead. The first use
        // of C ends A.
        bool current = IsCurrent(token);
        // The token a resume replaced still resumes until its successor is first used: a reply lost on the
        // way (a gateway or silo going down) does not lock the player out.
        bool unconfirmed = !current && Same(state.State.PreviousToken, token);
        // Expiry is tested here and not in IsCurrent, so a session in use goes on past it and only
        // resuming is refused.
        if ((!current && !unconfirmed) || DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() >= state.State.TokenExpiresAt) return null;
        if (_connection is not null && !_connection.Equals(connection)) await _connection.Kick("taken over");
        string used = token;
        await NewSessionToken(previous: current ? used : state.State.PreviousToken); // a token resumes once: the reply carries its successor
        _connection = connection;
        await OnAttached();
        return Info();
    }

    public async Task<bool> Attach(string token, IClientConnection connection)
    {
        if (!IsCurrent(token)) return false;
        // A gateway attaching with the current token proves that the client's side received it, so
        // the previous one can be dropped.
        await Confirm();
        if (_connection is null)
        {
            // A new activation (its silo went away): this connection is the session's again.
            _connection = connection;
            await OnAttached();
        }

        // Also false when the token is right but another connection already holds the session;
        // that one is not displaced.
        return _connection.Equals(connection);
    }

    public async Task Detach(string token, IClientConnection connection)
    {
        // A late close from a connection that was taken over must not mark the player as gone, so
        // both the token and the connection have to match.
        if (!IsCurrent(token) || _connection is null || !_connection.Equals(connection)) return;
        _connection = null;
        if (state.State.RoomId is { } room)
        {
            await GrainFactory.GetGrain<ITableGrain>(room).SetConnected(state.State.Seat, false);
        }
    }

    public Task<ServiceReply> CreateRoom(string token, int hands) => TakeSeat(token, lobby => lobby.Create(Name, hands));

    /// <summary>
    /// The room's id decides the shard here, not the player's name, so the lobby that TakeSeat
    /// offers is ignored.
    /// </summary>
    public Task<ServiceReply> JoinRoom(string token, string roomId) => TakeSeat(token, _ => GrainFactory.LobbyOfRoom(roomId, settings).Join(Name, roomId));

    // The player's own shard first; then an open room another shard has (so players of different shards
    // meet); then a new room in the own shard.
    public Task<ServiceReply> QuickMatch(string token) => TakeSeat(token, async lobby =>
    {
        var answer = await lobby.QuickMatch(Name, create: false);
        // Only "no such room" leads on to the other shards; any other refusal goes back to the
        // player as it is.
        if (answer.Reply.Ok || answer.Reply.Error != ErrorCode.NoSuchRoom) return answer;
        int own = LobbyShards.OfPlayer(Name, settings.LobbyShards);
        if (await GrainFactory.GetGrain<ILobbyDirectoryGrain>(0).OpenRoom(own) is { } open)
        {
            answer = await GrainFactory.LobbyOfRoom(open, settings).Join(Name, open);
            // The room may have filled or closed since the directory named it, so a refused join
            // falls through to a new room.
            if (answer.Reply.Ok) return answer;
        }

        return await lobby.QuickMatch(Name, create: true);
    });

    public async Task<ServiceReply> LeaveRoom(string token)
    {
        if (Check(token, needSeat: true) is { } refused) return refused;
        var reply = await GrainFactory.LobbyOfRoom(state.State.RoomId!, settings).Leave(Name, state.State.RoomId!);
        // The seat is let go only once the lobby agrees; after a refusal the player still counts
        // as seated.
        if (reply.Ok) await SetSeat(null, -1);
        return reply;
    }

    public async Task<ServiceReply> Act(string token, PlayRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (Check(token, needSeat: true) is { } refused) return refused;
        // The seat comes from the stored state and not from the request, so a player can act only
        // for the seat held here.
        return await GrainFactory.GetGrain<ITableGrain>(state.State.RoomId!).Act(state.State.Seat, request);
    }

    public async Task<ServiceReply> Contribute(string token, int handNumber, byte[] contribution)
    {
        if (Check(token, needSeat: true) is { } refused) return refused;
        return await GrainFactory.GetGrain<ITableGrain>(state.State.RoomId!).Contribute(state.State.Seat, handNumber, contribution);
    }

    public async Task<ServiceReply> GetView(string token)
    {
        if (Check(token, needSeat: true) is { } refused) return refused;
        return await GrainFactory.GetGrain<ITableGrain>(state.State.RoomId!).View(state.State.Seat);
    }

    /// <summary>
    /// The three parts are independent: a match can end after the player left it and sat down
    /// elsewhere, and then only the list and the left seat change. A repeated call finds nothing to
    /// change and writes nothing.
    /// </summary>
    public async Task MatchOver(string roomId, byte[]? summary)
    {
        bool changed = false;
        if (summary is not null && !state.State.Matches.Exists(m => m.Id == roomId))
        {
            var ended = Protocol.MatchSummary.Parser.ParseFrom(summary).EndedAtMs;
            state.State.Matches.Add(new MatchEntry { Id = roomId, EndedAtMs = ended, Summary = summary });
            Prune();
            changed = true;
        }

        if (state.State.RoomId == roomId)
        {
            state.State.RoomId = null;
            state.State.Seat = 0;
            changed = true;
        }

        if (state.State.LeftRoomId == roomId)
        {
            state.State.LeftRoomId = null;
            state.State.LeftSeat = 0;
            changed = true;
        }

        if (changed) await state.WriteStateAsync();
    }

    public async Task<ServiceReply> ListMatches(string token, int limit)
    {
        if (Check(token, needSeat: false) is { } refused) return refused;
        if (Prune()) await state.WriteStateAsync();
        var list = new Protocol.MatchList();
        var kept = state.State.Matches;
        int count = limit <= 0 ? kept.Count : Math.Min(limit, kept.Count);
        // Matches are appended as they end, so the newest is last and the walk goes backwards:
        // with 5 kept and a limit of 2 it takes indexes 4 and 3.
        for (int i = kept.Count - 1; i >= kept.Count - count; i--) list.Matches.Add(Protocol.MatchSummary.Parser.ParseFrom(kept[i].Summary));
        return ServiceReply.Done(list.ToByteArray());
    }

    public async Task<ServiceReply> GetMatch(string token, string matchId)
    {
        if (Check(token, needSeat: false) is { } refused) return refused;
        if (Prune()) await state.WriteStateAsync();
        var entry = state.State.Matches.Find(m => m.Id == matchId);
        // Only the player's own matches: another's record is "no such match", as a missing one is.
        if (entry is null) return ServiceReply.Refused(ErrorCode.NoSuchMatch, "no kept match " + matchId + " of yours");
        var bytes = await GrainFactory.GetGrain<IMatchRecordGrain>(matchId).Get();
        if (bytes is null) return ServiceReply.Refused(ErrorCode.NoSuchMatch, "the record of " + matchId + " is no longer kept");
        var record = Protocol.MatchRecord.Parser.ParseFrom(bytes);
        // The stored record is shared by its players and has no seat of its own, so the seat is
        // copied from this player's summary.
        record.Summary.YourSeat = Protocol.MatchSummary.Parser.ParseFrom(entry.Summary).YourSeat;
        return ServiceReply.Done(record.ToByteArray());
    }

    // Drops matches past the retention time (their records go too) and the oldest beyond the list's size.
    private bool Prune()
    {
        var kept = state.State.Matches;
        long oldest = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - (long)settings.MatchRetention.TotalMilliseconds;
        int before = kept.Count;
        // Not awaited, and a failure is ignored: the record tests its own age, and the expiry
        // sweep removes it too. This must come before RemoveAll, which drops the ids.
        foreach (var gone in kept.Where(m => m.EndedAtMs < oldest)) GrainFactory.GetGrain<IMatchRecordGrain>(gone.Id).Expire().Ignore();
        kept.RemoveAll(m => m.EndedAtMs < oldest);
        // The front holds the earliest added: 53 entries with room for 50 lose the first three.
        // Their records are left alone until retention ends.
        if (kept.Count > settings.MatchesPerPlayer) kept.RemoveRange(0, kept.Count - settings.MatchesPerPlayer);
        return kept.Count != before;
    }

    // The one "already seated" check: a player holds at most one seat, and only the lobby's answer gives one.
    public async Task<ServiceReply> SetSeatMode(string token, bool autoPlay, bool autoPass, bool autoWin)
    {
        if (Check(token, needSeat: true) is { } refused) return refused;
        return await GrainFactory.GetGrain<ITableGrain>(state.State.RoomId!).SetMode(state.State.Seat, autoPlay, autoPass, autoWin);
    }

    public async Task<ServiceReply> LeaveTable(string token)
    {
        if (Check(token, needSeat: true) is { } refused) return refused;
        string room = state.State.RoomId!;
        int seat = state.State.Seat;
        // The table has to let go first; if it refuses, nothing here has changed and the player
        // stays seated.
        if (!await GrainFactory.GetGrain<ITableGrain>(room).Leave(seat)) return ServiceReply.Refused(ErrorCode.HandOver, "the match is not under way");
        // One left match is remembered at a time, so leaving another overwrites it. With RoomId
        // cleared, TakeSeat lets the player into a new room.
        state.State.LeftRoomId = room;
        state.State.LeftSeat = seat;
        state.State.RoomId = null;
        state.State.Seat = 0;
        await state.WriteStateAsync();
        return ServiceReply.Done(new TableLeft { RoomId = room }.ToByteArray());
    }

    public async Task<ServiceReply> Rejoin(string token, string roomId)
    {
        if (Check(token, needSeat: false) is { } refused) return refused;
        if (state.State.RoomId is not null) return ServiceReply.Refused(ErrorCode.AlreadySeated, "already in room " + state.State.RoomId);
        if (state.State.LeftRoomId != roomId) return ServiceReply.Refused(ErrorCode.NoSuchRoom, "no match of yours to rejoin there");
        var reply = await GrainFactory.GetGrain<ITableGrain>(roomId).Rejoin(state.State.LeftSeat);
        if (reply.Ok)
        {
            state.State.RoomId = roomId;
            state.State.Seat = state.State.LeftSeat;
        }

        // Cleared on a refusal as well, so a match that cannot be rejoined is not offered again.
        state.State.LeftRoomId = null;
        state.State.LeftSeat = 0;
        await state.WriteStateAsync();
        return reply;
    }

    /// <summary>
    /// The common path of create, join and quick match: token check, then the one-seat rule, then
    /// the lobby. The seat is stored before the reply goes out, so the player's next request finds
    /// it.
    /// </summary>
    private async Task<ServiceReply> TakeSeat(string token, Func<ILobbyGrain, Task<SeatReply>> ask)
    {
        if (Check(token, needSeat: false) is { } refused) return refused;
        if (state.State.RoomId is not null) return ServiceReply.Refused(ErrorCode.AlreadySeated, "already in room " + state.State.RoomId);
        var answer = await ask(Lobby);
        if (answer.Reply.Ok && answer.RoomId is { } room) await SetSeat(room, answer.Seat);
        return answer.Reply;
    }

    private async Task SetSeat(string? roomId, int seat)
    {
        if (state.State.RoomId == roomId && state.State.Seat == seat) return;
        state.State.RoomId = roomId;
        // Without a room the seat is stored as 0, whatever was passed; RoomId alone tells whether
        // the player is seated.
        state.State.Seat = roomId is null ? 0 : seat;
        await state.WriteStateAsync();
    }

    /// <summary>
    /// With no connection the message is dropped, not queued; OnAttached sends the whole view when
    /// the player is back.
    /// </summary>
    public Task Push(uint mainCmd, uint subCmd, byte[] data) => _connection?.Push(mainCmd, subCmd, data) ?? Task.CompletedTask;

    /// <summary>
    /// Callers set the connection first, because the view is pushed to it. The table is told that
    /// the seat is connected before it is asked for the view.
    /// </summary>
    private async Task OnAttached()
    {
        if (state.State.RoomId is not { } room) return;
        var table = GrainFactory.GetGrain<ITableGrain>(room);
        await table.SetConnected(state.State.Seat, true);
        var view = await table.View(state.State.Seat);
        if (view.Ok && view.Data is { } data) await _connection!.Push((uint)Protocol.Service.Table, (uint)TableMsg.View, data);
    }

    private Task NewSessionToken(string? previous = null)
    {
        state.State.PreviousToken = previous;
        state.State.Token = NewToken(Name);
        state.State.TokenExpiresAt = DateTimeOffset.UtcNow.Add(settings.TokenLifetime).ToUnixTimeMilliseconds();
        return state.WriteStateAsync();
    }

    /// <summary>
    /// A stored 0 is both a real seat and the unseated default, so the client gets -1 when there is
    /// no room.
    /// </summary>
    private SessionInfo Info() => new(Name, state.State.Token!, state.State.RoomId, state.State.RoomId is null ? -1 : state.State.Seat);

    private bool IsCurrent(string token) => Same(state.State.Token, token);

    /// <summary>
    /// The comparison takes the same time wherever two tokens of equal length differ. A missing
    /// token on either side matches nothing, so a player who never logged in has no valid one.
    /// </summary>
    private static bool Same(string? stored, string? token) =>
        stored is not null && token is not null && CryptographicOperations.FixedTimeEquals(
            System.Text.Encoding.UTF8.GetBytes(stored), System.Text.Encoding.UTF8.GetBytes(token));

    // The current token has been used: the one it replaced resumes nothing from now on.
    private Task Confirm()
    {
        if (state.State.PreviousToken is null) return Task.CompletedTask;
        state.State.PreviousToken = null;
        return state.WriteStateAsync();
    }

    /// <summary>
    /// Null means that the request may go on. After a pass with needSeat the room is known to be
    /// set, which the callers' RoomId! relies on.
    /// </summary>
    private ServiceReply? Check(string token, bool needSeat)
    {
        if (!IsCurrent(token)) return ServiceReply.Refused(ErrorCode.BadToken, "the session was taken over");
        state.State.PreviousToken = null; // stored with the next write (and by the gateway's next attach)
        if (needSeat && state.State.RoomId is null) return ServiceReply.Refused(ErrorCode.NotSeated, "not seated at a table");
        return null;
    }

    /// <summary>Opaque to clients; the gateway reads the player's name from its first part.</summary>
    internal static string NewToken(string name) =>
        Base64Url(System.Text.Encoding.UTF8.GetBytes(name)) + "." + Base64Url(RandomNumberGenerator.GetBytes(24));

    /// <summary>
    /// Reads the name without checking that the token is current; that is left to the player's
    /// grain. Null when there is no dot, nothing before it, more than 256 characters or a first
    /// part that is not Base64.
    /// </summary>
    internal static string? NameOfToken(string token)
    {
        int dot = token.IndexOf('.', StringComparison.Ordinal);
        if (dot <= 0 || token.Length > 256) return null;
        try
        {
            var s = token[..dot].Replace('-', '+').Replace('_', '/');
            // Puts back the padding that Base64Url trimmed: 6 characters get two signs, 7 get one
            // and 8 get none.
            s = s.PadRight(s.Length + ((4 - (s.Length % 4)) % 4), '=');
            return System.Text.Encoding.UTF8.GetString(Convert.FromBase64String(s));
        }
        catch (FormatException)
        {
            return null;
        }
    }

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
