using System.Collections;

namespace Orvex;

public partial class GameHuLogic
{
    private readonly int[] _trial;
    private readonly int[] _avail;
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
        bool lastChecked = true;
        int lastI = -1, lastJ = -1;
        for (int i = 0; i < MSG_MJ_MAX_INDEX; i++)
        {
            if (hand[i] <= 0) continue;
            bool found = false;
            hand[i]--;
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
            }

            for (int j = 0; j < MSG_MJ_MAX_INDEX; j++)
            {
                // hand[j] is one lower here for j = i, whose count before the discard decides.
                if (hand[j] + (j == i ? 1 : 0) == MSG_MJ_MAX_NUM) continue;
                (lastI, lastJ) = (i, j);
                bool win;
                if (quick && !trials.MayWin(hand, j, jIdx))
                {
                    // The win check would answer 0 without searching.
                    win = false;
                    lastChecked = false;
                }
                else
                {
                    hand[j]++;
                    win = IsCanHP(byJCard, hand, byWeaveItemArray, m_result);
                    hand[j]--;
                    lastChecked = true;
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
                entry.AddHuCard(new TingHuData { card = SwitchToCardData(j), remain = _avail[j], huResult = copy });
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

        /// <summary>Whether the win check could answer more than 0 for the prepared hand plus one tile at j.</summary>
        public bool MayWin(int[] hand, int j, int jIdx)
        {
            int c0 = hand[j], c1 = c0 + 1;
            int pairs = _pairs - (c0 == 2 ? 1 : 0) + (c1 == 2 ? 1 : 0);
            int quads = _quads - (c0 == 4 ? 1 : 0) + (c1 == 4 ? 1 : 0);
            if (pairs == 7 || (pairs == 5 && quads == 1) || (pairs == 3 && quads == 2) || (pairs == 1 && quads == 3)) return true;
            if (_unjudged) return true;
            if ((_tiles + 1) % 3 != 2) return false;

            int need;
            int jokers = _jokers;
            if (j == jIdx)
            {
                jokers++;
                need = _setsTotal + _deltaAll;
            }
            else if ((uint)c1 > 4)
            {
                return true;
            }
            else if (j < _suitEnd)
            {
                int s = j / 9;
                int e = HuSplitTable.SuitEntry(_key[s] + HuSplitTable.Weight(j % 9));
                int f = e & 0xF;
                need = _setsTotal - _sets[s] + f + Math.Min(_deltaWithout[s], (e >> 4) - f);
            }
            else
            {
                int f = HuSplitTable.HonourSets(c1);
                int others = Math.Min(_suitDeltaMin, j == _honourBestIndex ? _honourSecond : _honourBest);
                need = _setsTotal - HuSplitTable.HonourSets(c0) + f + Math.Min(others, HuSplitTable.HonourPair(c1) - f);
            }

            return need <= jokers;
        }

        private void Count(int c)
        {
            _tiles += c;
            if (c == 2) _pairs++;
            else if (c == 4) _quads++;
        }
    }
}
