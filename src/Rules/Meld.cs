using System.Text.Json.Serialization;

namespace Mirel.Rules;

/// <summary>An exposed meld. <paramref name="FromSeat"/> is the discarder of the claimed tile, or the owner for a concealed kong.</summary>
public sealed record Meld(MeldKind Kind, byte Tile, int FromSeat)
{
    /// <summary>Tiles in the meld: 3 for a pong, 4 for any kong.</summary>
    [JsonIgnore]
    public int TileCount => Kind == MeldKind.Pong ? 3 : 4;

    [JsonIgnore]
    public bool IsKong => Kind != MeldKind.Pong;
}
