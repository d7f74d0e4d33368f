using System.Collections;
using Engine;

namespace Orvex;

/// <summary>Turns a bundle's bytes into an open bundle, at once or through the engine's asynchronous creation.</summary>
public class KAssetBundleParser
{
    /// <summary>Mode of the latest parser made.</summary>
    public static CAssetBundleParserMode Mode;

    /// <summary>
    /// A filter for bundle bytes, kept for scripts and tools: the bytes reach the parser already
    /// unscrambled by the byte loader, so construction does not apply it.
    /// </summary>
    public static Func<string, byte[], byte[]> BundleBytesFilter = static (_, bytes) => AssetBundleEncryptHelper.Instance.Decrypt(bytes);

    public Action<AssetBundle?>? Callback;

    public bool IsFinished;

    public bool IsDisposed;

    public bool UnloadAllAssets;

    public AssetBundle? Bundle;

    public AssetBundleCreateRequest? CreateRequest;

    public string RelativePath;

    private readonly float _startTime;

    public KAssetBundleParser(string relativePath, byte[] bytes, CAssetBundleParserMode parserMode, Action<AssetBundle?>? callback = null)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        Callback = callback;
        RelativePath = relativePath;
        Mode = parserMode;
        _startTime = Time.RealtimeSinceStartup;
        switch (parserMode)
        {
            case CAssetBundleParserMode.Sync:
                OnFinish(AssetBundle.LoadFromMemory(bytes));
                break;
            case CAssetBundleParserMode.Async:
                CreateRequest = AssetBundle.LoadFromMemoryAsync(bytes);
                KResourceModule.Instance.StartRoutine(CoWait(CreateRequest));
                break;
            default:
                throw new ArgumentException("Error CAssetBundleParserMode: " + parserMode);
        }
    }

    /// <summary>Returns the bytes unchanged.</summary>
    public static byte[] DefaultParseAb(string relativePath, byte[] bytes) => bytes;

    public float Progress => IsFinished ? 1f : CreateRequest?.Progress ?? 0f;

    /// <summary>Seconds since the parser was made.</summary>
    public float ElapsedTime => Time.RealtimeSinceStartup - _startTime;

    /// <summary>Unloads the bundle (with its objects when <paramref name="unloadAllAssets"/>); a later finish unloads at once.</summary>
    public void Dispose(bool unloadAllAssets)
    {
        UnloadAllAssets = unloadAllAssets;
        Bundle?.Unload(unloadAllAssets);
        IsDisposed = true;
    }

    private IEnumerator CoWait(AssetBundleCreateRequest request)
    {
        while (!request.IsDone) yield return null;
        OnFinish(request.AssetBundle);
    }

    private void OnFinish(AssetBundle? bundle)
    {
        IsFinished = true;
        Bundle = bundle;
        if (IsDisposed)
        {
            bundle?.Unload(UnloadAllAssets);
            return;
        }

        Callback?.Invoke(bundle);
    }
}
