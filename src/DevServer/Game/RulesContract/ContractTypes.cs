// Temporary stand-in for the rules engine's contract, kept only until the engine itself is merged.
#pragma warning disable CA1711, CA1720, CA1805, CA1002, CA2227, CA1819
namespace Mirel.DevServer.Game.Rules;

public sealed record TableOptions(int Hands = 4, int BaseScore = 1);

public enum TablePhase { WaitingForAction, WaitingForClaims, HandOver, MatchOver }

public enum ActionKind { Discard, ConcealedKong, AddedKong, Win, Pong, Kong, Pass }

public readonly record struct TableAction(ActionKind Kind, byte Tile = 0);

public enum RefusalReason { None, NotYourTurn, TileNotHeld, NotOffered, WindowClosed, BadAction, HandOver }

public readonly record struct ActionResult(RefusalReason Refusal)
{
    /// <summary>
    /// Success has no flag of its own: it is the absence of a refusal, so a default ActionResult
    /// also reads as Ok.
    /// </summary>
    public bool Ok => Refusal == RefusalReason.None;
}

public enum MeldKind { Pong, Kong, ConcealedKong, AddedKong }

public sealed record Meld(MeldKind Kind, byte Tile, int FromSeat);

/// <summary>
/// FromSeat is -1 for a self-draw and for a hand that ran out of tiles; only the latter has empty
/// Winners. Points holds each seat's gain or loss for this hand, not the match total.
/// </summary>
public sealed record HandResult(IReadOnlyList<int> Winners, int FromSeat, byte WinningTile, int HandType, IReadOnlyList<int> Points);

/// <summary>
/// Seat -1 marks the start of the next hand rather than a player's move; Replay relies on it.
/// </summary>
public sealed record LoggedAction(int Seat, TableAction Action);

public sealed class TableState
{
    public int Hands { get; set; }
    public int BaseScore { get; set; }
    public long Seed { get; set; }
    public int HandNumber { get; set; }
    public int Dealer { get; set; }
    public int Current { get; set; }
    public TablePhase Phase { get; set; }
    public List<byte> Wall { get; set; } = [];
    public List<List<byte>> HandTiles { get; set; } = [];
    /// <summary>
    /// One entry per seat, -1 when no tile is held apart, which is why these are ints and not
    /// bytes.
    /// </summary>
    public List<int> Drawn { get; set; } = [];
    public List<List<Meld>> MeldList { get; set; } = [];
    public List<List<byte>> DiscardList { get; set; } = [];
    public List<int> ScoreList { get; set; } = [];
    public int ClaimFrom { get; set; } = -1;
    public byte ClaimTile { get; set; }
    public List<List<TableAction>> Offered { get; set; } = [];
    /// <summary>
    /// Null means not answered yet; whether an answer is awaited depends on Offered having entries
    /// for that seat.
    /// </summary>
    public List<TableAction?> Responses { get; set; } = [];
    public HandResult? Result { get; set; }
    public List<LoggedAction> Log { get; set; } = [];
}
