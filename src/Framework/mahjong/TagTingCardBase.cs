/*
 * Declares the win check that MirelTagTingCard implements, pairing a yes-or-no answer with an
 * HP_Result.
 */
namespace Orvex;

/// <summary>A list-based win check.</summary>
#pragma warning disable CA1715 // the scripts know the type under this name
public interface TagTingCardBase
#pragma warning restore CA1715
{
    bool IsCanHP(int byJCard, List<int> byCardIndex, List<TagWeaveItem> byWeaveItemArray, out HP_Result result);
}
