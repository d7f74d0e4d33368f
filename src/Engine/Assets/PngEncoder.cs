using StbImageWriteSharp;

namespace Engine;

/// <summary>Writes RGBA8 images as PNG files (8-bit RGBA, no interlace), through the stb image writer.</summary>
public static class PngEncoder
{
    public static byte[] Encode(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return Encode(texture.Width, texture.Height, texture.Pixels);
    }

    /// <param name="rgba">Rows top to bottom, four bytes a pixel.</param>
    public static unsafe byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (rgba.Length != (long)width * height * 4) throw new ArgumentException("Pixel data does not match the size.", nameof(rgba));
        using var ms = new MemoryStream();
        fixed (byte* pixels = rgba)
        {
            // The writer keeps per-call state: one for each call keeps this safe from any thread.
            new ImageWriter().WritePng(pixels, width, height, ColorComponents.RedGreenBlueAlpha, ms);
        }

        return ms.ToArray();
    }
}
