using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using Engine;
using Engine.RaylibBackend;
using Mirel.Client;

namespace Benchmarks;

/// <summary>
/// One whole frame of the demo table: 144 tile meshes (two materials each) with their blob shadows on a world-space
/// canvas, a second (map) camera, and the 500-widget window on top. "window": drawn and presented by the real
/// window (run under a display, e.g. xvfb-run, whose software renderer is what is measured); "headless": the same
/// frame recorded into the draw list only. Setup prints the draw calls after batching.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Percentiles))]
public class SceneFrameBenchmarks
{
    private BenchHost _host = null!;
    private RaylibWindow? _window;

    [Params("window", "headless")]
    public string Mode { get; set; } = "window";

    /// <summary>With the 500-widget window on top, or the 3D table alone.</summary>
    [Params(true, false)]
    public bool Widgets { get; set; } = true;

    private sealed class Percentiles : ManualConfig
    {
        public Percentiles() => AddColumn(StatisticColumn.Median, StatisticColumn.P95, new P99Column());
    }

    [GlobalSetup]
    public void Setup()
    {
        // The packaged content: the demo table's dice are a packaged model.
        _host = new BenchHost(packagedContent: true);
        if (Mode == "window")
        {
            if (!RaylibWindow.HasDisplay()) throw new InvalidOperationException("no display: run under xvfb-run to measure the window backend");
            _window = new RaylibWindow(new WindowOptions { Title = "bench", Audio = false, Resizable = false });
            _window.Open();
            _window.SetTargetFrameRate(0);
            _host.Host.World.Renderer = _window;
        }
        else
        {
            Screen.SetSize(1280, 720);
        }

        var scene = new SceneObject("Demo Scene").AddComponent<DemoScene>();
        scene.TableOnly = true;
        if (Widgets) WidgetUIBenchmarks.BuildWindow();
        _host.Host.Step(5);
        if (SceneObject.Find("Dice0") is null) throw new InvalidOperationException("the dice did not load from the packaged content " + _host.Streaming);
        var list = _host.Host.DrawList;
        Console.WriteLine($"// {Mode}, widgets {Widgets}: {list.PassCount} camera passes, {list.MeshDrawCount} mesh draws in {list.MeshBatchCount} batches"
            + $" (window drew {_window?.LastFrameMeshBatches.ToString() ?? "-"}), {list.Count} commands, {list.QuadCount} UI quads,"
            + $" shadows {scene.Shadows?.boundsList.Count}, culled {list.CulledCount}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _window?.Dispose();
        _host.Dispose();
    }

    [Benchmark(Description = "frame: 144 tiles + shadows (+ 500-widget UI)")]
    public int Frame()
    {
        _host.Host.Step();
        return _host.Host.DrawList.MeshDrawCount;
    }
}
