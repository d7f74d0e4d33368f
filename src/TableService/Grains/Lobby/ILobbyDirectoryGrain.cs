namespace Mirel.TableService.Grains;

/// <summary>
/// Every lobby shard's rooms at a glance: a stateless worker on each silo that asks the shards at most once
/// per <see cref="TableServiceSettings.RoomListCache"/> and answers from what it got in between.
/// </summary>
public interface ILobbyDirectoryGrain : IGrainWithIntegerKey
{
    /// <summary>Encoded RoomList of every shard's rooms.</summary>
    Task<byte[]> ListRooms();

    /// <summary>An open room (not started, a seat free) of a shard other than <paramref name="exceptShard"/>, fullest first; null when none.</summary>
    Task<string?> OpenRoom(int exceptShard);
}
