namespace Orvex;

/// <summary>A native web view laid over the game screen, with margins in screen pixels.</summary>
public interface IHostWebView : IDisposable
{
    /// <summary>Sets the look and the four callbacks: a message from the page, an error, page started, page loaded.</summary>
    void Init(bool transparent, string userAgent, Action<string> onMessage, Action<string> onError, Action<string> onStarted, Action<string> onLoaded);

    void SetMargins(int left, int top, int right, int bottom);

    void SetVisibility(bool visible);

    void LoadURL(string url);

    /// <summary>Runs a script in the page; the page answers through <c>window.host.call(text)</c>, which reaches the message callback.</summary>
    void EvaluateJS(string script);

    void GoForward();

    void GoBack();

    /// <summary>Called once a frame while the view is open (a native view handles its events and follows the window here).</summary>
    void Update()
    {
    }
}
