using Mirel.Rules;

namespace Rules.Tests;

public class SeededRandomTests
{
    [Fact]
    public void The_generators_give_the_published_reference_outputs()
    {
        ulong x = 0;
        Assert.Equal(0xE220A8397B1DCDAFUL, SeededRandom.SplitMix64(ref x));
        Assert.Equal(0x6E789E6AA1B965F4UL, SeededRandom.SplitMix64(ref x));

        var r = new SeededRandom(1, 2, 3, 4);
        ulong[] expected = [11520, 0, 1509978240, 1215971899390074240, 1216172134540287360, 607988272756665600, 16172922978634559625];
        Assert.Equal(expected, expected.Select(_ => r.NextUInt64()));
    }

    [Fact]
    public void A_seed_deals_the_same_wall_on_every_run_and_each_hand_its_own()
    {
        var a = MahjongTable.Create(new TableOptions(), 42);
        var b = MahjongTable.Create(new TableOptions(), 42);
        Assert.Equal(TableFixture.Json(a), TableFixture.Json(b));

        // Pinned: a change of generator or shuffle would deal every recorded table differently.
        Assert.Equal(TableFixture.T("4559999m 356678p"), a.Hand(0));
        Assert.Equal(TableFixture.T("4p 1p 8p 5p 3p 3m"), a.ExportState().Wall.Take(6));

        Assert.NotEqual(a.Hand(0), MahjongTable.Create(new TableOptions(), 43).Hand(0));
        Assert.NotEqual(SeededRandom.HandSeed(42, 1), SeededRandom.HandSeed(42, 2));
        var wall = a.ExportState().Wall;
        Assert.Equal(112 - 53, wall.Count);
    }
}
