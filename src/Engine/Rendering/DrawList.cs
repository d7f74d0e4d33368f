namespace Engine;

/// <summary>What a frame draws, in order. Filled in the render step; the headless host keeps it for tests.</summary>
public sealed class DrawList
{
    private DrawCommand[] _items = new DrawCommand[64];

    public int Count { get; private set; }

    public ReadOnlySpan<DrawCommand> Items => _items.AsSpan(0, Count);

    /// <summary>Colour the screen is cleared with before the list is drawn.</summary>
    public Color Background { get; set; } = new(0.08f, 0.09f, 0.12f);

    public DrawCommand this[int index] => index < Count ? _items[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public void Clear() => Count = 0;

    public void Add(in DrawCommand command)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = command;
    }

    public void FillRect(Rect r, Color c) => Add(new DrawCommand(DrawKind.Rect, r, c));

    public void OutlineRect(Rect r, Color c) => Add(new DrawCommand(DrawKind.RectOutline, r, c));

    public void DrawText(string text, float x, float y, float size, Color c, Font? font = null) =>
        Add(new DrawCommand(DrawKind.Text, new Rect(x, y, 0, size), c, Text: text, FontSize: size, Font: font));

    public void DrawTexture(Texture2D texture, Rect source, Rect destination, Color tint) =>
        Add(new DrawCommand(DrawKind.Texture, destination, tint, texture, source));

    /// <summary>Every text drawn this frame, in order.</summary>
    public IEnumerable<string> Texts()
    {
        for (int i = 0; i < Count; i++)
        {
            if (_items[i].Kind == DrawKind.Text && _items[i].Text is { } t) yield return t;
        }
    }
}
