using System.Collections;
using Engine;

namespace Orvex;

/// <summary>
/// The bytes of a file, from the document copy or the in-app copy, optionally unscrambled. Synchronous
/// loads finish before <see cref="Load"/> returns; asynchronous ones read on the worker pool and finish
/// on the main thread.
/// </summary>
public class HotBytesLoader : AbstractResourceLoader
{
    public byte[]? Bytes { get; private set; }

    private bool _isParser;

    /// <summary>Never created in this build (no download loader).</summary>
    protected object? _wwwLoader;

    // Shared argument arrays: a request for a cached loader allocates nothing.
    private static readonly object?[] s_parseArgs = [true];
    private static readonly object?[] s_plainArgs = [false];

    public static HotBytesLoader Load(string path, LoaderMode loaderMode, bool isParser = false) =>
        AutoNew<HotBytesLoader>(path, null, false, loaderMode, isParser ? s_parseArgs : s_plainArgs);

    /// <summary>Reads a file's bytes at once on the calling thread; null when neither copy exists or it cannot be read.</summary>
    public static byte[]? LoadSync(string url)
    {
        var type = KResourceModule.GetResourceFullPath(url, false, out var fullPath, true);
        try
        {
            switch (type)
            {
                case KResourceModule.GetResourceFullPathType.InDocument:
                    return KResourceModule.ReadAllBytes(fullPath!);
                case KResourceModule.GetResourceFullPathType.InApp:
                    return KResourceModule.LoadSyncFromStreamingAssets(url);
                default:
                    if (Application.IsDevelopmentBuild) Log.Error("[HotBytesLoader]Error Path: {0}", url);
                    return null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Error("[HotBytesLoader]Cannot read {0}: {1}", url, e.Message);
            return null;
        }
    }

    protected override void Init(string url, params object?[] args)
    {
        base.Init(url, args);
        _isParser = args.Length > 0 && args[0] is true;
        _ = KResourceModule.BundlesPathRelative; // paths are fixed on the main thread, before any worker reads them
        StartRoutine(CoLoad(url));
    }

    private IEnumerator CoLoad(string url)
    {
        if (_loaderMode == LoaderMode.Sync)
        {
            var bytes = LoadSync(url);
            if (bytes is not null && _isParser) AssetBundleEncryptHelper.Instance.Decrypt(bytes);
            Bytes = bytes;
            OnFinish(Bytes);
            yield return null;
            yield break;
        }

        bool isParser = _isParser;
        if (isParser)
        {
            // The cipher and its tables are made on the main thread, before a worker uses them.
            _ = AssetBundleEncryptHelper.Instance;
            _ = PellamEncryptHelper.Instance;
            _ = PellamEncryptHelper.XORKEYS;
        }

        UniThread.EnqueueAsyncMainTask(url, () =>
        {
            var bytes = LoadSync(url);
            if (bytes is not null && isParser) AssetBundleEncryptHelper.Instance.Decrypt(bytes);
            Progress = 1;
            return bytes;
        }, bytes =>
        {
            Bytes = bytes;
            OnFinish(Bytes);
        }, e =>
        {
            Debug.LogException(e);
            OnFinish(null); // a failed read still completes, with an error
        });
    }

    protected override void DoDispose() => Bytes = null;
}
