/*
 * Drives SoundManager's music against a headless host and checks loading, cross-fades, stopping,
 * volume and mute. PlayMusic makes a source current at once, while a track given by name loads off
 * the caller, so tests call WaitForMusic before they look at playback. Fades advance with the
 * 0.125 s frames that Step runs, so expected volumes follow from the number of steps. A playing
 * track that is replaced or stopped leaves MusicSource immediately but counts in FadingOutCount
 * until its fade ends.
 */
using System.Diagnostics;
using Engine;
using Tambric;

namespace Framework.Tests.Sound;

/// <summary>
/// SoundManager, Time and StoredSettings are static state, so these tests must not run beside
/// others that use the host.
/// </summary>
[Collection("Host")]
public sealed class MusicTests
{
    [Fact]
    public void Empty_and_repeated_names_are_logged_and_the_track_keeps_going()
    {
        using var f = new SoundFixture();
        SoundManager.PlayMusic("");
        Assert.True(f.Log.Any("Music empty or null"));
        SoundManager.PlayMusic("theme");
        f.WaitForMusic();
        var first = f.Manager.MusicSource!;
        Assert.Equal("Music: theme", first.SceneObject.Name);
        Assert.True(first.IsPlaying && first.Loop && first.IgnoreListenerPause);
        Assert.Equal(0, first.Priority);
        f.Step();
        // A repeat is recognised by name: the source stays the same and nothing starts to fade
        // out.
        SoundManager.PlayMusic("theme");
        Assert.True(f.Log.Any("Music already playing: theme"));
        Assert.Same(first, f.Manager.MusicSource);
        Assert.Equal(0, f.Manager.FadingOutCount);
    }

    [Fact]
    public void A_script_that_starts_a_track_slow_to_read_returns_at_once_and_the_track_plays_once_it_is_there()
    {
        // mkfifo is a Unix tool, so on Windows the test ends here without checking anything.
        if (OperatingSystem.IsWindows()) return;
        using var f = new SoundFixture();
        // The track's file is a pipe whose bytes come 600 ms later: its read stands for a slow disk or decoder.
        var fifo = Path.Combine(f.ResourcesRoot, "SoundManager/Music/slow.wav");
        using (var mk = Process.Start("mkfifo", [fifo])) mk.WaitForExit();
        // Opening a pipe blocks until its other end is opened too, so the writer needs its own
        // thread. If PlayMusic read the file on the calling thread, it would be held for at least
        // the 600 ms.
        var writer = new Thread(() =>
        {
            Thread.Sleep(600);
            File.WriteAllBytes(fifo, SoundFixture.Wav(2));
        });
        writer.Start();
        // This is the host's own environment; the next assert makes sure it has the default call
        // budget, not a relaxed one, so the timing check means something.
        var env = (KeraLuaEnv)LuaModule.Instance.getEvn();
        Assert.Equal(LuaLimits.Default.CallBudgetMs, env.Limits.CallBudgetMs);
        {
            var watch = Stopwatch.StartNew();
            var r = env.DoString("""SoundManager.PlayMusic("slow") return "started" """);
            watch.Stop();
            Assert.Equal(new object?[] { "started" }, r);
            Assert.True(watch.ElapsedMilliseconds < LuaLimits.Default.CallBudgetMs, "the call took " + watch.ElapsedMilliseconds + " ms");
            // The source and its name are in place before the clip arrives; the same source later
            // receives the clip.
            var source = f.Manager.MusicSource!;
            Assert.Equal("slow", f.Manager.CurrentMusicName);
            Assert.False(source.IsPlaying);
            f.Step(); // frames go on while the track loads
            f.WaitForMusic();
            Assert.True(writer.Join(TimeSpan.FromSeconds(10)));
            Assert.Same(source, f.Manager.MusicSource);
            Assert.True(source.IsPlaying && source.Loop);
            // Wav(2) holds 2,000 samples at 1,000 Hz, so a length of 2 s shows the clip came from
            // the piped bytes.
            Assert.Equal(2f, source.Clip!.Length, 3);
        }
    }

    [Fact]
    public void A_track_replaced_while_it_loads_never_plays()
    {
        using var f = new SoundFixture();
        SoundManager.PlayMusic("theme");
        var first = f.Manager.MusicSource!;
        SoundManager.PlayMusic("other");
        f.WaitForMusic();
        // The wait is for the current track, "other"; two more frames give a late "theme" the
        // chance to start if it were not dropped.
        f.Step(2);
        Assert.False(first.IsPlaying);
        Assert.Null(first.Clip);
        Assert.Equal("other", f.Manager.MusicSource!.Clip!.Name);
        Assert.True(f.Manager.MusicSource.IsPlaying);
    }

    [Fact]
    public void A_clip_always_starts_over()
    {
        using var f = new SoundFixture();
        var clip = Resources.Load<AudioClip>("SoundManager/Music/theme")!;
        SoundManager.PlayMusic(clip);
        var first = f.Manager.MusicSource!;
        // Unlike the overload taking a name, this one does not skip the current track: the same
        // clip gets a new source and the old one fades out.
        SoundManager.PlayMusic(clip);
        Assert.NotSame(first, f.Manager.MusicSource);
        Assert.Equal("theme", f.Manager.CurrentMusicName);
        Assert.Equal(1, f.Manager.FadingOutCount);
        // The cast picks the clip overload, since a bare null would fit the string one as well.
        SoundManager.PlayMusic((AudioClip)null!);
        Assert.True(f.Log.Any("Music empty or null"));
    }

    [Fact]
    public void Switching_tracks_cross_fades_over_the_fade_time_in_real_seconds()
    {
        using var f = new SoundFixture("""{ "MusicFadeTime": 1.0, "MusicVolumeCorrection": 0.8 }""");
        SoundManager.PlayMusic("theme");
        f.WaitForMusic();
        var old = f.Manager.MusicSource!;
        Assert.Equal(0f, old.Volume);
        f.Step(8); // fully faded in
        // Eight frames of 0.125 s make up the 1 s fade, and the target is full volume times the
        // correction: 1 × 0.8.
        Assert.Equal(0.8f, old.Volume, 4);

        Time.TimeScale = 0.05f; // fades run on real time
        SoundManager.PlayMusic("other");
        f.WaitForMusic();
        var next = f.Manager.MusicSource!;
        Assert.NotSame(old, next);
        f.Step(2); // 0.25 s of 1 s
        // A quarter of the fade is done: 0.8 × 0.75 = 0.6 going out and 0.8 × 0.25 = 0.2 coming
        // in. On scaled time only 0.0125 s would have passed.
        Assert.Equal(0.6f, old.Volume, 4);
        Assert.Equal(0.2f, next.Volume, 4);
        f.Step(2);
        Assert.Equal(0.4f, old.Volume, 4);
        Assert.Equal(0.4f, next.Volume, 4);
        Assert.True(old.IsPlaying); // the music ignores the automatic pause
        f.Step(4);
        Assert.True(old.IsDestroyed);
        Assert.Equal(0, f.Manager.FadingOutCount);
        Assert.Equal(0.8f, next.Volume, 4);
        Assert.Equal(1, f.Children("Music: "));
    }

    [Fact]
    public void Stopping_music_fades_it_out_and_a_second_stop_adds_nothing()
    {
        using var f = new SoundFixture("""{ "MusicFadeTime": 0.5 }""");
        SoundManager.PlayMusic("theme");
        f.Step(4);
        SoundManager.StopMusic();
        // The first stop already cleared the current source, so this one finds nothing to fade and
        // the count stays at 1.
        SoundManager.StopMusic();
        Assert.Equal(1, f.Manager.FadingOutCount);
        Assert.Equal("", f.Manager.CurrentMusicName);
        Assert.Null(f.Manager.MusicSource);
        // Four frames cover the 0.5 s fade, after which the source is gone from the manager's
        // children.
        f.Step(4);
        Assert.Equal(0, f.Children("Music: "));
        SoundManager.PlayMusic("theme"); // the same name plays again once stopped
        Assert.NotNull(f.Manager.MusicSource);
    }

    [Fact]
    public void Setting_the_music_volume_during_the_fade_in_ends_it_at_the_new_target()
    {
        using var f = new SoundFixture();
        SoundManager.PlayMusic("theme");
        f.Step(2);
        var src = f.Manager.MusicSource!;
        // A volume between the ends shows the fade-in is still running; otherwise the steady 0.3
        // after three more frames would prove nothing.
        Assert.InRange(src.Volume, 0.01f, 0.5f);
        SoundManager.SetMusicVolume(0.3f);
        Assert.Equal(0.3f, src.Volume, 4);
        f.Step(3);
        Assert.Equal(0.3f, src.Volume, 4);
        Assert.Equal(0.3f, SoundManager.GetMusicVolume());
        Assert.Equal(0.3f, StoredSettings.GetFloat("SM_MusicVolume"));
    }

    [Fact]
    public void Muting_music_mutes_the_current_track_only()
    {
        using var f = new SoundFixture();
        SoundManager.PlayMusic("theme");
        var old = f.Manager.MusicSource!;
        // "theme" is now the outgoing track, so the mute that follows reaches only "other".
        SoundManager.PlayMusic("other");
        SoundManager.SetMusicMuted(true);
        Assert.True(f.Manager.MusicSource!.Mute);
        Assert.False(old.Mute);
        Assert.Equal(1, StoredSettings.GetInt("SM_MusicMute"));
        // The mute belongs to the manager, not to one source, so a newly started track begins
        // muted.
        SoundManager.PlayMusic("theme");
        Assert.True(f.Manager.MusicSource!.Mute);
        // The component toggles the same state that the static getter reads.
        new SceneObject("ui").AddComponent<SoundManagerComponent>().ToggleMusicMuted();
        Assert.False(SoundManager.GetMusicMuted());
    }
}
