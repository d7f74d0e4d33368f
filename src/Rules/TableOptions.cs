namespace Mirel.Rules;

/// <summary>Fixed at table creation.</summary>
/// <param name="Hands">Hands in a match (1 or more).</param>
/// <param name="BaseScore">The points unit every payment is a multiple of (1 or more).</param>
public sealed record TableOptions(int Hands = 4, int BaseScore = 1);
