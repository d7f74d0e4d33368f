/*
 * Paints a draw list on the CPU into a screen-sized buffer of four bytes per pixel, so tests can
 * inspect pixels. The background goes first, then the Rect commands in list order, each
 * overwriting what lies below; other kinds are skipped.
 */
using Engine;

namespace Framework.Tests.Native;

/// <summary>A software renderer for tests: fills the background and the filled rectangles of a draw list.</summary>
internal sealed class RectRasterizer : IRenderBackend, IOffscreenRenderer
{
    /// <summary>
    /// Counts Render calls only; RenderToPixels leaves it alone.
    /// </summary>
    public int Renders { get; private set; }

    public void Render(DrawList list) => Renders++;

    public byte[] RenderToPixels(DrawList list, int x, int y, int width, int height)
    {
        int sw = Screen.Width, sh = Screen.Height;
        var screen = new byte[sw * sh * 4];
        Fill(screen, sw, new Rect(0, 0, sw, sh), list.Background);
        foreach (var cmd in list.Items)
        {
            if (cmd.Kind == DrawKind.Rect) Fill(screen, sw, cmd.Destination, cmd.Color);
        }

        var area = new byte[width * height * 4];
        // The area must lie within the screen, as nothing is clipped here.
        for (int row = 0; row < height; row++) Array.Copy(screen, ((y + row) * sw + x) * 4, area, row * width * 4, width * 4);
        return area;
    }

    /// <summary>
    /// Clips to the screen; right and bottom edges are exclusive, so X 2 to 5 paints columns 2, 3
    /// and 4.
    /// </summary>
    private static void Fill(byte[] px, int sw, Rect r, Color c)
    {
        var (cr, cg, cb, ca) = c.ToBytes();
        int sh = px.Length / 4 / sw;
        for (int yy = Math.Max(0, (int)r.Y); yy < Math.Min(sh, (int)r.YMax); yy++)
        {
            for (int xx = Math.Max(0, (int)r.X); xx < Math.Min(sw, (int)r.XMax); xx++)
            {
                int i = (yy * sw + xx) * 4;
                (px[i], px[i + 1], px[i + 2], px[i + 3]) = (cr, cg, cb, ca);
            }
        }
    }
}
