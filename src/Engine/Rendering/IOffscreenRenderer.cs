namespace Engine;

/// <summary>A renderer that can also draw a list into an off-screen target and read its pixels back.</summary>
public interface IOffscreenRenderer
{
    /// <summary>
    /// Draws <paramref name="list"/> off screen at the screen's size and returns the pixels of the area
    /// (screen pixels, origin top-left, inside the screen) as RGBA rows top to bottom.
    /// </summary>
    byte[] RenderToPixels(DrawList list, int x, int y, int width, int height);
}
