using System.Runtime.InteropServices;

namespace Engine.RaylibBackend;

/// <summary>
/// A connection of our own to the X display, held while raylib opens its window.
/// </summary>
/// <remarks>
/// An X server with no other session around it (Xvfb, a bare Xorg) resets when its last client disconnects, and
/// for that moment it drops new connections. raylib's window open does not stop when its windowing layer cannot
/// reach the display: it goes on to set up OpenGL through function pointers that are null, or left from a window
/// closed earlier in the process, and the process dies. So the window is opened only once a connection of ours is
/// in (tried again for a while, as a reset takes milliseconds), and ours stays until raylib's is open too, so the
/// server cannot reset in between.
/// </remarks>
internal static partial class X11Connection
{
    private const string X11 = "libX11.so.6";

    /// <summary>How long a display that drops connections is tried before the window open fails.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    /// <summary>
    /// A connection to the display named by DISPLAY, or null where no X display is used (no DISPLAY, not Linux or
    /// BSD, no Xlib); throws when the display cannot be reached within <see cref="Patience"/>.
    /// </summary>
    public static Held? Hold()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name) || !NativeLibrary.TryLoad(X11, out _)) return null;
        var deadline = DateTime.UtcNow + Patience;
        int tries = 0;
        while (true)
        {
            tries++;
            nint display = XOpenDisplay(0);
            if (display != 0) return new Held(display, tries);
            if (DateTime.UtcNow >= deadline)
            {
                throw new InvalidOperationException($"The display {name} cannot be opened (tried {tries} times in {Patience.TotalSeconds:0} s).");
            }

            Thread.Sleep(20);
        }
    }

    /// <summary>An open connection; closing it lets the server reset again once it has no other client.</summary>
    public sealed class Held(nint display, int tries) : IDisposable
    {
        private nint _display = display;

        /// <summary>The connection (Xlib's Display).</summary>
        public nint Display => _display;

        /// <summary>Attempts it took to connect (more than one: the server was resetting).</summary>
        public int Tries { get; } = tries;

        public void Dispose()
        {
            if (_display == 0) return;
            _ = XCloseDisplay(_display);
            _display = 0;
        }
    }

    [LibraryImport(X11)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);
}
