using Engine;

namespace Orvex;

/// <summary>An audio clip, always loaded asynchronously (so even a synchronous request completes in a later frame).</summary>
public class AudioLoader : AbstractResourceLoader
{
    public AssetFileLoader? AssetFileBridge;

    public AudioClip? ResultAudioClip => ResultObject as AudioClip;

    public override float Progress { get => IsCompleted ? 1f : AssetFileBridge?.Progress ?? 0f; }

    public static AudioLoader Load(string url, Action<bool, AudioClip?>? callback = null, LoaderMode loaderMode = LoaderMode.Async)
    {
        LoaderDelgate? wrapped = callback is null ? null : (ok, r) => callback(ok, r as AudioClip);
        return AutoNew<AudioLoader>(url, wrapped, false, loaderMode);
    }

    protected override void Init(string url, params object?[] args)
    {
        base.Init(url, args);
        AssetFileBridge = AssetFileLoader.Load(url, (_, obj) => OnFinish(obj as AudioClip), LoaderMode.Async);
    }

    protected override void DoDispose()
    {
        AssetFileBridge?.Release();
        AssetFileBridge = null;
    }
}
