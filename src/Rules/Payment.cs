namespace Mirel.Rules;

/// <summary>Why a payment of a hand's settlement was made.</summary>
public enum PaymentReason
{
    /// <summary>自摸: each other seat pays the winner 2 × the hand's value.</summary>
    SelfDraw = 1,

    /// <summary>点炮: the discarder pays the winner 3 × the hand's value.</summary>
    DiscardWin,

    /// <summary>明杠: the discarder of the konged tile pays its owner 3 × base.</summary>
    ExposedKong,

    /// <summary>加杠: each other seat pays its owner 1 × base.</summary>
    AddedKong,

    /// <summary>暗杠: each other seat pays its owner 2 × base.</summary>
    ConcealedKong,
}

/// <summary>One payment of a hand: points moved from one seat to another.</summary>
public sealed record Payment(int FromSeat, int ToSeat, int Amount, PaymentReason Reason);
