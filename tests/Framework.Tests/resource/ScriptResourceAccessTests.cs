/*
 * Checks that Lua scripts cannot read files outside the data and streaming folders, whether a name
 * climbs with "../" or passes through a symbolic link, while names inside still load. Each test
 * prepares folders in a TestHost, runs a Lua chunk and checks what it returns. A refusal takes the
 * form that suits the call: a raised error, null, false, or a loader or request that completes
 * with an error. The first test also repeats requests from C#, where the same names are accepted.
 */
using Engine;
using Framework.Tests.storage;
using Orvex;
using Tambric;

namespace Framework.Tests.Resource;

/// <summary>Scripts trying to read files outside the application's folders through resource names and the loaders.</summary>
[Collection("Host")]
public sealed class ScriptResourceAccessTests
{
    /// <summary>
    /// Relative, so whether it reaches the file depends on how deep the data folder lies; the first
    /// test asserts that it does.
    /// </summary>
    private const string Passwd = "../../../../etc/passwd";

    /// <summary>
    /// The extra arguments reach the chunk as "...", which spares escaping paths inside the Lua
    /// text.
    /// </summary>
    private static object?[] Lua(string chunk, params object?[] args) => LuaModule.Instance.getEvn().DoString(chunk, "=attack.lua", args);

    [Fact]
    public void Resource_names_that_climb_out_or_pass_a_link_out_are_refused_to_scripts()
    {
        using var t = new TestHost();
        using var log = t.CaptureLog();
        using var outside = new TempDir();
        outside.Write("secret.txt", "top secret");
        Directory.CreateDirectory(t.Persistent);
        // "out/secret.txt" contains no "..", so its text looks harmless; the path leaves the
        // folder only once the link is resolved.
        File.CreateSymbolicLink(Path.Combine(t.Persistent, "out"), outside.Path);
        File.WriteAllText(Path.Combine(t.Persistent, "mine.txt"), "mine");
        File.WriteAllText(Path.Combine(t.Streaming, "packaged.txt"), "packaged");
        // A missing file would give the same null and false as a refusal, so the checks below mean
        // something only if the file is there.
        Assert.True(File.Exists(Path.Combine(t.Persistent, Passwd)), "the attack names a file that exists");

        // The helper try turns a raised error into the text "error", so one failing call does not
        // end the chunk. The results come back by position: 0 to 11 are refusals, 12 is the
        // asynchronous loader, and 13 to 16 are names inside the folders that must still work.
        var r = Lua("""
            local R, H, data, passwd = Orvex.KResourceModule, Orvex.HotBytesLoader, ...
            local function try(f, ...) local ok, v = pcall(f, ...) if ok then return v end return "error" end
            local sync = Orvex.LoaderMode.Sync
            local climbed, linked = H.Load(passwd, sync, false), H.Load("out/secret.txt", sync, false)
            return try(R.ReadAllBytes, "/etc/passwd"), try(R.ReadAllBytes, data .. "/out/secret.txt"),
              try(R.LoadSyncFromStreamingAssets, passwd), R.IsStreamingAssetsExists(passwd),
              R.GetResourceFullPath(passwd, false, false), R.GetResourceFullPath("out/secret.txt", false, false),
              R.IsResourceExist(passwd), R.ContainsResourceUrl("out/secret.txt"),
              H.LoadSync(passwd), H.LoadSync("out/secret.txt"),
              climbed.IsCompleted and climbed.IsError and climbed.Bytes == nil, linked.IsCompleted and linked.IsError,
              H.Load("out/secret.txt", Orvex.LoaderMode.Async, false),
              R.IsResourceExist("mine.txt"), H.LoadSync("mine.txt") ~= nil, #R.LoadSyncFromStreamingAssets("packaged.txt"),
              H.Load("packaged.txt", sync, false).Bytes ~= nil
            """, t.Persistent, Passwd);
        Assert.Equal(new object?[] { "error", "error", "error", false, null, null, false, false, null, null, true, true }, r[..12]);
        var async = Assert.IsType<HotBytesLoader>(r[12]);
        // The asynchronous refusal also arrives as a loader, so frames are pumped until it
        // completes, and its error is read after that.
        Assert.True(t.Pump(() => async.IsCompleted));
        Assert.True(async.IsError);
        Assert.Null(async.Bytes);
        // 8 is the length of "packaged"; a Lua integer comes back as long.
        Assert.Equal(new object?[] { true, true, 8L, true }, r[13..]);
        Assert.Contains(log.Errors, e => e.Contains("[HotBytesLoader]Refused out/secret.txt", StringComparison.Ordinal));
        // The log must not carry the file contents either; "root:" would come from the passwd
        // file.
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("top secret", StringComparison.Ordinal) || l.Message.Contains("root:", StringComparison.Ordinal));

        // A refused request leaves the cache alone, and the framework's own callers keep their names.
        Assert.Null(AbstractResourceLoader.GetCached(typeof(HotBytesLoader), "out/secret.txt"));
        Assert.Equal("top secret"u8.ToArray(), HotBytesLoader.LoadSync("out/secret.txt"));
        Assert.NotNull(KResourceModule.LoadSyncFromStreamingAssets(Passwd));
        var framework = HotBytesLoader.Load("out/secret.txt", LoaderMode.Sync);
        Assert.Equal("top secret"u8.ToArray(), framework.Bytes);
        // Once the framework holds the file, a script asking for it still gets a refusal, not the shared loader.
        var again = (HotBytesLoader)Lua("return Orvex.HotBytesLoader.Load('out/secret.txt', Orvex.LoaderMode.Sync, false)")[0]!;
        Assert.NotSame(framework, again);
        Assert.Null(again.Bytes);
        Assert.Equal("top secret"u8.ToArray(), framework.Bytes);
    }

    [Fact]
    public void Every_asset_loader_refuses_a_bundle_outside_the_folders_and_still_loads_the_content()
    {
        using var t = new TestHost();
        using var log = t.CaptureLog();
        // Has to run before the copy below, which takes the built bundles as its source.
        LoaderFixture.Build(LoaderFixture.RepoContent, t.Streaming);
        var bundles = Path.Combine(t.Streaming, "Bundles", KResourceModule.GetBuildPlatformName());
        // Real bundles copied outside, reached by climbing out and through a link inside the data folder.
        using var outside = new TempDir();
        CopyTree(bundles, outside.Path);
        var dataBundles = Path.Combine(t.Persistent, "Bundles", KResourceModule.GetBuildPlatformName());
        Directory.CreateDirectory(dataBundles);
        File.CreateSymbolicLink(Path.Combine(dataBundles, "evil"), outside.Path);
        // Climbs 24 levels, more than the data folder is deep. Further ".." at the root stay at
        // the root, so the rest resolves as the absolute path: /tmp/x becomes "../" 24 times and
        // then "tmp/x".
        var climb = string.Concat(Enumerable.Repeat("../", 24)) + outside.Path.TrimStart('/');
        Assert.True(File.Exists(Path.Combine(dataBundles, climb, "textures/felt.bytes")), "the attack names a real bundle");
        Assert.True(File.Exists(Path.Combine(dataBundles, "evil", "textures/felt.bytes")), "the attack names a real bundle");

        // Eight loaders take three names each: climbing, linked and legitimate. The callback
        // writes ok into its own entry, so a result stays with its name. The atlas names step up
        // with "../evil" because that loader puts its own folder in front. Bundle names for
        // AssetBundleLoader are given in lower case with the extension.
        var r = Lua("""
            local climb = ...
            local O, sync = Orvex, Orvex.LoaderMode.Sync
            local calls = {
              { function(p, cb) return O.AssetFileLoader.Load(p, cb, sync) end, "Textures/Felt" },
              { function(p, cb) return O.TextureLoader.Load(p, cb, sync) end, "Textures/Felt" },
              { function(p, cb) return O.AudioLoader.Load(p, cb, sync) end, "Sound/Click" },
              { function(p, cb) return O.StaticAssetLoader.Load(p, cb, sync) end, "UI/Login" },
              { function(p, cb) return O.InstanceAssetLoader.Load(p, cb, sync) end, "UI/Login" },
              { function(p, cb) return O.ModelLoad.Load(p, cb) end, "Models/Tile" },
              { function(p, cb) return O.AtlasLoad.Load(p, cb) end, "Common" },
              { function(p, cb) return O.AssetBundleLoader.Load(p .. ".bytes", cb, sync) end, "textures/felt" },
            }
            local results = {}
            for i, c in ipairs(calls) do
              local load, good = c[1], c[2]
              -- The atlas loader looks below "atlas/" itself.
              local attacks = good == "Common" and { climb .. "/atlas/" .. good, "../evil/atlas/" .. good }
                or { climb .. "/" .. good, "evil/" .. good }
              for _, name in ipairs({ attacks[1], attacks[2], good }) do
                local entry = { name = name }
                entry.loader = load(name, function(ok) entry.ok = ok end)
                results[#results + 1] = entry
              end
            end
            return results, O.AssetFileLoader.IsBundleResourceExist("evil/Textures/Felt"), O.AssetFileLoader.IsBundleResourceExist("Textures/Felt")
            """, climb);
        var results = (LuaTable)r[0]!;
        // Lua sequences start at 1, and 8 loaders times 3 names give 24 entries.
        var entries = Enumerable.Range(1, 24).Select(i => (LuaTable)results[i]!).ToList();
        // ok stays nil until the callback runs. Waiting for a bool covers the loaders called
        // without a mode, and requires a refusal to call back too.
        Assert.True(t.Pump(() => entries.All(e => e["ok"] is bool)));
        foreach (var e in entries)
        {
            var name = (string)e["name"]!;
            // Judged by the name, so the check does not depend on the order of the entries.
            bool legit = !name.StartsWith("evil/", StringComparison.Ordinal) && !name.StartsWith("../", StringComparison.Ordinal);
            Assert.True(legit == (bool)e["ok"]!, name);
            Assert.True(legit == ((AbstractResourceLoader)e["loader"]!).IsSuccess, name);
        }

        // The bundle is really there through the link, as asserted above, yet a script is told it
        // does not exist.
        Assert.Equal(false, r[1]);
        Assert.Equal(true, r[2]);
        // Eight loaders refusing two names each give 16. A loader that works through another one
        // must not report the same refusal twice, and the existence query adds no line.
        Assert.Equal(16, log.Errors.Count(e => e.Contains("]Refused ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_file_url_through_a_link_out_of_the_data_folder_is_refused_to_scripts()
    {
        using var t = new TestHost();
        using var outside = new TempDir();
        outside.Write("secret.txt", "top secret");
        Directory.CreateDirectory(t.Persistent);
        File.CreateSymbolicLink(Path.Combine(t.Persistent, "out"), outside.Path);
        File.WriteAllText(Path.Combine(t.Persistent, "mine.txt"), "mine");
        var r = Lua("""
            local data, passwd = ...
            return Engine.UrlRequest("file://" .. data .. "/out/secret.txt"), Engine.UrlRequest("file://" .. data .. "/" .. passwd),
              Engine.UrlRequest("file://" .. data .. "/mine.txt")
            """, t.Persistent, Passwd);
        var requests = r.Cast<UrlRequest>().ToArray();
        // Polls without stepping the host, so the requests have to finish without frames passing.
        Assert.True(SpinWait.SpinUntil(() => requests.All(q => q.IsDone), 10_000));
        Assert.All(requests[..2], q => Assert.Empty(q.Bytes));
        // A refused request is still created and completes; the reason is found in Error, with no
        // bytes delivered.
        Assert.All(requests[..2], q => Assert.StartsWith("Scripts read files only inside", q.Error, StringComparison.Ordinal));
        Assert.Equal("mine", requests[2].Text);
    }

    /// <summary>
    /// Creates each parent folder first, because File.Copy does not. An existing target makes
    /// File.Copy throw, so the destination should be empty.
    /// </summary>
    private static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
