namespace Engine;

/// <summary>Measures a line of text as the renderer will draw it.</summary>
public interface ITextMeasurer
{
    /// <summary>Width in pixels of <paramref name="text"/> at <paramref name="size"/> pixels in <paramref name="font"/> (null: the default font).</summary>
    float Measure(Font? font, ReadOnlySpan<char> text, float size);
}
