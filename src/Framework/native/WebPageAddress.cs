using Engine;

namespace Orvex;

/// <summary>Which pages a web view may show: the address to load, or null for a page it must refuse.</summary>
internal static class WebPageAddress
{
    // http and https pages as given; file pages only inside the persistent data or streaming assets
    // folders, links resolved, so a page name cannot point the browser at any other file.
    public static string? Resolve(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) return uri.AbsoluteUri;
        if (!uri.IsFile || !uri.IsAbsoluteUri || uri.IsUnc) return null;
        string path;
        try
        {
            path = Path.GetFullPath(uri.LocalPath);
            if (!File.Exists(path)) return null;
            if (new FileInfo(path).ResolveLinkTarget(returnFinalTarget: true) is { } target) path = target.FullName;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }

        foreach (var folder in new[] { Application.PersistentDataPath, Application.StreamingAssetsPath })
        {
            if (string.IsNullOrEmpty(folder) || folder.Contains("://", StringComparison.Ordinal)) continue;
            if (IsInside(path, folder)) return new Uri(path).AbsoluteUri;
        }

        return null;
    }

    private static bool IsInside(string path, string folder)
    {
        string root;
        try
        {
            root = Path.GetFullPath(folder);
            if (new DirectoryInfo(root).ResolveLinkTarget(returnFinalTarget: true) is { } target) root = target.FullName;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }

        root = Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar;
        var comparison = OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;
        return path.StartsWith(root, comparison);
    }
}
