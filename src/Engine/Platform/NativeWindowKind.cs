namespace Engine;

/// <summary>Which windowing system <see cref="NativeWindow"/>'s handle belongs to.</summary>
public enum NativeWindowKind
{
    /// <summary>No window (headless) or one whose handle is not known.</summary>
    None,

    /// <summary>An X11 window: <see cref="NativeWindow.Handle"/> is its window id.</summary>
    X11,

    /// <summary>A Win32 window: <see cref="NativeWindow.Handle"/> is its HWND.</summary>
    Win32,

    /// <summary>A Cocoa window: <see cref="NativeWindow.Handle"/> is its NSWindow.</summary>
    Cocoa,
}
