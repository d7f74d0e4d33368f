using Orvex;

namespace Framework.Tests.Mahjong;

/// <summary>Hands written as "123m 55s 7z": digits then the suit letter (m, s, p, z for honours).</summary>
internal static class Tiles
{
    /// <summary>The joker used by the examples: 5s.</summary>
    public const int J = 0x15;

    public static int[] Codes(string hand)
    {
        var codes = new List<int>();
        foreach (string group in hand.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int colour = group[^1] switch { 'm' => 0, 's' => 1, 'p' => 2, 'z' => 3, _ => throw new FormatException(group) };
            foreach (char ch in group[..^1]) codes.Add((colour << 4) | (ch - '0'));
        }

        return [.. codes];
    }

    public static int[] Counts(string hand, int size = 27)
    {
        var counts = new int[size];
        foreach (int code in Codes(hand)) counts[((code >> 4) * 9) + (code & 0xF) - 1]++;
        return counts;
    }

    public static TagWeaveItem[] Melds(string melds)
        => [.. melds.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(m => new TagWeaveItem { opType = GameConstants.OP_TYPE_PENG, byCardDatas = [.. Codes(m)] })];

    public static int[][] Rows(HP_Result r) => [.. r.byCardData.Take(r.byComCount).Select(row => row.ToArray())];
}
