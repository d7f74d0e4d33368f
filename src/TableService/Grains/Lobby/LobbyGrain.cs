/*
 * Runs one lobby shard: players take and leave seats in stored rooms, and a room becomes a table
 * once it is full or has waited long enough. Create, Join and QuickMatch end in Sit, which fills a
 * seat, stores it, tells the others and calls StartTable at four players. The timer set on
 * activation runs Tick, which through FillWithBots starts the rooms that have waited, with bots in
 * their empty seats. A started room takes no more seat changes and stays listed until Finished
 * removes it, unless its table fails to start.
 */
using System.Security.Cryptography;
using Google.Protobuf;
using Microsoft.Extensions.Logging;
using Mirel.TableService.Protocol;
using Orleans.Runtime;

namespace Mirel.TableService.Grains;

/// <summary>The lobby; see <see cref="ILobbyGrain"/>.</summary>
public sealed class LobbyGrain(
    [PersistentState("lobby", TableServiceHost.StorageName)] IPersistentState<LobbyState> state,
    TableServiceSettings settings,
    ILogger<LobbyGrain> log) : Grain, ILobbyGrain
{
    public const int DefaultHands = 4;
    public const int MaxHands = 16;

    private IGrainTimer? _timer;

    private List<RoomRecord> Rooms => state.State.Rooms;

    public override Task OnActivateAsync(CancellationToken cancellationToken)
    {
        // A quarter of the fill delay, kept within 20 to 500 ms: a delay of 1 s gives 250 ms, 10 s
        // gives 500 ms.
        var period = TimeSpan.FromMilliseconds(Math.Clamp(settings.BotFillDelay.TotalMilliseconds / 4, 20, 500));
        _timer = this.RegisterGrainTimer(_ => Tick(), new GrainTimerCreationOptions { DueTime = period, Period = period, KeepAlive = true });
        return Task.CompletedTask;
    }

    // A refused write in a tick: another activation of this shard has written it since; this one stops.
    private async Task Tick()
    {
        try
        {
            await FillWithBots();
        }
        catch (Orleans.Storage.InconsistentStateException e)
        {
            log.LogWarning("lobby shard {Shard}: stored state was written by another activation ({Error}); this one stops", this.GetPrimaryKeyLong(), e.Message);
            // With KeepAlive, further ticks would hold this activation in memory, so the timer
            // goes first.
            _timer?.Dispose();
            _timer = null;
            DeactivateOnIdle();
        }
    }

    public Task<byte[]> ListRooms()
    {
        var list = new RoomList();
        foreach (var room in Rooms) list.Rooms.Add(Info(room.Id, room.Hands, room.Players, room.Started));
        return Task.FromResult(list.ToByteArray());
    }

    public async Task<SeatReply> Create(string player, int hands)
    {
        if (hands == 0) hands = DefaultHands;
        if (hands is < 1 or > MaxHands) return SeatReply.Refused(ErrorCode.BadOptions, "hands must be 1 to " + MaxHands);
        var room = new RoomRecord { Id = LobbyShards.NewRoomId((int)this.GetPrimaryKeyLong()), Hands = hands, ChangedAt = Now() };
        // Not written yet: Sit stores the new room together with its first seat.
        Rooms.Add(room);
        return await Sit(room, player);
    }

    public async Task<SeatReply> Join(string player, string roomId)
    {
        var room = Rooms.Find(r => r.Id == roomId);
        if (room is null) return SeatReply.Refused(ErrorCode.NoSuchRoom, "no room " + roomId);
        if (room.Started || room.Taken == 4) return SeatReply.Refused(ErrorCode.RoomFull, "room " + roomId + " is full");
        return await Sit(room, player);
    }

    public async Task<SeatReply> QuickMatch(string player, bool create)
    {
        // Fullest first; among equals the sort keeps list order, so the room added earlier wins.
        var room = Rooms.Where(r => !r.Started && r.Taken < 4).OrderByDescending(r => r.Taken).FirstOrDefault();
        if (room is not null) return await Sit(room, player);
        return create ? await Create(player, DefaultHands) : SeatReply.Refused(ErrorCode.NoSuchRoom, "no open room in this shard");
    }

    public async Task<ServiceReply> Leave(string player, string roomId)
    {
        var room = Rooms.Find(r => r.Id == roomId);
        int seat = room is null ? -1 : Array.IndexOf(room.Players, player);
        if (room is null || seat < 0) return ServiceReply.Refused(ErrorCode.NotSeated, "not in room " + roomId);
        if (room.Started) return ServiceReply.Refused(ErrorCode.TableStarted, "the table has started");
        room.Players[seat] = null;
        // A leave restarts the bot-fill wait for those who stay.
        room.ChangedAt = Now();
        // FillWithBots skips empty rooms, so one left here would stay listed until somebody joined
        // it.
        if (room.Taken == 0) Rooms.Remove(room);
        await state.WriteStateAsync();
        TellRoom(room, except: null);
        return ServiceReply.Done(new RoomLeft { RoomId = roomId }.ToByteArray());
    }

    public async Task Finished(string roomId)
    {
        var room = Rooms.Find(r => r.Id == roomId);
        // A second report for the same room finds nothing and writes nothing.
        if (room is null) return;
        Rooms.Remove(room);
        await state.WriteStateAsync();
    }

    /// <summary>
    /// SeatsTaken counts players only. If seat 2 is empty, its entry has an empty name before the
    /// start, and "bot 3" with Bot set after it.
    /// </summary>
    internal static RoomInfo Info(string id, int hands, string?[] players, bool started)
    {
        var info = new RoomInfo { RoomId = id, Hands = hands, Started = started, SeatsTaken = players.Count(p => p is not null) };
        for (int seat = 0; seat < 4; seat++)
        {
            info.Seats.Add(new SeatInfo { Seat = seat, Player = players[seat] ?? (started ? "bot " + (seat + 1) : string.Empty), Bot = started && players[seat] is null });
        }

        return info;
    }

    private async Task<SeatReply> Sit(RoomRecord room, string player)
    {
        // Callers make sure a seat is free; with none, IndexOf gives -1 and the next line throws.
        int seat = Array.IndexOf(room.Players, null);
        room.Players[seat] = player;
        room.ChangedAt = Now();
        await state.WriteStateAsync();
        // Built before StartTable runs, so even the fourth player's reply shows the room as not
        // started.
        var joined = new RoomJoined { Room = Info(room.Id, room.Hands, room.Players, room.Started), Seat = seat, BotFillMs = (int)settings.BotFillDelay.TotalMilliseconds };
        TellRoom(room, except: player);
        if (room.Taken == 4) await StartTable(room);
        return new SeatReply(ServiceReply.Done(joined.ToByteArray()), room.Id, seat);
    }

    private async Task FillWithBots()
    {
        long now = Now();
        // ToList takes a copy because StartTable may remove a room, and changing Rooms while it is
        // enumerated throws.
        foreach (var room in Rooms.Where(r => !r.Started && r.Taken > 0 && now - r.ChangedAt >= (long)settings.BotFillDelay.TotalMilliseconds).ToList())
        {
            await StartTable(room);
        }
    }

    private async Task StartTable(RoomRecord room)
    {
        // Stored before the table is asked, so Join, QuickMatch and FillWithBots pass over the
        // room from here on.
        room.Started = true;
        await state.WriteStateAsync();
        long seed = BitConverter.ToInt64(RandomNumberGenerator.GetBytes(8)) & long.MaxValue;
        log.LogInformation("room {Room} starts with {Humans} players and {Bots} bots", room.Id, room.Taken, 4 - room.Taken);
        try
        {
            if (!await GrainFactory.GetGrain<ITableGrain>(room.Id).Start(new TableSetup(room.Id, [.. room.Players], room.Hands, seed)))
            {
                // The silo is full: the room waits and tries again after the fill delay.
                log.LogWarning("room {Room}: no table free; it waits", room.Id);
                room.Started = false;
                // Without a new time, a room that has already waited would be tried again on the
                // next tick. A full room is retried by FillWithBots too, although Sit made the
                // first attempt.
                room.ChangedAt = Now();
                await state.WriteStateAsync();
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log.LogError(e, "room {Room}: its table did not start", room.Id);
            Rooms.Remove(room);
            await state.WriteStateAsync();
            foreach (var player in room.Players)
            {
                // Not awaited: a player grain may itself be waiting for this lobby's answer to its
                // seat request. A failed call is ignored.
                if (player is not null) GrainFactory.GetGrain<IPlayerGrain>(player).MatchOver(room.Id, null).Ignore();
            }
        }
    }

    // The other players of the room see its seats change.
    private void TellRoom(RoomRecord room, string? except)
    {
        var update = new RoomUpdate { Room = Info(room.Id, room.Hands, room.Players, room.Started) }.ToByteArray();
        foreach (var other in room.Players)
        {
            if (other is not null && other != except) GrainFactory.GetGrain<IPlayerGrain>(other).Push((uint)Protocol.Service.Lobby, (uint)LobbyMsg.RoomUpdate, update).Ignore();
        }
    }

    private static long Now() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
}
