/*
 * Produces two seeded streams of mahjong cases. A case is drawn in a fixed order: tile set size,
 * joker, theme, melds, then the concealed tiles, with the ready-hand cases adding a repertory. One
 * Rng feeds a whole stream, so an added, dropped or moved draw changes everything after it, in
 * later cases too. Melds, hand and repertory take their tiles from one wall of four per kind.
 * Tiles are indexes from 0 while a case is built and become codes through CodeOf.
 */
using Orvex;

namespace Framework.Tests.Mahjong;

/// <summary>
/// A fixed, reproducible sample of inputs for the win check and the ready-hand analysis: random draws,
/// complete hands (natural and with jokers), complete hands with one tile changed, seven pairs, one-suit
/// hands, terminal and 2-5-8 hands, with melds, several joker codes and tile sets of 9, 27, 34 and 44 kinds.
/// The recorded answers in fixtures/mahjong depend on every case coming out exactly as it does here:
/// change nothing in this file without recording them again.
/// </summary>
internal static class EquivalenceCases
{
    /// <summary>
    /// Cases are drawn one after another, so a larger count would keep the earlier cases and add
    /// new ones at the end.
    /// </summary>
    public const int HandCount = 24_000;
    public const int TingCount = 6_000;

    /// <summary>
    /// Counts is indexed by tile index, jokers at their own index, whereas Joker is a code.
    /// </summary>
    public sealed record HandCase(int Size, int Joker, int[] Counts, TagWeaveItem?[] Melds);

    /// <summary>
    /// Codes holds the hand tile by tile in shuffled order; Repertory holds tiles drawn from what
    /// the wall has left. Either may contain a stray code.
    /// </summary>
    public sealed record TingCase(int Size, int Joker, int[] Codes, int[] Repertory, TagWeaveItem?[] Melds);

    public static IEnumerable<HandCase> Hands()
    {
        // Created inside the iterator, so each enumeration starts over and yields the same cases.
        // The seed differs from that of Tings, which keeps the two streams apart.
        var rng = new Rng(0x5EED_0001);
        for (int n = 0; n < HandCount; n++)
        {
            int size = PickSize(rng);
            int joker = PickJoker(rng, size);
            int jIdx = JokerIndexOf(joker, size);
            var wall = NewWall(size);
            var theme = PickTheme(rng, size);
            var melds = RandomMelds(rng, size, wall, theme, out int meldTiles);
            // Each meld stands for three of the 14 tiles, so one to four melds leave 11, 8, 5 or 2
            // concealed.
            int tiles = 14 - meldTiles;
            int[] counts = BuildHand(rng, size, wall, jIdx, tiles, theme);
            yield return new HandCase(size, joker, counts, melds);
        }
    }

    public static IEnumerable<TingCase> Tings()
    {
        var rng = new Rng(0x5EED_0002);
        for (int n = 0; n < TingCount; n++)
        {
            int size = PickSize(rng);
            int joker = PickJoker(rng, size);
            int jIdx = JokerIndexOf(joker, size);
            var wall = NewWall(size);
            var theme = PickTheme(rng, size);
            var melds = RandomMelds(rng, size, wall, theme, out int meldTiles);
            int tiles = 14 - meldTiles;
            int[] counts = BuildHand(rng, size, wall, jIdx, tiles, theme);
            var codes = new List<int>();
            for (int i = 0; i < size; i++)
            {
                for (int c = 0; c < counts[i]; c++) codes.Add(CodeOf(i));
            }

            Shuffle(rng, codes);
            // Now and then a code that is no tile, or lies outside the tile set.
            if (rng.Next(20) == 0) codes.Insert(rng.Next(codes.Count + 1), Odd(rng));
            var repertory = new List<int>();
            // The number of attempts, not of tiles: a draw of a used-up kind is skipped below.
            // Upper bounds are exclusive, so the ranges are 1 to 5, 6 to 29 and 30 to 79.
            int avail = rng.Next(4) switch { 0 => 0, 1 => rng.Next(1, 6), 2 => rng.Next(6, 30), _ => rng.Next(30, 80) };
            for (int r = 0; r < avail; r++)
            {
                int t = rng.Next(size);
                if (wall[t] > 0)
                {
                    wall[t]--;
                    repertory.Add(CodeOf(t));
                }
            }

            if (rng.Next(15) == 0) repertory.Add(Odd(rng));
            yield return new TingCase(size, joker, [.. codes], [.. repertory], melds);
        }
    }

    /// <summary>
    /// The high nibble is the group of nine and the low nibble the rank from 1. Index 13 gives
    /// 0x15, index 27 gives 0x31.
    /// </summary>
    public static int CodeOf(int index) => ((index / 9) << 4) | ((index % 9) + 1);

    /// <summary>
    /// Out of 40 rolls, one gives 9 kinds, one gives 44, twenty give 27 and eighteen give 34.
    /// </summary>
    private static int PickSize(Rng rng) => rng.Next(40) switch
    {
        0 => 9,
        1 => 44,
        < 22 => 27,
        _ => 34,
    };

    /// <summary>No joker, 5s, any tile of the set, a tile outside it, or a code that is no tile.</summary>
    private static int PickJoker(Rng rng, int size) => rng.Next(20) switch
    {
        < 8 => 0,
        < 12 => size > 13 ? 0x15 : 0x05,
        < 18 => CodeOf(rng.Next(size)),
        18 => size >= 34 ? 0x51 : 0x31,
        _ => rng.Next(2) == 0 ? 0x0A : -3,
    };

    /// <summary>
    /// Turns a joker code into its index, or −1 when the set has no such tile; 0x15 gives 5 + 9 − 1
    /// = 13. A negative code lands on index 0, and 0x0A on index 9 where the set is large enough,
    /// so these too can put jokers in a hand.
    /// </summary>
    private static int JokerIndexOf(int joker, int size)
    {
        if (joker == 0) return -1;
        int idx = joker <= 0 ? 0 : (joker & 0xF) + (((joker & 0xF0) >> 4) * 9) - 1;
        return idx >= 0 && idx < size ? idx : -1;
    }

    /// <summary>
    /// A new array for each case, because building the case uses it up.
    /// </summary>
    private static int[] NewWall(int size) => Enumerable.Repeat(4, size).ToArray();

    /// <summary>
    /// Stray codes for hands, repertories and melds. 0x38 is index 34, which only the 44-kind set
    /// contains.
    /// </summary>
    private static int Odd(Rng rng) => rng.Next(5) switch
    {
        0 => 0,
        1 => 0x3A,
        2 => 0x51,
        3 => -7,
        _ => 0x38,
    };

    private enum SetKind
    {
        Any,
        Terminal,
        Mid258,
    }

    /// <summary>What the sets of a case are made of, and the one suit they keep to (−1: any).</summary>
    private sealed record Theme(SetKind Kind, int Suit);

    /// <summary>
    /// Counts only the three numbered suits: 34 and 44 kinds also give 3, so a theme never picks
    /// honours as its suit.
    /// </summary>
    private static int Suits(int size) => Math.Max(1, Math.Min(3, size / 9));

    private static Theme PickTheme(Rng rng, int size)
    {
        int roll = rng.Next(20);
        // Drawn even when the theme ignores it, so choosing a theme costs two draws whatever the
        // outcome.
        int suit = rng.Next(Suits(size));
        return roll switch
        {
            < 10 => new Theme(SetKind.Any, -1),
            < 13 => new Theme(SetKind.Any, suit),
            < 15 => new Theme(SetKind.Terminal, -1),
            < 17 => new Theme(SetKind.Terminal, suit),
            < 19 => new Theme(SetKind.Mid258, -1),
            _ => new Theme(SetKind.Mid258, suit),
        };
    }

    /// <summary>
    /// Gives three tile indexes, or null when the wall lacks the tiles. The wall is not touched
    /// here; callers take the tiles out.
    /// </summary>
    private static int[]? PickSet(Rng rng, int size, int[] wall, Theme theme) => theme.Kind switch
    {
        SetKind.Terminal => TerminalSet(rng, size, wall, theme.Suit),
        SetKind.Mid258 => Set258(rng, size, wall, theme.Suit),
        _ => RandomSet(rng, size, wall, theme.Suit),
    };

    private static TagWeaveItem?[] RandomMelds(Rng rng, int size, int[] wall, Theme theme, out int meldTiles)
    {
        meldTiles = 0;
        // The Next(2) draw happens only for the 2-5-8 theme, which then gets four melds half of
        // the time. Otherwise half of the cases have no meld, and four melds are twice as likely
        // as one, two or three.
        int count = theme.Kind == SetKind.Mid258 && rng.Next(2) == 0 ? 4 : rng.Next(10) switch { < 5 => 0, 5 => 1, 6 => 2, 7 => 3, _ => 4 };
        var melds = new List<TagWeaveItem?>();
        int tries = 0;
        // The limit on tries matters for narrow themes, whose sets can run out; the case then has
        // fewer melds than planned.
        while (melds.Count < count && tries++ < 100)
        {
            int[]? set = PickSet(rng, size, wall, theme);
            if (set is null) continue;
            foreach (int t in set) wall[t]--;
            var codes = set.Select(CodeOf).ToList();
            // Equal first tiles mean a triplet; a run has consecutive indexes.
            int op = set[0] == set[1] ? GameConstants.OP_TYPE_PENG : GameConstants.OP_TYPE_CHI_LEFT;
            if (set[0] == set[1] && wall[set[0]] > 0 && rng.Next(4) == 0)
            {
                // The fourth tile leaves the wall, but meldTiles still grows by three, since a set
                // of four takes the place of three in the hand size.
                wall[set[0]]--;
                codes.Add(codes[0]);
                op = GameConstants.OP_TYPE_GANG_MING;
            }
            else if (rng.Next(5) == 0)
            {
                // A fourth entry of 0 names no tile.
                codes.Add(0);
            }

            if (rng.Next(40) == 0) codes.Add(Odd(rng));
            melds.Add(new TagWeaveItem { opType = op, byCardDatas = codes, byProvideViewId = rng.Next(4) });
            meldTiles += 3;
        }

        // Rarely a missing meld or a meld without its list: both have no tile.
        if (melds.Count > 0 && rng.Next(60) == 0) melds[rng.Next(melds.Count)] = rng.Next(2) == 0 ? null : new TagWeaveItem { byCardDatas = null! };
        // A meld just blanked is still counted in meldTiles, so the concealed hand is not enlarged
        // to make up for it.
        return [.. melds];
    }

    /// <summary>A tile of the theme's suit, or of the whole set.</summary>
    private static int AnyTile(Rng rng, int size, int suit)
        => suit >= 0 ? (suit * 9) + rng.Next(Math.Min(9, size - (suit * 9))) : rng.Next(size);

    /// <summary>Concealed tiles (jokers at their own index) in one of several shapes.</summary>
    private static int[] BuildHand(Rng rng, int size, int[] wall, int jIdx, int tiles, Theme theme)
    {
        var counts = new int[size];
        // The case labels act as weights out of 17: for example, four modes build a complete hand
        // and three make random draws.
        int mode = rng.Next(17);
        switch (mode)
        {
            case 0:
            case 1:
            case 2:
                // Random draws, the size sometimes one off.
                int n = tiles + (rng.Next(6) == 0 ? rng.Next(-2, 3) : 0);
                // Here i counts placed tiles and tries bounds the loop, so a used-up kind costs an
                // attempt but no tile.
                for (int i = 0, tries = 0; i < n && tries < 200; tries++)
                {
                    int t = AnyTile(rng, size, theme.Suit);
                    if (wall[t] == 0) continue;
                    counts[t]++;
                    wall[t]--;
                    i++;
                }

                break;
            case 3:
            case 4:
            case 5:
            case 6:
                Complete(rng, size, counts, wall, tiles, theme);
                break;
            case 7:
            case 8:
                Complete(rng, size, counts, wall, tiles, theme);
                Replace(rng, counts, wall);
                if (rng.Next(3) == 0) Replace(rng, counts, wall);
                break;
            case 9:
            case 16:
                // The theme's suit wins. Without one, a third of the hands keep to a random suit
                // and the rest use the whole set.
                SevenPairs(rng, size, counts, wall, tiles, theme.Suit >= 0 ? theme.Suit : rng.Next(3) == 0 ? rng.Next(Suits(size)) : -1);
                break;
            case 10:
            case 11:
                // One suit: the richest arrangements.
                int suit = theme.Suit >= 0 ? theme.Suit : rng.Next(Suits(size));
                // Here i counts attempts, so each draw of a used-up kind leaves the hand one tile
                // short.
                for (int i = 0; i < tiles; i++)
                {
                    int t = AnyTile(rng, size, suit);
                    if (wall[t] == 0) continue;
                    counts[t]++;
                    wall[t]--;
                }

                break;
            case 12:
            case 13:
                // Honours and flowers where the tile set has them.
                for (int i = 0; i < tiles; i++)
                {
                    // Index 27 is the first kind after the numbered suits; sets that go beyond it
                    // take about half of the draws from there.
                    int t = size > 27 && rng.Next(2) == 0 ? 27 + rng.Next(size - 27) : rng.Next(size);
                    if (wall[t] == 0) continue;
                    counts[t]++;
                    wall[t]--;
                }

                break;
            case 14:
                // Ignores the theme, so the concealed tiles may differ in kind from the melds.
                Complete(rng, size, counts, wall, tiles, new Theme(SetKind.Any, -1));
                break;
            default:
                // A count above four now and then: the check must not break on it.
                Complete(rng, size, counts, wall, tiles, theme);
                // Adds one or two tiles without taking them from the wall, which also makes the
                // hand larger than usual.
                counts[rng.Next(size)] += rng.Next(1, 3);
                break;
        }

        // Jokers: turn some natural tiles into jokers, or add some.
        if (jIdx >= 0 && mode != 9)
        {
            // Aims at no joker in two rolls of six and at one to four in one roll each. Mode 9
            // skips this block, so its seven pairs stay natural, while mode 16 can receive jokers.
            int target = rng.Next(6) switch { 0 or 1 => 0, 2 => 1, 3 => 2, 4 => 3, _ => 4 };
            if (rng.Next(2) == 0)
            {
                // Turning tiles into jokers keeps the hand size. The second condition stops once
                // only jokers are left, and it guarantees that the inner loop finds a tile to
                // turn.
                while (counts[jIdx] < target && counts.Sum() > counts[jIdx])
                {
                    int from;
                    do from = rng.Next(size); while (counts[from] == 0 || from == jIdx);
                    counts[from]--;
                    counts[jIdx]++;
                }
            }
            else if (counts[jIdx] < target && rng.Next(3) == 0)
            {
                // This joker comes on top, so the hand has one tile more than was built.
                counts[jIdx]++;
            }
        }

        return counts;
    }

    /// <summary>A pair and sets of the theme, as many as the tiles allow.</summary>
    private static void Complete(Rng rng, int size, int[] counts, int[] wall, int tiles, Theme theme)
    {
        int pair = -1;
        for (int tries = 0; tries < 50; tries++)
        {
            int p = theme.Kind switch
            {
                SetKind.Terminal => (9 * (theme.Suit >= 0 ? theme.Suit : rng.Next(Suits(size)))) + (rng.Next(2) * 8),
                SetKind.Mid258 => (9 * (theme.Suit >= 0 ? theme.Suit : rng.Next(Suits(size)))) + (3 * rng.Next(3)) + 1,
                _ => AnyTile(rng, size, theme.Suit),
            };
            if (p < size && wall[p] >= 2)
            {
                pair = p;
                break;
            }
        }

        // Without a pair the hand stays empty.
        if (pair < 0) return;
        counts[pair] += 2;
        wall[pair] -= 2;
        int placed = 2, attempts = 0;
        // With 14 tiles the count goes 2, 5, 8, 11, 14, so four sets fit; with 2 tiles the pair is
        // the whole hand.
        while (placed + 3 <= tiles && attempts++ < 200)
        {
            // When the theme's set cannot be had, an ordinary set of the same suit fills in, so
            // the hand may mix both.
            var set = PickSet(rng, size, wall, theme) ?? RandomSet(rng, size, wall, theme.Suit);
            if (set is null) continue;
            foreach (int t in set)
            {
                counts[t]++;
                wall[t]--;
            }

            placed += 3;
        }
    }

    private static void SevenPairs(Rng rng, int size, int[] counts, int[] wall, int tiles, int suit)
    {
        // An odd size drops a tile: 11 tiles give five pairs. The same kind may be drawn twice and
        // then holds four.
        int pairs = tiles / 2;
        for (int p = 0, tries = 0; p < pairs && tries < 200; tries++)
        {
            int t = AnyTile(rng, size, suit);
            if (wall[t] < 2) continue;
            counts[t] += 2;
            wall[t] -= 2;
            p++;
        }

        // One hand in three is spoiled by exchanging a tile.
        if (rng.Next(3) == 0) Replace(rng, counts, wall);
    }

    private static int[]? RandomSet(Rng rng, int size, int[] wall, int suit)
    {
        int t = AnyTile(rng, size, suit);
        // A triplet comes up half of the time, and also where no run can start: honours, ranks 8
        // and 9, or the last two indexes of the set. The random draw stands first so that it is
        // always made, whatever the tile.
        if (rng.Next(2) == 0 || t >= 27 || t % 9 > 6 || t + 2 >= size)
            return wall[t] >= 3 ? [t, t, t] : null;
        return wall[t] > 0 && wall[t + 1] > 0 && wall[t + 2] > 0 ? [t, t + 1, t + 2] : null;
    }

    private static int[]? TerminalSet(Rng rng, int size, int[] wall, int suit)
    {
        // First index of the suit. For suit 1 this is 9, and the sets are 9-9-9, 17-17-17, 9-10-11
        // and 15-16-17.
        int b = 9 * (suit >= 0 ? suit : rng.Next(Suits(size)));
        int[] set = rng.Next(4) switch
        {
            0 => [b, b, b],
            1 => [b + 8, b + 8, b + 8],
            2 => [b, b + 1, b + 2],
            _ => [b + 6, b + 7, b + 8],
        };
        foreach (int t in set)
        {
            // A triplet needs three copies in the wall and a run one of each; counting the tile
            // within the set covers both.
            if (t >= size || wall[t] < set.Count(x => x == t)) return null;
        }

        return set;
    }

    private static int[]? Set258(Rng rng, int size, int[] wall, int suit)
    {
        // Offsets 1, 4 and 7 are the ranks 2, 5 and 8. The result is always a triplet, as no run
        // consists of these ranks.
        int t = (9 * (suit >= 0 ? suit : rng.Next(Suits(size)))) + (3 * rng.Next(3)) + 1;
        return t < size && wall[t] >= 3 ? [t, t, t] : null;
    }

    private static void Draw(Rng rng, int[] counts, int[] wall, int avoid)
    {
        if (wall.Sum() == 0) return;
        int t;
        // Ends only if the wall holds some kind other than avoid. It does: the smallest wall has
        // 36 tiles, and melds and hand take at most 18 of them.
        do t = rng.Next(counts.Length); while (wall[t] == 0 || t == avoid);
        counts[t]++;
        wall[t]--;
    }

    private static void Replace(Rng rng, int[] counts, int[] wall)
    {
        if (counts.Sum() == 0) return;
        int from;
        do from = rng.Next(counts.Length); while (counts[from] == 0);
        counts[from]--;
        // The tile goes back to the wall before the draw, so Draw must avoid it or the hand could
        // come out unchanged.
        wall[from]++;
        Draw(rng, counts, wall, from);
    }

    private static void Shuffle(Rng rng, List<int> list)
    {
        // A Fisher-Yates shuffle; k may equal i, which leaves that entry in place.
        for (int i = list.Count - 1; i > 0; i--)
        {
            int k = rng.Next(i + 1);
            (list[i], list[k]) = (list[k], list[i]);
        }
    }

    /// <summary>SplitMix64: the same numbers on every runtime.</summary>
    public sealed class Rng(ulong seed)
    {
        private ulong _state = seed;

        /// <summary>
        /// A max of zero or less returns 0 without advancing the state, whereas Next(1) also
        /// returns 0 but uses up a number. Swapping one for the other would shift the whole stream.
        /// </summary>
        public int Next(int max) => max <= 0 ? 0 : (int)(NextULong() % (ulong)max);

        /// <summary>
        /// The upper bound is exclusive: Next(-2, 3) gives −2 to 2.
        /// </summary>
        public int Next(int min, int max) => min + Next(max - min);

        private ulong NextULong()
        {
            // The sum is stored as the new state before mixing. It and the products below rely on
            // unsigned wrap-around, so they must not run in a checked context.
            ulong z = _state += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }
    }
}
