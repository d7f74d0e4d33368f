using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// The window's input context with an X input method (Chinese pinyin and the like): the composition (pre-edit) text
/// is handed to the window to draw in the field, and the field's caret is given to the input method, so its
/// candidate list opens at the caret.
/// </summary>
/// <remarks>
/// The windowing layer opens the input method itself and makes an input context in which the input method draws the
/// composition in a window of its own, placed where it likes, and it does not say when a composition is going on.
/// Where the input method offers it, that context is replaced by one of ours with pre-edit callbacks (else one that
/// places the composition at a spot we give); the windowing layer goes on using the context in its slot for the
/// committed text, which still reaches the window as typed characters. The slot is found next to the X window id in
/// the window's record (the layout of that record: colormap, window, parent, input context) and checked on every
/// poll, as the windowing layer makes a new context whenever an input method (re)appears.
/// </remarks>
internal static unsafe partial class XInputMethod
{
    private const string X11 = "libX11.so.6";
    private const string LibC = "libc";
    private const long PreeditCallbacks = 0x2, PreeditPosition = 0x4, PreeditNothing = 0x8, StatusNothing = 0x400;

    private static nint s_display, s_xwindow;
    private static nint* s_slot;
    private static nint s_ic;
    private static nint s_memory; // the callbacks and the spot, where the input method library can keep pointing
    private static bool s_callbacks;
    private static (int X, int Y)? s_spot;
    private static bool s_icFocused, s_windowFocused;
    private static readonly List<int> s_chars = [];
    private static int s_caretChars;

    /// <summary>The composition the input method shows now (empty when none), in its characters.</summary>
    public static string Composition { get; private set; } = string.Empty;

    /// <summary>The input method's caret inside <see cref="Composition"/>, in UTF-16 units.</summary>
    public static int CompositionCaret { get; private set; }

    /// <summary>Whether a composition is going on: the keys pressed now belong to the input method.</summary>
    public static bool Composing => s_chars.Count > 0;

    /// <summary>Before the window opens: a character set in which committed text can arrive, and the running input method named.</summary>
    /// <remarks>
    /// The input method's text reaches the window in the process's character set, so under the "C" locale (or one not
    /// installed) Chinese text is dropped on the way; the text part of the locale is then set to UTF-8 (nothing else
    /// of it). Without XMODIFIERS the input method that is running is not used at all; the one the display lists is
    /// named then.
    /// </remarks>
    public static void Prepare(nint display)
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            const int LC_CTYPE = 0, CODESET = 14;
            setlocale(LC_CTYPE, "");
            string? codeset = Marshal.PtrToStringUTF8(nl_langinfo(CODESET));
            if (!string.Equals(codeset, "UTF-8", StringComparison.OrdinalIgnoreCase))
            {
                string? set = null;
                foreach (var name in (string[])["C.UTF-8", "en_US.UTF-8"])
                {
                    if (setlocale(LC_CTYPE, name) != 0)
                    {
                        set = name;
                        break;
                    }
                }

                Debug.Log(set is null
                    ? $"[Window] text locale {codeset}: no UTF-8 locale available, an input method's Chinese text cannot arrive"
                    : $"[Window] text locale {codeset} cannot carry an input method's text: using {set}");
            }

            if (display == 0 || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("XMODIFIERS"))) return;
            if (RunningServer(display) is { } server)
            {
                setenv("XMODIFIERS", "@im=" + server, 1);
                Debug.Log($"[Window] XMODIFIERS not set: using the running input method \"{server}\"");
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Debug.LogWarning("The input method set-up is not available: " + e.Message);
        }
    }

    // The first input method server the display lists ("@server=NAME" atoms on the root window).
    private static string? RunningServer(nint display)
    {
        nint atom = XInternAtom(display, "XIM_SERVERS", 1);
        if (atom == 0) return null;
        if (XGetWindowProperty(display, XDefaultRootWindow(display), atom, 0, 64, 0, 4 /* XA_ATOM */, out _, out int format,
                out nint count, out _, out nint data) != 0 || data == 0) return null;
        try
        {
            if (format != 32 || count <= 0) return null;
            nint name = XGetAtomName(display, ((nint*)data)[0]);
            if (name == 0) return null;
            string? s = Marshal.PtrToStringUTF8(name);
            XFree(name);
            const string prefix = "@server=";
            return s is not null && s.StartsWith(prefix, StringComparison.Ordinal) && s.Length > prefix.Length ? s[prefix.Length..] : null;
        }
        finally
        {
            XFree(data);
        }
    }

    /// <summary>After the window opened: finds the windowing layer's input context slot and takes it over.</summary>
    public static void Install()
    {
        Uninstall();
        // Also under Wayland: the windowing layer's window is an X one there (XWayland), and input methods serve it.
        if (!OperatingSystem.IsLinux()) return;
        var getWindow = (delegate* unmanaged[Cdecl]<nint, nint>)RaylibSymbols.Find("glfwGetX11Window");
        var getDisplay = (delegate* unmanaged[Cdecl]<nint>)RaylibSymbols.Find("glfwGetX11Display");
        nint window = (nint)Raylib.GetWindowHandle();
        if (getWindow == null || getDisplay == null || window == 0) return;
        s_xwindow = getWindow(window);
        s_display = getDisplay();
        if (s_xwindow == 0 || s_display == 0) return;
        const int Words = 1024;
        if (!Readable(window, Words * sizeof(nint))) return;
        var words = (nint*)window;
        for (int i = 1; i < Words - 2; i++)
        {
            if (words[i] != s_xwindow || words[i - 1] == 0) continue;
            s_slot = words + i + 2;
            break;
        }

        if (s_slot == null) Debug.LogWarning("The window's input context was not found: an input method shows its composition on its own.");
        if (s_memory == 0) s_memory = (nint)NativeMemory.AllocZeroed(256);
        Poll();
    }

    public static void Uninstall()
    {
        // The context is the windowing layer's to destroy with the window.
        s_slot = null;
        s_ic = 0;
        s_spot = null;
        s_callbacks = false;
        s_icFocused = s_windowFocused = false;
        ClearComposition();
    }

    /// <summary>Takes over a context the windowing layer made since the last poll (at the start, or an input method that came up).</summary>
    public static void Poll()
    {
        if (s_slot == null) return;
        nint current = *s_slot;
        if (current == 0 || current == s_ic) return;
        // A context is a record in the process's memory; anything else means the slot was not the context's.
        if (!Readable(current, 64))
        {
            s_slot = null;
            Debug.LogWarning("The window's input context slot holds no context: an input method shows its composition on its own.");
            return;
        }

        Replace(current);
    }

    /// <summary>Where the composition's caret is on the window (pixels, the caret's foot), for the input method's list.</summary>
    public static void SetSpot(int x, int y)
    {
        if (s_slot == null || *s_slot == 0 || s_spot == (x, y)) return;
        s_spot = (x, y);
        var point = (short*)(s_memory + 200);
        point[0] = (short)Math.Clamp(x, short.MinValue, short.MaxValue);
        point[1] = (short)Math.Clamp(y, short.MinValue, short.MaxValue);
        using var spot = new Utf8("spotLocation");
        using var pre = new Utf8("preeditAttributes");
        nint list = XVaCreateNestedList(0, spot, (nint)point, 0);
        if (list == 0) return;
        _ = XSetICValues(*s_slot, pre, list, 0);
        XFree(list);
    }

    /// <summary>
    /// Lets the input method take keys only while a text field does (none is selected, or a password field: keys go
    /// to the game as they are and no candidate list pops up over the table).
    /// </summary>
    public static void SetActive(bool wanted, bool windowFocused)
    {
        if (s_slot == null || *s_slot == 0) return;
        // The windowing layer focuses the context when the window gets the focus and unfocuses it when it loses it.
        if (windowFocused != s_windowFocused) s_icFocused = windowFocused;
        s_windowFocused = windowFocused;
        bool focus = wanted && windowFocused;
        if (focus == s_icFocused) return;
        if (focus) XSetICFocus(*s_slot);
        else XUnsetICFocus(*s_slot);
        s_icFocused = focus;
    }

    private static void Replace(nint theirs)
    {
        nint im = XIMOfIC(theirs);
        if (im == 0) return;
        long style = ChooseStyle(im);
        nint ours = style == 0 ? 0 : Create(im, style);
        if (ours == 0)
        {
            // Theirs stays: its composition shows in the input method's window, placed at the spot where it takes one.
            s_ic = theirs;
            s_callbacks = false;
            s_windowFocused = s_icFocused = Raylib.IsWindowFocused();
            Debug.Log("[Window] input method connected: it shows the composition in its own window");
            return;
        }

        XDestroyIC(theirs);
        *s_slot = ours;
        s_ic = ours;
        s_callbacks = (style & PreeditCallbacks) != 0;
        ClearComposition();
        s_windowFocused = Raylib.IsWindowFocused();
        if (s_windowFocused) XSetICFocus(ours);
        s_icFocused = s_windowFocused;
        Debug.Log(s_callbacks
            ? "[Window] input method connected: the composition is drawn in the field"
            : "[Window] input method connected: it shows the composition at the field's caret");
        var spot = s_spot;
        s_spot = null;
        if (spot is { } p) SetSpot(p.X, p.Y);
    }

    private static long ChooseStyle(nint im)
    {
        using var query = new Utf8("queryInputStyle");
        nint styles = 0;
        if (XGetIMValues(im, query, (nint)(&styles), 0) != 0 || styles == 0) return 0;
        try
        {
            int n = *(ushort*)styles;
            var list = *(nint**)(styles + 8);
            bool callbacks = false, position = false;
            for (int i = 0; i < n; i++)
            {
                long s = list[i];
                if (s == (PreeditCallbacks | StatusNothing)) callbacks = true;
                if (s == (PreeditPosition | StatusNothing)) position = true;
            }

            return callbacks ? PreeditCallbacks | StatusNothing : position ? PreeditPosition | StatusNothing : 0;
        }
        finally
        {
            XFree(styles);
        }
    }

    private static nint Create(nint im, long style)
    {
        // XIMCallback records {client data, function}: start, done, draw, caret, destroy; then the spot.
        var cb = (nint*)s_memory;
        cb[1] = (nint)(delegate* unmanaged[Cdecl]<nint, nint, nint, int>)&OnStart;
        cb[3] = (nint)(delegate* unmanaged[Cdecl]<nint, nint, nint, void>)&OnDone;
        cb[5] = (nint)(delegate* unmanaged[Cdecl]<nint, nint, nint, void>)&OnDraw;
        cb[7] = (nint)(delegate* unmanaged[Cdecl]<nint, nint, nint, void>)&OnCaret;
        cb[9] = (nint)(delegate* unmanaged[Cdecl]<nint, nint, nint, void>)&OnDestroyed;
        var point = (short*)(s_memory + 200);
        if (s_spot is { } p)
        {
            point[0] = (short)p.X;
            point[1] = (short)p.Y;
        }

        using var nStart = new Utf8("preeditStartCallback");
        using var nDone = new Utf8("preeditDoneCallback");
        using var nDraw = new Utf8("preeditDrawCallback");
        using var nCaret = new Utf8("preeditCaretCallback");
        using var nSpot = new Utf8("spotLocation");
        using var nStyle = new Utf8("inputStyle");
        using var nClient = new Utf8("clientWindow");
        using var nFocus = new Utf8("focusWindow");
        using var nPre = new Utf8("preeditAttributes");
        using var nDestroy = new Utf8("destroyCallback");
        nint list = (style & PreeditCallbacks) != 0
            ? XVaCreateNestedList(0, nStart, (nint)(cb + 0), nDone, (nint)(cb + 2), nDraw, (nint)(cb + 4), nCaret, (nint)(cb + 6), nSpot, (nint)point, 0)
            : XVaCreateNestedList(0, nSpot, (nint)point, 0);
        if (list == 0) return 0;
        try
        {
            return XCreateIC(im, nStyle, (nint)style, nClient, s_xwindow, nFocus, s_xwindow, nPre, list, nDestroy, (nint)(cb + 8), 0);
        }
        finally
        {
            XFree(list);
        }
    }

    private static void ClearComposition()
    {
        s_chars.Clear();
        s_caretChars = 0;
        Composition = string.Empty;
        CompositionCaret = 0;
    }

    private static void Publish()
    {
        var sb = new StringBuilder(s_chars.Count);
        int caret = 0;
        for (int i = 0; i < s_chars.Count; i++)
        {
            if (i == s_caretChars) caret = sb.Length;
            sb.Append(char.ConvertFromUtf32(s_chars[i]));
        }

        if (s_caretChars >= s_chars.Count) caret = sb.Length;
        Composition = sb.ToString();
        CompositionCaret = caret;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnStart(nint ic, nint client, nint call)
    {
        ClearComposition();
        return -1; // no length limit
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnDone(nint ic, nint client, nint call) => ClearComposition();

    // XIMPreeditDrawCallbackStruct {int caret, chg_first, chg_length; XIMText* text}, XIMText {ushort length;
    // feedback*; Bool encoding_is_wchar; char* or wchar_t* string}: replace chg_length characters at chg_first.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnDraw(nint ic, nint client, nint call)
    {
        if (call == 0) return;
        int caret = *(int*)call, first = *(int*)(call + 4), length = *(int*)(call + 8);
        nint text = *(nint*)(call + 16);
        first = Math.Clamp(first, 0, s_chars.Count);
        length = Math.Clamp(length, 0, s_chars.Count - first);
        nint str = text == 0 ? 0 : *(nint*)(text + 24);
        if (text == 0 || str != 0)
        {
            s_chars.RemoveRange(first, length);
            if (str != 0) s_chars.InsertRange(first, Decode(str, *(ushort*)text, *(int*)(text + 16) != 0));
        }

        // A flood of edits nobody reads is bounded.
        if (s_chars.Count > 256) s_chars.RemoveRange(256, s_chars.Count - 256);
        s_caretChars = Math.Clamp(caret, 0, s_chars.Count);
        Publish();
    }

    private static List<int> Decode(nint str, int length, bool wide)
    {
        var runes = new List<int>(length);
        if (wide)
        {
            for (int i = 0; i < length; i++)
            {
                uint c = ((uint*)str)[i];
                runes.Add(Rune.IsValid(c) ? (int)c : 0xFFFD);
            }

            return runes;
        }

        // The locale's multibyte text, UTF-8 (see Prepare); at most length characters.
        var bytes = new ReadOnlySpan<byte>((void*)str, Math.Min(4 * length, 1024));
        int nul = bytes.IndexOf((byte)0);
        if (nul >= 0) bytes = bytes[..nul];
        while (!bytes.IsEmpty && runes.Count < length)
        {
            Rune.DecodeFromUtf8(bytes, out var r, out int used);
            runes.Add(r.Value);
            bytes = bytes[Math.Max(1, used)..];
        }

        return runes;
    }

    // XIMPreeditCaretCallbackStruct {int position; direction; style}: the input method moves its caret.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnCaret(nint ic, nint client, nint call)
    {
        if (call == 0) return;
        const int Forward = 0, Backward = 1, LineStart = 8, LineEnd = 9, Absolute = 10;
        int position = *(int*)call, direction = *(int*)(call + 4);
        s_caretChars = direction switch
        {
            Forward => s_caretChars + 1,
            Backward => s_caretChars - 1,
            LineStart => 0,
            LineEnd => s_chars.Count,
            Absolute => position,
            _ => s_caretChars,
        };
        s_caretChars = Math.Clamp(s_caretChars, 0, s_chars.Count);
        *(int*)call = s_caretChars;
        Publish();
    }

    // The input method went away: the windowing layer must not use the context any more.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnDestroyed(nint ic, nint client, nint call)
    {
        if (s_slot != null && *s_slot == ic) *s_slot = 0;
        if (s_ic == ic) s_ic = 0;
        ClearComposition();
    }

    // Whether the bytes from address on lie in one readable mapping of the process.
    private static bool Readable(nint address, int length)
    {
        ulong from = (ulong)address, to = from + (ulong)length;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int dash = line.IndexOf('-'), space = line.IndexOf(' ');
            if (dash < 0 || space < dash) continue;
            if (!ulong.TryParse(line.AsSpan(0, dash), System.Globalization.NumberStyles.HexNumber, null, out ulong lo)
                || !ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), System.Globalization.NumberStyles.HexNumber, null, out ulong hi)) continue;
            if (from >= lo && from < hi) return to <= hi && line.Length > space + 1 && line[space + 1] == 'r';
        }

        return false;
    }

    private readonly struct Utf8 : IDisposable
    {
        private readonly nint _p;

        public Utf8(string s) => _p = Marshal.StringToCoTaskMemUTF8(s);

        public static implicit operator nint(Utf8 u) => u._p;

        public void Dispose() => Marshal.FreeCoTaskMem(_p);
    }

    [LibraryImport(LibC, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint setlocale(int category, string locale);

    [LibraryImport(LibC)]
    private static partial nint nl_langinfo(int item);

    [LibraryImport(LibC, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport(X11)]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport(X11)]
    private static partial int XGetWindowProperty(nint display, nint window, nint property, nint offset, nint length, int delete,
        nint type, out nint actualType, out int actualFormat, out nint items, out nint bytesAfter, out nint data);

    [LibraryImport(X11)]
    private static partial nint XGetAtomName(nint display, nint atom);

    [LibraryImport(X11)]
    private static partial int XFree(nint data);

    [LibraryImport(X11)]
    private static partial nint XIMOfIC(nint ic);

    [LibraryImport(X11)]
    private static partial void XDestroyIC(nint ic);

    [LibraryImport(X11)]
    private static partial void XSetICFocus(nint ic);

    [LibraryImport(X11)]
    private static partial void XUnsetICFocus(nint ic);

    // The variadic name/value lists of Xlib, called with a fixed number of pointer-sized arguments ending in 0.
    [LibraryImport(X11)]
    private static partial nint XGetIMValues(nint im, nint n1, nint v1, nint end);

    [LibraryImport(X11)]
    private static partial nint XSetICValues(nint ic, nint n1, nint v1, nint end);

    [LibraryImport(X11)]
    private static partial nint XVaCreateNestedList(int unused, nint n1, nint v1, nint n2, nint v2, nint n3, nint v3, nint n4, nint v4,
        nint n5, nint v5, nint end);

    [LibraryImport(X11)]
    private static partial nint XVaCreateNestedList(int unused, nint n1, nint v1, nint end);

    [LibraryImport(X11)]
    private static partial nint XCreateIC(nint im, nint n1, nint v1, nint n2, nint v2, nint n3, nint v3, nint n4, nint v4, nint n5, nint v5, nint end);
}
