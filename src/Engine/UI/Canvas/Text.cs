namespace Engine.UI;

/// <summary>Text on a canvas: font, size, alignment, line spacing, wrapping and truncation.</summary>
public sealed class Text : Graphic, ILayoutElement
{
    [SerializeField] private string content = string.Empty;

    public Font? Font;

    public int FontSize = 14;

    public TextAnchor Alignment = TextAnchor.UpperLeft;

    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing = 1f;

    public HorizontalWrapMode HorizontalOverflow = HorizontalWrapMode.Wrap;

    public VerticalWrapMode VerticalOverflow = VerticalWrapMode.Truncate;

    private readonly List<string> _lines = [];
    private readonly List<float> _widths = [];
    private (string? Text, Font? Font, int Size, float Width, HorizontalWrapMode Mode, ITextMeasurer? Measurer) _laidOut;

    /// <summary>The text shown (named as scripts know it).</summary>
#pragma warning disable IDE1006
    public string text
#pragma warning restore IDE1006
    {
        get => content;
        set => content = value ?? string.Empty;
    }

    /// <summary>Width the text takes on one line per paragraph.</summary>
    public float PreferredWidth
    {
        get
        {
            Layout(0);
            float m = 0;
            foreach (var w in _widths) m = MathF.Max(m, w);
            return m;
        }
    }

    /// <summary>Height of the text wrapped at the current width.</summary>
    public float PreferredHeight
    {
        get
        {
            Layout(HorizontalOverflow == HorizontalWrapMode.Wrap ? RectTransform.LocalRect.Width : 0);
            return _lines.Count == 0 ? 0 : ((_lines.Count - 1) * LineSpacing + 1) * FontSize;
        }
    }

    /// <summary>The lines of the last draw.</summary>
    public IReadOnlyList<string> Lines => _lines;

    protected internal override void Populate(ref CanvasBatcher batch, CanvasRect rect)
    {
        if (content.Length == 0) return;
        float scale = rect.Scale;
        Layout(HorizontalOverflow == HorizontalWrapMode.Wrap ? rect.Width / scale : 0);
        float size = FontSize * scale;
        float lineHeight = FontSize * LineSpacing * scale;
        int count = _lines.Count;
        if (VerticalOverflow == VerticalWrapMode.Truncate)
        {
            int fit = Math.Max(1, (int)((rect.Height - size) / Math.Max(1e-3f, lineHeight)) + 1);
            if (rect.Height < size) fit = 0;
            count = Math.Min(count, fit);
        }

        float total = count == 0 ? 0 : (count - 1) * lineHeight + size;
        int a = (int)Alignment;
        float vert = (a / 3) switch { 0 => 0f, 1 => 0.5f, _ => 1f };
        float horiz = (a % 3) switch { 0 => 0f, 1 => 0.5f, _ => 1f };
        float top = rect.YMax - (rect.Height - total) * vert;
        var canvas = batch.Canvas;
        for (int i = 0; i < count; i++)
        {
            float w = _widths[i] * scale;
            var line = new CanvasRect(rect.X + (rect.Width - w) * horiz, top - i * lineHeight - size, w, size);
            var dest = canvas.ToScreen(line);
            batch.AddText(new DrawCommand(DrawKind.Text, dest, Color, Text: _lines[i], FontSize: size * canvas.ScaleFactor, Font: Font, Tag: Name));
        }
    }

    private void Layout(float width)
    {
        var key = (content, Font, FontSize, width, HorizontalOverflow, TextMetrics.Measurer);
        if (ReferenceEquals(_laidOut.Text, content) && _laidOut.Font == Font && _laidOut.Size == FontSize && _laidOut.Width == width
            && _laidOut.Mode == HorizontalOverflow && ReferenceEquals(_laidOut.Measurer, TextMetrics.Measurer)) return;
        _laidOut = key;
        TextLayout.Wrap(content, Font, FontSize, width, _lines, _widths);
    }
}
