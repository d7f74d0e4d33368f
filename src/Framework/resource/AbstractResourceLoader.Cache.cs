using Engine;
using Tambric;

namespace Orvex;

public abstract partial class AbstractResourceLoader
{
    /// <summary>Minimum age in seconds of a released loader before disposal (0: the next collection takes it).</summary>
    public const float LoaderDisposeTime = 0;

    private static readonly Dictionary<Type, Dictionary<string, AbstractResourceLoader>> _loadersPool = [];

    /// <summary>Released loaders and the engine time of their release.</summary>
    public static readonly Dictionary<AbstractResourceLoader, float> UnUsesLoaders = new(ReferenceEqualityComparer.Instance);

    /// <summary>Scratch list of one collection pass.</summary>
    public static readonly List<AbstractResourceLoader> CacheLoaderToRemoveFromUnUsed = [];

    private static float _lastGcTime = -1;

    static AbstractResourceLoader() => ProcessState.RegisterReset(() =>
    {
        _loadersPool.Clear();
        UnUsesLoaders.Clear();
        CacheLoaderToRemoveFromUnUsed.Clear();
        _lastGcTime = -1;
    });

    /// <summary>Seconds between collections: 1 in the editor, 5 in a development build, 10 otherwise.</summary>
    public static float GcIntervalTime => Application.IsEditor ? 1f : Application.IsDevelopmentBuild ? 5f : 10f;

    /// <summary>Gets or creates the loader of class T for <paramref name="url"/>, takes a reference and registers the callback.</summary>
    public static T AutoNew<T>(string url, LoaderDelgate? callback = null, bool forceCreateNew = false, LoaderMode mode = LoaderMode.Async,
        params object?[] initArgs) where T : AbstractResourceLoader, new()
    {
        var map = GetTypeDict(typeof(T));
        if (string.IsNullOrEmpty(url)) Log.Error("[{0}:AutoNew]url为空", typeof(T).Name);
        url ??= string.Empty;
        var cached = !forceCreateNew && map.TryGetValue(url, out var found) ? (T)found : null;
        var fresh = cached is null ? new T() : null;
        if (ScriptCallContext.IsActive && RefusalForScript(cached ?? fresh!, url) is { } reason)
        {
            return Refused(fresh ?? new T(), url, callback, mode, reason);
        }

        T loader;
        if (cached is not null)
        {
            loader = cached;
            loader._loaderMode = mode;
            if (loader.RefCount < 0) Log.Error("Error RefCount!");
        }
        else
        {
            loader = fresh!;
            if (!forceCreateNew) map[url] = loader;
            loader._loaderMode = mode;
            loader.IsForceNew = forceCreateNew;
            try
            {
                loader.Init(url, initArgs ?? []);
            }
            catch
            {
                // A loader whose start failed would never complete; the next request starts afresh.
                if (!forceCreateNew && map.TryGetValue(url, out var stored) && ReferenceEquals(stored, loader)) map.Remove(url);
                throw;
            }
        }

        loader.RefCount++;
        if (UnUsesLoaders.Remove(loader)) loader.Revive();
        loader.AddCallback(callback);
        return loader;
    }

    // Why a script may not have the loader's file, or null when it may.
    private static string? RefusalForScript(AbstractResourceLoader loader, string url)
    {
        try
        {
            KResourceModule.CheckScriptResourceName(loader.ContentFileOf(url));
            return null;
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException or ArgumentException)
        {
            return e.Message;
        }
    }

    // A refused request gets a loader of its own, outside the cache, already finished with an error.
    private static T Refused<T>(T loader, string url, LoaderDelgate? callback, LoaderMode mode, string reason) where T : AbstractResourceLoader
    {
        loader._loaderMode = mode;
        loader.IsForceNew = true;
        loader.Reset(url);
        Log.Error("[{0}]Refused {1}: {2}", typeof(T).Name, url, reason);
        loader.OnFinish(null);
        loader.RefCount++;
        loader.AddCallback(callback);
        return loader;
    }

    /// <summary>The URL map of one loader class, made on first use.</summary>
    public static Dictionary<string, AbstractResourceLoader> GetTypeDict(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!_loadersPool.TryGetValue(type, out var map))
        {
            map = new Dictionary<string, AbstractResourceLoader>(StringComparer.Ordinal);
            _loadersPool[type] = map;
        }

        return map;
    }

    /// <summary>The cached loader of a class for a URL, or null (for tests and tools).</summary>
    public static AbstractResourceLoader? GetCached(Type type, string url) =>
        _loadersPool.TryGetValue(type, out var map) && map.TryGetValue(url, out var l) ? l : null;

    /// <summary>Called every frame by the resource module: collects when due.</summary>
    public static void CheckGcCollect()
    {
        if (_lastGcTime < 0 || Time.TimeSinceStartup - _lastGcTime >= GcIntervalTime) ImmediatelyGcCollect();
    }

    public static void ImmediatelyGcCollect()
    {
        DoGarbageCollect();
        _lastGcTime = Time.TimeSinceStartup;
    }

    /// <summary>Disposes every released loader old enough.</summary>
    public static void DoGarbageCollect()
    {
        float now = Time.TimeSinceStartup;
        foreach (var kv in UnUsesLoaders)
        {
            if (now - kv.Value >= LoaderDisposeTime) CacheLoaderToRemoveFromUnUsed.Add(kv.Key);
        }

        for (int i = CacheLoaderToRemoveFromUnUsed.Count - 1; i >= 0; i--)
        {
            var loader = CacheLoaderToRemoveFromUnUsed[i];
            try
            {
                UnUsesLoaders.Remove(loader);
                CacheLoaderToRemoveFromUnUsed.RemoveAt(i);
                loader.Dispose();
            }
            catch (Exception e)
            {
                Log.LogException(e);
            }
        }

        if (CacheLoaderToRemoveFromUnUsed.Count > 0)
        {
            Log.Error("[DoGarbageCollect]CacheLoaderToRemoveFromUnUsed muse be empty!!");
            CacheLoaderToRemoveFromUnUsed.Clear();
        }
    }
}
