/*
 * Checks tween timing, easing curves and the Begin helpers. Timing tests use 0.25 s frames, where
 * the first frame only starts a tween and later ones advance it. The easing test calls Sample
 * directly and needs no frames.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection("Host")]
public sealed class TweenTests
{
    /// <summary>
    /// Steps before reading, so the first value is the state after frame 1. Rounding to three
    /// decimals lets the lists be compared exactly.
    /// </summary>
    private static List<float> Run(HeadlessHost host, Func<float> read, int frames)
    {
        var values = new List<float>();
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            values.Add(MathF.Round(read(), 3));
        }

        return values;
    }

    /// <summary>
    /// After the start, a frame adds a quarter of the way. On frame 6 the factor would be 1.25:
    /// Once stays at 100, Loop wraps to 25 and PingPong turns back to 75. The half-second delay
    /// moves the curve one frame later.
    /// </summary>
    [Theory]
    [InlineData(UITweener.Style.Once, 0f, new[] { 0f, 25, 50, 75, 100, 100, 100 })]
    [InlineData(UITweener.Style.Loop, 0f, new[] { 0f, 25, 50, 75, 100, 25, 50 })]
    [InlineData(UITweener.Style.PingPong, 0f, new[] { 0f, 25, 50, 75, 100, 75, 50 })]
    [InlineData(UITweener.Style.Once, 0.5f, new[] { 0f, 0, 25, 50, 75, 100, 100 })]
    public void Position_tween_samples_by_style_and_delay(UITweener.Style style, float delay, float[] expected)
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { StepSeconds = 0.25 });
        var go = new SceneObject("T");
        var tween = go.AddComponent<TweenPosition>();
        tween.From = Vector3.Zero;
        tween.To = new Vector3(100, 0, 0);
        tween.Duration = 1f;
        tween.TweenStyle = style;
        tween.Delay = delay;
        var finished = 0;
        tween.OnFinished.Add(() => finished++);

        Assert.Equal(expected, Run(host, () => go.Transform.LocalPosition.X, 7));
        // Only a tween that plays once reports its end and disables itself; the repeating styles
        // keep running.
        Assert.Equal(style == UITweener.Style.Once ? 1 : 0, finished);
        Assert.Equal(style != UITweener.Style.Once, tween.Enabled);
    }

    [Fact]
    public void Methods_shape_the_factor()
    {
        using var host = new HeadlessHost();
        var go = new SceneObject("W");
        go.AddComponent<UIWidget>();
        var t = go.AddComponent<TweenWidth>();
        t.From = 0;
        t.To = 1000;
        // Width is a whole number, so the range of 1000 gives three digits of the curve. At the
        // midpoint EaseIn gives 1 - sin 45° = 0.293 and EaseOut gives sin 45° = 0.707.
        foreach (var (method, expected) in new[] { (UITweener.Method.Linear, 500), (UITweener.Method.EaseIn, 293), (UITweener.Method.EaseOut, 707), (UITweener.Method.EaseInOut, 500) })
        {
            t.TweenMethod = method;
            t.Sample(0.5f, false);
            Assert.Equal(expected, go.GetComponent<UIWidget>()!.Width);
        }

        t.TweenMethod = UITweener.Method.EaseInOut;
        t.Sample(0.25f, false);
        // EaseInOut follows f - sin(2πf) / 2π: 0.25 - 0.159 = 0.091. The midpoint alone could not
        // tell it from Linear.
        Assert.Equal(91, go.GetComponent<UIWidget>()!.Width);
    }

    [Fact]
    public void Begin_tweens_alpha_colour_scale_rotation_and_height_from_the_current_value()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { StepSeconds = 0.25 });
        var go = new SceneObject("W");
        var w = go.AddComponent<UIWidget>();
        w.Height = 100;
        w.Color = new Color(0, 0, 0, 1);
        TweenAlpha.Begin(go, 1f, 0f);
        TweenHeight.Begin(go, 1f, 300);
        TweenScale.Begin(go, 1f, new Vector3(3, 3, 1));
        TweenRotation.Begin(go, 1f, new Vector3(0, 0, 90));
        host.Step(3); // the first frame starts the tweens, two more move them half-way
        Assert.Equal(0.5f, w.Alpha, 3);
        Assert.Equal(200, w.Height);
        Assert.Equal(2f, go.Transform.LocalScale.X, 3);
        Assert.Equal(45f, go.Transform.LocalEulerAngles.Z, 2);
        // A zero duration applies the target inside Begin, so the colour is checked before another
        // frame runs.
        TweenColor.Begin(go, 0f, Color.Red);
        Assert.Equal(Color.Red, w.Color);
        // Five frames complete the one-second tweens, the starting frame included; this makes six.
        host.Step(3);
        Assert.Equal(300, w.Height);
        Assert.False(go.GetComponent<TweenHeight>()!.Enabled);
    }
}
