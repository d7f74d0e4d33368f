/*
 * Checks the typed asset loaders against content built from the repository's own sources, plus a
 * few small sets written on the spot. Most tests get a TestHost from WithContent, load by a path
 * without extension and then look at the asset, its sharing and its lifetime. Asynchronous work
 * advances only through Pump or Step. Assets go away in two stages, Release by the holders and
 * then KResourceModule.Collect, with a further frame before scene copies are checked.
 */
using System.Text;
using Engine;
using Orvex;

namespace Framework.Tests.Resource;

[Collection("Host")]
public sealed class AssetLoaderTests
{
    /// <summary>
    /// Builds the content into a new host's streaming folder. The host passes to the caller, which
    /// has to dispose it.
    /// </summary>
    private static TestHost WithContent()
    {
        var t = new TestHost();
        LoaderFixture.Build(LoaderFixture.RepoContent, t.Streaming);
        return t;
    }

    [Fact]
    public void Every_bundle_and_asset_of_the_built_content_loads_from_the_in_app_or_the_document_copy()
    {
        using var t = WithContent();
        // A changed data bundle installed in the document copy wins over the packaged one.
        var changed = LoaderFixture.Write(t.Root, ("Data/Rules.txt", "installed"));
        // Built in a separate folder so that only the one changed bundle is copied into the
        // document folder, leaving the packaged copy in place.
        LoaderFixture.Build(changed, Path.Combine(t.Root, "doc-build"));
        var rel = "Bundles/" + KResourceModule.GetBuildPlatformName() + "/data/rules.bytes";
        // Puts a file at the target path first, so the folder exists for File.Copy, which then
        // overwrites it.
        TestHost.WriteFile(t.Persistent, rel);
        File.Copy(Path.Combine(t.Root, "doc-build", rel), Path.Combine(t.Persistent, rel), true);

        // Manifest is read directly on the next line, before a bundle load could have brought it
        // in.
        AssetBundleLoader.PreLoadManifest(false);
        var all = AssetBundleLoader.Manifest!.GetAllAssetBundles();
        var built = LoaderFixture.Build(LoaderFixture.RepoContent, Path.Combine(t.Root, "again"));
        // The expected names come from a second build of the same sources. Only they are sorted
        // here, so the manifest itself has to list its bundles in ordinal order.
        Assert.Equal(built.Bundles.Keys.Order(StringComparer.Ordinal), all);
        Assert.Contains("ui/login.bytes", all);
        foreach (var name in all)
        {
            var loader = AssetBundleLoader.Load(name, null, LoaderMode.Sync);
            Assert.True(loader.IsSuccess, name);
            foreach (var asset in loader.Bundle!.GetAllAssetNames()) Assert.NotNull(loader.Bundle.LoadAsset(asset));
        }

        var rules = AssetFileLoader.Load("Data/Rules", null, LoaderMode.Sync);
        // This text exists only in the document copy, so reading it proves which of the two files
        // was opened.
        Assert.Equal("installed", ((TextAsset)rules.Asset!).Text);
    }

    [Theory]
    [InlineData("UI/Login", typeof(SceneObject), "Login")]
    [InlineData("Atlas/Common", typeof(WidgetAtlas), "Common")]
    [InlineData("Sound/Music", typeof(AudioClip), "Music")]
    [InlineData("Font/Digits", typeof(Font), "Digits")]
    [InlineData("Materials/TileFace", typeof(Material), "TileFace")]
    [InlineData("Models/Tile", typeof(SceneObject), "Tile")]
    public void An_asset_path_takes_the_lower_case_file_name_from_its_bundle(string path, Type type, string name)
    {
        using var t = WithContent();
        var loader = AssetFileLoader.Load(path, null, LoaderMode.Sync);
        Assert.True(loader.IsSuccess);
        Assert.IsType(type, loader.Asset);
        Assert.Equal(name, loader.Asset!.Name);
    }

    [Fact]
    public void Async_asset_loads_finish_in_a_later_frame_with_the_callback()
    {
        using var t = WithContent();
        EngineObject? got = null;
        var loader = AssetFileLoader.Load("Models/Tile", (ok, o) => got = ok ? o : null);
        // No frame has run yet, so even a fast load must not have completed inside Load.
        Assert.False(loader.IsCompleted);
        Assert.True(t.Pump(() => loader.IsCompleted));
        var tile = Assert.IsType<SceneObject>(got);
        // The plain asset loader hands out the bundle's prototype and not a copy placed in the
        // scene.
        Assert.True(tile.IsPrototype);
        Assert.Equal("TileFace", tile.GetComponent<MeshRenderer>()!.Material!.Name);
        Assert.Equal(4, tile.GetComponent<MeshFilter>()!.Mesh!.VertexCount);
    }

    [Fact]
    public void Static_loaders_share_one_copy_and_instance_loaders_make_one_each()
    {
        using var t = WithContent();
        var s1 = StaticAssetLoader.Load("UI/Login", null, LoaderMode.Sync);
        var s2 = StaticAssetLoader.Load("UI/Login", null, LoaderMode.Sync);
        // Both calls return one loader holding two references, which is why both s1 and s2 are
        // released further down.
        Assert.Same(s1, s2);
        var shared = Assert.IsType<SceneObject>(s1.TheAsset);
        Assert.False(shared.IsPrototype);
        Assert.Same(shared, SceneObject.Find("Login"));

        var i1 = InstanceAssetLoader.Load("UI/Login", null, LoaderMode.Sync);
        var i2 = InstanceAssetLoader.Load("UI/Login", null, LoaderMode.Sync);
        Assert.NotSame(i1, i2);
        Assert.NotSame(i1.InstanceAsset, i2.InstanceAsset);
        Assert.NotSame(shared, i1.InstanceAsset);
        // One shared object plus one for each of the two instance loaders.
        Assert.Equal(3, SceneManager.ActiveScene.Roots.Count(r => r.Name == "Login"));

        i1.Release();
        s1.Release();
        s2.Release();
        KResourceModule.Collect();
        // The collection disposes the released loaders; the extra frame lets the destruction of
        // their scene objects take effect before it is checked.
        t.Step();
        Assert.True(i1.InstanceAsset is null);
        Assert.True(shared.IsDestroyed);
        // The second instance still has its holder, so collecting the first must not touch it.
        Assert.False(i2.InstanceAsset!.IsDestroyed);

        bool? preloaded = null;
        var pre = InstanceAssetLoader.Preload("Models/Tile", ok => preloaded = ok);
        Assert.True(t.Pump(() => preloaded is not null));
        Assert.True(preloaded);
        Assert.Same(pre, KResourceModule.LoadBundle("Models/Tile"));
        Assert.Same(pre, KResourceModule.LoadBundleAsync("Models/Tile"));
        // Preload, LoadBundle and LoadBundleAsync each add one reference to the same loader, which
        // makes 1 + 1 + 1 = 3.
        Assert.Equal(3, pre.RefCount);

        // The routine form ends once the asset file has loaded.
        bool? coPreloaded = null;
        // The routine advances with the host's frames, so it is finished by pumping and not by
        // waiting.
        var routine = KResourceModule.Instance.StartRoutine(InstanceAssetLoader.CoPreload("Models/Tile", ok => coPreloaded = ok));
        Assert.True(t.Pump(() => routine.IsDone));
        Assert.True(coPreloaded);
    }

    [Fact]
    public void Texture_loader_shares_the_texture_and_refuses_other_kinds()
    {
        using var t = WithContent();
        var a = TextureLoader.Load("Textures/Felt", null, LoaderMode.Sync);
        Assert.True(t.Pump(() => a.IsCompleted));
        Assert.True(a.IsSuccess);
        Assert.Equal("Textures/Felt", a.Path);
        Assert.Equal(16, a.Asset!.Width);
        Assert.True(a.Asset!.Width > 0);
        Texture2D? viaCallback = null;
        var b = TextureLoader.Load("Textures/Felt", (ok, tex) => viaCallback = ok ? tex : null);
        // The load mode is not part of a loader's identity: an asynchronous request for a path
        // already loaded synchronously gets the same loader and still receives its callback.
        Assert.Same(a, b);
        Assert.True(t.Pump(() => viaCallback is not null));
        Assert.Same(a.Asset, viaCallback);

        // Data/Rules exists but is a text asset, so the loader completes without success and with
        // a null asset instead of throwing.
        var notTexture = TextureLoader.Load("Data/Rules", null, LoaderMode.Sync);
        Assert.True(t.Pump(() => notTexture.IsCompleted));
        Assert.Null(notTexture.Asset);
        Assert.False(notTexture.IsSuccess);
    }

    [Fact]
    public void A_sync_audio_load_still_completes_in_a_later_frame()
    {
        using var t = WithContent();
        AudioClip? clip = null;
        var loader = AudioLoader.Load("Sound/Click", (ok, c) => clip = c, LoaderMode.Sync);
        // Callers cannot read the clip straight after Load, even in synchronous mode; they need
        // the callback or a later frame.
        Assert.False(loader.IsCompleted);
        Assert.True(t.Pump(() => loader.IsCompleted));
        Assert.NotNull(clip);
        Assert.Same(clip, loader.ResultAudioClip);
        // Allows a hundredth of a second either side of 0.1, since the length is a float.
        Assert.InRange(clip!.Length, 0.09f, 0.11f);
    }

    [Fact]
    public void Font_shader_model_and_atlas_loaders_give_their_typed_results()
    {
        using var t = WithContent();
        var font = FontLoader.Load("Font/Digits");
        // Unlike the other loaders here, this one is given the full bundle path with its
        // extension.
        var shader = ShaderLoader.Load("shaders/flowlight.bytes");
        var model = ModelLoad.Load("Models/Tile");
        var atlas = AtlasLoad.Load("Common");
        var atlasPath = AtlasLoad.Load("Common");
        Assert.True(t.Pump(() => font.IsCompleted && shader.IsCompleted && model.IsCompleted && atlas.IsCompleted));
        Assert.Equal(10, font.ResultFont!.Glyphs!.Count);
        Assert.Equal("Mirel/FlowLight", shader.ShaderAsset!.Name);
        // Desc takes the shader's own name, not the path it was loaded from.
        Assert.Equal("Mirel/FlowLight", shader.Desc);
        Assert.Equal(3000, shader.ShaderAsset.RenderQueue);
        Assert.False(model.Model!.IsPrototype);
        Assert.Equal("Tile", model.Desc);
        // Two requests for one atlas name share a loader, whereas ModelLoad makes a loader for
        // each request.
        Assert.Same(atlas, atlasPath);
        Assert.Equal(new Rect(32, 0, 32, 32), atlas.Atlas!.GetSprite("button_blue")!.Rect);
        Assert.Equal(64, atlas.Atlas.Texture.Width);

        // Collections do not take assets from under their holders.
        KResourceModule.Collect();
        Assert.False(shader.ShaderAsset.IsDestroyed);
        Assert.Same(shader.ShaderAsset, Shader.Find("Mirel/FlowLight"));
        Assert.False(atlas.Atlas.IsDestroyed);
        Assert.False(font.ResultFont.IsDestroyed);
        shader.Release();
        KResourceModule.Collect();
        Assert.True(shader.ShaderAsset.IsDestroyed);
        // Destroying the shader also removes it from lookup by name, so Find cannot return a dead
        // object.
        Assert.Null(Shader.Find("Mirel/FlowLight"));
    }

    [Fact]
    public void Each_model_request_gets_its_own_copy_freed_on_release_and_one_released_while_loading_makes_none()
    {
        using var t = WithContent();
        var first = ModelLoad.Load("Models/Tile");
        var second = ModelLoad.Load("Models/Tile");
        var dropped = ModelLoad.Load("Models/Tile");
        // Released before a frame has run: it must still complete, but unsuccessfully and without
        // putting a copy into the scene that no one would free.
        dropped.Release();
        Assert.True(t.Pump(() => first.IsCompleted && second.IsCompleted && dropped.IsCompleted));
        Assert.NotSame(first.Model, second.Model);
        Assert.Null(dropped.Model);
        Assert.False(dropped.IsSuccess);

        // Held separately so that the object's state can be read after its loader has been
        // disposed.
        var copy = first.Model!;
        first.Release();
        KResourceModule.Collect();
        t.Step();
        Assert.True(copy.IsDestroyed);
        Assert.False(second.Model!.IsDestroyed);
    }

    [Fact]
    public void Scenes_load_single_and_additive_from_their_bundles()
    {
        using var t = WithContent();
        var before = SceneLoader.CurrentScene;
        string? loadedName = null;
        // With isAsync false the scene is loaded and the callback has run by the time Load
        // returns.
        var single = SceneLoader.Load("Scenes/Table", (ok, n) => loadedName = ok ? n : null, isAsync: false, isSingle: true);
        Assert.True(single.IsSuccess);
        Assert.Equal("Table", loadedName);
        Assert.Equal("Table", SceneManager.ActiveScene.Name);
        Assert.NotNull(SceneObject.Find("Table Root/Seat1"));
        // Loading through Load directly leaves CurrentScene as it was.
        Assert.Equal(before, SceneLoader.CurrentScene);

        var additive = SceneLoader.Load("Scenes/Table", null, isAsync: true, isSingle: false);
        Assert.True(t.Pump(() => additive.IsCompleted));
        Assert.True(additive.IsSuccess);
        // The same scene is loaded a second time next to the first, so two are open. Releasing the
        // additive loader and collecting unloads its scene only, which brings the count back to 1.
        Assert.Equal(2, SceneManager.SceneCount);
        additive.Release();
        KResourceModule.Collect();
        Assert.Equal(1, SceneManager.SceneCount);
    }

    [Fact]
    public void An_asset_without_a_bundle_completes_with_an_error()
    {
        using var t = new TestHost();
        // One unrelated bundle is built so that a manifest exists; the failure then concerns the
        // missing asset alone.
        LoaderFixture.Build(LoaderFixture.Write(t.Root, ("UI/Shop.txt", "x")), t.Streaming);
        using var log = t.CaptureLog();
        var missing = AssetFileLoader.Load("UI/Missing", null, LoaderMode.Sync);
        Assert.True(missing.IsCompleted);
        Assert.True(missing.IsError);
        // The message names the bundle path, which is the asset path with .bytes added.
        Assert.True(log.Any("[AssetFileLoader]Load BundleLoader Failed(Error) when Finished: UI/Missing.bytes"));
        Assert.False(AssetFileLoader.IsBundleResourceExist("UI/Missing"));
        Assert.True(AssetFileLoader.IsBundleResourceExist("UI/Shop"));
    }

    [Fact]
    public void With_bundles_off_assets_come_from_the_built_in_resources()
    {
        // A unique folder keeps runs apart; it is removed in the finally block, after the host
        // using it has been disposed.
        var resources = Path.Combine(Path.GetTempPath(), "mirel-res-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Starts from the real settings and flips one switch. The replaced text must match the
            // file exactly, spaces included, or the test would go on loading from bundles.
            var settings = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "AppConfigs.txt"))
                .Replace("IsLoadAssetBundle = 1", "IsLoadAssetBundle = 0", StringComparison.Ordinal);
            TestHost.WriteFile(resources, "AppConfigs.txt", settings);
            TestHost.WriteFile(resources, "UI/Login.json", "{\"kind\":\"template\",\"name\":\"Login\"}");
            using var t = new TestHost(resourcesPath: resources);
            var sync = AssetFileLoader.Load("UI/Login", null, LoaderMode.Sync);
            Assert.Equal("Login", Assert.IsType<SceneObject>(sync.Asset).Name);
            var model = ModelLoad.Load("UI/Login");
            Assert.True(t.Pump(() => model.IsCompleted));
            // With bundles off, the model loader completes but yields no model.
            Assert.Null(model.Model);
            using var log = t.CaptureLog();
            var missing = AssetFileLoader.Load("UI/None", null, LoaderMode.Async);
            // A missing resource is reported one frame later in asynchronous mode, not from inside
            // Load.
            Assert.False(missing.IsCompleted);
            t.Step();
            Assert.True(missing.IsError);
            Assert.True(log.Any("Asset is NULL(from Resources Folder): UI/None"));
        }
        finally
        {
            Directory.Delete(resources, true);
        }
    }

    [Fact]
    public void Preload_counts_each_new_path_once()
    {
        using var t = WithContent();
        var progress = new List<(int, int)>();
        AssetBundlePreload.Preload(["Data/Rules", "Sound/Click"], (d, n) => progress.Add((d, n)));
        // Data/Rules is already being preloaded, so this call adds nothing: two reports arrive in
        // all, 1 of 2 and then 2 of 2, and not a third.
        AssetBundlePreload.Preload(["Data/Rules"], (d, n) => progress.Add((d, n)));
        Assert.True(t.Pump(() => progress.Count == 2));
        // Three spare frames give a surplus progress report the chance to show up before the exact
        // comparison.
        t.Step(3);
        Assert.Equal([(1, 2), (2, 2)], progress);
        Assert.Equal("name\tvalue", Encoding.UTF8.GetString(((TextAsset)AssetBundlePreload.Load("Data/Rules")!).Bytes).Split('\n')[0]);
        AssetBundlePreload.UnLoadAll();
        // After UnLoadAll, Load returns null, so it hands out only what is preloaded and does not
        // load on demand.
        Assert.Null(AssetBundlePreload.Load("Data/Rules"));
    }
}
