namespace Mirel.TableService.Grains;

/// <summary>The rooms (one lobby, key 0): seats taken, create, join, leave, quick match, bot fill.</summary>
public interface ILobbyGrain : IGrainWithIntegerKey
{
    /// <summary>Encoded RoomList.</summary>
    Task<byte[]> ListRooms();

    Task<ServiceReply> Create(string player, int hands);

    Task<ServiceReply> Join(string player, string roomId);

    Task<ServiceReply> QuickMatch(string player);

    Task<ServiceReply> Leave(string player, string roomId);

    /// <summary>The table reports its match has ended; the room leaves the list.</summary>
    [OneWay]
    Task Finished(string roomId);
}
