using Engine;

namespace Orvex;

/// <summary>A widget UI atlas from the bundle "atlas/" + path, shared by every holder, always loaded asynchronously.</summary>
public class AtlasLoad : BundleAssetLoad
{
    public WidgetAtlas? Atlas => ResultObject as WidgetAtlas;

    /// <summary>The loaded atlas (the same as <see cref="Atlas"/>), under the name scripts use.</summary>
    public WidgetAtlas? Asset => Atlas;

    public static AtlasLoad Load(string path, Action<bool, WidgetAtlas?>? callback = null, LoaderMode loaderMode = LoaderMode.Async)
    {
        LoaderDelgate? wrapped = callback is null ? null : (ok, r) => callback(ok, r as WidgetAtlas);
        return AutoNew<AtlasLoad>(path, wrapped, false, loaderMode);
    }

    protected override string BundlePathOf(string path) => "atlas/" + path + AssetFileLoader.BundleExt;

    protected override Type AssetType => typeof(WidgetAtlas);

    // Cached: a holder may ask for it again before the collection, so the load always runs to its end.
    protected override bool StopsWhenReleased => false;

    protected override object? Take(EngineObject asset, string path, AssetBundleLoader bundleLoader)
    {
        if (asset is not WidgetAtlas atlas)
        {
            Log.Error("Asset is NULL: {0}", path);
            return null;
        }

        bundleLoader.PushLoadedAsset(atlas);
        return atlas;
    }
}
