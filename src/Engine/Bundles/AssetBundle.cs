using System.IO.Compression;
using System.Text.Json;

namespace Engine;

/// <summary>
/// An asset bundle: a zip archive holding <c>bundle.json</c> (name, main asset, whether it holds scenes,
/// and its assets with their kinds and file names) and the asset files. Assets are decoded when first taken.
/// </summary>
public sealed class AssetBundle : EngineObject
{
    /// <summary>The archive entry that describes a bundle.</summary>
    public const string DescriptorName = "bundle.json";

    private static readonly List<AssetBundle> s_open = [];

    private readonly Dictionary<string, Entry> _byName = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, Entry> _byFile = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<Entry> _entries = [];
    private readonly Dictionary<string, Func<SceneAsset?>> _sceneSources = new(StringComparer.Ordinal);
    private readonly string? _mainAsset;

    static AssetBundle() => ProcessState.RegisterReset(() =>
    {
        lock (s_open) s_open.Clear();
    });

    private AssetBundle(Parsed p) : base(p.Name)
    {
        _mainAsset = p.MainAsset;
        IsStreamedSceneAssetBundle = p.IsScene;
        foreach (var e in p.Entries)
        {
            _entries.Add(e);
            _byName[e.Name] = e;
            _byFile[e.File] = e;
        }
    }

    /// <summary>True when the bundle holds scenes rather than assets to take.</summary>
    public bool IsStreamedSceneAssetBundle { get; }

    /// <summary>The bundle's main asset (decoded on first read), or null when it names none.</summary>
    public EngineObject? MainAsset => _mainAsset is null ? null : LoadAsset(_mainAsset);

    public bool IsUnloaded { get; private set; }

    /// <summary>The bundles open now.</summary>
    public static IReadOnlyList<AssetBundle> GetAllLoadedAssetBundles()
    {
        lock (s_open) return [.. s_open];
    }

    /// <summary>Opens a bundle from its bytes at once; null (and an error line) when the bytes are not a bundle.</summary>
    public static AssetBundle? LoadFromMemory(byte[] binary)
    {
        ArgumentNullException.ThrowIfNull(binary);
        var parsed = Parse(binary, out var error);
        return parsed is null ? Fail(error) : Open(parsed);
    }

    /// <summary>Opens a bundle from its bytes on a worker thread; the request is done in a later frame.</summary>
    public static AssetBundleCreateRequest LoadFromMemoryAsync(byte[] binary)
    {
        ArgumentNullException.ThrowIfNull(binary);
        return new AssetBundleCreateRequest(binary);
    }

    public bool Contains(string name) => name is not null && _byName.ContainsKey(name);

    /// <summary>Names of every asset, in bundle order.</summary>
    public string[] GetAllAssetNames() => [.. _entries.Select(e => e.Name)];

    /// <summary>Names of the scenes a scene bundle holds.</summary>
    public string[] GetAllScenePaths() => [.. _entries.Where(e => e.Kind == ContentKinds.Scene).Select(e => Path.GetFileNameWithoutExtension(e.File))];

    public T? LoadAsset<T>(string name) where T : EngineObject => LoadAsset(name, typeof(T)) as T;

    /// <summary>The named asset (decoded on first use), or null when it is missing, of another type or cannot be decoded (logged).</summary>
    public EngineObject? LoadAsset(string name, Type? type = null)
    {
        if (IsUnloaded)
        {
            Debug.LogError($"AssetBundle '{Name}': taking '{name}' from an unloaded bundle.");
            return null;
        }

        if (name is null || !_byName.TryGetValue(name, out var entry)) return null;
        var asset = Decode(entry);
        return asset is not null && (type is null || type.IsInstanceOfType(asset)) ? asset : null;
    }

    /// <summary>Takes an asset asynchronously; the request is done in the next frame.</summary>
    public AssetBundleRequest LoadAssetAsync(string name, Type? type = null) => new(this, name, type);

    public AssetBundleRequest LoadAssetAsync<T>(string name) where T : EngineObject => new(this, name, typeof(T));

    /// <summary>Closes the bundle; with <paramref name="unloadAllLoadedObjects"/> every asset taken from it is destroyed too.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (IsUnloaded) return;
        IsUnloaded = true;
        lock (s_open) s_open.Remove(this);
        foreach (var (scene, source) in _sceneSources) SceneManager.UnregisterScene(scene, source);
        foreach (var e in _entries)
        {
            if (unloadAllLoadedObjects && e.Asset is { IsDestroyed: false } a) a.DestroyNow();
            e.Asset = null;
            e.Bytes = null;
        }

        IsDestroyed = true;
    }

    internal override void DestroyNow() => Unload(false);

    private const long MaxDeflateRatio = 1032;

    internal static Parsed? Parse(byte[] binary, out string error)
    {
        error = string.Empty;
        try
        {
            using var zip = new ZipArchive(new MemoryStream(binary, writable: false), ZipArchiveMode.Read);
            var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
            foreach (var z in zip.Entries)
            {
                if (z.FullName.EndsWith('/')) continue;
                if (z.Length > Array.MaxLength) throw new InvalidDataException($"entry '{z.FullName}' is too large");
                // Deflate expands at most about 1032 times: a larger size is a lie, and is not allocated.
                if (z.Length > z.CompressedLength * MaxDeflateRatio + 1024)
                {
                    throw new InvalidDataException($"entry '{z.FullName}' declares more bytes than its data can hold");
                }
                using var s = z.Open();
                var buffer = new byte[z.Length];
                s.ReadExactly(buffer);
                files[z.FullName] = buffer;
            }

            if (!files.TryGetValue(DescriptorName, out var descriptor))
            {
                error = "no " + DescriptorName;
                return null;
            }

            using var doc = JsonDocument.Parse(descriptor);
            var root = doc.RootElement;
            var name = root.GetProperty("name").GetString() ?? throw new InvalidDataException("no name");
            var main = root.TryGetProperty("mainAsset", out var m) && m.ValueKind == JsonValueKind.String ? m.GetString() : null;
            bool isScene = root.TryGetProperty("isScene", out var sc) && sc.GetBoolean();
            var entries = new List<Entry>();
            foreach (var a in root.GetProperty("assets").EnumerateArray())
            {
                var assetName = a.GetProperty("name").GetString()!;
                var kind = a.GetProperty("type").GetString()!;
                var file = a.GetProperty("file").GetString()!;
                if (ContentKinds.TypeOf(kind) is null) throw new InvalidDataException($"asset '{assetName}' has unknown type '{kind}'");
                if (!files.TryGetValue(file, out var bytes)) throw new InvalidDataException($"asset '{assetName}' names missing file '{file}'");
                entries.Add(new Entry(assetName, kind, file) { Bytes = bytes });
            }

            return new Parsed(name, main, isScene, entries);
        }
        catch (Exception e) when (e is InvalidDataException or JsonException or KeyNotFoundException or InvalidOperationException or IOException
            or ArgumentException or OverflowException)
        {
            error = e.Message;
            return null;
        }
    }

    internal static AssetBundle? Open(Parsed parsed)
    {
        lock (s_open)
        {
            if (s_open.Exists(b => b.Name == parsed.Name))
            {
                return Fail($"another bundle named '{parsed.Name}' is already loaded");
            }
        }

        var bundle = new AssetBundle(parsed);
        lock (s_open) s_open.Add(bundle);
        foreach (var e in bundle._entries.Where(e => e.Kind == ContentKinds.Scene))
        {
            var sceneName = Path.GetFileNameWithoutExtension(e.File);
            var entry = e;
            Func<SceneAsset?> source = () => bundle.IsUnloaded ? null : bundle.Decode(entry) as SceneAsset;
            bundle._sceneSources[sceneName] = source;
            SceneManager.RegisterScene(sceneName, source);
        }

        return bundle;
    }

    internal static AssetBundle? Fail(string error)
    {
        Debug.LogError("AssetBundle: cannot open the bundle: " + error);
        return null;
    }

    private EngineObject? Decode(Entry entry)
    {
        if (entry.Asset is { IsDestroyed: false } cached) return cached;
        if (entry.Bytes is null) return null;
        try
        {
            entry.Asset = ContentKinds.Decode(entry.Kind, Path.GetFileNameWithoutExtension(entry.File), entry.Bytes, new BundleResolver(this));
            return entry.Asset;
        }
        catch (Exception e) when (e is InvalidDataException or FormatException)
        {
            Debug.LogError($"AssetBundle '{Name}': cannot decode '{entry.Name}': {e.Message}");
            return null;
        }
    }

    private EngineObject? FindFile(string file, Type type)
    {
        return _byFile.TryGetValue(file, out var e) && Decode(e) is { } a && type.IsInstanceOfType(a) ? a : null;
    }

    internal sealed class Entry(string name, string kind, string file)
    {
        public string Name { get; } = name;
        public string Kind { get; } = kind;
        public string File { get; } = file;
        public byte[]? Bytes { get; set; }
        public EngineObject? Asset { get; set; }
    }

    internal sealed record Parsed(string Name, string? MainAsset, bool IsScene, List<Entry> Entries);

    /// <summary>References from this bundle's files: its own files first, other groups from the open bundles.</summary>
    private sealed class BundleResolver(AssetBundle self) : IAssetResolver
    {
        public EngineObject? Resolve(AssetReference r, Type type)
        {
            if (r.Bundle is null)
            {
                return r.File is not null ? self.FindFile(r.File, type) : r.Asset is not null ? self.LoadAsset(r.Asset, type) : null;
            }

            var group = r.Bundle.Replace('\\', '/').ToLowerInvariant();
            foreach (var b in GetAllLoadedAssetBundles())
            {
                var n = b.Name;
                int dot = n.LastIndexOf('.');
                if (!string.Equals(n, group, StringComparison.Ordinal) && !(dot > 0 && string.Equals(n[..dot], group, StringComparison.Ordinal))) continue;
                if (r.File is not null) return b.FindFile(r.File, type);
                var a = r.Asset is not null ? b.LoadAsset(r.Asset, type) : b.MainAsset;
                return a is not null && type.IsInstanceOfType(a) ? a : null;
            }

            return null;
        }
    }
}
