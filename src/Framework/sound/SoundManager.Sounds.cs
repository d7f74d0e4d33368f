/*
 * Starts, loads, stops and reaps sound effects; accepted ones stay in _sounds until
 * ReapOneFinishedSound removes them. The static play calls pass to Instance, or give an invalid
 * handle when there is none. PlayClip plays a ready clip at once, while PlayNamed uses a preloaded
 * clip or starts LoadAndPlay, which waits for its turn through _loadingInProgress. The sound
 * holding that slot must give it back, at the end of the load or in Stop, or later loads would
 * wait forever. Stop ends only playback or loading; the source is destroyed on reaping.
 */
using System.Collections;
using Engine;
using Orvex;

public partial class SoundManager
{
    /// <summary>Plays a clip, pausable. Only the total limit applies.</summary>
    public static SMSound PlaySound(AudioClip clip) => Instance?.PlayClip(clip, pausable: true) ?? Refused(clip?.Name);

    /// <summary>Plays a clip that keeps playing through the global pause.</summary>
    public static SMSound PlaySoundUI(AudioClip clip) => Instance?.PlayClip(clip, pausable: false) ?? Refused(clip?.Name);

    /// <summary>Loads the clip through the audio loader and plays it, not pausable, when it arrives.</summary>
    public static void PlaySoundUIOfAB(string path)
    {
        if (Instance is null) return;
        AudioLoader.Load(path, (ok, clip) =>
        {
            if (ok && clip is not null) PlaySoundUI(clip);
        }, LoaderMode.Async);
    }

    /// <summary>Plays a sound by name, pausable, from the bundle when one is given, else from the built-in resources.</summary>
    public static SMSound PlaySound(string soundName, AssetBundle? bundle) => Instance?.PlayNamed(soundName, pausable: true, bundle) ?? Refused(soundName);

    public static SMSound PlaySoundUI(string soundName, AssetBundle? bundle) => Instance?.PlayNamed(soundName, pausable: false, bundle) ?? Refused(soundName);

    public static SMSound PlaySound(string soundName) => PlaySound(soundName, null);

    public static SMSound PlaySoundUI(string soundName) => PlaySoundUI(soundName, null);

    /// <summary>Plays a built-in sound after a delay: scaled seconds when pausable, real seconds when not.</summary>
    public static void PlaySoundWithDelay(string soundName, float delay, bool pausable)
    {
        var m = Instance;
        if (m is null) return;
        m.StartRoutine(m.DelayedPlay(soundName, delay, pausable));
    }

    /// <summary>Keeps the built-in clip "SoundManager/Sounds/" + name loaded and adds one use.</summary>
    public static void LoadSound(string soundName)
    {
        var m = Instance;
        if (m is null || string.IsNullOrEmpty(soundName)) return;
        var clip = Resources.Load<AudioClip>(ResourceRoot + SoundsFolder + soundName);
        if (clip is null) return;
        // Clips that load their data along with the asset need nothing more. For the others the
        // data is loaded here, and UnloadSound frees it under the same test.
        if (!clip.PreloadAudioData) clip.LoadAudioData();
        if (m._preloadedClips.TryGetValue(soundName, out var entry))
        {
            entry.level++;
            entry.clip = clip;
            // PreloadedClip is a struct, so entry is a copy and the new count must be stored back.
            m._preloadedClips[soundName] = entry;
        }
        else
        {
            m._preloadedClips[soundName] = new PreloadedClip { clip = clip, level = 1 };
        }
    }

    /// <summary>Releases one use of a preloaded clip, or every use with <paramref name="force"/>.</summary>
    public static void UnloadSound(string soundName, bool force)
    {
        if (!IsValid() || soundName is null) return;
        var m = Instance;
        if (m is null || !m._preloadedClips.TryGetValue(soundName, out var entry)) return;
        // After two LoadSound calls the level is 2: the first release lowers it to 1, the second
        // falls through and drops the clip.
        if (entry.level >= 2 && !force)
        {
            entry.level--;
            m._preloadedClips[soundName] = entry;
            return;
        }

        m._preloadedClips.Remove(soundName);
        if (!entry.clip.PreloadAudioData) entry.clip.UnloadAudioData();
    }

    /// <summary>Whether a clip is preloaded under the name, and with how many uses.</summary>
    public bool TryGetPreloaded(string soundName, out PreloadedClip entry) => _preloadedClips.TryGetValue(soundName, out entry);

    /// <summary>Stops one sound: a sound still loading gives up its load (and the load slot); the handle stays listed until reaped.</summary>
    public void Stop(SMSound sound)
    {
        if (sound is null || !sound.IsValid) return;
        if (sound.IsLoading)
        {
            // The stopped routine never reaches its own cleanup, so its flags are reset here. A
            // sound still waiting for the slot must not free it, since another sound is loading.
            StopRoutine(sound.LoadingRoutine);
            if (sound.IsPossessedLoading)
            {
                _loadingInProgress = false;
                sound.IsPossessedLoading = false;
            }

            sound.IsLoading = false;
        }
        else if (sound.Source is { IsDestroyed: false } src)
        {
            src.Stop();
        }
    }

    private static SMSound Refused(string? name) => new() { Name = name ?? string.Empty, IsValid = false };

    private SMSound PlayNamed(string? soundName, bool pausable, AssetBundle? bundle)
    {
        // IsValid stays false until the limits are passed, so the early returns hand back a handle
        // whose setters leave no mark on a source.
        var sound = new SMSound { Name = soundName ?? string.Empty, SelfVolume = 1f };
        if (string.IsNullOrEmpty(soundName))
        {
            Debug.Log("Sound null or empty");
            return sound;
        }

        int same = 0;
        // Sounds still loading, and finished ones not yet reaped, count as well, as both are in
        // the list.
        foreach (var s in _sounds)
        {
            if (s.Name == soundName) same++;
        }

        if (same >= MaxDuplicates)
        {
            Debug.Log("Too much duplicates for sound: " + soundName);
            return sound;
        }

        if (_sounds.Count >= MaxSounds)
        {
            Debug.Log("Too much sounds");
            return sound;
        }

        var source = NewSoundSource(soundName, pausable);
        sound.Source = source;
        sound.IsValid = true;
        _sounds.Add(sound);
        // A preloaded clip is found by name alone, so it is used even when a bundle is given.
        if (_preloadedClips.TryGetValue(soundName, out var pre))
        {
            source.Clip = pre.clip;
            source.Play();
            return sound;
        }

        sound.LoadingRoutine = StartRoutine(LoadAndPlay(sound, soundName, bundle));
        return sound;
    }

    private SMSound PlayClip(AudioClip? clip, bool pausable)
    {
        var sound = new SMSound { Name = clip?.Name ?? string.Empty, SelfVolume = 1f };
        if (clip is null)
        {
            Debug.Log("Sound null or empty");
            return sound;
        }

        if (_sounds.Count >= MaxSounds)
        {
            Debug.Log("Too much sounds");
            return sound;
        }

        var source = NewSoundSource(clip.Name, pausable);
        source.Clip = clip;
        source.Play();
        sound.Source = source;
        sound.IsValid = true;
        _sounds.Add(sound);
        return sound;
    }

    private AudioSource NewSoundSource(string name, bool pausable)
    {
        var source = NewSource("Sound: " + name);
        source.OutputAudioMixerGroup = _settings.SoundAudioMixerGroup;
        source.Priority = 128;
        source.Mute = _settings.GetSoundMuted();
        source.Volume = _settings.GetSoundVolumeCorrected();
        source.IgnoreListenerPause = !pausable;
        return source;
    }

    /// <summary>Loads one sound's clip (one load at a time across the manager) and starts it.</summary>
    private IEnumerator LoadAndPlay(SMSound sound, string soundName, AssetBundle? bundle)
    {
        // Set before the wait, since IsFinished would otherwise take the silent source for a
        // finished sound.
        sound.IsLoading = true;
        while (_loadingInProgress) yield return null;
        // No yield lies between the end of the wait and this line, so of several waiting routines
        // just one takes the slot.
        _loadingInProgress = true;
        sound.IsPossessedLoading = true;
        AudioClip? clip = null;
        if (bundle is not null)
        {
            // A bundle unloaded in the meantime has nothing to give.
            if (!bundle.IsUnloaded)
            {
                var request = bundle.LoadAssetAsync(soundName);
                while (!request.IsDone) yield return null;
                // The bundle may have been unloaded during the wait, so it is tested again.
                if (!bundle.IsUnloaded) clip = request.Asset as AudioClip;
            }
        }
        else
        {
            var request = Resources.LoadAsync(ResourceRoot + SoundsFolder + soundName);
            while (!request.IsDone) yield return null;
            clip = request.Asset as AudioClip;
        }

        sound.IsPossessedLoading = false;
        _loadingInProgress = false;
        if (clip is null) Debug.Log("Sound not loaded: " + soundName);
        sound.IsLoading = false;
        // The source can be destroyed while the clip loads. With a null clip nothing plays, and
        // the sound can then be reaped as finished.
        if (sound.Source is { IsDestroyed: false } src)
        {
            src.Clip = clip;
            src.Play();
        }
    }

    private IEnumerator DelayedPlay(string soundName, float delay, bool pausable)
    {
        // With a delay of 0.05 and frames of 0.02 the timer goes 0.05, 0.03, 0.01, -0.01, and the
        // sound plays on the fourth step; a zero or negative delay plays on the first. PlayNamed
        // checks the limits only at that point.
        float timer = delay;
        while (true)
        {
            if (timer <= 0f)
            {
                PlayNamed(soundName, pausable, null);
                yield break;
            }

            timer -= pausable ? Time.DeltaTime : Time.UnscaledDeltaTime;
            yield return null;
        }
    }

    private void StopPausable()
    {
        foreach (var s in _sounds.ToArray())
        {
            // Pausability is read from the source, which exists even during a load, so loading
            // sounds are cancelled too.
            if (s.Source is { IsDestroyed: false } src && !src.IgnoreListenerPause) Stop(s);
        }
    }

    /// <summary>Reaps the first finished sound in start order: at most one per frame.</summary>
    private void ReapOneFinishedSound()
    {
        // Three finished sounds need three calls, and until reaped they still count towards
        // MaxSounds.
        for (int i = 0; i < _sounds.Count; i++)
        {
            var s = _sounds[i];
            if (!IsFinished(s)) continue;
            s.IsValid = false;
            _sounds.RemoveAt(i);
            if (s.Source is { } src && !src.IsDestroyed) Destroy(src.SceneObject);
            return;
        }
    }

    private static bool IsFinished(SMSound s)
    {
        if (s.IsLoading) return false;
        var src = s.Source;
        if (src is null || src.IsDestroyed) return true;
        if (src.IsPlaying) return false;
        // A source whose clip data is still loading is silent but has yet to start.
        if (src.Clip is { LoadState: AudioDataLoadState.Loading }) return false;
        // Under the global pause a pausable source may be silent without being done, so it counts
        // as finished only once the pause ends. One that ignores the pause is done as soon as it
        // is silent.
        return src.IgnoreListenerPause || !AudioListener.Pause;
    }
}
