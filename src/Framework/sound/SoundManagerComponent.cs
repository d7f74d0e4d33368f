/*
 * Passes UI calls on to SoundManager's static methods, so a scene object needs no manager
 * reference.
 */
using Engine;

/// <summary>Stateless wiring from UI events to the sound manager.</summary>
public class SoundManagerComponent : Behaviour
{
    public void PlaySound(string soundName) => SoundManager.PlaySound(soundName);

    public void PlaySoundNotPausable(string soundName) => SoundManager.PlaySoundUI(soundName);

    /// <summary>
    /// Each call that reaches a live manager also saves the stored settings.
    /// </summary>
    public void ChangeSoundVolume(float volume) => SoundManager.SetSoundVolume(volume);

    public void ChangeMusicVolume(float volume) => SoundManager.SetMusicVolume(volume);

    /// <summary>
    /// Once the manager is destroyed, the getter yields false and the setter does nothing.
    /// </summary>
    public void ToggleMusicMuted() => SoundManager.SetMusicMuted(!SoundManager.GetMusicMuted());

    public void ToggleSoundMuted() => SoundManager.SetSoundMuted(!SoundManager.GetSoundMuted());
}
