using System.Runtime.InteropServices;

namespace Client.Tests;

/// <summary>Reads what an X display shows in a window, child windows included (what a player sees there).</summary>
internal sealed unsafe partial class XScreen : IDisposable
{
    private const string X11 = "libX11.so.6";
    private readonly nint _display;

    public XScreen(string display)
    {
        _display = XOpenDisplay(display);
        Assert.True(_display != 0, "cannot open X display " + display);
    }

    /// <summary>The RGB colour of each pixel of a window's area, row by row (0xRRGGBB).</summary>
    public uint[] Read(nint window, int x, int y, int width, int height)
    {
        nint image = XGetImage(_display, window, x, y, (uint)width, (uint)height, ~0UL, 2 /* ZPixmap */);
        Assert.True(image != 0, "XGetImage failed");
        try
        {
            // XImage: data at 16, depth at 40, bytes_per_line at 44, bits_per_pixel at 48 (64-bit layout).
            byte* data = *(byte**)(image + 16);
            int stride = *(int*)(image + 44);
            int bpp = *(int*)(image + 48);
            Assert.Equal(32, bpp);
            var pixels = new uint[width * height];
            for (int row = 0; row < height; row++)
            {
                for (int col = 0; col < width; col++) pixels[row * width + col] = *(uint*)(data + row * stride + col * 4) & 0xFFFFFF;
            }

            return pixels;
        }
        finally
        {
            // XDestroyImage is a macro over the image's own destroy function (f.destroy_image, at 96).
            var destroy = *(delegate* unmanaged[Cdecl]<nint, int>*)(image + 96);
            destroy(image);
        }
    }

    /// <summary>Puts a window of one colour over the whole of a window (as a child, so no window manager is needed) and shows it.</summary>
    public nint Cover(nint window, int width, int height, uint rgb)
    {
        nint cover = XCreateSimpleWindow(_display, window, 0, 0, (uint)width, (uint)height, 0, 0, rgb);
        Assert.True(cover != 0, "XCreateSimpleWindow failed");
        XMapRaised(_display, cover);
        XSync(_display, 0);
        return cover;
    }

    /// <summary>Takes a cover away again: the window under it is exposed.</summary>
    public void Uncover(nint cover)
    {
        XDestroyWindow(_display, cover);
        XSync(_display, 0);
    }

    public void Dispose() => XCloseDisplay(_display);

    [LibraryImport(X11)]
    private static partial nint XCreateSimpleWindow(nint display, nint parent, int x, int y, uint width, uint height, uint borderWidth, ulong border, ulong background);

    [LibraryImport(X11)]
    private static partial int XMapRaised(nint display, nint window);

    [LibraryImport(X11)]
    private static partial int XDestroyWindow(nint display, nint window);

    [LibraryImport(X11)]
    private static partial int XSync(nint display, int discard);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11)]
    private static partial nint XGetImage(nint display, nint drawable, int x, int y, uint width, uint height, ulong planeMask, int format);
}
