using Engine;

namespace Orvex;

/// <summary>Registers the native bridge's components, so scenes and templates can name them.</summary>
public static class NativeComponents
{
    public static void Register()
    {
        ComponentRegistry.Register<ComSdkObservers>();
        ComponentRegistry.Register<WebViewPanel>();
        ComponentRegistry.Register<WebViewObject>();
        ComponentRegistry.Register<CaptureScreen>();
    }
}
