using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using Engine;
using Mirel.Client;
using Mirel.DevServer;
using Mirel.TableService.Gateway;
using Mirel.TableService.Grains;
using Mirel.TableService.Hosting;
using Orvex;

namespace Benchmarks;

/// <summary>
/// One frame of the sample game at the table, with the real client scripts and the whole table UI (hand, three
/// seats, discards, hints, timer), headless. The local seat has acted and the bots wait, so the frames are the
/// steady frames between two table views. Needs the client built in the same configuration (its packaged content).
/// Each measurement is one frame, and slow frames are kept, so the percentiles are those of single frames.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(PerFrame))]
public class GameTableFrameBenchmarks
{
    private sealed class PerFrame : ManualConfig
    {
        public PerFrame()
        {
            AddJob(Job.Default.WithInvocationCount(1).WithUnrollFactor(1).WithWarmupCount(200).WithIterationCount(3000).WithLaunchCount(1)
                .WithOutlierMode(Perfolizer.Mathematics.OutlierDetection.OutlierMode.DontRemove));
            AddColumn(StatisticColumn.Median, StatisticColumn.P95, new P99Column(), StatisticColumn.Max);
        }
    }

    private HeadlessHost _host = null!;
    private TableServer _server = null!;
    private DevServers _servers = null!;
    private string _dir = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "mirel-bench-table-" + Guid.NewGuid().ToString("N"));
        var root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "Mirel.sln"))) root = Path.GetDirectoryName(root) ?? throw new InvalidOperationException("no repository above " + AppContext.BaseDirectory);
        var streaming = new[] { "Release", "Debug" }.Select(c => Path.Combine(root, "src", "Client", "bin", c, "net10.0", "StreamingAssets")).FirstOrDefault(Directory.Exists)
            ?? throw new InvalidOperationException("build src/Client first: no packaged content");
        _host = new HeadlessHost(new HeadlessHostOptions
        {
            Application = new ApplicationConfig { Paths = new ApplicationPaths { PersistentDataPath = _dir, StreamingAssetsPath = streaming } },
        });
        Debug.ConsoleEnabled = false;
        // Bots fill the room at once, then take their time, so the table stands still after each own action.
        _server = new TableServer(0, new TableServiceOptions
        {
            Settings = new TableServiceSettings { BotFillDelay = TimeSpan.FromMilliseconds(100), BotDelay = TimeSpan.FromMinutes(10), TurnTimeout = TimeSpan.FromMinutes(10) },
        });
        _server.Start();
        _servers = DevServers.Start(DevServers.Paths.OfApplication(), game: false, content: true, log: null);
        ServerEndpoints.GameHost = "127.0.0.1";
        ServerEndpoints.GamePort = _server.Port;
        ServerEndpoints.ContentUrl = _servers.ContentUrl ?? string.Empty;
        GameLaunch.Autoplay = 1;
        ClientApp.LoadFirstScene();
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!AtTable() && DateTime.UtcNow < deadline)
        {
            _host.Step();
            Thread.Sleep(2);
        }

        if (!AtTable()) throw new InvalidOperationException("the client did not reach the table");
        // Let the own action go out and the views settle.
        for (int i = 0; i < 120; i++)
        {
            _host.Step();
            Thread.Sleep(2);
        }
    }

    /// <summary>Draw commands in the last frame (how much of the table is on screen).</summary>
    internal int DrawCommands => _host.DrawList.Count;

    /// <summary>Whether the hand has ended (its result is up) rather than waiting for a bot.</summary>
    internal static bool ResultShown => SceneObject.Find("UI Root/Camera/Table/Result") is { ActiveInHierarchy: true };

    private static bool AtTable() => SceneObject.Find("UI Root/Camera/Table") is { ActiveInHierarchy: true };

    [GlobalCleanup]
    public void Cleanup()
    {
        _servers.Dispose();
        _server.Dispose();
        _host.Dispose();
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException) { }
    }

    [Benchmark(Description = "table frame: scripts, widget UI and draw list")]
    public void Frame() => _host.Step();
}
