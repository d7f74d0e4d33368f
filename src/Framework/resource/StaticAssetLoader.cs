using Engine;

namespace Orvex;

/// <summary>A shared copy of an asset: every holder of the same URL gets the same copy.</summary>
public class StaticAssetLoader : AbstractResourceLoader
{
    private AssetFileLoader? _assetFileLoader;
    private bool _owned;

    public EngineObject? TheAsset => ResultObject as EngineObject;

    public override float Progress { get => IsCompleted ? 1f : _assetFileLoader?.Progress ?? 0f; }

    public static StaticAssetLoader Load(string url, AssetFileLoader.AssetFileBridgeDelegate? callback = null, LoaderMode loaderMode = LoaderMode.Async)
    {
        if (string.IsNullOrEmpty(url)) Log.Error("StaticAssetLoader 空资源路径!");
        LoaderDelgate? wrapped = callback is null ? null : (ok, r) => callback(ok, r as EngineObject);
        return AutoNew<StaticAssetLoader>(url ?? string.Empty, wrapped, false, loaderMode);
    }

    protected override void Init(string url, params object?[] args)
    {
        base.Init(url, args);
        _assetFileLoader = AssetFileLoader.Load(url, (ok, obj) =>
        {
            if (IsDisposed)
            {
                _assetFileLoader?.Release();
                _assetFileLoader = null;
                return;
            }

            if (obj is null || IsReadyDisposed && RefCount <= 0)
            {
                OnFinish(obj);
                return;
            }

            (var copy, _owned) = AssetCopy.Make(obj);
            OnFinish(copy);
        }, _loaderMode);
    }

    protected override void DoDispose()
    {
        _assetFileLoader?.Release();
        _assetFileLoader = null;
        if (_owned && ResultObject is EngineObject copy) EngineObject.Destroy(copy);
    }
}
