namespace Orvex;

/// <summary>
/// Tile model shared by the hand checks. A tile code holds the colour in the high nibble and the value in the
/// low nibble (suits 0–2 with values 1–9, honours 3 with 1–7, flowers 4 with 1–8); its index is
/// value + 9 × colour − 1, and hands are count arrays of <see cref="MSG_MJ_MAX_INDEX"/> entries by index.
/// </summary>
public class HuLogicBase
{
    /// <summary>Maximum number of sets in a hand.</summary>
    public readonly int MSG_MJ_MAX_WEAVE;

    /// <summary>Length of every count array: indices at or above it are outside the tile set.</summary>
    public readonly int MSG_MJ_MAX_INDEX;

    /// <summary>Tiles in a full hand.</summary>
    public readonly int MSG_MJ_MAX_COUNT;

    /// <summary>Copies of each tile kind in the game.</summary>
    public readonly int MSG_MJ_MAX_NUM;

    public readonly int MASK_COLOR;

    public readonly int MASK_VALUE;

    /// <summary>Tiles in a triplet.</summary>
    public readonly int KZ_CARD_NUM;

    public HuLogicBase(int maxCardIndex)
    {
        if (maxCardIndex <= 0) throw new ArgumentOutOfRangeException(nameof(maxCardIndex), maxCardIndex, "The tile set needs at least one tile kind.");
        MSG_MJ_MAX_WEAVE = 4;
        MSG_MJ_MAX_INDEX = maxCardIndex;
        MSG_MJ_MAX_COUNT = 14;
        MSG_MJ_MAX_NUM = 4;
        MASK_COLOR = 0xF0;
        MASK_VALUE = 0x0F;
        KZ_CARD_NUM = 3;
    }

    /// <summary>Tile code → tile index; a code ≤ 0 maps to 0.</summary>
    public int SwitchToCardIndex(int byCardData)
    {
        if (byCardData <= 0) return 0;
        return (byCardData & MASK_VALUE) + ((byCardData & MASK_COLOR) >> 4) * 9 - 1;
    }

    /// <summary>Tile index → tile code.</summary>
    public int SwitchToCardData(int byCardIndex) => ((byCardIndex % 9) + 1) | ((byCardIndex / 9) << 4);

    /// <summary>
    /// Adds one to the count of every valid code of the list (codes that are no tile, or whose index lies
    /// outside the tile set, are skipped) and returns how many were valid.
    /// </summary>
    public int SwitchToCardIndex(int[] byCardData, int[] byCardIndex)
    {
        ArgumentNullException.ThrowIfNull(byCardIndex);
        if (byCardData is null) return 0;
        return SwitchToCardIndex((ReadOnlySpan<int>)byCardData, byCardIndex);
    }

    /// <summary>As <see cref="SwitchToCardIndex(int[], int[])"/>, from a span of codes.</summary>
    internal int SwitchToCardIndex(ReadOnlySpan<int> byCardData, int[] byCardIndex)
    {
        int valid = 0;
        foreach (int code in byCardData)
        {
            if (!IsValidCard(code)) continue;
            int index = SwitchToCardIndex(code);
            if (index >= byCardIndex.Length) continue;
            byCardIndex[index]++;
            valid++;
        }

        return valid;
    }

    /// <summary>Expands a count list into tile codes, lowest index first; returns their number.</summary>
    public int SwitchToCardData(List<int> byCardIndex, out List<int> byCardData)
    {
        ArgumentNullException.ThrowIfNull(byCardIndex);
        byCardData = [];
        for (int i = 0; i < byCardIndex.Count; i++)
        {
            int code = SwitchToCardData(i);
            for (int n = 0; n < byCardIndex[i]; n++) byCardData.Add(code);
        }

        return byCardData.Count;
    }

    /// <summary>Number of distinct colours among the indices with a non-zero count.</summary>
    public int GetColorNum(int[] byCardIndex)
    {
        ArgumentNullException.ThrowIfNull(byCardIndex);
        // The colour of an index changes only from one group of nine to the next, so each group is looked at
        // whole; colours are counted as they change in index order.
        int colours = 0;
        int last = -1;
        int length = byCardIndex.Length;
        for (int start = 0, group = 0; start < length; start += 9, group++)
        {
            int any = 0;
            for (int i = start, end = Math.Min(start + 9, length); i < end; i++) any |= byCardIndex[i];
            if (any == 0) continue;
            int colour = (group << 4) & MASK_COLOR;
            if (colour == last) continue;
            last = colour;
            colours++;
        }

        return colours;
    }

    /// <summary>byAllCard = the hand counts plus one for every tile of every meld (zero and invalid codes skipped).</summary>
    public void GetAllCard(int[] byCardIndex, TagWeaveItem[] byWeaveItemArray, int[] byAllCard)
    {
        ArgumentNullException.ThrowIfNull(byCardIndex);
        ArgumentNullException.ThrowIfNull(byAllCard);
        int n = Math.Min(byCardIndex.Length, byAllCard.Length);
        Array.Copy(byCardIndex, byAllCard, n);
        if (byAllCard.Length > n) Array.Clear(byAllCard, n, byAllCard.Length - n);
        if (byWeaveItemArray is null) return;
        foreach (var weave in byWeaveItemArray)
        {
            if (weave?.byCardDatas is null) continue;
            foreach (int code in weave.byCardDatas)
            {
                if (code == 0 || !IsValidCard(code)) continue;
                int index = SwitchToCardIndex(code);
                if (index < byAllCard.Length) byAllCard[index]++;
            }
        }
    }

    /// <summary>Whether a code is a tile (suits 1–9, honours 1–7, flowers 1–8) whose index lies inside the tile set.</summary>
    public bool IsValidCard(int byCardData)
    {
        if (byCardData <= 0 || byCardData > 0xFF) return false;
        int colour = (byCardData & MASK_COLOR) >> 4;
        int value = byCardData & MASK_VALUE;
        int maxValue = colour switch { 0 or 1 or 2 => 9, 3 => 7, 4 => 8, _ => 0 };
        if (value < 1 || value > maxValue) return false;
        return SwitchToCardIndex(byCardData) < MSG_MJ_MAX_INDEX;
    }
}
