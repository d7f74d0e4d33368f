namespace Engine;

/// <summary>The seam to a real audio device. Without one (<see cref="AudioSystem.Backend"/> null) sources keep time silently.</summary>
public interface IAudioBackend
{
    /// <summary>A new voice for a clip, or null when the device cannot play it.</summary>
    IAudioVoice? CreateVoice(AudioClip clip);

    /// <summary>Frees whatever the device holds for a clip (its audio data was unloaded).</summary>
    void ReleaseClip(AudioClip clip);
}
