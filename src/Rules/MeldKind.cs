namespace Mirel.Rules;

public enum MeldKind
{
    /// <summary>碰: three of a kind, one claimed from a discard.</summary>
    Pong,

    /// <summary>明杠: four of a kind, one claimed from a discard.</summary>
    Kong,

    /// <summary>暗杠: four of a kind, all drawn; the tile is hidden from the other seats until the hand ends.</summary>
    ConcealedKong,

    /// <summary>加杠: a pong with the fourth tile added on the owner's turn.</summary>
    AddedKong,
}
