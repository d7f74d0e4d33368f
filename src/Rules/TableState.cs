namespace Mirel.Rules;

/// <summary>
/// Everything a table is, as plain data for storage (System.Text.Json round trip).
/// <see cref="MahjongTable.FromState"/> checks it before use.
/// </summary>
public sealed class TableState
{
    public const int CurrentVersion = 1;

    public int Version { get; set; } = CurrentVersion;

    public int Hands { get; set; }

    public int BaseScore { get; set; }

    public long Seed { get; set; }

    /// <summary>A fairly dealt table's seed material, one per hand dealt (hand 1 first); null for a table dealt from <see cref="Seed"/>.</summary>
    public List<HandDeal>? Deals { get; set; }

    public int HandNumber { get; set; }

    public int Dealer { get; set; }

    public int CurrentSeat { get; set; }

    public TablePhase Phase { get; set; }

    /// <summary>The tiles left in the wall: draws take the first, replacement draws the last.</summary>
    public List<byte> Wall { get; set; } = [];

    public List<SeatState> Seats { get; set; } = [];

    public List<int> Scores { get; set; } = [];

    /// <summary>Number of the last claim window opened (0 before the first).</summary>
    public int ClaimWindow { get; set; }

    public byte ClaimTile { get; set; }

    public int Discarder { get; set; } = -1;

    /// <summary>Per seat while <see cref="Phase"/> is <see cref="TablePhase.WaitingForClaims"/>; empty otherwise.</summary>
    public List<ClaimState> Claims { get; set; } = [];

    public HandResult? LastHandResult { get; set; }

    public List<TableEvent> Events { get; set; } = [];

    public List<LoggedAction> Log { get; set; } = [];
}
