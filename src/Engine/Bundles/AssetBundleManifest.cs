using System.Text.Json;

namespace Engine;

/// <summary>The dependency graph of every bundle of a platform: the asset "AssetBundleManifest" of its manifest bundle.</summary>
public sealed class AssetBundleManifest : EngineObject
{
    private readonly Dictionary<string, string[]> _all;
    private readonly Dictionary<string, string[]> _direct;

    public AssetBundleManifest(string name, IReadOnlyDictionary<string, string[]> allDependencies, IReadOnlyDictionary<string, string[]>? directDependencies = null) : base(name)
    {
        ArgumentNullException.ThrowIfNull(allDependencies);
        _all = allDependencies.ToDictionary(kv => kv.Key, kv => kv.Value.ToArray(), StringComparer.Ordinal);
        _direct = (directDependencies ?? allDependencies).ToDictionary(kv => kv.Key, kv => kv.Value.ToArray(), StringComparer.Ordinal);
    }

    /// <summary>Every bundle's name, in ordinal order.</summary>
    public string[] GetAllAssetBundles() => [.. _all.Keys.Order(StringComparer.Ordinal)];

    /// <summary>Every bundle the named one needs, directly or not, each before the bundles that need it; empty for an unknown name.</summary>
    public string[] GetAllDependencies(string assetBundleName) =>
        assetBundleName is not null && _all.TryGetValue(assetBundleName, out var d) ? [.. d] : [];

    /// <summary>The bundles the named one refers to itself.</summary>
    public string[] GetDirectDependencies(string assetBundleName) =>
        assetBundleName is not null && _direct.TryGetValue(assetBundleName, out var d) ? [.. d] : [];

    /// <summary>Reads <c>{"kind": "manifest", "bundles": {name: {"all": [...], "direct": [...]}}}</c>.</summary>
    /// <exception cref="InvalidDataException">The document is not a manifest.</exception>
    public static AssetBundleManifest Read(string name, string json)
    {
        using var doc = SceneObjectTemplate.Parse(name, json);
        var all = new Dictionary<string, string[]>(StringComparer.Ordinal);
        var direct = new Dictionary<string, string[]>(StringComparer.Ordinal);
        try
        {
            foreach (var b in doc.RootElement.GetProperty("bundles").EnumerateObject())
            {
                all[b.Name] = Names(b.Value.GetProperty("all"));
                direct[b.Name] = b.Value.TryGetProperty("direct", out var d) ? Names(d) : all[b.Name];
            }
        }
        catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException)
        {
            throw new InvalidDataException($"Manifest '{name}': {e.Message}", e);
        }

        return new AssetBundleManifest(name, all, direct);
    }

    private static string[] Names(JsonElement e) => [.. e.EnumerateArray().Select(x => x.GetString() ?? throw new InvalidDataException("A dependency name is not a string."))];
}
