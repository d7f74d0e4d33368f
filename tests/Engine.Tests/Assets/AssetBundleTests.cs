/*
 * Builds small bundles as zip archives in memory and checks how they open, hand out assets, refuse
 * bad input and unload. Zip writes a JSON descriptor followed by the files it refers to, and
 * TextBundle uses it for the common case of one text and one template. Open bundles and loaded
 * scenes are state shared by the whole process, so the class belongs to the "Host" collection and
 * every test first creates a HeadlessHost. Work started asynchronously moves on when the test
 * steps that host.
 */
using System.IO.Compression;
using System.Text;

namespace Engine.Tests.Assets;

[Collection("Host")]
public sealed class AssetBundleTests
{
    /// <summary>
    /// Puts the descriptor first and then the files in the order given. The test that forges an
    /// entry size relies on that order.
    /// </summary>
    private static byte[] Zip(string descriptor, params (string Name, string Text)[] files)
    {
        using var ms = new MemoryStream();
        // The archive writes its directory when disposed, so this block must end before the bytes
        // are taken; the last argument keeps the stream open for that.
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, true))
        {
            foreach (var (name, text) in files.Prepend((AssetBundle.DescriptorName, descriptor)))
            {
                // An archive being created allows one open entry at a time, so each is closed
                // before the next begins.
                using var s = zip.CreateEntry(name).Open();
                s.Write(Encoding.UTF8.GetBytes(text));
            }
        }

        return ms.ToArray();
    }

    /// <summary>
    /// The name goes into the JSON unescaped, so it must not contain quotes or backslashes.
    /// </summary>
    private static byte[] TextBundle(string name = "data/notes.bytes") => Zip(
        "{\"name\":\"" + name + "\",\"mainAsset\":\"notes\",\"assets\":[" +
        "{\"name\":\"notes\",\"type\":\"text\",\"file\":\"Notes.txt\"},{\"name\":\"box\",\"type\":\"template\",\"file\":\"Box.json\"}]}",
        ("Notes.txt", "hello"), ("Box.json", "{\"kind\":\"template\",\"name\":\"Box\"}"));

    [Fact]
    public void A_bundle_opened_at_once_gives_its_assets_by_name()
    {
        using var host = new HeadlessHost();
        var bundle = AssetBundle.LoadFromMemory(TextBundle())!;
        Assert.Equal("data/notes.bytes", bundle.Name);
        Assert.Equal("hello", ((TextAsset)bundle.MainAsset!).Text);
        // Names match without regard to case, and asking again gives the same object, not a copy.
        Assert.Same(bundle.MainAsset, bundle.LoadAsset("NOTES"));
        // The asset exists but is a text, so asking for another type gives null instead of a
        // failed cast.
        Assert.Null(bundle.LoadAsset<Texture2D>("notes"));
        Assert.Null(bundle.LoadAsset("missing"));
        Assert.Equal(["notes", "box"], bundle.GetAllAssetNames());
        Assert.False(bundle.IsStreamedSceneAssetBundle);
        Assert.Contains(bundle, AssetBundle.GetAllLoadedAssetBundles());
    }

    [Fact]
    public void Async_creation_and_async_asset_requests_finish_in_later_frames()
    {
        using var host = new HeadlessHost();
        var request = AssetBundle.LoadFromMemoryAsync(TextBundle());
        Assert.False(request.IsDone);
        Assert.Null(request.AssetBundle);
        var sw = System.Diagnostics.Stopwatch.StartNew();
        // Stepping moves the request on, and the short sleep gives other threads time to run.
        // After 30 seconds the loop gives up and the progress check below fails.
        while (!request.IsDone && sw.ElapsedMilliseconds < 30_000) { host.Step(); Thread.Sleep(1); }
        Assert.Equal(1f, request.Progress);
        var bundle = request.AssetBundle!;
        var asset = bundle.LoadAssetAsync<SceneObject>("box");
        Assert.False(asset.IsDone);
        // With the bundle open, a single frame is enough for the asset request.
        host.Step();
        Assert.True(asset.IsDone);
        Assert.Equal("Box", asset.Asset!.Name);
    }

    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[0])]
    public void Bytes_that_are_not_a_bundle_give_null_and_an_error(byte[] bytes)
    {
        using var host = new HeadlessHost();
        var errors = new List<string>();
        // Each of the three refused loads must log exactly one error, in call order, so errors[1]
        // belongs to the bundle with the missing file.
        Application.LogMessageReceived += (m, _, t) => { if (t == LogType.Error) errors.Add(m); };
        Assert.Null(AssetBundle.LoadFromMemory(bytes));
        Assert.Null(AssetBundle.LoadFromMemory(Zip("{\"name\":\"x\",\"assets\":[{\"name\":\"a\",\"type\":\"text\",\"file\":\"Gone.txt\"}]}")));
        // The file is present this time; the refusal comes from the type, as a .NET type name is
        // not an accepted asset type.
        Assert.Null(AssetBundle.LoadFromMemory(Zip("{\"name\":\"y\",\"assets\":[{\"name\":\"a\",\"type\":\"System.Type\",\"file\":\"A.txt\"}]}", ("A.txt", "a"))));
        Assert.Equal(3, errors.Count);
        Assert.Contains("Gone.txt", errors[1], StringComparison.Ordinal);
    }

    [Fact]
    public void The_same_bundle_cannot_be_open_twice_until_it_is_unloaded()
    {
        using var host = new HeadlessHost();
        var first = AssetBundle.LoadFromMemory(TextBundle())!;
        // The bytes are a separate array, so a bundle is recognised as already open by its content
        // and not by reference.
        Assert.Null(AssetBundle.LoadFromMemory(TextBundle()));
        first.Unload(false);
        Assert.NotNull(AssetBundle.LoadFromMemory(TextBundle()));
    }

    [Fact]
    public void Unloading_keeps_or_destroys_what_was_taken()
    {
        using var host = new HeadlessHost();
        var a = AssetBundle.LoadFromMemory(TextBundle("a"))!;
        var keep = a.LoadAsset("notes")!;
        a.Unload(false);
        Assert.False(keep.IsDestroyed);
        // The asset already taken lives on, but the unloaded bundle gives out nothing more, not
        // even that same asset.
        Assert.Null(a.LoadAsset("notes"));

        var b = AssetBundle.LoadFromMemory(TextBundle("b"))!;
        var gone = b.LoadAsset("box")!;
        // Passing true also destroys the assets that were loaded from the bundle.
        b.Unload(true);
        Assert.True(gone.IsDestroyed);
    }

    [Fact]
    public void A_scene_bundle_makes_its_scenes_loadable_single_and_additive()
    {
        using var host = new HeadlessHost();
        var bytes = Zip("{\"name\":\"scenes/hall.bytes\",\"isScene\":true,\"assets\":[{\"name\":\"hall\",\"type\":\"scene\",\"file\":\"Hall.json\"}]}",
            ("Hall.json", "{\"kind\":\"scene\",\"name\":\"Hall\",\"roots\":[{\"name\":\"Door\"},{\"name\":\"Lamp\",\"active\":false}]}"));
        var keep = new SceneObject("Keeper");
        // Keeper and Old differ just in this call, which decides which of them survives the single
        // load below.
        SceneObject.DontDestroyOnLoad(keep);
        var old = new SceneObject("Old");
        Assert.False(SceneManager.CanLoadScene("Hall"));
        var bundle = AssetBundle.LoadFromMemory(bytes)!;
        Assert.True(bundle.IsStreamedSceneAssetBundle);
        Assert.Equal(["Hall"], bundle.GetAllScenePaths());

        var hall = SceneManager.LoadScene("Hall")!;
        Assert.Same(hall, SceneManager.ActiveScene);
        Assert.True(old.IsDestroyed);
        Assert.False(keep.IsDestroyed);
        Assert.Equal(["Door", "Lamp"], hall.Roots.Select(r => r.Name));
        Assert.False(hall.Roots[1].ActiveSelf);

        // Adding the same scene again makes a second one next to the first, and the active scene
        // does not change.
        var op = SceneManager.LoadSceneAsync("Hall", LoadSceneMode.Additive);
        Assert.False(op.IsDone);
        host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(2, SceneManager.SceneCount);
        Assert.Same(hall, SceneManager.ActiveScene);

        bundle.Unload(true);
        Assert.False(SceneManager.CanLoadScene("Hall"));
        // Loading a scene whose bundle is gone gives null and does not throw.
        Assert.Null(SceneManager.LoadScene("Hall"));
    }
    [Fact]
    public void An_entry_declaring_more_bytes_than_its_data_can_hold_is_refused_without_allocating_them()
    {
        using var host = new HeadlessHost();
        var bytes = TextBundle();
        // Claim 1 GiB for the first entry in the central directory (the size the reader trusts).
        int central = bytes.AsSpan().IndexOf("PK\u0001\u0002"u8);
        // In a zip directory header the uncompressed size is four little-endian bytes at offset
        // 24. The first header found is the descriptor's, since Zip writes that entry first.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(central + 24), 1 << 30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Null(AssetBundle.LoadFromMemory(bytes));
        // Allows less than 1 MiB against the claimed 1 GiB. The counter covers the current thread,
        // so the check fits the synchronous load.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1 << 20);
    }
}
