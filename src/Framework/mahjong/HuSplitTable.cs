namespace Orvex;

/// <summary>
/// Fast rejection for the win check. For every suit pattern (nine counts of 0–4, base 5) the table holds the
/// fewest jokers that complete it into sets, and into sets plus one pair; honours and flowers only form
/// triplets and pairs. A hand is rejected only when even the cheapest completion, ignoring the four-copies
/// rule, needs more jokers than the hand holds, so every hand the search accepts passes.
/// </summary>
internal static class HuSplitTable
{
    private const int Digits = 9;
    private const int Patterns = 1953125; // 5^9
    private const int None = 15;

    /// <summary>Patterns of more than this many tiles are never judged (their entry allows everything).</summary>
    private const int MaxJudgedTiles = 14;

    private static readonly int[] s_pow5 = [1, 5, 25, 125, 625, 3125, 15625, 78125, 390625, 1953125];

    // A single non-suit tile kind held c times: jokers for sets only, and for sets plus a pair.
    private static readonly int[] s_honourSets = [0, 2, 1, 0, 2];
    private static readonly int[] s_honourPair = [None, 1, 0, 2, 1];

    /// <summary>Low nibble: jokers for sets only; high nibble: jokers for sets and one pair (15 = none or more).</summary>
    private static readonly byte[] s_suit = Build();

    /// <summary>Builds the table (once, on first use).</summary>
    public static void EnsureBuilt() => _ = s_suit.Length;

    /// <summary>
    /// False only when the natural tiles cannot split into one pair and sets with exactly the
    /// <paramref name="jokers"/> jokers; true means the search has to decide.
    /// </summary>
    /// <param name="jIdx">the joker's index (its count is the joker count), or −1</param>
    public static bool MaySplit(int[] hand, int maxIndex, int jIdx, int jokers)
    {
        int n = jokers;
        int sets = 0;
        int delta = 2; // a pair of two jokers
        int suitEnd = Math.Min(27, maxIndex);
        for (int start = 0; start < suitEnd; start += Digits)
        {
            int key = 0;
            for (int idx = Math.Min(start + Digits, suitEnd) - 1; idx >= start; idx--)
            {
                int c = idx == jIdx ? 0 : hand[idx];
                if ((uint)c > 4) return true;
                key = (key * 5) + c;
                n += c;
            }

            int e = s_suit[key];
            int f = e & 0xF;
            sets += f;
            delta = Math.Min(delta, (e >> 4) - f);
        }

        for (int idx = 27; idx < maxIndex; idx++)
        {
            int c = idx == jIdx ? 0 : hand[idx];
            if (c == 0) continue;
            if ((uint)c > 4) return true;
            n += c;
            int f = s_honourSets[c];
            sets += f;
            delta = Math.Min(delta, s_honourPair[c] - f);
        }

        // Every joker is used, so a complete hand holds a pair and whole sets.
        if (n % 3 != 2) return false;
        return sets + delta <= jokers;
    }

    private static byte[] Build()
    {
        var sets = new byte[Patterns];
        var table = new byte[Patterns];
        Span<int> d = stackalloc int[Digits];
        int total = 0;
        for (int key = 0; key < Patterns; key++)
        {
            if (key > 0)
            {
                // Next pattern: increment the base-5 digits.
                int q = 0;
                while (d[q] == 4)
                {
                    d[q] = 0;
                    total -= 4;
                    q++;
                }

                d[q]++;
                total++;
            }

            if (total > MaxJudgedTiles) continue; // entry 0: never rejected

            int f = SetsOnly(key, d, sets);
            sets[key] = (byte)f;
            int fp = None;
            for (int x = 0; x < Digits; x++)
            {
                if (d[x] >= 2) fp = Math.Min(fp, sets[key - (2 * s_pow5[x])]);
                if (d[x] >= 1) fp = Math.Min(fp, 1 + sets[key - s_pow5[x]]);
            }

            table[key] = (byte)(f | (Math.Min(fp, None) << 4));
        }

        return table;
    }

    /// <summary>Fewest jokers to split the pattern into sets; every smaller pattern is already known.</summary>
    private static int SetsOnly(int key, Span<int> d, byte[] sets)
    {
        int t = 0;
        while (t < Digits && d[t] == 0) t++;
        if (t == Digits) return 0;

        int pw = s_pow5[t];
        int c = d[t];
        int best = c >= 3 ? sets[key - (3 * pw)] : c == 2 ? 1 + sets[key - (2 * pw)] : 2 + sets[key - pw];

        // Runs holding t as their lowest natural tile: the other positions natural where present, else jokers.
        int k1 = key - pw;
        best = Math.Min(best, 2 + sets[k1]);
        bool has1 = t + 1 < Digits && d[t + 1] > 0;
        bool has2 = t + 2 < Digits && d[t + 2] > 0;
        if (has1) best = Math.Min(best, 1 + sets[k1 - s_pow5[t + 1]]);
        if (has2) best = Math.Min(best, 1 + sets[k1 - s_pow5[t + 2]]);
        if (has1 && has2) best = Math.Min(best, (int)sets[k1 - s_pow5[t + 1] - s_pow5[t + 2]]);
        return Math.Min(best, None);
    }
}
