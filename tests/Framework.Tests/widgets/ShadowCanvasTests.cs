/*
 * Tests ShadowCanvas, which draws flat shadow images under the pieces of a target object. It
 * collects the boxes of the pieces that cast, merges those that overlap, and places one copy of a
 * template image per box on a world-space canvas. Table builds that scene, and its pieces are
 * cubes with sides of 0.03. Tests either call updateShadows directly or mark, time or switch the
 * refresh and step the host. Images are kept between refreshes, so Shown looks at the active ones.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Framework.Tests.Widgets;

[Collection("Host")]
public sealed class ShadowCanvasTests
{
    private sealed class Table
    {
        /// <summary>
        /// Two opposite corners are enough here, as the shadows are worked out from the mesh's
        /// bounds and nothing is drawn.
        /// </summary>
        private readonly Mesh _cube = new("cube") { Vertices = [new(-0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, 0.5f)] };

        public Table()
        {
            Pieces = new SceneObject("Pieces");
            var canvasGo = new SceneObject("ShadowLayer");
            Canvas = canvasGo.AddComponent<Canvas>();
            Canvas.RenderMode = RenderMode.WorldSpace;
            var template = WidgetFixture.Child(canvasGo, "item");
            Template = template.AddComponent<Image>();
            Template.Color = new Color(0, 0, 0, 0.8f);
            // The template stays hidden and is itself a child of the canvas, so counts of canvas
            // children must leave it out.
            template.SetActive(false);
            Shadows = new SceneObject("Shadows").AddComponent<ShadowCanvas>();
            Shadows.target = Pieces;
            Shadows.canvas = Canvas;
            Shadows.shadowItemTemplate = Template;
        }

        public SceneObject Pieces { get; }

        public Canvas Canvas { get; }

        public Image Template { get; }

        public ShadowCanvas Shadows { get; }

        /// <summary>A 0.03 cube standing on the plane (bottom at <paramref name="lift"/>).</summary>
        public SceneObject Piece(float x, float z, float lift = 0, int queue = 2000)
        {
            var go = WidgetFixture.Child(Pieces, "p");
            // The centre sits half a side, 0.015, above the bottom, so lift is the height of the
            // bottom over the plane.
            go.Transform.LocalPosition = new Vector3(x, 0.015f + lift, z);
            go.Transform.LocalScale = new Vector3(0.03f);
            go.AddComponent<MeshFilter>().Mesh = _cube;
            go.AddComponent<MeshRenderer>().Materials = [new Material(new Shader("Piece", queue))];
            return go;
        }

        public Image[] Shown => [.. Shadows.shadowItems.Where(i => i.SceneObject.ActiveSelf)];
    }

    [Fact]
    public void Overlapping_boxes_share_one_shadow_and_distant_ones_get_their_own()
    {
        using var host = new TestHost();
        var t = new Table();
        t.Piece(0, 0);
        t.Piece(0.002f, 0);
        t.Piece(0.2f, 0);
        t.Shadows.updateShadows();
        // The first two boxes overlap and merge into one from -0.015 to 0.017: width 0.032, centre
        // 0.001. The third is too far away.
        Assert.Equal(2, t.Shadows.boundsList.Count);
        var shown = t.Shown;
        Assert.Equal(2, shown.Length);
        // Sorted by key descending: the far piece (largest x) first.
        Assert.Equal(0.2f, shown[0].Transform.Position.X, 4);
        Assert.Equal(0.001f, shown[1].Transform.Position.X, 4);
        Assert.Equal(0f, shown[1].Transform.Position.Y, 5);
        // A margin of 0.021 is added to the box, and 1400 canvas units make one world unit. The
        // scale of 1 / 1400 below turns the size back into world units.
        Assert.Equal((0.032f + 0.021f) * 1400, shown[1].RectTransform.SizeDelta.X, 1);
        Assert.Equal((0.03f + 0.021f) * 1400, shown[1].RectTransform.SizeDelta.Y, 1);
        Assert.Equal(1 / 1400f, shown[1].Transform.LocalScale.X, 6);
        Assert.Equal(0.8f, shown[1].Color.A, 5);
        Assert.Same(t.Canvas.Transform, shown[0].Transform.Parent);
    }

    [Fact]
    public void Render_queue_and_height_decide_which_pieces_cast()
    {
        using var host = new TestHost();
        var t = new Table();
        t.Piece(0, 0, queue: 3000);
        t.Piece(0.2f, 0, lift: 0.003f);
        t.Shadows.updateShadows();
        // Neither casts: the first because of its render queue of 3000, the second because its
        // bottom, at 0.003, is over the default height limit.
        Assert.Empty(t.Shadows.boundsList);

        // The piece is below the component's height plus the limit, but above the plane: hidden by the default limits.
        t.Shadows.Transform.Position = new Vector3(0, 0.01f, 0);
        t.Shadows.updateShadows();
        // The box is now accepted, yet no image shows: passing the height limit and being visible
        // are decided separately.
        Assert.Single(t.Shadows.boundsList);
        Assert.Empty(t.Shown);

        // With a limit above epsilon the shadow fades instead: k = 1 - 0.02 / 0.04.
        t.Shadows.Transform.Position = Vector3.Zero;
        t.Shadows.calcuHeight = 0.03f;
        // Child 1 is the piece with queue 2000. Its bottom is now at 0.035 - 0.015 = 0.02, which
        // gives k = 0.5.
        t.Pieces.Transform.GetChild(1).LocalPosition = new Vector3(0.2f, 0.035f, 0);
        t.Shadows.updateShadows();
        var img = Assert.Single(t.Shown);
        // The template's alpha of 0.8 is multiplied by k.
        Assert.Equal(0.4f, img.Color.A, 4);
        // The scale is divided by k squared while the size is multiplied by k, so in the world the
        // shadow grows by 1 / k: 0.051 becomes 0.102 as it fades.
        Assert.Equal(1 / (0.25f * 1400), img.Transform.LocalScale.X, 6);
        Assert.Equal(0.051f * 1400 * 0.5f, img.RectTransform.SizeDelta.X, 1);

        // Risen past the fade height (with a limit above it): no shadow rather than an endless one.
        t.Shadows.calcuHeight = 0.1f;
        // The bottom is at 0.05, so k = 1 - 0.05 / 0.04 = -0.25. A k of zero or less must hide the
        // image, since the size depends on 1 / k.
        t.Pieces.Transform.GetChild(1).LocalPosition = new Vector3(0.2f, 0.065f, 0);
        t.Shadows.updateShadows();
        Assert.Empty(t.Shown);
    }

    [Fact]
    public void Surplus_images_are_hidden_and_reused_and_dirty_marks_refresh_after_the_updates()
    {
        using var host = new TestHost();
        var t = new Table();
        var a = t.Piece(0, 0);
        var b = t.Piece(0.2f, 0);
        t.Shadows.MakeShadowsDirty();
        // Marking alone does no work; the images appear in the next step, which also clears the
        // mark.
        Assert.Empty(t.Shadows.shadowItems);
        host.Step();
        Assert.False(t.Shadows.needUpdateShadows);
        var images = t.Shadows.shadowItems.ToArray();
        Assert.Equal(2, images.Length);

        b.SetActive(false);
        host.Step();
        // Nothing marked the change, so the shadow of the hidden piece is still there until the
        // next refresh.
        Assert.Equal(2, t.Shown.Length);
        t.Shadows.MakeShadowsDirty();
        host.Step();
        Assert.Single(t.Shown);
        b.SetActive(true);
        // With this set, a step refreshes without a mark, and the returning piece gets its shadow
        // back.
        t.Shadows.alwaysUpdate = true;
        host.Step();
        // The same two images in the same order: the hidden one was used again and no new one was
        // made.
        Assert.Equal(images, t.Shadows.shadowItems);
        Assert.Equal(2, t.Shown.Length);
        Assert.Equal(2, t.Canvas.Transform.ChildCount - 1);

        // Without a template or a canvas the boxes are still found; nothing is placed.
        t.Piece(0.4f, 0);
        t.Shadows.shadowItemTemplate = null;
        t.Shadows.updateShadows();
        Assert.Equal(3, t.Shadows.boundsList.Count);
        Assert.Equal(2, t.Shadows.shadowItems.Count);
    }

    [Fact]
    public void A_timed_refresh_follows_moving_pieces_for_its_duration_of_real_time()
    {
        using var host = new TestHost();
        var t = new Table();
        var p = t.Piece(0, 0);
        // Runs for 1 s, and the 0 makes it refresh in each step, so the loop below sees the shadow
        // move in the same step as the piece.
        t.Shadows.StartUpdateShadows(1, 0);
        host.Step();
        for (int i = 1; i <= 20; i++)
        {
            p.Transform.LocalPosition = new Vector3(i * 0.01f, 0.015f, 0);
            host.Step();
            Assert.Equal(i * 0.01f, t.Shown[0].Transform.Position.X, 4);
        }

        // 36 steps have now run since the start, about 1.2 s, so the refresh has ended and the
        // next move goes unseen.
        host.Step(15);
        p.Transform.LocalPosition = new Vector3(0.5f, 0.015f, 0);
        host.Step();
        Assert.NotEqual(0.5f, t.Shown[0].Transform.Position.X, 4);

        // A duration of -1 sets no end. 20 steps are about 0.67 s, enough to pass the 0.5 s once
        // and catch up with the piece.
        t.Shadows.StartUpdateShadows(-1, 0.5f);
        host.Step(20);
        Assert.Equal(0.5f, t.Shown[0].Transform.Position.X, 4);
        p.Transform.LocalPosition = new Vector3(0.6f, 0.015f, 0);
        // Stopped before another step runs, so the move to 0.6 is not picked up even after a
        // further second.
        t.Shadows.StopUpdateShadows();
        host.Step(30);
        Assert.Equal(0.5f, t.Shown[0].Transform.Position.X, 4);
    }

    [Fact]
    public void A_level_without_shadows_hides_them_at_once_and_they_come_back_with_it()
    {
        using var host = new TestHost();
        var t = new Table();
        t.Piece(0, 0);
        t.Piece(0.2f, 0);
        t.Shadows.updateShadows();
        Assert.Equal(2, t.Shown.Length);

        QualitySettings.SetQualityLevel("Low");
        host.Step();
        Assert.Empty(t.Shown);
        // The boxes are cleared along with the images, so no old result is left while shadows are
        // off.
        Assert.Empty(t.Shadows.boundsList);
        // A mark set while the level has no shadows must not bring them back.
        t.Shadows.MakeShadowsDirty();
        host.Step();
        Assert.Empty(t.Shown);

        QualitySettings.Shadows = true;
        // No new call is made after the setting changes; the component notices it in its own step
        // and builds the shadows again.
        host.Step();
        Assert.Equal(2, t.Shown.Length);
    }
}
