using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Orvex;

/// <summary>
/// Fast rejection for the win check. For every suit pattern (nine counts of 0–4, base 5) the table holds the
/// fewest jokers that complete it into sets, and into sets plus one pair (worked out on first use and kept,
/// 2 MB for the process); honours and flowers only form triplets and pairs. A hand is rejected only when even the cheapest completion, ignoring the four-copies
/// rule, needs more jokers than the hand holds, so every hand the search accepts passes.
/// </summary>
internal static class HuSplitTable
{
    private const int Digits = 9;
    private const int Patterns = 1953125; // 5^9
    // Values are capped at 14 ("that many or more"), so 0xFF marks an entry not worked out yet.
    private const int None = 14;
    private const byte Unknown = 0xFF;

    /// <summary>Patterns of more than this many tiles are never judged (their entry allows everything).</summary>
    private const int MaxJudgedTiles = 14;

    private static readonly int[] s_pow5 = [1, 5, 25, 125, 625, 3125, 15625, 78125, 390625, 1953125];

    // A single non-suit tile kind held c times: jokers for sets only, and for sets plus a pair.
    private static readonly int[] s_honourSets = [0, 2, 1, 0, 2];
    private static readonly int[] s_honourPair = [None, 1, 0, 2, 1];

    /// <summary>Low nibble: jokers for sets only; high nibble: jokers for sets and one pair (14 = none, or that many or more).</summary>
    private static readonly byte[] s_suit = Build();

    /// <summary>Allocates the table (once).</summary>
    public static void EnsureBuilt() => _ = s_suit.Length;

    /// <summary>
    /// False only when the natural tiles cannot split into one pair and sets with exactly the
    /// <paramref name="jokers"/> jokers; true means the search has to decide.
    /// </summary>
    /// <param name="jIdx">the joker's index (its count is the joker count), or −1</param>
    public static bool MaySplit(int[] hand, int maxIndex, int jIdx, int jokers)
        => Summarize(hand, maxIndex, jIdx).MaySplit(jokers);

    /// <summary>
    /// One pass over a hand: what the rejection needs, and the pair and four-of-a-kind counts. When
    /// <paramref name="work"/> is given (as long as the hand), the pass may also copy the hand into it with the
    /// joker's count at 0, the search's starting counts; <see cref="Shape.WorkLoaded"/> tells whether it did.
    /// </summary>
    public static Shape Summarize(int[] hand, int maxIndex, int jIdx, int[]? work = null)
    {
        var shape = default(Shape);
        shape.Delta = 2; // a pair of two jokers
        int suitEnd = Math.Min(27, maxIndex);
        int check = 0;
        int firstSuit = 0;
        if (UseVectors && suitEnd == 27 && hand.Length >= 27)
        {
            bool load = work is not null && work.Length >= maxIndex && hand.Length >= maxIndex;
            ThreeSuits(hand, jIdx, ref shape, ref check, load ? work : null);
            if (load)
            {
                if (maxIndex > 27) hand.AsSpan(27, maxIndex - 27).CopyTo(work.AsSpan(27));
                if ((uint)jIdx < (uint)maxIndex) work![jIdx] = 0;
                shape.WorkLoaded = true;
            }

            firstSuit = 27;
        }

        for (int start = firstSuit; start < suitEnd; start += Digits)
        {
            int key;
            if (start + Digits <= suitEnd)
            {
                key = FullSuit(hand.AsSpan(start, Digits), ref shape, ref check);
            }
            else
            {
                key = 0;
                int weight = 1;
                for (int idx = start; idx < suitEnd; idx++, weight *= 5)
                {
                    int c = hand[idx];
                    Count(c, ref shape, ref check);
                    key += c * weight;
                }
            }

            // The joker's own tiles are no part of the pattern.
            if ((uint)(jIdx - start) < Digits) key -= hand[jIdx] * s_pow5[jIdx - start];
            if (check < 0) continue;
            shape.SetKey(start / Digits, key);
            int e = Entry(key);
            int f = e & 0xF;
            shape.Sets += f;
            shape.Delta = Math.Min(shape.Delta, (e >> 4) - f);
        }

        for (int idx = suitEnd; idx < maxIndex; idx++)
        {
            int c = hand[idx];
            if (c == 0) continue;
            Count(c, ref shape, ref check);
            if (idx == jIdx || check < 0) continue;
            int f = s_honourSets[c];
            shape.Sets += f;
            shape.Delta = Math.Min(shape.Delta, s_honourPair[c] - f);
        }

        shape.Unjudged = check < 0;
        return shape;
    }

    /// <summary>Whether the three suits are summed up with vector instructions.</summary>
    internal static bool UseVectors { get; set; } = Vector256.IsHardwareAccelerated;

    // Weight of each suit index in its suit's key, eight lanes at a time (indices 0–7, 8–15, 16–23).
    private static readonly Vector256<int> s_w0 = Vector256.Create(1, 5, 25, 125, 625, 3125, 15625, 78125);
    private static readonly Vector256<int> s_w1 = Vector256.Create(390625, 1, 5, 25, 125, 625, 3125, 15625);
    private static readonly Vector256<int> s_w2 = Vector256.Create(78125, 390625, 1, 5, 25, 125, 625, 3125);

    /// <summary>The three suits (indices 0–26) at once: tallies, keys and the table entries (and a copy into <paramref name="work"/>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void ThreeSuits(int[] hand, int jIdx, ref Shape shape, ref int check, int[]? work)
    {
        var v0 = Vector256.Create(hand, 0);
        var v1 = Vector256.Create(hand, 8);
        var v2 = Vector256.Create(hand, 16);
        int c24 = hand[24], c25 = hand[25], c26 = hand[26];
        if (work is not null)
        {
            v0.CopyTo(work, 0);
            v1.CopyTo(work, 8);
            v2.CopyTo(work, 16);
            (work[24], work[25], work[26]) = (c24, c25, c26);
        }

        var four = Vector256.Create(4u);
        var bad = Vector256.GreaterThan(v0.AsUInt32(), four) | Vector256.GreaterThan(v1.AsUInt32(), four) | Vector256.GreaterThan(v2.AsUInt32(), four);
        if (bad != Vector256<uint>.Zero) check = -1;
        check |= c24 | c25 | c26 | (4 - c24) | (4 - c25) | (4 - c26);

        shape.Tiles += Vector256.Sum(v0 + v1 + v2) + c24 + c25 + c26;
        var two = Vector256.Create(2);
        var quad = Vector256.Create(4);
        shape.Pairs += BitOperations.PopCount(Vector256.Equals(v0, two).ExtractMostSignificantBits()
            | (Vector256.Equals(v1, two).ExtractMostSignificantBits() << 8)
            | (Vector256.Equals(v2, two).ExtractMostSignificantBits() << 16))
            + Is(c24, 2) + Is(c25, 2) + Is(c26, 2);
        shape.Quads += BitOperations.PopCount(Vector256.Equals(v0, quad).ExtractMostSignificantBits()
            | (Vector256.Equals(v1, quad).ExtractMostSignificantBits() << 8)
            | (Vector256.Equals(v2, quad).ExtractMostSignificantBits() << 16))
            + Is(c24, 4) + Is(c25, 4) + Is(c26, 4);
        if (check < 0) return;

        var p1 = v1 * s_w1;
        var p2 = v2 * s_w2;
        int p10 = p1.GetElement(0), p20 = p2.GetElement(0), p21 = p2.GetElement(1);
        int key0 = Vector256.Sum(v0 * s_w0) + p10;
        int key1 = Vector256.Sum(p1) - p10 + p20 + p21;
        int key2 = Vector256.Sum(p2) - p20 - p21 + (c24 * 15625) + (c25 * 78125) + (c26 * 390625);
        if ((uint)jIdx < 27)
        {
            int own = hand[jIdx] * s_pow5[jIdx % Digits];
            if (jIdx < 9) key0 -= own;
            else if (jIdx < 18) key1 -= own;
            else key2 -= own;
        }

        (shape.Key0, shape.Key1, shape.Key2) = (key0, key1, key2);
        int e0 = Entry(key0), e1 = Entry(key1), e2 = Entry(key2);
        int f0 = e0 & 0xF, f1 = e1 & 0xF, f2 = e2 & 0xF;
        shape.Sets += f0 + f1 + f2;
        shape.Delta = Math.Min(Math.Min(shape.Delta, (e0 >> 4) - f0), Math.Min((e1 >> 4) - f1, (e2 >> 4) - f2));
    }

    /// <summary>Nine counts of one suit: their pattern key (the joker's count included) and their tallies.</summary>
    private static int FullSuit(ReadOnlySpan<int> s, ref Shape shape, ref int check)
    {
        int c0 = s[0], c1 = s[1], c2 = s[2], c3 = s[3], c4 = s[4], c5 = s[5], c6 = s[6], c7 = s[7], c8 = s[8];
        check |= c0 | c1 | c2 | c3 | c4 | c5 | c6 | c7 | c8
            | (4 - c0) | (4 - c1) | (4 - c2) | (4 - c3) | (4 - c4) | (4 - c5) | (4 - c6) | (4 - c7) | (4 - c8);
        shape.Tiles += c0 + c1 + c2 + c3 + c4 + c5 + c6 + c7 + c8;
        shape.Pairs += Is(c0, 2) + Is(c1, 2) + Is(c2, 2) + Is(c3, 2) + Is(c4, 2) + Is(c5, 2) + Is(c6, 2) + Is(c7, 2) + Is(c8, 2);
        shape.Quads += Is(c0, 4) + Is(c1, 4) + Is(c2, 4) + Is(c3, 4) + Is(c4, 4) + Is(c5, 4) + Is(c6, 4) + Is(c7, 4) + Is(c8, 4);
        return (((((((((((((((c8 * 5) + c7) * 5) + c6) * 5) + c5) * 5) + c4) * 5) + c3) * 5) + c2) * 5) + c1) * 5) + c0;
    }

    private static int Is(int c, int value) => c == value ? 1 : 0;

    private static void Count(int c, ref Shape shape, ref int check)
    {
        check |= c | (4 - c);
        shape.Tiles += c;
        shape.Pairs += Is(c, 2);
        shape.Quads += Is(c, 4);
    }

    /// <summary>Jokers that complete the suit pattern (low nibble: sets only; high nibble: sets and a pair).</summary>
    public static int SuitEntry(int key) => Entry(key);

    public static int HonourSets(int count) => s_honourSets[count];

    public static int HonourPair(int count) => s_honourPair[count];

    public static int Weight(int value) => s_pow5[value];

    /// <summary>The rejection's view of a hand. Pairs, quads and tiles are only complete when not <see cref="Unjudged"/>.</summary>
    public struct Shape
    {
        /// <summary>Tiles in the hand, jokers included.</summary>
        public int Tiles;

        /// <summary>Indices held exactly twice, and four times (jokers at their own index).</summary>
        public int Pairs;

        public int Quads;

        /// <summary>Fewest jokers to complete every group into sets.</summary>
        public int Sets;

        /// <summary>Cheapest change of <see cref="Sets"/> for putting the pair in one group (or two jokers).</summary>
        public int Delta;

        /// <summary>A count outside 0–4: the search decides.</summary>
        public bool Unjudged;

        /// <summary>The pass copied the hand into the work counts it was given (joker count 0).</summary>
        public bool WorkLoaded;

        /// <summary>Pattern keys of the suits (the joker's own tiles left out); valid when not <see cref="Unjudged"/>.</summary>
        public int Key0, Key1, Key2;

        public readonly int Key(int suit) => suit switch { 0 => Key0, 1 => Key1, _ => Key2 };

        public void SetKey(int suit, int key)
        {
            if (suit == 0) Key0 = key;
            else if (suit == 1) Key1 = key;
            else Key2 = key;
        }

        public readonly bool MaySplit(int jokers)
        {
            if (Unjudged) return true;
            // Every joker is used, so a complete hand holds a pair and whole sets.
            if (Tiles % 3 != 2) return false;
            return Sets + Delta <= jokers;
        }
    }

    private static byte[] Build()
    {
        var table = new byte[Patterns];
        Array.Fill(table, Unknown);
        return table;
    }

    /// <summary>The entry of a suit pattern, worked out on first use from the entries of smaller patterns.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Entry(int key)
    {
        int e = s_suit[key];
        return e != Unknown ? e : Compute(key);
    }

    private static int Compute(int key)
    {
        Span<int> d = stackalloc int[Digits];
        int total = 0;
        for (int v = 0, k = key; v < Digits; v++, k /= 5)
        {
            d[v] = k % 5;
            total += d[v];
        }

        int entry = 0; // never rejected
        if (total <= MaxJudgedTiles)
        {
            int f = SetsOnly(key, d);
            int fp = None;
            for (int x = 0; x < Digits; x++)
            {
                if (d[x] >= 2) fp = Math.Min(fp, Entry(key - (2 * s_pow5[x])) & 0xF);
                if (d[x] >= 1) fp = Math.Min(fp, 1 + (Entry(key - s_pow5[x]) & 0xF));
            }

            entry = f | (fp << 4);
        }

        s_suit[key] = (byte)entry;
        return entry;
    }

    /// <summary>Fewest jokers to split the pattern into sets.</summary>
    private static int SetsOnly(int key, Span<int> d)
    {
        int t = 0;
        while (t < Digits && d[t] == 0) t++;
        if (t == Digits) return 0;

        int pw = s_pow5[t];
        int c = d[t];
        int best = c >= 3 ? Sets(key - (3 * pw)) : c == 2 ? 1 + Sets(key - (2 * pw)) : 2 + Sets(key - pw);

        // Runs holding t as their lowest natural tile: the other positions natural where present, else jokers.
        int k1 = key - pw;
        best = Math.Min(best, 2 + Sets(k1));
        bool has1 = t + 1 < Digits && d[t + 1] > 0;
        bool has2 = t + 2 < Digits && d[t + 2] > 0;
        if (has1) best = Math.Min(best, 1 + Sets(k1 - s_pow5[t + 1]));
        if (has2) best = Math.Min(best, 1 + Sets(k1 - s_pow5[t + 2]));
        if (has1 && has2) best = Math.Min(best, Sets(k1 - s_pow5[t + 1] - s_pow5[t + 2]));
        return Math.Min(best, None);
    }

    private static int Sets(int key) => Entry(key) & 0xF;
}
