namespace Engine.UI;

/// <summary>Reveals its label's text letter by letter (or hides it, played in reverse).</summary>
public sealed class TweenLetters : UITweener
{
    /// <summary>The whole text; the label shows its first letters as the tween runs.</summary>
    public string FullText = string.Empty;

    public int VisibleLetters { get; private set; }

    public static TweenLetters Begin(UILabel label, float duration) => Begin(label, duration, label?.Text ?? string.Empty);

    public static TweenLetters Begin(UILabel label, float duration, string text)
    {
        ArgumentNullException.ThrowIfNull(label);
        ArgumentNullException.ThrowIfNull(text);
        var go = label.SceneObject;
        var t = go.GetComponent<TweenLetters>() ?? go.AddComponent<TweenLetters>();
        t.FullText = text;
        t.TweenStyle = Style.Once;
        return Restart(t, duration);
    }

    protected override void OnUpdate(float factor, bool isFinished)
    {
        var label = GetComponent<UILabel>();
        if (label is null) return;
        // Whole text elements, so a surrogate pair or combined character never shows half.
        var info = new System.Globalization.StringInfo(FullText);
        int n = (int)MathF.Round(Math.Clamp(factor, 0f, 1f) * info.LengthInTextElements);
        if (n == VisibleLetters && label.Text.Length > 0 && !isFinished) return;
        VisibleLetters = n;
        label.Text = n >= info.LengthInTextElements ? FullText : n <= 0 ? string.Empty : info.SubstringByTextElements(0, n);
    }
}
