namespace Orvex;

/// <summary>The ready-hand table: discard tile code → its winning tiles, in insertion order.</summary>
public class TagTingCard
{
    /// <summary>Only ever cleared and appended to, so it enumerates in insertion order.</summary>
    public Dictionary<int, TagTingHuCard> data = [];
}
