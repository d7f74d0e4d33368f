namespace Orvex;

/// <summary>One winning tile after a discard: its code, how many are still available and the completed hand.</summary>
public class TingHuData
{
    public int card;

    public int remain;

    public HP_Result huResult;

    public TingHuData() => huResult = new();

    /// <summary>An entry of a ready-hand table, holding <paramref name="result"/> itself.</summary>
    internal TingHuData(int card, int remain, HP_Result result)
    {
        this.card = card;
        this.remain = remain;
        huResult = result;
    }
}
