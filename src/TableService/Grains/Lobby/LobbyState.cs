namespace Mirel.TableService.Grains;

/// <summary>What the lobby stores: its open rooms.</summary>
[GenerateSerializer]
public sealed class LobbyState
{
    [Id(0)] public List<RoomRecord> Rooms { get; set; } = [];
}
