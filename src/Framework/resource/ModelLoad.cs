using Engine;

namespace Orvex;

/// <summary>A copy of a model's scene object of its own for every request, always loaded asynchronously.</summary>
public class ModelLoad : BundleAssetLoad
{
    public SceneObject? Model => ResultObject as SceneObject;

    /// <summary>The loaded model (the same as <see cref="Model"/>), under the name scripts use.</summary>
    public SceneObject? Asset => Model;

    public static ModelLoad Load(string path, Action<bool, SceneObject?>? callback = null, LoaderMode loaderMode = LoaderMode.Async)
    {
        LoaderDelgate? wrapped = callback is null ? null : (ok, r) => callback(ok, r as SceneObject);
        return AutoNew<ModelLoad>(path, wrapped, true, loaderMode);
    }

    protected override string BundlePathOf(string path) => path + AssetFileLoader.BundleExt;

    protected override Type AssetType => typeof(SceneObject);

    protected override bool StopsWhenReleased => true;

    protected override object? Take(EngineObject asset, string path, AssetBundleLoader bundleLoader)
    {
        if (asset is not SceneObject proto) return null;
        var copy = SceneObject.Instantiate(proto);
        copy.Name = proto.Name;
        Desc = copy.Name;
        return copy;
    }

    protected override void DoDispose()
    {
        base.DoDispose();
        if (Model is { } m) EngineObject.Destroy(m);
    }
}
