using Engine;

namespace Orvex;

/// <summary>A copy of an asset of its own for every request (never cached).</summary>
public class InstanceAssetLoader : AbstractResourceLoader
{
    private AssetFileLoader? _assetFileLoader;

    public SceneObject? InstanceAsset { get; private set; }

    public override float Progress { get => IsCompleted ? 1f : _assetFileLoader?.Progress ?? 0f; }

    public static InstanceAssetLoader Load(string url, AssetFileLoader.AssetFileBridgeDelegate? callback = null, LoaderMode loaderMode = LoaderMode.Async)
    {
        LoaderDelgate? wrapped = callback is null ? null : (ok, r) => callback(ok, r as EngineObject);
        return AutoNew<InstanceAssetLoader>(url, wrapped, true, loaderMode);
    }

    /// <summary>Starts an asynchronous asset file load and reports whether it succeeded.</summary>
    public static AssetFileLoader Preload(string path, Action<bool>? callback) =>
        AssetFileLoader.Load(path, (ok, _) => callback?.Invoke(ok), LoaderMode.Async);

    /// <summary>A step routine that preloads an asset file and ends once its callback has run.</summary>
    public static System.Collections.IEnumerator CoPreload(string path, Action<bool>? callback = null)
    {
        bool done = false;
        Preload(path, ok =>
        {
            done = true;
            callback?.Invoke(ok);
        });
        while (!done) yield return null;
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

            if (!ok || obj is not SceneObject so)
            {
                Log.Error("[InstanceAssetLoader]Error on assetfilebridge loaded... {0}", url);
                OnFinish(null);
                return;
            }

            if (IsReadyDisposed)
            {
                OnFinish(null);
                return;
            }

            var copy = SceneObject.Instantiate(so);
            copy.Name = so.Name;
            InstanceAsset = copy;
            OnFinish(copy);
        }, _loaderMode);
    }

    protected override void DoDispose()
    {
        _assetFileLoader?.Release();
        _assetFileLoader = null;
        if (InstanceAsset is not null) EngineObject.Destroy(InstanceAsset);
        InstanceAsset = null;
    }
}
