using System.Collections;
using Engine;

namespace Orvex;

/// <summary>A widget UI atlas from the bundle "atlas/" + path, shared by every holder, always loaded asynchronously.</summary>
public class AtlasLoad : AbstractResourceLoader
{
    public bool IsLoadAssetBundle;

    private AssetBundleLoader? _bundleLoader;
    private AssetBundleRequest? _request;

    public WidgetAtlas? Atlas => ResultObject as WidgetAtlas;

    /// <summary>The loaded atlas (the same as <see cref="Atlas"/>), under the name scripts use.</summary>
    public WidgetAtlas? Asset => Atlas;

    public override float Progress
    {
        get => IsCompleted ? 1f : _request?.Progress ?? 0f;
    }

    public static AtlasLoad Load(string path, Action<bool, WidgetAtlas?>? callback = null, LoaderMode loaderMode = LoaderMode.Async)
    {
        LoaderDelgate? wrapped = callback is null ? null : (ok, r) => callback(ok, r as WidgetAtlas);
        return AutoNew<AtlasLoad>(path, wrapped, false, loaderMode);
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

        _bundleLoader = AssetBundleLoader.Load("atlas/" + path + AssetFileLoader.BundleExt, null, LoaderMode.Async);
        while (!_bundleLoader.IsCompleted) yield return null;
        if (_bundleLoader.Bundle is not { } bundle)
        {
            OnFinish(null);
            yield break;
        }

        _request = bundle.LoadAssetAsync(AssetFileLoader.AssetNameOf(path), typeof(WidgetAtlas));
        while (!_request.IsDone) yield return null;
        var atlas = _request.Asset as WidgetAtlas;
        if (atlas is null) Log.Error("Asset is NULL: {0}", path);
        else _bundleLoader.PushLoadedAsset(atlas);
        OnFinish(atlas);
    }

    protected override void DoDispose()
    {
        _bundleLoader?.Release();
        _bundleLoader = null;
    }
}
