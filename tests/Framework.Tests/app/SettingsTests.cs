/*
 * Checks settings lookup on two levels: AppEngine.GetConfig, which reads the settings text from
 * the host's resources folder and keeps it, and EngineConfigs, which parses text handed to it
 * directly. They answer a missing key differently: the first returns null and may log, while the
 * second throws KeyNotFoundException when its last argument is true.
 */
using Orvex;

namespace Framework.Tests.App;

[Collection("Host")]
public sealed class SettingsTests
{
    [Fact]
    public void Packaged_settings_give_the_content_layout()
    {
        using var t = new TestHost();
        Assert.Equal(".bytes", AppEngine.GetConfig(OrvexDefaultConfigs.AssetBundleExt));
        Assert.Equal("Bundles", AppEngine.GetConfig("Orvex", "StreamingBundlesFolderName"));
        Assert.Equal("Lua", AppEngine.GetConfig("Tambric.Lua", "LuaPath"));
        Assert.Equal("1", AppEngine.GetConfig("Orvex", "IsLoadAssetBundle"));
    }

    [Fact]
    public void Missing_keys_log_only_when_asked()
    {
        using var t = new TestHost();
        using var log = t.CaptureLog();
        Assert.Null(AppEngine.GetConfig("Orvex", "Missing", false));
        Assert.Empty(log.Lines);
        Assert.Null(AppEngine.GetConfig("Orvex", "Missing", true));
        // Leaving out the last argument logs as well, so this call and the one above make the two
        // lines counted next.
        Assert.Null(AppEngine.GetConfig("Orvex", "Missing"));
        Assert.Equal(2, log.Count("Cannot get config, section: Orvex, key: Missing"));
        Assert.Null(AppEngine.GetConfig("orvex", "AssetBundleExt", false)); // exact section names
    }

    [Theory]
    [InlineData("")]
    [InlineData("   \n\t  \n")]
    public void White_space_text_is_an_empty_configuration(string text)
    {
        var cfg = new EngineConfigs(text);
        Assert.Empty(cfg.GetSections());
        Assert.Null(cfg.GetConfig("Orvex", "AssetBundleExt", false));
        Assert.Equal("Not found section from ini config: Orvex",
            Assert.Throws<KeyNotFoundException>(() => cfg.GetConfig("Orvex", "AssetBundleExt", true)).Message);
    }

    [Fact]
    public void Parsed_text_answers_by_section_then_key()
    {
        // Spaces around the equals sign are dropped but the one inside "v 1" stays, and k exists
        // in both sections without clashing.
        var cfg = new EngineConfigs("; comment\n[A]\nk = v 1\nk2=中文\n[B]\nk=w\n");
        Assert.Equal("v 1", cfg.GetConfig("A", "k"));
        Assert.Equal("中文", cfg.GetConfig("A", "k2"));
        Assert.Equal("w", cfg.GetConfig("B", "k"));
        Assert.Equal("Not found section:`A`, key:`missing` config",
            Assert.Throws<KeyNotFoundException>(() => cfg.GetConfig("A", "missing", true)).Message);
        Assert.Equal(["A", "B"], cfg.GetSections());
        // Written back with spaces around the equals sign, though it was read without them.
        Assert.Contains("k2 = 中文", cfg.ToIniString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Missing_settings_text_makes_every_lookup_fail_and_reload_picks_up_a_new_one()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mirel-cfg-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            using var t = new TestHost(resourcesPath: dir);
            // This first lookup happens while the folder is empty, and that empty result is what
            // the next lookup still sees after the file is written.
            Assert.Null(AppEngine.GetConfig("Orvex", "AssetBundleExt", false));
            File.WriteAllText(Path.Combine(dir, "AppConfigs.txt"), "[Orvex]\nAssetBundleExt=.ab\n");
            Assert.Null(AppEngine.GetConfig("Orvex", "AssetBundleExt", false)); // cached
            AppEngine.PreloadConfigs("AppConfigs", forceReload: true);
            Assert.Equal(".ab", AppEngine.GetConfig("Orvex", "AssetBundleExt", false));
        }
        finally
        {
            // The host is disposed at the end of the try block, before its resources folder goes.
            Directory.Delete(dir, true);
        }
    }
}
