/*
 * Merges the room lists of the lobby shards into one cached copy. Both queries first await Fresh,
 * which returns at once while the copy is young enough and otherwise joins or starts the single
 * refresh in _refresh. They then read the fields that Refresh replaced.
 */
using Google.Protobuf;
using Mirel.TableService.Protocol;

namespace Mirel.TableService.Grains;

/// <summary>See <see cref="ILobbyDirectoryGrain"/>.</summary>
[StatelessWorker(1)]
public sealed class LobbyDirectoryGrain : Grain, ILobbyDirectoryGrain
{
    private readonly TableServiceSettings settings;
    private readonly CoalescedRefresh _refresh;
    private RoomList _rooms = new();
    private byte[] _encoded = [];
    private long? _fetchedAt;

    public LobbyDirectoryGrain(TableServiceSettings settings)
    {
        this.settings = settings;
        _refresh = new CoalescedRefresh(Refresh);
    }

    public async Task<byte[]> ListRooms()
    {
        await Fresh();
        return _encoded;
    }

    public async Task<string?> OpenRoom(int exceptShard)
    {
        await Fresh();
        // The answer may be as old as the cache; the shard's Join checks the room again.
        return _rooms.Rooms
            .Where(r => !r.Started && r.SeatsTaken < 4 && LobbyShards.OfRoom(r.RoomId, settings.LobbyShards) != exceptShard)
            .OrderByDescending(r => r.SeatsTaken)
            .Select(r => r.RoomId)
            .FirstOrDefault();
    }

    private Task Fresh()
    {
        if (_fetchedAt is { } at && Environment.TickCount64 - at < (long)settings.RoomListCache.TotalMilliseconds) return Task.CompletedTask;
        return _refresh.RunAsync();
    }

    private async Task Refresh()
    {
        // If one shard fails, this throws before any field changes: the old copy and its time
        // stay, and the next call tries again.
        var lists = await Task.WhenAll(Enumerable.Range(0, settings.LobbyShards).Select(shard => GrainFactory.Lobby(shard).ListRooms()));
        var merged = new RoomList();
        foreach (var list in lists) merged.Rooms.AddRange(RoomList.Parser.ParseFrom(list).Rooms);
        _rooms = merged;
        _encoded = merged.ToByteArray();
        _fetchedAt = Environment.TickCount64;
    }
}
