/*
 * Checks the ready-hand analysis of GameHuLogic: for a hand of 14 tiles, which discards leave a
 * wait, and which tiles then win. IsTingCard fills m_tingCard, keyed by the code of the discard,
 * and returns the same table as JSON; ReadyTable fills it without the text; AnalyseTingCard and
 * AnalyseTing run the analysis a frame later. The table belongs to the instance and is overwritten
 * by the next analysis, so tests that compare results over time hold on to entries or use a second
 * instance.
 */
using Engine;
using Orvex;

namespace Framework.Tests.Mahjong;

[Collection("Host")]
public class GameHuLogicTingTests
{
    /// <summary>
    /// Four runs plus 5s and 7s: discarding either one leaves a wait for the other to make the
    /// pair.
    /// </summary>
    private const string FirstHand = "123m 456m 789m 123s 5s 7s";

    /// <summary>
    /// Keys and "card" are tile codes in decimal, while byCardData and byJCardData use tile
    /// indices. Key 21 is 0x15, the discard of 5s; it waits for 23, 0x17, the 7s, whose index is 9
    /// + 7 - 1 = 15, hence the pair [15,15]. The remain of 2 comes from the two 7s in the
    /// availability list.
    /// </summary>
    private const string FirstHandJson =
        "{\"21\":{\"byHuCards\":[{\"card\":23,\"remain\":2,\"huResult\":{\"byComCount\":4,\"byCardData\":[[1,0,1,2],[1,3,4,5],[1,6,7,8],[1,9,10,11]],\"byJCardData\":[15,15],\"byHuType\":1}}],\"bHuType\":false},"
        + "\"23\":{\"byHuCards\":[{\"card\":21,\"remain\":1,\"huResult\":{\"byComCount\":4,\"byCardData\":[[1,0,1,2],[1,3,4,5],[1,6,7,8],[1,9,10,11]],\"byJCardData\":[13,13],\"byHuType\":1}}],\"bHuType\":false}}";

    [Fact]
    public void First_hand_gives_the_exact_json_text()
    {
        var logic = new GameHuLogic(27);
        Assert.True(logic.IsTingCard(0, Tiles.Codes(FirstHand), Tiles.Codes("66s 5s 77s"), [], out string json));
        Assert.Equal(FirstHandJson, json);
        Assert.Equal(new[] { 0x15, 0x17 }, logic.m_tingCard.data.Keys);
    }

    [Fact]
    public void Winning_tiles_come_in_index_order_with_remain_from_the_availability_list_only()
    {
        var logic = new GameHuLogic(27);
        // Discarding 4p leaves the pairs 11s and 22s, and drawing a third tile of either completes
        // the hand. With an empty availability list both waits have a remain of 0 and are still
        // listed; remain is not worked out from the hand.
        Assert.True(logic.IsTingCard(0, Tiles.Codes("123m 456m 789m 11s 22s 4p"), [], [], out string json));
        var entry = Assert.Single(logic.m_tingCard.data);
        Assert.Equal(0x24, entry.Key);
        Assert.Equal(new[] { (0x11, 0), (0x12, 0) }, entry.Value.byHuCards.Select(h => (h.card, h.remain)));
        Assert.False(entry.Value.bHuType);
        Assert.StartsWith("{\"36\":{\"byHuCards\":[{\"card\":17,\"remain\":0,", json, StringComparison.Ordinal);

        // Invalid codes in either list are skipped.
        Assert.True(logic.IsTingCard(0, [.. Tiles.Codes("123m 456m 789m 11s 22s 4p"), 0, 0x3A, 0x51], [0x11, 0x11, 0x99, -4], [], out _));
        // The two 0x11 in the availability list are counted, and the invalid codes in the hand
        // don't disturb the 4p entry.
        Assert.Equal(2, logic.m_tingCard.data[0x24].byHuCards[0].remain);
    }

    [Fact]
    public void A_complete_hand_lists_each_tile_that_can_be_discarded_and_drawn_back()
    {
        var logic = new GameHuLogic(27);
        Assert.True(logic.IsTingCard(0, Tiles.Codes("123m 456m 789m 123s 55s"), [], [], out _));
        foreach (int code in Tiles.Codes("123m 456m 789m 123s 5s").Distinct())
            Assert.Contains(logic.m_tingCard.data[code].byHuCards, h => h.card == code);

        // Keys ascend by tile index, and so do the winning tiles of each key.
        var keys = logic.m_tingCard.data.Keys.ToList();
        // Sorting by code checks index order as well, because the suit is in the high four bits
        // and the value in the low four.
        Assert.Equal(keys.Order(), keys);
        Assert.All(logic.m_tingCard.data.Values, e => Assert.Equal(e.byHuCards.Select(h => h.card).Order(), e.byHuCards.Select(h => h.card)));
    }

    [Fact]
    public void A_tile_held_four_times_is_never_drawn()
    {
        var logic = new GameHuLogic(27);
        // Discarding a 1m and drawing it back would win, as would drawing 4m.
        Assert.True(logic.IsTingCard(0, Tiles.Codes("1111m 23m 456s 789s 55p"), [], [], out _));
        // Without one 1m the hand keeps 111m and 23m, so 4m completes 234m.
        Assert.Contains(logic.m_tingCard.data[0x01].byHuCards, h => h.card == 0x04);
        // Four copies are counted with the discard still in the hand: three are left after
        // discarding 1m, yet 1m is not offered as a draw.
        Assert.DoesNotContain(logic.m_tingCard.data.Values.SelectMany(e => e.byHuCards), h => h.card == 0x01);
    }

    [Fact]
    public void Jokers_count_as_their_own_tile_for_discards_and_draws()
    {
        var logic = new GameHuLogic(27);
        // 5s is the joker: discarding it or drawing it are trials like any other.
        Assert.True(logic.IsTingCard(Tiles.J, Tiles.Codes("123m 456m 789m 12s 5s 99p"), [], [], out _));
        // Discarding a 9p and drawing a second joker wins: one joker completes 12s to a run, the
        // other pairs the 9p that is left.
        Assert.Contains(0x29, logic.m_tingCard.data.Keys);
        Assert.Contains(logic.m_tingCard.data[0x29].byHuCards, h => h.card == Tiles.J);
        Assert.All(logic.m_tingCard.data.Values.SelectMany(e => e.byHuCards), h => Assert.True(h.huResult.byHuType > 0));
    }

    [Theory]
    [InlineData("")]
    [InlineData("19m 19s 19p 1357m 246s 9p")]
    public void No_winning_wait_gives_false_and_an_empty_text(string hand)
    {
        var logic = new GameHuLogic(27);
        // Fills the table first, so that the empty table below shows that a failed analysis clears
        // earlier entries.
        Assert.True(logic.IsTingCard(0, Tiles.Codes(FirstHand), [], [], out _));
        Assert.False(logic.IsTingCard(0, Tiles.Codes(hand), [], [], out string json));
        Assert.Equal(string.Empty, json);
        Assert.Empty(logic.m_tingCard.data);
    }

    [Fact]
    public void Each_analysis_overwrites_the_table_but_the_results_handed_out_are_new_objects()
    {
        var logic = new GameHuLogic(27);
        logic.IsTingCard(0, Tiles.Codes(FirstHand), [], [], out _);
        var first = logic.m_tingCard.data[0x15].byHuCards[0].huResult;
        // m_result is overwritten by later analyses, so an entry that shared it would change under
        // its holder.
        Assert.NotSame(logic.m_result, first);
        logic.IsTingCard(0, Tiles.Codes("123m 456m 789m 11s 22s 4p"), [], [], out _);
        Assert.Equal(new[] { 0x24 }, logic.m_tingCard.data.Keys);
        // Still the pair of 7s from the first hand, although the table has since been rebuilt for
        // another one.
        Assert.Equal(new[] { 15, 15 }, first.byJCardData);
    }

    [Fact]
    public void The_text_less_table_matches_the_full_analysis_and_recycles_only_its_own_entries()
    {
        // The game's tile set: three suits and the red dragon as joker; random hands, some with a pong.
        var rng = new Random(11);
        byte[] kinds = [.. Enumerable.Range(0, 3).SelectMany(c => Enumerable.Range(1, 9).Select(v => (byte)((c << 4) | v))), 0x35];
        // 34 kinds and not 27, because the joker 0x35 has index 3 * 9 + 5 - 1 = 31. This instance
        // runs the full analysis alone; the other one also reuses its entries from round to round,
        // so stale data there would show up as a difference.
        var reference = new GameHuLogic(34);
        var reused = new GameHuLogic(34);
        TingHuData? handedOut = null;
        (int Card, int Remain, int Type)? handedOutWas = null;
        int tables = 0;
        for (int round = 0; round < 1200; round++)
        {
            var deck = kinds.SelectMany(k => Enumerable.Repeat(k, 4)).OrderBy(_ => rng.Next()).ToList();
            bool pong = round % 3 == 0;
            // The pong takes three tiles out of the hand, which then has 11 instead of 14, so hand
            // and pong still make 14.
            var weaves = pong ? new[] { new TagWeaveItem { opType = GameConstants.OP_TYPE_PENG, byCardDatas = [deck[0], deck[0], deck[0]] } } : [];
            int[] hand = [.. deck.Skip(1).Take(pong ? 11 : 14).Select(t => (int)t)];
            // Starts at 20, beyond the last tile a hand can take (index 14), and takes from 0 to
            // 39 tiles, so empty lists occur too.
            int[] unseen = [.. deck.Skip(20).Take(rng.Next(0, 40)).Select(t => (int)t)];

            bool expected = reference.IsTingCard(0x35, hand, unseen, weaves, out _);
            if (round % 7 == 0)
            {
                // The text analysis on the same instance hands out entries of its own, which later ones leave alone.
                reused.IsTingCard(0x35, hand, unseen, weaves, out _);
                if (reused.m_tingCard.data.Count > 0)
                {
                    handedOut = reused.m_tingCard.data.Values.First().byHuCards[0];
                    // Copies the values, since the object itself is what a wrongly recycled entry
                    // would change.
                    handedOutWas = (handedOut.card, handedOut.remain, handedOut.huResult.byHuType);
                }
            }

            // Runs after the text analysis on the same instance, so it meets entries that were
            // handed out and must not take them for reuse.
            Assert.Equal(expected, reused.ReadyTable(0x35, hand, unseen, weaves));
            Assert.Equal(Table(reference), Table(reused));
            if (expected) tables++;
            // Repeated in each later round, because an entry may be recycled long after it was
            // handed out.
            if (handedOut is not null) Assert.Equal(handedOutWas, (handedOut.card, handedOut.remain, handedOut.huResult.byHuType));
        }

        // Two empty tables match trivially, so at least 20 rounds must have produced a real one.
        Assert.InRange(tables, 20, 1200);

        // Flattens the table to strings, as the entries are separate objects in the two instances.
        // The order of keys and waits is part of the comparison.
        static List<string> Table(GameHuLogic logic) => [.. logic.m_tingCard.data.Select(e =>
            $"{e.Key}:{e.Value.bHuType}:" + string.Join(";", e.Value.byHuCards.Select(h =>
                $"{h.card},{h.remain},{h.huResult.byHuType},{h.huResult.byComCount},{string.Join(".", h.huResult.byJCardData)},{string.Join(".", h.huResult.byCardData.SelectMany(r => r))}")))];
    }

    [Fact]
    public void bHuType_is_set_only_on_the_entry_that_makes_the_table_hold_every_tile_kind()
    {
        // A one-suit tile set of nine kinds in which every discard of the nine-gates hand leaves a wait.
        var logic = new GameHuLogic(9);
        Assert.True(logic.IsTingCard(0, Tiles.Codes("1112345678999m 5m"), [], [], out string json));
        Assert.Equal(9, logic.m_tingCard.data.Count);
        // The flag turns true when the number of keys reaches the number of tile kinds, here at
        // the ninth key.
        Assert.Equal(new[] { false, false, false, false, false, false, false, false, true }, logic.m_tingCard.data.Values.Select(e => e.bHuType));
        Assert.EndsWith("\"bHuType\":true}}", json, StringComparison.Ordinal);

        // The same hand in a set of 27 kinds has at most nine different discards, so the table
        // can't hold every kind.
        var full = new GameHuLogic(27);
        full.IsTingCard(0, Tiles.Codes("1112345678999m 5m"), [], [], out _);
        Assert.All(full.m_tingCard.data.Values, e => Assert.False(e.bHuType));
    }

    [Fact]
    public void The_list_based_check_is_not_provided()
    {
        TagTingCardBase check = new MirelTagTingCard();
        Assert.Throws<NotImplementedException>(() => check.IsCanHP(0, [], [], out _));
    }

    [Fact]
    public void AnalyseTingCard_answers_one_frame_later_on_the_resource_module()
    {
        using var host = new HeadlessHost();
        var logic = new GameHuLogic(27);
        var answers = new List<(bool, string)>();
        int[] hand = Tiles.Codes(FirstHand);
        // The first argument is 0.5 here and 0 in the next call, yet both answers arrive on the
        // same step and in the order asked.
        logic.AnalyseTingCard(0.5f, 0, hand, Tiles.Codes("66s 5s 77s"), [], (ok, text) => answers.Add((ok, text)));
        logic.AnalyseTingCard(0f, 0, Tiles.Codes("19m 19s 19p 1357m 246s 9p"), [], [], (ok, text) => answers.Add((ok, text)));
        Array.Fill(hand, 0); // the analysis is of the hand as it was asked about
        Assert.Empty(answers);

        host.Step();
        Assert.Equal(new[] { (true, FirstHandJson), (false, string.Empty) }, answers);
        Assert.NotNull(SceneObject.Find("_ResourceModule_"));

        host.Step(3);
        // Further frames must not call the callbacks again.
        Assert.Equal(2, answers.Count);
    }

    [Fact]
    public void AnalyseTing_without_a_callback_still_runs()
    {
        using var host = new HeadlessHost();
        var logic = new GameHuLogic(27);
        var routine = KResourceModule.Instance.StartRoutine(logic.AnalyseTing(0f, 0, Tiles.Codes(FirstHand), [], [], null));
        // Starting the routine doesn't analyse anything yet; the table is filled on the next
        // frame.
        Assert.Empty(logic.m_tingCard.data);
        host.Step();
        Assert.Equal(2, logic.m_tingCard.data.Count);
        // The routine ends in the same step that fills the table, with no further frame needed.
        Assert.True(routine.IsDone);
    }
}
