namespace Mirel.TableService.Grains;

/// <summary>A player's session as a login or resume leaves it.</summary>
[GenerateSerializer, Immutable]
public sealed record SessionInfo(
    [property: Id(0)] string Name,
    [property: Id(1)] string Token,
    [property: Id(2)] string? RoomId,
    [property: Id(3)] int Seat);
