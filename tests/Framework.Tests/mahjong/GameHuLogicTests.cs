/*
 * Pins down GameHuLogic's answers on chosen hands written in short notation, digits followed by a
 * suit letter. The table feeds Hand_types_and_arrangements, which checks type, pair and sets and
 * then repeats the check without the fast rejection. The remaining tests cover what a table row
 * cannot show: reuse of one analyser, bad arguments, impossible hands, the limit on jokers and
 * IsDai19 called directly. Arrangements are read from the analyser's m_result, which the next
 * check overwrites, so assertions have to follow the call they belong to.
 */
using Orvex;

namespace Framework.Tests.Mahjong;

/// <summary>
/// xUnit does not run tests of one collection in parallel. That matters because another test class
/// in this one changes the static HuSplitTable.UseVectors while it runs.
/// </summary>
[Collection("Host")]
public class GameHuLogicTests
{
    /// <summary>hand, melds, joker, tile-set size, XL rules, type, pair ("" = not checked), rows ("" = not checked; "-" = none).</summary>
    public static TheoryData<string, string, int, int, bool, int, string, string> Hands => new()
    {
        // Base types.
        { "123m 456m 789m 123s 55s", "", 0, 27, false, 1, "13,13", "1,0,1,2|1,3,4,5|1,6,7,8|1,9,10,11" },
        { "111m 222m 333s 444s 55s", "", 0, 27, false, 2, "13,13", "4,0,0,0|4,1,1,1|4,11,11,11|4,12,12,12" },
        { "11m 22m 33s 44s 55s 66p 77p", "", 0, 27, false, 3, "", "" },
        { "123m 456m 789m 111m 55m", "", 0, 27, false, 4, "4,4", "4,0,0,0|1,0,1,2|1,3,4,5|1,6,7,8" },
        { "111m 222m 333m 444m 55m", "", 0, 27, false, 6, "4,4", "4,0,0,0|4,1,1,1|4,2,2,2|4,3,3,3" },
        { "11m 22m 33m 44m 55m 66m 77m", "", 0, 27, false, 8, "", "" },
        { "1111m 22m 33m 44m 55m 66m", "", 0, 27, false, 9, "", "" },
        { "1111m 22s 33s 44p 55p 66p", "", 0, 27, false, 7, "", "" },
        { "1111m 2222m 3333m 44m", "", 0, 27, false, 9, "", "" },
        { "1111m 2222s 3333p 44p", "", 0, 27, false, 7, "", "" },

        // Only the pair left in the hand.
        { "55m", "111m 222m 333m 444m", 0, 27, false, 5, "4,4", "-" },
        { "22s", "222m 555m 888p 222p", 0, 27, false, 5, "10,10", "-" },
        { "22s", "222m 555m 888p 222p", 0, 27, true, 13, "10,10", "-" },
        { "22s", "222m 555m 888p 333p", 0, 27, false, 5, "", "" },
        { "22s", "222m 555m 888p 333p", 0, 27, true, 5, "", "" },
        { "11m", "", 0, 27, false, 5, "0,0", "-" },

        // Terminals in every set and the pair.
        { "111m 999m 123p 789p 11s", "", 0, 27, false, 1, "9,9", "4,0,0,0|4,8,8,8|1,18,19,20|1,24,25,26" },
        { "111m 999m 123p 789p 11s", "", 0, 27, true, 11, "9,9", "" },
        { "123m 123m 789m 111m 99m", "", 0, 27, false, 4, "8,8", "4,0,0,0|1,0,1,2|1,0,1,2|1,6,7,8" },
        { "123m 123m 789m 111m 99m", "", 0, 27, true, 12, "8,8", "" },
        { "111m 999m 111s 999s 11p", "", 0, 27, true, 2, "", "" },
        { "123m 999m 111s 789s 55p", "", 0, 27, true, 1, "22,22", "" },
        { "99m", "111m 789s 123p 999p", 0, 27, true, 5, "", "" },
        { "123m 11s", "111p 999p 789s", 0, 27, true, 11, "9,9", "1,0,1,2" },
        { "123m 11s", "111p 555p 789s", 0, 27, true, 1, "", "" },

        // Pair order: a tile held three times is tried as the pair before counts 4 and 1.
        { "111m 23m", "", 0, 27, false, 4, "0,0", "1,0,1,2" },

        // Jokers (5s).
        { "5s 111m 2m", "", Tiles.J, 27, false, 2, "1,13", "4,0,0,0" },
        { "123m 456m 789m 123s 55s", "", Tiles.J, 27, false, 1, "13,13", "1,0,1,2|1,3,4,5|1,6,7,8|1,9,10,11" },
        { "555s 11m", "", Tiles.J, 27, false, 2, "13,13", "4,0,0,13" },
        { "5s 13m 789p 11s", "", Tiles.J, 27, false, 1, "9,9", "1,0,13,2|1,24,25,26" },
        { "5s 12m 789p 11s", "", Tiles.J, 27, false, 1, "9,9", "1,0,1,13|1,24,25,26" },
        { "5s 89m 789p 11s", "", Tiles.J, 27, false, 1, "9,9", "2,13,7,8|1,24,25,26" },
        { "55s 1m 789p 11s", "", Tiles.J, 27, false, 1, "9,9", "4,0,13,13|1,24,25,26" },
        { "55s 9m 789p 11s", "", Tiles.J, 27, false, 1, "9,9", "4,8,13,13|1,24,25,26" },
        { "5s 11m 789p 11s", "", Tiles.J, 27, false, 1, "0,0", "4,9,9,13|1,24,25,26" },
        { "5s 2m 3m 11p", "", Tiles.J, 27, false, 1, "18,18", "1,1,2,13" },
        // No joker without a joker code; the 5s tiles are ordinary then.
        { "5s 111m 2m", "", 0, 27, false, 0, "0,0", "-" },
        // Seven pairs with jokers: the joker is not wild there; the pair of the two-joker attempt stays.
        { "11m 44m 77m 11s 99s 33p 55s", "", Tiles.J, 27, false, 3, "13,13", "-" },
        { "11m 44m 77m 11m 99s 33s 55s", "", Tiles.J, 27, false, 7, "13,13", "-" },
        { "19m 19s 1p 9p 55s", "", Tiles.J, 27, false, 0, "13,13", "-" },
        // Seven pairs that also split into a pair and sets keep the search's arrangement.
        { "11m 22m 33m 44m 66m 77m 55s", "", Tiles.J, 27, false, 3, "0,0", "" },

        // Not complete.
        { "1m", "", 0, 27, false, 0, "0,0", "-" },
        { "", "", 0, 27, false, 0, "0,0", "-" },
        { "19m 19s 19p 1234567z", "", 0, 34, false, 0, "0,0", "-" },
        { "19m 19s 19p 1234567z 1z", "", 0, 34, false, 0, "", "" },
        { "123m 456m 789m 123s 56s", "", 0, 27, false, 0, "0,0", "-" },

        // Honours only form triplets and pairs.
        { "123m 456m 111z 777z 55z", "", 0, 34, false, 1, "31,31", "1,0,1,2|1,3,4,5|4,27,27,27|4,33,33,33" },
        { "111z 222z 333z 444z 55z", "", 0, 34, false, 6, "", "" },
        { "123z 456z 777z 11m 123m", "", 0, 34, false, 0, "", "" },
    };

    /// <summary>
    /// Pairs and rows use tile indices from 0: m is 0 to 8, s 9 to 17, p 18 to 26, z from 27. A row
    /// is a leading number and three tiles, so 123m is "1,0,1,2" and 111m is "4,0,0,0". A joker
    /// appears as its own index in the place it fills: with 5s wild, "1,0,1,13" is 12m with the
    /// joker as 3m, and "2,13,7,8" is 89m with the joker as 7m.
    /// </summary>
    [Theory]
    [MemberData(nameof(Hands))]
    public void Hand_types_and_arrangements(string hand, string melds, int joker, int size, bool xl, int type, string pair, string rows)
    {
        var logic = new GameHuLogic(size) { AddXLHuLogic = xl };
        int got = logic.IsCanHP(joker, Tiles.Counts(hand, size), Tiles.Melds(melds));
        Assert.Equal(type, got);
        // The type is both returned and stored, and the two must agree.
        Assert.Equal(type, logic.m_result.byHuType);
        // Losing hands can be checked here as well: "0,0" requires a cleared pair, while some
        // failed seven-pair attempts leave "13,13" behind.
        if (pair.Length > 0) Assert.Equal(pair, string.Join(",", logic.m_result.byJCardData));
        // "-" checks the number of sets alone and does not look at the rows.
        if (rows == "-") Assert.Equal(0, logic.m_result.byComCount);
        else if (rows.Length > 0) Assert.Equal(rows, string.Join("|", Tiles.Rows(logic.m_result).Select(r => string.Join(",", r))));

        // The search without the fast rejection gives the same answer and arrangement.
        var plain = new GameHuLogic(size) { AddXLHuLogic = xl, FastRejection = false };
        // Counts and melds are built afresh, so nothing the first check might do to its arguments
        // can affect the second.
        Assert.Equal(type, plain.IsCanHP(joker, Tiles.Counts(hand, size), Tiles.Melds(melds)));
        AssertSameResult(logic.m_result, plain.m_result);
    }

    [Fact]
    public void Rows_beyond_the_sets_in_use_stay_zero_and_each_check_overwrites_the_result()
    {
        // One analyser serves all three checks on purpose, since a new one would have no old
        // values to clear.
        var logic = new GameHuLogic(27);
        Assert.Equal(1, logic.IsCanHP(0, Tiles.Counts("123m 456m 789m 123s 55s"), []));
        // The first check filled four rows and this one has a single set in the hand, so rows 1 to
        // 3 must go back to zero. The meld is 999s in an array of four whose last entry is 0, so
        // such padding has to be accepted.
        Assert.Equal(1, logic.IsCanHP(0, Tiles.Counts("123m 55s"), [new TagWeaveItem { byCardDatas = [0x19, 0x19, 0x19, 0] }]));
        Assert.Equal(1, logic.m_result.byComCount);
        Assert.All(logic.m_result.byCardData.Skip(1), row => Assert.Equal(new int[4], row));
        // A losing check must clear the set count and the pair left by the win before it.
        Assert.Equal(0, logic.IsCanHP(0, Tiles.Counts("1m"), []));
        Assert.Equal(0, logic.m_result.byComCount);
        Assert.Equal(new[] { 0, 0 }, logic.m_result.byJCardData);
    }

    [Fact]
    public void Counts_of_the_wrong_length_are_a_clear_error()
    {
        var logic = new GameHuLogic(27);
        // Assert.Throws wants the exact type, so the wrong length must give ArgumentException
        // itself and null its subclass ArgumentNullException. The message has to name the expected
        // length, 27.
        var e = Assert.Throws<ArgumentException>(() => logic.IsCanHP(0, new int[34], []));
        Assert.Contains("27", e.Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentNullException>(() => logic.IsCanHP(0, null!, []));
    }

    [Theory]
    [InlineData("111m 222m 333m 444m 555m 66m")] // five sets: no row for the fifth
    [InlineData("5555s 123m")] // four jokers and a run: 7 tiles, not a pair and whole sets
    [InlineData("5555s 123m 456m 789m")] // 13 tiles
    public void Hands_that_cannot_be_a_pair_and_sets_do_not_win_and_do_not_crash(string hand)
    {
        var logic = new GameHuLogic(27);
        Assert.Equal(0, logic.IsCanHP(Tiles.J, Tiles.Counts(hand), []));
        // The fast rejection could hide a crash in the search behind it, so the search must also
        // cope with these hands by itself.
        var plain = new GameHuLogic(27) { FastRejection = false };
        Assert.Equal(0, plain.IsCanHP(Tiles.J, Tiles.Counts(hand), []));
    }

    [Fact]
    public void A_joker_never_makes_five_of_a_tile()
    {
        var logic = new GameHuLogic(27);
        // 11m as the pair and 11m plus the joker would be a fifth 1m.
        Assert.Equal(0, logic.IsCanHP(Tiles.J, Tiles.Counts("1111m 5s"), []));
        // 111m with two jokers is five; as 1m jokers-run it is not.
        Assert.Equal(1, logic.IsCanHP(Tiles.J, Tiles.Counts("111m 1m 55s 99p"), []));
        // The pair is 99p (26). After 111m the fourth 1m forms a run with the jokers (13) as 2m
        // and 3m. In the table's hand 55s 1m 789p 11s the same three tiles make a triplet,
        // "4,0,13,13", because there the limit of four is not reached.
        Assert.Equal("26,26", string.Join(",", logic.m_result.byJCardData));
        Assert.Equal("4,0,0,0|1,0,13,13", string.Join("|", Tiles.Rows(logic.m_result).Select(r => string.Join(",", r))));
    }

    [Fact]
    public void Is_dai19_checks_melds_pair_and_sets()
    {
        var logic = new GameHuLogic(27);
        // Built by hand so that each part can be spoiled separately: the pair is 9m (8) and the
        // one set 789m, both with a terminal.
        var r = new HP_Result { byComCount = 1 };
        r.byJCardData[0] = r.byJCardData[1] = 8;
        r.byCardData[0] = [1, 6, 7, 8];
        Assert.True(logic.IsDai19(r, Tiles.Melds("111s 789p")));
        // 678p has no terminal, so one such meld is enough to fail.
        Assert.False(logic.IsDai19(r, Tiles.Melds("111s 678p")));
        // The set becomes 678m while the pair stays good, so the failure comes from the set.
        r.byCardData[0] = [1, 5, 6, 7];
        Assert.False(logic.IsDai19(r, []));
        r.byCardData[0] = [1, 6, 7, 8];
        // Only the first entry of the pair changes, to 8m, and that must already fail.
        r.byJCardData[0] = 7;
        Assert.False(logic.IsDai19(r, []));
    }

    /// <summary>
    /// Also used by the differential tests. All four rows are compared whatever byComCount says, so
    /// a difference in rows not in use fails too.
    /// </summary>
    internal static void AssertSameResult(HP_Result expected, HP_Result actual)
    {
        Assert.Equal(expected.byHuType, actual.byHuType);
        Assert.Equal(expected.byComCount, actual.byComCount);
        Assert.Equal(expected.byJCardData, actual.byJCardData);
        for (int r = 0; r < 4; r++) Assert.Equal(expected.byCardData[r], actual.byCardData[r]);
    }
}
