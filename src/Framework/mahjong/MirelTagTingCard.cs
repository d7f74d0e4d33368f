namespace Orvex;

/// <summary>The list-based win check; not provided (use <see cref="GameHuLogic.IsCanHP(int, int[], TagWeaveItem[])"/>).</summary>
public class MirelTagTingCard : TagTingCardBase
{
    public bool IsCanHP(int byJCard, List<int> byCardIndex, List<TagWeaveItem> byWeaveItemArray, out HP_Result result)
        => throw new NotImplementedException("MirelTagTingCard.IsCanHP is not implemented; use GameHuLogic.IsCanHP.");
}
