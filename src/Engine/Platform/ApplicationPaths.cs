namespace Engine;

/// <summary>Where a host puts the application's folders; null members take the desktop defaults.</summary>
public sealed record ApplicationPaths
{
    /// <summary>Folder of the executable's data (defaults to the executable's folder).</summary>
    public string? DataPath { get; init; }

    /// <summary>Packaged content (defaults to DataPath/StreamingAssets).</summary>
    public string? StreamingAssetsPath { get; init; }

    /// <summary>Installed content and stored settings (defaults to $XDG_DATA_HOME/Mirel or ~/.local/share/Mirel).</summary>
    public string? PersistentDataPath { get; init; }

    /// <summary>Temporary files (defaults to the user's own cache folder: $XDG_CACHE_HOME/Mirel or ~/.cache/Mirel, never a shared folder).</summary>
    public string? TemporaryCachePath { get; init; }

    /// <summary>Built-in resources (defaults to DataPath/Resources).</summary>
    public string? ResourcesPath { get; init; }

    /// <summary>The per-user cache folder of the platform, with "Mirel" under it.</summary>
    public static string DefaultTemporaryCachePath()
    {
        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Mirel", "Cache");
        }

        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Caches", "Mirel");
        }

        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "Mirel");
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache", "Mirel");
    }

    public static string DefaultPersistentDataPath()
    {
        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Mirel");
        }

        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support", "Mirel");
        }

        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg)) return Path.Combine(xdg, "Mirel");
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "Mirel");
    }
}
