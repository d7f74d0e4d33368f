using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine;
using static Orvex.GtkNative;

namespace Orvex;

/// <summary>
/// A web view embedded in the game window on Linux (X11): a WebKitGTK view in a borderless GTK window that is
/// made a child of the game's X window, placed at the margins.
/// </summary>
/// <remarks>
/// GTK is started on the main thread the first time a view is made, and its events are handled from the frame
/// loop (<see cref="Update"/>), so every callback reaches the scripts on the main thread. Native callbacks carry
/// the view's number, not a pointer, so a late answer for a closed view is simply dropped. The page calls
/// <c>window.host.call(text)</c> to reach the message callback.
/// </remarks>
internal sealed unsafe class GtkWebView : IHostWebView
{
    private const string HostObjectScript =
        "window.host = { call: function (t) { window.webkit.messageHandlers.host.postMessage(String(t)); } };";

    // Events handled in one frame at the most, so a busy page cannot hold the frame.
    private const int MaxEventsPerFrame = 200;

    private static readonly Dictionary<nint, GtkWebView> s_views = [];
    private static bool? s_started;
    private static string? s_unavailable;
    private static nint s_nextId = 1;
    private static int s_pumpedFrame = -1;
    private static nint s_xDisplay;

    private readonly nint _id;
    private nint _window;
    private nint _view;
    private nint _xid;
    private (int Left, int Top, int Right, int Bottom) _margins;
    private (int Width, int Height) _screen;
    private bool _visible;
    private Action<string> _onMessage = _ => { };
    private Action<string> _onError = _ => { };
    private Action<string> _onStarted = _ => { };
    private Action<string> _onLoaded = _ => { };

    private GtkWebView()
    {
        _id = s_nextId++;
        s_views[_id] = this;
        _window = gtk_window_new(WindowPopup);
        _view = webkit_web_view_new();
        gtk_container_add(_window, _view);

        var manager = webkit_web_view_get_user_content_manager(_view);
        g_signal_connect_data(manager, "script-message-received::host", (nint)(delegate* unmanaged[Cdecl]<nint, nint, nint, void>)&OnScriptMessage, _id, 0, 0);
        webkit_user_content_manager_register_script_message_handler(manager, "host");
        var script = webkit_user_script_new(HostObjectScript, InjectTopFrame, InjectAtDocumentStart, 0, 0);
        webkit_user_content_manager_add_script(manager, script);
        webkit_user_script_unref(script);
        g_signal_connect_data(_view, "load-changed", (nint)(delegate* unmanaged[Cdecl]<nint, int, nint, void>)&OnLoadChanged, _id, 0, 0);
        g_signal_connect_data(_view, "load-failed", (nint)(delegate* unmanaged[Cdecl]<nint, int, nint, nint, nint, int>)&OnLoadFailed, _id, 0, 0);

        gtk_widget_realize(_window);
        _xid = gdk_x11_window_get_xid(gtk_widget_get_window(_window));
        XReparentWindow(s_xDisplay, _xid, NativeWindow.Handle, 0, 0);
        XFlush(s_xDisplay);
    }

    /// <summary>Whether the view has been closed.</summary>
    public bool IsClosed => _window == 0;

    /// <summary>The GTK window laid over the game (for tests); 0 once closed.</summary>
    public nint XWindow => _xid;

    /// <summary>A view over the game window, or null with the reason when this desktop cannot embed one.</summary>
    public static GtkWebView? TryCreate(out string? why)
    {
        why = Start();
        return why is null ? new GtkWebView() : null;
    }

    public void Init(bool transparent, string userAgent, Action<string> onMessage, Action<string> onError, Action<string> onStarted, Action<string> onLoaded)
    {
        if (IsClosed) return;
        _onMessage = onMessage;
        _onError = onError;
        _onStarted = onStarted;
        _onLoaded = onLoaded;
        if (!string.IsNullOrEmpty(userAgent)) webkit_settings_set_user_agent(webkit_web_view_get_settings(_view), userAgent);
        if (transparent) webkit_web_view_set_background_color(_view, new GdkRgba());
    }

    public void SetMargins(int left, int top, int right, int bottom)
    {
        _margins = (Math.Max(0, left), Math.Max(0, top), Math.Max(0, right), Math.Max(0, bottom));
        Layout();
    }

    public void SetVisibility(bool visible)
    {
        if (IsClosed) return;
        _visible = visible;
        if (visible)
        {
            gtk_widget_show_all(_window);
            Layout();
        }
        else
        {
            gtk_widget_hide(_window);
        }
    }

    public void LoadURL(string url)
    {
        if (IsClosed) return;
        if (WebPageAddress.Resolve(url) is not { } page)
        {
            _onError("the web view shows http and https pages, and the game's own pages in its data and packaged folders: " + url);
            return;
        }

        webkit_web_view_load_uri(_view, page);
    }

    public void EvaluateJS(string script)
    {
        if (IsClosed || string.IsNullOrEmpty(script)) return;
        webkit_web_view_evaluate_javascript(_view, script, -1, 0, 0, 0, (nint)(delegate* unmanaged[Cdecl]<nint, nint, nint, void>)&OnScriptDone, _id);
    }

    public void GoForward()
    {
        if (!IsClosed && webkit_web_view_can_go_forward(_view) != 0) webkit_web_view_go_forward(_view);
    }

    public void GoBack()
    {
        if (!IsClosed && webkit_web_view_can_go_back(_view) != 0) webkit_web_view_go_back(_view);
    }

    /// <summary>Handles GTK's events once a frame and follows the game window's size.</summary>
    public void Update()
    {
        if (IsClosed) return;
        if (_screen != (Screen.Width, Screen.Height)) Layout();
        Pump();
    }

    public void Dispose()
    {
        if (IsClosed) return;
        s_views.Remove(_id);
        gtk_widget_destroy(_window);
        _window = 0;
        _view = 0;
        _xid = 0;
        // No view may be left to handle events in later frames: the window goes now.
        for (int i = 0; i < MaxEventsPerFrame && gtk_events_pending() != 0; i++) gtk_main_iteration_do(0);
        XFlush(s_xDisplay);
    }

    /// <summary>Handles pending GTK events, once a frame however many views are open.</summary>
    public static void Pump()
    {
        if (s_started != true || s_pumpedFrame == Time.FrameCount) return;
        s_pumpedFrame = Time.FrameCount;
        for (int i = 0; i < MaxEventsPerFrame && gtk_events_pending() != 0; i++) gtk_main_iteration_do(0);
    }

    private void Layout()
    {
        if (IsClosed) return;
        _screen = (Screen.Width, Screen.Height);
        int width = Math.Max(1, _screen.Width - _margins.Left - _margins.Right);
        int height = Math.Max(1, _screen.Height - _margins.Top - _margins.Bottom);
        gtk_window_resize(_window, width, height);
        // Coordinates of a child window are its parent's: the game window's top-left corner is (0, 0).
        gtk_window_move(_window, _margins.Left, _margins.Top);
        if (_visible) XMoveResizeWindow(s_xDisplay, _xid, _margins.Left, _margins.Top, (uint)width, (uint)height);
        XFlush(s_xDisplay);
    }

    // Null when GTK is running; else why no view can be embedded (the same answer every time).
    private static string? Start()
    {
        if (!OperatingSystem.IsLinux() || NativeWindow.Kind != NativeWindowKind.X11) return "no X11 game window";
        if (s_started is { } started) return started ? null : s_unavailable;
        s_started = false;
        if (!NativeLibrary.TryLoad(WebKit, out _) || !NativeLibrary.TryLoad(Gtk, out _))
        {
            s_unavailable = "WebKitGTK is not installed (Debian: libwebkit2gtk-4.1-0)";
        }
        else
        {
            // GTK must not change the process locale: the scripts' number formatting depends on it.
            gtk_disable_setlocale();
            gdk_set_allowed_backends("x11");
            if (gtk_init_check(0, 0) == 0) s_unavailable = "GTK could not open the display";
            else
            {
                s_xDisplay = gdk_x11_display_get_xdisplay(gdk_display_get_default());
                s_started = s_xDisplay != 0;
                if (s_xDisplay == 0) s_unavailable = "GTK is not on X11";
                else NativeWindow.Closing += CloseAll;
            }
        }

        return s_started == true ? null : s_unavailable;
    }

    // The views are child windows of the game's: they close while it still exists. Left open, the X server would
    // destroy them with it, and GTK ends the process at the first X error about a window that is gone.
    private static void CloseAll()
    {
        foreach (var view in s_views.Values.ToList()) view.Dispose();
    }

    private static void Deliver(nint id, Func<GtkWebView, Action<string>> pick, string text)
    {
        if (!s_views.TryGetValue(id, out var view)) return;
        try
        {
            pick(view)(text);
        }
        catch (Exception e)
        {
            // A callback's failure must not unwind into GTK's native frames.
            Log.Error("web view callback failed: {0}", e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnScriptMessage(nint manager, nint result, nint id)
    {
        nint text = jsc_value_to_string(webkit_javascript_result_get_js_value(result));
        var message = Text(text);
        g_free(text);
        Deliver(id, v => v._onMessage, message);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLoadChanged(nint view, int loadEvent, nint id)
    {
        if (loadEvent == LoadStarted) Deliver(id, v => v._onStarted, Text(webkit_web_view_get_uri(view)));
        else if (loadEvent == LoadFinished) Deliver(id, v => v._onLoaded, Text(webkit_web_view_get_uri(view)));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnLoadFailed(nint view, int loadEvent, nint failingUri, nint error, nint id)
    {
        var message = error == 0 ? "load failed" : Text(((GError*)error)->Message);
        Deliver(id, v => v._onError, Text(failingUri) + ": " + message);
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnScriptDone(nint view, nint result, nint id)
    {
        nint value = webkit_web_view_evaluate_javascript_finish(view, result, out nint error);
        if (value != 0) g_object_unref(value);
        if (error != 0) Deliver(id, v => v._onError, "script: " + TakeError(error));
    }
}
