namespace Engine;

/// <summary>
/// Built-in resources packaged beside the executable in <see cref="Application.ResourcesPath"/>, loaded by
/// path without extension ("txt/sensitivewords" finds "txt/sensitivewords.u"); a path that names the
/// extension finds the file as well.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<Type, Func<string, byte[], EngineObject?>> s_decoders = new()
    {
        [typeof(TextAsset)] = static (name, bytes) => new TextAsset(name, bytes),
    };

    /// <summary>Adds a decoder for an asset type (textures, clips, fonts, templates are added by their loaders).</summary>
    public static void RegisterDecoder<T>(Func<string, byte[], T?> decode) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(decode);
        lock (s_decoders) s_decoders[typeof(T)] = (n, b) => decode(n, b);
    }

    /// <summary>The resource file for a path, or null.</summary>
    public static string? FindFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var clean = path.Replace('\\', '/').TrimStart('/');
        if (clean.Length == 0 || clean.Split('/').Any(p => p == "..")) return null;
        var full = Path.Combine(Application.ResourcesPath, clean);
        if (File.Exists(full)) return full;
        var dir = Path.GetDirectoryName(full);
        var stem = Path.GetFileName(full);
        if (dir is null || !Directory.Exists(dir)) return null;
        foreach (var f in Directory.EnumerateFiles(dir, stem + ".*").Order(StringComparer.Ordinal))
        {
            if (Path.GetFileNameWithoutExtension(f) == stem) return f;
        }

        return null;
    }

    public static bool Exists(string path) => FindFile(path) is not null;

    /// <summary>Loads a resource as T, or null when it is missing or not of that kind.</summary>
    public static T? Load<T>(string path) where T : EngineObject => Load(path, typeof(T)) as T;

    public static EngineObject? Load(string path, Type type)
    {
        var file = FindFile(path);
        if (file is null) return null;
        Func<string, byte[], EngineObject?>? decode;
        lock (s_decoders)
        {
            if (!s_decoders.TryGetValue(type, out decode)) return null;
        }

        try
        {
            return decode(Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or FormatException)
        {
            Debug.LogError($"Resources: cannot load '{path}': {e.Message}");
            return null;
        }
    }

    /// <summary>Loads a resource asynchronously; the request is done in the next frame.</summary>
    public static ResourceRequest LoadAsync<T>(string path) where T : EngineObject => new(() => Load<T>(path));

    public static ResourceRequest LoadAsync(string path, Type type) => new(() => Load(path, type));
}
