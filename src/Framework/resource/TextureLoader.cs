using Engine;

namespace Orvex;

/// <summary>A texture by asset path, shared by every holder of the same path.</summary>
public class TextureLoader : AssetFileBackedLoader
{
    /// <summary>The loaded texture, or null.</summary>
    public Texture2D? Asset => ResultObject as Texture2D;

    /// <summary>The asset path the texture was asked for by.</summary>
    public string Path => Url;

    public static TextureLoader Load(string path, Action<bool, Texture2D?>? callback = null, LoaderMode loaderMode = LoaderMode.Async)
    {
        LoaderDelgate? wrapped = callback is null ? null : (ok, r) => callback(ok, r as Texture2D);
        return AutoNew<TextureLoader>(path ?? string.Empty, wrapped, false, loaderMode);
    }

    protected override LoaderMode AssetFileMode => _loaderMode;

    protected override void OnAssetFileLoaded(bool ok, EngineObject? asset)
    {
        if (IsDisposed)
        {
            ReleaseAssetFile();
            return;
        }

        if (asset is not null and not Texture2D) Log.Error("[TextureLoader] Not a texture: {0}", Url);
        OnFinish(asset as Texture2D);
    }
}
