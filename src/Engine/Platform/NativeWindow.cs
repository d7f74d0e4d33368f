namespace Engine;

/// <summary>
/// The operating system's handle of the game window, for native views laid over it (a web view); set by the
/// window backend while its window is open.
/// </summary>
public static class NativeWindow
{
    static NativeWindow() => ProcessState.RegisterReset(Clear);

    public static NativeWindowKind Kind { get; private set; }

    /// <summary>The window's id (X11), HWND (Win32) or NSWindow (Cocoa); 0 without a window.</summary>
    public static nint Handle { get; private set; }

    public static void Set(NativeWindowKind kind, nint handle)
    {
        if (kind != NativeWindowKind.None && handle == 0) throw new ArgumentException("A window handle is needed.", nameof(handle));
        Kind = handle == 0 ? NativeWindowKind.None : kind;
        Handle = handle;
    }

    /// <summary>Raised by <see cref="Clear"/> while the window still exists, so views inside it close before it goes.</summary>
    public static event Action? Closing;

    public static void Clear()
    {
        if (Handle != 0) Closing?.Invoke();
        Kind = NativeWindowKind.None;
        Handle = 0;
    }
}
