/*
 * Exercises LuaModule against a TestHost: how script names become paths, which copy of a script is
 * read, what a missing file does, and how the Lua environment is restarted and protected. Tests
 * write scripts into the host's Streaming or Persistent folder first, then load them through
 * LuaModule.Instance or through require inside the environment. Several read the captured log or
 * the released loaders in AbstractResourceLoader.UnUsesLoaders to see what happened behind the
 * call. The restart test follows the whole cycle over two rounds, so its log counts add up from
 * round to round.
 */
using System.Text.RegularExpressions;
using Engine;
using Orvex;
using Tambric;
using static Framework.Tests.Script.ScriptFiles;

namespace Framework.Tests.Script;

[Collection("Host")]
public sealed partial class LuaModuleTests
{
    /// <summary>
    /// Group 1 is the number printed after the bracketed time, which the restart test uses to tell
    /// leaked callbacks apart. Multiline lets ^ match at each line inside one log message.
    /// </summary>
    [GeneratedRegex(@"^\[[0-9:.]+\](\d+)=======stack traceback", RegexOptions.Multiline)]
    private static partial Regex LeakLine();

    [Theory]
    [InlineData("1", "Main", "Lua/Main.lua.bytes")]
    [InlineData("0", "Main", "Lua/Main.lua")]
    [InlineData("1", "ui.login", "Lua/ui.login.lua.bytes")]
    public void Script_path_follows_the_bundle_setting_and_keeps_dots(string isLoadAssetBundle, string module, string expected)
    {
        var resources = Path.Combine(Path.GetTempPath(), "mirel-res-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(resources);
        try
        {
            var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "AppConfigs.txt"));
            // The changed settings must be on disk before TestHost is created on this folder. For
            // the value "1" the replacement leaves the text as it was.
            File.WriteAllText(Path.Combine(resources, "AppConfigs.txt"), text.Replace("IsLoadAssetBundle = 1", "IsLoadAssetBundle = " + isLoadAssetBundle, StringComparison.Ordinal));
            using var t = new TestHost(resourcesPath: resources);
            Assert.Equal(expected, LuaModule.GetScriptPath(module));
            Assert.Equal("Setting/rules.txt", LuaModule.GetSettingPath("rules.txt"));
        }
        finally
        {
            Directory.Delete(resources, true);
        }
    }

    [Fact]
    public void Blacklisted_names_never_reach_the_file_loader()
    {
        using var t = new TestHost();
        // The script does exist in the content folder, so a plain file lookup would find it and
        // the pcall below would succeed.
        WriteScript(t.Streaming, "perf.memory", "return 'loaded from content'");
        using var log = t.CaptureLog();
        var env = LuaModule.Instance.getEvn();
        var r = env.DoString("return pcall(require, 'perf.memory')");
        Assert.Equal(false, r[0]);
        Assert.Contains("module 'perf.memory' not found", (string)r[1]!, StringComparison.Ordinal);
        // A script that is looked up and missed leaves a released HotBytesLoader in this table, as
        // the next test shows, so finding none for this name means the file loader was not asked.
        Assert.DoesNotContain(AbstractResourceLoader.UnUsesLoaders.Keys.OfType<HotBytesLoader>(), l => l.Url.Contains("perf.memory", StringComparison.Ordinal));
        // The bridge's own utility module is left to the bridge.
        Assert.Equal("function", env.DoString("return type(require('" + KeraLuaEnv.UtilModuleName + "').bind)")[0]);
    }

    [Fact]
    public void A_missing_script_raises_the_assertion_inside_require_and_releases_its_loader()
    {
        using var t = new TestHost();
        using var log = t.CaptureLog();
        var r = LuaModule.Instance.getEvn().DoString("return pcall(require, 'Nope')");
        Assert.Equal(false, r[0]);
        Assert.Contains("Assert Failed! Something wrong or Not exist Lua: Lua/Nope.lua.bytes", (string)r[1]!, StringComparison.Ordinal);
        var url = KResourceModule.BundlesPathRelative + "Lua/Nope.lua.bytes";
        // Single also fails on a second loader for the same address, so this checks that one
        // failed require leaves one released loader behind.
        var released = AbstractResourceLoader.UnUsesLoaders.Keys.OfType<HotBytesLoader>().Single(l => l.Url == url);
        Assert.True(released.IsError);
        Assert.Equal(0, released.RefCount);
        Assert.True(log.Any("Assert Failed! Something wrong or Not exist Lua: Lua/Nope.lua.bytes"));
    }

    [Fact]
    public void ExecuteScript_gives_one_value_or_the_array_of_values()
    {
        using var t = new TestHost();
        WriteScript(t.Streaming, "One", "return 42");
        WriteScript(t.Streaming, "Two", "return 1, '二'");
        WriteScript(t.Streaming, "Broken", "local x = = 1");
        var m = LuaModule.Instance;
        Assert.True(m.ExecuteScript("One", out var one));
        // Lua integers arrive as long, hence 42L; a script with one result gives the bare value,
        // one with two gives an object array.
        Assert.Equal(42L, one);
        Assert.True(m.ExecuteScript("Two", out var two));
        Assert.Equal(new object?[] { 1L, "二" }, Assert.IsType<object?[]>(two));
        Assert.Equal(42L, m.CallScript("One")); // already loaded: the cached value
        Assert.True(m.HasScript("One"));
        Assert.False(m.HasScript("Nope"));
        // The second "=" is a syntax error, so the script is found but fails to compile, and
        // require's own message names the module.
        var e = Assert.Throws<LuaException>(() => m.ExecuteScript("Broken", out _));
        Assert.Contains("error loading module 'Broken'", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_installed_copy_of_a_script_wins_over_the_packaged_one()
    {
        using var t = new TestHost();
        WriteScript(t.Streaming, "Which", "return 'packaged'");
        Assert.Equal("packaged", LuaModule.Instance.CallScript("Which"));
        // A new name is needed here: "Which" is already loaded, so calling it again would return
        // the cached value whatever the files hold.
        WriteScript(t.Persistent, "Which2", "return 'installed'");
        WriteScript(t.Streaming, "Which2", "return 'packaged'");
        Assert.Equal("installed", LuaModule.Instance.CallScript("Which2"));

        // A script installed after a failed read is found by the next read.
        Assert.Throws<LuaException>(() => LuaModule.Instance.CallScript("Later"));
        // The failed call must leave nothing cached under "Later", neither in Lua nor in the
        // resource loaders, or this new file would not be seen.
        WriteScript(t.Persistent, "Later", "return 'arrived'");
        Assert.Equal("arrived", LuaModule.Instance.CallScript("Later"));
    }

    [Fact]
    public void ReadResourceString_reads_setting_text_and_asserts_on_a_missing_file()
    {
        using var t = new TestHost();
        WriteSetting(t.Streaming, "rules.json", "{\"名称\": \"血战到底\"}");
        WriteSetting(t.Streaming, "empty.txt", string.Empty);
        var m = LuaModule.Instance;
        Assert.Equal("{\"名称\": \"血战到底\"}", m.ReadResourceString("rules.json"));
        // An empty file is a valid result and gives an empty string; only a missing file raises
        // the assertion.
        Assert.Equal(string.Empty, m.ReadResourceString("empty.txt"));
        var e = Assert.Throws<AssertFailedException>(() => m.ReadResourceString("none.txt"));
        Assert.Contains("Something wrong or Not exist Lua: Setting/none.txt", e.Message, StringComparison.Ordinal);
        // The same read made from Lua shows that the Chinese text also survives the trip through
        // the bridge.
        Assert.Equal("{\"名称\": \"血战到底\"}", m.getEvn().DoString("return Tambric.LuaModule.Instance:ReadResourceString('rules.json')")[0]);
    }

    [Fact]
    public void Restart_makes_a_new_environment_runs_Main_a_frame_later_and_reports_each_leaked_callback_once()
    {
        using var t = new TestHost();
        // Main stores two Lua functions in static delegates, which outlive the environment. These
        // are the two callbacks that each restart is expected to report as leaked.
        WriteScript(t.Streaming, "Main", """
            Orvex.Log.Info("main ran at {0}", Engine.Time.FrameCount)
            Orvex.KResourceModule.CustomGetResourcesPath = function(p) return p end
            Orvex.KResourceModule.AndroidAssetExists = function(p) return false end
            """);
        using var log = t.CaptureLog();
        var m = LuaModule.Instance;
        KResourceModule.Instance.StartRoutine(m.Init());
        Assert.True(t.RunUntil(() => log.Any("main ran at"), 5));
        var first = m.luaEnv;
        // Keeps a delegate of the first environment, so that it can be called again after that
        // environment is disposed.
        var stale = KResourceModule.CustomGetResourcesPath!;
        Assert.Equal(2, LuaUtility.Instance.GetRecord().Count);
        Assert.Equal("x", stale("x"));

        for (int round = 1; round <= 2; round++)
        {
            var before = m.luaEnv;
            m.RestartLuaEnv();
            Assert.Same(before, m.luaEnv); // nothing happens before the end of the frame
            int replacedAt = -1;
            // The condition is also a probe: it notes the first frame in which luaEnv is a
            // different object, then waits for Main's next log line. The first start logged once,
            // so round 1 waits for two lines and round 2 for three.
            Assert.True(t.RunUntil(() =>
            {
                if (replacedAt < 0 && !ReferenceEquals(m.luaEnv, before)) replacedAt = Time.FrameCount;
                return log.Count("main ran at") == round + 1;
            }, 10));
            Assert.True(before!.IsDisposed);
            // Main must run one frame after the swap: if the new environment is first seen in
            // frame 12, the line must read "main ran at 13".
            Assert.Contains("main ran at " + (replacedAt + 1), log.Lines.Last(l => l.Message.Contains("main ran at", StringComparison.Ordinal)).Message, StringComparison.Ordinal);
            var leaks = log.Errors.SelectMany(e => LeakLine().Matches(e)).Select(x => x.Groups[1].Value).ToList();
            // The log is not cleared between rounds, so the total is 2 after round 1 and 4 after
            // round 2. Skipping the earlier 2 * (round - 1) entries leaves this round's two, which
            // must carry different numbers.
            Assert.Equal(2 * round, leaks.Count);
            Assert.Equal(2, leaks.Skip(2 * (round - 1)).Distinct().Count());
        }

        Assert.NotSame(first, m.luaEnv);
        // A callback of a disposed environment does nothing when called.
        Assert.Null(stale("x"));
    }

    [Fact]
    public void A_script_cannot_tear_down_the_environment_it_runs_in()
    {
        using var t = new TestHost();
        var m = LuaModule.Instance;
        var env = m.getEvn();
        // Both calls are made while this chunk is still running in the environment they would
        // dispose. The pcalls turn the refusals into return values, so the messages can be checked
        // and the chunk can finish.
        var r = env.DoString("""
            local M = Tambric.LuaModule.Instance
            local ok1, e1 = pcall(function() M:InitLuaEnv() end)
            local ok2, e2 = pcall(function() M:getEvn():Dispose() end)
            return ok1, e1, ok2, e2
            """);
        Assert.Equal(false, r[0]);
        Assert.Contains("use RestartLuaEnv", (string)r[1]!, StringComparison.Ordinal);
        Assert.Equal(false, r[2]);
        Assert.Contains("cannot be disposed while it runs a script", (string)r[3]!, StringComparison.Ordinal);
        Assert.Same(env, m.luaEnv);
        Assert.False(env.IsDisposed);
    }

    [Fact]
    public void Start_up_requires_Main_before_the_host_is_inited()
    {
        using var t = new TestHost();
        // The log line records the host's state at the moment Main runs. Reading IsInited after
        // start-up could not show the order, because by then it is true.
        WriteScript(t.Streaming, "Main", "Orvex.Log.Info('main: inited={0}', Orvex.AppEngine.EngineInstance.IsInited)");
        using var log = t.CaptureLog();
        var game = new SceneObject("Game").AddComponent<Game>();
        Assert.Same(LuaModule.Instance, game.LuaModule);
        Assert.Same(LuaModule.Instance, game.CreateModules()[0]);
        Assert.True(t.RunUntil(() => AppEngine.EngineInstance!.IsInited, 20));
        Assert.True(log.Any("main: inited=False"));
    }
}
