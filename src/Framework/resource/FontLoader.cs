/*
 * Loads a font through the base class's asset file; the result is decided by the cast alone, so an
 * asset that is not a Font finishes the load with null.
 */
using Engine;

namespace Orvex;

/// <summary>A font, always loaded asynchronously.</summary>
public class FontLoader : AssetFileBackedLoader
{
    public Font? ResultFont => ResultObject as Font;

    public static FontLoader Load(string path, Action<bool, Font?>? callback = null, LoaderMode loaderMode = LoaderMode.Async)
    {
        LoaderDelgate? wrapped = callback is null ? null : (ok, r) => callback(ok, r as Font);
        return AutoNew<FontLoader>(path, wrapped, false, loaderMode);
    }

    protected override void OnAssetFileLoaded(bool ok, EngineObject? asset) => OnFinish(asset as Font);
}
