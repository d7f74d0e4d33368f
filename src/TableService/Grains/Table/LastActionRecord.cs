namespace Mirel.TableService.Grains;

/// <summary>The action that made the table's current view.</summary>
[GenerateSerializer, Immutable]
public sealed record LastActionRecord(
    [property: Id(0)] int Seat,
    [property: Id(1)] int Kind,
    [property: Id(2)] int Tile,
    [property: Id(3)] bool ByBot);
