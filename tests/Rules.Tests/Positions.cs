namespace Rules.Tests;

/// <summary>Positions shared by the rule tests.</summary>
internal static class Positions
{
    /// <summary>
    /// Seat 0 to act with 9p drawn (holding a joker, not complete). Once it discards the 9p: seat 1 may pong it,
    /// seat 2 would complete with it but holds a joker, seat 3 may win on it (single wait).
    /// </summary>
    public static TableFixture PongOrWin => new()
    {
        Hands =
        [
            "123m 456m 789m 11s 3s J",
            "99p 2345678p 11p 22s",
            "222m 333m 444m 55s 7p J",
            "123s 456s 789s 999m 9p",
        ],
        Drawn = "9p",
        Current = 0,
    };

    /// <summary>As <see cref="PongOrWin"/>, but seat 1 (next after the discarder) also wins on the 9p (seven pairs).</summary>
    public static TableFixture TwoWins => new()
    {
        Hands =
        [
            "123m 456m 789m 11s 3s J",
            "11p 22p 33p 44p 55p 66p 9p",
            "222m 333m 444m 55s 7p J",
            "123s 456s 789s 999m 9p",
        ],
        Drawn = "9p",
        Current = 0,
    };
}
