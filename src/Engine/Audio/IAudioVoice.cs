namespace Engine;

/// <summary>One playing instance of a clip in an audio backend.</summary>
public interface IAudioVoice : IDisposable
{
    /// <summary>Starts (or restarts) playback at an offset in seconds.</summary>
    void Start(double offsetSeconds, bool loop);

    void Pause();

    void Resume();

    /// <summary>Volume 0..1 and stereo pan -1 (left) .. 1 (right).</summary>
    void SetOutput(float volume, float pan);

    /// <summary>Keeps the device fed; called once per frame while the voice exists.</summary>
    void Update();
}
