namespace Engine.UI;

/// <summary>What one widget draws, in its own local space (units, y up), rebuilt only when the widget changes.</summary>
public sealed class UIGeometry
{
    internal readonly List<LocalQuad> Quads = [];
    internal readonly List<LocalText> Texts = [];

    public int QuadCount => Quads.Count;

    public int TextCount => Texts.Count;

    public void Clear()
    {
        Quads.Clear();
        Texts.Clear();
    }

    /// <summary>A quad from (x0, y0) bottom-left to (x1, y1) top-right, showing the source rectangle in texture pixels.</summary>
    public void AddQuad(float x0, float y0, float x1, float y1, Rect source, Color color)
    {
        if (x1 <= x0 || y1 <= y0) return;
        Quads.Add(new LocalQuad(x0, y0, x1, y1, source, color));
    }

    /// <summary>A line of text whose top-left corner is at (x, top); <paramref name="width"/> is its measured width.</summary>
    public void AddText(float x, float top, string text, float size, float lineHeight, Color color, Font? font, float width = 0)
    {
        if (text.Length == 0) return;
        Texts.Add(new LocalText(x, top, text, size, lineHeight, color, font, width));
    }

    internal readonly record struct LocalQuad(float X0, float Y0, float X1, float Y1, Rect Source, Color Color);

    internal readonly record struct LocalText(float X, float Top, string Text, float Size, float LineHeight, Color Color, Font? Font, float Width);
}
