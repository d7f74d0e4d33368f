namespace Engine;

/// <summary>What a frame draws, in order. Filled in the render step; the headless host keeps it for tests.</summary>
public sealed class DrawList
{
    private DrawCommand[] _items = new DrawCommand[64];
    private DrawQuad[] _quads = new DrawQuad[256];

    public int Count { get; private set; }

    public ReadOnlySpan<DrawCommand> Items => _items.AsSpan(0, Count);

    /// <summary>Quads of every <see cref="DrawKind.Quads"/> command of the frame.</summary>
    public ReadOnlySpan<DrawQuad> Quads => _quads.AsSpan(0, QuadCount);

    public int QuadCount { get; private set; }

    /// <summary>Colour the screen is cleared with before the list is drawn.</summary>
    public Color Background { get; set; } = new(0.08f, 0.09f, 0.12f);

    public DrawCommand this[int index] => index < Count ? _items[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public void Clear()
    {
        Count = 0;
        QuadCount = 0;
    }

    public void Add(in DrawCommand command)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = command;
    }

    /// <summary>Adds a quad for the batch that <see cref="AddBatch"/> closes.</summary>
    public void AddQuad(in DrawQuad quad)
    {
        if (QuadCount == _quads.Length) Array.Resize(ref _quads, _quads.Length * 2);
        _quads[QuadCount++] = quad;
    }

    /// <summary>Adds a <see cref="DrawKind.Quads"/> command for the quads added since <paramref name="quadStart"/>.</summary>
    public void AddBatch(Texture2D? texture, int quadStart, int queue = 0, Rect clip = default, string? tag = null)
    {
        if ((uint)quadStart > (uint)QuadCount) throw new ArgumentOutOfRangeException(nameof(quadStart));
        if (quadStart == QuadCount) return;
        Add(new DrawCommand(DrawKind.Quads, default, Color.White, texture, Queue: queue, Clip: clip, QuadStart: quadStart,
            QuadCount: QuadCount - quadStart, Tag: tag));
    }

    /// <summary>The quads of a <see cref="DrawKind.Quads"/> command.</summary>
    public ReadOnlySpan<DrawQuad> QuadsOf(in DrawCommand command) =>
        command.Kind == DrawKind.Quads ? _quads.AsSpan(command.QuadStart, command.QuadCount) : [];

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

    /// <summary>The first text command whose text contains <paramref name="fragment"/>, or null.</summary>
    public DrawCommand? FindText(string fragment)
    {
        for (int i = 0; i < Count; i++)
        {
            if (_items[i].Kind == DrawKind.Text && _items[i].Text is { } t && t.Contains(fragment, StringComparison.Ordinal)) return _items[i];
        }

        return null;
    }

    /// <summary>Number of commands that reach the renderer as separate draws.</summary>
    public int DrawCallCount => Count;
}
