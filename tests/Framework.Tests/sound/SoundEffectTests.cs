/*
 * Covers the life of a sound effect: limits, loading, playing, handle setters and reaping.
 * `PlaySound` and its variants return a handle whose `IsValid` tells whether the manager still
 * lists the sound, and `SoundCount` gives the length of that list. Clips that are not preloaded
 * share one loading slot, so tests call `LoadSound` first when they need a sound to play at once.
 * Time moves only through `Step`, at 0.125 s a frame, which makes clip ends, delays and reaping
 * countable in frames.
 */
using System.Numerics;
using Engine;

namespace Framework.Tests.Sound;

[Collection("Host")]
public sealed class SoundEffectTests
{
    [Fact]
    public void Nine_of_one_name_and_seventeen_in_all_are_listed_at_once()
    {
        using var f = new SoundFixture();
        // The preloaded clip keeps the loading slot out of this test, leaving just the two limits
        // to decide.
        SoundManager.LoadSound("long");
        var same = Enumerable.Range(0, 9).Select(_ => SoundManager.PlaySound("long")).ToList();
        Assert.All(same, s => Assert.True(s.IsValid));
        var tenth = SoundManager.PlaySound("long");
        Assert.False(tenth.IsValid);
        Assert.Null(tenth.Source);
        Assert.True(f.Log.Any("Too much duplicates for sound: long"));

        // Eight different names avoid the duplicate limit and bring the total to 9 + 8 = 17. No
        // clips exist under them, but no frame runs here, so their entries stay listed.
        for (int i = 0; i < 8; i++) Assert.True(SoundManager.PlaySoundUI("other" + i).IsValid);
        Assert.Equal(17, f.Manager.SoundCount);
        var over = SoundManager.PlaySound("another");
        Assert.False(over.IsValid);
        // The refusal by name above logged a different message, so one entry here belongs to the
        // eighteenth sound.
        Assert.Equal(1, f.Log.Count("Too much sounds"));
        Assert.Equal(17, f.Children("Sound: "));

        // A refused handle ignores every setter but keeps its own volume figure.
        Assert.Same(over, over.SetVolume(0.5f).SetLooped(true).SetPausable(false).Set3D(true).SetPosition(Vector3.One).Stop());
        Assert.Equal(0.5f, over.GetVolume());
    }

    [Fact]
    public void A_clip_has_no_duplicate_limit_only_the_total_one()
    {
        using var f = new SoundFixture();
        var clip = Resources.Load<AudioClip>("SoundManager/Sounds/long")!;
        // All eighteen plays share a clip, past the nine that a name allows; 17 pass and the last
        // meets the total limit.
        var handles = Enumerable.Range(0, 18).Select(_ => SoundManager.PlaySound(clip)).ToList();
        Assert.Equal(17, handles.Count(h => h.IsValid));
        Assert.False(handles[^1].IsValid);
        Assert.False(f.Log.Any("Too much duplicates"));
        Assert.True(handles[0].Source!.IsPlaying);
        Assert.Equal("Sound: long", handles[0].Source!.SceneObject.Name);
        Assert.False(SoundManager.PlaySound((AudioClip)null!).IsValid);
        Assert.True(f.Log.Any("Sound null or empty"));
    }

    [Fact]
    public void Empty_names_are_refused_and_finished_sounds_are_reaped_one_per_frame()
    {
        using var f = new SoundFixture();
        Assert.False(SoundManager.PlaySound("").IsValid);
        // The cast picks the string overload; a bare null would also fit the clip overload.
        Assert.False(SoundManager.PlaySoundUI((string)null!).IsValid);
        Assert.Equal(2, f.Log.Count("Sound null or empty"));

        // Without the preload the three sounds would wait for the loading slot one after another,
        // and would not end in the same frame.
        SoundManager.LoadSound("click");
        var sounds = Enumerable.Range(0, 3).Select(_ => SoundManager.PlaySound("click")).ToList();
        Assert.All(sounds, s => Assert.True(s.Source!.IsPlaying));
        f.Step(3);
        Assert.Equal(3, f.Manager.SoundCount); // 0.375 s of 0.5 s
        f.Step(); // all three have ended; the first in start order goes
        Assert.Equal(2, f.Manager.SoundCount);
        Assert.False(sounds[0].IsValid);
        Assert.True(sounds[1].IsValid);
        Assert.Equal(2, f.Children("Sound: "));
        // One finished sound leaves per frame, so three that end together need three frames to
        // clear.
        f.Step();
        Assert.Equal(1, f.Manager.SoundCount);
        f.Step();
        Assert.Equal(0, f.Manager.SoundCount);
        Assert.Equal(0, f.Children("Sound: "));
    }

    [Fact]
    public void Clips_load_one_at_a_time_and_stopping_a_loading_sound_frees_the_slot()
    {
        using var f = new SoundFixture();
        // None of these clips is preloaded: the first call takes the loading slot and the other
        // two sounds queue behind it.
        var a = SoundManager.PlaySound("long");
        var b = SoundManager.PlaySound("click");
        var c = SoundManager.PlaySound("click");
        Assert.True(a.IsLoading && a.IsPossessedLoading);
        Assert.True(b.IsLoading && !b.IsPossessedLoading);
        Assert.Null(a.Source!.Clip);

        f.Step(); // a's request is done: a plays; b takes the slot in the same frame's resume
        Assert.False(a.IsLoading);
        Assert.True(a.Source.IsPlaying);
        Assert.Equal("long", a.Source.Clip!.Name);
        Assert.True(b.IsPossessedLoading || c.IsPossessedLoading);
        // The test does not depend on which waiting sound gets the slot first; it names the two
        // roles from the flags and goes on with those.
        var holder = b.IsPossessedLoading ? b : c;
        var waiting = holder == b ? c : b;

        // Stopping has to give up the slot as well as the loading state; if the slot stayed taken,
        // the waiting sound would never load.
        holder.Stop();
        Assert.False(holder.IsLoading);
        Assert.False(holder.IsPossessedLoading);
        f.Step(); // the waiting sound takes the freed slot
        Assert.True(waiting.IsPossessedLoading);
        f.Step();
        Assert.False(waiting.IsLoading);
        Assert.True(waiting.Source!.IsPlaying);
        Assert.False(holder.IsValid); // stopped without a clip: reaped
        Assert.Null(holder.Source!.Clip);
    }

    [Fact]
    public void A_missing_clip_is_logged_and_its_sound_is_reaped_later()
    {
        using var f = new SoundFixture();
        var s = SoundManager.PlaySound("nothing");
        // This frame ends the request and logs the failure, but the entry is still listed. It is
        // neither loading nor playing now, so the next frame reaps it.
        f.Step();
        Assert.True(f.Log.Any("Sound not loaded: nothing"));
        Assert.False(s.IsLoading);
        Assert.False(s.Source!.IsPlaying);
        Assert.True(s.IsValid);
        f.Step();
        Assert.False(s.IsValid);
        Assert.Equal(0, f.Manager.SoundCount);
    }

    [Fact]
    public void Sounds_load_from_a_given_bundle_by_bare_name()
    {
        using var f = new SoundFixture();
        // The asset is stored under "zap" alone, so the lookup must use the name as given, without
        // the folder prefix that built-in sounds have.
        var bundle = AssetBundle.LoadFromMemory(BundleBytes(("zap", SoundFixture.Wav(1))))!;
        var s = SoundManager.PlaySound("zap", bundle);
        Assert.True(s.IsLoading);
        f.Step();
        Assert.Equal("zap", s.Source!.Clip!.Name);
        Assert.True(s.Source.IsPlaying);
        bundle.Unload(true);
    }

    [Fact]
    public void Volumes_mutes_and_handle_setters_reach_the_sources()
    {
        using var f = new SoundFixture("""{ "SoundVolumeCorrection": 0.5, "SoundAudioMixerGroup": "Effects" }""");
        // Both values are stored before the first `SoundManager` call, because the manager picks
        // up the player's settings when it is made.
        StoredSettings.SetFloat("SM_SoundVolume", 0.8f);
        StoredSettings.SetInt("SM_SoundMute", 1);
        SoundManager.LoadSound("long");
        var s = SoundManager.PlaySound("long");
        var src = s.Source!;
        // Stored 0.8 × correction 0.5 × the handle's own starting volume 1 = 0.4.
        Assert.Equal(0.4f, src.Volume, 4);
        Assert.True(src.Mute);
        Assert.Equal("Effects", src.OutputAudioMixerGroup!.Name);
        Assert.Equal(128, src.Priority);
        Assert.False(src.IgnoreListenerPause);

        s.SetVolume(0.5f).SetLooped(true).SetPausable(false).Set3D(true);
        // The handle's volume is a further factor: 0.8 × 0.5 × 0.5 = 0.2. Turning pausable off
        // shows up as `IgnoreListenerPause`, and 3D as a full spatial blend.
        Assert.Equal((0.2f, true, true, 1f), (src.Volume, src.Loop, src.IgnoreListenerPause, src.SpatialBlend));
        SoundManager.SetSoundVolume(1f);
        Assert.Equal(0.25f, src.Volume, 4); // 1 × 0.5 × own 0.5
        SoundManager.SetSoundMuted(false);
        Assert.False(src.Mute);
        var stored = File.ReadAllText(StoredSettings.FilePath); // written at once, not at the frame's end
        Assert.Contains("\"SM_SoundVolume\":\"f:1\"", stored, StringComparison.Ordinal);
        Assert.Contains("\"SM_SoundMute\":\"i:0\"", stored, StringComparison.Ordinal);
    }

    [Fact]
    public void An_attached_sound_follows_its_object_after_the_updates()
    {
        using var f = new SoundFixture();
        SoundManager.LoadSound("long");
        var target = new SceneObject("mover");
        target.Transform.Position = new Vector3(1, 2, 3);
        // Attaching moves the sound to the target within the call; later moves of the target reach
        // it when a frame is stepped.
        var s = SoundManager.PlaySound("long").AttachToObject(target.Transform);
        Assert.Equal(new Vector3(1, 2, 3), s.Source!.Transform.Position);
        target.Transform.Position = new Vector3(5, 0, 0);
        f.Step();
        Assert.Equal(new Vector3(5, 0, 0), s.Source.Transform.Position);
        EngineObject.DestroyImmediate(target);
        f.Step(); // a vanished target leaves the sound where it was
        Assert.Equal(new Vector3(5, 0, 0), s.Source.Transform.Position);
        // With the target gone, a position set by hand holds.
        s.SetPosition(Vector3.UnitY);
        Assert.Equal(Vector3.UnitY, s.Source.Transform.Position);
    }

    [Fact]
    public void Stopping_all_pausable_sounds_spares_the_ui_ones()
    {
        using var f = new SoundFixture();
        SoundManager.LoadSound("long");
        var game = SoundManager.PlaySound("long");
        var ui = SoundManager.PlaySoundUI("long");
        // The two sounds share a clip, so it is the pausable flag and not the name that decides
        // which one stops.
        SoundManager.StopAllPausableSounds();
        Assert.False(game.Source!.IsPlaying);
        Assert.True(ui.Source!.IsPlaying);
    }

    [Theory]
    [InlineData(true, 1f, 4)]   // 0.5 s of scaled time at full speed
    [InlineData(true, 0.5f, 8)] // half speed: twice the frames
    [InlineData(false, 0.5f, 4)] // not pausable: real time
    public void A_delayed_sound_counts_down_in_scaled_or_real_time(bool pausable, float timeScale, int frames)
    {
        using var f = new SoundFixture();
        f.Step();
        Time.TimeScale = timeScale;
        // The delayed call subtracts the current frame's delta, so a frame must first run under
        // the new scale. At scale 0.5 a frame is worth 0.0625 s of scaled time, and 0.5 / 0.0625
        // gives the 8 frames of the second case.
        f.Step();
        SoundManager.PlaySoundWithDelay("click", 0.5f, pausable);
        Assert.Equal(0, f.Manager.SoundCount);
        // The call itself takes off the current frame's delta; each later frame another until none is left.
        f.Step(frames - 1);
        Assert.Equal(0, f.Manager.SoundCount);
        // The call and the `frames - 1` steps have used up the delay, for instance 4 × 0.125 = 0.5
        // s, but the sound starts in the frame after that.
        f.Step();
        Assert.Equal(1, f.Manager.SoundCount);
    }

    [Fact]
    public void A_delay_of_zero_plays_within_the_call()
    {
        using var f = new SoundFixture();
        // With nothing left to count down there is no frame to wait for, so the sound is listed
        // before the call returns.
        SoundManager.PlaySoundWithDelay("click", 0f, false);
        Assert.Equal(1, f.Manager.SoundCount);
    }

    /// <summary>
    /// Packs the assets into an in-memory zip: a `bundle.json` that lists name, type and file,
    /// followed by one WAV entry per asset. Names go into the JSON unescaped, so they must not
    /// contain quotes or backslashes.
    /// </summary>
    private static byte[] BundleBytes(params (string Name, byte[] Wav)[] assets)
    {
        using var ms = new MemoryStream();
        // The last argument keeps `ms` open after the archive is disposed. The disposal writes the
        // zip's directory, so the bytes must be taken after this block.
        using (var zip = new System.IO.Compression.ZipArchive(ms, System.IO.Compression.ZipArchiveMode.Create, true))
        {
            var list = string.Join(",", assets.Select(a => $$"""{"name":"{{a.Name}}","type":"audio","file":"{{a.Name}}.wav"}"""));
            // The writer must be closed before the next entry is opened, since an archive in
            // create mode writes one entry at a time.
            using (var w = new StreamWriter(zip.CreateEntry("bundle.json").Open())) w.Write($$"""{"name":"sfx","assets":[{{list}}]}""");
            foreach (var (name, wav) in assets)
            {
                using var e = zip.CreateEntry(name + ".wav").Open();
                e.Write(wav);
            }
        }

        return ms.ToArray();
    }
}
