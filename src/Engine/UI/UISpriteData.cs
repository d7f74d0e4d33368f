namespace Engine.UI;

/// <summary>One sprite of an atlas: its rectangle in the atlas texture (pixels, y down) and its slice borders.</summary>
public sealed record UISpriteData(string Name, int X, int Y, int Width, int Height,
    int BorderLeft = 0, int BorderRight = 0, int BorderTop = 0, int BorderBottom = 0)
{
    public bool HasBorder => (BorderLeft | BorderRight | BorderTop | BorderBottom) != 0;
}
