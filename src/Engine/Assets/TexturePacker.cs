namespace Engine;

/// <summary>Packs textures side by side into one atlas texture (rows of shelves, largest first).</summary>
public static class TexturePacker
{
    /// <summary>
    /// Copies the textures into a new <paramref name="size"/> × <paramref name="size"/> atlas, <paramref name="padding"/>
    /// pixels apart, and returns one rectangle per texture in the same order, in texture coordinates (fractions of
    /// the atlas, origin bottom-left). Textures that do not fit at full size are all scaled down by halves until they
    /// do; a null texture gets an empty rectangle.
    /// </summary>
    public static Rect[] Pack(IReadOnlyList<Texture2D?> textures, int padding, int size, out Texture2D atlas, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(textures);
        ArgumentOutOfRangeException.ThrowIfNegative(padding);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(size);
        atlas = new Texture2D(size, size, name ?? "atlas");
        var rects = new Rect[textures.Count];
        int scale = 1;
        (int X, int Y, int W, int H)[]? places;
        while ((places = Place(textures, padding, size, scale)) is null) scale *= 2;
        for (int i = 0; i < textures.Count; i++)
        {
            if (textures[i] is not { } t) continue;
            var (x, y, w, h) = places[i];
            Blit(t, atlas, x, y, w, h);
            rects[i] = new Rect(x / (float)size, 1 - (y + h) / (float)size, w / (float)size, h / (float)size);
        }

        atlas.Apply();
        return rects;
    }

    private static (int, int, int, int)[]? Place(IReadOnlyList<Texture2D?> textures, int padding, int size, int scale)
    {
        var result = new (int X, int Y, int W, int H)[textures.Count];
        var order = Enumerable.Range(0, textures.Count).Where(i => textures[i] is not null)
            .OrderByDescending(i => textures[i]!.Height).ThenBy(i => i).ToList();
        int x = 0, y = 0, shelf = 0;
        foreach (var i in order)
        {
            int w = Math.Max(1, textures[i]!.Width / scale), h = Math.Max(1, textures[i]!.Height / scale);
            if (w > size || h > size) return null;
            if (x + w > size)
            {
                x = 0;
                y += shelf + padding;
                shelf = 0;
            }

            if (y + h > size) return null;
            result[i] = (x, y, w, h);
            x += w + padding;
            shelf = Math.Max(shelf, h);
        }

        return result;
    }

    // Nearest-pixel copy of a whole texture into a w × h block of the atlas (rows top to bottom in both).
    private static void Blit(Texture2D src, Texture2D dst, int x, int y, int w, int h)
    {
        for (int row = 0; row < h; row++)
        {
            int sy = row * src.Height / h;
            for (int col = 0; col < w; col++)
            {
                int sx = col * src.Width / w;
                Buffer.BlockCopy(src.Pixels, (sy * src.Width + sx) * 4, dst.Pixels, ((y + row) * dst.Width + x + col) * 4, 4);
            }
        }
    }
}
