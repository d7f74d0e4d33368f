using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using Engine;
using Microsoft.Web.WebView2.Core;
using static Orvex.Win32Native;

namespace Orvex;

/// <summary>
/// A web view embedded in the game window on Windows: a WebView2 controller made on the game window's HWND, its
/// bounds set from the margins in the window's device pixels.
/// </summary>
/// <remarks>
/// WebView2 answers on the thread that made it, which must be a single-threaded apartment whose messages are
/// handled: the game window's thread, whose frame loop handles the window's messages every frame. The steps of
/// making a view continue there (<see cref="WindowThread"/>); the view is handed out at once and keeps the game's
/// calls until it is ready (<see cref="DeferredWebView"/>). The page's events reach the scripts from the frame
/// loop's update of the view, never from inside the window's message handling. The page calls
/// <c>window.host.call(text)</c> to reach the message callback.
/// </remarks>
[SupportedOSPlatform("windows")]
internal sealed class WebView2View : IHostWebView
{
    private const string HostObjectScript =
        "window.host = { call: function (t) { window.chrome.webview.postMessage(String(t)); } };";

    private const int ChangedModeError = unchecked((int)0x80010106);

    private static readonly List<WebView2View> s_views = [];
    private static WindowThread? s_thread;
    private static EmbeddedWebViewStarter? s_starter;
    private static Task<CoreWebView2Environment>? s_environment;

    private readonly CoreWebView2Controller _controller;
    private readonly CoreWebView2 _core;
    private readonly nint _window;
    private readonly WindowThread _thread;
    private (int Left, int Top, int Right, int Bottom) _margins;
    private (int Width, int Height) _screen;
    private (int Width, int Height) _client;
    private (int X, int Y) _origin;
    private bool _visible;
    private bool _closed;
    private bool _scriptResults = true;
    private Action<string> _onMessage = _ => { };
    private Action<string> _onError = _ => { };
    private Action<string> _onStarted = _ => { };
    private Action<string> _onLoaded = _ => { };

    private WebView2View(CoreWebView2Controller controller, nint window, WindowThread thread)
    {
        _controller = controller;
        _core = controller.CoreWebView2;
        _window = window;
        _thread = thread;
        _controller.IsVisible = false;
        _core.NavigationStarting += (_, e) =>
        {
            var uri = e.Uri;
            Deliver(() => _onStarted(uri));
        };
        _core.NavigationCompleted += (_, e) =>
        {
            bool ok = e.IsSuccess;
            var status = e.WebErrorStatus;
            var uri = _core.Source;
            // As with the other desktop view, a failed page is reported and then counts as loaded.
            if (!ok) Deliver(() => _onError(uri + ": " + status));
            Deliver(() => _onLoaded(uri));
        };
        _core.WebMessageReceived += (_, e) =>
        {
            string text;
            try
            {
                text = e.TryGetWebMessageAsString();
            }
            catch (ArgumentException)
            {
                text = e.WebMessageAsJson;
            }

            Deliver(() => _onMessage(text));
        };
        // No other windows: a page's window.open gets null, as in the embedded view elsewhere.
        _core.NewWindowRequested += (_, e) => e.Handled = true;
        _core.ProcessFailed += (_, e) =>
        {
            var kind = e.ProcessFailedKind;
            Deliver(() => _onError("the web view's browser process failed: " + kind));
        };
        // Tabbing out of the page gives the keys back to the game.
        _controller.MoveFocusRequested += (_, e) =>
        {
            SetFocus(_window);
            e.Handled = true;
        };
        s_views.Add(this);
    }

    /// <summary>
    /// A view over the game window, made asynchronously (the game's calls wait for it, and go to
    /// <paramref name="fallback"/>'s view when it cannot be made, the reason given to <paramref name="tellWhy"/>);
    /// or null with the reason when this desktop cannot embed one.
    /// </summary>
    public static IHostWebView? TryCreate(Func<IHostWebView> fallback, Action<string> tellWhy, out string? why)
    {
        why = null;
        if (NativeWindow.Kind != NativeWindowKind.Win32)
        {
            why = "no Win32 game window";
            return null;
        }

        if (Thread.CurrentThread.GetApartmentState() != ApartmentState.STA)
        {
            why = "the game window's thread is not a single-threaded apartment";
            return null;
        }

        if (s_starter is null)
        {
            s_thread = new WindowThread();
            s_starter = new EmbeddedWebViewStarter(s_thread, Classify);
            NativeWindow.Closing += CloseAll;
            try
            {
                UseShippedLoader();
                // The runtime's version, asked before any window is touched: none when it is not installed.
                if (CoreWebView2Environment.GetAvailableBrowserVersionString() is null) throw new WebView2RuntimeNotFoundException();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                why = s_starter.Refuse(e);
                return null;
            }
        }

        var thread = s_thread!;
        nint window = NativeWindow.Handle;
        var view = s_starter.Start(v => Create(v, window, thread), fallback, tellWhy);
        if (view is null) why = s_starter.Unavailable;
        return view;
    }

    public void Init(bool transparent, string userAgent, Action<string> onMessage, Action<string> onError, Action<string> onStarted, Action<string> onLoaded)
    {
        if (_closed) return;
        _onMessage = onMessage;
        _onError = onError;
        _onStarted = onStarted;
        _onLoaded = onLoaded;
        if (!string.IsNullOrEmpty(userAgent)) _core.Settings.UserAgent = userAgent;
        if (transparent) _controller.DefaultBackgroundColor = System.Drawing.Color.Transparent;
    }

    public void SetMargins(int left, int top, int right, int bottom)
    {
        _margins = (left, top, right, bottom);
        Layout();
    }

    public void SetVisibility(bool visible)
    {
        if (_closed) return;
        _visible = visible;
        if (visible) Layout();
        _controller.IsVisible = visible;
    }

    public void LoadURL(string url)
    {
        if (_closed) return;
        if (WebPageAddress.Resolve(url) is not { } page)
        {
            _onError("the web view shows http and https pages, and the game's own pages in its data and packaged folders: " + url);
            return;
        }

        try
        {
            _core.Navigate(page);
        }
        catch (ArgumentException e)
        {
            _onError(url + ": " + e.Message);
        }
    }

    public void EvaluateJS(string script)
    {
        if (_closed || string.IsNullOrEmpty(script)) return;
        _ = RunScript(script);
    }

    public void GoForward()
    {
        if (!_closed && _core.CanGoForward) _core.GoForward();
    }

    public void GoBack()
    {
        if (!_closed && _core.CanGoBack) _core.GoBack();
    }

    /// <summary>Follows the game window's size and place, and gives the keys back to the game on a click in it.</summary>
    public void Update()
    {
        if (_closed) return;
        if (_screen != (Screen.Width, Screen.Height) || _client != ClientSize()) Layout();
        var origin = new Point();
        if (ClientToScreen(_window, ref origin) && _origin != (origin.X, origin.Y))
        {
            _origin = (origin.X, origin.Y);
            _controller.NotifyParentWindowPositionChanged();
        }

        // A click the game sees landed outside the page: the keys are the game's again.
        if ((Input.GetMouseButtonDown(0) || Input.GetMouseButtonDown(1) || Input.GetMouseButtonDown(2)) && GetFocus() != _window) SetFocus(_window);
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        s_views.Remove(this);
        try
        {
            _controller.Close();
        }
        catch (Exception e) when (e is COMException or InvalidOperationException)
        {
            Log.Warning("the web view did not close cleanly: {0}", e.Message);
        }
    }

    private static async Task<IHostWebView> Create(DeferredWebView view, nint window, WindowThread thread)
    {
        // One browser environment for every view, its profile in the game's data folder.
        var starting = s_environment ??= CoreWebView2Environment.CreateAsync(null, Path.Combine(Application.PersistentDataPath, "WebView2"));
        CoreWebView2Environment environment;
        try
        {
            environment = await thread.Resume(starting);
        }
        catch
        {
            // The next view tries again (unless the failure was a lasting one).
            if (s_environment == starting) s_environment = null;
            throw;
        }

        var controller = await thread.Resume(environment.CreateCoreWebView2ControllerAsync(window));
        try
        {
            controller.IsVisible = false;
            if (!view.IsClosed) await thread.Resume(controller.CoreWebView2.AddScriptToExecuteOnDocumentCreatedAsync(HostObjectScript));
        }
        catch
        {
            controller.Close();
            throw;
        }

        // A view the game closed meanwhile is closed by the deferred view as it is handed over.
        return new WebView2View(controller, window, thread);
    }

    private static WebViewFailure Classify(Exception e) => e switch
    {
        WebView2RuntimeNotFoundException => new("the WebView2 runtime is not installed", Lasting: true),
        DllNotFoundException => new("WebView2Loader.dll is not beside the client", Lasting: true),
        COMException { HResult: ChangedModeError } => new("the game window's thread is not a single-threaded apartment", Lasting: true),
        _ => new("the web view could not be made: " + e.Message, Lasting: false),
    };

    // A published client for one platform carries the loader in runtimes/<platform>/native.
    private static void UseShippedLoader()
    {
        if (File.Exists(Path.Combine(AppContext.BaseDirectory, "WebView2Loader.dll"))) return;
        var platform = RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 => "win-x64",
            Architecture.X86 => "win-x86",
            Architecture.Arm64 => "win-arm64",
            _ => null,
        };
        if (platform is null) return;
        var folder = Path.Combine(AppContext.BaseDirectory, "runtimes", platform, "native");
        if (File.Exists(Path.Combine(folder, "WebView2Loader.dll"))) CoreWebView2Environment.SetLoaderDllFolderPath(folder);
    }

    // The views are child windows of the game's: they close while it still exists.
    private static void CloseAll()
    {
        s_starter?.CloseMaking();
        foreach (var view in s_views.ToList()) view.Dispose();
    }

    private async Task RunScript(string script)
    {
        try
        {
            if (_scriptResults)
            {
                CoreWebView2ExecuteScriptResult result;
                try
                {
                    result = await _thread.Resume(_core.ExecuteScriptWithResultAsync(script));
                }
                catch (Exception e) when (e is NotImplementedException or InvalidCastException)
                {
                    // A runtime older than script results: scripts still run, their errors are not reported.
                    _scriptResults = false;
                    await _thread.Resume(_core.ExecuteScriptAsync(script));
                    return;
                }

                if (!result.Succeeded) Deliver(() => _onError("script: " + (result.Exception?.Message ?? "failed")));
            }
            else
            {
                await _thread.Resume(_core.ExecuteScriptAsync(script));
            }
        }
        catch (Exception e) when (e is COMException or InvalidOperationException or ObjectDisposedException)
        {
            if (!_closed) Deliver(() => _onError("script: " + e.Message));
        }
    }

    private (int Width, int Height) ClientSize() =>
        GetClientRect(_window, out var rect) ? (rect.Right - rect.Left, rect.Bottom - rect.Top) : (0, 0);

    private void Layout()
    {
        if (_closed) return;
        _screen = (Screen.Width, Screen.Height);
        _client = ClientSize();
        // A minimised window has no client area: the view keeps its place for when it is back.
        if (_client.Width <= 0 || _client.Height <= 0) return;
        var (x, y, width, height) = WebViewBounds.FromMargins(_margins, _screen, _client);
        _controller.Bounds = new System.Drawing.Rectangle(x, y, width, height);
    }

    // The scripts hear the page from the frame loop; nothing of a closed view.
    private void Deliver(Action callback) => _thread.Post(() =>
    {
        if (!_closed) callback();
    });
}
