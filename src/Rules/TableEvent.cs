namespace Mirel.Rules;

/// <summary>
/// Something that happened at the table, for one audience. <see cref="Audience"/> −1 means every seat;
/// otherwise only that seat may see it (a seat's own deal and draws, its claim options, its concealed kong).
/// Members that do not apply to a <see cref="Kind"/> keep their defaults; see <see cref="TableEventKind"/>
/// for which each kind fills.
/// </summary>
public sealed record TableEvent
{
    public TableEventKind Kind { get; init; }

    public int Audience { get; init; } = -1;

    public int HandNumber { get; init; }

    /// <summary>The acting seat (drawer, discarder, melder, winner); −1 when none.</summary>
    public int Seat { get; init; } = -1;

    /// <summary>The tile concerned; 0 when it is hidden from this audience.</summary>
    public byte Tile { get; init; }

    /// <summary>HandStarted: the audience's own 13 tiles, sorted.</summary>
    public IReadOnlyList<byte> Tiles { get; init; } = [];

    public int Dealer { get; init; } = -1;

    /// <summary>Tiles left in the wall after the event.</summary>
    public int WallCount { get; init; }

    /// <summary>Melded: the discarder of the claimed tile (the owner for a concealed kong); Won: the discarder, −1 for self-draw; ClaimsOffered: the discarder.</summary>
    public int FromSeat { get; init; } = -1;

    public MeldKind Meld { get; init; }

    /// <summary>TileDrawn: the draw came from the wall's end after a kong.</summary>
    public bool Replacement { get; init; }

    /// <summary>ClaimsOffered: the window's number, for <see cref="MahjongTable.Apply(int, TableAction, int)"/>.</summary>
    public int ClaimWindow { get; init; }

    /// <summary>ClaimsOffered: what the audience may answer.</summary>
    public IReadOnlyList<TableAction> Options { get; init; } = [];

    /// <summary>Won: the hand type from the analyser.</summary>
    public int HuType { get; init; }

    /// <summary>HandOver: the hand's result.</summary>
    public HandResult? Result { get; init; }

    /// <summary>HandOver and MatchOver: the match totals.</summary>
    public IReadOnlyList<int> Scores { get; init; } = [];
}
