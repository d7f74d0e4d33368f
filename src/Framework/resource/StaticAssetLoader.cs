/*
 * Waits for the asset file, makes a copy with AssetCopy.Make and finishes with that copy as the
 * shared result. The _owned flag remembers whether the copy must be destroyed on dispose.
 */
using Engine;

namespace Orvex;

/// <summary>A shared copy of an asset: every holder of the same URL gets the same copy.</summary>
public class StaticAssetLoader : AssetFileBackedLoader
{
    private bool _owned;

    public EngineObject? TheAsset => ResultObject as EngineObject;

    public static StaticAssetLoader Load(string url, AssetFileLoader.AssetFileBridgeDelegate? callback = null, LoaderMode loaderMode = LoaderMode.Async)
    {
        if (string.IsNullOrEmpty(url)) Log.Error("StaticAssetLoader 空资源路径!");
        LoaderDelgate? wrapped = callback is null ? null : (ok, r) => callback(ok, r as EngineObject);
        return AutoNew<StaticAssetLoader>(url ?? string.Empty, wrapped, false, loaderMode);
    }

    protected override LoaderMode AssetFileMode => _loaderMode;

    protected override void OnAssetFileLoaded(bool ok, EngineObject? asset)
    {
        if (IsDisposed)
        {
            ReleaseAssetFile();
            return;
        }

        // With no asset, or no holder left on a loader due for disposal, no copy is made; _owned
        // stays false, so DoDispose does not destroy the file's own asset.
        if (asset is null || IsReadyDisposed && RefCount <= 0)
        {
            OnFinish(asset);
            return;
        }

        (var copy, _owned) = AssetCopy.Make(asset);
        OnFinish(copy);
    }

    protected override void DoDispose()
    {
        base.DoDispose();
        if (_owned && ResultObject is EngineObject copy) EngineObject.Destroy(copy);
    }
}
