namespace Engine.UI;

/// <summary>Text in a widget: font and size, alignment, wrapping with an overflow rule, and line spacing.</summary>
public sealed class UILabel : UIWidget
{
    [SerializeField] private string _text = string.Empty;
    [SerializeField] private Font? _font;
    [SerializeField] private int _fontSize = 20;
    [SerializeField] private Alignment _alignment = Alignment.Automatic;
    [SerializeField] private Overflow _overflow = Overflow.ShrinkContent;
    [SerializeField] private int _spacingY;
    [SerializeField] private int _maxLineCount;

    private readonly List<string> _lines = [];
    private readonly List<float> _widths = [];
    private ITextMeasurer? _measuredWith;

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

    public string Text
    {
        get => _text;
        set
        {
            value ??= string.Empty;
            if (_text == value) return;
            _text = value;
            MarkAsChanged();
        }
    }

    /// <summary>The font; null draws with the default font of the window.</summary>
    public Font? Font
    {
        get => _font;
        set
        {
            if (_font == value) return;
            _font = value;
            MarkAsChanged();
        }
    }

    public int FontSize
    {
        get => _fontSize;
        set
        {
            value = Math.Max(1, value);
            if (_fontSize == value) return;
            _fontSize = value;
            MarkAsChanged();
        }
    }

    public Alignment TextAlignment
    {
        get => _alignment;
        set
        {
            if (_alignment == value) return;
            _alignment = value;
            MarkAsChanged();
        }
    }

    public Overflow OverflowMethod
    {
        get => _overflow;
        set
        {
            if (_overflow == value) return;
            _overflow = value;
            MarkAsChanged();
        }
    }

    /// <summary>Extra units between lines.</summary>
    public int SpacingY
    {
        get => _spacingY;
        set
        {
            if (_spacingY == value) return;
            _spacingY = value;
            MarkAsChanged();
        }
    }

    /// <summary>Most lines shown; 0 for no limit.</summary>
    public int MaxLineCount
    {
        get => _maxLineCount;
        set
        {
            value = Math.Max(0, value);
            if (_maxLineCount == value) return;
            _maxLineCount = value;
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

    protected override bool NeedsRefill() => !ReferenceEquals(_measuredWith, TextMetrics.Measurer);

    protected override void OnFill(UIGeometry g)
    {
        _measuredWith = TextMetrics.Measurer;
        int size = _fontSize;
        Layout(size);
        switch (_overflow)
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
                int fit = Math.Max(1, (Height + _spacingY) / Math.Max(1, size + _spacingY));
                Trim(fit);
                break;
        }

        FinalFontSize = size;
        var (x, y, w, h) = LocalRect;
        float lineHeight = size + _spacingY;
        float total = TextHeight(size);
        var pivot = PivotOffset;
        float top = pivot.Y switch
        {
            >= 1f => y + h,
            <= 0f => y + total,
            _ => y + h / 2 + total / 2,
        };
        float align = _alignment switch
        {
            Alignment.Left => 0f,
            Alignment.Center => 0.5f,
            Alignment.Right => 1f,
            _ => pivot.X,
        };
        for (int i = 0; i < _lines.Count; i++)
        {
            float lx = x + (w - _widths[i]) * align;
            g.AddText(lx, top - i * lineHeight, _lines[i], size, size, Color.White, _font);
        }
    }

    private void Layout(int size)
    {
        float wrapWidth = _overflow == Overflow.ResizeFreely ? 0 : Width;
        TextLayout.Wrap(_text, _font, size, wrapWidth, _lines, _widths);
        if (_maxLineCount > 0) Trim(_maxLineCount);
    }

    private void Trim(int maxLines)
    {
        if (_lines.Count <= maxLines) return;
        _lines.RemoveRange(maxLines, _lines.Count - maxLines);
        _widths.RemoveRange(maxLines, _widths.Count - maxLines);
    }

    private int TextHeight(int size) => _lines.Count == 0 ? 0 : _lines.Count * (size + _spacingY) - _spacingY;

    private float MaxWidth()
    {
        float m = 0;
        foreach (var w in _widths) m = MathF.Max(m, w);
        return m;
    }
}
