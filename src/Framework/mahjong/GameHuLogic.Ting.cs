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
        int[] hand = _trial;
        Array.Clear(hand);
        Array.Clear(_avail);
        SwitchToCardIndex(byCardData, hand);
        SwitchToCardIndex(byRepertoryCardData, _avail);

        var data = m_tingCard.data;
        data.Clear();
        bool result = false;
        int jIdx = JokerIndex(byJCard);
        bool quick = FastRejection;
        var trials = _trials;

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
                trials.Prepare(hand, MSG_MJ_MAX_INDEX, jIdx);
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
                    var trial = trials.Draw(hand, j, jIdx);
                    if (!trial.MayWin)
                    {
                        // The win check would answer 0 without searching.
                        win = false;
                        lastChecked = false;
                    }
                    else
                    {
                        hand[j]++;
                        win = trial.Judged && byMask
                            ? CheckTrial(jIdx, hand, byWeaveItemArray, trial, BitOperations.PopCount((uint)(handMask | meldMask | (1 << (j / 9)))))
                            : IsCanHP(byJCard, hand, byWeaveItemArray, m_result);
                        hand[j]--;
                        lastChecked = true;
                    }
                }

                if (!win) continue;

                int key = SwitchToCardData(i);
                if (!data.TryGetValue(key, out var entry))
                {
                    entry = new TagTingHuCard();
                    data.Add(key, entry);
                }

                entry.bHuType = false;
                var copy = HuResultPool.PopPacket();
                copy.CopyFrom(m_result);
                entry.AddHuCard(new TingHuData(SwitchToCardData(j), _avail[j], copy));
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

        strTingCard = result ? _json.Write(data) : string.Empty;
        return result;
    }

    /// <summary>
    /// The win check of one trial hand whose tallies the rejection has worked out already: the same answer and
    /// arrangement as <see cref="IsCanHP(int, int[], TagWeaveItem[], HP_Result)"/>, into <see cref="m_result"/>.
    /// </summary>
    private bool CheckTrial(int jIdx, int[] hand, TagWeaveItem[] melds, in TrialBase.Trial trial, int colours)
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
        Array.Clear(counts);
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
    /// The rejection for every draw after one discard: the hand without the discard is summed up once per
    /// group (suits by pattern, honours by count), and each draw changes one group.
    /// </summary>
    private sealed class TrialBase
    {
        private readonly int[] _key = new int[3];
        private readonly int[] _sets = new int[3];
        private readonly int[] _deltaWithout = new int[3];
        private int _suitEnd;
        private int _tiles, _pairs, _quads, _jokers, _setsTotal, _deltaAll;
        private int _honourBest, _honourBestIndex, _honourSecond, _suitDeltaMin;
        private bool _unjudged;

        public void Prepare(int[] hand, int maxIndex, int jIdx)
        {
            _suitEnd = Math.Min(27, maxIndex);
            _jokers = jIdx >= 0 ? hand[jIdx] : 0;
            _setsTotal = 0;
            var suitShape = HuSplitTable.Summarize(hand, _suitEnd, jIdx);
            (_tiles, _pairs, _quads, _unjudged) = (suitShape.Tiles, suitShape.Pairs, suitShape.Quads, suitShape.Unjudged);
            Span<int> delta = stackalloc int[3];
            int suits = (_suitEnd + 8) / 9;
            for (int s = 0; s < suits && !_unjudged; s++)
            {
                int key = suitShape.Key(s);
                _key[s] = key;
                int e = HuSplitTable.SuitEntry(key);
                _sets[s] = e & 0xF;
                delta[s] = (e >> 4) - _sets[s];
                _setsTotal += _sets[s];
            }

            _honourBest = _honourSecond = 2;
            _honourBestIndex = -1;
            for (int idx = _suitEnd; idx < maxIndex; idx++)
            {
                int c = hand[idx];
                if (c == 0) continue;
                Count(c);
                if (idx == jIdx) continue;
                if ((uint)c > 4)
                {
                    _unjudged = true;
                    continue;
                }

                int f = HuSplitTable.HonourSets(c);
                _setsTotal += f;
                int d = HuSplitTable.HonourPair(c) - f;
                if (d < _honourBest)
                {
                    _honourSecond = _honourBest;
                    _honourBest = d;
                    _honourBestIndex = idx;
                }
                else if (d < _honourSecond)
                {
                    _honourSecond = d;
                }
            }

            if (_unjudged) return;
            _suitDeltaMin = 2;
            for (int s = 0; s < suits; s++) _suitDeltaMin = Math.Min(_suitDeltaMin, delta[s]);
            _deltaAll = Math.Min(_suitDeltaMin, _honourBest);
            for (int s = 0; s < suits; s++)
            {
                int m = _honourBest;
                for (int o = 0; o < suits; o++)
                {
                    if (o != s) m = Math.Min(m, delta[o]);
                }

                _deltaWithout[s] = m;
            }
        }

        /// <summary>
        /// Whether no draw at all can win: one more tile saves at most one joker (a completion of the longer
        /// hand with k jokers is one of the prepared hand with k + 1), and cannot reach seven pairs.
        /// </summary>
        public bool NoDrawWins()
        {
            if (_unjudged) return false;
            if (Sevenish(_pairs, _quads) || Sevenish(_pairs + 1, _quads) || Sevenish(_pairs - 1, _quads)
                || Sevenish(_pairs, _quads + 1) || Sevenish(_pairs, _quads - 1)) return false;
            if ((_tiles + 1) % 3 != 2) return true;
            return _setsTotal + _deltaAll > _jokers + 1;
        }

        private static bool Sevenish(int pairs, int quads)
            => pairs == 7 || (pairs == 5 && quads == 1) || (pairs == 3 && quads == 2) || (pairs == 1 && quads == 3);

        /// <summary>What the rejection knows of the prepared hand plus one tile.</summary>
        public readonly struct Trial
        {
            /// <summary>Whether the win check could answer more than 0.</summary>
            public readonly bool MayWin;

            /// <summary>Whether the fields below hold (every count 0–4); otherwise the whole check has to run.</summary>
            public readonly bool Judged;

            /// <summary>Whether the tiles may split into a pair and sets (the search has to decide).</summary>
            public readonly bool MaySplit;

            public readonly int Tiles, Pairs, Quads, Sets, Key0, Key1, Key2;

            public Trial(bool mayWin)
            {
                MayWin = mayWin;
                Judged = false;
            }

            public Trial(bool maySplit, int tiles, int pairs, int quads, int sets, int key0, int key1, int key2)
            {
                MaySplit = maySplit;
                MayWin = maySplit || Sevenish(pairs, quads);
                Judged = true;
                (Tiles, Pairs, Quads, Sets, Key0, Key1, Key2) = (tiles, pairs, quads, sets, key0, key1, key2);
            }
        }

        /// <summary>The prepared hand plus one tile at j.</summary>
        public Trial Draw(int[] hand, int j, int jIdx)
        {
            int c0 = hand[j], c1 = c0 + 1;
            int pairs = _pairs - (c0 == 2 ? 1 : 0) + (c1 == 2 ? 1 : 0);
            int quads = _quads - (c0 == 4 ? 1 : 0) + (c1 == 4 ? 1 : 0);
            if (_unjudged || (uint)c1 > 4) return new Trial(mayWin: true);

            int tiles = _tiles + 1;
            bool fits = tiles % 3 == 2;
            int k0 = _key[0], k1 = _key[1], k2 = _key[2];
            int sets, need;
            int jokers = _jokers;
            if (j == jIdx)
            {
                jokers++;
                sets = _setsTotal;
                need = sets + _deltaAll;
            }
            else if (j < _suitEnd)
            {
                int s = j / 9;
                int key = _key[s] + HuSplitTable.Weight(j % 9);
                int e = HuSplitTable.SuitEntry(key);
                int f = e & 0xF;
                sets = _setsTotal - _sets[s] + f;
                need = sets + Math.Min(_deltaWithout[s], (e >> 4) - f);
                if (s == 0) k0 = key;
                else if (s == 1) k1 = key;
                else k2 = key;
            }
            else
            {
                int f = HuSplitTable.HonourSets(c1);
                int others = Math.Min(_suitDeltaMin, j == _honourBestIndex ? _honourSecond : _honourBest);
                sets = _setsTotal - HuSplitTable.HonourSets(c0) + f;
                need = sets + Math.Min(others, HuSplitTable.HonourPair(c1) - f);
            }

            return new Trial(fits && need <= jokers, tiles, pairs, quads, sets, k0, k1, k2);
        }

        private void Count(int c)
        {
            _tiles += c;
            if (c == 2) _pairs++;
            else if (c == 4) _quads++;
        }
    }
}
