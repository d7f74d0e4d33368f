using System.Collections;
using System.Numerics;

namespace Orvex;

public partial class GameHuLogic
{
    private readonly int[] _trial;
    private readonly int[] _avail;

    /// <summary>Tiles of the melds of the current analysis, by index.</summary>
    private readonly int[] _meldCounts;

    private readonly TrialBase _trials = new();
    private readonly TingJson _json = new();

    /// <summary>
    /// Which discards leave a winning wait: every discard is tried against every drawable tile (a tile held
    /// four times is never drawn). <paramref name="strTingCard"/> is the JSON text of <see cref="m_tingCard"/>:
    /// discards and their winning tiles in ascending tile index, each with how many of it
    /// <paramref name="byRepertoryCardData"/> holds and the completed hand.
    /// </summary>
    /// <returns>Whether at least one discard leaves a winning wait; otherwise the text is empty.</returns>
    public bool IsTingCard(int byJCard, int[] byCardData, int[] byRepertoryCardData, TagWeaveItem[] byWeaveItemArray, out string strTingCard)
    {
        RecycleTable();
        bool result = FillTingTable(byJCard, byCardData ?? [], byRepertoryCardData ?? [], byWeaveItemArray, recycled: false);
        strTingCard = result ? _json.Write(m_tingCard.data) : string.Empty;
        return result;
    }

    /// <summary>
    /// <see cref="IsTingCard(int, int[], int[], TagWeaveItem[], out string)"/> without the JSON text, for callers
    /// that read <see cref="m_tingCard"/> and keep nothing of it past their next call: the next analysis on
    /// this instance takes the table's entries and records back for its own.
    /// </summary>
    internal bool ReadyTable(int byJCard, ReadOnlySpan<int> byCardData, ReadOnlySpan<int> byRepertoryCardData, TagWeaveItem[] byWeaveItemArray)
    {
        RecycleTable();
        return FillTingTable(byJCard, byCardData, byRepertoryCardData, byWeaveItemArray, recycled: true);
    }

    // Entries, hu cards and records of the last table filled by ReadyTable, for the next analysis to reuse.
    private readonly Stack<TagTingHuCard> _spareEntries = new();
    private readonly Stack<TingHuData> _spareHuCards = new();
    private bool _tableRecyclable;

    private void RecycleTable()
    {
        if (!_tableRecyclable) return;
        _tableRecyclable = false;
        foreach (var entry in m_tingCard.data.Values)
        {
            foreach (var hu in entry.byHuCards) _spareHuCards.Push(hu);
            entry.byHuCards.Clear();
            _spareEntries.Push(entry);
        }

        m_tingCard.data.Clear();
    }

    private bool FillTingTable(int byJCard, ReadOnlySpan<int> byCardData, ReadOnlySpan<int> byRepertoryCardData, TagWeaveItem[] byWeaveItemArray, bool recycled)
    {
        _tableRecyclable = recycled;
        int[] hand = _trial;
        hand.AsSpan().Clear();
        _avail.AsSpan().Clear();
        SwitchToCardIndex(byCardData, hand);
        SwitchToCardIndex(byRepertoryCardData, _avail);

        var data = m_tingCard.data;
        data.Clear();
        bool result = false;
        int jIdx = JokerIndex(byJCard);
        var trials = _trials;
        bool quick = FastRejection && trials.Load(hand, MSG_MJ_MAX_INDEX, jIdx);

        // Colours by group of nine indices (hand counts are never negative here): the hand's groups change
        // only with the discard and the draw, the melds' not at all.
        bool byMask = quick && MSG_MJ_MAX_INDEX <= 144;
        int meldMask = 0;
        Span<int> groupTiles = stackalloc int[byMask ? 16 : 0];
        if (byMask)
        {
            meldMask = LoadMelds(byWeaveItemArray);
            for (int i = 0; i < MSG_MJ_MAX_INDEX; i++) groupTiles[i / 9] += hand[i];
        }

        bool lastChecked = true;
        int lastI = -1, lastJ = -1;
        for (int i = 0; i < MSG_MJ_MAX_INDEX; i++)
        {
            if (hand[i] <= 0) continue;
            bool found = false;
            hand[i]--;
            int handMask = 0;
            if (quick)
            {
                trials.Discard(hand, i);
                if (trials.NoDrawWins())
                {
                    for (int j = MSG_MJ_MAX_INDEX - 1; j >= 0; j--)
                    {
                        if (hand[j] + (j == i ? 1 : 0) == MSG_MJ_MAX_NUM) continue;
                        (lastI, lastJ, lastChecked) = (i, j, false);
                        break;
                    }

                    hand[i]++;
                    continue;
                }

                if (byMask)
                {
                    groupTiles[i / 9]--;
                    for (int g = 0; g < groupTiles.Length; g++)
                    {
                        if (groupTiles[g] != 0) handMask |= 1 << g;
                    }

                    groupTiles[i / 9]++;
                }
            }

            for (int j = 0; j < MSG_MJ_MAX_INDEX; j++)
            {
                // hand[j] is one lower here for j = i, whose count before the discard decides.
                if (hand[j] + (j == i ? 1 : 0) == MSG_MJ_MAX_NUM) continue;
                (lastI, lastJ) = (i, j);
                bool win;
                if (!quick)
                {
                    hand[j]++;
                    win = IsCanHP(byJCard, hand, byWeaveItemArray, m_result);
                    hand[j]--;
                    lastChecked = true;
                }
                else
                {
                    if (!trials.Draw(hand, j))
                    {
                        // The win check would answer 0 without searching.
                        win = false;
                        lastChecked = false;
                    }
                    else
                    {
                        hand[j]++;
                        win = trials.Judged && byMask
                            ? CheckTrial(jIdx, hand, byWeaveItemArray, trials, BitOperations.PopCount((uint)(handMask | meldMask | (1 << (j / 9)))))
                            : IsCanHP(byJCard, hand, byWeaveItemArray, m_result);
                        hand[j]--;
                        lastChecked = true;
                    }
                }

                if (!win) continue;

                int key = SwitchToCardData(i);
                if (!data.TryGetValue(key, out var entry))
                {
                    entry = recycled && _spareEntries.TryPop(out var spare) ? spare : new TagTingHuCard();
                    data.Add(key, entry);
                }

                entry.bHuType = false;
                if (recycled && _spareHuCards.TryPop(out var hu))
                {
                    (hu.card, hu.remain) = (SwitchToCardData(j), _avail[j]);
                    hu.huResult.CopyFrom(m_result);
                    entry.AddHuCard(hu);
                }
                else
                {
                    var copy = HuResultPool.PopPacket();
                    copy.CopyFrom(m_result);
                    entry.AddHuCard(new TingHuData(SwitchToCardData(j), _avail[j], copy));
                }
                if (data.Count == MSG_MJ_MAX_INDEX) entry.bHuType = true;
                result = found = true;
            }

            hand[i]++;
            if (found && data.Count >= MSG_MJ_MAX_COUNT) break;
        }

        if (!lastChecked)
        {
            // Leave m_result as the last trial's check leaves it.
            hand[lastI]--;
            hand[lastJ]++;
            IsCanHP(byJCard, hand, byWeaveItemArray, m_result);
        }

        return result;
    }

    /// <summary>
    /// The win check of one trial hand whose tallies the rejection has worked out already: the same answer and
    /// arrangement as <see cref="IsCanHP(int, int[], TagWeaveItem[], HP_Result)"/>, into <see cref="m_result"/>.
    /// </summary>
    private bool CheckTrial(int jIdx, int[] hand, TagWeaveItem[] melds, TrialBase trial, int colours)
    {
        var r = m_result;
        r.Clear();
        int jokers = jIdx >= 0 ? hand[jIdx] : 0;
        bool a;
        if (trial.MaySplit)
        {
            LoadWork(hand, jIdx);
            a = Search(jIdx, jokers, r, new Prune(trial.Key0, trial.Key1, trial.Key2, trial.Sets));
        }
        else
        {
            a = false;
            if (jokers >= 2) r.byJCardData[0] = r.byJCardData[1] = jIdx;
        }

        int type = a || IsSevenPairs(trial.Pairs, trial.Quads) ? HandType(a, r, trial.Pairs, trial.Quads, trial.Tiles, colours, null, hand, melds) : 0;
        r.byHuType = type;
        return type > 0;
    }

    /// <summary>Counts the tiles of the melds into <see cref="_meldCounts"/>; returns their groups of nine as bits.</summary>
    private int LoadMelds(TagWeaveItem[] melds)
    {
        int[] counts = _meldCounts;
        counts.AsSpan().Clear();
        int mask = 0;
        if (melds is null) return 0;
        foreach (var weave in melds)
        {
            if (weave?.byCardDatas is null) continue;
            foreach (int code in weave.byCardDatas)
            {
                if (code == 0 || !IsValidCard(code)) continue;
                int index = SwitchToCardIndex(code);
                counts[index]++;
                mask |= 1 << (index / 9);
            }
        }

        return mask;
    }

    /// <summary>
    /// Step routine: waits one frame, runs <see cref="IsTingCard"/> on the hand as it was at the call and hands
    /// the answer to <paramref name="callBack"/>. <paramref name="delay"/> is not used.
    /// </summary>
    public IEnumerator AnalyseTing(float delay, int byJCard, int[] byCardData, int[] byRepertoryCardData, TagWeaveItem[] byWeaveItemArray, Action<bool, string>? callBack)
    {
        int[] cards = byCardData is null ? [] : (int[])byCardData.Clone();
        int[] repertory = byRepertoryCardData is null ? [] : (int[])byRepertoryCardData.Clone();
        TagWeaveItem[] weaves = byWeaveItemArray is null ? [] : (TagWeaveItem[])byWeaveItemArray.Clone();
        return Run();

        IEnumerator Run()
        {
            yield return null;
            bool isTing = IsTingCard(byJCard, cards, repertory, weaves, out string text);
            callBack?.Invoke(isTing, text);
        }
    }

    /// <summary>Runs <see cref="AnalyseTing"/> on the resource module's component and returns at once.</summary>
    public void AnalyseTingCard(float delay, int byJCard, int[] byCardData, int[] byRepertoryCardData, TagWeaveItem[] byWeaveItemArray, Action<bool, string>? callBack)
        => KResourceModule.Instance.StartRoutine(AnalyseTing(delay, byJCard, byCardData, byRepertoryCardData, byWeaveItemArray, callBack));

    /// <summary>
    /// The rejection for every trial of one analysis. The whole hand is summed up once by group (suits by
    /// pattern, honours by count, the joker's own tiles aside); a discard changes one group and a draw one more,
    /// so each discard and each draw costs a table lookup or two.
    /// </summary>
    private sealed class TrialBase
    {
        /// <summary>No group: the cheapest pair change is never above two (a pair of two jokers).</summary>
        private const int NoDelta = 14;

        private readonly int[] _key = new int[3];
        private readonly int[] _f = new int[3];
        private int _suitEnd, _jIdx;
        private int _tiles, _pairs, _quads, _jokers, _sets;

        // The three groups whose pair change is cheapest, cheapest first.
        private int _b1, _b1Id, _b2, _b2Id, _b3, _b3Id;

        // After the discard: the group it changed (−1 for none), its values, and the two cheapest groups.
        private int _gId, _gKey, _gF, _dTiles, _dPairs, _dQuads, _dJokers, _dSets;
        private int _c1, _c1Id, _c2;

        /// <summary>Sums up the whole hand; false when a count lies outside 0–4 (the check then has to run on every trial).</summary>
        public bool Load(int[] hand, int maxIndex, int jIdx)
        {
            _suitEnd = Math.Min(27, maxIndex);
            _jIdx = jIdx;
            (_tiles, _pairs, _quads, _sets) = (0, 0, 0, 0);
            (_b1, _b1Id, _b2, _b2Id, _b3, _b3Id) = (NoDelta, -1, NoDelta, -1, NoDelta, -1);
            for (int i = 0; i < maxIndex; i++)
            {
                int c = hand[i];
                if ((uint)c > 4) return false;
                _tiles += c;
                if (c == 2) _pairs++;
                else if (c == 4) _quads++;
            }

            _jokers = jIdx >= 0 ? hand[jIdx] : 0;
            for (int s = 0, start = 0; start < _suitEnd; s++, start += 9)
            {
                int key = 0;
                int end = Math.Min(start + 9, _suitEnd);
                for (int idx = end - 1; idx >= start; idx--) key = (key * 5) + (idx == jIdx ? 0 : hand[idx]);
                int e = HuSplitTable.SuitEntry(key);
                _key[s] = key;
                _f[s] = e & 0xF;
                _sets += _f[s];
                Rank((e >> 4) - _f[s], s);
            }

            for (int h = _suitEnd; h < maxIndex; h++)
            {
                int c = hand[h];
                if (c == 0 || h == jIdx) continue;
                _sets += HuSplitTable.HonourSets(c);
                Rank(HuSplitTable.HonourPair(c) - HuSplitTable.HonourSets(c), h);
            }

            return true;
        }

        private void Rank(int d, int id)
        {
            if (d < _b1)
            {
                (_b3, _b3Id, _b2, _b2Id) = (_b2, _b2Id, _b1, _b1Id);
                (_b1, _b1Id) = (d, id);
            }
            else if (d < _b2)
            {
                (_b3, _b3Id) = (_b2, _b2Id);
                (_b2, _b2Id) = (d, id);
            }
            else if (d < _b3)
            {
                (_b3, _b3Id) = (d, id);
            }
        }

        /// <summary>The hand without one tile of i (counts given after the discard).</summary>
        public void Discard(int[] hand, int i)
        {
            int c = hand[i] + 1;
            _dTiles = _tiles - 1;
            _dPairs = _pairs - (c == 2 ? 1 : 0) + (c == 3 ? 1 : 0);
            _dQuads = _quads - (c == 4 ? 1 : 0);
            _dJokers = _jokers;
            _dSets = _sets;
            _gId = -1;
            int d = NoDelta;
            if (i == _jIdx)
            {
                _dJokers--;
            }
            else if (i < _suitEnd)
            {
                int s = i / 9;
                _gId = s;
                _gKey = _key[s] - HuSplitTable.Weight(i % 9);
                int e = HuSplitTable.SuitEntry(_gKey);
                _gF = e & 0xF;
                d = (e >> 4) - _gF;
                _dSets += _gF - _f[s];
            }
            else
            {
                _gId = i;
                _gF = HuSplitTable.HonourSets(c - 1);
                d = HuSplitTable.HonourPair(c - 1) - _gF;
                _dSets += _gF - HuSplitTable.HonourSets(c);
            }

            // The two cheapest groups now: the three of the whole hand without the changed one, and the changed one.
            (_c1, _c1Id, _c2) = (NoDelta, -1, NoDelta);
            OfferKept(_b1, _b1Id);
            OfferKept(_b2, _b2Id);
            OfferKept(_b3, _b3Id);
            if (_gId >= 0) Offer(d, _gId);
        }

        private void OfferKept(int d, int id)
        {
            if (id != _gId || id < 0) Offer(d, id);
        }

        private void Offer(int d, int id)
        {
            if (d < _c1)
            {
                _c2 = _c1;
                (_c1, _c1Id) = (d, id);
            }
            else if (d < _c2)
            {
                _c2 = d;
            }
        }

        private int CheapestWithout(int id) => Math.Min(2, _c1Id == id ? _c2 : _c1);

        /// <summary>
        /// Whether no draw at all can win after the discard: one more tile saves at most one joker (a completion
        /// of the longer hand with k jokers is one of this hand with k + 1), and cannot reach seven pairs.
        /// </summary>
        public bool NoDrawWins()
        {
            int p = _dPairs, q = _dQuads;
            if (IsSevenPairs(p, q) || IsSevenPairs(p + 1, q) || IsSevenPairs(p - 1, q) || IsSevenPairs(p, q + 1) || IsSevenPairs(p, q - 1)) return false;
            if ((_dTiles + 1) % 3 != 2) return true;
            return _dSets + Math.Min(2, _c1) > _dJokers + 1;
        }

        // The last trial that may win: whether the values below hold (every count 0–4; otherwise the whole
        // check has to run), whether the tiles may split into a pair and sets, and its tallies and suit keys.
        public bool Judged, MaySplit;
        public int Tiles, Pairs, Quads, Sets, Key0, Key1, Key2;

        /// <summary>
        /// Whether the win check could answer more than 0 for the hand after the discard plus one tile at j
        /// (counts given after the discard); when so, the fields above describe that hand.
        /// </summary>
        public bool Draw(int[] hand, int j)
        {
            int c0 = hand[j], c1 = c0 + 1;
            if ((uint)c1 > 4)
            {
                Judged = false;
                return true;
            }

            int pairs = _dPairs - (c0 == 2 ? 1 : 0) + (c1 == 2 ? 1 : 0);
            int quads = _dQuads - (c0 == 4 ? 1 : 0) + (c1 == 4 ? 1 : 0);
            int tiles = _dTiles + 1;
            int sets, need, key = 0, suit = -1;
            int jokers = _dJokers;
            if (j == _jIdx)
            {
                jokers++;
                sets = _dSets;
                need = sets + Math.Min(2, _c1);
            }
            else if (j < _suitEnd)
            {
                suit = j / 9;
                bool changed = _gId == suit;
                key = (changed ? _gKey : _key[suit]) + HuSplitTable.Weight(j % 9);
                int e = HuSplitTable.SuitEntry(key);
                int f = e & 0xF;
                sets = _dSets - (changed ? _gF : _f[suit]) + f;
                need = sets + Math.Min(CheapestWithout(suit), (e >> 4) - f);
            }
            else
            {
                int f = HuSplitTable.HonourSets(c1);
                sets = _dSets - HuSplitTable.HonourSets(c0) + f;
                need = sets + Math.Min(CheapestWithout(j), HuSplitTable.HonourPair(c1) - f);
            }

            bool maySplit = tiles % 3 == 2 && need <= jokers;
            if (!maySplit && !IsSevenPairs(pairs, quads)) return false;

            (Judged, MaySplit, Tiles, Pairs, Quads, Sets) = (true, maySplit, tiles, pairs, quads, sets);
            (Key0, Key1, Key2) = (_key[0], _key[1], _key[2]);
            if (_gId >= 0 && _gId < 3) SetKey(_gId, _gKey);
            if (suit >= 0) SetKey(suit, key);
            return true;
        }

        private void SetKey(int suit, int key)
        {
            if (suit == 0) Key0 = key;
            else if (suit == 1) Key1 = key;
            else Key2 = key;
        }
    }
}
