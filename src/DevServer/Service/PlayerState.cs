namespace Mirel.DevServer.Service;

/// <summary>What a player grain stores: the current token and the seat held.</summary>
[GenerateSerializer]
public sealed class PlayerState
{
    [Id(0)] public string? Token { get; set; }
    [Id(1)] public string? RoomId { get; set; }
    [Id(2)] public int Seat { get; set; } = -1;
}
