/*
 * Animates a widget's height in whole units: Begin stores the current height and the target, then
 * calls Restart, and OnUpdate writes the blended value through Value.
 */
namespace Engine.UI;

/// <summary>Tweens the height of the widget on its object.</summary>
public sealed class TweenHeight : UITweener
{
    public int From = 100;
    public int To = 100;

    public int Value
    {
        get => GetComponent<UIWidget>()?.Height ?? 0;
        set
        {
            if (GetComponent<UIWidget>() is { } w) w.Height = value;
        }
    }

    public static TweenHeight Begin(SceneObject go, float duration, int height)
    {
        ArgumentNullException.ThrowIfNull(go);
        var t = go.GetComponent<TweenHeight>() ?? go.AddComponent<TweenHeight>();
        t.From = go.GetComponent<UIWidget>()?.Height ?? 0;
        t.To = height;
        t.TweenStyle = Style.Once;
        return Restart(t, duration);
    }

    /// <summary>
    /// Rounding keeps the cast from simply dropping the fraction: 100 to 103 at factor 0.5 is
    /// 101.5, stored as 102.
    /// </summary>
    protected override void OnUpdate(float factor, bool isFinished) => Value = (int)MathF.Round(From + (To - From) * factor);
}
