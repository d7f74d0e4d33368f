/*
 * Checks canvas layout, drawing and pointer events through what the host produces for a frame. A
 * test builds a canvas with child rectangles, calls host.Step so that layout and drawing run, and
 * then reads the draw list or sends clicks. Screen canvases are measured in pixels from the
 * top-left corner with y going down, while anchors, pivots and positions have y going up, so
 * expected values flip the vertical axis. The world-space test reads mesh draws from the camera
 * pass instead.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection("Host")]
public sealed class CanvasTests
{
    private static (SceneObject Canvas, Canvas Component) NewCanvas()
    {
        var go = new SceneObject("Canvas");
        var c = go.AddComponent<Canvas>();
        go.AddComponent<GraphicRaycaster>();
        return (go, c);
    }

    /// <summary>
    /// Builds a child whose rectangle hangs from a single anchor point, sets its geometry, then
    /// returns the requested component.
    /// </summary>
    private static T Child<T>(SceneObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 size) where T : Component, new()
    {
        var go = new SceneObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var rt = go.AddComponent<RectTransform>();
        // With both anchors equal there is no stretching with the parent, so SizeDelta is the
        // rectangle's full size.
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = pivot;
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
        // A component that is already on the object is reused, so asking for RectTransform returns
        // the one configured above and not a second one.
        return go.GetComponent<T>() ?? go.AddComponent<T>();
    }

    [Fact]
    public void Rect_transforms_place_images_and_texts_from_their_anchors_and_pivots()
    {
        using var host = new HeadlessHost();
        var (canvas, _) = NewCanvas();
        var tex = new Texture2D(8, 8);
        // Anchor and pivot are both the bottom-right corner. The right edge lands at 1280 - 10 =
        // 1270 and the bottom edge at 720 - 20 = 700, which puts the top-left corner at (1170,
        // 650).
        var img = Child<Image>(canvas, "Img", new Vector2(1, 0), new Vector2(1, 0), new Vector2(-10, 20), new Vector2(100, 50));
        img.Sprite = Sprite.Create(tex);
        var text = Child<Text>(canvas, "FPSText", new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(300, 100));
        text.text = "Memory: 1.000KB\nFPS: 30";
        text.FontSize = 20;
        host.Step();

        var list = host.DrawList;
        var q = Assert.Single(list.Quads.ToArray());
        Assert.Equal(new Rect(1280 - 10 - 100, 720 - 20 - 50, 100, 50), q.Destination);
        var lines = list.Items.ToArray().Where(c => c.Kind == DrawKind.Text).ToArray();
        Assert.Equal(["Memory: 1.000KB", "FPS: 30"], lines.Select(l => l.Text));
        // The width is taken from the result itself because it depends on the font; only the
        // position and the 20-pixel line height are fixed here.
        Assert.Equal(new Rect(0, 0, lines[0].Destination.Width, 20), lines[0].Destination);
        Assert.Equal(20, lines[1].Destination.Y, 3);
    }

    [Fact]
    public void Horizontal_layout_with_a_fitter_sizes_to_its_children()
    {
        using var host = new HeadlessHost();
        var (canvas, _) = NewCanvas();
        var row = Child<HorizontalLayoutGroup>(canvas, "Row", new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(10, 10));
        // The arguments are left, right, top and bottom, as the expected size shows: the width is
        // 5 + 10 + 2 + 20 + 2 + 30 + 7 = 76 and the height is 3 + 30 + 4 = 37.
        row.Padding = new RectOffset(5, 7, 3, 4);
        row.Spacing = 2;
        row.ChildForceExpandWidth = false;
        var fitter = row.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = fitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        foreach (var w in new[] { 10, 20, 30 })
        {
            // The centred anchors have no effect on the result, because the layout group places
            // the children itself.
            Child<Image>(row.SceneObject, "i" + w, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(w, w));
        }

        host.Step();
        var rt = row.SceneObject.GetComponent<RectTransform>()!;
        Assert.Equal(new Vector2(5 + 10 + 2 + 20 + 2 + 30 + 7, 3 + 30 + 4), rt.SizeDelta);
        // The row starts at the screen's left edge, so screen x equals the offset in the row: 5,
        // then 5 + 10 + 2 = 17, then 17 + 20 + 2 = 39.
        var xs = host.DrawList.Quads.ToArray().Select(q => q.Destination.X).ToArray();
        Assert.Equal([5f, 17f, 39f], xs);
        Assert.Single(host.DrawList.Items.ToArray(), c => c.Kind == DrawKind.Quads); // one untextured batch
    }

    /// <summary>
    /// Records pointer events in order, with the click count, so a test can tell which object
    /// handled them and whether clicks were joined into a series.
    /// </summary>
    private sealed class ClickCounter : Behaviour, IPointerClickHandler, IPointerDownHandler
    {
        public readonly List<string> Log = [];

        public void OnPointerClick(PointerEventData eventData) => Log.Add("click " + eventData.ClickCount);

        public void OnPointerDown(PointerEventData eventData) => Log.Add("down");
    }

    [Fact]
    public void Event_system_clicks_the_front_graphic_and_finds_the_handler_above_it()
    {
        using var host = new HeadlessHost();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var (canvas, _) = NewCanvas();
        var back = Child<Image>(canvas, "Back", new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(200, 200));
        var counter = back.SceneObject.AddComponent<ClickCounter>();
        var front = Child<Image>(back.SceneObject, "Front", new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(50, 50));
        var frontCounter = front.SceneObject.AddComponent<ClickCounter>();
        // Front's image still takes the hit; only its handler is skipped, so the search goes on to
        // the parent.
        frontCounter.Enabled = false; // the click goes up to Back
        host.Step();

        host.Click(10, 10);
        host.Click(10, 10);
        Assert.Equal(["down", "click 1", "down", "click 2"], counter.Log);
        Assert.True(EventSystem.Current!.IsPointerOverObject());

        // Once enabled, the nearer handler takes the events and Back gets none. The click count
        // restarts at 1 because the handling object has changed.
        frontCounter.Enabled = true;
        host.Click(10, 10);
        Assert.Equal(["down", "click 1"], frontCounter.Log);
        host.Click(150, 150);
        // Four entries from the first two clicks plus two from this one; the click that Front
        // handled added nothing.
        Assert.Equal(6, counter.Log.Count);
    }
    [Fact]
    public void Texts_on_a_world_space_canvas_draw_in_the_camera_pass_at_their_place_facing_as_the_canvas_faces()
    {
        using var host = new HeadlessHost();
        var camGo = new SceneObject("Main Camera");
        camGo.Transform.Position = new Vector3(0, 2, 0);
        camGo.Transform.LocalEulerAngles = new Vector3(90, 0, 0); // looking down at the table
        camGo.AddComponent<Camera>();
        // A score lying on the table over a tile at (0.3, 0, 0.1): a canvas turned flat, a hundredth of a unit per canvas unit.
        var plane = new SceneObject("Score Canvas");
        plane.Transform.Position = new Vector3(0.3f, 0, 0.1f);
        plane.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        // At this scale the 100 by 50 rectangle covers 1 by 0.5 world units.
        plane.Transform.LocalScale = new Vector3(0.01f);
        plane.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;
        var text = Child<Text>(plane, "Score", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(100, 50));
        text.text = "12\n+3";
        text.FontSize = 20;
        text.Alignment = TextAnchor.UpperLeft;
        text.Color = Color.Yellow;
        host.Step();

        var list = host.DrawList;
        Assert.DoesNotContain(list.Items.ToArray(), c => c.Kind == DrawKind.Text); // not over the screen
        // World text travels as mesh draws marked IsText; TextOf looks up the string, size, colour
        // and placement for such a draw.
        var draws = list.MeshesOf(list.Passes[0]).ToArray().Where(d => d.IsText).ToArray();
        Assert.Equal(["12", "+3"], draws.Select(d => list.TextOf(d).Text));
        var first = list.TextOf(draws[0]);
        Assert.Equal(20, first.Size);
        Assert.Equal(Color.Yellow, first.Color);
        Assert.True(draws[0].IsTransparent);
        // The first line starts at the rectangle's top-left corner (x −50, y 25 in canvas units) on the table plane,
        // runs along the canvas's x (world +x) and goes down the canvas (world −z).
        var origin = Vector3.Transform(Vector3.Zero, first.Place);
        Assert.True(Vector3.Distance(new Vector3(0.3f - 0.5f, 0, 0.1f + 0.25f), origin) < 1e-4f, origin.ToString());
        // Place maps text units to world units, so one unit along the line is 0.01 long. Its y
        // axis points down the text, hence the negative z in the next check.
        Assert.True(Vector3.Distance(new Vector3(0.01f, 0, 0), Vector3.TransformNormal(Vector3.UnitX, first.Place)) < 1e-5f);
        Assert.True(Vector3.Distance(new Vector3(0, 0, -0.01f), Vector3.TransformNormal(Vector3.UnitY, first.Place)) < 1e-5f);
        var second = list.TextOf(draws[1]);
        Assert.Equal(-0.2f, Vector3.Transform(Vector3.Zero, second.Place).Z - origin.Z, 4); // one line (20 units) lower

        camGo.Transform.LocalEulerAngles = new Vector3(-90, 0, 0); // looking up: the score is behind the camera
        host.Step();
        Assert.Equal(0, host.DrawList.WorldTextCount);
    }
}
