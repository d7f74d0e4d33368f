using System.Numerics;
using Engine;
using Engine.UI;
using Mirel.Client;

namespace Client.Tests;

/// <summary>Real frames of 3D scenes, read back as pixels: each presentation component's effect must show.</summary>
[Collection("Display")]
public sealed class SceneRenderingTests
{
    private readonly DisplayFixture _display;

    public SceneRenderingTests(DisplayFixture display) => _display = display;

    private static SceneObject Quad(string name, Vector3 at, Vector3 euler, float size, Material m)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.Transform.LocalEulerAngles = euler;
        o.AddComponent<MeshFilter>().Mesh = DemoMeshes.Quad(size, size, name);
        o.AddComponent<MeshRenderer>().SharedMaterial = m;
        return o;
    }

    [Fact]
    public void Second_camera_draws_its_viewport_over_the_first()
    {
        using var f = new SceneFrame(_display);
        SceneFrame.Camera(new Vector3(0, 0, -3), Vector3.Zero, Color.Black);
        var map = SceneFrame.Camera(new Vector3(0, 3, 0), new Vector3(90, 0, 0), new Color(0, 0, 0.5f));
        map.SceneObject.Name = "Map";
        map.Orthographic = true;
        map.OrthographicSize = 1;
        map.Depth = 1;
        map.Rect = new Rect(0.5f, 0.5f, 0.5f, 0.5f);
        Quad("floor", Vector3.Zero, new Vector3(90, 0, 0), 1, new Material(Shader.Find("Unlit/Color")!) { Color = Color.Red });
        var px = f.Frame();
        Assert.Equal(2, f.Host.DrawList.PassCount);
        Assert.Equal((255, 0, 0), px.At(240, 60)); // the floor, seen from above in the top-right quarter
        Assert.Equal((0, 0, 128), px.At(310, 5)); // the map's own background
        Assert.Equal((0, 0, 0), px.At(40, 200)); // the first camera's background
    }
}

[Collection("Display")]
public sealed class DemoSceneDebugTests(DisplayFixture display)
{
    [Fact]
    public void Debug_demo()
    {
        using var f = new SceneFrame(display, 640, 360, withContent: true);
        var logs = new System.Collections.Concurrent.ConcurrentQueue<string>();
        Application.LogMessageReceivedThreaded += (m, st, t) => logs.Enqueue(t + ": " + m);
        var scene = new SceneObject("Demo Scene").AddComponent<DemoScene>();
        f.Host.Step(5);
        var px = f.Capture();
        var sb = new System.Text.StringBuilder();
        foreach (var p in f.Host.DrawList.Passes) sb.AppendLine($"{p.Tag} {p.Viewport} {p.DrawCount}");
        foreach (var c in f.Host.DrawList.Items) sb.AppendLine($"{c.Kind} {c.Tag} {c.Material?.Name}");
        foreach (var d in f.Host.DrawList.MeshDraws) sb.Append($"{d.Tag}/{d.Material.Name}/{d.Queue} ");
        sb.AppendLine(scene.Tiles?.Transform.ChildCount.ToString());
        foreach (var l in logs) sb.AppendLine(l);

        sb.AppendLine(px.At(560, 60).ToString());
        sb.AppendLine(px.At(320, 330).ToString()); sb.AppendLine(px.At(290, 330).ToString());
        Assert.Fail(sb.ToString());
    }
}
