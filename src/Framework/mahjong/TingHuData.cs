namespace Orvex;

/// <summary>One winning tile after a discard: its code, how many are still available and the completed hand.</summary>
public class TingHuData
{
    public int card;

    public int remain;

    public HP_Result huResult = new();
}
