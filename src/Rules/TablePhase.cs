namespace Mirel.Rules;

public enum TablePhase
{
    /// <summary><see cref="MahjongTable.CurrentSeat"/> acts: after a draw (discard, kong or self-draw win) or after a pong (discard).</summary>
    WaitingForAction,

    /// <summary>A discard is on offer; the seats in the claim window answer with a claim or a pass.</summary>
    WaitingForClaims,

    /// <summary>The hand ended (win or exhaustive draw); <see cref="MahjongTable.StartNextHand()"/> deals the next.</summary>
    HandOver,

    /// <summary>The last hand of the match ended.</summary>
    MatchOver,
}
