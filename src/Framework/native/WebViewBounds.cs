namespace Orvex;

/// <summary>Where a web view goes in the game window, from the margins the game gives in screen pixels.</summary>
internal static class WebViewBounds
{
    /// <summary>
    /// The view's rectangle in the window's client-area pixels. The margins are in the game's screen pixels
    /// (<paramref name="screen"/>); the client area (<paramref name="client"/>) is the window's own size in device
    /// pixels, larger than the screen by the display's scale when the window is scaled for it. Negative margins
    /// count as none; margins that meet leave an empty rectangle where they meet.
    /// </summary>
    public static (int X, int Y, int Width, int Height) FromMargins((int Left, int Top, int Right, int Bottom) margins, (int Width, int Height) screen, (int Width, int Height) client)
    {
        if (client.Width <= 0 || client.Height <= 0) return (0, 0, 0, 0);
        double sx = screen.Width > 0 ? (double)client.Width / screen.Width : 1;
        double sy = screen.Height > 0 ? (double)client.Height / screen.Height : 1;
        var (left, right) = Span(margins.Left, margins.Right, sx, client.Width);
        var (top, bottom) = Span(margins.Top, margins.Bottom, sy, client.Height);
        return (left, top, right - left, bottom - top);
    }

    // Each edge is rounded on its own, so the view meets game art laid out with the same margins.
    private static (int Start, int End) Span(int before, int after, double scale, int size)
    {
        int start = (int)Math.Min(size, Math.Round(Math.Max(0, before) * scale, MidpointRounding.AwayFromZero));
        int end = size - (int)Math.Min(size, Math.Round(Math.Max(0, after) * scale, MidpointRounding.AwayFromZero));
        return (start, Math.Max(start, end));
    }
}
