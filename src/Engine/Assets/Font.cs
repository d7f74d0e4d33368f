namespace Engine;

/// <summary>A font: TrueType data, or a baked bitmap font (atlas texture plus glyph rectangles).</summary>
public sealed class Font : EngineObject
{
    public Font(string name, byte[] trueTypeData) : base(name)
    {
        TrueTypeData = trueTypeData ?? throw new ArgumentNullException(nameof(trueTypeData));
    }

    public Font(string name, Texture2D atlas, IReadOnlyDictionary<int, Glyph> glyphs, float baseSize, float lineHeight) : base(name)
    {
        Atlas = atlas ?? throw new ArgumentNullException(nameof(atlas));
        Glyphs = glyphs ?? throw new ArgumentNullException(nameof(glyphs));
        BaseSize = baseSize;
        LineHeight = lineHeight;
    }

    public byte[]? TrueTypeData { get; }

    public Texture2D? Atlas { get; }

    public IReadOnlyDictionary<int, Glyph>? Glyphs { get; }

    public float BaseSize { get; }

    public float LineHeight { get; }

    public bool IsBitmap => Atlas is not null;

    public bool HasCharacter(int codepoint) => Glyphs?.ContainsKey(codepoint) ?? TrueTypeData is not null;

    /// <summary>A glyph of a baked font: its atlas rectangle, offset from the pen and advance, at <see cref="BaseSize"/>.</summary>
    public readonly record struct Glyph(Rect Source, float OffsetX, float OffsetY, float Advance);
}
