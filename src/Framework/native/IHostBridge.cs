namespace Orvex;

/// <summary>
/// The seam to the host application that runs the client: on Android its Java side, on the desktop the client
/// itself (<see cref="DesktopHostBridge"/>). Calls run synchronously on the calling thread; answers that come
/// later arrive as engine messages through <see cref="HostBridge.SendMessage"/>.
/// </summary>
public interface IHostBridge
{
    /// <summary>Opens a class by its fully qualified name; an unknown class raises <see cref="HostBridgeException"/>.</summary>
    IHostClass OpenClass(string className);

    /// <summary>Creates a native web view (hidden, no page) for <see cref="WebViewObject"/>.</summary>
    IHostWebView CreateWebView();
}
