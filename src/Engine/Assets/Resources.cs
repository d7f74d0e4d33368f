namespace Engine;

/// <summary>
/// Built-in resources packaged beside the executable in <see cref="Application.ResourcesPath"/>, loaded by
/// path without extension ("txt/sensitivewords" finds "txt/sensitivewords.u"); a path that names the
/// extension finds the file as well. Every content kind (<see cref="ContentKinds"/>) can be loaded.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<Type, Func<string, byte[], EngineObject?>> s_decoders = [];

    /// <summary>Replaces the decoder for an asset type.</summary>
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
        var full = Path.Join(Application.ResourcesPath, clean); // a drive path ("C:/...") stays below the folder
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

    /// <summary>Loads a resource of the kind its file is (by extension, or a JSON file's "kind").</summary>
    public static EngineObject? Load(string path) => Load(path, typeof(EngineObject));

    public static EngineObject? Load(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var file = FindFile(path);
        if (file is null) return null;
        var name = Path.GetFileNameWithoutExtension(file);
        try
        {
            var bytes = File.ReadAllBytes(file);
            Func<string, byte[], EngineObject?>? custom;
            lock (s_decoders) s_decoders.TryGetValue(type, out custom);
            if (custom is not null) return custom(name, bytes);
            var kind = ContentKinds.KindOf(file, bytes);
            var kindType = ContentKinds.TypeOf(kind)!;
            if (type == typeof(TextAsset)) kindType = typeof(TextAsset); // any file reads as text
            if (!type.IsAssignableFrom(kindType)) return null;
            var resolver = new FolderResolver(Path.GetDirectoryName(Path.GetRelativePath(Application.ResourcesPath, file)) ?? string.Empty);
            return ContentKinds.Decode(kindType == typeof(TextAsset) ? ContentKinds.Text : kind, name, bytes, resolver);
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

    public static ResourceRequest LoadAsync(string path) => new(() => Load(path));

    /// <summary>Built-in assets are loaded per request and held by their users; there is no cache to trim.</summary>
    public static void UnloadUnusedAssets()
    {
    }

    /// <summary>References inside built-in content: files beside the referring one, groups by their path.</summary>
    private sealed class FolderResolver(string folder) : IAssetResolver
    {
        public EngineObject? Resolve(AssetReference reference, Type type)
        {
            if (reference.Bundle is { } group)
            {
                var dir = Path.GetDirectoryName(group.Replace('\\', '/')) ?? string.Empty;
                return (reference.File ?? reference.Asset) is { } f ? Load(Path.Combine(dir, f).Replace('\\', '/'), type) : Load(group, type);
            }

            var file = reference.File ?? reference.Asset;
            return file is null ? null : Load(Path.Combine(folder, file).Replace('\\', '/'), type);
        }
    }
}
