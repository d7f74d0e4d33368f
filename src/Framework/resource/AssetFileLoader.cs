using System.Collections;
using Engine;

namespace Orvex;

/// <summary>
/// One asset out of its bundle: the bundle named by the asset's path (lower case, with the bundle
/// extension), the asset named by the path's file name (lower case, no directory, no extension). With the
/// setting "IsLoadAssetBundle" at 0 the asset comes from the built-in resources by its path instead.
/// </summary>
public class AssetFileLoader : AbstractResourceLoader
{
    public delegate void AssetFileBridgeDelegate(bool isOk, EngineObject? resultObj);

    public bool IsLoadAssetBundle;

    private AssetBundleLoader? _bundleLoader;
    private bool _fromResources;

    public EngineObject? Asset => ResultObject as EngineObject;

    public override float Progress
    {
        get => IsCompleted ? 1f : _bundleLoader?.Progress ?? 0f;
    }

    public static AssetFileLoader Load(string path, AssetFileBridgeDelegate? assetFileLoadedCallback = null, LoaderMode loaderMode = LoaderMode.Async)
    {
        var key = KeyOf(path);
        LoaderDelgate? wrapped = assetFileLoadedCallback is null ? null : (ok, r) => assetFileLoadedCallback(ok, r as EngineObject);
        return AutoNew<AssetFileLoader>(key, wrapped, false, loaderMode);
    }

    /// <summary>The loader's key (and bundle name) of an asset path: the path with the bundle extension.</summary>
    internal static string KeyOf(string? path) => (path ?? string.Empty) + BundleExt;

    /// <summary>The content file that holds an asset path's bundle.</summary>
    internal static string ContentFileOfAsset(string? path) => AssetBundleLoader.BytesFileOf(KeyOf(path));

    protected override string ContentFileOf(string url) => AssetBundleLoader.BytesFileOf(url);

    /// <summary>Whether the bundle of an asset path exists in either copy.</summary>
    public static bool IsBundleResourceExist(string url) =>
        KResourceModule.IsResourceExist(KResourceModule.BundlesPathRelative + (url ?? string.Empty).ToLowerInvariant() + BundleExt);

    /// <summary>Replaces each of the renderer's materials' shader with the running shader of the same name.</summary>
    public static void RefreshMaterialsShaders(MeshRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        RefreshMaterialsShaders(renderer.Materials);
    }

    /// <summary>Replaces each material's shader with the running shader of the same name.</summary>
    public static void RefreshMaterialsShaders(IEnumerable<Material> materials)
    {
        ArgumentNullException.ThrowIfNull(materials);
        foreach (var m in materials)
        {
            if (m is null) continue;
            var running = Shader.Find(m.Shader.Name);
            if (running is not null) m.Shader = running;
        }
    }

    /// <summary>The asset name inside its bundle: the file name without directory and extension, lower case.</summary>
    public static string AssetNameOf(string url) => Path.GetFileNameWithoutExtension(url ?? string.Empty).ToLowerInvariant();

    internal static string BundleExt => AppEngine.GetConfig("Orvex", "AssetBundleExt") ?? string.Empty;

    internal static bool ReadIsLoadAssetBundle() =>
        int.TryParse(AppEngine.GetConfig("Orvex", "IsLoadAssetBundle"), out var v) && v != 0;

    protected override void Init(string url, params object?[] args)
    {
        base.Init(url, args);
        StartRoutine(CoLoad(url, _loaderMode));
    }

    private IEnumerator CoLoad(string url, LoaderMode mode)
    {
        IsLoadAssetBundle = ReadIsLoadAssetBundle();
        float begin = Time.RealtimeSinceStartup;
        if (!IsLoadAssetBundle)
        {
            if (mode == LoaderMode.Async) yield return null;
            var ext = BundleExt;
            var path = ext.Length > 0 && url.EndsWith(ext, StringComparison.Ordinal) ? url[..^ext.Length] : url;
            var dot = path.LastIndexOf('.');
            if (dot > path.LastIndexOf('/')) path = path[..dot];
            var asset = Resources.Load(path);
            _fromResources = true;
            if (asset is null) Log.Error("Asset is NULL(from Resources Folder): {0}", path);
            OnFinish(asset);
            yield break;
        }

        _bundleLoader = AssetBundleLoader.Load(url, null, mode);
        while (!_bundleLoader.IsCompleted)
        {
            if (IsReadyDisposed)
            {
                _bundleLoader.Release();
                _bundleLoader = null;
                OnFinish(null);
                yield break;
            }

            yield return null;
        }

        if (!_bundleLoader.IsSuccess)
        {
            Log.Error("[AssetFileLoader]Load BundleLoader Failed(Error) when Finished: {0}", url);
            _bundleLoader.Release();
            _bundleLoader = null;
            OnFinish(null);
            yield break;
        }

        var bundle = _bundleLoader.Bundle!;
        if (bundle.IsStreamedSceneAssetBundle)
        {
            // A scene bundle has nothing to take: a non-null placeholder tells scene loading it is ready.
            OnFinish(KResourceModule.Instance);
            yield break;
        }

        var assetName = AssetNameOf(url);
        EngineObject? result;
        if (mode == LoaderMode.Sync)
        {
            result = bundle.LoadAsset(assetName);
        }
        else
        {
            var request = bundle.LoadAssetAsync(assetName);
            while (!request.IsDone) yield return null;
            result = request.Asset;
        }

        if (!AssertPresent(result, "The bundle {0} holds no asset {1}", url, assetName)) result = null;
        else _bundleLoader.PushLoadedAsset(result!);
        KResourceModule.LogLoadTime("AssetFileBridge", url, begin);
        if (result is null) Log.Error("Asset is NULL: {0}", url);
        OnFinish(result);
    }

    /// <summary>A failed assertion is logged ("Assert Failed! ..."), and the load still finishes, with an error.</summary>
    internal static bool AssertPresent(object? obj, string msg, params object?[] args)
    {
        try
        {
            Debuger.Assert(obj is not null && obj is not EngineObject { IsDestroyed: true }, msg, args);
            return true;
        }
        catch (AssertFailedException)
        {
            return false;
        }
    }

    protected override void DoDispose()
    {
        _bundleLoader?.Release();
        _bundleLoader = null;
        if (_fromResources) Resources.UnloadUnusedAssets();
    }
}
