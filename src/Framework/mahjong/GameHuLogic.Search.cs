namespace Orvex;

public partial class GameHuLogic
{
    // Set kinds of a row: a run found from its lowest, middle or highest tile, or a triplet.
    private const int KindLow = 1;
    private const int KindMiddle = 2;
    private const int KindHigh = 3;
    private const int KindTriplet = 4;

    /// <summary>Rows of <see cref="HP_Result.byCardData"/>.</summary>
    private const int MaxRows = 4;

    private static readonly int[] s_pairOrder = [2, 3, 4, 1];
    private static readonly int[] s_pairOrderOneJoker = [2, 1, 3, 4];

    /// <summary>Rows of the arrangement being searched: [kind, index, index, index] per set.</summary>
    private readonly int[] _weave;

    /// <summary>
    /// The standard search: one pair and sets, jokers standing for any tile. The first arrangement found
    /// in pair order and placement order is written to <paramref name="result"/>.
    /// </summary>
    internal bool AnalyseHuCard(int JCard, int[] cardIndex, HP_Result result)
    {
        int[] work = TakeCopy(cardIndex);
        int jIdx = JokerIndex(JCard);
        int jokers = 0;
        if (jIdx >= 0)
        {
            jokers = work[jIdx];
            work[jIdx] = 0;
        }

        try
        {
            if (jokers >= 2)
            {
                result.byJCardData[0] = result.byJCardData[1] = jIdx;
                if (TryPair(jIdx, jokers - 2, work, -1, 0, result)) return true;
            }

            foreach (int k in jokers == 1 ? s_pairOrderOneJoker : s_pairOrder)
            {
                if (k == 1 && jokers < 1) continue;
                for (int i = 0; i < MSG_MJ_MAX_INDEX; i++)
                {
                    if (work[i] != k) continue;
                    bool found = k >= 2
                        ? TryPair(jIdx, jokers, work, i, 2, result)
                        : TryPair(jIdx, jokers - 1, work, i, 1, result);
                    if (found) return true;
                }
            }

            return false;
        }
        finally
        {
            ReturnCards(work);
        }
    }

    /// <summary>
    /// One pair attempt: <paramref name="natural"/> tiles of <paramref name="pairIndex"/> (the rest of the pair
    /// jokers), then the sets of what is left. Every joker must be used.
    /// </summary>
    private bool TryPair(int jIdx, int jokers, int[] work, int pairIndex, int natural, HP_Result result)
    {
        int[] remaining = TakeCopy(work);
        int[] placed = TakeCards();
        try
        {
            if (pairIndex >= 0)
            {
                remaining[pairIndex] -= natural;
                // A joker in the pair stands for the pair's tile, so it counts towards its four copies.
                placed[pairIndex] = 2;
            }

            int comCount = 0;
            if (!AnalyseSKCard(jIdx, ref jokers, 0, remaining, placed, ref comCount) || jokers != 0) return false;

            if (pairIndex >= 0)
            {
                result.byJCardData[0] = pairIndex;
                result.byJCardData[1] = natural == 2 ? pairIndex : jIdx;
            }

            result.byComCount = comCount;
            for (int r = 0; r < comCount; r++) Array.Copy(_weave, r * 4, result.byCardData[r], 0, 4);
            return true;
        }
        finally
        {
            ReturnCards(remaining);
            ReturnCards(placed);
        }
    }

    /// <summary>
    /// Depth-first set search from <paramref name="start"/>: the lowest tile left is covered by a triplet, or a
    /// run from its lowest, middle or highest tile, natural before jokers. Jokers, placed counts and rows
    /// change only on success.
    /// </summary>
    private bool AnalyseSKCard(int jIdx, ref int jokers, int start, int[] remaining, int[] placed, ref int comCount)
    {
        if (start >= MSG_MJ_MAX_INDEX) return true;
        int t = start;
        while (t < MSG_MJ_MAX_INDEX && remaining[t] <= 0) t++;
        if (t >= MSG_MJ_MAX_INDEX) return true;

        // A hand of more than four sets has no row to record the fifth.
        if (comCount >= MaxRows) return false;

        bool suit = t <= 26;
        int v = t % 9;
        bool canStart = suit && v <= 6;
        bool canMiddle = suit && v >= 1 && v <= 7;
        bool canEnd = suit && v >= 2;

        for (int step = 0; step < 7; step++)
        {
            Placement p = default;
            bool ok = step switch
            {
                0 => IsComKZCard(t, jIdx, jokers, remaining, placed, ref p),
                1 => canStart && IsShunZi(KindLow, t, t + 1, t + 2, remaining, ref p),
                2 => canStart && jokers >= 1 && IsUserJComShunZi(KindLow, t, jIdx, jokers, remaining, placed, ref p),
                3 => canMiddle && IsShunZi(KindMiddle, t - 1, t, t + 1, remaining, ref p),
                4 => canMiddle && jokers >= 1 && IsUserJComShunZi(KindMiddle, t, jIdx, jokers, remaining, placed, ref p),
                5 => canEnd && IsShunZi(KindHigh, t - 2, t - 1, t, remaining, ref p),
                _ => canEnd && jokers >= 1 && IsUserJComShunZi(KindHigh, t, jIdx, jokers, remaining, placed, ref p),
            };
            if (!ok) continue;

            int[] rem = TakeCopy(remaining);
            int[] pl = TakeCopy(placed);
            int jk = jokers - p.Jokers;
            int cc = comCount;
            if (p.Kind == KindTriplet)
            {
                rem[t] -= p.Natural;
                pl[t] += KZ_CARD_NUM;
            }
            else
            {
                for (int q = 0; q < 3; q++)
                {
                    int pos = p.First + q;
                    pl[pos]++;
                    if (p.Takes(q)) rem[pos]--;
                }
            }

            int row = cc * 4;
            _weave[row] = p.Kind;
            _weave[row + 1] = p.A;
            _weave[row + 2] = p.B;
            _weave[row + 3] = p.C;
            cc++;

            bool found = AnalyseSKCard(jIdx, ref jk, t, rem, pl, ref cc);
            if (found)
            {
                Array.Copy(pl, placed, placed.Length);
                jokers = jk;
                comCount = cc;
            }

            ReturnCards(rem);
            ReturnCards(pl);
            if (found) return true;
        }

        return false;
    }

    /// <summary>Triplet at t: natural when three are left, otherwise completed by jokers within four copies.</summary>
    private bool IsComKZCard(int t, int jIdx, int jokers, int[] remaining, int[] placed, ref Placement p)
    {
        if (t >= MSG_MJ_MAX_INDEX) return false;
        int have = remaining[t];
        if (have >= KZ_CARD_NUM)
        {
            p = new Placement(KindTriplet, t, t, t, t, KZ_CARD_NUM, 0, 0);
            return true;
        }

        if (jokers < 1 || have + jokers < KZ_CARD_NUM || !IsCanTHCard(t, KZ_CARD_NUM, placed)) return false;
        int b = have >= 2 ? t : jIdx;
        p = new Placement(KindTriplet, t, t, b, jIdx, have, KZ_CARD_NUM - have, 0);
        return true;
    }

    /// <summary>Natural run x, y, z.</summary>
    private bool IsShunZi(int kind, int x, int y, int z, int[] remaining, ref Placement p)
    {
        if (x < 0 || z >= MSG_MJ_MAX_INDEX) return false;
        if (remaining[x] <= 0 || remaining[y] <= 0 || remaining[z] <= 0) return false;
        p = new Placement(kind, x, x, y, z, 0, 0, 0b111);
        return true;
    }

    /// <summary>Run of the given kind at t with jokers for the missing positions.</summary>
    private bool IsUserJComShunZi(int kind, int t, int jIdx, int jokers, int[] remaining, int[] placed, ref Placement p)
    {
        // The two other positions of the run, lowest first.
        int o1, o2;
        switch (kind)
        {
            case KindLow: o1 = t + 1; o2 = t + 2; break;
            case KindMiddle: o1 = t - 1; o2 = t + 1; break;
            default: o1 = t - 2; o2 = t - 1; break;
        }

        bool has1 = o1 >= 0 && o1 < MSG_MJ_MAX_INDEX && remaining[o1] > 0;
        bool has2 = o2 >= 0 && o2 < MSG_MJ_MAX_INDEX && remaining[o2] > 0;
        if (has1 && has2) return false;
        int first = kind switch { KindLow => t, KindMiddle => t - 1, _ => t - 2 };
        int bitT = 1 << (t - first);
        if (!has1 && !has2)
        {
            if (jokers < 2 || !IsCanTHCard(o1, 1, placed) || !IsCanTHCard(o2, 1, placed)) return false;
            p = kind switch
            {
                KindLow => new Placement(kind, first, t, jIdx, jIdx, 0, 2, bitT),
                KindMiddle => new Placement(kind, first, jIdx, t, jIdx, 0, 2, bitT),
                _ => new Placement(kind, first, jIdx, jIdx, t, 0, 2, bitT),
            };
            return true;
        }

        int missing = has1 ? o2 : o1;
        int present = has1 ? o1 : o2;
        if (!IsCanTHCard(missing, 1, placed)) return false;
        int takes = bitT | (1 << (present - first));
        p = (kind, has1) switch
        {
            (KindLow, false) => new Placement(kind, first, t, jIdx, t + 2, 0, 1, takes),
            (KindLow, true) => new Placement(kind, first, t, t + 1, jIdx, 0, 1, takes),
            (KindMiddle, false) => new Placement(kind, first, jIdx, t, t + 1, 0, 1, takes),
            (KindMiddle, true) => new Placement(kind, first, t - 1, t, jIdx, 0, 1, takes),
            // Rows of a run found from its highest tile with one joker.
            (_, true) => new Placement(kind, first, jIdx, t - 2, t, 0, 1, takes),
            (_, false) => new Placement(kind, first, t - 1, jIdx, t, 0, 1, takes),
        };
        return true;
    }

    /// <summary>Whether n more copies of t keep the arrangement within four of that tile.</summary>
    private bool IsCanTHCard(int t, int n, int[] placed)
        => t >= 0 && t < MSG_MJ_MAX_INDEX && MSG_MJ_MAX_NUM - placed[t] >= n;

    private int[] TakeCopy(int[] source)
    {
        if (!_cardList.TryDequeue(out var cards)) cards = new int[MSG_MJ_MAX_INDEX];
        Array.Copy(source, cards, MSG_MJ_MAX_INDEX);
        return cards;
    }

    /// <summary>
    /// A set found at a tile: its row (kind, A, B, C), the first of its three positions, the natural tiles
    /// (triplets) or positions (runs, bit q for position First + q) it takes, and the jokers it uses.
    /// </summary>
    private readonly record struct Placement(int Kind, int First, int A, int B, int C, int Natural, int Jokers, int TakeMask)
    {
        public bool Takes(int q) => (TakeMask & (1 << q)) != 0;
    }
}
