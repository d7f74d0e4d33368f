namespace Mirel.Rules;

/// <summary>
/// One request of a seat. <paramref name="Tile"/> is the tile discarded or konged; for claims it is the
/// discard on offer (0 also means "the tile on offer"); for a self-draw win it is the drawn tile or 0;
/// for <see cref="ActionKind.Pass"/> it is 0 or the tile on offer.
/// </summary>
public readonly record struct TableAction(ActionKind Kind, byte Tile = 0);
