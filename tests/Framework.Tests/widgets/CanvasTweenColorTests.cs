/*
 * Covers a colour tween that drives all canvas graphics beneath a target, the static Begin that
 * runs a widget TweenColor instead, and a small component that switches a label between two fonts.
 * Frames are stepped by the host, and colours are read back from the graphics.
 */
using Engine;
using Engine.UI;

namespace Framework.Tests.Widgets;

[Collection("Host")]
public sealed class CanvasTweenColorTests
{
    private static readonly Color Red = new(1, 0, 0);
    private static readonly Color Blue = new(0, 0, 1);

    [Fact]
    public void Tween_colours_every_graphic_under_the_target_over_its_duration()
    {
        using var host = new TestHost();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var a = WidgetFixture.Child(canvas, "a").AddComponent<Image>();
        var b = WidgetFixture.Child(a.SceneObject, "b").AddComponent<Text>();
        var tween = canvas.AddComponent<CanvasTweenColor>();
        tween.from = Red;
        tween.to = Blue;
        tween.Duration = 1;
        // Ties the tween to scaled game time.
        tween.IgnoreTimeScale = false;
        // Parents come before their children, and the second read returns the same collection
        // rather than a new search.
        Assert.Equal([a, (Graphic)b], tween.graphics);
        Assert.Same(tween.graphics, tween.graphics);
        host.Step(16);
        // Sixteen steps are about half the one-second duration; one decimal absorbs the frame
        // rounding. Twenty more pass the end, where the tween disables itself.
        Assert.Equal(0.5f, a.Color.B, 1);
        Assert.Equal(a.Color, b.Color);
        host.Step(20);
        Assert.Equal(Blue, a.Color);
        Assert.False(tween.Enabled);

        // Only the first graphic turns red while the other stays blue, so the start value must
        // come from the first. Setting color afterwards reaches both.
        a.Color = Red;
        tween.SetStartToCurrentValue();
        Assert.Equal(Red, tween.from);
        tween.color = Color.Green;
        tween.SetEndToCurrentValue();
        Assert.Equal(Color.Green, tween.to);
        Assert.Equal(Color.Green, b.Color);
    }

    [Fact]
    public void Without_children_and_without_a_graphic_it_reads_white_and_changes_nothing()
    {
        using var host = new TestHost();
        var root = new SceneObject("root");
        var child = WidgetFixture.Child(root, "c").AddComponent<Image>();
        child.Color = Red;
        var tween = root.AddComponent<CanvasTweenColor>();
        // Set before graphics is first read, because that list is kept once built.
        tween.include_children = false;
        tween.target = root.Transform;
        Assert.Empty(tween.graphics);
        Assert.Equal(Color.White, tween.value);
        tween.value = Blue;
        Assert.Equal(Red, child.Color);
    }

    [Fact]
    public void Begin_runs_the_widget_colour_tween_from_the_current_or_a_given_colour()
    {
        using var ui = new WidgetFixture();
        var go = ui.Button();
        var sprite = go.GetComponent<UISprite>()!;
        // With duration 0 the end colour is applied inside the call, without a step.
        var t = CanvasTweenColor.Begin(go, 0, Red, Blue);
        Assert.IsType<TweenColor>(t);
        Assert.Equal(Blue, sprite.Color);
        Assert.Equal(Red, t.From);
        Assert.False(t.Enabled);

        // Without a start colour, the tween begins at the sprite's current one, the blue left by
        // the previous run.
        t = CanvasTweenColor.Begin(go, 1, Red);
        Assert.Equal(Blue, t.From);
        Assert.True(t.Enabled);
        ui.Host.Step(40);
        Assert.Equal(Red, sprite.Color);
    }

    [Fact]
    public void ChangeFont_switches_between_the_two_fonts()
    {
        using var host = new TestHost();
        var go = new SceneObject("l");
        var label = go.AddComponent<UILabel>();
        var change = go.AddComponent<ChangeFont>();
        change.font = new Font("a", [1]);
        change.font1 = new Font("b", [2]);
        change.Change(true);
        // A repeated true keeps font1, so the argument selects a font and does not toggle.
        change.Change(true);
        Assert.Same(change.font1, label.Font);
        change.Change(false);
        Assert.Same(change.font, label.Font);
        // The label was not assigned here; the component found it on its own object.
        Assert.Same(label, change.label);
    }
}
