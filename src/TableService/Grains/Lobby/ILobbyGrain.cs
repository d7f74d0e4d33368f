namespace Mirel.TableService.Grains;

/// <summary>
/// The open rooms of one lobby shard (<see cref="LobbyShards"/>): their seats, create, join, leave, quick match, bot fill. Only player
/// grains call the seat requests, and only for a player that holds no seat: the player grain owns where its
/// player sits and checks it; the lobby owns which seats of an open room are taken.
/// </summary>
public interface ILobbyGrain : IGrainWithIntegerKey
{
    /// <summary>Encoded RoomList.</summary>
    Task<byte[]> ListRooms();

    Task<SeatReply> Create(string player, int hands);

    Task<SeatReply> Join(string player, string roomId);

    /// <summary>A seat in this shard's fullest open room; with none, a new room (<paramref name="create"/>) or NO_SUCH_ROOM.</summary>
    Task<SeatReply> QuickMatch(string player, bool create);

    Task<ServiceReply> Leave(string player, string roomId);

    /// <summary>The table reports its match has ended; the room leaves the list.</summary>
    [OneWay]
    Task Finished(string roomId);
}
