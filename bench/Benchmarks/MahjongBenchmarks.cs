using BenchmarkDotNet.Attributes;
using Orvex;

namespace Benchmarks;

/// <summary>
/// Win check and ready-hand analysis on 14-tile hands (three suits), with the fast rejection and with the
/// plain search alone (<see cref="FastRejection"/> false) in the same run. The rejection's table pass runs
/// for hands with jokers; without jokers both settings run the search alone.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
[MedianColumn]
public class MahjongBenchmarks
{
    private const int Joker = 0x15;

    private static readonly int[] s_winning = Counts(0x01, 0x02, 0x03, 0x04, 0x05, 0x06, 0x07, 0x08, 0x09, 0x11, 0x12, 0x13, 0x15, 0x15);
    private static readonly int[] s_notWinning = Counts(0x01, 0x02, 0x03, 0x04, 0x05, 0x06, 0x07, 0x08, 0x09, 0x11, 0x12, 0x15, 0x16, 0x29);

    // With 5s the joker: one joker pairing with 9p; two jokers that cannot complete 1s, 7s and 9p.
    private static readonly int[] s_winningOneJoker = Counts(0x01, 0x02, 0x03, 0x04, 0x05, 0x06, 0x07, 0x08, 0x09, 0x11, 0x12, 0x13, 0x15, 0x29);
    private static readonly int[] s_notWinningTwoJokers = Counts(0x01, 0x02, 0x03, 0x04, 0x05, 0x06, 0x07, 0x08, 0x09, 0x11, 0x15, 0x15, 0x17, 0x29);

    // After the draw: discarding 8p leaves a wait on 5s and 8s.
    private static readonly int[] s_typical = [0x02, 0x03, 0x04, 0x05, 0x06, 0x07, 0x09, 0x09, 0x13, 0x14, 0x15, 0x16, 0x17, 0x28];

    // The same hand, its 5s being the joker.
    private static readonly int[] s_typicalJoker = [0x02, 0x03, 0x04, 0x05, 0x06, 0x07, 0x09, 0x09, 0x13, 0x14, 0x15, 0x16, 0x17, 0x28];

    private static readonly int[] s_repertory = [0x15, 0x15, 0x18, 0x18, 0x18];

    private GameHuLogic _logic = null!;

    [Params(true, false)]
    public bool FastRejection { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _logic = new GameHuLogic(27) { FastRejection = FastRejection };
        // Warm the pools and the tables.
        _logic.IsTingCard(0, s_typical, s_repertory, [], out _);
        _logic.IsCanHP(0, s_winning, []);
        if (_logic.IsCanHP(Joker, s_winning, []) == 0 || _logic.IsCanHP(Joker, s_notWinning, []) != 0 || _logic.IsCanHP(0, s_notWinning, []) != 0
            || _logic.IsCanHP(Joker, s_winningOneJoker, []) == 0 || _logic.IsCanHP(Joker, s_notWinningTwoJokers, []) != 0)
            throw new InvalidOperationException("the hands are not what their names say");
    }

    [Benchmark(Description = "IsCanHP winning hand")]
    public int IsCanHPWinning() => _logic.IsCanHP(0, s_winning, []);

    [Benchmark(Description = "IsCanHP non-winning hand")]
    public int IsCanHPNotWinning() => _logic.IsCanHP(0, s_notWinning, []);

    [Benchmark(Description = "IsCanHP winning hand, 5p the joker (two)")]
    public int IsCanHPWinningJoker() => _logic.IsCanHP(Joker, s_winning, []);

    [Benchmark(Description = "IsCanHP non-winning hand, 5p the joker (one)")]
    public int IsCanHPNotWinningJoker() => _logic.IsCanHP(Joker, s_notWinning, []);

    [Benchmark(Description = "IsCanHP winning hand, 5p the joker (one)")]
    public int IsCanHPWinningOneJoker() => _logic.IsCanHP(Joker, s_winningOneJoker, []);

    [Benchmark(Description = "IsCanHP non-winning hand, 5p the joker (two)")]
    public int IsCanHPNotWinningTwoJokers() => _logic.IsCanHP(Joker, s_notWinningTwoJokers, []);

    [Benchmark(Description = "IsTingCard, no joker")]
    public bool IsTingCard()
    {
        _logic.IsTingCard(0, s_typical, s_repertory, [], out string text);
        return text.Length > 0;
    }

    [Benchmark(Description = "IsTingCard, one joker")]
    public bool IsTingCardJoker()
    {
        _logic.IsTingCard(Joker, s_typicalJoker, s_repertory, [], out string text);
        return text.Length > 0;
    }

    private static int[] Counts(params int[] codes)
    {
        var counts = new int[27];
        foreach (int code in codes) counts[((code >> 4) * 9) + (code & 0xF) - 1]++;
        return counts;
    }
}
