namespace Mirel.Rules;

/// <summary>
/// The tile set: three suits (codes 0x01–0x09, 0x11–0x19, 0x21–0x29, colour in the high nibble, value in the
/// low) four times each, and the four red dragons 0x35, which are jokers.
/// </summary>
public static class RedDragonTiles
{
    public const byte Joker = 0x35;

    public const int TileCount = 112;

    public const int CopiesPerKind = 4;

    /// <summary>The 28 tile kinds, ascending.</summary>
    public static IReadOnlyList<byte> Kinds => KindArray;

    /// <summary><see cref="Kinds"/> as an array, for loops that should not allocate an enumerator.</summary>
    internal static readonly byte[] KindArray = BuildKinds();

    /// <summary>Whether a code is a tile of this game.</summary>
    public static bool IsTile(byte code)
    {
        if (code == Joker) return true;
        int colour = code >> 4, value = code & 0x0F;
        return colour <= 2 && value is >= 1 and <= 9;
    }

    /// <summary>A deck in kind order, four of each kind.</summary>
    internal static byte[] OrderedDeck()
    {
        var deck = new byte[TileCount];
        int n = 0;
        foreach (byte kind in Kinds)
        {
            for (int c = 0; c < CopiesPerKind; c++) deck[n++] = kind;
        }

        return deck;
    }

    /// <summary>0–27 for a tile of this game (suits by index, the joker last).</summary>
    internal static int Slot(byte code) => code == Joker ? 27 : ((code >> 4) * 9) + (code & 0x0F) - 1;

    private static byte[] BuildKinds()
    {
        var kinds = new byte[28];
        int n = 0;
        for (int colour = 0; colour < 3; colour++)
        {
            for (int value = 1; value <= 9; value++) kinds[n++] = (byte)((colour << 4) | value);
        }

        kinds[n] = Joker;
        return kinds;
    }
}
