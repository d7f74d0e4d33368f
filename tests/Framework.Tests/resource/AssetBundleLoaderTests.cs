/*
 * Builds small bundles from sources written on the spot and checks how AssetBundleLoader loads,
 * fails and unloads them. LoaderFixture writes and builds into the streaming folder of a TestHost,
 * which each test creates first and disposes last. Asynchronous loads move on only while the test
 * pumps frames, whereas synchronous ones are complete on return. Release merely gives up a hold;
 * bundles are unloaded by the following KResourceModule.Collect.
 */
using Engine;
using Orvex;

namespace Framework.Tests.Resource;

[Collection("Host")]
public sealed class AssetBundleLoaderTests
{
    [Fact]
    public void A_bundle_completes_only_after_its_dependencies_in_manifest_order()
    {
        using var t = new TestHost();
        var src = LoaderFixture.Write(t.Root,
            ("Main/A.json", LoaderFixture.Template("A", "Deps/B", "Deps/C")),
            ("Deps/B.json", LoaderFixture.Material),
            ("Deps/C.json", LoaderFixture.Material));
        var result = LoaderFixture.Build(src, t.Streaming);
        // Bundle names are the source paths in lower case with the extension replaced, so
        // Deps/B.json becomes deps/b.bytes, and the dependencies keep the order in which the
        // template names them.
        Assert.Equal(["deps/b.bytes", "deps/c.bytes"], result.Bundles["main/a.bytes"]);

        var order = new List<string>();
        var a = AssetBundleLoader.Load("Main/A.bytes", (ok, b) => order.Add("a:" + ok));
        // Loading A has already created and cached loaders for its dependencies before a frame has
        // run, so callbacks can still be added ahead of their completion.
        var b = (AssetBundleLoader)AbstractResourceLoader.GetCached(typeof(AssetBundleLoader), "deps/b.bytes")!;
        var c = (AssetBundleLoader)AbstractResourceLoader.GetCached(typeof(AssetBundleLoader), "deps/c.bytes")!;
        b.AddCallback((ok, _) => order.Add("b:" + ok));
        c.AddCallback((ok, _) => order.Add("c:" + ok));
        Assert.False(a.IsCompleted);
        Assert.True(t.Pump(() => a.IsCompleted));
        // B and C load side by side, so either may finish first; the bundle itself comes last.
        Assert.Equal(3, order.Count);
        // Sorted because the first two may come in either order; only the third position is fixed.
        Assert.Equal(["b:True", "c:True"], order.Take(2).Order(StringComparer.Ordinal));
        Assert.Equal("a:True", order[2]);
        Assert.Equal("main/a.bytes", a.Bundle!.Name);

        // The template's materials come from the dependency bundles.
        var proto = a.Bundle.LoadAsset<SceneObject>("a")!;
        var renderers = proto.GetComponents<MeshRenderer>();
        Assert.Equal(2, renderers.Length);
        Assert.All(renderers, r => Assert.Equal("Diffuse", r.Material!.Shader.Name));
    }

    [Fact]
    public void A_sync_bundle_load_is_complete_on_return_and_disposal_unloads_it_and_its_dependencies()
    {
        using var t = new TestHost();
        var src = LoaderFixture.Write(t.Root, ("Main/A.json", LoaderFixture.Template("A", "Deps/B")), ("Deps/B.json", LoaderFixture.Material));
        LoaderFixture.Build(src, t.Streaming);
        var a = AssetBundleLoader.Load("main/a.bytes", null, LoaderMode.Sync);
        Assert.True(a.IsSuccess);
        var names = AssetBundle.GetAllLoadedAssetBundles().Select(x => x.Name).ToList();
        Assert.Contains("deps/b.bytes", names);
        Assert.Contains("main/a.bytes", names);
        // Taken from the dependency bundle before the release, so that its destruction can be
        // observed afterwards.
        var material = a.Bundle!.LoadAsset<SceneObject>("a")!.GetComponent<MeshRenderer>()!.Material!;

        a.Release();
        // The test released only A. One collection must also let go of B, which A held, and leave
        // no loader waiting in UnUsesLoaders.
        KResourceModule.Collect();
        names = AssetBundle.GetAllLoadedAssetBundles().Select(x => x.Name).ToList();
        Assert.DoesNotContain("deps/b.bytes", names);
        Assert.DoesNotContain("main/a.bytes", names);
        Assert.True(material.IsDestroyed);
        Assert.Empty(AbstractResourceLoader.UnUsesLoaders);
    }

    [Fact]
    public void Missing_bundle_bytes_raise_the_error_event_and_complete_with_an_error()
    {
        using var t = new TestHost();
        // The build is needed for its manifest; without one, Load would fail its assertion before
        // it looked for the bundle's bytes.
        LoaderFixture.Build(LoaderFixture.Write(t.Root, ("X/One.txt", "1")), t.Streaming);
        AssetBundleLoader? failed = null;
        AssetBundleLoader.AssetBundlerLoaderErrorEvent = l => failed = l;
        using var log = t.CaptureLog();
        var loader = AssetBundleLoader.Load("x/none.bytes", null, LoaderMode.Sync);
        Assert.True(loader.IsCompleted);
        Assert.True(loader.IsError);
        // The load is synchronous, so the event has already run and handed over the very loader
        // that Load returned.
        Assert.Same(loader, failed);
        Assert.True(log.Any("[AssetBundleLoader]Error Load Bytes AssetBundle: x/none.bytes"));
    }

    [Fact]
    public void Bytes_that_are_not_a_bundle_complete_with_an_error()
    {
        using var t = new TestHost();
        LoaderFixture.Build(LoaderFixture.Write(t.Root, ("X/One.txt", "1")), t.Streaming);
        // Placed next to the built bundles, so reading the bytes succeeds and the failure comes
        // from opening them as a bundle.
        TestHost.WriteFile(t.Streaming, "Bundles/" + KResourceModule.GetBuildPlatformName() + "/x/junk.bytes", "this is not a zip archive at all");
        using var log = t.CaptureLog();
        var loader = AssetBundleLoader.Load("x/junk.bytes", null, LoaderMode.Sync);
        Assert.True(loader.IsError);
        Assert.True(log.Any("x/junk.bytes"));
    }

    [Fact]
    public void Bundles_on_disk_are_scrambled_and_the_manifest_is_not()
    {
        using var t = new TestHost();
        LoaderFixture.Build(LoaderFixture.Write(t.Root, ("X/One.txt", "1")), t.Streaming);
        var dir = Path.Combine(t.Streaming, "Bundles", KResourceModule.GetBuildPlatformName());
        var raw = File.ReadAllBytes(Path.Combine(dir, "x", "one.bytes"));
        // PK is the signature at the start of a zip archive. It must be absent from the bundle on
        // disk and present after Decrypt, while the manifest, a file named after its platform
        // folder, shows it directly.
        Assert.False(raw.AsSpan(0, 2).SequenceEqual("PK"u8));
        Assert.True(AssetBundleEncryptHelper.Instance.Decrypt(raw).AsSpan(0, 2).SequenceEqual("PK"u8));
        Assert.True(File.ReadAllBytes(Path.Combine(dir, KResourceModule.GetBuildPlatformName())).AsSpan(0, 2).SequenceEqual("PK"u8));
    }

    [Fact]
    public void A_loader_released_while_parsing_completes_with_an_error_and_leaves_no_bundle_open()
    {
        using var t = new TestHost();
        LoaderFixture.Build(LoaderFixture.Write(t.Root, ("X/One.txt", "1")), t.Streaming);
        var loader = AssetBundleLoader.Load("x/one.bytes");
        // Dropped before a frame has run. The loader must still complete, with an error, so that
        // nobody waits on it for ever.
        loader.Release();
        Assert.True(t.Pump(() => loader.IsCompleted));
        Assert.True(loader.IsError);
        // Kept in a local because parsing may end after the loader has completed; the bundle
        // opened by then has no owner and must be unloaded all the same.
        var parser = loader.BundleParser!;
        KResourceModule.Collect();
        Assert.True(t.Pump(() => parser.IsFinished));
        Assert.True(parser.Bundle!.IsUnloaded);
        Assert.DoesNotContain(AssetBundle.GetAllLoadedAssetBundles(), b => b.Name == "x/one.bytes");
    }

    [Fact]
    public void Without_a_manifest_the_first_bundle_load_fails_its_assertion_and_is_not_cached()
    {
        using var t = new TestHost();
        // The bundle file itself exists, so the missing manifest is what makes the load fail.
        TestHost.WriteFile(t.Streaming, KResourceModule.BundlesPathRelative + "x/y.bytes", "not used");
        using var log = t.CaptureLog();
        Assert.Throws<AssertFailedException>(() => AssetBundleLoader.Load("x/y.bytes"));
        Assert.True(log.Any("Assert Failed! Cannot load the bundle manifest"));
        // A loader whose setup threw must not stay cached, or a later Load of the same path would
        // be given the broken one.
        Assert.Null(AbstractResourceLoader.GetCached(typeof(AssetBundleLoader), "x/y.bytes"));
    }
}
