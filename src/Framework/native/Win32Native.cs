/*
 * Binds user32 calls that measure a window's client area, map its points to the screen, test a
 * handle and move keyboard focus.
 */
using System.Runtime.InteropServices;

namespace Orvex;

/// <summary>The few window calls of Windows that <see cref="WebView2View"/> makes.</summary>
internal static partial class Win32Native
{
    private const string User32 = "user32.dll";

    /// <summary>
    /// Field order and size must match the native RECT, since user32 writes straight into this
    /// memory.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct Rect
    {
        public int Left;
        public int Top;
        public int Right;
        public int Bottom;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct Point
    {
        public int X;
        public int Y;
    }

    /// <summary>
    /// On success Left and Top are 0, so Right and Bottom are the client width and height.
    /// </summary>
    [LibraryImport(User32)]
    [return: MarshalAs(UnmanagedType.Bool)]
    public static partial bool GetClientRect(nint window, out Rect rect);

    [LibraryImport(User32)]
    [return: MarshalAs(UnmanagedType.Bool)]
    public static partial bool ClientToScreen(nint window, ref Point point);

    [LibraryImport(User32)]
    [return: MarshalAs(UnmanagedType.Bool)]
    public static partial bool IsWindow(nint window);

    /// <summary>
    /// Sees only the calling thread's message queue; zero when another thread's window has the
    /// focus.
    /// </summary>
    [LibraryImport(User32)]
    public static partial nint GetFocus();

    [LibraryImport(User32)]
    public static partial nint SetFocus(nint window);
}
