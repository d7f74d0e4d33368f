/*
 * Builds small 3D and UI scenes, draws them in a real window and checks single pixels, one
 * rendering behaviour per test. A test opens a SceneFrame first, then creates cameras, quads and
 * materials, partly through the helpers here. Frame steps the host once and reads the picture
 * back; Host.Step advances without reading, and Capture redraws the last draw list without
 * advancing. The window is 320 by 240, so (160, 120) is the centre, and y grows downward. The
 * display fixture is shared through the xunit collection, whose tests do not run in parallel with
 * one another.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Mirel.Client;

namespace Client.Tests;

/// <summary>Real frames of 3D scenes, read back as pixels: each presentation component's effect must show.</summary>
[Collection("Display")]
public sealed class SceneRenderingTests
{
    /// <summary>
    /// Handed to each SceneFrame, which asserts that the display has no problem and points DISPLAY
    /// at it before its window opens.
    /// </summary>
    private readonly DisplayFixture _display;

    public SceneRenderingTests(DisplayFixture display) => _display = display;

    /// <summary>
    /// Unturned, the quad shows its front to a camera that looks along +z from negative z. Euler
    /// (90, 0, 0) lays it flat, facing up, and (0, 180, 0) turns its back to that camera. The
    /// object is returned unparented, so the position is a world position until a caller sets a
    /// parent or adds components.
    /// </summary>
    private static SceneObject Quad(string name, Vector3 at, Vector3 euler, float size, Material m)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.Transform.LocalEulerAngles = euler;
        o.AddComponent<MeshFilter>().Mesh = DemoMeshes.Quad(size, size, name);
        o.AddComponent<MeshRenderer>().SharedMaterial = m;
        return o;
    }

    /// <summary>
    /// Two cameras share one frame: the first fills the window, the second draws over it in a
    /// quarter of the window.
    /// </summary>
    [Fact]
    public void Second_camera_draws_its_viewport_over_the_first()
    {
        using var f = new SceneFrame(_display);
        // This camera sits at y 0, level with the floor, so it sees the floor edge-on and
        // contributes just its black background.
        SceneFrame.Camera(new Vector3(0, 0, -3), Vector3.Zero, Color.Black);
        var map = SceneFrame.Camera(new Vector3(0, 3, 0), new Vector3(90, 0, 0), new Color(0, 0, 0.5f));
        map.SceneObject.Name = "Map";
        map.Orthographic = true;
        map.OrthographicSize = 1;
        map.Depth = 1;
        // The rect is in fractions of the window, measured from the bottom left: (0.5, 0.5, 0.5,
        // 0.5) becomes x 160 to 320 and rows 0 to 120 in the picture. With an orthographic size of
        // 1, two units fill those 120 rows, so the 1-unit floor covers 60 pixels around (240, 60).
        map.Rect = new Rect(0.5f, 0.5f, 0.5f, 0.5f);
        Quad("floor", Vector3.Zero, new Vector3(90, 0, 0), 1, new Material(Shader.Find("Unlit/Color")!) { Color = Color.Red });
        var px = f.Frame();
        // One pass per camera, even though both cameras see the same single object.
        Assert.Equal(2, f.Host.DrawList.PassCount);
        Assert.Equal((255, 0, 0), px.At(240, 60)); // the floor, seen from above in the top-right quarter
        // The blue channel of 0.5 comes back as 128. The pixel lies inside the map's quarter but
        // well outside the floor, whose right edge is at x 270.
        Assert.Equal((0, 0, 128), px.At(310, 5)); // the map's own background
        Assert.Equal((0, 0, 0), px.At(40, 200)); // the first camera's background
    }

    /// <summary>
    /// Reads the shader source straight from the repository's content folder, so tests that use it
    /// need no built content.
    /// </summary>
    private static string ContentShader(string file) => File.ReadAllText(Path.Combine(ClientProcess.RepoRoot, "content", "Bundles", "Shaders", file));

    /// <summary>
    /// Makes a new material on each call, so a test can change the colour or queue of one object
    /// without touching another. With a null queue the material keeps the queue it was created
    /// with.
    /// </summary>
    private static Material Unlit(Color c, string shader = "Unlit/Color", int? queue = null)
    {
        var m = new Material(Shader.Find(shader)!) { Color = c };
        if (queue is { } q) m.RenderQueue = q;
        return m;
    }

    /// <summary>
    /// Both cameras stand in the same place and differ in background, so a pixel's colour tells
    /// which camera drew it and where it ended up.
    /// </summary>
    [Fact]
    public void A_camera_with_a_target_texture_draws_into_it_and_not_on_the_screen()
    {
        using var f = new SceneFrame(_display);
        var main = SceneFrame.Camera(new Vector3(0, 0, -3), Vector3.Zero, Color.Black);
        var shot = SceneFrame.Camera(new Vector3(0, 0, -3), Vector3.Zero, Color.Blue);
        shot.SceneObject.Name = "Shot";
        shot.TargetTexture = new RenderTexture(64, 64);
        // The higher depth orders this camera after the main one. If it drew to the screen, its
        // blue would replace the black corner checked below.
        shot.Depth = 5;
        Quad("q", Vector3.Zero, Vector3.Zero, 1, Unlit(Color.Green));
        var px = f.Frame();
        Assert.Equal((0, 255, 0), px.At(160, 120));
        Assert.Equal((0, 0, 0), px.At(5, 5)); // the screen keeps the main camera's background
        // The target comes back as RGBA bytes, four to a pixel. Index 0 is a corner pixel and must
        // show the shot camera's background.
        var target = f.Window.ReadTarget(shot.TargetTexture)!;
        Assert.Equal((0, 0, 255), (target[0], target[1], target[2]));
        // Row 32, column 32 of a 64-pixel-wide image: (32 * 64 + 32) * 4 = 8320, the offset of the
        // red byte of the centre pixel.
        int centre = (32 * 64 + 32) * 4;
        Assert.Equal((0, 255, 0), (target[centre], target[centre + 1], target[centre + 2]));
        Assert.NotNull(main);
    }

    /// <summary>
    /// Compares two frames of one scene, with and without the shadow object, so the shadow's effect
    /// is measured against the bare table and not against a fixed colour.
    /// </summary>
    [Fact]
    public void Blob_shadows_darken_the_table_beside_a_tile_and_go_with_the_shadow_canvas()
    {
        using var f = new SceneFrame(_display);
        var cam = SceneFrame.Camera(new Vector3(0, 1, 0), new Vector3(90, 0, 0));
        cam.Orthographic = true;
        // Half the view height is 0.05, so 0.1 units fill 240 rows, at 2400 pixels per unit. The
        // 0.003 offset used below is then about 7 pixels from the tile's edge.
        cam.OrthographicSize = 0.05f;
        Quad("table", Vector3.Zero, new Vector3(90, 0, 0), 1, Unlit(new Color(0.2f, 0.6f, 0.3f)));
        var tiles = new SceneObject("Tiles");
        var tile = new SceneObject("Tile");
        tile.Transform.SetParent(tiles.Transform, false);
        // Raising the tile by half its height rests its underside on the table at y 0.
        tile.Transform.Position = new Vector3(0, DemoScene.TileHeight / 2, 0);
        tile.AddComponent<MeshFilter>().Mesh = DemoMeshes.Box(new Vector3(DemoScene.TileWidth, DemoScene.TileHeight, DemoScene.TileDepth));
        var ivory = Unlit(new Color(0.95f, 0.92f, 0.85f));
        tile.AddComponent<MeshRenderer>().Materials = [ivory, ivory];
        var shadows = DemoScene.BuildShadows(tiles, 0);
        f.Host.Step();
        var lit = f.Frame();
        Assert.Single(shadows.boundsList);
        // Just beside the tile's long side, inside the shadow's margin; and far away on the table.
        var beside = cam.WorldToScreenPoint(new Vector3(DemoScene.TileWidth / 2 + 0.003f, 0, 0));
        // About 108 pixels across and 96 pixels along from the centre, still inside the 320 by 240
        // picture but far from the tile.
        var far = cam.WorldToScreenPoint(new Vector3(0.045f, 0, 0.04f));
        var onTile = cam.WorldToScreenPoint(tile.Transform.Position);

        // Nothing else changes between the two captures, so a difference in a pixel comes from the
        // shadow.
        shadows.SceneObject.SetActive(false);
        var plain = f.Frame();
        int shaded = lit.Luma((int)beside.X, (int)beside.Y), bare = plain.Luma((int)beside.X, (int)beside.Y);
        // The bare table colour (51, 153, 77) has a luma of (51*3 + 153*6 + 77) / 10 = 114, so the
        // shadow must take away more than a fifth of the brightness.
        Assert.True(shaded < bare - 25, $"beside the tile: {shaded} with the shadow, {bare} without");
        Assert.Equal(plain.At(far), lit.At(far)); // the shadow stays under its tile
        Assert.Equal(plain.At(onTile), lit.At(onTile)); // and under the tile, which hides it
    }

    /// <summary>
    /// Checks three things about the bolt: it has no gap between its ends, it does not run past
    /// them, and its shape differs from one frame to the next.
    /// </summary>
    [Fact]
    public void Lightning_crosses_between_its_two_ends_and_flickers()
    {
        using var f = new SceneFrame(_display);
        var cam = SceneFrame.Camera(new Vector3(0, 0, -1), Vector3.Zero);
        var a = new SceneObject("A");
        a.Transform.Position = new Vector3(-0.3f, 0, 0);
        var b = new SceneObject("B");
        b.Transform.Position = new Vector3(0.3f, 0, 0);
        var bolt = new SceneObject("Bolt");
        var line = bolt.AddComponent<LineRenderer>();
        line.StartWidth = line.EndWidth = 0.01f;
        line.SharedMaterial = Unlit(Color.White, "Particles/Additive");
        var lb = bolt.AddComponent<LineBone>();
        lb.start = a.Transform;
        lb.target = b.Transform;
        lb.displacement = 0.08f;
        lb.detail = 0.001f;
        // A fixed seed makes the bolt's shape the same on each run, so the pixel thresholds below
        // cannot pass or fail by chance.
        lb.SetRandom(new Random(7));
        var first = f.Frame();
        var second = f.Frame();
        var s = cam.WorldToScreenPoint(a.Transform.Position);
        var d = cam.WorldToScreenPoint(b.Transform.Position);
        // Converts 0.05 world units of height into pixels at the bolt's distance. Rows grow
        // downward, so the higher point has the smaller Y and the result is negative; the loop
        // below takes its absolute value.
        float band = cam.WorldToScreenPoint(new Vector3(0, 0.05f, 0)).Y - cam.WorldToScreenPoint(Vector3.Zero).Y;
        int lit = 0, columns = 0;
        // Stays 2 pixels inside each end, where the line may cover a column just partly. A column
        // counts as lit if one pixel within the band around the axis is brighter than 100.
        for (int x = (int)s.X + 2; x < (int)d.X - 2; x++)
        {
            columns++;
            bool any = false;
            for (int y = (int)(s.Y - MathF.Abs(band)); y <= (int)(s.Y + MathF.Abs(band)); y++) any |= first.Luma(x, y) > 100;
            if (any) lit++;
        }

        // The counts must be equal, so one dark column, which would be a break in the bolt, fails
        // the test.
        Assert.True(lit == columns, $"{lit} of {columns} columns between the ends are lit");
        for (int y = 0; y < f.Height; y++)
        {
            // 15 pixels beyond an end, the whole column must be dark, not just the band around the
            // axis.
            Assert.True(first.Luma((int)s.X - 15, y) < 30, "nothing left of the start");
            Assert.True(first.Luma((int)d.X + 15, y) < 30, "nothing right of the end");
        }

        int changed = 0;
        for (int x = (int)s.X; x < (int)d.X; x++)
        {
            // The comparisons bind before the inequality, so this adds 1 where a pixel is bright
            // in exactly one of the two frames.
            for (int y = 0; y < f.Height; y++) changed += first.Luma(x, y) > 100 != second.Luma(x, y) > 100 ? 1 : 0;
        }

        Assert.True(changed > 20, "the line is drawn anew every frame");
    }

    /// <summary>
    /// The first case is the decisive one: the far quad has the higher queue and must cover the
    /// near one, which sorting by distance alone would not give. The second swaps the queues, and
    /// the near quad must win.
    /// </summary>
    [Theory]
    [InlineData(3100, 3000, "blue")]
    [InlineData(3000, 3100, "red")]
    public void The_higher_render_queue_draws_on_top_whatever_the_distance(int farQueue, int nearQueue, string onTop)
    {
        using var f = new SceneFrame(_display);
        SceneFrame.Camera(new Vector3(0, 0, -2), Vector3.Zero);
        // Alpha 0.9 lets a little of the lower quad through. With blue on top of red over black,
        // blue is about 0.9 * 255 = 230 and red about 0.1 * 230 = 23, which is where the limits of
        // 200 and 40 fit.
        var farBlue = Quad("far", new Vector3(0, 0, 1), Vector3.Zero, 1, Unlit(new Color(0, 0, 1, 0.9f), "Unlit/Transparent"));
        var nearRed = Quad("near", new Vector3(0, 0, 0), Vector3.Zero, 1, Unlit(new Color(1, 0, 0, 0.9f), "Unlit/Transparent"));
        var q1 = farBlue.AddComponent<FxRenderQSet>();
        // The component is given the very material its renderer draws with. Each quad has its own
        // from Unlit, so setting one queue leaves the other alone.
        q1.mat = farBlue.GetComponent<MeshRenderer>()!.SharedMaterial;
        q1.renderQ = farQueue;
        var q2 = nearRed.AddComponent<FxRenderQSet>();
        q2.mat = nearRed.GetComponent<MeshRenderer>()!.SharedMaterial;
        q2.renderQ = nearQueue;
        f.Host.Step();
        var (r, _, b) = f.Frame().At(160, 120);
        if (onTop == "blue") Assert.True(b > 200 && r < 40, $"({r}, {b})");
        else Assert.True(r > 200 && b < 40, $"({r}, {b})");
    }

    /// <summary>
    /// Finds the band as the brightest pixel along the sprite's middle row at two moments, then
    /// checks the sprite away from the band and with the effect closed.
    /// </summary>
    [Fact]
    public void Band_of_light_moves_across_the_widget_button_between_two_frames()
    {
        using var f = new SceneFrame(_display);
        var root = new SceneObject("UI Root");
        var ui = root.AddComponent<UIRoot>();
        ui.ScalingStyle = UIRoot.Scaling.Flexible;
        // A grey sprite in the right half of its atlas: the band must cross the sprite, not the atlas.
        var tex = new Texture2D(64, 32, "atlas");
        // One index walks the whole image: i % 64 is the column and i / 64 the row, so i = 2047 is
        // column 63, row 31. Columns 0 to 31 are red and the rest grey.
        for (int i = 0; i < 64 * 32; i++) tex.SetPixel(i % 64, i / 64, i % 64 < 32 ? Color.Red : Color.Gray);
        tex.Apply();
        var atlas = new WidgetAtlas("atlas", tex, [new AtlasSprite("grey", 32, 0, 32, 32)]);
        var go = new SceneObject("Button");
        // The object stays inactive while its components are filled in, so the flow component
        // first runs with its shader, colour and power already set.
        go.SetActive(false);
        go.Transform.SetParent(root.Transform, false);
        var sprite = go.AddComponent<UISprite>();
        sprite.Atlas = atlas;
        sprite.SpriteName = "grey";
        // Centred in the window, 200 by 60 covers x 60 to 260 and rows 90 to 150. The scans from
        // 62 to 257 stay just inside, and the checks at 57 and 263 lie just outside.
        sprite.Width = 200;
        sprite.Height = 60;
        var flow = go.AddComponent<SetFlowTexMaterialWidget>();
        flow.shader = new Shader("Mirel/FlowLightWidget", 3000, ShaderBlend.Alpha, null, ContentShader("FlowLightWidget.frag"));
        flow.isOpen = 1;
        flow.power = 1;
        flow.color = Color.White;
        go.SetActive(true);
        // Returns the x of the brightest pixel on row 120; among equal ones the leftmost wins,
        // since only a strictly brighter pixel replaces it. The sprite's plain grey is about 128,
        // so a value above 200 must come from the band.
        int Peak(SceneFrame.Pixels px)
        {
            int best = 0, at = -1;
            for (int x = 62; x < 258; x++)
            {
                if (px.Luma(x, 120) > best) (best, at) = (px.Luma(x, 120), x);
            }

            Assert.True(best > 200, "the band is bright: " + best);
            return at;
        }

        // The band sweeps the sprite once every two seconds at this speed: look at 0.8 s and 1.1 s.
        f.Host.Clock.Step = 0.1f;
        // Eight steps of 0.1 s reach 0.8 s and three more reach 1.1 s. Capture is used instead of
        // Frame because Frame would add a step and shift both times.
        f.Host.Step(8);
        var one = f.Capture();
        f.Host.Step(3);
        var two = f.Capture();
        // Checked before the pixels, because a shader that failed to compile is drawn with a
        // fallback and the later messages would mislead.
        Assert.Equal(f.Window.FailedShaders, []);
        Assert.True(one.Luma(57, 120) < 40 && one.Luma(263, 120) < 40, "the sprite ends where it should");
        int p1 = Peak(one), p2 = Peak(two);
        Assert.True(Math.Abs(p2 - p1) > 10, $"band at {p1}, then {p2}");
        // Away from the band the sprite keeps its own grey, not the atlas's red.
        int dark = p1 > 160 ? 70 : 250;
        var (r, g, b) = one.At(dark, 120);
        Assert.True(Math.Abs(r - g) < 12 && Math.Abs(g - b) < 12, $"({r}, {g}, {b}) at {dark}");
        // Compared at p2, where the band stood in the last picture: a drop of more than 60 is the
        // band's own light leaving, since the grey underneath stays.
        flow.isOpen = 0;
        f.Host.Step();
        Assert.True(f.Capture().Luma(p2, 120) < two.Luma(p2, 120) - 60, "closed, the band is gone");
    }

    /// <summary>
    /// The same effect on a canvas image. Here the band is followed over several frames, and the
    /// image must return to plain grey once the component is disabled.
    /// </summary>
    [Fact]
    public void Band_of_light_on_a_canvas_image_sweeps_and_goes_with_its_component()
    {
        using var f = new SceneFrame(_display);
        var canvasGo = new SceneObject("Canvas");
        canvasGo.AddComponent<Canvas>();
        var go = new SceneObject("Banner");
        go.SetActive(false);
        go.Transform.SetParent(canvasGo.Transform, false);
        var img = go.AddComponent<Image>();
        img.Sprite = Sprite.Create(DemoMeshes.Solid(Color.Gray, "grey"));
        img.RectTransform.SizeDelta = new Vector2(200, 60);
        var flow = go.AddComponent<SetFlowTexMaterial>();
        flow.shader = new Shader("Mirel/FlowLight", 3000, ShaderBlend.Alpha, null, ContentShader("FlowLight.frag"));
        flow.color = Color.White;
        flow.power = 1;
        go.SetActive(true);
        f.Host.Clock.Step = 0.1f;
        f.Host.Step(5);
        // Collects band positions in 10-pixel buckets, so x 147 and x 142 both count as 14 and a
        // tiny shift is not taken for movement.
        var seen = new HashSet<int>();
        for (int i = 0; i < 6; i++)
        {
            var px = f.Frame();
            int best = 0, at = 0;
            for (int x = 62; x < 258; x++)
            {
                if (px.Luma(x, 120) > best) (best, at) = (px.Luma(x, 120), x);
            }

            // Frames in which no pixel passes 180 are skipped, as the band may be off the image at
            // that moment. Three different buckets in six frames are enough to show a sweep.
            if (best > 180) seen.Add(at / 10);
        }

        Assert.True(seen.Count >= 3, "the band showed at " + string.Join(",", seen));
        flow.Enabled = false; // disabling takes the material off the image: plain grey
        var plain = f.Frame();
        // Plain grey has a luma of about 128; the range around it rejects both a leftover band and
        // a missing image.
        for (int x = 62; x < 258; x += 7) Assert.InRange(plain.Luma(x, 120), 110, 145);
    }

    /// <summary>
    /// Compares frames with one taken before the shake: they must differ while it lasts and match
    /// exactly afterwards.
    /// </summary>
    [Fact]
    public void Camera_shake_moves_the_view_for_a_fifth_of_a_second_then_puts_it_back()
    {
        using var f = new SceneFrame(_display);
        var cam = SceneFrame.Camera(new Vector3(0, 0, -2), Vector3.Zero);
        var shaker = cam.SceneObject.AddComponent<SC_shakeCamera>();
        shaker.SetRandom(new Random(3));
        Quad("q", Vector3.Zero, Vector3.Zero, 0.5f, Unlit(Color.White));
        f.Host.Clock.Step = 1 / 60f;
        var still = f.Frame();
        shaker.Play();
        int moved = 0;
        // Twelve frames of 1/60 s make up the 0.2 s of the shake.
        for (int i = 0; i < 12; i++)
        {
            var px = f.Frame();
            if (!Same(still, px)) moved++;
        }

        // Three moved frames are enough, because a small offset can leave the sampled pixels
        // unchanged in some frames.
        Assert.InRange(moved, 3, 12);
        // Ten further steps put the next frame well past the end of the shake, so the view must
        // match the still picture again.
        f.Host.Step(10);
        Assert.True(Same(still, f.Frame()), "back where it was");
    }

    /// <summary>
    /// Compares every third pixel in each direction, 107 by 80 samples for a full window, with no
    /// tolerance. A change that falls entirely between samples goes unseen, so a true result means
    /// alike on that grid. Both pictures must have the same size: At clamps coordinates, so a
    /// smaller second one would be compared by its edge pixels without an exception.
    /// </summary>
    private static bool Same(SceneFrame.Pixels a, SceneFrame.Pixels b)
    {
        for (int y = 0; y < a.Height; y += 3)
        {
            for (int x = 0; x < a.Width; x += 3)
            {
                if (a.At(x, y) != b.At(x, y)) return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Joins two coloured parts into one skinned mesh on the skeleton, then moves a bone to show
    /// that the joined mesh is still bound to it.
    /// </summary>
    [Fact]
    public void The_assembled_character_shows_both_parts_from_one_atlas_and_moves_with_its_bones()
    {
        using var f = new SceneFrame(_display);
        SceneFrame.Camera(new Vector3(0, 0.08f, -0.3f), Vector3.Zero);
        var skeleton = DemoScene.BuildSkeleton("Hero");
        var body = DemoScene.BuildPart("body", Color.Blue, (1, new Vector3(0, 0.075f, 0), new Vector3(0.04f, 0.05f, 0.025f)),
            (3, new Vector3(-0.045f, 0.08f, 0), new Vector3(0.03f, 0.012f, 0.012f)));
        var hat = DemoScene.BuildPart("maozi", Color.Red, (2, new Vector3(0, 0.12f, 0), new Vector3(0.03f, 0.03f, 0.03f)));
        CombineSkinnedMgr.Instance.CombineObject(skeleton, [body, hat], combine: true);
        // The source parts are switched off from their roots, so whatever blue or red appears
        // comes from the combined mesh on the skeleton.
        body.SceneObject.Transform.Root.SceneObject.SetActive(false);
        hat.SceneObject.Transform.Root.SceneObject.SetActive(false);
        var renderer = skeleton.GetComponent<SkinnedMeshRenderer>()!;
        // One material for both parts shows that they were merged; the colour scan below then
        // shows that each kept its own colour in the merge.
        Assert.Single(renderer.Materials);
        var before = f.Frame();
        bool blue = false, red = false;
        for (int y = 0; y < f.Height; y += 2)
        {
            for (int x = 0; x < f.Width; x += 2)
            {
                var (r, g, b) = before.At(x, y);
                // The background is black, so a strong blue with little red can only be the body,
                // and the reverse only the hat.
                blue |= b > 120 && r < 60;
                red |= r > 120 && b < 60;
            }
        }

        Assert.True(blue && red, $"blue body {blue}, red hat {red}");
        // Lift the left arm: its box follows the bone.
        var arm = skeleton.Transform.Find("Hips/Spine/ArmL")!;
        arm.LocalEulerAngles = new Vector3(0, 0, 80);
        Assert.False(Same(before, f.Frame()), "the arm moved");
    }

    /// <summary>
    /// Follows one looping system through playing, stopped and replayed, counting bright pixels in
    /// each phase.
    /// </summary>
    [Fact]
    public void Particles_show_while_playing_and_are_gone_after_stop_and_their_lifetime()
    {
        using var f = new SceneFrame(_display);
        SceneFrame.Camera(new Vector3(0, 0.3f, -1.2f), Vector3.Zero);
        var fx = new SceneObject("Sparks");
        var ps = fx.AddComponent<ParticleSystem>();
        ps.Loop = true;
        ps.StartLifetime = 0.5f;
        ps.EmissionRate = 80;
        ps.StartSpeed = 0.6f;
        ps.StartSize = 0.05f;
        ps.StartColor = new Color(1, 0.8f, 0.3f);
        // Adding the particle system must have brought a renderer along, because none is added
        // here and this line depends on it.
        fx.GetComponent<ParticleSystemRenderer>()!.SharedMaterial = Unlit(Color.White, "Particles/Additive");
        f.Host.Step(10);
        // Samples every second pixel both ways, a quarter of the picture, so the counts are far
        // below the real number of bright pixels.
        int Bright(SceneFrame.Pixels px)
        {
            int n = 0;
            for (int y = 0; y < f.Height; y += 2)
            {
                for (int x = 0; x < f.Width; x += 2) n += px.Luma(x, y) > 80 ? 1 : 0;
            }

            return n;
        }

        Assert.True(Bright(f.Frame()) > 20, "sparks are drawn");
        ps.Stop();
        // Stopping ends emission, but living particles stay up to 0.5 s. These 20 steps have to
        // outlast that, so a much smaller clock step would need more of them.
        f.Host.Step(20);
        Assert.False(ps.IsPlaying);
        Assert.Equal(0, Bright(f.Frame()));
        ps.Play();
        f.Host.Step(5);
        // The limit is lower than the first one because only a few steps of emission have passed
        // since the replay.
        Assert.True(Bright(f.Frame()) > 5, "and again after a replay");
    }

    /// <summary>
    /// A broken shader must be reported once, listed by the window and still drawn in a way nobody
    /// can overlook.
    /// </summary>
    [Fact]
    public void A_shader_that_does_not_compile_is_named_in_the_log_and_drawn_with_the_visible_fallback()
    {
        using var f = new SceneFrame(_display);
        var errors = new List<string>();
        Application.LogMessageReceivedThreaded += (m, _, t) =>
        {
            // The event can be raised from other threads, so the list is locked here and again
            // where it is read.
            if (t == LogType.Error) lock (errors) errors.Add(m);
        };
        SceneFrame.Camera(new Vector3(0, 0, -2), Vector3.Zero);
        var broken = new Shader("Test/Broken", 2000, ShaderBlend.Opaque, null, "#version 330\nvoid main() { this is not glsl }");
        Quad("q", Vector3.Zero, Vector3.Zero, 1.5f, new Material(broken));
        var px = f.Frame();
        // The second frame draws the broken material again; the Single check below then proves
        // that the error is logged once and not once per frame.
        f.Frame();
        lock (errors)
        {
            var e = Assert.Single(errors, e => e.Contains("Test/Broken", StringComparison.Ordinal) && e.Contains("fragment", StringComparison.Ordinal));
            // Searching only from the word "fallback" onward keeps an "error" earlier in the
            // message from satisfying the check.
            Assert.Contains("error", e[e.IndexOf("fallback", StringComparison.Ordinal)..], StringComparison.OrdinalIgnoreCase); // the compiler's own words
        }

        Assert.Contains("Test/Broken", f.Window.FailedShaders);
        var seen = new HashSet<(int, int, int)>();
        // Forty samples along the middle row. Both magenta and black must be among them, so the
        // fallback shows as a pattern and not as one flat colour.
        for (int x = 100; x < 220; x += 3) seen.Add(px.At(x, 120));
        Assert.Contains((255, 0, 255), seen);
        Assert.Contains((0, 0, 0), seen);
    }

    /// <summary>
    /// FRONT must place the effect above the widget and BACK below it; the two cases share one
    /// scene and differ in the modifier's type alone.
    /// </summary>
    [Theory]
    [InlineData(RenderQueueModifier.RenderType.FRONT, "effect")]
    [InlineData(RenderQueueModifier.RenderType.BACK, "widget")]
    public void An_effect_under_the_ui_draws_just_in_front_of_or_behind_its_widget(RenderQueueModifier.RenderType type, string onTop)
    {
        using var f = new SceneFrame(_display);
        var root = new SceneObject("UI Root");
        root.AddComponent<UIRoot>().ScalingStyle = UIRoot.Scaling.Flexible;
        var tex = DemoMeshes.Solid(Color.Blue, "blue");
        var atlas = new WidgetAtlas("a", tex, [new AtlasSprite("s", 0, 0, 4, 4)]);
        var widget = new SceneObject("Widget");
        widget.Transform.SetParent(root.Transform, false);
        var sprite = widget.AddComponent<UISprite>();
        sprite.Atlas = atlas;
        sprite.SpriteName = "s";
        sprite.Width = sprite.Height = 100;
        // A 3D effect (a quad 80 units wide) inside the UI, ordered against the widget's draw call.
        var fx = Quad("Effect", Vector3.Zero, Vector3.Zero, 80, Unlit(new Color(1, 0, 0, 1), "Unlit/Transparent"));
        fx.Transform.SetParent(root.Transform, false);
        var modifier = fx.AddComponent<RenderQueueModifier>();
        modifier.m_target = sprite;
        modifier.m_type = type;
        f.Host.Step(3);
        var px = f.Frame();
        var centre = px.At(160, 120);
        if (onTop == "effect") Assert.Equal((255, 0, 0), centre);
        else Assert.Equal((0, 0, 255), centre);
        // The effect spans x 120 to 200 and the widget 110 to 210, so x 205 shows the widget alone
        // in both cases.
        Assert.Equal((0, 0, 255), px.At(160 + 45, 120)); // the widget beyond the effect's edge
        // Higher queues draw later: 3001 puts the effect after its widget, 2900 before it.
        Assert.Equal(type == RenderQueueModifier.RenderType.FRONT ? 3001 : 2900, fx.GetComponent<MeshRenderer>()!.SharedMaterial!.RenderQueue);
    }

    /// <summary>
    /// The canvas belongs to its camera: it must come right after the camera's pass, follow the
    /// camera's viewport and vanish when the camera stops seeing its layer.
    /// </summary>
    [Fact]
    public void A_screen_space_camera_canvas_draws_after_its_camera_and_goes_with_it()
    {
        using var f = new SceneFrame(_display);
        var cam = SceneFrame.Camera(new Vector3(0, 0, -2), Vector3.Zero);
        Quad("wall", Vector3.Zero, Vector3.Zero, 4, Unlit(Color.Green));
        var canvasGo = new SceneObject("Canvas");
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = cam;
        var go = new SceneObject("Badge");
        go.Transform.SetParent(canvasGo.Transform, false);
        var img = go.AddComponent<Image>();
        img.Color = Color.Red;
        img.RectTransform.SizeDelta = new Vector2(40, 40);
        var px = f.Frame();
        Assert.Equal((255, 0, 0), px.At(160, 120));
        // Finds the first item of the draw list that holds canvas quads. Index 0 would mean
        // nothing was drawn before it, so the check below needs at least 1.
        int canvasAt = f.Host.DrawList.Items.ToArray().ToList().FindIndex(c => c.Kind == DrawKind.Quads);
        Assert.True(canvasAt > 0 && f.Host.DrawList[canvasAt - 1].Kind == DrawKind.Scene, "right after the camera's pass");
        // Laid out in its camera's viewport: the right half of the screen.
        cam.Rect = new Rect(0.5f, 0, 0.5f, 1);
        var half = f.Frame();
        // The viewport now runs from x 160 to 320, with its centre at 240. The 40-pixel badge
        // covers 220 to 260 and no longer reaches x 160.
        Assert.Equal((255, 0, 0), half.At(240, 120));
        Assert.NotEqual((255, 0, 0), half.At(160, 120));
        cam.CullingMask = 0; // the camera no longer sees the canvas's layer
        Assert.NotEqual((255, 0, 0), f.Frame().At(240, 120));
    }

    /// <summary>
    /// A vertical edge in the middle: columns 0 to 3 white, 4 to 7 black. A shift by half the width
    /// swaps the two sides exactly.
    /// </summary>
    private static Texture2D HalfWhite()
    {
        var t = new Texture2D(8, 2, "half");
        for (int x = 0; x < 8; x++)
        {
            for (int y = 0; y < 2; y++) t.SetPixel(x, y, x < 4 ? Color.White : Color.Black);
        }

        t.Apply();
        return t;
    }

    /// <summary>
    /// Scrolls a half-white texture by half its width and expects the sides to swap, while the
    /// material it was built from stays unchanged.
    /// </summary>
    [Fact]
    public void Texture_offset_of_a_uv_scroll_moves_the_texture_across_its_mesh()
    {
        using var f = new SceneFrame(_display);
        var cam = SceneFrame.Camera(new Vector3(0, 0, -1), Vector3.Zero, Color.Blue);
        cam.Orthographic = true;
        // One unit fills the 240 rows, so the quad spans x 40 to 280. Pixel 100 is then a quarter
        // of the way in and pixel 220 three quarters.
        cam.OrthographicSize = 0.5f;
        var m = new Material(Shader.Find("Unlit/Texture")!) { MainTexture = HalfWhite() };
        var band = Quad("band", Vector3.Zero, Vector3.Zero, 1, m);
        var scroll = band.AddComponent<EffectUVScroll>();
        scroll.XSpeed = 0.5f;
        f.Host.Clock.Step = 0.05f;
        var first = f.Frame();
        // A quarter in from the left: the white half at first; once the texture has moved by half, the black one.
        Assert.True(first.Luma(160 - 60, 120) > 200, "white at first");
        Assert.True(first.Luma(160 + 60, 120) < 30, "black on the right");
        f.Host.Step(19); // one second: offset 0.5
        var later = f.Frame();
        // The left sample now reads the texture at 0.25 + 0.5 = 0.75, which is black. The right
        // one reads 1.25, which is white only because the texture repeats.
        Assert.True(later.Luma(160 - 60, 120) < 30 && later.Luma(160 + 60, 120) > 200, "the halves swapped sides");
        // The captured frame also scrolls, so the offset may have reached 21 steps: 21 * 0.05 *
        // 0.5 = 0.525. The tolerance of 0.03 covers that one extra step.
        Assert.Equal(new Vector2(0.5f, 0), band.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTextureOffset, new Vector2Comparer(0.03f));
        Assert.Equal(Vector2.Zero, m.MainTextureOffset); // the shared material is left alone
    }

    /// <summary>
    /// Lets Assert.Equal accept vectors up to the tolerance apart, with the limit itself included.
    /// </summary>
    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors that count as equal must share a hash code, and nearby ones could not if it came
        /// from their coordinates, so all get the same one.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }

    /// <summary>
    /// Measures the height of a white quad before and after the component is added; a larger
    /// orthographic size makes it shorter.
    /// </summary>
    [Fact]
    public void The_camera_adjuster_widens_an_orthographic_view_on_a_narrow_screen()
    {
        using var f = new SceneFrame(_display); // 320 x 240: narrower than 1024:600
        var cam = SceneFrame.Camera(new Vector3(0, 0, -1), Vector3.Zero);
        cam.Orthographic = true;
        cam.OrthographicSize = 1;
        Quad("q", Vector3.Zero, Vector3.Zero, 1, Unlit(Color.White));
        int Tall(SceneFrame.Pixels px)
        {
            int n = 0;
            for (int y = 0; y < px.Height; y++) n += px.Luma(160, y) > 200 ? 1 : 0;
            return n;
        }

        int before = Tall(f.Frame());
        Assert.InRange(before, 118, 122); // one unit of two fills half the height
        cam.SceneObject.AddComponent<UICameraAdjustor>();
        // 1024/600 is about 1.707 and 320/240 about 1.333, so the size grows from 1 to 1.28. It is
        // read with no step in between, so adding the component must apply it at once.
        Assert.Equal(1024f / 600 / (320f / 240), cam.OrthographicSize, 3);
        int after = Tall(f.Frame());
        // 120 rows divided by 1.28 are about 94, the middle of this range.
        Assert.InRange(after, 91, 97);
    }

    /// <summary>
    /// Moves an object in a straight line, compares the trail's thickness near its head and tail,
    /// then lets it run out.
    /// </summary>
    [Fact]
    public void A_trail_follows_its_object_tapering_and_fades_away_once_it_stops()
    {
        using var f = new SceneFrame(_display);
        var cam = SceneFrame.Camera(new Vector3(0, 0, -2), Vector3.Zero);
        var mover = new SceneObject("Comet");
        mover.Transform.Position = new Vector3(-1, 0, 0);
        var trail = mover.AddComponent<TrailRenderer>();
        trail.Time = 0.5f;
        trail.StartWidth = 0.2f;
        trail.EndWidth = 0;
        // Each step moves the object 0.05, more than this minimum, so no step is too short to
        // extend the trail.
        trail.MinVertexDistance = 0.02f;
        trail.SharedMaterial = Unlit(Color.White, "Particles/Additive");
        f.Host.Clock.Step = 0.02f;
        // Twenty steps take the object from x -1 to 0 in 0.4 s, less than the trail's 0.5 s, so
        // even its oldest part is still alive when captured.
        for (int i = 0; i < 20; i++)
        {
            mover.Transform.Position += new Vector3(0.05f, 0, 0);
            f.Host.Step();
        }

        var px = f.Capture();
        var head = cam.WorldToScreenPoint(mover.Transform.Position - new Vector3(0.05f, 0, 0));
        var tail = cam.WorldToScreenPoint(mover.Transform.Position - new Vector3(0.8f, 0, 0));
        // Counts the pixels of one column above a low limit, so a thin or faint stretch of trail
        // is still measured.
        int Thick(int x)
        {
            int n = 0;
            for (int y = 0; y < px.Height; y++) n += px.Luma(x, y) > 12 ? 1 : 0;
            return n;
        }

        Assert.True(Thick((int)head.X) > Thick((int)tail.X) + 5, $"wide at the head ({Thick((int)head.X)}), narrow at the tail ({Thick((int)tail.X)})");
        Assert.True(Thick((int)tail.X) > 0, "the trail reaches back");
        // 40 steps of 0.02 s are 0.8 s, past the 0.5 s lifetime of the newest point too.
        f.Host.Step(40); // stopped for longer than the trail lasts
        var gone = f.Capture();
        for (int x = 0; x < gone.Width; x += 4) Assert.True(gone.Luma(x, 120) < 30, "faded at " + x);
    }

    /// <summary>
    /// Two materials share one shader, and only one of them sets the values. Anything left in the
    /// shader from the first would show as colour on the second.
    /// </summary>
    [Fact]
    public void A_value_one_material_set_goes_back_to_its_default_for_the_next_material_of_the_shader()
    {
        using var f = new SceneFrame(_display);
        SceneFrame.Camera(new Vector3(0, 0, -2), Vector3.Zero, Color.Blue);
        // The shader writes its uniforms straight out as colour: red is _Boost and green is the
        // second component of _Tint. The material that sets both gives (255, 255, 0), and one at
        // zero gives black, which also stands out from the blue background.
        var shader = new Shader("Mirel/TestBoost", 2000, ShaderBlend.Opaque, null,
            "#version 330\nin vec2 fragTexCoord;\nin vec4 fragColor;\nuniform float _Boost;\nuniform vec4 _Tint;\nout vec4 finalColor;\n"
            + "void main() { finalColor = vec4(_Boost, _Tint.g, 0.0, 1.0); }\n");
        var lit = new Material(shader);
        lit.SetFloat("_Boost", 1);
        lit.SetVector("_Tint", new System.Numerics.Vector4(0, 1, 0, 1));
        Quad("left", new Vector3(-0.5f, 0, 0), Vector3.Zero, 0.6f, lit);
        Quad("right", new Vector3(0.5f, 0, 0), Vector3.Zero, 0.6f, new Material(shader));
        f.Frame();
        var px = f.Frame(); // over two frames one material follows the other whatever the draw order
        Assert.Empty(f.Window.FailedShaders);
        // Takes the side with more red as the one drawn with the set values, and the other as the
        // one that must be back at its defaults.
        var (lx, rx) = px.At(160 - 80, 120).R > px.At(160 + 80, 120).R ? (160 - 80, 160 + 80) : (160 + 80, 160 - 80);
        Assert.Equal((255, 255, 0), px.At(lx, 120)); // the material that sets both
        Assert.Equal((0, 0, 0), px.At(rx, 120)); // the next one without them: both back to zero
    }

    /// <summary>
    /// The sprite fills just the right half of its atlas, so the clip circle must be placed by the
    /// sprite's own area and not by the whole texture.
    /// </summary>
    [Fact]
    public void The_clip_shader_cuts_a_widget_sprite_to_its_circle_at_its_place_in_the_atlas()
    {
        using var f = new SceneFrame(_display);
        var root = new SceneObject("UI Root");
        root.AddComponent<UIRoot>().ScalingStyle = UIRoot.Scaling.Flexible;
        var tex = new Texture2D(64, 32, "atlas");
        for (int i = 0; i < 64 * 32; i++) tex.SetPixel(i % 64, i / 64, i % 64 < 32 ? Color.Red : Color.Green);
        tex.Apply();
        var atlas = new WidgetAtlas("a", tex, [new AtlasSprite("face", 32, 0, 32, 32)])
        {
            Material = new Material(new Shader("Mirel/ClipSprite", 3000, ShaderBlend.Alpha, null, ContentShader("ClipSprite.frag"))),
        };
        var go = new SceneObject("Portrait");
        // Kept inactive until the atlas, sprite name and size are set, so ClipSprite first runs on
        // a complete sprite.
        go.SetActive(false);
        go.Transform.SetParent(root.Transform, false);
        var sprite = go.AddComponent<UISprite>();
        sprite.Atlas = atlas;
        sprite.SpriteName = "face";
        sprite.Width = sprite.Height = 100;
        go.AddComponent<ClipSprite>();
        go.SetActive(true);
        var px = f.Frame();
        Assert.Empty(f.Window.FailedShaders);
        Assert.Equal((0, 255, 0), px.At(160, 120)); // the centre shows the sprite
        // The sprite is 100 pixels wide, so its inner circle has a radius of 50. This point is 45
        // from the centre; the corner points below are 45 both ways, about 64 away, and so
        // outside.
        Assert.Equal((0, 255, 0), px.At(160 + 45, 120)); // near the edge's middle: inside the circle
        Assert.NotEqual((0, 255, 0), px.At(160 + 45, 120 - 45)); // the corner is cut away
        Assert.NotEqual((0, 255, 0), px.At(160 - 45, 120 + 45));
    }

    /// <summary>
    /// Each camera sees one layer, and the second keeps the colours but clears the depth, so its
    /// distant badge must still show over the nearer wall.
    /// </summary>
    [Fact]
    public void A_camera_clearing_only_depth_draws_its_layers_over_what_the_first_camera_drew()
    {
        using var f = new SceneFrame(_display);
        var main = SceneFrame.Camera(new Vector3(0, 0, -2), Vector3.Zero, Color.Black);
        // The mask has one bit per layer: 1 is layer 0, where the wall is, and 1 << 3 is layer 3,
        // where the badge goes.
        main.CullingMask = 1;
        var overlay = SceneFrame.Camera(new Vector3(0, 0, -2), Vector3.Zero, Color.Blue);
        overlay.SceneObject.Name = "Overlay";
        overlay.Depth = 1;
        overlay.ClearFlags = CameraClearFlags.Depth;
        overlay.CullingMask = 1 << 3;
        Quad("far wall", new Vector3(0, 0, 1), Vector3.Zero, 4, Unlit(Color.Red));
        var near = Quad("badge", new Vector3(0, 0, 3), Vector3.Zero, 0.3f, Unlit(Color.Green)); // behind the wall, but in the overlay
        near.Layer = 3;
        var px = f.Frame();
        Assert.Equal((0, 255, 0), px.At(160, 120)); // drawn though the wall is nearer: the depth was cleared
        // The overlay's background is blue, so a colour clear would have turned this pixel blue.
        Assert.Equal((255, 0, 0), px.At(40, 40)); // the first camera's picture stays (no colour clear)
    }
    /// <summary>
    /// Three quads side by side, each checked at the projection of its own centre.
    /// </summary>
    [Fact]
    public void Opaque_meshes_hide_their_back_faces_unless_their_material_is_two_sided_and_mirrored_ones_keep_their_front()
    {
        using var f = new SceneFrame(_display);
        SceneFrame.Camera(new Vector3(0, 0, -2), Vector3.Zero);
        // Left: turned away from the camera. Middle: turned away, two-sided. Right: mirrored in x, facing the camera.
        Quad("away", new Vector3(-0.6f, 0, 0), new Vector3(0, 180, 0), 0.4f, Unlit(Color.Red));
        Quad("two-sided", Vector3.Zero, new Vector3(0, 180, 0), 0.4f, new Material(Shader.Find("Unlit/Color")!) { Color = Color.Green, Cull = CullMode.Off });
        var mirrored = Quad("mirrored", new Vector3(0.6f, 0, 0), Vector3.Zero, 0.4f, Unlit(Color.Blue));
        // A negative scale on one axis reverses the winding of the triangles. If culling ignored
        // that, this quad would be taken for a back face and disappear.
        mirrored.Transform.LocalScale = new Vector3(-1, 1, 1);
        var px = f.Frame();
        var cam = Camera.Main!;
        Assert.Equal((0, 0, 0), px.At(cam.WorldToScreenPoint(new Vector3(-0.6f, 0, 0))));
        Assert.Equal((0, 255, 0), px.At(cam.WorldToScreenPoint(Vector3.Zero)));
        Assert.Equal((0, 0, 255), px.At(cam.WorldToScreenPoint(new Vector3(0.6f, 0, 0))));
        // Transparent materials draw both sides by default.
        Assert.Equal(CullMode.Off, Unlit(Color.White, "Unlit/Transparent").Cull);
    }
    /// <summary>
    /// No state is asked for at first, and the first frame must already show the pose of "stand";
    /// Play then switches to a clip that moves.
    /// </summary>
    [Fact]
    public void An_animator_moves_its_object_with_the_clip_of_the_state_it_plays()
    {
        using var f = new SceneFrame(_display);
        var cam = SceneFrame.Camera(new Vector3(0, 0, -2), Vector3.Zero);
        var hero = new SceneObject("Hero");
        var body = Quad("Body", Vector3.Zero, Vector3.Zero, 0.3f, Unlit(Color.Green));
        // The curves below name their target "Body", looked up under the object with the Animator,
        // so both the parent and this name matter.
        body.Transform.SetParent(hero.Transform, false);
        var stand = new AnimationClip("stand");
        stand.SetCurve("Body", AnimatedProperty.LocalPosition, new AnimationKey(0, new Vector3(-0.6f, 0, 0)));
        // The clip runs from x -0.6 to 0.6 in one second and does not loop, so it must hold its
        // last key once it is over.
        var slide = new AnimationClip("slide") { Loop = false };
        slide.SetCurve("Body", AnimatedProperty.LocalPosition, new AnimationKey(0, new Vector3(-0.6f, 0, 0)), new AnimationKey(1, new Vector3(0.6f, 0, 0)));
        var controller = new AnimatorController("hero");
        controller.AddState("stand", stand);
        controller.AddState("slide", slide);
        hero.AddComponent<Animator>().Controller = controller;
        var left = cam.WorldToScreenPoint(new Vector3(-0.6f, 0, 0));
        var right = cam.WorldToScreenPoint(new Vector3(0.6f, 0, 0));
        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        var first = f.Frame();
        Assert.Equal((0, 255, 0), first.At(left));
        Assert.Equal((0, 0, 0), first.At(centre));
        hero.GetComponent<Animator>()!.Play("slide");
        f.Host.Clock.Step = 0.1f;
        f.Host.Step(4);
        // Four steps and this frame make 0.5 s, so the body is at x 0. It is 0.3 wide, which
        // leaves the starting place empty.
        var half = f.Frame(); // half way through the slide
        Assert.Equal((0, 255, 0), half.At(centre));
        Assert.Equal((0, 0, 0), half.At(left));
        // With the next frame this adds 1.1 s, well past the end; a looping clip would have gone
        // back toward the left.
        f.Host.Step(10);
        var end = f.Frame();
        Assert.Equal((0, 255, 0), end.At(right));
        Assert.Equal((0, 0, 0), end.At(centre));
    }
    /// <summary>
    /// Shows one camera's target texture through both UI systems in the same frame in which it is
    /// drawn, so the target must be filled before the UI uses it.
    /// </summary>
    [Fact]
    public void A_widget_texture_and_a_canvas_raw_image_show_what_a_camera_drew_into_its_target_upright()
    {
        using var f = new SceneFrame(_display);
        var main = SceneFrame.Camera(new Vector3(0, 0, -3), Vector3.Zero);
        // Everything but layer 5. The shot camera sees only layer 5, so the quads can reach the
        // screen through the texture alone.
        main.CullingMask = ~(1 << 5);
        var shot = SceneFrame.Camera(new Vector3(0, 0, -3), Vector3.Zero, Color.Blue);
        shot.SceneObject.Name = "Shot";
        shot.Orthographic = true;
        shot.OrthographicSize = 1;
        shot.CullingMask = 1 << 5;
        shot.TargetTexture = new RenderTexture(64, 64, "shot");
        // Seen only by the shot camera: red above, green below, so a picture upside down shows.
        Quad("top", new Vector3(0, 0.5f, 0), Vector3.Zero, 1, Unlit(Color.Red)).Layer = 5;
        Quad("bottom", new Vector3(0, -0.5f, 0), Vector3.Zero, 1, Unlit(Color.Green)).Layer = 5;
        var root = new SceneObject("UI Root");
        root.AddComponent<UIRoot>().ScalingStyle = UIRoot.Scaling.Flexible;
        var widget = new SceneObject("Monitor");
        widget.Transform.SetParent(root.Transform, false);
        widget.Transform.LocalPosition = new Vector3(-80, 0, 0);
        var tex = widget.AddComponent<UITexture>();
        tex.Texture = shot.TargetTexture;
        tex.Width = tex.Height = 100;
        var canvasGo = new SceneObject("Canvas");
        canvasGo.AddComponent<Canvas>();
        var rawGo = new SceneObject("Raw");
        rawGo.Transform.SetParent(canvasGo.Transform, false);
        var raw = rawGo.AddComponent<RawImage>();
        raw.Texture = shot.TargetTexture;
        raw.RectTransform.AnchoredPosition = new Vector2(80, 0);
        raw.RectTransform.SizeDelta = new Vector2(100, 100);
        var px = f.Frame();
        // Both pictures are 100 pixels wide, centred at x 80 and x 240. The shot view is two units
        // wide, so the 1-unit quads fill the middle 50 pixels, and 45 pixels left of the centre
        // lies the blue background.
        foreach (int x in new[] { 80, 240 })
        {
            Assert.Equal((255, 0, 0), px.At(x, 120 - 30));
            Assert.Equal((0, 255, 0), px.At(x, 120 + 30));
            Assert.Equal((0, 0, 255), px.At(x - 45, 120 - 30)); // the shot's own background at its edge
        }

        Assert.Equal((0, 0, 0), px.At(160, 120)); // the main camera does not see the quads
        // A part of the picture: the top half only, stretched over the widget.
        tex.UVRect = new Rect(0, 0, 1, 0.5f);
        var top = f.Frame();
        // This point showed green before. With the upper half stretched over the whole widget it
        // falls within the red part, which also shows that v counts from the top here.
        Assert.Equal((255, 0, 0), top.At(80, 120 + 30));
    }
    /// <summary>
    /// Checks where the text lies, that nearer objects hide it and that it turns with its canvas.
    /// </summary>
    [Fact]
    public void Text_on_a_world_space_canvas_draws_in_the_scene_with_the_ui_font_facing_as_its_canvas()
    {
        using var f = new SceneFrame(_display);
        // The UI font: one glyph, a solid block a font size wide.
        var atlas = DemoMeshes.Solid(Color.White, "glyphs");
        // The glyph is 4 wide in a font of size 4, so at font size 20 each letter is a solid block
        // 20 units wide, and four of them give the 80 units noted below.
        f.Window.DefaultFont = new Font("ui", atlas, new Dictionary<int, Font.Glyph> { ['A'] = new(new Rect(0, 0, 4, 4), 0, 0, 4) }, 4, 4);
        var cam = SceneFrame.Camera(new Vector3(0, 0, -2), Vector3.Zero);
        var plane = new SceneObject("Tag Canvas");
        plane.Transform.LocalScale = new Vector3(0.01f);
        plane.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;
        var go = new SceneObject("Name");
        go.Transform.SetParent(plane.Transform, false);
        var text = go.AddComponent<Text>();
        text.text = "AAAA"; // 80 canvas units wide from x −50: world x −0.5 to 0.3, y 0.2 down to 0
        text.FontSize = 20;
        text.RectTransform.SizeDelta = new Vector2(100, 40);
        // A nearer wall hides the start of the line: the text is drawn in the scene, with depth.
        var wall = Quad("wall", new Vector3(-0.3f, 0.1f, -0.5f), Vector3.Zero, 0.2f, Unlit(Color.Red));
        // Gives the brightness at a point of the plane z 0. It redraws the last step's draw list
        // without stepping, so a change to the scene shows only after Host.Step.
        int At(float x, float y) => f.Capture().Luma((int)MathF.Round(cam.WorldToScreenPoint(new Vector3(x, y, 0)).X), (int)MathF.Round(cam.WorldToScreenPoint(new Vector3(x, y, 0)).Y));
        f.Host.Step();
        Assert.True(At(-0.2f, 0.1f) > 240 && At(0.2f, 0.1f) > 240, "the line is drawn");
        Assert.True(At(0.4f, 0.1f) < 10 && At(-0.2f, -0.1f) < 10 && At(-0.2f, 0.3f) < 10, "and only where it lies");
        var px = f.Capture();
        Assert.Equal((255, 0, 0), px.At(cam.WorldToScreenPoint(wall.Transform.Position))); // in front of the text's start

        // Turned round, the canvas shows the line from behind: it now runs from x 0.5 to −0.3.
        wall.SetActive(false);
        plane.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        f.Host.Step();
        // The wall had to be off for this: it covered x -0.4, and its red has a luma of 76, which
        // would fail the limit of 10.
        Assert.True(At(0.4f, 0.1f) > 240 && At(-0.4f, 0.1f) < 10, "turned with its canvas");
    }
}
