/*
 * Fades a widget's colour by blending From into To on each OnUpdate; Begin takes the widget's
 * present colour as the start, reuses or adds the tween, and hands it to Restart.
 */
namespace Engine.UI;

/// <summary>Tweens the colour of the widget on its object.</summary>
public sealed class TweenColor : UITweener
{
    public Color From = Color.White;
    public Color To = Color.White;

    public Color Value
    {
        get => GetComponent<UIWidget>()?.Color ?? Color.White;
        set
        {
            if (GetComponent<UIWidget>() is { } w) w.Color = value;
        }
    }

    public static TweenColor Begin(SceneObject go, float duration, Color color)
    {
        ArgumentNullException.ThrowIfNull(go);
        var from = go.GetComponent<UIWidget>()?.Color ?? Color.White;
        var t = go.GetComponent<TweenColor>() ?? go.AddComponent<TweenColor>();
        t.From = from;
        t.To = color;
        t.TweenStyle = Style.Once;
        return Restart(t, duration);
    }

    /// <summary>
    /// Each channel, alpha included, moves on its own, and factor is not clamped here: red going
    /// from 1 to 0.6 at factor 0.25 gives 0.9.
    /// </summary>
    protected override void OnUpdate(float factor, bool isFinished) =>
        Value = new Color(From.R + (To.R - From.R) * factor, From.G + (To.G - From.G) * factor,
            From.B + (To.B - From.B) * factor, From.A + (To.A - From.A) * factor);
}
