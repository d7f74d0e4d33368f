using System.Numerics;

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
        int count = LayOut(rect, out float size, out float lineHeight, out float top, out float horiz);
        var canvas = batch.Canvas;
        for (int i = 0; i < count; i++)
        {
            float w = _widths[i] * scale;
            var line = new CanvasRect(rect.X + (rect.Width - w) * horiz, top - i * lineHeight - size, w, size);
            var dest = canvas.ToScreen(line);
            batch.AddText(new DrawCommand(DrawKind.Text, dest, Color, Text: _lines[i], FontSize: size * canvas.ScaleFactor, Font: Font, Tag: Name));
        }
    }

    /// <summary>
    /// On a world-space canvas: each line in the camera pass, in the rectangle under the object's transform (canvas
    /// units), facing as the canvas faces; laid out as on the screen.
    /// </summary>
    internal override void CollectWorld(RenderContext context)
    {
        if (content.Length == 0) return;
        var r = RectTransform.LocalRect;
        if (r.Width <= 0 || r.Height <= 0) return;
        var m = Transform.LocalToWorldMatrix;
        var a = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        var b = Vector3.Transform(new Vector3(r.X, r.YMax, 0), m);
        var c = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        var d = Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m);
        if (!context.IsVisible(Bounds.FromMinMax(Vector3.Min(Vector3.Min(a, b), Vector3.Min(c, d)), Vector3.Max(Vector3.Max(a, b), Vector3.Max(c, d))))) return;
        var rect = new CanvasRect(r.X, r.Y, r.Width, r.Height);
        int count = LayOut(rect, out float size, out float lineHeight, out float top, out float horiz);
        var material = Material ?? RenderContext.DefaultUIMaterial;
        // A line's frame: x along the line, y down from its top.
        var flip = Matrix4x4.CreateScale(1, -1, 1);
        for (int i = 0; i < count; i++)
        {
            float w = _widths[i];
            float x = rect.X + (rect.Width - w) * horiz, y = top - i * lineHeight;
            var place = flip * Matrix4x4.CreateTranslation(x, y, 0) * m;
            var centre = Vector3.Transform(new Vector3(x + w / 2, y - size / 2, 0), m);
            context.AddText(this, material, new WorldText(_lines[i], Font, size, Color, place), centre);
        }
    }

    // Lines that fit the rectangle (the count), their size, line height, the first line's top and the horizontal alignment (0 to 1).
    private int LayOut(CanvasRect rect, out float size, out float lineHeight, out float top, out float horiz)
    {
        float scale = rect.Scale;
        Layout(HorizontalOverflow == HorizontalWrapMode.Wrap ? rect.Width / scale : 0);
        size = FontSize * scale;
        lineHeight = FontSize * LineSpacing * scale;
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
        horiz = (a % 3) switch { 0 => 0f, 1 => 0.5f, _ => 1f };
        top = rect.YMax - (rect.Height - total) * vert;
        return count;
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
