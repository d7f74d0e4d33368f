/*
 * Starts a headless host whose data, streaming, persistent and cache paths lie in a new temp
 * folder, while its resources come from beside the benchmark binaries. Benchmarks put their input
 * files under Streaming, and Dispose shuts the host down before it deletes the folder.
 */
using Engine;

namespace Benchmarks;

/// <summary>A headless host with its own streaming-assets and persistent folders and the real settings text.</summary>
internal sealed class BenchHost : IDisposable
{
    public BenchHost()
    {
        // The GUID keeps runs that overlap out of each other's files.
        Root = Path.Combine(Path.GetTempPath(), "mirel-bench-" + Guid.NewGuid().ToString("N"));
        Streaming = Path.Combine(Root, "StreamingAssets");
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
