namespace Mirel.Rules;

/// <summary>One seat in a <see cref="TableState"/>.</summary>
public sealed class SeatState
{
    /// <summary>Concealed tiles, sorted, without the drawn tile.</summary>
    public List<byte> Hand { get; set; } = [];

    /// <summary>The tile just drawn and held apart; 0 when none.</summary>
    public byte Drawn { get; set; }

    public List<Meld> Melds { get; set; } = [];

    /// <summary>Discards still lying in front of the seat (claimed ones are gone).</summary>
    public List<byte> Discards { get; set; } = [];
}
