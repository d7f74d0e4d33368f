/*
 * Animates a widget's width in whole units: Begin stores the current width and the target, then
 * calls Restart, and OnUpdate writes the blended value through Value.
 */
namespace Engine.UI;

/// <summary>Tweens the width of the widget on its object.</summary>
public sealed class TweenWidth : UITweener
{
    public int From = 100;
    public int To = 100;

    public int Value
    {
        get => GetComponent<UIWidget>()?.Width ?? 0;
        set
        {
            if (GetComponent<UIWidget>() is { } w) w.Width = value;
        }
    }

    public static TweenWidth Begin(SceneObject go, float duration, int width)
    {
        ArgumentNullException.ThrowIfNull(go);
        var t = go.GetComponent<TweenWidth>() ?? go.AddComponent<TweenWidth>();
        // An object without a widget starts from 0, and the setter of Value then ignores the
        // writes.
        t.From = go.GetComponent<UIWidget>()?.Width ?? 0;
        t.To = width;
        t.TweenStyle = Style.Once;
        return Restart(t, duration);
    }

    protected override void OnUpdate(float factor, bool isFinished) => Value = (int)MathF.Round(From + (To - From) * factor);
}
