/*
 * Binds the native functions through which GtkWebView embeds a browser view in the game's X11
 * window. Control runs from GTK start-up, through building a popup window with a web view inside,
 * to reparenting that window by its X id; events are then pumped by polling GTK. Pointers and
 * handles cross as plain nint with 0 for null, and C booleans as int, so callers test against 0
 * and release what they own themselves. Two helpers turn native text and errors into managed
 * strings.
 */
using System.Runtime.InteropServices;

namespace Orvex;

/// <summary>The calls into GTK 3, WebKitGTK (the 4.1 API), GLib and Xlib that <see cref="GtkWebView"/> makes.</summary>
internal static unsafe partial class GtkNative
{
    /// <summary>
    /// Versioned runtime library names, constant so the import attributes can use them; GtkWebView
    /// also probes WebKit and Gtk by these names before its first call.
    /// </summary>
    public const string Gtk = "libgtk-3.so.0";
    public const string Gdk = "libgdk-3.so.0";
    public const string GObject = "libgobject-2.0.so.0";
    public const string GLib = "libglib-2.0.so.0";
    public const string WebKit = "libwebkit2gtk-4.1.so.0";
    public const string Jsc = "libjavascriptcoregtk-4.1.so.0";
    public const string X11 = "libX11.so.6";

    /// <summary>
    /// These values cross as C enum numbers, so they must match the native headers. Load events
    /// between 0 and 3 reach OnLoadChanged too, which ignores them.
    /// </summary>
    public const int WindowPopup = 1;
    public const int LoadStarted = 0;
    public const int LoadFinished = 3;
    public const int InjectTopFrame = 1;
    public const int InjectAtDocumentStart = 0;

    /// <summary>A GLib error: its domain, code and message (UTF-8).</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct GError
    {
        /// <summary>
        /// Field order and sizes mirror the C struct, because error pointers are cast straight to
        /// it: in a 64-bit process Code sits at byte 4 and Message at byte 8.
        /// </summary>
        public uint Domain;
        public int Code;
        public nint Message;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct GdkRgba
    {
        /// <summary>
        /// A default value has alpha 0, which is how Init asks for a fully transparent background.
        /// </summary>
        public double Red;
        public double Green;
        public double Blue;
        public double Alpha;
    }

    [LibraryImport(Gtk)]
    public static partial void gtk_disable_setlocale();

    /// <summary>
    /// Takes effect only before gtk_init_check; the X id and reparenting calls need the X11
    /// backend.
    /// </summary>
    [LibraryImport(Gdk, StringMarshalling = StringMarshalling.Utf8)]
    public static partial void gdk_set_allowed_backends(string backends);

    /// <summary>
    /// Returns 0 when the display cannot be opened, instead of ending the process as gtk_init does.
    /// </summary>
    [LibraryImport(Gtk)]
    public static partial int gtk_init_check(nint argc, nint argv);

    [LibraryImport(Gtk)]
    public static partial int gtk_events_pending();

    [LibraryImport(Gtk)]
    public static partial int gtk_main_iteration_do(int blocking);

    [LibraryImport(Gtk)]
    public static partial nint gtk_window_new(int type);

    [LibraryImport(Gtk)]
    public static partial void gtk_window_resize(nint window, int width, int height);

    [LibraryImport(Gtk)]
    public static partial void gtk_window_move(nint window, int x, int y);

    [LibraryImport(Gtk)]
    public static partial void gtk_container_add(nint container, nint widget);

    /// <summary>
    /// Creates the window's native resources without showing it; until then gtk_widget_get_window
    /// has no window to give.
    /// </summary>
    [LibraryImport(Gtk)]
    public static partial void gtk_widget_realize(nint widget);

    [LibraryImport(Gtk)]
    public static partial void gtk_widget_show_all(nint widget);

    [LibraryImport(Gtk)]
    public static partial void gtk_widget_hide(nint widget);

    [LibraryImport(Gtk)]
    public static partial void gtk_widget_destroy(nint widget);

    [LibraryImport(Gtk)]
    public static partial nint gtk_widget_get_window(nint widget);

    [LibraryImport(Gdk)]
    public static partial nint gdk_display_get_default();

    [LibraryImport(Gdk)]
    public static partial nint gdk_x11_display_get_xdisplay(nint display);

    [LibraryImport(Gdk)]
    public static partial nint gdk_x11_window_get_xid(nint window);

    /// <summary>
    /// The data argument comes back as the handler's last parameter; GtkWebView passes a view
    /// number there, so no destroy callback is needed.
    /// </summary>
    [LibraryImport(GObject, StringMarshalling = StringMarshalling.Utf8)]
    public static partial ulong g_signal_connect_data(nint instance, string signal, nint handler, nint data, nint destroy, int flags);

    [LibraryImport(GObject)]
    public static partial void g_object_unref(nint obj);

    [LibraryImport(GLib)]
    public static partial void g_free(nint mem);

    [LibraryImport(GLib)]
    public static partial void g_error_free(nint error);

    [LibraryImport(WebKit)]
    public static partial nint webkit_web_view_new();

    [LibraryImport(WebKit, StringMarshalling = StringMarshalling.Utf8)]
    public static partial void webkit_web_view_load_uri(nint view, string uri);

    /// <summary>
    /// The returned text belongs to the view: copy it with Text and do not free it.
    /// </summary>
    [LibraryImport(WebKit)]
    public static partial nint webkit_web_view_get_uri(nint view);

    [LibraryImport(WebKit)]
    public static partial int webkit_web_view_can_go_back(nint view);

    [LibraryImport(WebKit)]
    public static partial int webkit_web_view_can_go_forward(nint view);

    [LibraryImport(WebKit)]
    public static partial void webkit_web_view_go_back(nint view);

    [LibraryImport(WebKit)]
    public static partial void webkit_web_view_go_forward(nint view);

    /// <summary>
    /// A length of -1 means the script ends at its null terminator. The callback must call the
    /// finish function below to get the outcome.
    /// </summary>
    [LibraryImport(WebKit, StringMarshalling = StringMarshalling.Utf8)]
    public static partial void webkit_web_view_evaluate_javascript(nint view, string script, nint length, nint worldName, nint sourceUri, nint cancellable, nint callback, nint data);

    /// <summary>
    /// On failure returns 0 and sets error, which the caller frees; on success the caller owns the
    /// value and must unref it.
    /// </summary>
    [LibraryImport(WebKit)]
    public static partial nint webkit_web_view_evaluate_javascript_finish(nint view, nint result, out nint error);

    [LibraryImport(WebKit)]
    public static partial nint webkit_web_view_get_settings(nint view);

    [LibraryImport(WebKit, StringMarshalling = StringMarshalling.Utf8)]
    public static partial void webkit_settings_set_user_agent(nint settings, string userAgent);

    [LibraryImport(WebKit)]
    public static partial void webkit_web_view_set_background_color(nint view, in GdkRgba rgba);

    [LibraryImport(WebKit)]
    public static partial nint webkit_web_view_get_user_content_manager(nint view);

    [LibraryImport(WebKit, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int webkit_user_content_manager_register_script_message_handler(nint manager, string name);

    /// <summary>
    /// The caller owns the returned reference; the content manager takes its own, so it is
    /// unreferenced after being added.
    /// </summary>
    [LibraryImport(WebKit, StringMarshalling = StringMarshalling.Utf8)]
    public static partial nint webkit_user_script_new(string source, int frames, int time, nint allowList, nint blockList);

    [LibraryImport(WebKit)]
    public static partial void webkit_user_content_manager_add_script(nint manager, nint script);

    [LibraryImport(WebKit)]
    public static partial void webkit_user_script_unref(nint script);

    [LibraryImport(WebKit)]
    public static partial nint webkit_javascript_result_get_js_value(nint result);

    /// <summary>
    /// Returns a new string that the caller releases with g_free.
    /// </summary>
    [LibraryImport(Jsc)]
    public static partial nint jsc_value_to_string(nint value);

    [LibraryImport(X11)]
    public static partial int XReparentWindow(nint display, nint window, nint parent, int x, int y);

    /// <summary>
    /// X rejects a zero width or height, so Layout clamps both to at least 1 before the unsigned
    /// cast.
    /// </summary>
    [LibraryImport(X11)]
    public static partial int XMoveResizeWindow(nint display, nint window, int x, int y, uint width, uint height);

    /// <summary>
    /// Xlib buffers requests; this sends them without waiting for the server to process them.
    /// </summary>
    [LibraryImport(X11)]
    public static partial int XFlush(nint display);

    /// <summary>A UTF-8 text owned by the caller of GLib, or an empty one.</summary>
    public static string Text(nint utf8) => utf8 == 0 ? string.Empty : Marshal.PtrToStringUTF8(utf8) ?? string.Empty;

    /// <summary>Takes a GLib error's message and frees the error.</summary>
    public static string TakeError(nint error)
    {
        if (error == 0) return "unknown error";
        // The message is copied to a managed string first, since freeing the error frees its
        // message too.
        var text = Text(((GError*)error)->Message);
        g_error_free(error);
        return text;
    }
}
