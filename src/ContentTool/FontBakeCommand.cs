using Engine.RaylibBackend;

namespace Mirel.ContentTool;

/// <summary>
/// Bakes the UI's bitmap font: every character that the scanned sources use (content texts, scripts, the
/// framework's own strings) plus printable ASCII, from a TrueType font (by default a Chinese system font).
/// </summary>
public static class FontBakeCommand
{
    private static readonly string[] TextExtensions = [".cs", ".json", ".lua", ".txt", ".u", ".ini", ".xml"];

    /// <summary>Writes &lt;name&gt;.json and &lt;name&gt;.png into <paramref name="outDir"/>; returns the glyph count.</summary>
    /// <exception cref="ContentBuildException">No font, or the font cannot be baked.</exception>
    public static int Run(IReadOnlyList<string> scanDirs, string outDir, string name, string? fontFile, int size)
    {
        ArgumentNullException.ThrowIfNull(scanDirs);
        byte[]? ttf;
        if (fontFile is not null)
        {
            if (!File.Exists(fontFile)) throw new ContentBuildException($"Font file '{fontFile}' does not exist.");
            ttf = SystemFonts.LoadFace(fontFile, 0);
        }
        else
        {
            var found = SystemFonts.FindChineseFont() ?? throw new ContentBuildException("No Chinese TrueType font on this machine; pass --font <file>.");
            ttf = SystemFonts.LoadFace(found.Path, found.Face);
        }

        if (ttf is null) throw new ContentBuildException("The font cannot be read.");
        var set = FontBaker.CharacterSet(ScanTexts(scanDirs));
        FontBaker.Result result;
        try
        {
            result = FontBaker.Bake(ttf, set, size, name + ".png");
        }
        catch (InvalidDataException e)
        {
            throw new ContentBuildException(e.Message, e);
        }

        Directory.CreateDirectory(outDir);
        OutputFile.Write(Path.Combine(outDir, name + ".png"), result.Png);
        OutputFile.Write(Path.Combine(outDir, name + ".json"), System.Text.Encoding.UTF8.GetBytes(result.FontJson));
        return result.GlyphCount;
    }

    /// <summary>The texts of the source files under the folders (build output folders left out).</summary>
    public static IEnumerable<string> ScanTexts(IEnumerable<string> dirs)
    {
        foreach (var dir in dirs)
        {
            if (!Directory.Exists(dir)) throw new ContentBuildException($"Folder '{dir}' does not exist.");
            foreach (var file in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                var rel = Path.GetRelativePath(dir, file).Replace('\\', '/');
                if (rel.Split('/').Any(p => p is "bin" or "obj" || p.StartsWith('.'))) continue;
                if (!TextExtensions.Contains(Path.GetExtension(file), StringComparer.OrdinalIgnoreCase)) continue;
                yield return File.ReadAllText(file);
            }
        }
    }
}
