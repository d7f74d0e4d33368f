namespace Mirel.Rules;

/// <summary>How a hand ended and what every seat was paid. Every list is indexed by seat.</summary>
public sealed record HandResult
{
    public int HandNumber { get; init; }

    public int Dealer { get; init; }

    /// <summary>The winning seat, or −1 for an exhaustive draw.</summary>
    public int Winner { get; init; } = -1;

    /// <summary>The discarder who paid for a discard win; −1 for a self-draw or a draw.</summary>
    public int FromSeat { get; init; } = -1;

    public bool SelfDrawn { get; init; }

    public byte WinningTile { get; init; }

    /// <summary>The hand type from the analyser (<c>GameHuLogic.MirelMJ_PX</c>); 0 for a draw.</summary>
    public int HuType { get; init; }

    /// <summary>The hand type's multiplier (<see cref="HandScoring.TypePoints"/>).</summary>
    public int TypePoints { get; init; }

    /// <summary>Points won (+) or paid (−) by each seat in this hand; they sum to zero.</summary>
    public IReadOnlyList<int> Points { get; init; } = [];

    /// <summary>Every payment of the hand (<see cref="HandScoring.Payments"/>); per seat they add up to <see cref="Points"/>.</summary>
    public IReadOnlyList<Payment> Payments { get; init; } = [];

    /// <summary>Each seat's concealed tiles at the end, sorted; the winner's include the winning tile.</summary>
    public IReadOnlyList<IReadOnlyList<byte>> Hands { get; init; } = [];

    /// <summary>Each seat's melds at the end (concealed kongs revealed).</summary>
    public IReadOnlyList<IReadOnlyList<Meld>> Melds { get; init; } = [];
}
