namespace Orvex;

/// <summary>The winning tiles that one discard leaves, in ascending tile index.</summary>
public class TagTingHuCard
{
    public List<TingHuData> byHuCards = [];

    public bool bHuType;

    public void AddHuCard(TingHuData value) => byHuCards.Add(value);
}
