using System.Collections;
using Engine;
using Engine.UI;
using Orvex;

/// <summary>
/// Shows a web page in a native web view laid over this widget: a remote page by its http(s) address, or a page
/// shipped in the streaming assets, copied with its picture and script beside it to the persistent data folder
/// and shown from there. On the desktop the host opens http(s) pages in the system browser and refuses local
/// pages (see <see cref="DesktopHostBridge"/>).
/// </summary>
public sealed class WebViewPanel : Behaviour
{
    /// <summary>Script run in a loaded page: reports the browser's user agent back to the application.</summary>
    public const string UserAgentProbe = "window.host.call('ua=' + navigator.userAgent);";

    private static readonly string[] s_copiedExtensions = [".jpg", ".js", ".html"];

    /// <summary>The web view's component.</summary>
    public WebViewObject? webViewObject;

    /// <summary>The scene object that carries the web view.</summary>
    public SceneObject? webViewObjectParent;

    public void OpenWebView(string urlString)
    {
        ArgumentNullException.ThrowIfNull(urlString);
        StartRoutine(Open(urlString));
    }

    public void CloseWebView()
    {
        if (webViewObjectParent is not null && !webViewObjectParent.IsDestroyed) EngineObject.Destroy(webViewObjectParent);
        webViewObjectParent = null;
        webViewObject = null;
    }

    public void GoPreWebView()
    {
        if (webViewObject is { IsDestroyed: false } view) view.GoForward();
    }

    public void GobackWebView()
    {
        if (webViewObject is { IsDestroyed: false } view) view.GoBack();
    }

    /// <summary>Margins (left, top, right, bottom) in screen pixels between the widget and the screen's edges.</summary>
    public (int Left, int Top, int Right, int Bottom)? ScreenMargins()
    {
        var widget = GetComponent<UIWidget>();
        var root = UIRoot.Find(Transform);
        if (widget is null || root is null) return null;
        var corners = widget.WorldCorners;
        System.Numerics.Matrix4x4.Invert(root.Transform.LocalToWorldMatrix, out var toRoot);
        var bottomLeft = root.RootToScreen(System.Numerics.Vector3.Transform(corners[0], toRoot));
        var topRight = root.RootToScreen(System.Numerics.Vector3.Transform(corners[2], toRoot));
        // Screen points run from the top-left corner downwards.
        return ((int)MathF.Round(bottomLeft.X), (int)MathF.Round(topRight.Y),
            (int)MathF.Round(Screen.Width - topRight.X), (int)MathF.Round(Screen.Height - bottomLeft.Y));
    }

    private IEnumerator Open(string url)
    {
        if (ScreenMargins() is not { } margins)
        {
            Log.Error("WebViewPanel {0}: needs a widget under a UI root", Name);
            yield break;
        }

        webViewObjectParent = new SceneObject("WebViewObject");
        webViewObject = webViewObjectParent.AddComponent<WebViewObject>();
        var view = webViewObject;
        view.Init(
            transparent: false,
            userAgent: string.Empty,
            onMessage: msg => Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "CallFromJS[{0}]", msg)),
            onError: msg => Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "CallOnError[{0}]", msg)),
            onStarted: msg => Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "CallOnStarted[{0}]", msg)),
            onLoaded: msg =>
            {
                Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "CallOnLoaded[{0}]", msg));
                if (!view.IsDestroyed) view.EvaluateJS(UserAgentProbe);
            });
        view.SetMargins(margins.Left, margins.Top, margins.Right, margins.Bottom);
        view.SetVisibility(true);

        if (url.StartsWith("http", StringComparison.Ordinal))
        {
            view.LoadURL(url.Replace(" ", "%20", StringComparison.Ordinal));
            yield break;
        }

        foreach (var ext in s_copiedExtensions)
        {
            var name = url.Replace(".html", ext, StringComparison.Ordinal);
            if (!IsPlainRelative(name))
            {
                Log.Error("WebViewPanel: page name {0} must stay inside the shipped pages", name);
                yield break;
            }

            var source = Path.Combine(Application.StreamingAssetsPath, name);
            var target = Path.Combine(Application.PersistentDataPath, name);
            byte[] bytes;
            if (source.Contains("://", StringComparison.Ordinal))
            {
                using var request = new UrlRequest(source);
                yield return request;
                if (request.Error is { } error)
                {
                    Log.Error("WebViewPanel: cannot read {0}: {1}", source, error);
                    yield break;
                }

                bytes = request.Bytes;
            }
            else
            {
                try
                {
                    bytes = File.ReadAllBytes(source);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Error("WebViewPanel: cannot read {0}: {1}", source, e.Message);
                    yield break;
                }
            }

            if (!WriteCopy(target, bytes)) yield break;
        }

        if (!view.IsDestroyed)
        {
            view.LoadURL(("file://" + Path.Combine(Application.PersistentDataPath, url)).Replace(" ", "%20", StringComparison.Ordinal));
        }
    }

    // A shipped page is named relative to the streaming assets: no root, no drive and no ".." part.
    private static bool IsPlainRelative(string name)
    {
        if (name.Length == 0 || Path.IsPathRooted(name) || name.Contains(':', StringComparison.Ordinal) || name.Contains('\0', StringComparison.Ordinal)) return false;
        foreach (var part in name.Split('/', '\\'))
        {
            if (part == "..") return false;
        }

        return true;
    }

    private static bool WriteCopy(string target, byte[] bytes)
    {
        var temp = target + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, target, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("WebViewPanel: cannot write {0}: {1}", target, e.Message);
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            return false;
        }
    }
}
