/*
 * Turns a bundle name into a loaded AssetBundle through the shared loader cache. Load fixes the
 * key, then Init sees to the manifest and starts a routine that waits for the dependencies, reads
 * the bytes, parses them and ends in OnFinish. The manifest and its bundle are static, shared by
 * the loaders of this class, and must be in place before a routine asks for dependencies. Each
 * loader holds a reference on its dependencies until DoDispose gives them back.
 */
using System.Collections;
using Engine;

namespace Orvex;

/// <summary>An asset bundle with all its dependencies, loaded in the order the bundle manifest gives.</summary>
public class AssetBundleLoader : AbstractResourceLoader
{
    /// <summary>The name of the manifest asset inside the platform's manifest bundle.</summary>
    public const string ManifestAssetName = "AssetBundleManifest";

    public static Action<string>? NewAssetBundleLoaderEvent;

    /// <summary>
    /// Raised when the bytes cannot be loaded, before OnFinish, so a handler still sees the loader
    /// as not completed. A failed parse is logged without it.
    /// </summary>
    public static Action<AssetBundleLoader>? AssetBundlerLoaderErrorEvent;

    private static bool _hasPreloadAssetBundleManifest;
    private static AssetBundle? _mainAssetBundle;
    private static AssetBundleManifest? _assetBundleManifest;

    public KAssetBundleParser? BundleParser;

    public string RelativeResourceUrl = string.Empty;

    private readonly List<EngineObject> _loadedAssets = [];
    private AssetBundleLoader[] _depLoaders = [];

    /// <summary>Never created in this build (no download loader).</summary>
    protected object? _wwwLoader;

    static AssetBundleLoader() => ProcessState.RegisterReset(() =>
    {
        NewAssetBundleLoaderEvent = null;
        AssetBundlerLoaderErrorEvent = null;
        _hasPreloadAssetBundleManifest = false;
        _mainAssetBundle = null;
        _assetBundleManifest = null;
    });

    public AssetBundle? Bundle => ResultObject as AssetBundle;

    /// <summary>The loaded dependency graph, or null before the first bundle load.</summary>
    public static AssetBundleManifest? Manifest => _assetBundleManifest;

    public static AssetBundleLoader Load(string url, Action<bool, AssetBundle?>? callback = null, LoaderMode loaderMode = LoaderMode.Async)
    {
        // The cache compares keys by ordinal, so lower case lets "UI/A" and "ui/a" share one
        // loader.
        url = (url ?? string.Empty).ToLowerInvariant();
        LoaderDelgate? wrapped = callback is null ? null : (ok, r) => callback(ok, r as AssetBundle);
        return AutoNew<AssetBundleLoader>(url, wrapped, false, loaderMode);
    }

    /// <summary>The content file holding a bundle's bytes.</summary>
    internal static string BytesFileOf(string url) => KResourceModule.BundlesPathRelative + (url ?? string.Empty).ToLowerInvariant();

    protected override string ContentFileOf(string url) => BytesFileOf(url);

    /// <summary>Loads the platform's manifest bundle when it is not loaded yet, or again when forced.</summary>
    public static void PreLoadManifest(bool force)
    {
        if (_hasPreloadAssetBundleManifest && !force) return;
        if (force && _mainAssetBundle is not null)
        {
            _mainAssetBundle.Unload(true);
            _mainAssetBundle = null;
            _assetBundleManifest = null;
        }

        KResourceModule.Instance.PreLoadManifest = false;
        // Set before the attempt: a failed load is not repeated unless forced, and with a null
        // manifest bundles count as having no dependencies.
        _hasPreloadAssetBundleManifest = true;
        var path = KResourceModule.BundlesPathRelative + KResourceModule.BuildPlatformName;
        // Bytes is read straight after this call, hence the synchronous mode, and before Release
        // gives the loader back.
        var bytesLoader = HotBytesLoader.Load(path, LoaderMode.Sync, false);
        var bytes = bytesLoader.Bytes;
        bytesLoader.Release();
        _mainAssetBundle = bytes is null ? null : AssetBundle.LoadFromMemory(bytes);
        _assetBundleManifest = _mainAssetBundle?.LoadAsset<AssetBundleManifest>(ManifestAssetName);
        Debuger.Assert(_mainAssetBundle is not null, "Cannot load the bundle manifest {0}", path);
        Debuger.Assert(_assetBundleManifest is not null, "No {0} in {1}", ManifestAssetName, path);
    }

    /// <summary>Records an object to destroy when the bundle is disposed.</summary>
    public void PushLoadedAsset(EngineObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        _loadedAssets.Add(obj);
    }

    protected override void Init(string url, params object?[] args)
    {
        // Passes a one-time request to reload: PreLoadManifest clears the flag it is given here.
        // An exception leaves Init, and AutoNew then drops this loader from the cache.
        PreLoadManifest(KResourceModule.Instance.PreLoadManifest);
        base.Init(url, args);
        NewAssetBundleLoaderEvent?.Invoke(url);
        RelativeResourceUrl = url;
        KResourceModule.LogRequest("AssetBundle", url);
        StartRoutine(LoadAssetBundle(url));
    }

    private IEnumerator LoadAssetBundle(string relativeUrl)
    {
        var deps = _assetBundleManifest?.GetAllDependencies(relativeUrl) ?? [];
        _depLoaders = new AssetBundleLoader[deps.Length];
        // _loaderMode is read afresh at each step, so a later request for the same URL can change
        // the mode of steps not yet begun.
        for (int i = 0; i < deps.Length; i++) _depLoaders[i] = Load(deps[i], null, _loaderMode);
        // Waits for completion, not success: a failed dependency does not stop this bundle.
        foreach (var dep in _depLoaders)
        {
            while (!dep.IsCompleted) yield return null;
        }

        var bytesLoader = HotBytesLoader.Load(BytesFileOf(relativeUrl), _loaderMode, true);
        while (!bytesLoader.IsCompleted) yield return null;
        if (!bytesLoader.IsSuccess)
        {
            AssetBundlerLoaderErrorEvent?.Invoke(this);
            Log.Error("[AssetBundleLoader]Error Load Bytes AssetBundle: {0}", relativeUrl);
            bytesLoader.Release();
            OnFinish(null);
            yield break;
        }

        Progress = 0.5f;
        BundleParser = new KAssetBundleParser(relativeUrl, bytesLoader.Bytes!,
            _loaderMode == LoaderMode.Sync ? CAssetBundleParserMode.Sync : CAssetBundleParserMode.Async);
        while (!BundleParser.IsFinished)
        {
            // Released while parsing: finish with null. If a collection has already disposed this
            // loader, OnFinish runs DoDispose, which frees the parser and the dependencies.
            if (IsReadyDisposed)
            {
                bytesLoader.Release();
                OnFinish(null);
                yield break;
            }

            // Parsing fills the second half: parser progress 0.4 gives 0.7.
            Progress = 0.5f + 0.5f * BundleParser.Progress;
            yield return null;
        }

        bytesLoader.Release();
        Progress = 1;
        if (BundleParser.Bundle is null) Log.Error("[AssetBundleLoader]Cannot create the AssetBundle from its bytes: {0}", relativeUrl);
        OnFinish(BundleParser.Bundle);
    }

    protected override void DoDispose()
    {
        BundleParser?.Dispose(true);
        // A dependency whose count reaches zero here joins the unused list and waits for a later
        // collection pass.
        foreach (var dep in _depLoaders) dep.Release();
        _depLoaders = [];
        foreach (var obj in _loadedAssets)
        {
            if (!obj.IsDestroyed) EngineObject.DestroyImmediate(obj);
        }

        _loadedAssets.Clear();
    }
}
