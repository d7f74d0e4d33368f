using Engine;

namespace Orvex;

/// <summary>A font, always loaded asynchronously.</summary>
public class FontLoader : AbstractResourceLoader
{
    private AssetFileLoader? _assetFileLoader;

    public Font? ResultFont => ResultObject as Font;

    public override float Progress { get => IsCompleted ? 1f : _assetFileLoader?.Progress ?? 0f; }

    public static FontLoader Load(string path, Action<bool, Font?>? callback = null, LoaderMode loaderMode = LoaderMode.Async)
    {
        LoaderDelgate? wrapped = callback is null ? null : (ok, r) => callback(ok, r as Font);
        return AutoNew<FontLoader>(path, wrapped, false, loaderMode);
    }

    protected override void Init(string url, params object?[] args)
    {
        base.Init(url, args);
        _assetFileLoader = AssetFileLoader.Load(url, (_, obj) => OnFinish(obj as Font), LoaderMode.Async);
    }

    protected override void DoDispose()
    {
        _assetFileLoader?.Release();
        _assetFileLoader = null;
    }
}
