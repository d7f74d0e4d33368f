namespace Orvex;

/// <summary>The arrangement and hand type of a winning hand.</summary>
public class HP_Result
{
    /// <summary>Number of set rows in use (0–4).</summary>
    public int byComCount;

    /// <summary>Set rows: [kind, tile index, tile index, tile index]; kind 1–3 runs, 4 triplet.</summary>
    public int[][] byCardData = [new int[4], new int[4], new int[4], new int[4]];

    /// <summary>The pair's two tile indices.</summary>
    public int[] byJCardData = new int[2];

    /// <summary>Hand type; 0 when the hand is not complete.</summary>
    public int byHuType;

#pragma warning disable IDE0051, CS0169 // kept with the record; nothing reads it
    private bool isInit;
#pragma warning restore IDE0051, CS0169

    public void Clear()
    {
        byComCount = 0;
        foreach (var row in byCardData)
        {
            row[0] = 0;
            row[1] = 0;
            row[2] = 0;
            row[3] = 0;
        }

        byJCardData[0] = 0;
        byJCardData[1] = 0;
        byHuType = 0;
    }

    public void CopyFrom(HP_Result other)
    {
        ArgumentNullException.ThrowIfNull(other);
        byComCount = other.byComCount;
        for (int r = 0; r < byCardData.Length; r++) other.byCardData[r].AsSpan(0, 4).CopyTo(byCardData[r]);
        byJCardData[0] = other.byJCardData[0];
        byJCardData[1] = other.byJCardData[1];
        byHuType = other.byHuType;
    }
}
