using System.Collections;
using Engine;

namespace Orvex;

/// <summary>A copy of a model's scene object of its own for every request, always loaded asynchronously.</summary>
public class ModelLoad : AbstractResourceLoader
{
    public bool IsLoadAssetBundle;

    private AssetBundleLoader? _bundleLoader;
    private AssetBundleRequest? _request;

    public SceneObject? Model => ResultObject as SceneObject;

    /// <summary>The loaded model (the same as <see cref="Model"/>), under the name scripts use.</summary>
    public SceneObject? Asset => Model;

    public override float Progress
    {
        get => IsCompleted ? 1f : _request?.Progress ?? 0f;
    }

    public static ModelLoad Load(string path, Action<bool, SceneObject?>? callback = null, LoaderMode loaderMode = LoaderMode.Async)
    {
        LoaderDelgate? wrapped = callback is null ? null : (ok, r) => callback(ok, r as SceneObject);
        return AutoNew<ModelLoad>(path, wrapped, true, loaderMode);
    }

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

        _bundleLoader = AssetBundleLoader.Load(path + AssetFileLoader.BundleExt, null, LoaderMode.Async);
        while (!_bundleLoader.IsCompleted) yield return null;
        if (_bundleLoader.Bundle is not { } bundle || IsReadyDisposed)
        {
            OnFinish(null);
            yield break;
        }

        _request = bundle.LoadAssetAsync(AssetFileLoader.AssetNameOf(path), typeof(SceneObject));
        while (!_request.IsDone) yield return null;
        if (_request.Asset is not SceneObject proto || IsReadyDisposed)
        {
            if (_request.Asset is null) Log.Error("Asset is NULL: {0}", path);
            OnFinish(null);
            yield break;
        }

        var copy = SceneObject.Instantiate(proto);
        copy.Name = proto.Name;
        Desc = copy.Name;
        OnFinish(copy);
    }

    protected override void DoDispose()
    {
        _bundleLoader?.Release();
        _bundleLoader = null;
        if (Model is { } m) EngineObject.Destroy(m);
    }
}
