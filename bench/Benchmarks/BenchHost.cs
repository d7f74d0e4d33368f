using Engine;

namespace Benchmarks;

/// <summary>
/// A headless host with its own persistent folder and the real settings text; its streaming assets are an empty
/// folder of its own, or the client's packaged content (read only) when <paramref name="packagedContent"/>.
/// </summary>
internal sealed class BenchHost : IDisposable
{
    public BenchHost(bool packagedContent = false)
    {
        Root = Path.Combine(Path.GetTempPath(), "mirel-bench-" + Guid.NewGuid().ToString("N"));
        Streaming = packagedContent ? PackagedContent() : Path.Combine(Root, "StreamingAssets");
        Directory.CreateDirectory(Streaming);
        Host = new HeadlessHost(new HeadlessHostOptions
        {
            Application = new ApplicationConfig
            {
                Reachability = NetworkReachability.ReachableViaLocalAreaNetwork,
                Paths = new ApplicationPaths
                {
                    DataPath = Root,
                    StreamingAssetsPath = Streaming,
                    PersistentDataPath = Path.Combine(Root, "persistent"),
                    TemporaryCachePath = Path.Combine(Root, "cache"),
                    ResourcesPath = Path.Combine(AppContext.BaseDirectory, "Resources"),
                },
            },
        });
        Debug.ConsoleEnabled = false;
    }

    public string Root { get; }

    /// <summary>
    /// The packaged content the client's build made (src/Client/bin/CONFIG/net10.0/StreamingAssets, built with the
    /// benchmarks since they reference the client).
    /// </summary>
    private static string PackagedContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            foreach (var config in new[] { "Release", "Debug" })
            {
                var candidate = Path.Combine(dir.FullName, "src", "Client", "bin", config, "net10.0", "StreamingAssets");
                if (Directory.Exists(Path.Combine(candidate, "Bundles"))) return candidate;
            }
        }

        throw new DirectoryNotFoundException("no packaged content (src/Client/bin/*/net10.0/StreamingAssets) above " + AppContext.BaseDirectory + ": build the client");
    }

    public string Streaming { get; }

    public HeadlessHost Host { get; }

    public void Dispose()
    {
        Host.Dispose();
        // A file still in use leaves the folder behind instead of failing the run; exceptions
        // other than IOException still propagate.
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
