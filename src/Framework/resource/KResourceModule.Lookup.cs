using System.Collections;
using Engine;
using PellamCode;

namespace Orvex;

public partial class KResourceModule
{
    private static KResourceModule? _Instance;

    /// <summary>The component on "_ResourceModule_", created on first read.</summary>
    public static KResourceModule Instance
    {
        get
        {
            if (_Instance is null || _Instance.IsDestroyed)
            {
                var holder = SceneObject.Find("_ResourceModule_");
                if (holder is null)
                {
                    holder = new SceneObject("_ResourceModule_");
                    SceneObject.DontDestroyOnLoad(holder);
                }

                _Instance = holder.AddComponent<KResourceModule>();
            }

            return _Instance;
        }
    }

    /// <summary>Resolves a relative name to the winning copy's path or URL.</summary>
    public static GetResourceFullPathType GetResourceFullPath(string url, bool withFileProtocol, out string? fullPath, bool isLog = true)
    {
        if (string.IsNullOrEmpty(url)) Log.Error("尝试获取一个空的资源路径！");
        url ??= string.Empty;
        bool hasDocument = TryGetDocumentResourceUrl(url, withFileProtocol, out var docUrl);
        bool hasInApp = TryGetInAppStreamingUrl(url, withFileProtocol, out var inAppUrl);
        if (ResourcePathPriorityType == KResourcePathPriorityType.PersistentDataPathPriority && hasDocument)
        {
            fullPath = docUrl;
            return GetResourceFullPathType.InDocument;
        }

        if (hasInApp)
        {
            fullPath = inAppUrl;
            return GetResourceFullPathType.InApp;
        }

        fullPath = null;
        if (isLog) Log.Error("[Not Found] StreamingAssetsPath Url Resource: {0}", url);
        return GetResourceFullPathType.Invalid;
    }

    public static string? GetResourceFullPath(string url, bool withFileProtocol = false, bool isLog = true)
    {
        GetResourceFullPath(url, withFileProtocol, out var path, isLog);
        return path;
    }

    /// <summary>True when the document copy exists; <paramref name="newUrl"/> is always set.</summary>
    public static bool TryGetDocumentResourceUrl(string url, bool withFileProtocol, out string newUrl)
    {
        newUrl = (withFileProtocol ? DocumentResourcesPath : DocumentResourcesPathWithoutFileProtocol) + url;
        return !string.IsNullOrEmpty(url) && ScriptMayRead(url) && File.Exists(DocumentResourcesPathWithoutFileProtocol + url);
    }

    /// <summary>True when the in-app copy exists; <paramref name="newUrl"/> is always set.</summary>
    public static bool TryGetInAppStreamingUrl(string url, bool withFileProtocol, out string newUrl)
    {
        newUrl = (withFileProtocol ? ProductPathWithProtocol : ProductPathWithoutFileProtocol) + url;
        if (string.IsNullOrEmpty(url) || !ScriptMayRead(url)) return false;
        if (Application.Platform == RuntimePlatform.Android) return AndroidAssetExists?.Invoke(url) ?? false;
        return File.Exists(ProductPathWithoutFileProtocol + url);
    }

    public static bool ContainsResourceUrl(string resourceUrl) =>
        GetResourceFullPath(resourceUrl, false, out _, false) != GetResourceFullPathType.Invalid;

    public static bool IsResourceExist(string url) =>
        TryGetDocumentResourceUrl(url, false, out _) || TryGetInAppStreamingUrl(url, false, out _);

    /// <summary>Whether a file exists in the packaged content (name relative to the streaming assets folder).</summary>
    public static bool IsStreamingAssetsExists(string path)
    {
        string file;
        try
        {
            file = StreamingFile(path);
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException or ArgumentException)
        {
            Log.Error(e.Message);
            return false;
        }

        if (Application.Platform == RuntimePlatform.Android) return AndroidAssetExists?.Invoke(file) ?? false;
        return File.Exists(file);
    }

    /// <summary>The bytes of a packaged file; raises when it does not exist (or a script may not read it).</summary>
    public static byte[] LoadSyncFromStreamingAssets(string path)
    {
        var file = StreamingFile(path);
        if (Application.Platform == RuntimePlatform.Android)
        {
            if (!(AndroidAssetExists?.Invoke(file) ?? false)) throw new FileNotFoundException("Not exist StreamingAssets path: " + path);
            return (AndroidAssetBytes ?? throw new NotSupportedException("Android package reading needs the Android plug-in."))(file);
        }

        if (!File.Exists(file)) throw new FileNotFoundException("Not exist StreamingAssets path: " + path);
        return ReadAllBytes(file);
    }

    /// <summary>All bytes of a file, opened with shared read/write access.</summary>
    public static byte[] ReadAllBytes(string resPath)
    {
        resPath = ScriptFileAccess.ForRead(resPath);
        using var fs = new FileStream(resPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var buffer = new byte[fs.Length];
        fs.ReadExactly(buffer);
        return buffer;
    }

    /// <summary>True when no content has been installed yet (no installed version record).</summary>
    public static bool IsFirstEnter() => !File.Exists(DocumentResourcesPathWithoutFileProtocol + ResConfig);

    /// <summary>The path with the bundle extension appended, then formatted with the arguments.</summary>
    public static string GetAssetBundlePath(string path, params object?[] formats) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, path + AppEngine.GetConfig("Orvex", "AssetBundleExt"), formats);

    public static void LogRequest(string resType, string resPath)
    {
        if (LogLevel >= (int)LoadingLogLevel.ShowDetail) Log.Info("[Request] {0}, {1}", resType, resPath);
    }

    /// <summary>Logs the load time since <paramref name="begin"/> (a <see cref="Time.RealtimeSinceStartup"/> reading).</summary>
    public static void LogLoadTime(string resType, string resPath, float begin)
    {
        if (LogLevel >= (int)LoadingLogLevel.ShowTime) Log.Info("[Load] {0}, {1}, {2}s", resType, resPath, Time.RealtimeSinceStartup - begin);
    }

    /// <summary>Waits for the object on this component (a routine given here is started), then calls back.</summary>
    public void Yield(object? to_yield, Action? callback)
    {
        StartRoutine(CoYield(to_yield, callback));
    }

    private IEnumerator CoYield(object? toYield, Action? callback)
    {
        if (toYield is IEnumerator e) yield return StartRoutine(e);
        else yield return toYield;
        callback?.Invoke();
    }

    protected override void Awake()
    {
        Debuger.Assert(_Instance is null || _Instance.IsDestroyed || _Instance == this, "Duplicated KResourceModule");
        if (!Application.IsDevelopmentBuild) return;
        Log.Info("ResourceManager ApplicationPath: {0}", ApplicationPath);
        Log.Info("ResourceManager ProductPathWithProtocol: {0}", ProductPathWithProtocol);
        Log.Info("ResourceManager ProductPathWithoutProtocol: {0}", ProductPathWithoutFileProtocol);
        Log.Info("ResourceManager DocumentResourcesPath: {0}", DocumentResourcesPath);
        Log.Info(Log.Rule);
    }

    protected override void Update() => AbstractResourceLoader.CheckGcCollect();

    /// <summary>Starts a synchronous asset file load.</summary>
    public static AssetFileLoader LoadBundle(string path, AssetFileLoader.AssetFileBridgeDelegate? callback = null) =>
        AssetFileLoader.Load(path, callback, LoaderMode.Sync);

    /// <summary>Starts an asynchronous asset file load.</summary>
    public static AssetFileLoader LoadBundleAsync(string path, AssetFileLoader.AssetFileBridgeDelegate? callback = null) =>
        AssetFileLoader.Load(path, callback, LoaderMode.Async);

    /// <summary>Collects the released loaders now (an operation of the module's instance, as scripts call it).</summary>
    public void ImmediatelyGcCollect() => AbstractResourceLoader.ImmediatelyGcCollect();

    /// <summary>Collects until no released loader is left (disposals release their dependencies), then frees unused memory.</summary>
    public static void Collect()
    {
        for (int pass = 0; pass < 64 && AbstractResourceLoader.UnUsesLoaders.Count > 0; pass++)
        {
            AbstractResourceLoader.ImmediatelyGcCollect();
        }

        Resources.UnloadUnusedAssets();
        GC.Collect();
    }
}
