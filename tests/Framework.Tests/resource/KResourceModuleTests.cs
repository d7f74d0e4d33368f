/*
 * Checks how KResourceModule derives its paths from the platform, quality and priority settings,
 * and how it looks a resource name up in the writable document folder and the packaged streaming
 * folder. A test first creates a TestHost, which supplies the platform and the folders, and then
 * reads the module's static members, so the host has to exist before they are read. Lookup tests
 * put real files into those folders and read the messages from a captured log. The shared "Host"
 * collection keeps xUnit from running these tests in parallel with others of that collection.
 */
using Engine;
using Orvex;

namespace Framework.Tests.Resource;

[Collection("Host")]
public sealed class KResourceModuleTests
{
    /// <summary>
    /// Relative to a root, so the same name can be placed under either folder. The Android test
    /// uses it unchanged, since the lookup does not match its folder part against the running
    /// platform.
    /// </summary>
    private const string Name = "Bundles/Linux/ui/login.bytes";

    [Fact]
    public void Desktop_paths_use_the_data_folder_and_streaming_assets()
    {
        using var t = new TestHost(RuntimePlatform.LinuxPlayer);
        // The module reports paths with forward slashes, so host paths are normalised before they
        // are compared.
        var streaming = t.Streaming.Replace('\\', '/');
        Assert.Equal("file://" + Path.Combine(t.Root, "app").Replace('\\', '/'), KResourceModule.ApplicationPath);
        Assert.Equal("file://" + streaming + "/", KResourceModule.ProductPathWithProtocol);
        // Differs from the property above only by the protocol. Both end with a slash, because
        // callers append a relative name directly.
        Assert.Equal(streaming + "/", KResourceModule.ProductPathWithoutFileProtocol);
        Assert.Equal("file://" + t.Persistent.Replace('\\', '/') + "/", KResourceModule.DocumentResourcesPath);
        Assert.Equal("Bundles/Linux/", KResourceModule.BundlesPathRelative);
        Assert.Equal("Lua/", KResourceModule.BundlesLuaPath);
        Assert.Equal("Bundles/Linux/ResConfig.json", KResourceModule.ResConfig);
        Assert.Equal("Bundles", KResourceModule.BundlesDirName);
        Assert.EndsWith("/Temporary/", KResourceModule.TemporaryResPath, StringComparison.Ordinal);
        // The name fills the {0} and ".bytes" is appended; the bundles folder is not put in front.
        Assert.Equal("ui/login.bytes", KResourceModule.GetAssetBundlePath("ui/{0}", "login"));
    }

    [Theory]
    [InlineData(RuntimePlatform.WindowsPlayer, "file:///", "Windows")]
    [InlineData(RuntimePlatform.OSXPlayer, "file://", "MacOS")]
    [InlineData(RuntimePlatform.LinuxPlayer, "file://", "Linux")]
    [InlineData(RuntimePlatform.Android, "file://", "Android")]
    [InlineData(RuntimePlatform.IPhonePlayer, "file://", "iOS")]
    public void Platform_decides_protocol_and_folder_name(RuntimePlatform platform, string protocol, string folder)
    {
        using var t = new TestHost(platform);
        Assert.Equal(protocol, KResourceModule.FileProtocol);
        Assert.Equal(folder, KResourceModule.GetBuildPlatformName());
        Assert.Equal($"Bundles/{folder}/", KResourceModule.BundlesPathRelative);
    }

    [Fact]
    public void Android_in_app_root_points_inside_the_package()
    {
        using var t = new TestHost(RuntimePlatform.Android);
        var package = Path.Combine(t.Root, "app").Replace('\\', '/');
        Assert.Equal("jar:file://" + package + "!/assets", KResourceModule.ApplicationPath);
        // No existence callback is set yet, so the packaged file cannot be confirmed and the
        // lookup gives Invalid.
        Assert.Equal(KResourceModule.GetResourceFullPathType.Invalid, KResourceModule.GetResourceFullPath(Name, false, out _, false));
        KResourceModule.TryGetInAppStreamingUrl(Name, false, out var url);
        Assert.Equal(package + "!/assets/" + Name, url);
        // The callback receives the name relative to the assets folder, without the package path.
        KResourceModule.AndroidAssetExists = n => n == Name;
        Assert.Equal(KResourceModule.GetResourceFullPathType.InApp, KResourceModule.GetResourceFullPath(Name, false, out _, false));
    }

    /// <summary>
    /// Sd is the quality without a folder suffix. The scales are powers of two, so the floats can
    /// be compared exactly.
    /// </summary>
    [Theory]
    [InlineData(KResourceQuality.Hd, "LinuxHD", 1.0f)]
    [InlineData(KResourceQuality.Sd, "Linux", 0.5f)]
    [InlineData(KResourceQuality.Ld, "LinuxLD", 0.25f)]
    public void Quality_names_and_texture_scale(KResourceQuality quality, string name, float scale)
    {
        using var t = new TestHost(RuntimePlatform.LinuxPlayer);
        KResourceModule.Quality = quality;
        Assert.Equal(name, KResourceModule.BuildPlatformName);
        Assert.Equal(scale, KResourceModule.TextureScale);
    }

    /// <summary>
    /// The first two rows differ in the in-app copy alone, which shows that it does not affect the
    /// result once a document copy exists. The last two differ in isLog alone.
    /// </summary>
    public static TheoryData<bool, bool, bool, KResourceModule.GetResourceFullPathType, string?> LookupCases => new()
    {
        // document copy, in-app copy, isLog, result, which root the path starts with
        { true, true, false, KResourceModule.GetResourceFullPathType.InDocument, "doc" },
        { true, false, false, KResourceModule.GetResourceFullPathType.InDocument, "doc" },
        { false, true, false, KResourceModule.GetResourceFullPathType.InApp, "app" },
        { false, false, false, KResourceModule.GetResourceFullPathType.Invalid, null },
        { false, false, true, KResourceModule.GetResourceFullPathType.Invalid, null },
    };

    [Theory]
    [MemberData(nameof(LookupCases))]
    public void Lookup_prefers_the_document_copy_and_logs_misses_only_when_asked(
        bool inDocument, bool inApp, bool isLog, KResourceModule.GetResourceFullPathType expected, string? root)
    {
        using var t = new TestHost();
        if (inDocument) TestHost.WriteFile(t.Persistent, Name);
        if (inApp) TestHost.WriteFile(t.Streaming, Name);
        using var log = t.CaptureLog();
        // True asks for the path with its protocol, hence the comparison with protocol-bearing
        // roots below.
        var result = KResourceModule.GetResourceFullPath(Name, true, out var path, isLog);
        Assert.Equal(expected, result);
        switch (root)
        {
            case "doc": Assert.Equal(KResourceModule.DocumentResourcesPath + Name, path); break;
            case "app": Assert.Equal(KResourceModule.ProductPathWithProtocol + Name, path); break;
            default: Assert.Null(path); break;
        }

        // Counted before the existence queries below, so nothing they log can enter the number. A
        // count also catches a message written twice.
        var misses = log.Errors.Count(e => e.Contains("[Not Found] StreamingAssetsPath Url Resource: " + Name, StringComparison.Ordinal));
        Assert.Equal(isLog && expected == KResourceModule.GetResourceFullPathType.Invalid ? 1 : 0, misses);
        Assert.Equal(inDocument || inApp, KResourceModule.IsResourceExist(Name));
        Assert.Equal(inDocument || inApp, KResourceModule.ContainsResourceUrl(Name));
    }

    [Fact]
    public void In_app_priority_never_uses_the_document_copy_and_an_empty_name_is_reported()
    {
        using var t = new TestHost();
        TestHost.WriteFile(t.Persistent, Name);
        KResourceModule.ResourcePathPriorityType = KResourcePathPriorityType.InAppPathPriority;
        // The document copy exists, yet the result is Invalid: this priority has no fallback to
        // it.
        Assert.Equal(KResourceModule.GetResourceFullPathType.Invalid, KResourceModule.GetResourceFullPath(Name, false, out _, false));
        using var log = t.CaptureLog();
        // An empty name is reported even though the last argument asks for no logging.
        Assert.Null(KResourceModule.GetResourceFullPath("", false, false));
        Assert.True(log.Any("尝试获取一个空的资源路径！"));
    }

    [Fact]
    public void First_enter_until_the_version_record_is_installed()
    {
        using var t = new TestHost();
        Assert.True(KResourceModule.IsFirstEnter());
        // The presence of this file in the document folder decides the answer; an empty JSON
        // object is enough.
        TestHost.WriteFile(t.Persistent, KResourceModule.ResConfig, "{}");
        Assert.False(KResourceModule.IsFirstEnter());
    }

    [Fact]
    public void Streaming_assets_reads_and_the_missing_file_error()
    {
        using var t = new TestHost();
        TestHost.WriteFile(t.Streaming, "a/b.txt", "abc");
        Assert.True(KResourceModule.IsStreamingAssetsExists("a/b.txt"));
        Assert.Equal("abc"u8.ToArray(), KResourceModule.LoadSyncFromStreamingAssets("a/b.txt"));
        // The message carries the relative name as it was passed, not the full path.
        var e = Assert.Throws<FileNotFoundException>(() => KResourceModule.LoadSyncFromStreamingAssets("nope.txt"));
        Assert.Equal("Not exist StreamingAssets path: nope.txt", e.Message);
    }

    [Fact]
    public void Instance_lives_on_its_kept_alive_object_and_yield_calls_back_after_the_wait()
    {
        using var t = new TestHost(dev: true);
        // Capture has to begin before Instance is first read, or the start-up line checked below
        // would be missed.
        using var log = t.CaptureLog();
        var module = KResourceModule.Instance;
        Assert.Same(module, KResourceModule.Instance);
        Assert.Equal("_ResourceModule_", module.SceneObject.Name);
        Assert.Same(SceneManager.KeepAliveScene, module.SceneObject.Scene);
        Assert.True(log.Any("ResourceManager DocumentResourcesPath: "));
        // No frame has this number, so it means "not called yet".
        int calledAt = -1;
        module.Yield(new WaitForSeconds(0.05f), () => calledAt = Time.FrameCount);
        t.Step(3);
        // Pins the frame as well as the call; a repeat in a later frame would overwrite the
        // number.
        Assert.Equal(2, calledAt);
    }
}
