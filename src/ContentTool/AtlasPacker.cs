/*
 * Turns a folder of PNG sprites into one texture and a JSON table of where each sprite lies in it.
 * Pack decodes the images, reads the optional borders, finds a texture width at which TryPlace
 * succeeds, copies the pixels and lets Document write the table. Files are read, placed and listed
 * in ordinal name order with fixed tie-breaks, so the layout does not depend on the order in which
 * the file system lists them.
 */
using System.Text.Json;
using Engine;

namespace Mirel.ContentTool;

/// <summary>
/// Packs a folder of sprite images into one atlas: a texture (PNG) and an atlas document with every sprite's
/// rectangle, named by its file name. An optional "borders.json" in the folder gives nine-slice borders
/// by sprite name: {"button": [left, right, top, bottom]}.
/// </summary>
public static class AtlasPacker
{
    public const string FolderSuffix = ".sprites";
    public const string BordersFile = "borders.json";
    /// <summary>
    /// Blank pixels kept to the right of each sprite and below each shelf, so neighbours do not
    /// touch.
    /// </summary>
    private const int Padding = 2;

    /// <summary>The texture and the atlas document of a sprite folder.</summary>
    /// <exception cref="ContentBuildException">An image or the borders file is invalid, or the folder has no images.</exception>
    public static (byte[] Png, byte[] AtlasJson) Pack(string folder, string textureFileName)
    {
        var sprites = new List<(string Name, Texture2D Image)>();
        foreach (var file in Directory.EnumerateFiles(folder, "*.png").Order(StringComparer.Ordinal))
        {
            try
            {
                // The sprite's name is its file name without the extension: "button.png" becomes
                // "button", which is also its key in the borders file.
                sprites.Add((Path.GetFileNameWithoutExtension(file), Texture2D.Decode(Path.GetFileName(file), File.ReadAllBytes(file))));
            }
            catch (InvalidDataException e)
            {
                throw new ContentBuildException($"Sprite '{file}' is not a valid image: {e.Message}", e);
            }
        }

        if (sprites.Count == 0) throw new ContentBuildException($"Sprite folder '{folder}' holds no PNG images.");
        var borders = ReadBorders(folder);

        // Shelves, tallest sprites first, in a square-ish power-of-two texture that grows until all fit.
        var order = sprites.OrderByDescending(s => s.Image.Height).ThenBy(s => s.Name, StringComparer.Ordinal).ToList();
        int width = 64;
        // A lower bound only. Ten 100x50 sprites need 10 * 102 * 52 = 53040 pixels, so the width
        // doubles from 64 to 256 (65536 pixels). Shelves waste some space, so TryPlace below may
        // still ask for more.
        long area = sprites.Sum(s => (long)(s.Image.Width + Padding) * (s.Image.Height + Padding));
        while ((long)width * width < area || order.Any(s => s.Image.Width + Padding > width)) width *= 2;
        List<(string Name, Texture2D Image, int X, int Y)> placed;
        int height;
        while (!TryPlace(order, width, out placed, out height)) width *= 2;
        // Height is rounded up to a power of two. In the example, two sprites fit a shelf, five
        // shelves give height 258, and the texture becomes 256x512.
        int h = 1;
        while (h < height) h *= 2;

        var pixels = new byte[width * h * 4];
        foreach (var (_, img, x, y) in placed)
        {
            for (int row = 0; row < img.Height; row++)
            {
                // Rows are copied one by one because sprite and atlas rows differ in length, at 4
                // bytes a pixel. Pixels under no sprite stay zero.
                Array.Copy(img.Pixels, row * img.Width * 4, pixels, ((y + row) * width + x) * 4, img.Width * 4);
            }
        }

        return (PngEncoder.Encode(width, h, pixels), Document(placed, borders, textureFileName));
    }

    /// <summary>
    /// Fills shelves from left to right and fails when they end up more than twice as high as wide;
    /// the caller then doubles the width and starts over with a fresh list.
    /// </summary>
    private static bool TryPlace(List<(string Name, Texture2D Image)> order, int width, out List<(string, Texture2D, int, int)> placed, out int height)
    {
        placed = [];
        int x = 0, y = 0, shelf = 0;
        foreach (var (name, img) in order)
        {
            // Tested without padding, so a sprite may end exactly at the right edge. The caller
            // ensures that every sprite fits an empty shelf.
            if (x + img.Width > width)
            {
                x = 0;
                y += shelf + Padding;
                shelf = 0;
            }

            placed.Add((name, img, x, y));
            x += img.Width + Padding;
            shelf = Math.Max(shelf, img.Height);
        }

        height = y + shelf;
        return height <= width * 2;
    }

    private static Dictionary<string, int[]> ReadBorders(string folder)
    {
        var path = Path.Combine(folder, BordersFile);
        var result = new Dictionary<string, int[]>(StringComparer.Ordinal);
        if (!File.Exists(path)) return result;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var b = p.Value.EnumerateArray().Select(e => e.GetInt32()).ToArray();
                // Order is left, right, top, bottom. This exception is not among the types caught
                // below, so its message reaches the caller unchanged.
                if (b.Length != 4 || b.Any(v => v < 0)) throw new ContentBuildException($"'{path}': the borders of '{p.Name}' must be four numbers of 0 or more.");
                result[p.Name] = b;
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            // Covers broken JSON, values of the wrong type and numbers that are not 32-bit
            // integers.
            throw new ContentBuildException($"'{path}' is not a valid borders file: {e.Message}", e);
        }

        return result;
    }

    private static byte[] Document(List<(string Name, Texture2D Image, int X, int Y)> placed, Dictionary<string, int[]> borders, string textureFileName)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("kind", ContentKinds.Atlas);
            w.WriteStartObject("texture");
            w.WriteString("file", textureFileName);
            w.WriteEndObject();
            w.WriteStartArray("sprites");
            // Sorted by name, not by place. Borders are looked up per sprite, so an entry that
            // names no sprite has no effect, and a sprite without one gets no "border" field.
            foreach (var (name, img, x, y) in placed.OrderBy(p => p.Name, StringComparer.Ordinal))
            {
                w.WriteStartObject();
                w.WriteString("name", name);
                w.WriteNumber("x", x);
                w.WriteNumber("y", y);
                w.WriteNumber("w", img.Width);
                w.WriteNumber("h", img.Height);
                if (borders.TryGetValue(name, out var b))
                {
                    w.WriteStartArray("border");
                    foreach (var v in b) w.WriteNumberValue(v);
                    w.WriteEndArray();
                }

                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        return ms.ToArray();
    }
}
