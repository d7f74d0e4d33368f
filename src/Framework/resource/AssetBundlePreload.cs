namespace Orvex;

/// <summary>Script helper: holds asset file loads started ahead of use, by asset path.</summary>
public static class AssetBundlePreload
{
    private static readonly Dictionary<string, AssetFileLoader> _loadersPool = new(StringComparer.Ordinal);

    static AssetBundlePreload() => Engine.ProcessState.RegisterReset(_loadersPool.Clear);

    /// <summary>Starts asynchronous loads for the paths not held yet; each completion reports (done, total).</summary>
    public static void Preload(IList<string> assets, Action<int, int>? progress)
    {
        ArgumentNullException.ThrowIfNull(assets);
        int total = assets.Count;
        int counter = 0;
        foreach (var path in assets)
        {
            if (path is null || _loadersPool.ContainsKey(path)) continue;
            _loadersPool[path] = AssetFileLoader.Load(path, (_, _) =>
            {
                counter++;
                progress?.Invoke(counter, total);
            }, LoaderMode.Async);
        }
    }

    /// <summary>The held asset, or null.</summary>
    public static Engine.EngineObject? Load(string asset) =>
        asset is not null && _loadersPool.TryGetValue(asset, out var l) ? l.Asset : null;

    public static void UnLoad(IEnumerable<string> assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        foreach (var a in assets)
        {
            if (a is not null && _loadersPool.Remove(a, out var l)) l.Release();
        }
    }

    public static void UnLoadAll()
    {
        foreach (var l in _loadersPool.Values) l.Release();
        _loadersPool.Clear();
    }
}
