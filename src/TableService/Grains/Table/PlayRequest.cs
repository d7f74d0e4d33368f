using Mirel.Rules;
using Orleans.Serialization;

namespace Mirel.TableService.Grains;

/// <summary>A seat's action, as the gateway decoded it, answering the view of <paramref name="Version"/>.</summary>
[GenerateSerializer, Immutable]
public sealed record PlayRequest(
    [property: Id(0)] TableAction Action,
    [property: Id(1)] long Version);

/// <summary>How an engine action crosses between grains (the rules engine knows nothing of the runtime).</summary>
[GenerateSerializer]
public struct TableActionSurrogate
{
    [Id(0)] public int Kind;
    [Id(1)] public byte Tile;
}

[RegisterConverter]
public sealed class TableActionConverter : IConverter<TableAction, TableActionSurrogate>
{
    public TableAction ConvertFromSurrogate(in TableActionSurrogate surrogate) => new((ActionKind)surrogate.Kind, surrogate.Tile);

    public TableActionSurrogate ConvertToSurrogate(in TableAction value) => new() { Kind = (int)value.Kind, Tile = value.Tile };
}
