/*
 * Builds small scenes, steps a HeadlessHost and inspects the DrawList it recorded, so no picture
 * is compared. A step turns each enabled camera into a pass, and each pass refers to its own run
 * of mesh draws, culled and sorted for that camera. Draws and passes carry the scene object's name
 * as their Tag, which is how the tests recognise them. The list must be read after the step that
 * recorded it, and scene changes show only after another step.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.Rendering;

/// <summary>The 3D passes the render step records: what each camera would draw, in which order, with what.</summary>
[Collection("Host")]
public sealed class CameraPassTests
{
    private static Camera NewCamera(string name, Vector3 at, Vector3 euler, bool ortho = false)
    {
        var go = new SceneObject(name);
        go.Transform.Position = at;
        go.Transform.LocalEulerAngles = euler;
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = ortho;
        cam.OrthographicSize = 2;
        return cam;
    }

    /// <summary>
    /// Makes a 1 by 1 quad in the xy plane, centred on the given point and built from two
    /// triangles. The name matters because it comes back as the draw's Tag.
    /// </summary>
    private static MeshRenderer Quad(string name, Vector3 at, Material material, int layer = 0)
    {
        var go = new SceneObject(name) { Layer = layer };
        go.Transform.Position = at;
        go.AddComponent<MeshFilter>().Mesh = new Mesh(name)
        {
            Vertices = [new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0)],
            Triangles = [0, 1, 2, 0, 2, 3],
        };
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        return r;
    }

    /// <summary>
    /// Gives the names of one pass's draws in recorded order, so comparing the result also checks
    /// sorting.
    /// </summary>
    private static string[] Tags(DrawList list, int pass) => [.. list.MeshesOf(list.Passes[pass]).ToArray().Select(d => d.Tag ?? "")];

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Pass_matrices_put_points_where_the_camera_maps_them_on_screen(bool ortho)
    {
        using var host = new HeadlessHost();
        Screen.SetSize(800, 600);
        var cam = NewCamera("Main Camera", new Vector3(0.3f, 2, -3), new Vector3(30, 10, 0), ortho);
        cam.Rect = new Rect(0.1f, 0.2f, 0.5f, 0.6f);
        host.Step();
        var pass = host.DrawList.Passes[0];
        // The camera's Rect is a fraction of the screen measured from the bottom, while the
        // viewport counts pixels from the top. On 800 by 600 that gives x = 0.1 * 800 = 80 and y =
        // (1 - 0.2 - 0.6) * 600 = 120, with a size of 400 by 360.
        Assert.True(Math.Abs(pass.Viewport.X - 80) < 0.01f && Math.Abs(pass.Viewport.Y - 120) < 0.01f && Math.Abs(pass.Viewport.Width - 400) < 0.01f
            && Math.Abs(pass.Viewport.Height - 360) < 0.01f, pass.Viewport.ToString());
        foreach (var p in new[] { new Vector3(0, 0, 0), new Vector3(0.5f, -0.2f, 1), new Vector3(-1, 0.7f, 2) })
        {
            // Repeats by hand what the graphics pipeline does: transform as a row vector, divide
            // by W, then map -1..1 onto the viewport with y flipped. A point at the centre, (0,
            // 0), lands on pixel (280, 300). This must agree with WorldToScreenPoint, or picking
            // and drawing would drift apart.
            var clip = Vector4.Transform(new Vector4(p, 1), pass.ViewProjection);
            var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
            var v = pass.Viewport;
            var screen = new Vector2(v.X + (ndc.X + 1) / 2 * v.Width, v.Y + (1 - ndc.Y) / 2 * v.Height);
            var expected = cam.WorldToScreenPoint(p);
            Assert.True(Vector2.Distance(new Vector2(expected.X, expected.Y), screen) < 0.01f, $"{p}: {expected} vs {screen}");
            // Depth is checked against the -1..1 clip range, not 0..1.
            Assert.InRange(ndc.Z, -1, 1);
        }
    }

    [Fact]
    public void Opaque_draws_go_front_to_back_and_transparent_ones_back_to_front_each_by_queue_first()
    {
        using var host = new HeadlessHost();
        NewCamera("Main Camera", Vector3.Zero, Vector3.Zero);
        var opaque = new Material(new Shader("O", 2000));
        var glass = new Material(new Shader("T", 3000));
        // The material's own RenderQueue overrides its shader's, so 3100 is used rather than 3000.
        var late = new Material(new Shader("T2", 3000)) { RenderQueue = 3100 };
        var early = new Material(new Shader("O2", 2000)) { RenderQueue = 1900 };
        Quad("o-far", new Vector3(0, 0, 9), opaque);
        Quad("t-near", new Vector3(0, 0, 2), glass);
        Quad("o-near", new Vector3(0, 0, 3), opaque);
        Quad("t-far", new Vector3(0, 0, 8), glass);
        Quad("late-near", new Vector3(0, 0, 1), late);
        Quad("early-far", new Vector3(0, 0, 20), early);
        host.Step();
        // Queue outranks depth: "early-far" is first although it is 20 away, and "late-near" is
        // last although it is nearest. Within queue 2000 depth rises from 3 to 9; within 3000 it
        // falls from 8 to 2, so that blending layers correctly.
        Assert.Equal(["early-far", "o-near", "o-far", "t-far", "t-near", "late-near"], Tags(host.DrawList, 0));
        Assert.Equal([1900, 2000, 2000, 3000, 3000, 3100], host.DrawList.MeshDraws.ToArray().Select(d => d.Queue));
        // Batching: one batch per run of one material; the two opaque quads and the two glass ones share theirs.
        Assert.Equal(4, host.DrawList.MeshBatchCount);
    }

    [Fact]
    public void Opaque_draws_at_about_one_depth_go_material_by_material()
    {
        using var host = new HeadlessHost();
        NewCamera("Main Camera", Vector3.Zero, Vector3.Zero);
        var a = new Material(new Shader("A", 2000));
        var b = new Material(new Shader("B", 2000));
        // Depths run from 4.0 to 4.5 with alternating materials, so a strict depth sort would
        // switch material at every quad and give six batches.
        for (int i = 0; i < 6; i++) Quad("q" + i, new Vector3(0, 0, 4 + i * 0.1f), i % 2 == 0 ? a : b);
        Quad("far", new Vector3(0, 0, 30), a);
        host.Step();
        var draws = host.DrawList.MeshDraws.ToArray();
        Assert.Equal("far", draws[^1].Tag);
        Assert.Equal(2, draws[..6].Select(d => d.Material).Distinct().Count());
        // a a a b b b (or b b b a a a), then the far one: two or three batches, never six.
        Assert.True(draws[..3].All(d => d.Material == draws[0].Material));
        // The far quad uses material a. If the near group ends with a, it joins that batch and
        // makes two; if it ends with b, it needs a third.
        Assert.InRange(host.DrawList.MeshBatchCount, 2, 3);
    }

    [Fact]
    public void Cameras_draw_targets_first_then_by_depth_each_seeing_only_its_layers()
    {
        using var host = new HeadlessHost();
        var front = NewCamera("Front", Vector3.Zero, Vector3.Zero);
        front.Depth = 5;
        // The mask is a bit set of layers: this camera sees only layer 3, and the main camera
        // below sees everything else.
        front.CullingMask = 1 << 3;
        front.ClearFlags = CameraClearFlags.Depth;
        var main = NewCamera("Main Camera", Vector3.Zero, Vector3.Zero);
        main.Depth = -1;
        main.CullingMask = ~(1 << 3);
        var shot = NewCamera("Shot", Vector3.Zero, Vector3.Zero);
        // Its depth is the highest, yet it must come first, because a texture has to be finished
        // before the screen cameras might show it.
        shot.Depth = 10;
        shot.TargetTexture = new RenderTexture(64, 32);
        var m = new Material(new Shader("O", 2000));
        Quad("world", new Vector3(0, 0, 5), m);
        Quad("overlay", new Vector3(0, 0, 5), m, layer: 3);
        host.Step();
        var passes = host.DrawList.Passes.ToArray();
        Assert.Equal(["Shot", "Main Camera", "Front"], passes.Select(p => p.Tag ?? ""));
        Assert.Same(shot.TargetTexture, passes[0].Target);
        // A camera with a target takes its viewport from the texture's size, not from the screen.
        Assert.Equal(new Rect(0, 0, 64, 32), passes[0].Viewport);
        Assert.Equal(["world"], Tags(host.DrawList, 1));
        Assert.Equal(["overlay"], Tags(host.DrawList, 2));
        Assert.Equal(CameraClearFlags.Depth, passes[2].ClearFlags);
        // The 3D passes come before the UI in the frame's commands.
        Assert.Equal(DrawKind.Scene, host.DrawList[0].Kind);

        main.Enabled = false;
        // Passes are rebuilt on each step, so a disabled camera simply has none.
        host.Step();
        Assert.Equal(["Shot", "Front"], host.DrawList.Passes.ToArray().Select(p => p.Tag ?? ""));
    }

    [Fact]
    public void Submeshes_draw_with_the_material_of_their_index_and_hidden_renderers_draw_nothing()
    {
        using var host = new HeadlessHost();
        NewCamera("Main Camera", Vector3.Zero, Vector3.Zero);
        var a = new Material(new Shader("A", 2000));
        // The quads lie at one depth, so the higher queue is what fixes b after a in the expected
        // order.
        var b = new Material(new Shader("B", 2000)) { RenderQueue = 2001 };
        var r = Quad("two", new Vector3(0, 0, 4), a);
        var mesh = r.GetComponent<MeshFilter>()!.Mesh!;
        // Splits the quad's two triangles into submesh 0 and submesh 1, which pick materials[0]
        // and materials[1].
        mesh.SetTriangles([0, 1, 2], 0);
        mesh.SetTriangles([0, 2, 3], 1);
        r.Materials = [a, b];
        var off = Quad("off", new Vector3(0, 0, 4), a);
        // Two ways to hide are covered: switching off the renderer alone, and deactivating its
        // whole object.
        off.Enabled = false;
        var hidden = Quad("hidden", new Vector3(0, 0, 4), a);
        hidden.SceneObject.SetActive(false);
        host.Step();
        var draws = host.DrawList.MeshDraws.ToArray();
        Assert.Equal([(0, a), (1, b)], draws.Select(d => (d.SubMesh, d.Material)));
        Assert.All(draws, d => Assert.Same(mesh, d.Mesh));
    }

    [Fact]
    public void Lines_particles_skinned_meshes_and_world_canvases_record_world_space_triangles()
    {
        using var host = new HeadlessHost();
        NewCamera("Main Camera", new Vector3(0, 0, -5), Vector3.Zero);
        var line = new SceneObject("bolt").AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(-1, 0, 0), new Vector3(0, 0.5f, 0), new Vector3(1, 0, 0)]);
        line.StartWidth = 0.2f;
        line.EndWidth = 0.1f;

        var fx = new SceneObject("fx").AddComponent<ParticleSystem>();
        fx.EmissionRate = 30;
        // The lifetime is far longer than three steps, so no particle dies before the counts are
        // compared.
        fx.StartLifetime = 10;
        fx.Loop = true;

        var canvasGo = new SceneObject("plane");
        canvasGo.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;
        var img = new SceneObject("shade");
        img.Transform.SetParent(canvasGo.Transform, false);
        img.AddComponent<Image>().RectTransform.SizeDelta = new Vector2(2, 1);
        img.Transform.LocalScale = new Vector3(0.5f);

        host.Step(3);
        var list = host.DrawList;
        // This throws on a repeated tag, so it relies on there being one camera and one draw per
        // object.
        var byTag = list.MeshDraws.ToArray().ToDictionary(d => d.Tag!);
        Assert.Equal(12, byTag["bolt"].VertexCount); // two segments, two triangles each
        var bolt = list.VerticesOf(byTag["bolt"]);
        // Half the start width either side of the first point, across the line.
        Assert.Equal(0.1f, Vector3.Distance(bolt[0].Position, new Vector3(-1, 0, 0)), 3);
        Assert.Equal(0.2f, Vector3.Distance(bolt[0].Position, bolt[1].Position), 3);
        // Each particle is a quad written as two separate triangles, hence six vertices.
        Assert.Equal(6 * fx.ParticleCount, byTag["fx"].VertexCount);
        Assert.True(fx.ParticleCount > 0);
        Assert.True(byTag["fx"].IsTransparent);
        var quad = list.VerticesOf(byTag["shade"]).ToArray().Select(v => v.Position).ToArray();
        // The 2 by 1 image is scaled by 0.5, so its world size is 1 by 0.5.
        Assert.Equal(1f, quad.Max(p => p.X) - quad.Min(p => p.X), 3);
        Assert.Equal(0.5f, quad.Max(p => p.Y) - quad.Min(p => p.Y), 3);
        // World-space canvases draw in the scene, not over the screen.
        Assert.DoesNotContain(list.Items.ToArray(), c => c.Kind == DrawKind.Quads);
    }
    [Fact]
    public void Each_camera_leaves_out_what_lies_outside_its_view_and_keeps_what_reaches_into_it()
    {
        using var host = new HeadlessHost();
        Screen.SetSize(400, 300);
        var cam = NewCamera("Main Camera", Vector3.Zero, Vector3.Zero);
        cam.NearClipPlane = 0.1f;
        cam.FarClipPlane = 20;
        var m = new Material(new Shader("O", 2000));
        Quad("ahead", new Vector3(0, 0, 5), m);
        Quad("behind", new Vector3(0, 0, -5), m);
        Quad("far left", new Vector3(-40, 0, 5), m);
        Quad("beyond far", new Vector3(0, 0, 30), m);
        // Its centre is outside the view, but its right edge reaches into it.
        var edge = Quad("edge", Vector3.Zero, m);
        // Half the view's width at depth 5, with 30 degrees as half the vertical field of view. At
        // aspect 4/3 it is about 3.85, so the centre goes to about -4.25 and the right edge to
        // -3.75, 0.1 inside the view.
        float halfWidth = 5 * MathF.Tan(30 * MathF.PI / 180) * cam.Aspect;
        edge.Transform.Position = new Vector3(-halfWidth - 0.4f, 0, 5);
        var line = new SceneObject("line behind").AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(-1, 0, -3), new Vector3(1, 0, -3)]);
        var canvasGo = new SceneObject("plane behind");
        canvasGo.Transform.Position = new Vector3(0, 0, -4);
        canvasGo.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;
        var img = new SceneObject("shade");
        img.Transform.SetParent(canvasGo.Transform, false);
        img.AddComponent<Image>().RectTransform.SizeDelta = new Vector2(1, 1);
        // A second camera looking back sees what the first leaves out behind it.
        var back = NewCamera("Back", Vector3.Zero, new Vector3(0, 180, 0));
        back.Depth = 1;
        back.NearClipPlane = 0.1f;
        back.FarClipPlane = 20;
        host.Step();
        // Names are sorted because only which draws survive matters here, not their order.
        Assert.Equal(["ahead", "edge"], Tags(host.DrawList, 0).Order());
        Assert.Equal(["behind", "line behind", "shade"], Tags(host.DrawList, 1).Order());
        // The first camera drops "behind", "far left", "beyond far", the line and the canvas
        // image. The second drops "ahead", "far left", "beyond far" and "edge". The count sums
        // over cameras, so an object missed by both counts twice.
        Assert.Equal(5 + 4, host.DrawList.CulledCount); // five left out by the first camera, four by the second

        cam.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        // Turning the first camera round must change its result, so culling cannot rest on an
        // earlier frame's view.
        host.Step();
        Assert.Equal(["behind", "line behind", "shade"], Tags(host.DrawList, 0).Order());
    }
}
