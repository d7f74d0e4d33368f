namespace Engine;

/// <summary>Whether a clip's audio data is ready for playback.</summary>
public enum AudioDataLoadState
{
    Unloaded = 0,
    Loading = 1,
    Loaded = 2,
    Failed = 3,
}
