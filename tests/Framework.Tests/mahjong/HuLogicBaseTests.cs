/*
 * Checks the tile arithmetic of HuLogicBase and the pooling of HP_Result records. A tile code
 * holds the suit in its high four bits and the number in the low four, while counting works on an
 * index of nine places per suit; the first class tests the way between the two and the sums built
 * on it. The second class tests HuResultPool, whose static state is filled anew by CreatePool
 * before its size is checked.
 */
using Orvex;

namespace Framework.Tests.Mahjong;

public class HuLogicBaseTests
{
    /// <summary>
    /// 34 kinds: three suits of nine and seven honours.
    /// </summary>
    private readonly HuLogicBase _base = new(34);

    /// <summary>
    /// The index is suit * 9 + number - 1, so 0x29 gives 2 * 9 + 9 - 1 = 26. The last two rows lie
    /// beyond the 34 kinds and still convert, so the single conversions do not check the size of
    /// the tile set.
    /// </summary>
    [Theory]
    [InlineData(0x01, 0)]
    [InlineData(0x09, 8)]
    [InlineData(0x11, 9)]
    [InlineData(0x29, 26)]
    [InlineData(0x31, 27)]
    [InlineData(0x37, 33)]
    [InlineData(0x41, 36)]
    [InlineData(0x48, 43)]
    public void Codes_and_indices_convert_both_ways(int code, int index)
    {
        Assert.Equal(index, _base.SwitchToCardIndex(code));
        Assert.Equal(code, _base.SwitchToCardData(index));
    }

    [Fact]
    public void Constants_are_set_at_construction()
    {
        Assert.Equal((4, 34, 14, 4, 240, 15, 3), (_base.MSG_MJ_MAX_WEAVE, _base.MSG_MJ_MAX_INDEX, _base.MSG_MJ_MAX_COUNT, _base.MSG_MJ_MAX_NUM, _base.MASK_COLOR, _base.MASK_VALUE, _base.KZ_CARD_NUM));
        // Zero and negative codes give index 0, the same as the real tile 0x01, so a caller can't
        // tell them apart by the result.
        Assert.Equal(0, _base.SwitchToCardIndex(0));
        Assert.Equal(0, _base.SwitchToCardIndex(-7));
        Assert.Throws<ArgumentOutOfRangeException>(() => new HuLogicBase(0));
    }

    [Fact]
    public void Code_lists_count_only_valid_tiles_of_the_tile_set()
    {
        var counts = new int[34];
        // 0x0A, 0x38 and 0x41 are no tile or outside 34 kinds; -1 and 0 are no tile.
        Assert.Equal(4, _base.SwitchToCardIndex([0x01, 0x01, 0x37, 0x29, 0x0A, 0x38, 0x41, -1, 0, 0x100], counts));
        Assert.Equal(2, counts[0]);
        Assert.Equal(1, counts[33]);
        Assert.Equal(1, counts[26]);
        Assert.Equal(4, counts.Sum());
    }

    [Fact]
    public void Count_lists_expand_lowest_index_first()
    {
        // The count list has 28 entries, fewer than the 34 kinds, and is accepted; index 1 with
        // count 2 becomes 0x02 twice.
        Assert.Equal(4, _base.SwitchToCardData([0, 2, 0, 0, 0, 0, 0, 0, 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 1], out var codes));
        Assert.Equal(new[] { 0x02, 0x02, 0x11, 0x31 }, codes);
    }

    [Fact]
    public void All_cards_add_the_melds_and_colours_count_distinct_suits()
    {
        var all = new int[34];
        // The 0 at the end of the first meld is padding and must not be counted: 4 hand tiles plus
        // 3 and 3 from the melds make 10.
        var melds = new[] { new TagWeaveItem { byCardDatas = [0x31, 0x31, 0x31, 0] }, new TagWeaveItem { byCardDatas = [0x21, 0x22, 0x23] } };
        _base.GetAllCard(Tiles.Counts("11m 19m", 34), melds, all);
        Assert.Equal(3, all[0]);
        Assert.Equal(3, all[27]);
        Assert.Equal(1, all[20]);
        Assert.Equal(10, all.Sum());
        // The hand brings the first suit, the melds bring honours and the third suit, so honours
        // count as a colour.
        Assert.Equal(3, _base.GetColorNum(all));
        Assert.Equal(1, _base.GetColorNum(Tiles.Counts("19m", 34)));
        Assert.Equal(0, _base.GetColorNum(new int[34]));
    }
}

[Collection("Host")]
public class HuResultPoolTests
{
    [Fact]
    public void The_pool_hands_out_cleared_records_and_keeps_at_most_400()
    {
        HuResultPool.CreatePool();
        Assert.Equal(HuResultPool.MaxPoolSize, HuResultPool.Count);
        var r = HuResultPool.PopPacket();
        Assert.Equal(399, HuResultPool.Count);
        r.byHuType = 3;
        r.byComCount = 1;
        r.byCardData[0][1] = 7;
        // Dropping clears the record itself, as the still held reference shows, so its values must
        // be read before it is returned.
        HuResultPool.DropPacket(r);
        Assert.Equal(400, HuResultPool.Count);
        Assert.Equal((0, 0, 0), (r.byHuType, r.byComCount, r.byCardData[0][1]));
        // The pool is full again here, so an extra record leaves the count at 400.
        HuResultPool.DropPacket(new HP_Result());
        Assert.Equal(400, HuResultPool.Count);

        for (int i = 0; i < 400; i++) HuResultPool.PopPacket();
        Assert.Equal(0, HuResultPool.Count);
        // An empty pool still supplies a record rather than null.
        Assert.NotNull(HuResultPool.PopPacket());
    }

    [Fact]
    public void CopyFrom_copies_values_not_rows()
    {
        var a = new HP_Result { byComCount = 2, byHuType = 4 };
        a.byCardData[1] = [1, 3, 4, 5];
        a.byJCardData[0] = a.byJCardData[1] = 9;
        var b = new HP_Result();
        b.CopyFrom(a);
        // Changing a cell in the source after the copy must not show in b, whose row keeps the 4.
        a.byCardData[1][2] = 0;
        Assert.Equal(new[] { 1, 3, 4, 5 }, b.byCardData[1]);
        Assert.Equal((2, 4, 9), (b.byComCount, b.byHuType, b.byJCardData[1]));
    }
}
