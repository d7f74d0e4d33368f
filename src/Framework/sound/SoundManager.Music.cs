using Engine;
using Orvex;

public partial class SoundManager
{
    /// <summary>
    /// Plays the built-in music clip "SoundManager/Music/" + name; the same name again keeps the track going. The
    /// track starts (and fades in) at once; its clip is read and decoded off the caller, on a worker, and plays
    /// from the first frame after it is ready, so a long track never holds up the frame or the script that asked.
    /// </summary>
    public static void PlayMusic(string musicName) => Instance?.PlayMusicByName(musicName);

    /// <summary>Plays a clip as music; a clip that is already playing starts over.</summary>
    public static void PlayMusic(AudioClip clip) => Instance?.PlayMusicClip(clip);

    /// <summary>Loads the clip through the audio loader and plays it as music when it arrives; a failed load does nothing.</summary>
    public static void PlayMusicOfAB(string path)
    {
        if (Instance is null) return;
        // The clip goes to whatever instance exists when it arrives, and replaces the music of
        // that moment.
        AudioLoader.Load(path, (ok, clip) =>
        {
            if (ok && clip is not null) PlayMusic(clip);
        }, LoaderMode.Async);
    }

    /// <summary>Fades the current track out.</summary>
    public static void StopMusic() => Instance?.StopMusicTrack();

    private void PlayMusicByName(string? musicName)
    {
        if (string.IsNullOrEmpty(musicName))
        {
            Debug.Log("Music empty or null");
            return;
        }

        if (musicName == _currentMusicName)
        {
            Debug.Log("Music already playing: " + musicName);
            return;
        }

        StopMusicTrack();
        _currentMusicName = musicName;
        StartTrack(musicName, null);
        // A missing clip is not reported: the track plays nothing.
        string path = ResourceRoot + MusicFolder + musicName;
        var load = new MusicLoad(_music!);
        _musicLoad = load;
        _ = Task.Run(() =>
        {
            try
            {
                load.Clip = Resources.Load<AudioClip>(path);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Debug.LogError("Music '" + musicName + "' did not load: " + e.Message);
            }
            finally
            {
                load.Done = true;
            }
        });
    }

    // The clip of the current track, once its load is done: played unless the track was replaced meanwhile.
    private void PlayLoadedMusic()
    {
        if (_musicLoad is not { Done: true } load) return;
        _musicLoad = null;
        if (!ReferenceEquals(load.Track, _music) || load.Track.Source is not { IsDestroyed: false } source || load.Clip is not { } clip) return;
        source.Clip = clip;
        source.Play();
    }

    /// <summary>Waits for the current track's clip to load and plays it (what the next frame would do).</summary>
    internal bool WaitForMusic(TimeSpan timeout)
    {
        if (_musicLoad is { } load && !SpinWait.SpinUntil(() => load.Done, timeout)) return false;
        PlayLoadedMusic();
        return true;
    }

    private sealed class MusicLoad(SMMusic track)
    {
        public SMMusic Track { get; } = track;

        public AudioClip? Clip;

        public volatile bool Done;
    }

    private void PlayMusicClip(AudioClip? clip)
    {
        if (clip is null)
        {
            Debug.Log("Music empty or null");
            return;
        }

        StopMusicTrack();
        _currentMusicName = clip.Name;
        StartTrack(clip.Name, clip);
    }

    private void StartTrack(string name, AudioClip? clip)
    {
        var source = NewSource("Music: " + name);
        source.OutputAudioMixerGroup = _settings.MusicAudioMixerGroup;
        source.Loop = true;
        source.Priority = 0;
        source.Mute = _settings.GetMusicMuted();
        source.IgnoreListenerPause = true;
        source.Clip = clip;
        source.Play();
        // UpdateFadingIn raises the volume from here to TargetVolume.
        source.Volume = 0f;
        _music = new SMMusic
        {
            Source = source,
            FadingIn = true,
            TargetVolume = _settings.GetMusicVolumeCorrected(),
            Timer = 0f,
            FadingTime = _settings.MusicFadeTime,
        };
    }

    private void StopMusicTrack()
    {
        _currentMusicName = string.Empty;
        _musicLoad = null;
        if (_music is null) return;
        _musicFadingsOut.Add(new SMMusicFadingOut
        {
            Source = _music.Source,
            Timer = 0f,
            FadingTime = _settings.MusicFadeTime,
            StartVolume = _music.Source is { IsDestroyed: false } s ? s.Volume : 0f,
        });
        _music = null;
    }

    private void UpdateFadingOut()
    {
        float dt = Time.UnscaledDeltaTime;
        for (int i = 0; i < _musicFadingsOut.Count; i++)
        {
            var f = _musicFadingsOut[i];
            if (f.Source is null || f.Source.IsDestroyed)
            {
                // Stepping i back makes the loop visit the entry that moved into this place.
                _musicFadingsOut.RemoveAt(i--);
                continue;
            }

            f.Timer += dt;
            // A fade time of zero ends here at once, before the division below.
            if (f.Timer >= f.FadingTime)
            {
                Destroy(f.Source.SceneObject);
                _musicFadingsOut.RemoveAt(i--);
            }
            else
            {
                // With a start volume of 0.6 and a fade of 2 seconds, the volume after 0.5 seconds
                // is 0.45.
                f.Source.Volume = Lerp(f.StartVolume, 0f, f.Timer / f.FadingTime);
            }
        }
    }

    private void UpdateFadingIn()
    {
        PlayLoadedMusic();
        if (_music is not { FadingIn: true } m) return;
        m.Timer += Time.UnscaledDeltaTime;
        if (m.Source is not { IsDestroyed: false } src) return;
        if (m.Timer >= m.FadingTime)
        {
            src.Volume = m.TargetVolume;
            m.FadingIn = false;
        }
        else
        {
            src.Volume = Lerp(0f, m.TargetVolume, m.Timer / m.FadingTime);
        }
    }

    private static float Lerp(float from, float to, float t) => from + (to - from) * Math.Clamp(t, 0f, 1f);
}
