/*
 * Runs a Lua script in the host's environment to check that scripts can build the analyser and a
 * meld, pass tables as arrays and get IsTingCard's out text as a second return value.
 */
using Tambric;

namespace Framework.Tests.Mahjong;

[Collection("Host")]
public class GameHuLogicScriptTests
{
    [Fact]
    public void Scripts_build_the_check_and_read_the_type_and_the_ready_hand_text()
    {
        using var t = new TestHost();
        var env = LuaModule.Instance.getEvn();
        var r = env.DoString("""
            local logic = Orvex.GameHuLogic(27)
            logic.AddXLHuLogic = true
            local counts = {}
            for i = 1, 27 do counts[i] = 0 end
            counts[11] = 2                                  -- 22s, the pair
            local meld = Orvex.TagWeaveItem()
            meld.opType = 4
            meld.byCardDatas = {0x02, 0x02, 0x02}
            local melds = {meld}
            local hu = logic:IsCanHP(0, counts, melds)
            local ok, text = logic:IsTingCard(0, {0x01, 0x02, 0x03, 0x04, 0x05, 0x06, 0x07, 0x08, 0x09, 0x11, 0x12, 0x13, 0x15, 0x17}, {0x17}, {})
            return hu, ok, string.sub(text, 1, 41)
            """);
        // Lua integers arrive as long. Key 21 is 0x15, the discard; it leaves a wait for 23
        // (0x17), of which the repertory holds one.
        Assert.Equal(new object?[] { 13L, true, "{\"21\":{\"byHuCards\":[{\"card\":23,\"remain\":1" }, r);
    }
}
