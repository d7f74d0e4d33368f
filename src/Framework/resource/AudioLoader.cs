using Engine;

namespace Orvex;

/// <summary>An audio clip, always loaded asynchronously (so even a synchronous request completes in a later frame).</summary>
public class AudioLoader : AssetFileBackedLoader
{
    public AssetFileLoader? AssetFileBridge => AssetFile;

    public AudioClip? ResultAudioClip => ResultObject as AudioClip;

    public static AudioLoader Load(string url, Action<bool, AudioClip?>? callback = null, LoaderMode loaderMode = LoaderMode.Async)
    {
        LoaderDelgate? wrapped = callback is null ? null : (ok, r) => callback(ok, r as AudioClip);
        return AutoNew<AudioLoader>(url, wrapped, false, loaderMode);
    }

    protected override void OnAssetFileLoaded(bool ok, EngineObject? asset) => OnFinish(asset as AudioClip);
}
