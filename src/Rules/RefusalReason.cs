namespace Mirel.Rules;

/// <summary>Why <see cref="MahjongTable.Apply(int, TableAction)"/> refused a request; a refused request changes nothing.</summary>
public enum RefusalReason
{
    None,

    /// <summary>An own-turn action (discard, kong, self-draw) from a seat whose turn it is not.</summary>
    NotYourTurn,

    /// <summary>The tile named is not in the seat's hand.</summary>
    TileNotHeld,

    /// <summary>The action is not among what the seat may do now (<see cref="MahjongTable.LegalActions"/>).</summary>
    NotOffered,

    /// <summary>A claim or pass for a claim window that has closed (answered, resolved, or another discard's).</summary>
    WindowClosed,

    /// <summary>Malformed: unknown action kind, a tile code that is no tile of this game, a seat outside 0–3.</summary>
    BadAction,

    /// <summary>The hand or the match is over.</summary>
    HandOver,
}
