using System.Collections;
using System.Text.Json;

namespace Orvex;

public partial class GameHuLogic
{
    private readonly int[] _trial;
    private readonly int[] _avail;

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
        for (int i = 0; i < MSG_MJ_MAX_INDEX; i++)
        {
            if (hand[i] <= 0) continue;
            bool found = false;
            hand[i]--;
            for (int j = 0; j < MSG_MJ_MAX_INDEX; j++)
            {
                // hand[j] is one lower here for j = i, whose count before the discard decides.
                if (hand[j] + (j == i ? 1 : 0) == MSG_MJ_MAX_NUM) continue;
                hand[j]++;
                bool win = IsCanHP(byJCard, hand, byWeaveItemArray, m_result);
                hand[j]--;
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

        strTingCard = result ? JsonSerializer.Serialize(data, TingJsonContext.Default.DictionaryInt32TagTingHuCard) : string.Empty;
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
}
