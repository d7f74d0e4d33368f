using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Mirel.Rules;

namespace Benchmarks;

/// <summary>
/// The table rules engine on its own: one whole hand played by bots (deal, every bot choice and request,
/// scoring), one bot choice on a turn, and the state export a table service stores after every action.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
[MedianColumn]
public class TableRulesBenchmarks
{
    private MahjongTable _midHand = null!;
    private long _seed;

    [GlobalSetup]
    public void Setup()
    {
        _midHand = MahjongTable.Create(new TableOptions(1), 12345);
        for (int i = 0; i < 8; i++) Step(_midHand);
        while (_midHand.Phase == TablePhase.WaitingForClaims) Step(_midHand);
        if (_midHand.Phase != TablePhase.WaitingForAction) throw new InvalidOperationException("The sample hand ended early; pick another seed.");
        PlayHand();
    }

    /// <summary>Deal and play one hand to its end; the steps it took.</summary>
    [Benchmark]
    public int PlayHand()
    {
        var table = MahjongTable.Create(new TableOptions(1), _seed++);
        int steps = 0;
        while (table.Phase is TablePhase.WaitingForAction or TablePhase.WaitingForClaims)
        {
            Step(table);
            steps++;
        }

        table.DrainEvents();
        return steps;
    }

    /// <summary>A fairly dealt hand played to its end: the deal from seed material (HMAC seed) instead of a table seed.</summary>
    [Benchmark]
    public int PlayFairHand()
    {
        var table = MahjongTable.Create(new TableOptions(1), NewDeal(1));
        int steps = 0;
        while (table.Phase is TablePhase.WaitingForAction or TablePhase.WaitingForClaims)
        {
            Step(table);
            steps++;
        }

        table.DrainEvents();
        return steps;
    }

    /// <summary>A hand's two commitments: the key's, sent before the contributions, and the deal's, sent with its views.</summary>
    [Benchmark]
    public int HandCommitment() => FairDeal.KeyCommitment(1, Key)[0] + FairDeal.DealCommitment(1, Key, Contributions)[0];

    /// <summary>The rest of a hand's fair deal: its key from the service's secret and its seed (HMACs).</summary>
    [Benchmark]
    public int HandKeyAndSeed() => FairDeal.Seed(1, FairDeal.ServerKey(Secret, "TBENCH", Nonce, 1), Contributions)[0];

    private static readonly byte[] Key = FairDeal.NewContribution();
    private static readonly byte[] Secret = System.Security.Cryptography.RandomNumberGenerator.GetBytes(32);
    private static readonly byte[] Nonce = System.Security.Cryptography.RandomNumberGenerator.GetBytes(16);
    private static readonly List<byte[]> Contributions = [.. Enumerable.Range(0, 4).Select(_ => FairDeal.NewContribution())];

    private static HandDeal NewDeal(int hand) => new() { HandNumber = hand, Key = FairDeal.NewContribution(), Contributions = [.. Enumerable.Range(0, 4).Select(_ => FairDeal.NewContribution())] };

    [Benchmark]
    public TableAction BotChoiceOnATurn() => MahjongBot.Choose(_midHand, _midHand.CurrentSeat);

    [Benchmark]
    public string ExportStateAsJson() => JsonSerializer.Serialize(_midHand.ExportState());

    private static void Step(MahjongTable table)
    {
        int seat = table.CurrentSeat;
        if (table.Phase == TablePhase.WaitingForClaims)
        {
            for (int d = 1; d < 4; d++)
            {
                seat = (table.CurrentSeat + d) % 4;
                if (table.LegalActions(seat).Count > 0) break;
            }
        }

        if (!table.Apply(seat, MahjongBot.Choose(table, seat)).Ok) throw new InvalidOperationException("A bot move was refused.");
    }
}
