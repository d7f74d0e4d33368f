namespace Mirel.Rules;

public enum ActionKind
{
    /// <summary>Own turn: throw a tile away.</summary>
    Discard,

    /// <summary>Own turn, after a draw: four natural tiles of a kind held (暗杠).</summary>
    ConcealedKong,

    /// <summary>Own turn, after a draw: the fourth tile added to an own pong (加杠).</summary>
    AddedKong,

    /// <summary>Self-draw win on own turn (自摸), or a claim on a discard (点炮).</summary>
    Win,

    /// <summary>Claim on a discard with two of the tile held (碰).</summary>
    Pong,

    /// <summary>Claim on a discard with three of the tile held (明杠).</summary>
    Kong,

    /// <summary>Decline the claims on offer.</summary>
    Pass,
}
