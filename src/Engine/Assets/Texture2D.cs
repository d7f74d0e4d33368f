using StbImageSharp;

namespace Engine;

/// <summary>An RGBA8 image in memory; the window backend uploads it when it is drawn.</summary>
public sealed class Texture2D : Texture
{
    public Texture2D(int width, int height, string? name = null) : base(name)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public Texture2D(int width, int height, byte[] rgba, string? name = null) : base(name)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != width * height * 4) throw new ArgumentException("Pixel data does not match the size.", nameof(rgba));
        Width = width;
        Height = height;
        Pixels = rgba;
    }

    public override int Width { get; }

    public override int Height { get; }

    /// <summary>Rows top to bottom, four bytes (R, G, B, A) a pixel.</summary>
    public byte[] Pixels { get; }

    /// <summary>Bumped by <see cref="Apply"/>; the backend re-uploads when it changes.</summary>
    public int Version { get; private set; }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        (Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]) = c.ToBytes();
    }

    public void Apply() => Version++;

    /// <summary>
    /// The pixels reduced by <paramref name="halvings"/> (each halves width and height, never below 1 pixel): every
    /// reduced pixel averages its block, colour weighted by alpha so transparent pixels lend no colour to edges.
    /// The pixels themselves when <paramref name="halvings"/> is 0.
    /// </summary>
    public byte[] GetReducedPixels(int halvings, out int width, out int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(halvings);
        int f = 1 << Math.Min(halvings, 30);
        width = Math.Max(1, Width / f);
        height = Math.Max(1, Height / f);
        if (halvings == 0 || (width == Width && height == Height)) return Pixels;
        int bw = Width / width, bh = Height / height;
        var result = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                long r = 0, g = 0, b = 0, a = 0;
                for (int yy = y * bh; yy < (y + 1) * bh; yy++)
                {
                    int i = (yy * Width + x * bw) * 4;
                    for (int xx = 0; xx < bw; xx++, i += 4)
                    {
                        int pa = Pixels[i + 3];
                        r += Pixels[i] * pa;
                        g += Pixels[i + 1] * pa;
                        b += Pixels[i + 2] * pa;
                        a += pa;
                    }
                }

                int o = (y * width + x) * 4;
                if (a > 0)
                {
                    result[o] = (byte)((r + a / 2) / a);
                    result[o + 1] = (byte)((g + a / 2) / a);
                    result[o + 2] = (byte)((b + a / 2) / a);
                }

                int n = bw * bh;
                result[o + 3] = (byte)((a + n / 2) / n);
            }
        }

        return result;
    }

    /// <summary>Decodes a PNG (or JPEG, BMP, TGA) image to RGBA8.</summary>
    /// <exception cref="InvalidDataException">The bytes are not an image this decoder reads.</exception>
    public static Texture2D Decode(string name, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"Image '{name}': {e.Message}", e);
        }

        if (image is null || image.Width <= 0 || image.Height <= 0) throw new InvalidDataException($"Image '{name}': cannot be decoded.");
        return new Texture2D(image.Width, image.Height, image.Data, name);
    }
}
