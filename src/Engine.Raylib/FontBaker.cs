using System.Globalization;
using System.Text;
using System.Text.Json;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// Bakes a bitmap font from TrueType data: the glyphs of the given code points rasterised into one atlas (PNG)
/// and a glyph table in the content's font format. Runs without a window.
/// </summary>
public static unsafe class FontBaker
{
    /// <summary>The atlas image and the font document that refers to it by file name.</summary>
    public sealed record Result(byte[] Png, string FontJson, int GlyphCount, int Width, int Height);

    /// <exception cref="InvalidDataException">The font cannot be read or has none of the code points.</exception>
    public static Result Bake(byte[] trueType, IEnumerable<int> codepoints, int size, string textureFile, int padding = 2)
    {
        ArgumentNullException.ThrowIfNull(trueType);
        ArgumentNullException.ThrowIfNull(codepoints);
        ArgumentException.ThrowIfNullOrEmpty(textureFile);
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 4);
        var face = TrueTypeCollection.ExtractFace(trueType, 0);
        var cps = codepoints.Distinct().Order().ToArray();
        if (cps.Length == 0) throw new ArgumentException("No code points to bake.", nameof(codepoints));

        GlyphInfo* glyphs;
        fixed (byte* data = face)
        fixed (int* cp = cps)
        {
            glyphs = Raylib.LoadFontData(data, face.Length, size, cp, cps.Length, FontType.Default);
        }

        if (glyphs == null) throw new InvalidDataException("The TrueType data cannot be read.");
        Rectangle* recs = null;
        var image = Raylib.GenImageFontAtlas(glyphs, &recs, cps.Length, size, padding, 1);
        try
        {
            if (image.Data == null || recs == null) throw new InvalidDataException("The glyph atlas could not be built.");
            int pngSize = 0;
            byte* png;
            fixed (byte* ext = ".png\0"u8) png = Raylib.ExportImageToMemory(image, (sbyte*)ext, &pngSize);
            if (png == null || pngSize <= 0) throw new InvalidDataException("The glyph atlas could not be encoded.");
            var bytes = new ReadOnlySpan<byte>(png, pngSize).ToArray();
            Raylib.MemFree(png);
            var json = Document(glyphs, recs, cps.Length, size, padding, textureFile);
            return new Result(bytes, json, cps.Length, image.Width, image.Height);
        }
        finally
        {
            if (image.Data != null) Raylib.UnloadImage(image);
            if (recs != null) Raylib.MemFree(recs);
            Raylib.UnloadFontData(glyphs, cps.Length);
        }
    }

    private static string Document(GlyphInfo* glyphs, Rectangle* recs, int count, int size, int pad, string textureFile)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = false }))
        {
            w.WriteStartObject();
            w.WriteString("kind", "font");
            w.WriteStartObject("texture");
            w.WriteString("file", textureFile);
            w.WriteEndObject();
            w.WriteNumber("baseSize", size);
            w.WriteNumber("lineHeight", size);
            w.WriteStartArray("glyphs");
            for (int i = 0; i < count; i++)
            {
                var g = glyphs[i];
                var r = recs[i];
                // Rectangles include the padding, so a glyph draws from its rectangle without further adjustment.
                w.WriteStartObject();
                w.WriteNumber("c", g.Value);
                w.WriteNumber("x", r.X - pad);
                w.WriteNumber("y", r.Y - pad);
                w.WriteNumber("w", r.Width + 2 * pad);
                w.WriteNumber("h", r.Height + 2 * pad);
                w.WriteNumber("ox", g.OffsetX - pad);
                w.WriteNumber("oy", g.OffsetY - pad);
                w.WriteNumber("adv", g.AdvanceX);
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>Printable ASCII plus every character of the given texts (control characters left out).</summary>
    public static SortedSet<int> CharacterSet(IEnumerable<string> texts)
    {
        ArgumentNullException.ThrowIfNull(texts);
        var set = new SortedSet<int>();
        for (int c = 32; c < 127; c++) set.Add(c);
        foreach (var t in texts)
        {
            foreach (var r in t.EnumerateRunes())
            {
                if (!Rune.IsControl(r) && Rune.GetUnicodeCategory(r) != UnicodeCategory.Format) set.Add(r.Value);
            }
        }

        return set;
    }
}
