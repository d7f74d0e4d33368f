using BenchmarkDotNet.Attributes;
using Engine;
using Engine.RaylibBackend;
using Engine.UI;

namespace Benchmarks;

/// <summary>
/// The 500-widget window drawn by the real window backend (run under a display, e.g. xvfb-run): the time of one
/// presented frame is 1 / frames per second. Without a display the benchmark has nothing to measure and says so.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class WidgetUIWindowBenchmarks
{
    private HeadlessHost _host = null!;
    private RaylibWindow? _window;
    private UIRoot _root = null!;
    private readonly DrawList _list = new();

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        Debug.ConsoleEnabled = false;
        if (!RaylibWindow.HasDisplay())
        {
            Console.WriteLine("// no display: run under xvfb-run to measure the window backend");
            _root = WidgetUIBenchmarks.BuildWindow();
            return;
        }

        _window = new RaylibWindow(new WindowOptions { Title = "bench", Audio = false });
        _window.Open();
        _window.SetTargetFrameRate(0);
        _root = WidgetUIBenchmarks.BuildWindow();
        _host.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _window?.Dispose();
        _host.Dispose();
    }

    [Benchmark(Description = "window frame: 500 widgets drawn and presented")]
    public void Present()
    {
        _list.Clear();
        _root.BuildDrawList(_list);
        _window?.Render(_list);
    }
}
