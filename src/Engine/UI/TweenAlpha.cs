/*
 * Fades an object by writing an interpolated alpha on each OnUpdate, to its widget if it has one
 * and otherwise to its panel. With neither, reads give 1 and writes do nothing.
 */
namespace Engine.UI;

/// <summary>Tweens the alpha of the widget (or else the panel) on its object.</summary>
public sealed class TweenAlpha : UITweener
{
    public float From = 1f;
    public float To = 1f;

    public float Value
    {
        get => GetComponent<UIWidget>()?.Alpha ?? GetComponent<UIPanel>()?.Alpha ?? 1f;
        set
        {
            if (GetComponent<UIWidget>() is { } w) w.Alpha = value;
            else if (GetComponent<UIPanel>() is { } p) p.Alpha = value;
        }
    }

    public static TweenAlpha Begin(SceneObject go, float duration, float alpha)
    {
        var from = go.GetComponent<UIWidget>()?.Alpha ?? go.GetComponent<UIPanel>()?.Alpha ?? 1f;
        // Reuses the object's existing tween, and starts from the alpha read above, so a fade
        // begun midway continues without a jump.
        var t = go.GetComponent<TweenAlpha>() ?? go.AddComponent<TweenAlpha>();
        t.From = from;
        t.To = alpha;
        t.TweenStyle = Style.Once;
        return Restart(t, duration);
    }

    protected override void OnUpdate(float factor, bool isFinished) => Value = From + (To - From) * factor;
}
