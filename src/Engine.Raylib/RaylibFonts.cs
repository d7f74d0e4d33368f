/*
 * Turns text into glyph quads, on the screen or in world space, and into widths. Measure, Draw and
 * DrawWorld share one path: Prepare loads glyphs that are still missing, then Find looks up each
 * rune in the named or default font, then in the system font, and a rune found in neither takes an
 * estimated width. SetOf builds a GlyphSet per font on first use and caches it until Dispose.
 * Glyph sets create textures, so even measuring needs raylib's window to be open.
 */
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RFont = Raylib_cs.Font;
using RTexture = Raylib_cs.Texture2D;

namespace Engine.RaylibBackend;

/// <summary>
/// Text for the window: baked bitmap fonts glyph by glyph, TrueType fonts loaded for the code points that texts
/// use (grown as new ones appear), and a Chinese system font for characters the font in use lacks.
/// Measures exactly as it draws, so layout and drawing agree.
/// </summary>
internal sealed unsafe class RaylibFonts : ITextMeasurer, IDisposable
{
    /// <summary>Pixel size TrueType glyphs are rasterised at; drawn scaled with bilinear filtering.</summary>
    public const int TrueTypeBaseSize = 40;

    private const string InitialSet =
        " !\"#$%&'()*+,-./0123456789:;<=>?@ABCDEFGHIJKLMNOPQRSTUVWXYZ[\\]^_`abcdefghijklmnopqrstuvwxyz{|}~，。！？、：；“”‘’（）《》【】…—·￥";

    private readonly Func<Texture2D, RTexture> _upload;
    /// <summary>
    /// Keyed by object identity, so a font changed after its first use keeps the glyphs built then.
    /// </summary>
    private readonly Dictionary<Font, GlyphSet> _sets = new(ReferenceEqualityComparer.Instance);
    private GlyphSet? _system;
    /// <summary>
    /// Tells "not searched yet" from "searched and found nothing", since _system is null in both
    /// cases.
    /// </summary>
    private bool _systemSearched;

    public RaylibFonts(Func<Texture2D, RTexture> upload) => _upload = upload;

    /// <summary>The font of texts that name none (a baked font); the system font serves what it lacks.</summary>
    public Font? DefaultFont { get; set; }

    /// <summary>Path of the system font in use, once one has been looked for.</summary>
    public string? SystemFontPath { get; private set; }

    public float Measure(Font? font, ReadOnlySpan<char> text, float size)
    {
        Prepare(font, text);
        float w = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            w += Find(font, rune.Value) is var (set, g) ? Advance(set, g, size) : TextMetrics.EstimateAdvance(rune.Value, size);
        }

        return w;
    }

    public void Draw(Font? font, string text, Vector2 position, float size, float rotation, RColor color)
    {
        Prepare(font, text);
        bool turned = rotation != 0;
        // Moving the origin to the text's position makes it turn about its start; the glyphs are
        // then laid out from zero, or the position would count twice.
        if (turned)
        {
            Rlgl.PushMatrix();
            Rlgl.Translatef(position.X, position.Y, 0);
            Rlgl.Rotatef(rotation, 0, 0, 1);
            position = Vector2.Zero;
        }

        float x = position.X;
        foreach (var rune in text.EnumerateRunes())
        {
            if (Find(font, rune.Value) is not var (set, g))
            {
                // Nothing is drawn for an unknown rune, but it leaves the same gap that Measure
                // counted.
                x += TextMetrics.EstimateAdvance(rune.Value, size);
                continue;
            }

            float k = size / set.BaseSize;
            if (g.Src.Width > 0 && rune.Value != ' ')
            {
                var dst = new Rectangle(x + g.Ox * k, position.Y + g.Oy * k, g.Src.Width * k, g.Src.Height * k);
                Raylib.DrawTexturePro(set.Texture, g.Src, dst, Vector2.Zero, 0, color);
            }

            x += Advance(set, g, size);
        }

        if (turned) Rlgl.PopMatrix();
    }

    /// <summary>
    /// Draws a line of text in a 3D pass: each glyph a quad in the line's frame (x along it, y down, in the units of
    /// <paramref name="size"/>) carried into world space by <paramref name="place"/>, with the same fonts and fallback
    /// as on the screen.
    /// </summary>
    public void DrawWorld(Font? font, string text, float size, RColor color, in Matrix4x4 place)
    {
        Prepare(font, text);
        float x = 0;
        Rlgl.Begin((int)DrawMode.Triangles);
        uint bound = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (Find(font, rune.Value) is not var (set, g))
            {
                x += TextMetrics.EstimateAdvance(rune.Value, size);
                continue;
            }

            float k = size / set.BaseSize;
            if (g.Src.Width > 0 && rune.Value != ' ' && set.Texture.Id != 0)
            {
                // A flush of the full batch loses the current mode and texture, so both are set
                // again. They are also set when the glyph comes from another texture, as when a
                // line mixes the primary and system fonts. As bound starts at 0, the first visible
                // glyph always gets here.
                if (Rlgl.CheckRenderBatchLimit(6) || bound != set.Texture.Id)
                {
                    Rlgl.Begin((int)DrawMode.Triangles);
                    Rlgl.SetTexture(set.Texture.Id);
                    bound = set.Texture.Id;
                }

                float x0 = x + g.Ox * k, y0 = g.Oy * k, x1 = x0 + g.Src.Width * k, y1 = y0 + g.Src.Height * k;
                float tw = set.Texture.Width, th = set.Texture.Height;
                // Texels become 0..1 coordinates: a glyph at x = 64 in a 256-wide atlas has u0 =
                // 0.25.
                float u0 = g.Src.X / tw, v0 = g.Src.Y / th, u1 = (g.Src.X + g.Src.Width) / tw, v1 = (g.Src.Y + g.Src.Height) / th;
                Rlgl.Color4ub(color.R, color.G, color.B, color.A);
                // Two triangles share the diagonal from the top left to the bottom right corner
                // and are wound the same way, so culling treats both alike.
                Corner(place, x0, y0, u0, v0);
                Corner(place, x0, y1, u0, v1);
                Corner(place, x1, y1, u1, v1);
                Corner(place, x0, y0, u0, v0);
                Corner(place, x1, y1, u1, v1);
                Corner(place, x1, y0, u1, v0);
            }

            x += Advance(set, g, size);
        }

        Rlgl.End();
        // Unbinds the atlas so that later shapes do not sample it.
        Rlgl.SetTexture(0);
    }

    private static void Corner(in Matrix4x4 place, float x, float y, float u, float v)
    {
        var p = Vector3.Transform(new Vector3(x, y, 0), place);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public void Dispose()
    {
        foreach (var set in _sets.Values) set.Unload();
        _sets.Clear();
        _system?.Unload();
        _system = null;
    }

    /// <summary>
    /// A glyph without an advance uses its source width. With a base size of 40, an advance of 22
    /// becomes 11 at size 20.
    /// </summary>
    private static float Advance(GlyphSet set, Glyph g, float size) => (g.Adv > 0 ? g.Adv : g.Src.Width) * (size / set.BaseSize);

    private (GlyphSet, Glyph)? Find(Font? font, int cp)
    {
        var primary = font ?? DefaultFont;
        if (primary is not null && SetOf(primary) is { } set && set.Glyphs.TryGetValue(cp, out var g)) return (set, g);
        if (System is { } sys && sys.Glyphs.TryGetValue(cp, out var sg)) return (sys, sg);
        return null;
    }

    /// <summary>Loads TrueType glyphs for code points of the text that no font in the chain has yet.</summary>
    private void Prepare(Font? font, ReadOnlySpan<char> text)
    {
        var primary = font ?? DefaultFont;
        var first = primary is null ? null : SetOf(primary);
        List<int>? missingPrimary = null, missingSystem = null;
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            if (first is not null && first.Glyphs.ContainsKey(cp)) continue;
            // Add is true only the first time, so a code point the font lacks does not cause a
            // reload on each call. The system font is asked for it on a later call, if the reload
            // did not bring it.
            if (first is { Ttf: not null } && first.Tried.Add(cp))
            {
                (missingPrimary ??= []).Add(cp);
                continue;
            }

            if (System is { } sys && !sys.Glyphs.ContainsKey(cp) && sys.Tried.Add(cp)) (missingSystem ??= []).Add(cp);
        }

        // One reload serves all new code points of the text. The lists are filled only where the
        // matching set exists, which is why the null checks can be waived.
        if (missingPrimary is not null) first!.Reload();
        if (missingSystem is not null) _system!.Reload();
    }

    private GlyphSet? SetOf(Font font)
    {
        if (_sets.TryGetValue(font, out var set)) return set;
        if (font.IsBitmap && font.Atlas is { } atlas && font.Glyphs is { } glyphs)
        {
            // Callers divide by BaseSize, so a missing size becomes 1.
            set = new GlyphSet(font.BaseSize > 0 ? font.BaseSize : 1) { Texture = _upload(atlas) };
            Raylib.SetTextureFilter(set.Texture, TextureFilter.Bilinear);
            foreach (var (cp, g) in glyphs)
            {
                set.Glyphs[cp] = new Glyph(new Rectangle(g.Source.X, g.Source.Y, g.Source.Width, g.Source.Height), g.OffsetX, g.OffsetY, g.Advance);
            }
        }
        else if (font.TrueTypeData is { } data)
        {
            byte[] face;
            try
            {
                face = TrueTypeCollection.ExtractFace(data, 0);
            }
            catch (InvalidDataException e)
            {
                Debug.LogWarning($"Font '{font.Name}': {e.Message}");
                // The empty set is cached too: the warning appears once, and the font's texts fall
                // through to the system font.
                return _sets[font] = new GlyphSet(1);
            }

            set = new GlyphSet(TrueTypeBaseSize) { Ttf = face };
            // Seeding the common characters lets one load cover most texts instead of reloading as
            // they turn up.
            foreach (var r in InitialSet.EnumerateRunes()) set.Tried.Add(r.Value);
            set.Reload();
        }
        else
        {
            set = new GlyphSet(1);
        }

        _sets[font] = set;
        return set;
    }

    private GlyphSet? System
    {
        get
        {
            if (_systemSearched) return _system;
            // Set before the search, so a failed one is not repeated for each missing character.
            _systemSearched = true;
            if (SystemFonts.FindChineseFont() is not var (path, face)) return null;
            if (SystemFonts.LoadFace(path, face) is not { } bytes) return null;
            SystemFontPath = path;
            _system = new GlyphSet(TrueTypeBaseSize) { Ttf = bytes };
            foreach (var r in InitialSet.EnumerateRunes()) _system.Tried.Add(r.Value);
            _system.Reload();
            return _system;
        }
    }

    /// <summary>
    /// Src is in atlas texels; the offsets and advance are in pixels at the set's BaseSize, and are
    /// scaled by size / BaseSize when used.
    /// </summary>
    private readonly record struct Glyph(Rectangle Src, float Ox, float Oy, float Adv);

    private sealed class GlyphSet(float baseSize)
    {
        public float BaseSize = baseSize;
        public RTexture Texture;
        public readonly Dictionary<int, Glyph> Glyphs = [];
        public byte[]? Ttf;
        /// <summary>
        /// Code points asked for, whether or not the font had them; it only grows, and Reload
        /// rasterises all of it.
        /// </summary>
        public readonly HashSet<int> Tried = [];
        private RFont _font;
        private bool _loaded;

        /// <summary>Rasterises every code point asked for so far.</summary>
        public void Reload()
        {
            if (Ttf is null) return;
            var cps = Tried.Order().ToArray();
            var font = Raylib.LoadFontFromMemory(".ttf", Ttf, TrueTypeBaseSize, cps, cps.Length);
            // On failure the previous font stays loaded and its glyphs stay usable; it is released
            // only once the new one is known to be good.
            if (font.GlyphCount <= 0 || font.Texture.Id == 0 || font.Glyphs == null)
            {
                Debug.LogWarning("A TrueType font could not be loaded.");
                return;
            }

            Unload();
            _font = font;
            _loaded = true;
            Texture = font.Texture;
            Raylib.SetTextureFilter(Texture, TextureFilter.Bilinear);
            Glyphs.Clear();
            int pad = font.GlyphPadding;
            for (int i = 0; i < font.GlyphCount; i++)
            {
                var gi = font.Glyphs[i];
                var rec = font.Recs[i];
                // The rectangle grows by the padding and the offset shrinks by it, so the glyph
                // stays in place while its soft edges are kept. With a padding of 4, a 20x30 glyph
                // at (10, 10) becomes 28x38 at (6, 6).
                Glyphs[gi.Value] = new Glyph(new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad),
                    gi.OffsetX - pad, gi.OffsetY - pad, gi.AdvanceX);
            }
        }

        public void Unload()
        {
            // Only fonts loaded by Reload are freed here; a bitmap font's texture came from
            // _upload and is left alone.
            if (!_loaded) return;
            Raylib.UnloadFont(_font);
            _loaded = false;
        }
    }
}
