/*
 * Drives the sound manager through its static calls and checks its life from creation on first use
 * to the state after it is destroyed. Each test makes its own SoundFixture, optionally with
 * settings as JSON text, and then reads Instance or the fixture's Manager, or places a manager
 * itself. Time moves only when the fixture is stepped or waits for music, so effects of the time
 * scale and the end of a sound are checked after a step. Sounds are usually preloaded first, so
 * that they play at once and their sources can be checked without waiting.
 */
using Engine;

namespace Framework.Tests.Sound;

/// <summary>
/// The manager instance, the stored settings, the time scale and the listener's pause flag are
/// static state. xUnit runs the classes of one collection one after another, which keeps other host
/// tests from changing them midway.
/// </summary>
[Collection("Host")]
public sealed class SoundManagerLifecycleTests
{
    [Fact]
    public void The_manager_is_made_on_first_use_with_default_settings_and_the_stored_player_values()
    {
        using var f = new SoundFixture();
        // The values must be stored before Instance is first read, because that read creates the
        // manager and the manager takes them up.
        StoredSettings.SetFloat("SM_MusicVolume", 0.25f);
        StoredSettings.SetInt("SM_SoundMute", 1);
        StoredSettings.SetInt("SM_MusicMute", 2); // only 1 means muted
        var m = SoundManager.Instance!;
        Assert.Same(m, SoundManager.Instance);
        Assert.Equal("SoundManager (singleton)", m.SceneObject.Name);
        Assert.Same(SceneManager.KeepAliveScene, m.SceneObject.Scene);
        Assert.True(f.Log.Any("SoundManagerSettings not founded resources. Using default settings"));
        var s = m.GetSettings();
        Assert.Equal((true, 1f, 1f, 2f), (s.AutoPause, s.MusicVolumeCorrection, s.SoundVolumeCorrection, s.MusicFadeTime));
        // The sound volume was not stored and comes out as 1. The stored 2 for music reads as not
        // muted, while the stored 1 for sounds reads as muted.
        Assert.Equal((0.25f, 1f, false, true), (SoundManager.GetMusicVolume(), SoundManager.GetSoundVolume(), SoundManager.GetMusicMuted(), SoundManager.GetSoundMuted()));
        Assert.True(SoundManager.IsValid());
    }

    [Fact]
    public void The_settings_resource_tunes_the_manager_and_preloads_its_clips()
    {
        using var f = new SoundFixture("""
            { "AutoPause": false, "MusicFadeTime": 0.5, "MusicAudioMixerGroup": "Music",
              "PreloadedLoadedClips": ["SoundManager/Sounds/click"] }
            """);
        var m = f.Manager;
        Assert.False(f.Log.Any("not founded"));
        Assert.False(m.GetSettings().AutoPause);
        // The settings list the clip by its path, but the lookup uses the bare name "click". The
        // level of 1 is the single use that the settings preload counts.
        Assert.True(m.TryGetPreloaded("click", out var entry));
        Assert.Equal(1, entry.level);
        var s = SoundManager.PlaySound("click");
        Assert.False(s.IsLoading); // preloaded: plays at once
        Assert.True(s.Source!.IsPlaying);
        SoundManager.PlayMusic("theme");
        Assert.Equal("Music", m.MusicSource!.OutputAudioMixerGroup!.Name);
    }

    [Fact]
    public void The_packaged_settings_and_clips_load_and_play()
    {
        using var t = new TestHost(resourcesPath: Path.Combine(Framework.Tests.Resource.LoaderFixture.RepoContent, "Resources"));
        using var log = t.CaptureLog();
        var m = SoundManager.Instance!;
        Assert.False(log.Any("not founded"));
        Assert.Empty(log.Errors);
        Assert.True(m.TryGetPreloaded("click", out _));
        Assert.True(SoundManager.PlaySound("click").Source!.IsPlaying);
        SoundManager.PlayMusic("lobby");
        // The music clip may still be loading when PlayMusic returns, so the clip and the playing
        // state are only checked after this wait of at most 20 seconds.
        Assert.True(m.WaitForMusic(TimeSpan.FromSeconds(20)));
        Assert.NotNull(m.MusicSource!.Clip);
        Assert.True(m.MusicSource.IsPlaying);
        Assert.Equal("Sounds", m.GetSettings().SoundAudioMixerGroup!.Name);
    }

    [Fact]
    public void A_damaged_settings_resource_falls_back_to_the_defaults()
    {
        // The JSON has a word where a boolean belongs and lacks its closing brace. The whole
        // resource is dropped for the defaults, as the fade time of 2 shows, with the same log
        // line as for a missing one.
        using var f = new SoundFixture("""{ "AutoPause": "perhaps" """);
        Assert.Equal(2f, f.Manager.GetSettings().MusicFadeTime);
        Assert.True(f.Log.Any("SoundManagerSettings not founded resources. Using default settings"));
    }

    [Fact]
    public void Preloads_count_uses_and_force_drops_them_at_once()
    {
        using var f = new SoundFixture();
        var m = f.Manager;
        // Two loads of one clip give a level of 2. A clip that can't be found must leave no entry
        // behind.
        SoundManager.LoadSound("click");
        SoundManager.LoadSound("click");
        SoundManager.LoadSound("missing");
        Assert.False(m.TryGetPreloaded("missing", out _));
        Assert.True(m.TryGetPreloaded("click", out var e) && e.level == 2);
        // With false, each unload takes back one use, so the level goes from 2 to 1 and the entry
        // then disappears. With true, further down, the entry goes at once although its level is
        // 2.
        SoundManager.UnloadSound("click", false);
        Assert.True(m.TryGetPreloaded("click", out e) && e.level == 1);
        SoundManager.UnloadSound("click", false);
        Assert.False(m.TryGetPreloaded("click", out _));
        SoundManager.UnloadSound("click", false); // not listed: nothing

        SoundManager.LoadSound("click");
        SoundManager.LoadSound("click");
        SoundManager.UnloadSound("click", true);
        Assert.False(m.TryGetPreloaded("click", out _));
    }

    [Fact]
    public void The_time_scale_drives_the_pause_of_pausable_sounds_only()
    {
        using var f = new SoundFixture();
        SoundManager.LoadSound("click");
        var game = SoundManager.PlaySound("click");
        var ui = SoundManager.PlaySoundUI("click");
        SoundManager.PlayMusic("theme");
        f.WaitForMusic();
        SoundManager.Pause(); // automatic mode: ignored
        Assert.False(AudioListener.Pause);

        // A scale of 0.05 already counts as paused, not only zero. The manager takes the change up
        // in the next step, pausing the game sound but neither the UI sound nor the music.
        Time.TimeScale = 0.05f;
        f.Step();
        Assert.True(AudioListener.Pause);
        Assert.False(game.Source!.IsPlaying);
        Assert.True(ui.Source!.IsPlaying);
        Assert.True(f.Manager.MusicSource!.IsPlaying);
        // Six steps outlast the clip, so the UI sound ends and its handle turns invalid. The
        // paused game sound is silent too, and must not be mistaken for a finished one.
        f.Step(6);
        Assert.True(game.IsValid); // silent through the pause, so not finished
        Assert.False(ui.IsValid);

        Time.TimeScale = 1f;
        f.Step();
        Assert.False(AudioListener.Pause);
        Assert.True(game.Source.IsPlaying);
        f.Step(4);
        Assert.False(game.IsValid);
    }

    [Fact]
    public void Pause_and_unpause_work_when_the_automatic_pause_is_off()
    {
        using var f = new SoundFixture("""{ "AutoPause": false }""");
        SoundManager.Pause();
        Assert.True(AudioListener.Pause);
        // In automatic mode a time scale of 1 would lift the pause at the next step, so a pause
        // that survives the step shows that only UnPause ends it.
        Time.TimeScale = 1f;
        f.Step();
        Assert.True(AudioListener.Pause); // the time scale no longer decides
        SoundManager.UnPause();
        Assert.False(AudioListener.Pause);
    }

    [Fact]
    public void A_second_manager_removes_itself_and_leaves_the_first_working()
    {
        using var f = new SoundFixture();
        var m = f.Manager;
        var extra = new SceneObject("another").AddComponent<SoundManager>();
        // The extra manager is given a step to remove itself. Its removal must not clear the
        // static instance, which still has to be the first manager.
        f.Step();
        Assert.True(extra.IsDestroyed);
        Assert.True(SoundManager.IsValid());
        Assert.Same(m, SoundManager.Instance);
    }

    [Fact]
    public void After_destruction_the_manager_is_gone_for_good()
    {
        using var f = new SoundFixture();
        SoundManager.LoadSound("click");
        var handle = SoundManager.PlaySound("click");
        // DestroyImmediate takes effect before the next line, so no step is needed to see the
        // manager gone.
        EngineObject.DestroyImmediate(f.Manager.SceneObject);
        Assert.False(SoundManager.IsValid());
        Assert.Null(SoundManager.Instance);
        Assert.True(f.Log.Any("[Singleton] Instance 'SoundManager' already destroyed on application quit. Won't create again - returning null."));
        Assert.False(SoundManager.PlaySound("click").IsValid);
        // Without a manager the getters fall back to 0 and false, not to the default volume of 1.
        Assert.Equal((0f, false), (SoundManager.GetSoundVolume(), SoundManager.GetSoundMuted()));
        int warnings = f.Log.Count("[Singleton]");
        SoundManager.UnloadSound("click", true);
        Assert.Equal(warnings, f.Log.Count("[Singleton]")); // checks validity first: not even a warning
        // A handle that outlives the manager must still accept chained calls without throwing. A
        // volume set now must not reach the stored settings either.
        handle.SetVolume(0.5f).Stop();
        SoundManager.SetSoundVolume(0.5f);
        Assert.False(StoredSettings.HasKey("SM_SoundVolume"));
    }

    [Fact]
    public void A_manager_placed_in_a_scene_is_the_instance()
    {
        using var f = new SoundFixture();
        SoundComponents.Register();
        var placed = (SoundManager)ComponentRegistry.Create(nameof(SoundManager))!;
        // The placed manager has to be in the scene before Instance is first read, so that it is
        // found and no other is created.
        new SceneObject("Audio").AddComponent(placed);
        Assert.Same(placed, SoundManager.Instance);
        Assert.NotNull(ComponentRegistry.Create(nameof(SoundManagerComponent)));
    }

    [Fact]
    public void The_ui_component_forwards_to_the_manager()
    {
        using var f = new SoundFixture();
        var ui = new SceneObject("buttons").AddComponent<SoundManagerComponent>();
        ui.ChangeSoundVolume(0.5f);
        ui.ChangeMusicVolume(0.75f);
        ui.ToggleSoundMuted();
        Assert.Equal((0.5f, 0.75f, true), (SoundManager.GetSoundVolume(), SoundManager.GetMusicVolume(), SoundManager.GetSoundMuted()));
        SoundManager.LoadSound("click");
        ui.PlaySound("click");
        ui.PlaySoundNotPausable("click");
        // Both sounds count although sounds were muted above: muting does not stop a sound from
        // being started.
        Assert.Equal(2, f.Manager.SoundCount);
    }
}
