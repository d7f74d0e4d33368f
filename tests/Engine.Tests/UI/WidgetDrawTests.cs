/*
 * Checks how widgets turn into draw calls: order, batching, geometry, clipping and the cost of a
 * frame without changes. A test fills a UIFixture with panels and sprites, steps the host once or
 * more, and compares the resulting draw list with values worked out by hand. Root coordinates
 * start at the screen centre with y up, and destination rectangles use pixels from the top-left,
 * so a point (x, y) appears at (640 + x, 360 - y) by default.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection("Host")]
public sealed class WidgetDrawTests
{
    /// <summary>
    /// Lists the quads in drawing order by tag, which for these sprites is the scene object's name.
    /// </summary>
    private static List<string?> QuadTags(DrawList list)
    {
        var tags = new List<string?>();
        foreach (var q in list.Quads) tags.Add(q.Tag);
        return tags;
    }

    [Fact]
    public void Panels_draw_by_depth_then_widgets_by_depth_and_one_atlas_run_is_one_draw()
    {
        using var ui = new UIFixture();
        var back = ui.Panel("Back", 1);
        var front = ui.Panel("Front", 5);
        // Widgets are created out of depth order on purpose, so creation order can't give the
        // expected result.
        ui.Sprite("f2", front.Transform, "a", 2);
        ui.Sprite("f1", front.Transform, "b", 1);
        ui.Sprite("b1", back.Transform, "a", 9);
        ui.Sprite("b0", back.Transform, "a", 0);
        ui.Sprite("b5", back.Transform, "c", 5, atlas: ui.Other);
        ui.Host.Step();

        var list = ui.Host.DrawList;
        // Panel depth decides first: b1 has widget depth 9 but still draws before f1 with depth 1,
        // because its panel is further back.
        Assert.Equal(["b0", "b5", "b1", "f1", "f2"], QuadTags(list));
        var batches = list.Items.ToArray().Where(c => c.Kind == DrawKind.Quads).ToArray();
        // b0 | b5 (other atlas) | b1 — then the front panel's two sprites of one atlas share one draw.
        Assert.Equal([1, 1, 1, 2], batches.Select(b => b.QuadCount));
        Assert.Equal([3000, 3001, 3002, 3003], batches.Select(b => b.Queue));
        Assert.Equal(4, ui.Root.DrawCallCount);
        Assert.Same(front.GetComponent<UIPanel>()!.DrawCalls[0], front.Transform.Find("f1")!.SceneObject.GetComponent<UISprite>()!.DrawCall);
    }

    [Fact]
    public void Sprite_maps_pivot_size_and_position_to_screen_and_samples_its_atlas_rectangle()
    {
        using var ui = new UIFixture();
        var panel = ui.Panel("P", 0);
        var s = ui.Sprite("s", panel.Transform, "b", 0, x: 100, y: 50, w: 40, h: 20);
        // Changing the pivot leaves the position alone and moves the rectangle. The point (100,
        // 50) is now its bottom-left corner, at screen (740, 310), so the top edge is 310 - 20 =
        // 290.
        s.PivotPoint = UIWidget.Pivot.BottomLeft;
        s.Color = new Color(1, 0, 0, 0.5f);
        panel.GetComponent<UIPanel>()!.Alpha = 0.5f;
        ui.Host.Step();

        var q = Assert.Single(ui.Host.DrawList.Quads.ToArray());
        Assert.Equal(new Rect(740, 290, 40, 20), q.Destination);
        Assert.Equal(new Rect(16, 0, 16, 16), q.Source);
        // Panel and widget alpha multiply: 0.5 * 0.5 = 0.25.
        Assert.Equal(new Color(1, 0, 0, 0.25f), q.Color);
    }

    [Fact]
    public void Content_scales_to_the_screen_height()
    {
        using var ui = new UIFixture();
        ui.Root.ManualHeight = 360; // the 720-pixel screen shows 360 units: two pixels per unit
        var panel = ui.Panel("P", 0);
        ui.Sprite("s", panel.Transform, "a", 0, x: 10, y: 10, w: 20, h: 20);
        ui.Host.Step();

        var q = Assert.Single(ui.Host.DrawList.Quads.ToArray());
        // The centred sprite covers 0 to 20 units on both axes. At two pixels per unit that is 40
        // pixels right of and 40 pixels above the screen centre.
        Assert.Equal(new Rect(640 + 0, 360 - 40, 40, 40), q.Destination);
        Assert.Equal(640, ui.Root.ActiveWidth);
    }

    [Fact]
    public void Sliced_sprite_keeps_its_borders_and_stretches_the_middle()
    {
        using var ui = new UIFixture();
        var panel = ui.Panel("P", 0);
        var s = ui.Sprite("s", panel.Transform, "frame", 0, w: 100, h: 60);
        s.Type = UISprite.SpriteType.Sliced;
        s.PivotPoint = UIWidget.Pivot.TopLeft;
        ui.Host.Step();

        var quads = ui.Host.DrawList.Quads.ToArray();
        // Slices come row by row from the top-left, so index 4 is the middle and index 8 the last
        // corner.
        Assert.Equal(9, quads.Length);
        Assert.Equal(new Rect(640, 360, 10, 10), quads[0].Destination);          // top-left corner
        Assert.Equal(new Rect(0, 16, 10, 10), quads[0].Source);
        // The borders keep their 10 pixels, which leaves 100 - 20 = 80 by 60 - 20 = 40 for the
        // middle.
        Assert.Equal(new Rect(650, 370, 80, 40), quads[4].Destination);          // middle
        Assert.Equal(new Rect(10, 26, 10, 10), quads[4].Source);
        Assert.Equal(new Rect(730, 410, 10, 10), quads[8].Destination);          // bottom-right corner
    }

    [Fact]
    public void Clipping_panel_cuts_drawing_and_hits()
    {
        using var ui = new UIFixture();
        var panelObj = ui.Panel("List", 0);
        var panel = panelObj.GetComponent<UIPanel>()!;
        panel.ClippingMode = UIPanel.Clipping.SoftClip;
        // The region is centre x, centre y, width and height, so its top-left screen corner is
        // (640 - 50, 360 - 50).
        panel.BaseClipRegion = new Vector4(0, 0, 100, 100);
        var inside = ui.Sprite("in", panelObj.Transform, "a", 0, w: 20, h: 20);
        var outside = ui.Sprite("out", panelObj.Transform, "a", 1, x: 200, w: 20, h: 20);
        outside.SceneObject.AddComponent<UICollider>();
        var clicks = 0;
        UIEventListener.Get(outside.SceneObject).OnClickEvent = _ => clicks++;
        ui.Host.Step();

        var batch = ui.Host.DrawList.Items.ToArray().Single(c => c.Kind == DrawKind.Quads);
        Assert.Equal(new Rect(590, 310, 100, 100), batch.Clip);
        // The point is on the outside sprite and its collider, but beyond the clip region's right
        // edge at x = 50, so the click must not arrive.
        ui.Click(200, 0);
        Assert.Equal(0, clicks);
        Assert.NotNull(inside.DrawCall);
    }

    [Fact]
    public void Unchanged_widgets_are_not_rebuilt_and_draw_without_allocating()
    {
        using var ui = new UIFixture();
        var panel = ui.Panel("P", 0);
        for (int i = 0; i < 50; i++) ui.Sprite("s" + i, panel.Transform, i % 2 == 0 ? "a" : "b", i, x: i * 3);
        // Label depths start at 100, above the sprites' 0 to 49, so labels never split the run of
        // sprites.
        for (int i = 0; i < 10; i++) ui.Label("l" + i, panel.Transform, "标签 " + i, 100 + i);
        ui.Host.Step(3);
        var list = new DrawList();
        // The first build lets the new list grow its storage before measuring; Clear and the next
        // builds then reuse it.
        ui.Root.BuildDrawList(list);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            list.Clear();
            ui.Root.BuildDrawList(list);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(2, ui.Root.DrawCallCount); // one run of one atlas, then the labels of one font

        // A whole frame, pointer dispatch included, allocates nothing either while nothing changes.
        ui.Host.SetPointer(10, 10);
        // These frames absorb whatever the pointer's move changes, so that only steady frames are
        // measured.
        ui.Host.Step(2);
        before = GC.GetAllocatedBytesForCurrentThread();
        ui.Host.Step(5);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Still 50 after many builds, since the list was cleared before each repeat.
        Assert.Equal(50, list.QuadCount);
        Assert.Equal(10, list.Items.ToArray().Count(c => c.Kind == DrawKind.Text));
    }
}
