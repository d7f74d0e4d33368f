using System.Text;

namespace Engine;

/// <summary>
/// Text measurement for layout. Without a window, baked fonts measure from their glyph advances and other text
/// from a fixed estimate (wide characters one em, others half an em); the window backend installs a measurer
/// that matches what it draws.
/// </summary>
public static class TextMetrics
{
    static TextMetrics() => ProcessState.RegisterReset(static () => Measurer = Estimate.Instance);

    public static ITextMeasurer Measurer { get; set; } = Estimate.Instance;

    /// <summary>Goes back to the estimate (a window that closes calls it).</summary>
    public static void ResetMeasurer() => Measurer = Estimate.Instance;

    public static float Measure(Font? font, ReadOnlySpan<char> text, float size) => Measurer.Measure(font, text, size);

    /// <summary>Whether a character is drawn one em wide (CJK ideographs, kana, Hangul, full-width forms).</summary>
    public static bool IsWide(int cp) =>
        cp is >= 0x1100 and <= 0x115F or >= 0x2E80 and <= 0xA4CF or >= 0xAC00 and <= 0xD7A3 or >= 0xF900 and <= 0xFAFF
            or >= 0xFE30 and <= 0xFE4F or >= 0xFF00 and <= 0xFF60 or >= 0xFFE0 and <= 0xFFE6 or >= 0x20000 and <= 0x3FFFD;

    /// <summary>Advance of one character when no font says otherwise.</summary>
    public static float EstimateAdvance(int cp, float size) => IsWide(cp) ? size : cp == ' ' ? size * 0.3f : size * 0.55f;

    private sealed class Estimate : ITextMeasurer
    {
        public static readonly Estimate Instance = new();

        public float Measure(Font? font, ReadOnlySpan<char> text, float size)
        {
            float w = 0;
            var glyphs = font?.Glyphs;
            float k = font is { BaseSize: > 0 } ? size / font.BaseSize : 1f;
            foreach (var rune in text.EnumerateRunes())
            {
                int cp = rune.Value;
                if (glyphs is not null && glyphs.TryGetValue(cp, out var g)) w += g.Advance * k;
                else w += EstimateAdvance(cp, size);
            }

            return w;
        }
    }

    /// <summary>The distinct code points of a text, in first-seen order.</summary>
    public static IEnumerable<int> Codepoints(string text)
    {
        var seen = new HashSet<int>();
        foreach (var r in text.EnumerateRunes())
        {
            if (seen.Add(r.Value)) yield return r.Value;
        }
    }

    internal static Rune[] Runes(string s) => [.. s.EnumerateRunes()];
}
