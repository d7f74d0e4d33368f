namespace Mirel.TableService.Grains;

/// <summary>What a table starts with: its room, players by seat (null: a bot), hands and seed.</summary>
[GenerateSerializer, Immutable]
public sealed record TableSetup(
    [property: Id(0)] string RoomId,
    [property: Id(1)] string?[] Players,
    [property: Id(2)] int Hands,
    [property: Id(3)] long Seed);
