/*
 * Gives each test a headless engine over a temporary folder tree of its own, so files written by
 * one test are not found by another. The constructor lays out the paths under a GUID-named root
 * and hands them to the host; tests then advance frames with Step or RunUntil and read engine
 * output through a LogCapture. Disposing shuts the host down first and deletes the tree after it.
 */
using Engine;

namespace Framework.Tests;

/// <summary>A headless host with its own persistent and streaming-assets folders, removed on dispose.</summary>
public sealed class TestHost : IDisposable
{
    private readonly HeadlessHost _host;

    public TestHost(RuntimePlatform? platform = null, bool dev = false, string? resourcesPath = null)
    {
        Root = Path.Combine(Path.GetTempPath(), "mirel-fw-" + Guid.NewGuid().ToString("N"));
        Persistent = Path.Combine(Root, "persistent");
        Streaming = Path.Combine(Root, "app", "StreamingAssets");
        // Creates the app folder above it too; the persistent and cache folders are only named
        // here, not created.
        Directory.CreateDirectory(Streaming);
        _host = new HeadlessHost(new HeadlessHostOptions
        {
            Application = new ApplicationConfig
            {
                Platform = platform ?? ApplicationConfig.CurrentDesktopPlatform(),
                IsDevelopmentBuild = dev,
                Reachability = NetworkReachability.ReachableViaLocalAreaNetwork,
                Paths = new ApplicationPaths
                {
                    DataPath = Path.Combine(Root, "app"),
                    StreamingAssetsPath = Streaming,
                    PersistentDataPath = Persistent,
                    TemporaryCachePath = Path.Combine(Root, "cache"),
                    ResourcesPath = resourcesPath ?? Path.Combine(AppContext.BaseDirectory, "Resources"),
                },
            },
        });
    }

    public string Root { get; }

    public string Persistent { get; }

    public string Streaming { get; }

    public HeadlessHost Host => _host;

    public void Step(int n = 1) => _host.Step(n);

    public bool RunUntil(Func<bool> condition, int maxFrames) => _host.RunUntil(condition, maxFrames);

    /// <summary>Captures the engine log lines written while it is alive.</summary>
    public LogCapture CaptureLog() => new();

    public static void WriteFile(string root, string relative, string text = "x")
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public void Dispose()
    {
        _host.Dispose();
        // Deletion is best effort: a file still held open leaves the folder behind and does not
        // fail the test.
        try { Directory.Delete(Root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    public sealed class LogCapture : IDisposable
    {
        private readonly Application.LogCallback _handler;

        public LogCapture()
        {
            // The delegate is kept in a field so that Dispose removes the same instance that was
            // added. The lock guards the list because the threaded event can arrive from whichever
            // thread logs.
            _handler = (m, _, t) => { lock (Lines) Lines.Add((m, t)); };
            Application.LogMessageReceivedThreaded += _handler;
        }

        public List<(string Message, LogType Type)> Lines { get; } = [];

        public IEnumerable<string> Errors => Lines.Where(l => l.Type == LogType.Error).Select(l => l.Message);

        public bool Any(string fragment) => Lines.Any(l => l.Message.Contains(fragment, StringComparison.Ordinal));

        public int Count(string fragment) => Lines.Count(l => l.Message.Contains(fragment, StringComparison.Ordinal));

        public void Dispose() => Application.LogMessageReceivedThreaded -= _handler;
    }
}
