using Engine;

namespace Orvex;

/// <summary>A copy of an asset of its own for every request (never cached).</summary>
public class InstanceAssetLoader : AssetFileBackedLoader
{
    public SceneObject? InstanceAsset { get; private set; }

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

    protected override LoaderMode AssetFileMode => _loaderMode;

    protected override void OnAssetFileLoaded(bool ok, EngineObject? asset)
    {
        if (IsDisposed)
        {
            ReleaseAssetFile();
            return;
        }

        if (!ok || asset is not SceneObject so)
        {
            Log.Error("[InstanceAssetLoader]Error on assetfilebridge loaded... {0}", Url);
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
    }

    protected override void DoDispose()
    {
        base.DoDispose();
        if (InstanceAsset is not null) EngineObject.Destroy(InstanceAsset);
        InstanceAsset = null;
    }
}
