/*
 * Acts as the caller's handle on one sound, while SoundManager does the playing, loading and
 * reaping. The manager creates the source before a named clip has loaded, so setters already take
 * effect during a load. Once the manager clears IsValid, the handle can still be called but no
 * longer reaches its source.
 */
using System.Numerics;
using Engine;

/// <summary>
/// A sound effect started by <see cref="SoundManager"/>. Every setter returns the handle so calls chain, and
/// changes the source only while <see cref="IsValid"/>: a refused or reaped sound ignores them.
/// </summary>
public class SMSound
{
    public string Name = string.Empty;
    public AudioSource? Source;
    public bool IsLoading;
    public RoutineHandle? LoadingRoutine;
    public bool IsPossessedLoading;
    public float SelfVolume = 1f;
    public bool IsAttachedToTransform;
    public Transform? Attach;
    public bool IsValid;

    private bool Live => IsValid && Source is not null && !Source.IsDestroyed;

    public float GetVolume() => SelfVolume;

    public SMSound SetVolume(float volume)
    {
        SelfVolume = volume;
        // The settings volume scales the sound's own: 0.8 times 0.5 plays at 0.4. SelfVolume is
        // stored even when there is no live source.
        if (Live && SoundManager.LiveSettings is { } settings) Source!.Volume = settings.GetSoundVolumeCorrected() * volume;
        return this;
    }

    public SMSound SetLooped(bool looped)
    {
        if (Live) Source!.Loop = looped;
        return this;
    }

    public SMSound SetPausable(bool pausable)
    {
        if (Live) Source!.IgnoreListenerPause = !pausable;
        return this;
    }

    public SMSound Set3D(bool is3D)
    {
        if (Live) Source!.SpatialBlend = is3D ? 1f : 0f;
        return this;
    }

    public SMSound AttachToObject(Transform? target)
    {
        IsAttachedToTransform = true;
        Attach = target;
        if (Live && target is not null && !target.IsDestroyed) Source!.Transform.Position = target.Position;
        return this;
    }

    public SMSound SetPosition(Vector3 position)
    {
        if (Live) Source!.Transform.Position = position;
        return this;
    }

    public SMSound Stop()
    {
        // Tests IsValid alone, not Live, so a sound whose source is gone can still have its load
        // cancelled.
        if (IsValid) SoundManager.Instance?.Stop(this);
        return this;
    }
}
