using Engine;

namespace Orvex;

/// <summary>The component of a native web view (<see cref="IHostWebView"/> of the current host); destroying it closes the view.</summary>
public sealed class WebViewObject : Behaviour
{
    /// <summary>The native view; null until <see cref="Init"/>.</summary>
    public IHostWebView? View { get; private set; }

    public void Init(bool transparent, string userAgent, Action<string> onMessage, Action<string> onError, Action<string> onStarted, Action<string> onLoaded)
    {
        View?.Dispose();
        View = HostBridge.Current.CreateWebView();
        View.Init(transparent, userAgent ?? string.Empty, onMessage, onError, onStarted, onLoaded);
    }

    public void SetMargins(int left, int top, int right, int bottom) => View?.SetMargins(left, top, right, bottom);

    public void SetVisibility(bool visible) => View?.SetVisibility(visible);

    public void LoadURL(string url) => View?.LoadURL(url);

    public void EvaluateJS(string script) => View?.EvaluateJS(script);

    public void GoForward() => View?.GoForward();

    public void GoBack() => View?.GoBack();

    protected override void Update() => View?.Update();

    protected override void OnDestroy()
    {
        View?.Dispose();
        View = null;
    }
}
