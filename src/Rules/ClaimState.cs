namespace Mirel.Rules;

/// <summary>One seat's part of an open claim window in a <see cref="TableState"/>.</summary>
public sealed class ClaimState
{
    /// <summary>What the seat was offered, Pass included; empty when it has no claim.</summary>
    public List<TableAction> Offered { get; set; } = [];

    /// <summary>Offered and not yet answered.</summary>
    public bool Pending { get; set; }

    /// <summary>The seat's answer, once given.</summary>
    public TableAction? Answer { get; set; }
}
