/*
 * Generates mahjong hands from seeded random numbers and checks that GameHuLogic, its fast
 * rejection and the slow HandOracle agree on them. CompareWithReference draws a hand with
 * RandomHand, asks the reference and three analysers about it, and stops at the first difference
 * with the hand printed. It also counts how the hands fell out, because agreement means little if
 * nearly all hands win or nearly all lose. A second test compares the ready-hand analysis with and
 * without the fast rejection. RandomHand and its helpers keep a wall of remaining tiles beside the
 * hand counts, and a tile moved in one has to be moved in the other.
 */
using System.Text.Json;
using Orvex;
using Xunit.Abstractions;

namespace Framework.Tests.Mahjong;

/// <summary>The win check against <see cref="HandOracle"/> on random hands drawn from a wall.</summary>
[Collection("Host")]
public class GameHuLogicDifferentialTests(ITestOutputHelper output)
{
    /// <summary>
    /// The limits on the mix at the end of CompareWithReference are fractions of this: 2,500 to
    /// 22,500 wins, at least 2,500 rejections and fewer than 500 vain searches.
    /// </summary>
    private const int HandsPerRun = 25_000;

    /// <summary>
    /// System.Text.Json leaves out public fields by default, so without IncludeFields the
    /// comparison text would lack the table's field data.
    /// </summary>
    private static readonly JsonSerializerOptions s_fields = new() { IncludeFields = true };

    [Theory]
    [InlineData(1, 27, true)]
    [InlineData(2, 27, false)]
    [InlineData(3, 34, true)]
    [InlineData(4, 34, false)]
    public void Random_hands_agree_with_the_reference(int seed, int size, bool vectors)
    {
        // The switch is static, so a changed value would leak into later tests; the finally block
        // puts it back even when an assertion throws.
        bool saved = HuSplitTable.UseVectors;
        // Vectors can be turned off here but not forced on: where the switch was already off, a
        // row asking for vectors runs without them.
        HuSplitTable.UseVectors = vectors && saved;
        try
        {
            CompareWithReference(seed, size);
        }
        finally
        {
            HuSplitTable.UseVectors = saved;
        }
    }

    private void CompareWithReference(int seed, int size)
    {
        var rng = new Random(seed);
        var oracle = new HandOracle(size);
        var fast = new GameHuLogic(size);
        var fastXl = new GameHuLogic(size) { AddXLHuLogic = true };
        var plain = new GameHuLogic(size) { FastRejection = false };
        // Receives the arrangement of the direct search, which is not compared; only the yes or no
        // answer of that call matters.
        var scratch = new HP_Result();
        int wins = 0, rejected = 0, searchedInVain = 0;
        for (int h = 0; h < HandsPerRun; h++)
        {
            var hand = RandomHand(rng, size);
            // A local function, so the text is built only once a comparison has failed and not for
            // every hand.
            string Describe() => $"hand #{h}: joker 0x{hand.Joker:X2}, counts [{string.Join(",", hand.Counts)}], melds {string.Join(" ", hand.Melds.Select(m => string.Join(",", m.byCardDatas.Select(c => c.ToString("X2")))))}";

            bool split = oracle.CanSplit(hand.Counts, hand.Joker);
            bool searched = plain.AnalyseHuCard(hand.Joker, hand.Counts, scratch);
            if (split != searched) Assert.Fail($"split {split}, search {searched}; {Describe()}");
            // "is not null" binds tighter than "!=", so this compares split with whether
            // FirstSplit found an arrangement.
            if (split != oracle.FirstSplit(hand.Counts, hand.Joker) is not null) Assert.Fail($"reference disagrees with itself; {Describe()}");

            // The index is -1 both without a joker and when the joker's tile lies outside the tile
            // set; the joker count passed below is then 0.
            int jIdx = hand.Joker != 0 && HandOracle.IndexOf(hand.Joker) < size ? HandOracle.IndexOf(hand.Joker) : -1;
            // The rejection may err in one direction only. A false must mean that the search fails
            // too, while a true for a losing hand merely costs a search and is counted in
            // searchedInVain.
            bool may = HuSplitTable.MaySplit(hand.Counts, size, jIdx, jIdx >= 0 ? hand.Counts[jIdx] : 0);
            if (!may && searched) Assert.Fail($"rejected a hand the search accepts; {Describe()}");
            if (!may) rejected++;
            else if (!searched) searchedInVain++;
            if (searched) wins++;

            var melds = hand.Melds.Select(m => m.byCardDatas.ToArray()).ToList();
            int type = fast.IsCanHP(hand.Joker, hand.Counts, hand.Melds);
            int expected = oracle.HandType(hand.Counts, hand.Joker, melds, xl: false);
            if (type != expected) Assert.Fail($"type {type}, reference {expected}; {Describe()}");
            int typeXl = fastXl.IsCanHP(hand.Joker, hand.Counts, hand.Melds);
            int expectedXl = oracle.HandType(hand.Counts, hand.Joker, melds, xl: true);
            if (typeXl != expectedXl) Assert.Fail($"XL type {typeXl}, reference {expectedXl}; {Describe()}");

            // Both analysers have now checked this same hand under the base rules, so their
            // m_result arrangements can be compared as well as the type.
            Assert.Equal(type, plain.IsCanHP(hand.Joker, hand.Counts, hand.Melds));
            GameHuLogicTests.AssertSameResult(plain.m_result, fast.m_result);
        }

        output.WriteLine($"{HandsPerRun} hands: {wins} complete, {rejected} rejected fast, {searchedInVain} searched in vain");

        // The mix must exercise both answers and the rejection.
        Assert.InRange(wins, HandsPerRun / 10, HandsPerRun * 9 / 10);
        Assert.InRange(rejected, HandsPerRun / 10, HandsPerRun);
        Assert.True(searchedInVain < HandsPerRun / 50, $"{searchedInVain} hands passed the rejection without winning");
    }

    [Theory]
    [InlineData(11, 27)]
    [InlineData(12, 34)]
    public void Ready_hand_tables_are_the_same_with_and_without_the_fast_rejection(int seed, int size)
    {
        var rng = new Random(seed);
        var fast = new GameHuLogic(size);
        var plain = new GameHuLogic(size) { FastRejection = false };
        int ready = 0;
        for (int h = 0; h < 1500; h++)
        {
            var hand = RandomHand(rng, size);
            // Turns counts per tile into a list of codes: counts 2, 0, 1 become 0x01, 0x01, 0x03.
            int[] codes = [.. hand.Counts.SelectMany((c, i) => Enumerable.Repeat(CodeOf(i), c))];
            // Six codes drawn without regard to the wall, so they can repeat or match tiles
            // already in the hand.
            int[] repertory = [.. Enumerable.Range(0, 6).Select(_ => CodeOf(rng.Next(size)))];
            bool a = fast.IsTingCard(hand.Joker, codes, repertory, hand.Melds, out string textFast);
            bool b = plain.IsTingCard(hand.Joker, codes, repertory, hand.Melds, out string textPlain);
            Assert.Equal(b, a);
            Assert.Equal(textPlain, textFast);
            GameHuLogicTests.AssertSameResult(plain.m_result, fast.m_result);
            // The text is what the general serialiser makes of the table's public fields.
            if (a) Assert.Equal(JsonSerializer.Serialize(fast.m_tingCard.data, s_fields), textFast);
            if (a) ready++;
        }

        // Out of 1,500 hands at least 100 must be ready and at least 100 not, so that both answers
        // are compared.
        Assert.InRange(ready, 100, 1400);
    }

    /// <summary>
    /// Counts is indexed by tile index, whereas Joker is a tile code, with 0 for no joker.
    /// </summary>
    private sealed record Hand(int[] Counts, int Joker, TagWeaveItem[] Melds);

    /// <summary>
    /// A hand of 14 or 13 tiles less three per meld, from a wall of four of each tile: built complete, built
    /// complete then one tile changed, or drawn at random; 0–3 jokers.
    /// </summary>
    private static Hand RandomHand(Random rng, int size)
    {
        var wall = Enumerable.Repeat(4, size).ToArray();
        int joker = rng.Next(3) switch
        {
            0 => 0,
            1 => Tiles.J,
            _ => CodeOf(rng.Next(size)),
        };
        int jIdx = joker == 0 ? -1 : HandOracle.IndexOf(joker);

        var melds = new List<TagWeaveItem>();
        // Half of the hands have no meld; the others have one to four, as the upper bound of Next
        // is exclusive.
        int meldCount = rng.Next(2) == 0 ? 0 : rng.Next(1, 5);
        while (melds.Count < meldCount)
        {
            var set = RandomSet(rng, size, wall, jIdx);
            if (set is null) continue;
            if (rng.Next(4) == 0 && set[0] == set[1] && wall[set[0]] > 0) set = [.. set, set[0]];
            foreach (int t in set) wall[t]--;
            melds.Add(new TagWeaveItem { opType = GameConstants.OP_TYPE_PENG, byCardDatas = [.. set.Select(CodeOf)] });
        }

        // A meld of four tiles still counts as three here, so four melds leave 2 tiles and no meld
        // leaves 14.
        int tiles = 14 - (3 * meldCount);
        var counts = new int[size];
        int mode = rng.Next(3);
        if (mode == 2)
        {
            for (int i = 0; i < tiles; i++) Draw(rng, counts, wall, -1);
        }
        else
        {
            int pair;
            // The pair avoids the joker's tile, as RandomSet does, so the hand is complete before
            // any joker stands in for a tile.
            do pair = rng.Next(size); while (wall[pair] < 2 || pair == jIdx);
            counts[pair] += 2;
            wall[pair] -= 2;
            // From the pair's 2 tiles the sum grows by threes (5, 8, 11, 14) and so lands exactly
            // on the wanted size.
            while (counts.Sum() < tiles)
            {
                var set = RandomSet(rng, size, wall, jIdx);
                if (set is null) continue;
                foreach (int t in set)
                {
                    counts[t]++;
                    wall[t]--;
                }
            }

            if (mode == 1) Replace(rng, counts, wall, -1);
        }

        // Moves the joker count towards a target of 0 to 3 by swaps, which keep the hand's size.
        // Adding jokers stops when the wall has none left or the hand holds nothing else, since
        // Replace would then search forever for a tile to give up.
        if (jIdx >= 0 && jIdx < size)
        {
            int target = rng.Next(4);
            while (counts[jIdx] > target) Replace(rng, counts, wall, jIdx, fromIndex: jIdx);
            while (counts[jIdx] < target && wall[jIdx] > 0 && counts.Sum() > counts[jIdx]) Replace(rng, counts, wall, jIdx, toIndex: jIdx);
        }

        if (rng.Next(4) == 0) RemoveOne(rng, counts, wall);
        return new Hand(counts, joker, [.. melds]);
    }

    /// <summary>
    /// Returns tile indices, or null when the pick does not work out, and callers then try again.
    /// It only reads the wall; the caller has to take the tiles.
    /// </summary>
    private static int[]? RandomSet(Random rng, int size, int[] wall, int jIdx)
    {
        int t = rng.Next(size);
        if (t == jIdx) return null;
        // Honours (27 and up) and ranks 8 and 9 cannot start a run, so they go for a triplet.
        // Index 15 is a 7 and can start 15, 16, 17; index 16 cannot.
        if (rng.Next(2) == 0 || t >= 27 || t % 9 > 6)
            return wall[t] >= 3 ? [t, t, t] : null;
        if (t + 2 >= size || t + 1 == jIdx || t + 2 == jIdx) return null;
        return wall[t] > 0 && wall[t + 1] > 0 && wall[t + 2] > 0 ? [t, t + 1, t + 2] : null;
    }

    private static void Draw(Random rng, int[] counts, int[] wall, int avoid)
    {
        int t;
        // Ends only if the wall still holds a tile other than the one to avoid; -1 avoids nothing.
        do t = rng.Next(counts.Length); while (wall[t] == 0 || t == avoid);
        counts[t]++;
        wall[t]--;
    }

    /// <summary>Swaps one tile of the hand (of <paramref name="fromIndex"/> when given) for another from the wall.</summary>
    private static void Replace(Random rng, int[] counts, int[] wall, int avoid, int fromIndex = -1, int toIndex = -1)
    {
        int from = fromIndex;
        if (from < 0)
        {
            do from = rng.Next(counts.Length); while (counts[from] == 0 || from == avoid);
        }

        counts[from]--;
        wall[from]++;
        // With a given target the caller must have checked that the wall still has that tile.
        if (toIndex >= 0)
        {
            counts[toIndex]++;
            wall[toIndex]--;
        }
        else
        {
            // Without a tile to avoid, the one just given up is barred, so the swap really changes
            // the hand.
            Draw(rng, counts, wall, avoid >= 0 ? avoid : from);
        }
    }

    private static void RemoveOne(Random rng, int[] counts, int[] wall)
    {
        // The loop below would not end on an empty hand.
        if (counts.Sum() == 0) return;
        int t;
        do t = rng.Next(counts.Length); while (counts[t] == 0);
        counts[t]--;
        wall[t]++;
    }

    /// <summary>
    /// Suit in the high four bits, rank 1 to 9 in the low ones: index 0 gives 0x01, 13 gives 0x15
    /// and 27 gives 0x31.
    /// </summary>
    private static int CodeOf(int index) => ((index / 9) << 4) | ((index % 9) + 1);
}
