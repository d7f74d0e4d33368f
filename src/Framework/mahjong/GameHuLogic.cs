namespace Orvex;

/// <summary>
/// Win check and ready-hand analysis for the table scripts. Construct it with the size of the tile set
/// (27 for the three suits, 34 with honours). One instance per thread: every check reuses <see cref="m_result"/>
/// and the instance's working arrays, and instances on different threads can run at the same time.
/// </summary>
public partial class GameHuLogic : HuLogicBase
{
    /// <summary>Hand types of the base rules.</summary>
    public enum MirelMJ_PX
    {
        MSG_Mirel_FT_PING = 1,
        MSG_Mirel_FT_DUI_DUI = 2,
        MSG_Mirel_FT_QI_DUI = 3,
        MSG_Mirel_FT_QING_YI_SE = 4,
        MSG_Mirel_FT_DD = 5,
        MSG_Mirel_FT_QING_DUI = 6,
        MSG_Mirel_FT_LONG_QI_DUI = 7,
        MSG_Mirel_FT_QING_QI_DUI = 8,
        MSG_Mirel_FT_QING_LONG_QI_DUI = 9,
        MSG_Mirel_FT_QING_DD = 10,
    }

    /// <summary>Hand types added by <see cref="AddXLHuLogic"/>.</summary>
    public enum XLMJ_PX
    {
        MSG_XL_FT_DAI19 = 11,
        MSG_XL_FT_QING_DAI19 = 12,
        MSG_XL_FT_JIANG_JGD = 13,
    }

    /// <summary>Enables the <see cref="XLMJ_PX"/> hand types.</summary>
    public bool AddXLHuLogic;

    /// <summary>The ready-hand table of the last analysis.</summary>
    public TagTingCard m_tingCard = new();

    /// <summary>The arrangement and type of the last check.</summary>
    public HP_Result m_result = new();

    /// <summary>Hand plus melds, when there are melds.</summary>
    private readonly int[] _all;

    public GameHuLogic(int maxCardIndex)
        : base(maxCardIndex)
    {
        HuResultPool.CreatePool();
        _weave = new int[MaxRows * 4];
        _work = new int[MSG_MJ_MAX_INDEX];
        _placed = new int[MSG_MJ_MAX_INDEX];
        _all = new int[MSG_MJ_MAX_INDEX];
        _trial = new int[MSG_MJ_MAX_INDEX];
        _avail = new int[MSG_MJ_MAX_INDEX];
        _meldCounts = new int[MSG_MJ_MAX_INDEX];
        HuSplitTable.EnsureBuilt();
    }

    /// <summary>
    /// Skips the search for hands with jokers that cannot split into a pair and sets. Off only to measure or
    /// check the plain search; the answers are the same either way.
    /// </summary>
    internal bool FastRejection { get; set; } = true;

    /// <summary>
    /// Whether the concealed hand (jokers at their own index) plus the melds is complete, and of which type.
    /// The arrangement is left in <see cref="m_result"/>.
    /// </summary>
    /// <returns>The hand type (<see cref="MirelMJ_PX"/> or <see cref="XLMJ_PX"/>); 0 when the hand is not complete.</returns>
    public int IsCanHP(int JCard, int[] cardIndex, TagWeaveItem[] dwWeaveItemArray)
    {
        IsCanHP(JCard, cardIndex, dwWeaveItemArray, m_result);
        return m_result.byHuType;
    }

    private bool IsCanHP(int JCard, int[] cardIndex, TagWeaveItem[] dwWeaveItemArray, HP_Result hpResult)
    {
        CheckCounts(cardIndex, nameof(cardIndex));
        hpResult.Clear();

        bool a;
        int pairs = 0, quads = 0, n = 0;
        bool counted = false;
        int jIdx = JokerIndex(JCard);
        int jokers = jIdx >= 0 ? cardIndex[jIdx] : 0;
        // Without jokers the search is the cheap exact check (a pair attempt that cannot succeed fails at its
        // first missing tile), so the table's pass would only add its own cost to every win.
        if (FastRejection && jokers > 0)
        {
            // The pass also leaves the search's work counts loaded (on the vector path).
            var shape = HuSplitTable.Summarize(cardIndex, MSG_MJ_MAX_INDEX, jIdx, _work);
            if (shape.MaySplit(jokers))
            {
                if (!shape.WorkLoaded) LoadWork(cardIndex, jIdx);
                a = Search(jIdx, jokers, hpResult, shape.Unjudged ? default : new Prune(shape.Key0, shape.Key1, shape.Key2, shape.Sets));
            }
            else
            {
                // What the search leaves behind when it fails: the pair of its two-joker attempt.
                a = false;
                if (jokers >= 2) hpResult.byJCardData[0] = hpResult.byJCardData[1] = jIdx;
            }

            if (!shape.Unjudged)
            {
                (pairs, quads, n, counted) = (shape.Pairs, shape.Quads, shape.Tiles, true);
            }
        }
        else
        {
            a = AnalyseHuCard(JCard, cardIndex, hpResult);
        }

        if (!counted)
        {
            for (int i = 0; i < cardIndex.Length; i++)
            {
                int c = cardIndex[i];
                n += c;
                if (c == 2) pairs++;
                else if (c == 4) quads++;
            }
        }

        int type = 0;
        if (a || IsSevenPairs(pairs, quads))
        {
            int[] all = cardIndex;
            if (dwWeaveItemArray is { Length: > 0 })
            {
                all = _all;
                GetAllCard(cardIndex, dwWeaveItemArray, all);
            }

            type = HandType(a, hpResult, pairs, quads, n, GetColorNum(all), all, null, dwWeaveItemArray);
        }

        hpResult.byHuType = type;
        return type > 0;
    }

    /// <summary>Seven pairs, or seven pairs with four-of-a-kind.</summary>
    private static bool IsSevenPairs(int pairs, int quads) => pairs == 7 || IsLong(pairs, quads);

    private static bool IsLong(int pairs, int quads) => (pairs == 5 && quads == 1) || (pairs == 3 && quads == 2) || (pairs == 1 && quads == 3);

    /// <summary>
    /// The hand type by colours, seven pairs and the arrangement. <paramref name="all"/> is the hand plus the
    /// melds; when null it is <paramref name="hand"/> plus <see cref="_meldCounts"/>, built only if needed.
    /// </summary>
    private int HandType(bool a, HP_Result result, int pairs, int quads, int n, int colours, int[]? all, int[]? hand, TagWeaveItem[] melds)
    {
        bool isLong = IsLong(pairs, quads);
        bool triplets = a && AllTriplets(result);
        if (colours == 1)
        {
            if (isLong) return (int)MirelMJ_PX.MSG_Mirel_FT_QING_LONG_QI_DUI;
            if (pairs == 7) return (int)MirelMJ_PX.MSG_Mirel_FT_QING_QI_DUI;
            if (triplets && n == 2) return (int)MirelMJ_PX.MSG_Mirel_FT_DD;
            if (triplets) return (int)MirelMJ_PX.MSG_Mirel_FT_QING_DUI;
            if (a && AddXLHuLogic && IsDai19(result, melds)) return (int)XLMJ_PX.MSG_XL_FT_QING_DAI19;
            return a ? (int)MirelMJ_PX.MSG_Mirel_FT_QING_YI_SE : 0;
        }

        if (isLong) return (int)MirelMJ_PX.MSG_Mirel_FT_LONG_QI_DUI;
        if (pairs == 7) return (int)MirelMJ_PX.MSG_Mirel_FT_QI_DUI;
        if (triplets && n == 2)
        {
            if (!AddXLHuLogic) return (int)MirelMJ_PX.MSG_Mirel_FT_DD;
            if (all is null)
            {
                all = _all;
                for (int i = 0; i < all.Length; i++) all[i] = hand![i] + _meldCounts[i];
            }

            return All258(all) ? (int)XLMJ_PX.MSG_XL_FT_JIANG_JGD : (int)MirelMJ_PX.MSG_Mirel_FT_DD;
        }

        if (triplets) return (int)MirelMJ_PX.MSG_Mirel_FT_DUI_DUI;
        if (a && AddXLHuLogic && IsDai19(result, melds)) return (int)XLMJ_PX.MSG_XL_FT_DAI19;
        return a ? (int)MirelMJ_PX.MSG_Mirel_FT_PING : 0;
    }

    /// <summary>
    /// Whether every meld, the pair and every set of the arrangement holds a terminal (a 1 or a 9 by index;
    /// a joker counts as its own tile).
    /// </summary>
    public bool IsDai19(HP_Result result, TagWeaveItem[] melds)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (melds is not null)
        {
            foreach (var weave in melds)
            {
                bool hasTerminal = false;
                if (weave?.byCardDatas is not null)
                {
                    foreach (int code in weave.byCardDatas)
                    {
                        if (code != 0 && IsTerminal(SwitchToCardIndex(code)))
                        {
                            hasTerminal = true;
                            break;
                        }
                    }
                }

                if (!hasTerminal) return false;
            }
        }

        if (!IsTerminal(result.byJCardData[0])) return false;
        int rows = Math.Min(result.byComCount, result.byCardData.Length);
        for (int r = 0; r < rows; r++)
        {
            var row = result.byCardData[r];
            if (!IsTerminal(row[1]) && !IsTerminal(row[2]) && !IsTerminal(row[3])) return false;
        }

        return true;
    }

    private bool IsTerminal(int t)
    {
        int v = t + 1;
        return v > 0 && v <= MSG_MJ_MAX_INDEX && (v % 9 == 0 || v % 9 == 1);
    }

    private static bool AllTriplets(HP_Result result)
    {
        for (int r = 0; r < result.byComCount; r++)
        {
            if (result.byCardData[r][0] != 4) return false;
        }

        return true;
    }

    /// <summary>Every tile of hand and melds is a 2, 5 or 8 of a suit.</summary>
    private static bool All258(int[] all)
    {
        for (int i = 0; i < all.Length; i++)
        {
            if (all[i] == 0) continue;
            if (i > 26 || i % 3 != 1) return false;
        }

        return true;
    }

    /// <summary>The joker's index, or −1 when there is no joker or it lies outside the tile set.</summary>
    private int JokerIndex(int JCard)
    {
        if (JCard == 0) return -1;
        int jIdx = SwitchToCardIndex(JCard);
        return jIdx >= 0 && jIdx < MSG_MJ_MAX_INDEX ? jIdx : -1;
    }

    private void CheckCounts(int[] counts, string name)
    {
        ArgumentNullException.ThrowIfNull(counts, name);
        if (counts.Length != MSG_MJ_MAX_INDEX)
            throw new ArgumentException($"A count array of {counts.Length} entries; this tile set needs {MSG_MJ_MAX_INDEX}.", name);
    }
}
