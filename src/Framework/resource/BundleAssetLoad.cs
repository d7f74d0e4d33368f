using System.Collections;
using Engine;

namespace Orvex;

/// <summary>
/// Takes one asset out of a bundle of its own, always asynchronously. Subclasses name the bundle, the asset's
/// type and what the taken asset becomes.
/// </summary>
public abstract class BundleAssetLoad : AbstractResourceLoader
{
    public bool IsLoadAssetBundle;

    private AssetBundleRequest? _request;

    /// <summary>The loader of the bundle that holds the asset, held until disposal.</summary>
    protected AssetBundleLoader? BundleLoader { get; private set; }

    public override float Progress
    {
        get => IsCompleted ? 1f : _request?.Progress ?? 0f;
    }

    /// <summary>The bundle that holds the asset of <paramref name="path"/>.</summary>
    protected abstract string BundlePathOf(string path);

    /// <summary>The type the asset is requested as.</summary>
    protected abstract Type AssetType { get; }

    /// <summary>Whether a release during the load ends it with null (a loader outside the cache is never revived).</summary>
    protected abstract bool StopsWhenReleased { get; }

    /// <summary>The result made of the asset taken from <paramref name="bundleLoader"/>'s bundle, or null.</summary>
    protected abstract object? Take(EngineObject asset, string path, AssetBundleLoader bundleLoader);

    protected override string ContentFileOf(string url) => AssetBundleLoader.BytesFileOf(BundlePathOf(url));

    protected override void Init(string url, params object?[] args)
    {
        base.Init(url, args);
        StartRoutine(CoLoad(url));
    }

    private IEnumerator CoLoad(string path)
    {
        IsLoadAssetBundle = AssetFileLoader.ReadIsLoadAssetBundle();
        if (!IsLoadAssetBundle)
        {
            yield return null;
            OnFinish(null);
            yield break;
        }

        var bundleLoader = AssetBundleLoader.Load(BundlePathOf(path), null, LoaderMode.Async);
        BundleLoader = bundleLoader;
        while (!bundleLoader.IsCompleted) yield return null;
        if (bundleLoader.Bundle is not { } bundle || StopsWhenReleased && IsReadyDisposed)
        {
            OnFinish(null);
            yield break;
        }

        _request = bundle.LoadAssetAsync(AssetFileLoader.AssetNameOf(path), AssetType);
        while (!_request.IsDone) yield return null;
        var asset = _request.Asset;
        if (asset is null) Log.Error("Asset is NULL: {0}", path);
        OnFinish(asset is null || StopsWhenReleased && IsReadyDisposed ? null : Take(asset, path, bundleLoader));
    }

    protected override void DoDispose()
    {
        BundleLoader?.Release();
        BundleLoader = null;
    }
}
