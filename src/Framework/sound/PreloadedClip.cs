using Engine;

/// <summary>A clip kept loaded by <see cref="SoundManager.LoadSound"/> and the number of uses holding it.</summary>
public struct PreloadedClip
{
    public AudioClip clip;
    public int level;
}
