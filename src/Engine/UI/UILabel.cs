namespace Engine.UI;

/// <summary>Text in a widget: font and size, alignment, wrapping with an overflow rule, and line spacing.</summary>
public sealed class UILabel : UIWidget
{
    [SerializeField] private string text = string.Empty;
    [SerializeField] private Font? font;
    [SerializeField] private int fontSize = 20;
    [SerializeField] private Alignment alignment = Alignment.Automatic;
    [SerializeField] private Overflow overflow = Overflow.ShrinkContent;
    [SerializeField] private int spacingY;
    [SerializeField] private int maxLineCount;

    private readonly List<string> _lines = [];
    private readonly List<float> _widths = [];
    private ITextMeasurer? _measuredWith;
    private string _shown = string.Empty;
    private int _translatedAt = -1;
    private static int s_translation;
    private static Func<string, string>? s_translate;

    static UILabel() => ProcessState.RegisterReset(static () => Translate = null);

    /// <summary>
    /// Turns each label's text into the text it shows (the game's language tables); null shows texts as they are.
    /// Setting it, or <see cref="RetranslateAll"/> after the table behind it changed, lays every label out again.
    /// </summary>
    public static Func<string, string>? Translate
    {
        get => s_translate;
        set
        {
            s_translate = value;
            s_translation++;
        }
    }

    /// <summary>Every label shows its text through <see cref="Translate"/> again (the language changed).</summary>
    public static void RetranslateAll() => s_translation++;

    /// <summary>The text as shown: <see cref="Text"/> through <see cref="Translate"/>.</summary>
    public string ShownText
    {
        get
        {
            GetGeometry();
            return _shown;
        }
    }

    public enum Alignment
    {
        /// <summary>Follows the pivot: left, centre or right.</summary>
        Automatic,
        Left,
        Center,
        Right,
    }

    public enum Overflow
    {
        /// <summary>Wraps, and makes the font smaller until the text fits the height.</summary>
        ShrinkContent,

        /// <summary>Wraps, and drops the lines that do not fit the height.</summary>
        ClampContent,

        /// <summary>Never wraps; the widget takes the text's size.</summary>
        ResizeFreely,

        /// <summary>Wraps at the width; the widget takes the text's height.</summary>
        ResizeHeight,
    }

    private bool _translatable = true;

    /// <summary>Whether the text goes through <see cref="Translate"/>; off for what a player typed (a name that happens to be a game text stays as typed).</summary>
    public bool Translatable
    {
        get => _translatable;
        set
        {
            if (_translatable == value) return;
            _translatable = value;
            MarkAsChanged();
        }
    }

    public string Text
    {
        get => text;
        set
        {
            value ??= string.Empty;
            if (text == value) return;
            text = value;
            MarkAsChanged();
        }
    }

    /// <summary>The font; null draws with the default font of the window.</summary>
    public Font? Font
    {
        get => font;
        set
        {
            if (font == value) return;
            font = value;
            MarkAsChanged();
        }
    }

    public int FontSize
    {
        get => fontSize;
        set
        {
            value = Math.Max(1, value);
            if (fontSize == value) return;
            fontSize = value;
            MarkAsChanged();
        }
    }

    public Alignment TextAlignment
    {
        get => alignment;
        set
        {
            if (alignment == value) return;
            alignment = value;
            MarkAsChanged();
        }
    }

    public Overflow OverflowMethod
    {
        get => overflow;
        set
        {
            if (overflow == value) return;
            overflow = value;
            MarkAsChanged();
        }
    }

    /// <summary>Extra units between lines.</summary>
    public int SpacingY
    {
        get => spacingY;
        set
        {
            if (spacingY == value) return;
            spacingY = value;
            MarkAsChanged();
        }
    }

    /// <summary>Most lines shown; 0 for no limit.</summary>
    public int MaxLineCount
    {
        get => maxLineCount;
        set
        {
            value = Math.Max(0, value);
            if (maxLineCount == value) return;
            maxLineCount = value;
            MarkAsChanged();
        }
    }

    /// <summary>The lines as laid out for the last draw.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            GetGeometry();
            return _lines;
        }
    }

    /// <summary>The font size used in the last layout (smaller than <see cref="FontSize"/> after shrinking).</summary>
    public int FinalFontSize { get; private set; }

    protected override bool NeedsRefill() => !ReferenceEquals(_measuredWith, TextMetrics.Measurer) || _translatedAt != s_translation;

    protected override void OnFill(UIGeometry g)
    {
        _measuredWith = TextMetrics.Measurer;
        _translatedAt = s_translation;
        _shown = text;
        if (s_translate is { } translate && _translatable && text.Length > 0)
        {
            try { _shown = translate(text) ?? text; }
            catch (Exception e) { Debug.LogException(e); }
        }

        int size = fontSize;
        Layout(size);
        switch (overflow)
        {
            case Overflow.ResizeFreely:
                SetSizeFromContent((int)MathF.Ceiling(MaxWidth()), TextHeight(size));
                break;
            case Overflow.ResizeHeight:
                SetSizeFromContent(Width, TextHeight(size));
                break;
            case Overflow.ShrinkContent:
                while (size > 1 && TextHeight(size) > Height)
                {
                    size--;
                    Layout(size);
                }

                break;
            case Overflow.ClampContent:
                int fit = Math.Max(1, (Height + spacingY) / Math.Max(1, size + spacingY));
                Trim(fit);
                break;
        }

        FinalFontSize = size;
        var (x, y, w, h) = LocalRect;
        float lineHeight = size + spacingY;
        float total = TextHeight(size);
        var pivot = PivotOffset;
        float top = pivot.Y switch
        {
            >= 1f => y + h,
            <= 0f => y + total,
            _ => y + h / 2 + total / 2,
        };
        float align = alignment switch
        {
            Alignment.Left => 0f,
            Alignment.Center => 0.5f,
            Alignment.Right => 1f,
            _ => pivot.X,
        };
        for (int i = 0; i < _lines.Count; i++)
        {
            float lx = x + (w - _widths[i]) * align;
            g.AddText(lx, top - i * lineHeight, _lines[i], size, size, Color.White, font, _widths[i]);
        }
    }

    private void Layout(int size)
    {
        float wrapWidth = overflow == Overflow.ResizeFreely ? 0 : Width;
        TextLayout.Wrap(_shown, font, size, wrapWidth, _lines, _widths);
        if (maxLineCount > 0) Trim(maxLineCount);
    }

    private void Trim(int maxLines)
    {
        if (_lines.Count <= maxLines) return;
        _lines.RemoveRange(maxLines, _lines.Count - maxLines);
        _widths.RemoveRange(maxLines, _widths.Count - maxLines);
    }

    private int TextHeight(int size) => _lines.Count == 0 ? 0 : _lines.Count * (size + spacingY) - spacingY;

    private float MaxWidth()
    {
        float m = 0;
        foreach (var w in _widths) m = MathF.Max(m, w);
        return m;
    }
}
