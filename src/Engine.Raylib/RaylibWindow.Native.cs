using Raylib_cs;

namespace Engine.RaylibBackend;

public sealed partial class RaylibWindow
{
    // raylib's window handle is the windowing layer's own window on Linux; its X11 id comes from that layer's
    // accessor, which the library keeps only in its symbol table. Windows and macOS builds hand out the HWND
    // and the NSWindow themselves.
    private static unsafe void PublishNativeHandle()
    {
        nint window = (nint)Raylib.GetWindowHandle();
        if (window == 0) return;
        if (OperatingSystem.IsWindows()) NativeWindow.Set(NativeWindowKind.Win32, window);
        else if (OperatingSystem.IsMacOS()) NativeWindow.Set(NativeWindowKind.Cocoa, window);
        else if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            var getX11Window = (delegate* unmanaged[Cdecl]<nint, nint>)RaylibSymbols.Find("glfwGetX11Window");
            if (getX11Window == null) return;
            nint id = getX11Window(window);
            if (id != 0) NativeWindow.Set(NativeWindowKind.X11, id);
        }
    }
}
