/*
 * Plays a native page view by keeping the latest settings in properties and appending an entry per
 * call to one log. Init stores the four callbacks, and the Raise methods later invoke them
 * directly on the caller's stack. Nothing loads or runs by itself, so a caller that wants page
 * events after LoadURL must raise them.
 */
namespace Orvex;

/// <summary>A web view of a <see cref="ScriptedHostBridge"/>: records what it is told and lets the caller play the page.</summary>
public sealed class ScriptedWebView : IHostWebView
{
    /// <summary>
    /// No-op defaults let the Raise methods run before Init without a null check.
    /// </summary>
    private Action<string> _onMessage = _ => { }, _onError = _ => { }, _onStarted = _ => { }, _onLoaded = _ => { };

    /// <summary>Everything the view was told, in order ("LoadURL(http://a/b)", "SetMargins(1,2,3,4)" ...).</summary>
    public List<string> Log { get; } = [];

    public bool Transparent { get; private set; }

    public string? UserAgent { get; private set; }

    public (int Left, int Top, int Right, int Bottom) Margins { get; private set; }

    public bool Visible { get; private set; }

    public string? Url { get; private set; }

    public bool Disposed { get; private set; }

    public void Init(bool transparent, string userAgent, Action<string> onMessage, Action<string> onError, Action<string> onStarted, Action<string> onLoaded)
    {
        Transparent = transparent;
        UserAgent = userAgent;
        (_onMessage, _onError, _onStarted, _onLoaded) = (onMessage, onError, onStarted, onLoaded);
        Log.Add("Init");
    }

    public void SetMargins(int left, int top, int right, int bottom)
    {
        Margins = (left, top, right, bottom);
        Log.Add($"SetMargins({left},{top},{right},{bottom})");
    }

    public void SetVisibility(bool visible)
    {
        Visible = visible;
        // A bool formats with a capital, so true is logged as SetVisibility(True).
        Log.Add($"SetVisibility({visible})");
    }

    public void LoadURL(string url)
    {
        Url = url;
        Log.Add($"LoadURL({url})");
    }

    public void EvaluateJS(string script) => Log.Add($"EvaluateJS({script})");

    public void GoForward() => Log.Add("GoForward");

    public void GoBack() => Log.Add("GoBack");

    /// <summary>
    /// Only marks and logs: later calls are still recorded, the callbacks stay attached, and a
    /// second Dispose adds a second entry.
    /// </summary>
    public void Dispose()
    {
        Disposed = true;
        Log.Add("Dispose");
    }

    /// <summary>The page sends a message to the application.</summary>
    public void RaiseMessage(string text) => _onMessage(text);

    public void RaiseError(string text) => _onError(text);

    public void RaiseStarted(string url) => _onStarted(url);

    public void RaiseLoaded(string url) => _onLoaded(url);
}
