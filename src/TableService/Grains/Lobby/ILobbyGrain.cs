namespace Mirel.TableService.Grains;

/// <summary>
/// The open rooms (one lobby, key 0): their seats, create, join, leave, quick match, bot fill. Only player
/// grains call the seat requests, and only for a player that holds no seat: the player grain owns where its
/// player sits and checks it; the lobby owns which seats of an open room are taken.
/// </summary>
public interface ILobbyGrain : IGrainWithIntegerKey
{
    /// <summary>Encoded RoomList.</summary>
    Task<byte[]> ListRooms();

    Task<SeatReply> Create(string player, int hands);

    Task<SeatReply> Join(string player, string roomId);

    Task<SeatReply> QuickMatch(string player);

    Task<ServiceReply> Leave(string player, string roomId);

    /// <summary>The table reports its match has ended; the room leaves the list.</summary>
    [OneWay]
    Task Finished(string roomId);
}
