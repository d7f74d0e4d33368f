using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.Versioning;
using System.Text;
using Engine;

namespace Orvex;

/// <summary>
/// The host side on the desktop, answered by the client itself:
/// <list type="bullet">
/// <item>the player class, whose current activity stands for the running client;</item>
/// <item>the bridge class (setting "HostBridgeClass"): "init" is accepted and "_CallNativeFunction" answers
/// null, because the desktop has no login, share or certification SDKs;</item>
/// <item>the support class (setting "AndroidHelperClass") and the activity's asset manager read the packaged
/// content from the streaming assets folder, names relative to it and never outside it;</item>
/// <item>no telephony: "getSystemService" answers null;</item>
/// <item>web views show http and https pages, and the game's own pages in the persistent data and streaming
/// assets folders, embedded in the game window at their margins on Linux with WebKitGTK
/// (<see cref="GtkWebView"/>) and on Windows with WebView2 (<see cref="WebView2View"/>); elsewhere they open in the system browser, where back and forward reopen the
/// view's earlier pages and page scripts do not run; other pages are refused through the error callback.</item>
/// </list>
/// Any other class is unknown.
/// </summary>
public sealed class DesktopHostBridge : IHostBridge
{
    private readonly Action<string> _openBrowser;
    private readonly Activity _activity;
    private readonly bool _embedded;
    private bool _toldWhy;

    /// <param name="openBrowser">Opens an absolute http or https URL; the system browser unless given (tests).</param>
    /// <param name="embedded">Whether web views are embedded in the game window where the desktop can.</param>
    public DesktopHostBridge(Action<string>? openBrowser = null, bool embedded = true)
    {
        _openBrowser = openBrowser ?? OpenSystemBrowser;
        _embedded = embedded;
        _activity = new Activity();
    }

    /// <summary>Whether the bridge class's "init" was called.</summary>
    public bool IsInitialized { get; private set; }

    public IHostClass OpenClass(string className)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        if (className == HostBridge.PlayerClassName) return new Class(className, f => f == HostBridge.CurrentActivityField ? (true, _activity) : (false, null), (_, _) => (false, null));
        if (className == Configured("HostBridgeClass")) return new Class(className, _ => (false, null), BridgeStatic);
        if (className == Configured("AndroidHelperClass")) return new Class(className, _ => (false, null), HelperStatic);
        throw new HostBridgeException("ClassNotFoundException: " + className + " (the desktop host has no such class)");
    }

    /// <summary>
    /// A web view embedded in the game window where the desktop can (Linux on X11 with WebKitGTK, Windows with the
    /// WebView2 runtime); elsewhere, or when told to use the browser, one that opens pages in the system browser.
    /// </summary>
    public IHostWebView CreateWebView()
    {
        if (_embedded)
        {
            string? why;
            var view = OperatingSystem.IsWindows() ? CreateWindowsView(out why) : GtkWebView.TryCreate(out why);
            if (view is not null) return view;
            TellWhy(why ?? "no embedded web view here");
        }

        return new WebView(_openBrowser);
    }

    // Kept apart so that nothing of WebView2 is loaded where it cannot run.
    [MethodImpl(MethodImplOptions.NoInlining)]
    [SupportedOSPlatform("windows")]
    private IHostWebView? CreateWindowsView(out string? why) => WebView2View.TryCreate(() => new WebView(_openBrowser), TellWhy, out why);

    private void TellWhy(string why)
    {
        if (_toldWhy) return;
        _toldWhy = true;
        Log.Info("Web pages open in the system browser: {0}", why);
    }

    private static string? Configured(string key)
    {
        try
        {
            return HostBridge.ClassNameSetting(key, showLog: false);
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private (bool, object?) BridgeStatic(string method, object?[] args)
    {
        switch (method)
        {
            case "init" when args.Length == 1:
                IsInitialized = true;
                return (true, null);
            case "_CallNativeFunction" when args.Length == 1:
                Log.Debug("The desktop host has no native SDKs: the call answers nothing.");
                return (true, null);
            default:
                return (false, null);
        }
    }

    private static (bool, object?) HelperStatic(string method, object?[] args)
    {
        if (args is not [string path]) return (false, null);
        return method switch
        {
            "isAssetExists" => (true, PackagePath(path) is { } p && File.Exists(p)),
            "getAssetString" => (true, Encoding.UTF8.GetString(ReadAsset(path))),
            _ => (false, null),
        };
    }

    /// <summary>The file of a packaged name, or null when the name is empty, rooted or leaves the folder.</summary>
    internal static string? PackagePath(string name)
    {
        if (string.IsNullOrEmpty(name) || Path.IsPathRooted(name) || name.Contains('\0', StringComparison.Ordinal)) return null;
        var root = Path.GetFullPath(Application.StreamingAssetsPath) + Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(Path.Combine(root, name));
        return full.StartsWith(root, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal) ? full : null;
    }

    private static byte[] ReadAsset(string name)
    {
        var path = PackagePath(name);
        if (path is null || !File.Exists(path)) throw new HostBridgeException("FileNotFoundException: " + name);
        return File.ReadAllBytes(path);
    }

    private static void OpenSystemBrowser(string url)
    {
        ProcessStartInfo start;
        if (OperatingSystem.IsWindows()) start = new ProcessStartInfo(url) { UseShellExecute = true };
        else
        {
            start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(url);
        }

        using var process = Process.Start(start);
    }

    private sealed class Class(string name, Func<string, (bool Found, object? Value)> field, Func<string, object?[], (bool Found, object? Value)> call) : IHostClass
    {
        public string Name => name;

        public object? GetStatic(string fieldName)
        {
            var (found, value) = field(fieldName);
            return found ? value : throw new HostBridgeException("NoSuchFieldError: " + name + "." + fieldName);
        }

        public object? CallStatic(string method, params object?[] args)
        {
            var (found, value) = call(method, args ?? []);
            return found ? value : throw new HostBridgeException("NoSuchMethodError: " + name + "." + method + " with " + (args?.Length ?? 0) + " argument(s)");
        }
    }

    private abstract class HostObject : IHostObject
    {
        public object? Call(string method, params object?[] args)
        {
            var (found, value) = Invoke(method, args ?? []);
            return found ? value : throw new HostBridgeException("NoSuchMethodError: " + GetType().Name + "." + method);
        }

        protected abstract (bool, object?) Invoke(string method, object?[] args);
    }

    private sealed class Activity : HostObject
    {
        private readonly AssetManager _assets = new();

        protected override (bool, object?) Invoke(string method, object?[] args) => (method, args) switch
        {
            ("getAssets", []) => (true, _assets),
            ("getSystemService", [string]) => (true, null),
            _ => (false, null),
        };
    }

    private sealed class AssetManager : HostObject
    {
        protected override (bool, object?) Invoke(string method, object?[] args) => (method, args) switch
        {
            ("open", [string name]) => (true, new AssetStream(ReadAsset(name))),
            _ => (false, null),
        };
    }

    private sealed class AssetStream(byte[] bytes) : HostObject
    {
        private int _position;
        private bool _closed;

        protected override (bool, object?) Invoke(string method, object?[] args)
        {
            if (_closed && method != "close") throw new HostBridgeException("IOException: stream closed");
            switch (method, args)
            {
                case ("available", []):
                    return (true, bytes.Length - _position);
                case ("read", [byte[] buffer]):
                    if (_position >= bytes.Length) return (true, -1);
                    int n = Math.Min(buffer.Length, bytes.Length - _position);
                    Array.Copy(bytes, _position, buffer, 0, n);
                    _position += n;
                    return (true, n);
                case ("close", []):
                    _closed = true;
                    return (true, null);
                default:
                    return (false, null);
            }
        }
    }

    private sealed class WebView(Action<string> openBrowser) : IHostWebView
    {
        private readonly List<string> _history = [];
        private int _current = -1;
        private bool _closed;
        private Action<string> _onError = _ => { };
        private Action<string> _onStarted = _ => { };

        public void Init(bool transparent, string userAgent, Action<string> onMessage, Action<string> onError, Action<string> onStarted, Action<string> onLoaded)
        {
            _onError = onError;
            _onStarted = onStarted;
        }

        public void SetMargins(int left, int top, int right, int bottom) { }

        public void SetVisibility(bool visible) { }

        public void LoadURL(string url)
        {
            if (_closed) return;
            if (WebPageAddress.Resolve(url) is not { } page)
            {
                _onError("the desktop opens http and https pages, and the game's own pages in its data and packaged folders, in the system browser: " + url);
                return;
            }

            if (!Open(page)) return;
            // A new page drops the pages ahead of the current one, as browsers do.
            _history.RemoveRange(_current + 1, _history.Count - _current - 1);
            _history.Add(page);
            _current = _history.Count - 1;
        }

        // The system browser runs no script of ours.
        public void EvaluateJS(string script) { }

        /// <summary>Opens the page after the current one in this view's history again.</summary>
        public void GoForward()
        {
            if (_closed || _current + 1 >= _history.Count) return;
            if (Open(_history[_current + 1])) _current++;
        }

        /// <summary>Opens the page before the current one in this view's history again.</summary>
        public void GoBack()
        {
            if (_closed || _current <= 0) return;
            if (Open(_history[_current - 1])) _current--;
        }

        public void Dispose() => _closed = true;

        private bool Open(string page)
        {
            try
            {
                openBrowser(page);
            }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
            {
                _onError("the system browser could not be opened: " + e.Message);
                return false;
            }

            _onStarted(page);
            return true;
        }
    }
}
