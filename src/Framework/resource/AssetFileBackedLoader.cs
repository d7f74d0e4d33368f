using Engine;

namespace Orvex;

/// <summary>
/// A loader that stands on an <see cref="AssetFileLoader"/> for its URL: it holds that loader until disposal,
/// follows its progress and makes its result of the asset when it arrives.
/// </summary>
public abstract class AssetFileBackedLoader : AbstractResourceLoader
{
    /// <summary>The asset file loader this loader holds, null before its start and after disposal.</summary>
    protected AssetFileLoader? AssetFile { get; private set; }

    public override float Progress
    {
        get => IsCompleted ? 1f : AssetFile?.Progress ?? 0f;
    }

    /// <summary>Mode of the asset file load: asynchronous unless a subclass follows the request.</summary>
    protected virtual LoaderMode AssetFileMode => LoaderMode.Async;

    /// <summary>Called once the asset file load ends; must finish this loader (or free what it holds when disposed).</summary>
    protected abstract void OnAssetFileLoaded(bool ok, EngineObject? asset);

    protected override string ContentFileOf(string url) => AssetFileLoader.ContentFileOfAsset(url);

    protected override void Init(string url, params object?[] args)
    {
        base.Init(url, args);
        AssetFile = AssetFileLoader.Load(url, OnAssetFileLoaded, AssetFileMode);
    }

    /// <summary>Gives back the asset file loader.</summary>
    protected void ReleaseAssetFile()
    {
        AssetFile?.Release();
        AssetFile = null;
    }

    protected override void DoDispose() => ReleaseAssetFile();
}
