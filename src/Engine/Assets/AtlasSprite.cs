namespace Engine;

/// <summary>One sprite of a <see cref="WidgetAtlas"/>: its rectangle and nine-slice borders in pixels.</summary>
public sealed record AtlasSprite(string Name, int X, int Y, int Width, int Height)
{
    public int BorderLeft { get; init; }

    public int BorderRight { get; init; }

    public int BorderTop { get; init; }

    public int BorderBottom { get; init; }

    public Rect Rect => new(X, Y, Width, Height);

    public bool HasBorder => (BorderLeft | BorderRight | BorderTop | BorderBottom) != 0;
}
