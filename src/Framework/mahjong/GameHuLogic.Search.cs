using System.Numerics;
using System.Runtime.Intrinsics;

namespace Orvex;

public partial class GameHuLogic
{
    // Set kinds of a row: a run found from its lowest, middle or highest tile, or a triplet.
    private const int KindLow = 1;
    private const int KindMiddle = 2;
    private const int KindHigh = 3;
    private const int KindTriplet = 4;

    // What the set search answers when it has no arrangement: none fits, or the first that fits leaves jokers.
    private const int Failed = -1;
    private const int Unused = -2;

    /// <summary>Rows of <see cref="HP_Result.byCardData"/>.</summary>
    private const int MaxRows = 4;

    private static readonly int[] s_pairOrder = [2, 3, 4, 1];
    private static readonly int[] s_pairOrderOneJoker = [2, 1, 3, 4];

    /// <summary>Rows of the arrangement being searched: [kind, index, index, index] per set.</summary>
    private readonly int[] _weave;

    /// <summary>The tiles not yet in a set (jokers taken out); sets are placed and taken back in place.</summary>
    private readonly int[] _work;

    /// <summary>Copies of each tile the arrangement holds so far, jokers standing for a tile included.</summary>
    private readonly int[] _placed;

    /// <summary>
    /// The standard search: one pair and sets, jokers standing for any tile. The first arrangement found
    /// in pair order and placement order is written to <paramref name="result"/>.
    /// </summary>
    internal bool AnalyseHuCard(int JCard, int[] cardIndex, HP_Result result)
    {
        int jIdx = JokerIndex(JCard);
        int jokers = LoadWork(cardIndex, jIdx);
        return Search(jIdx, jokers, result, default);
    }

    /// <summary>Copies the hand into the work counts without the jokers; returns their number.</summary>
    private int LoadWork(int[] cardIndex, int jIdx)
    {
        int[] work = _work;
        cardIndex.AsSpan(0, MSG_MJ_MAX_INDEX).CopyTo(work);
        if (jIdx < 0) return 0;
        int jokers = work[jIdx];
        work[jIdx] = 0;
        return jokers;
    }

    /// <summary>
    /// Fewest jokers the groups of the work counts need for sets alone (suit patterns by their keys, honours by
    /// count), so that pair attempts that cannot succeed are skipped. The search answers the same without it.
    /// </summary>
    private readonly struct Prune(int key0, int key1, int key2, int sets)
    {
        public readonly bool On = true;
        public readonly int Key0 = key0, Key1 = key1, Key2 = key2, Sets = sets;

        public int Key(int suit) => suit switch { 0 => Key0, 1 => Key1, _ => Key2 };
    }

    /// <summary>The pair attempts in their order over <see cref="_work"/> (jokers taken out).</summary>
    private bool Search(int jIdx, int jokers, HP_Result result, in Prune prune)
    {
        int[] work = _work;
        int max = MSG_MJ_MAX_INDEX;
        if (jokers >= 2)
        {
            result.byJCardData[0] = result.byJCardData[1] = jIdx;
            if ((!prune.On || prune.Sets <= jokers - 2) && TryPair(jIdx, jokers - 2, -1, 0, result)) return true;
        }

        if (max <= 64)
        {
            // One pass sorts the indices by count; each mask is then walked in ascending order.
            ulong m1 = 0, m2 = 0, m3 = 0, m4 = 0;
            int from = 0;
            if (max >= 24 && HuSplitTable.UseVectors)
            {
                var v0 = Vector256.Create(work, 0);
                var v1 = Vector256.Create(work, 8);
                var v2 = Vector256.Create(work, 16);
                m1 = Mask(v0, v1, v2, 1);
                m2 = Mask(v0, v1, v2, 2);
                m3 = Mask(v0, v1, v2, 3);
                m4 = Mask(v0, v1, v2, 4);
                from = 24;
            }

            for (int i = from; i < max; i++)
            {
                switch (work[i])
                {
                    case 1: m1 |= 1UL << i; break;
                    case 2: m2 |= 1UL << i; break;
                    case 3: m3 |= 1UL << i; break;
                    case 4: m4 |= 1UL << i; break;
                }
            }

            if (jokers < 1) m1 = 0;
            if (jokers == 1)
            {
                return TryPairs(m2, 2, jIdx, jokers, result, prune) || TryPairs(m1, 1, jIdx, jokers, result, prune)
                    || TryPairs(m3, 3, jIdx, jokers, result, prune) || TryPairs(m4, 4, jIdx, jokers, result, prune);
            }

            return TryPairs(m2, 2, jIdx, jokers, result, prune) || TryPairs(m3, 3, jIdx, jokers, result, prune)
                || TryPairs(m4, 4, jIdx, jokers, result, prune) || TryPairs(m1, 1, jIdx, jokers, result, prune);
        }

        foreach (int k in jokers == 1 ? s_pairOrderOneJoker : s_pairOrder)
        {
            if (k == 1 && jokers < 1) continue;
            for (int i = 0; i < max; i++)
            {
                if (work[i] == k && TryPairAt(i, k, jIdx, jokers, result, prune)) return true;
            }
        }

        return false;
    }

    /// <summary>Bits of the indices 0–23 whose count is k.</summary>
    private static ulong Mask(Vector256<int> v0, Vector256<int> v1, Vector256<int> v2, int k)
    {
        var kk = Vector256.Create(k);
        return Vector256.Equals(v0, kk).ExtractMostSignificantBits()
            | ((ulong)Vector256.Equals(v1, kk).ExtractMostSignificantBits() << 8)
            | ((ulong)Vector256.Equals(v2, kk).ExtractMostSignificantBits() << 16);
    }

    private bool TryPairs(ulong mask, int k, int jIdx, int jokers, HP_Result result, in Prune prune)
    {
        while (mask != 0)
        {
            int i = BitOperations.TrailingZeroCount(mask);
            mask &= mask - 1;
            if (TryPairAt(i, k, jIdx, jokers, result, prune)) return true;
        }

        return false;
    }

    /// <summary>The pair at i (held k times): two natural tiles, or one and a joker.</summary>
    private bool TryPairAt(int i, int k, int jIdx, int jokers, HP_Result result, in Prune prune)
    {
        int natural = k >= 2 ? 2 : 1;
        int left = k >= 2 ? jokers : jokers - 1;
        if (prune.On && SetsWithout(i, k, natural, prune) > left) return false;
        return TryPair(jIdx, left, i, natural, result);
    }

    /// <summary>Fewest jokers for sets alone once <paramref name="natural"/> tiles of i (held k times) form the pair.</summary>
    private int SetsWithout(int i, int k, int natural, in Prune prune)
    {
        int suitEnd = Math.Min(27, MSG_MJ_MAX_INDEX);
        if (i < suitEnd)
        {
            int suit = i / 9;
            int key = prune.Key(suit);
            int before = HuSplitTable.SuitEntry(key) & 0xF;
            int after = HuSplitTable.SuitEntry(key - (natural * HuSplitTable.Weight(i % 9))) & 0xF;
            return prune.Sets - before + after;
        }

        return prune.Sets - HuSplitTable.HonourSets(k) + HuSplitTable.HonourSets(k - natural);
    }

    /// <summary>
    /// One pair attempt: <paramref name="natural"/> tiles of <paramref name="pairIndex"/> (the rest of the pair
    /// jokers), then the sets of what is left. Every joker must be used. The work counts are as before afterwards
    /// unless the attempt succeeds.
    /// </summary>
    private bool TryPair(int jIdx, int jokers, int pairIndex, int natural, HP_Result result)
    {
        int[] work = _work;
        if (pairIndex >= 0) work[pairIndex] -= natural;
        int comCount;
        if (jokers == 0)
        {
            comCount = NaturalSetsFrom(0, 0);
        }
        else
        {
            int[] placed = _placed;
            placed.AsSpan().Clear();

            // A joker in the pair stands for the pair's tile, so it counts towards its four copies.
            if (pairIndex >= 0) placed[pairIndex] = 2;
            comCount = SetsFrom(jIdx, jokers, 0, 0);
        }

        if (comCount < 0)
        {
            if (pairIndex >= 0) work[pairIndex] += natural;
            return false;
        }

        if (pairIndex >= 0)
        {
            result.byJCardData[0] = pairIndex;
            result.byJCardData[1] = natural == 2 ? pairIndex : jIdx;
        }

        result.byComCount = comCount;
        var rows = result.byCardData;
        var weave = _weave;
        for (int r = 0; r < comCount; r++)
        {
            var row = rows[r];
            int at = r * 4;
            row[0] = weave[at];
            row[1] = weave[at + 1];
            row[2] = weave[at + 2];
            row[3] = weave[at + 3];
        }

        return true;
    }

    /// <summary>
    /// Depth-first set search from <paramref name="start"/>: the lowest tile left is covered by a triplet, or a
    /// run from its lowest, middle or highest tile, natural before jokers. Returns the number of rows of the
    /// first complete arrangement when it uses every joker, otherwise <see cref="Failed"/> or <see cref="Unused"/>;
    /// the work counts are restored unless an arrangement is returned.
    /// </summary>
    /// <remarks>
    /// Every tile below the lowest one left is used up, so a run can only take natural tiles from t upwards:
    /// the natural runs from t's middle or top never fit, and the joker runs from them only with jokers below t.
    /// </remarks>
    private int SetsFrom(int jIdx, int jokers, int start, int comCount)
    {
        if (jokers == 0) return NaturalSetsFrom(start, comCount);
        int[] work = _work;
        int max = MSG_MJ_MAX_INDEX;
        int t = start;
        while (t < max && work[t] <= 0) t++;
        // The first complete arrangement decides: with jokers left over, the pair attempt fails.
        if (t >= max) return jokers == 0 ? comCount : Unused;

        // A hand of more than four sets has no row to record the fifth.
        if (comCount >= MaxRows) return Failed;

        int[] placed = _placed;
        int maxNum = MSG_MJ_MAX_NUM;
        int have = work[t];
        int row = comCount * 4;
        int found;

        // Triplet at t: natural when three are left, otherwise completed by jokers within four copies.
        if (have >= KZ_CARD_NUM)
        {
            work[t] = have - KZ_CARD_NUM;
            placed[t] += KZ_CARD_NUM;
            Row(row, KindTriplet, t, t, t);
            found = SetsFrom(jIdx, jokers, t, comCount + 1);
            if (found >= 0) return found;
            work[t] = have;
            placed[t] -= KZ_CARD_NUM;
            if (found == Unused) return Unused;
        }
        else if (jokers >= 1 && have + jokers >= KZ_CARD_NUM && maxNum - placed[t] >= KZ_CARD_NUM)
        {
            work[t] = 0;
            placed[t] += KZ_CARD_NUM;
            Row(row, KindTriplet, t, have >= 2 ? t : jIdx, jIdx);
            found = SetsFrom(jIdx, jokers - (KZ_CARD_NUM - have), t, comCount + 1);
            if (found >= 0) return found;
            work[t] = have;
            placed[t] -= KZ_CARD_NUM;
            if (found == Unused) return Unused;
        }

        if (t > 26) return Failed;
        int v = t % 9;

        if (v <= 6)
        {
            // Run from t: natural, then with jokers for t+1, t+2 or both.
            bool has1 = t + 1 < max && work[t + 1] > 0;
            bool has2 = t + 2 < max && work[t + 2] > 0;
            if (has1 && has2)
            {
                work[t]--;
                work[t + 1]--;
                work[t + 2]--;
                placed[t]++;
                placed[t + 1]++;
                placed[t + 2]++;
                Row(row, KindLow, t, t + 1, t + 2);
                found = SetsFrom(jIdx, jokers, t, comCount + 1);
                if (found >= 0) return found;
                work[t]++;
                work[t + 1]++;
                work[t + 2]++;
                placed[t]--;
                placed[t + 1]--;
                placed[t + 2]--;
                if (found == Unused) return Unused;
            }
            else if (jokers >= 1)
            {
                int use = 0;
                if (!has1 && !has2)
                {
                    if (jokers >= 2 && CanAdd(t + 1, placed, maxNum) && CanAdd(t + 2, placed, maxNum))
                    {
                        use = 2;
                        Row(row, KindLow, t, jIdx, jIdx);
                    }
                }
                else if (has1)
                {
                    if (CanAdd(t + 2, placed, maxNum))
                    {
                        use = 1;
                        Row(row, KindLow, t, t + 1, jIdx);
                    }
                }
                else if (CanAdd(t + 1, placed, maxNum))
                {
                    use = 1;
                    Row(row, KindLow, t, jIdx, t + 2);
                }

                if (use > 0)
                {
                    found = RunWithJokers(jIdx, jokers, use, t, t, has1 ? t + 1 : has2 ? t + 2 : -1, comCount);
                    if (found != Failed) return found;
                }
            }
        }

        if (jokers >= 1 && v >= 1 && v <= 7)
        {
            // Run with t in the middle: a joker for t−1, and one for t+1 when it is missing.
            bool has2 = t + 1 < max && work[t + 1] > 0;
            int use = 0;
            if (!has2)
            {
                if (jokers >= 2 && CanAdd(t - 1, placed, maxNum) && CanAdd(t + 1, placed, maxNum))
                {
                    use = 2;
                    Row(row, KindMiddle, jIdx, t, jIdx);
                }
            }
            else if (CanAdd(t - 1, placed, maxNum))
            {
                use = 1;
                Row(row, KindMiddle, jIdx, t, t + 1);
            }

            if (use > 0)
            {
                found = RunWithJokers(jIdx, jokers, use, t - 1, t, has2 ? t + 1 : -1, comCount);
                if (found != Failed) return found;
            }
        }

        if (jokers >= 2 && v >= 2 && CanAdd(t - 2, placed, maxNum) && CanAdd(t - 1, placed, maxNum))
        {
            // Run with t at the top: jokers for t−2 and t−1.
            Row(row, KindHigh, jIdx, jIdx, t);
            found = RunWithJokers(jIdx, jokers, 2, t - 2, t, -1, comCount);
            if (found != Failed) return found;
        }

        return Failed;
    }

    /// <summary>
    /// <see cref="SetsFrom"/> once no joker is left: only natural triplets and runs fit, and the placed copies,
    /// which only joker sets consult, need no keeping.
    /// </summary>
    private int NaturalSetsFrom(int start, int comCount)
    {
        int[] work = _work;
        int max = MSG_MJ_MAX_INDEX;
        int t = start;
        while (t < max && work[t] <= 0) t++;
        if (t >= max) return comCount;
        if (comCount >= MaxRows) return Failed;

        int have = work[t];
        int row = comCount * 4;
        int found;
        if (have >= KZ_CARD_NUM)
        {
            work[t] = have - KZ_CARD_NUM;
            Row(row, KindTriplet, t, t, t);
            found = NaturalSetsFrom(t, comCount + 1);
            if (found >= 0) return found;
            work[t] = have;
        }

        if (t <= 26 && t % 9 <= 6 && t + 2 < max && work[t + 1] > 0 && work[t + 2] > 0)
        {
            work[t]--;
            work[t + 1]--;
            work[t + 2]--;
            Row(row, KindLow, t, t + 1, t + 2);
            found = NaturalSetsFrom(t, comCount + 1);
            if (found >= 0) return found;
            work[t]++;
            work[t + 1]++;
            work[t + 2]++;
        }

        return Failed;
    }

    /// <summary>
    /// Places a run of positions first..first+2 that takes one natural tile at t and, when not −1, one at
    /// <paramref name="other"/>, with <paramref name="use"/> jokers for the rest; searches on and takes it back on failure.
    /// </summary>
    private int RunWithJokers(int jIdx, int jokers, int use, int first, int t, int other, int comCount)
    {
        int[] work = _work;
        int[] placed = _placed;
        work[t]--;
        if (other >= 0) work[other]--;
        placed[first]++;
        placed[first + 1]++;
        placed[first + 2]++;
        int found = SetsFrom(jIdx, jokers - use, t, comCount + 1);
        if (found >= 0) return found;
        work[t]++;
        if (other >= 0) work[other]++;
        placed[first]--;
        placed[first + 1]--;
        placed[first + 2]--;
        return found;
    }

    /// <summary>Whether one more copy of t keeps the arrangement within four of that tile.</summary>
    private bool CanAdd(int t, int[] placed, int maxNum) => t >= 0 && t < MSG_MJ_MAX_INDEX && maxNum - placed[t] >= 1;

    private void Row(int at, int kind, int a, int b, int c)
    {
        var weave = _weave;
        weave[at] = kind;
        weave[at + 1] = a;
        weave[at + 2] = b;
        weave[at + 3] = c;
    }
}
