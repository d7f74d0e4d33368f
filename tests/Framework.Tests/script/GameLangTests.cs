/*
 * Runs the game's Lang.lua in a separate lua5.4 process and compares the text it prints with the
 * expected one. Each case writes a small probe script to its own temporary folder, passes it the
 * language file, the language and the text, and deletes the folder afterwards. LuaApiTests
 * supplies the repository root, the search for the interpreter and the process call.
 */
namespace Framework.Tests.Script;

/// <summary>
/// The game's language tables (content/Lua/Mahjong/Lang.lua) run by the stock interpreter: exact keys, keys with
/// changing parts, parts translated in turn, texts joined from parts, and 中文 shown as written.
/// </summary>
public sealed class GameLangTests
{
    [Theory]
    [InlineData("en", "设置", "Settings")]
    [InlineData("en", "剩余 54 张", "54 tiles left")]
    [InlineData("en", "轮到 你 · 8 秒", "Your turn · 8 s")]
    [InlineData("en", "bot 3  -12 分 (离线)", "bot 3  -12 pts (offline)")]
    [InlineData("en", "比赛结束 · bot 2 胡牌！", "Match over · bot 2 wins!")]
    [InlineData("en", "bot 2    本局 +12    累计 40", "bot 2    hand +12    total 40")]
    [InlineData("en", "打6万→2万×2 1条×4 等6种", "6 Char → 2 Char×2 1 Bam×4 and 6 kinds")]
    [InlineData("en", "从服务器下载资源，本次更新(2KB)", "Downloading from the server (2KB)")]
    [InlineData("en", "打八筒→一万×2 三筒×4 等5种\n手中有红中：只能自摸，不能胡别人打的牌", "8 Dot → 1 Char×2 3 Dot×4 and 5 kinds\nHolding a red dragon: win by self-draw only")]
    [InlineData("en", "bot 4", "bot 4")] // no key: as it is
    [InlineData("en", "70%", "70%")]
    [InlineData("zh", "剩余 54 张", "剩余 54 张")]
    public void Texts_show_in_the_chosen_language(string language, string text, string shown)
    {
        var root = LuaApiTests.RepoRoot();
        var dir = Path.Combine(Path.GetTempPath(), "mirel-lang-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var probe = Path.Combine(dir, "probe.lua");
            // The plain interpreter has no engine, so the probe defines empty versions of the
            // engine functions before loading the table. io.write adds no line end, which allows
            // an exact comparison.
            File.WriteAllText(probe, """
                Engine = { UI = { UILabel = { RetranslateAll = function() end } } }
                Orvex = { Log = { Info = function() end } }
                local Lang = dofile(arg[1])
                Lang.set(arg[2])
                io.write(Lang.t(arg[3]))
                """);
            var (code, output) = LuaApiTests.RunTool(LuaApiTests.Tool("lua5.4"),
                [probe, Path.Combine(root, "content", "Lua", "Mahjong", "Lang.lua"), language, text]);
            // The output includes standard error, so a failing script shows its Lua error as the
            // message.
            Assert.True(code == 0, output);
            Assert.Equal(shown, output);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
