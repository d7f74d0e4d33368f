namespace Mirel.TableService.Grains;

/// <summary>A table's state at a glance, for operators, tests and the load harness.</summary>
[GenerateSerializer, Immutable]
public sealed record TableSummary(
    [property: Id(0)] bool Started,
    [property: Id(1)] string Phase,
    [property: Id(2)] int HandNumber,
    [property: Id(3)] long Version,
    [property: Id(4)] int[] Scores,
    [property: Id(5)] int TileCount,
    [property: Id(6)] long Seed,
    [property: Id(7)] int ActionCount,
    [property: Id(8)] string Silo);
