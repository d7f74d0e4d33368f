/*
 * Builds two sets of identical pieces that differ only in placement, each with its own canvas and
 * shadow caster, and times direct calls to updateShadows on them. Both sets live in one headless
 * host for the whole run, so the baseline frame steps a scene holding 272 mesh pieces.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;

namespace Benchmarks;

/// <summary>
/// One shadow refresh of a table of 136 tile pieces (boxes collected, sorted, merged and 136 images placed), against
/// the same pieces stacked in 34 towers (far fewer boxes) and against one whole headless frame without shadows.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class ShadowCanvasBenchmarks
{
    private BenchHost _host = null!;
    private ShadowCanvas _shadows = null!;
    private ShadowCanvas _stacked = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new BenchHost();
        // Two opposite corners are enough to span a unit cube, so the scale set in Table is also
        // the piece's size.
        var cube = new Mesh("cube") { Vertices = [new(-0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, 0.5f)] };
        var material = new Material(new Shader("Tile", 2000));
        // Lays out 17 columns by 8 rows; i = 20 lands in column 3, row 1, at x 0.12 and z 0.05.
        // The pitch exceeds the piece size by 0.01 both ways, so neighbours do not touch.
        _shadows = Table("spread", cube, material, i => new Vector3(i % 17 * 0.04f, 0.015f, i / 17 * 0.05f));
        // Makes 34 columns of 4 layers; i = 70 is column 2, layer 2, at y 0.0752. A layer step of
        // 0.0301 leaves a 0.0001 gap above each 0.03 piece.
        _stacked = Table("stacked", cube, material, i => new Vector3(i % 34 * 0.04f, 0.015f + i / 34 * 0.0301f, 0));
        // One refresh of each here keeps first-call work out of the measurements.
        _shadows.updateShadows();
        _stacked.updateShadows();
    }

    private static ShadowCanvas Table(string name, Mesh cube, Material material, Func<int, Vector3> place)
    {
        var pieces = new SceneObject(name);
        for (int i = 0; i < 136; i++)
        {
            var go = new SceneObject("t" + i);
            go.Transform.SetParent(pieces.Transform, false);
            go.Transform.LocalPosition = place(i);
            go.Transform.LocalScale = new Vector3(0.03f, 0.03f, 0.04f);
            go.AddComponent<MeshFilter>().Mesh = cube;
            go.AddComponent<MeshRenderer>().Materials = [material];
        }

        var canvasGo = new SceneObject(name + " shadows");
        var canvas = canvasGo.AddComponent<Canvas>();
        var item = new SceneObject("item");
        item.Transform.SetParent(canvasGo.Transform, false);
        var template = item.AddComponent<Image>();
        // The template stays under the canvas but inactive, so it does not show up as an image
        // itself.
        item.SetActive(false);
        var shadows = new SceneObject(name + " caster").AddComponent<ShadowCanvas>();
        shadows.target = pieces;
        shadows.canvas = canvas;
        shadows.shadowItemTemplate = template;
        shadows.calcuHeight = 1;
        return shadows;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "refresh, 136 boxes")]
    public int Spread()
    {
        _shadows.updateShadows();
        return _shadows.boundsList.Count;
    }

    [Benchmark(Description = "refresh, 34 towers")]
    public int Stacked()
    {
        _stacked.updateShadows();
        return _stacked.boundsList.Count;
    }

    [Benchmark(Baseline = true, Description = "headless frame")]
    public int Frame()
    {
        _host.Host.Step();
        return _host.Host.FrameCount;
    }
}
