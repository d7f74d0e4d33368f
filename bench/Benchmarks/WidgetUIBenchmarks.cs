/*
 * Measures the cost of a fixed UI scene without opening a window. Setup creates the headless host,
 * builds the scene through BuildWindow, steps the host and fills the draw list once to print its
 * counts. The benchmarks then reuse that one root, host and list, so nothing of the scene's
 * construction is timed. BuildWindow is static because WidgetUIWindowBenchmarks builds the same
 * scene for the real window, so a change to it moves the figures of both classes.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;

namespace Benchmarks;

/// <summary>
/// A window of 500 widgets (400 sprites from two atlases in runs of 20, 100 labels with Chinese text) in
/// two panels: building the frame's draw list, and a whole headless frame.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class WidgetUIBenchmarks
{
    private HeadlessHost _host = null!;
    private UIRoot _root = null!;
    private readonly DrawList _list = new();

    /// <summary>A 500-widget window under a new root; returns the root.</summary>
    public static UIRoot BuildWindow()
    {
        var rootObject = new SceneObject("UI Root");
        var root = rootObject.AddComponent<UIRoot>();
        var camera = new SceneObject("Camera");
        camera.Transform.SetParent(rootObject.Transform, false);
        camera.AddComponent<UICamera>();
        // Both atlases have a sprite "s", but only A has "frame", the bordered one used for
        // slicing.
        var a = new WidgetAtlas("A", new Texture2D(256, 256, "a"), [new AtlasSprite("s", 0, 0, 32, 32), new AtlasSprite("frame", 32, 0, 32, 32) { BorderLeft = 8, BorderRight = 8, BorderTop = 8, BorderBottom = 8 }]);
        var b = new WidgetAtlas("B", new Texture2D(256, 256, "b"), [new AtlasSprite("s", 0, 0, 32, 32)]);
        for (int p = 0; p < 2; p++)
        {
            var panel = new SceneObject("Panel" + p);
            panel.Transform.SetParent(camera.Transform, false);
            panel.AddComponent<UIPanel>().Depth = p;
            for (int i = 0; i < 200; i++)
            {
                var go = new SceneObject("s" + i);
                go.Transform.SetParent(panel.Transform, false);
                // A grid of 20 columns and 10 rows, 60 units apart: i = 45 is column 5, row 2, so
                // it lands at (-300, 180). Both panels use the same positions.
                go.Transform.LocalPosition = new Vector3(-600 + i % 20 * 60, 300 - i / 20 * 60, 0);
                var s = go.AddComponent<UISprite>();
                s.Atlas = i / 20 % 2 == 0 ? a : b; // runs of 20 sprites of one atlas
                // The atlas test keeps "frame" off atlas B: i = 42 is in row 2 (atlas A) and gets
                // "frame", while i = 21 is in row 1 (atlas B) and stays "s".
                s.SpriteName = i % 7 == 0 && s.Atlas == a ? "frame" : "s";
                s.Type = s.SpriteName == "frame" ? UISprite.SpriteType.Sliced : UISprite.SpriteType.Simple;
                s.Depth = i;
                s.Width = s.Height = 48;
                if (i % 10 == 0) go.AddComponent<UICollider>();
            }

            for (int i = 0; i < 50; i++)
            {
                var go = new SceneObject("l" + i);
                go.Transform.SetParent(panel.Transform, false);
                go.Transform.LocalPosition = new Vector3(-500 + i % 5 * 250, 250 - i / 5 * 60, 0);
                var l = go.AddComponent<UILabel>();
                l.Text = "玩家 " + i + " 号";
                l.FontSize = 24;
                l.Width = 200;
                l.Height = 30;
                // Label depths run from 1000 to 1049, clear of the sprites' 0 to 199 in the same
                // panel.
                l.Depth = 1000 + i;
            }
        }

        return root;
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        Debug.ConsoleEnabled = false;
        _root = BuildWindow();
        _host.Step(2);
        _list.Clear();
        _root.BuildDrawList(_list);
        Console.WriteLine($"// 500 widgets: {_root.DrawCallCount} draw calls, {_list.Count} draw commands, {_list.QuadCount} quads");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "draw list of a 500-widget window")]
    public int BuildDrawList()
    {
        // The list is shared by all invocations, so it is emptied before each build. Returning the
        // count keeps the work from being optimised away.
        _list.Clear();
        _root.BuildDrawList(_list);
        return _list.Count;
    }

    [Benchmark(Description = "headless frame with a 500-widget window")]
    public void Frame() => _host.Step();
}
