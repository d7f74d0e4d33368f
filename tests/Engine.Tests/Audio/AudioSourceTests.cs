/*
 * Tests audio playback on two levels: the clock each source keeps, and the calls an output device
 * receives. Time moves only through host.Step, by 0.125 s per frame, so expected positions are
 * exact sums. Without a backend a source still keeps time, which the first tests rely on; later
 * ones install a fake device that records what happens to its voices. Backend and listener pause
 * are static, so tests that set them put them back, and the shared collection keeps the tests from
 * running in parallel.
 */
using System.Numerics;

namespace Engine.Tests.Audio;

[Collection("Host")]
public sealed class AudioSourceTests
{
    private const double Step = 0.125; // exact in binary, so frame times add up exactly

    private static HeadlessHost NewHost() => new(new HeadlessHostOptions { StepSeconds = Step });

    /// <summary>A silent mono clip of the given length at 1000 Hz.</summary>
    private static AudioClip Clip(double seconds, string name = "clip") => new(name, new float[(int)Math.Round(seconds * 1000)], 1, 1000);

    /// <summary>
    /// The source is created on an active object and does not play until Play is called; a null
    /// clip is allowed.
    /// </summary>
    private static AudioSource NewSource(AudioClip? clip, bool loop = false)
    {
        var s = new SceneObject("src").AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = loop;
        return s;
    }

    /// <summary>
    /// The second number counts the frames that end before the clip does. 0.5 s ends exactly on the
    /// fourth frame, leaving 3; 0.3 s is still playing at 0.25 and over at 0.375, leaving 2; 0.125
    /// s ends on the first, leaving none.
    /// </summary>
    [Theory]
    [InlineData(0.5, 3)]
    [InlineData(0.25, 1)]
    [InlineData(0.3, 2)]
    [InlineData(0.125, 0)]
    public void A_source_is_playing_for_exactly_the_clip_length(double length, int framesPlaying)
    {
        using var host = NewHost();
        host.Step();
        var s = NewSource(Clip(length));
        s.Play();
        Assert.True(s.IsPlaying);
        for (int i = 0; i < framesPlaying; i++)
        {
            host.Step();
            Assert.True(s.IsPlaying, "frame " + (i + 1));
            Assert.Equal((i + 1) * Step, s.Time, 4);
        }

        host.Step();
        Assert.False(s.IsPlaying);
        // A finished source goes back to the start instead of staying at the clip's end.
        Assert.Equal(0f, s.Time);
    }

    [Fact]
    public void Time_scale_does_not_slow_audio_and_a_looping_clip_wraps()
    {
        using var host = NewHost();
        // With the game clock stopped, the sources below must still advance by the host's full
        // frame time.
        Time.TimeScale = 0f;
        var once = NewSource(Clip(0.25));
        var looped = NewSource(Clip(0.5), loop: true);
        once.Play();
        looped.Play();
        host.Step(2);
        Assert.False(once.IsPlaying);
        host.Step(3); // 0.625 s into a 0.5 s loop
        Assert.True(looped.IsPlaying);
        Assert.Equal(0.125f, looped.Time, 4);
    }

    [Fact]
    public void The_global_pause_holds_pausable_sources_where_they_are_and_spares_the_others()
    {
        using var host = NewHost();
        var pausable = NewSource(Clip(0.5));
        var ui = NewSource(Clip(0.5));
        ui.IgnoreListenerPause = true;
        pausable.Play();
        ui.Play();
        host.Step();
        AudioListener.Pause = true;
        host.Step(2);
        // A source held by the global pause reports that it is not playing, and its time stays at
        // 0.125. The other one runs on to 0.125 + 0.25 = 0.375.
        Assert.False(pausable.IsPlaying);
        Assert.Equal(0.125f, pausable.Time, 4);
        Assert.True(ui.IsPlaying);
        Assert.Equal(0.375f, ui.Time, 4);
        // These five frames must not count for the held source; the other one passes its end at
        // 0.5 s meanwhile.
        host.Step(5);
        AudioListener.Pause = false;
        // True straight after the pause is lifted, with no frame in between, so the state is
        // worked out from the pause flag when asked.
        Assert.True(pausable.IsPlaying);
        host.Step(2);
        Assert.True(pausable.IsPlaying); // 0.375 s of 0.5 s heard
        host.Step();
        Assert.False(pausable.IsPlaying);
        Assert.False(ui.IsPlaying);
    }

    [Fact]
    public void Own_pause_stop_replay_and_clip_changes()
    {
        using var host = NewHost();
        var s = NewSource(Clip(0.5));
        s.Play();
        host.Step();
        s.Pause();
        // Four frames would have finished the clip had its clock kept running.
        host.Step(4);
        Assert.False(s.IsPlaying);
        s.UnPause();
        Assert.True(s.IsPlaying);
        Assert.Equal(0.125f, s.Time, 4);
        s.Play(); // restarts
        Assert.Equal(0f, s.Time);
        s.Clip = Clip(1); // a new clip stops playback
        Assert.False(s.IsPlaying);
        s.Clip = null;
        // Play without a clip does nothing, and does not throw.
        s.Play();
        Assert.False(s.IsPlaying);
        s.Clip = Clip(0.5);
        s.Play();
        s.SceneObject.SetActive(false); // deactivating stops, and an inactive source does not start
        Assert.False(s.IsPlaying);
        s.Play();
        Assert.False(s.IsPlaying);
        s.SceneObject.SetActive(true);
        s.Play();
        EngineObject.DestroyImmediate(s.SceneObject);
        Assert.False(s.IsPlaying);
        // Destroying the object must also take the source out of the audio system's list.
        Assert.Equal(0, AudioSystem.SourceCount);
    }

    [Fact]
    public void Levels_are_clamped()
    {
        using var host = NewHost();
        var s = NewSource(null);
        s.Volume = 3f;
        s.SpatialBlend = -1f;
        s.Priority = 999;
        // Volume and blend are held to 0..1, and 256 is the highest priority number.
        Assert.Equal((1f, 0f, 256), (s.Volume, s.SpatialBlend, s.Priority));
        // NaN fails every ordinary comparison, so a plain min/max clamp could let it through; it
        // has to end up as silence.
        s.Volume = float.NaN;
        Assert.Equal(0f, s.Volume);
    }

    [Fact]
    public void The_device_gets_one_voice_per_play_follows_pauses_and_loses_it_when_the_sound_ends()
    {
        using var host = NewHost();
        var device = new FakeDevice();
        AudioSystem.Backend = device;
        var group = new AudioMixerGroup("sfx") { Volume = 0.5f };
        var s = NewSource(Clip(0.5));
        s.OutputAudioMixerGroup = group;
        s.Volume = 0.8f;
        s.Play();
        host.Step();
        var v = Assert.Single(device.Voices);
        // Played between frames: the device joins where the source's clock already is.
        Assert.Equal(["start 0.125 once"], v.Calls);
        // The source's 0.8 times the group's 0.5.
        Assert.Equal(0.4f, v.Volume, 4);
        Assert.Equal(0f, v.Pan);

        AudioListener.Pause = true;
        host.Step();
        AudioListener.Pause = false;
        // Both changes reach the device as one call each, made during a step. The source's clock
        // stands still at 0.125 in the paused frame.
        host.Step();
        Assert.Equal(["start 0.125 once", "pause", "resume"], v.Calls);
        Assert.True(v.Updates >= 3);

        // Muting sets the level to 0 but keeps the voice, so no new call is recorded.
        s.Mute = true;
        host.Step();
        Assert.Equal(0f, v.Volume);
        s.Mute = false;
        s.Play(); // a restart starts the same voice again
        host.Step();
        Assert.Equal(["start 0.125 once", "pause", "resume", "start 0.125 once"], v.Calls);
        // The restarted clip was at 0.125 s, so four more frames carry it past its 0.5 s end and
        // the voice is given up.
        host.Step(4);
        Assert.True(v.Disposed);
        Assert.Single(device.Voices);

        // The old voice is disposed, so playing again has to create a second one.
        s.Play();
        host.Step();
        Assert.Equal(2, device.Voices.Count);
        // Unloading takes effect at once, without a step: the voice using the clip is disposed
        // first-hand and the device is told to release the clip.
        s.Clip!.UnloadAudioData();
        Assert.True(device.Voices[1].Disposed);
        Assert.Contains(s.Clip, device.Released);
        host.Step();
        Assert.Equal(2, device.Voices.Count); // unloaded data is not played
        AudioSystem.Backend = null;
    }

    [Fact]
    public void A_spatial_source_is_quieter_far_away_and_panned_to_its_side()
    {
        using var host = NewHost();
        var device = new FakeDevice();
        AudioSystem.Backend = device;
        // The listener stands at the origin, so the source is four units to its left: a quarter of
        // the volume, panned fully left.
        new SceneObject("ears").AddComponent<AudioListener>();
        var s = NewSource(Clip(5), loop: true);
        s.SpatialBlend = 1f;
        s.Transform.Position = new Vector3(-4, 0, 0);
        s.Play();
        host.Step();
        var v = Assert.Single(device.Voices);
        Assert.Equal(0.25f, v.Volume, 4);
        Assert.Equal(-1f, v.Pan, 4);
        // At blend 0 the position no longer matters, so full volume and centre pan return.
        s.SpatialBlend = 0f;
        host.Step();
        Assert.Equal((1f, 0f), (v.Volume, v.Pan));
        AudioSystem.Backend = null;
    }

    [Fact]
    public void Beyond_the_voice_limit_the_least_important_sources_stay_silent_and_a_loop_change_restarts_the_voice()
    {
        using var host = NewHost();
        var device = new FakeDevice();
        AudioSystem.Backend = device;
        var clip = Clip(5);
        var minor = NewSource(clip);
        // A higher number means less important. This source starts first and still gets no voice,
        // so priority decides and not starting order.
        minor.Priority = 200;
        minor.Play();
        // Together with the minor source this is one more than the device may play at once.
        var major = Enumerable.Range(0, AudioSystem.MaxVoices).Select(_ => NewSource(clip)).ToList();
        major.ForEach(s => s.Play());
        host.Step();
        Assert.Equal(AudioSystem.MaxVoices, device.Voices.Count);
        Assert.True(minor.IsPlaying); // it keeps time, only unheard

        major[0].Stop();
        host.Step();
        Assert.Equal(AudioSystem.MaxVoices + 1, device.Voices.Count); // the freed voice goes to it
        var v = device.Voices[^1];
        // The source has run unheard and heard for two frames, so after the next one its new voice
        // call starts at 0.375 s, not from the beginning.
        minor.Loop = true;
        host.Step();
        Assert.Equal("start 0.375 loop", v.Calls[^1]);
        AudioSystem.Backend = null;
    }

    [Fact]
    public void A_new_host_hears_from_the_origin_until_its_own_listener_is_enabled()
    {
        // The first host is disposed at the end of this block, before the second is made, so the
        // listener position it left must not carry over.
        using (NewHost())
        {
            new SceneObject("ears") { Transform = { Position = new Vector3(50, 0, 0) } }.AddComponent<AudioListener>();
            Assert.Equal(new Vector3(50, 0, 0), AudioSystem.ListenerPosition);
        }

        using var host = NewHost();
        Assert.Equal(Vector3.Zero, AudioSystem.ListenerPosition);
    }

    /// <summary>
    /// Keeps voices in the order they were created and never removes disposed ones, so Voices.Count
    /// is the number of voices ever requested.
    /// </summary>
    private sealed class FakeDevice : IAudioBackend
    {
        public List<FakeVoice> Voices { get; } = [];

        public List<AudioClip> Released { get; } = [];

        public IAudioVoice? CreateVoice(AudioClip clip)
        {
            var v = new FakeVoice();
            Voices.Add(v);
            return v;
        }

        public void ReleaseClip(AudioClip clip) => Released.Add(clip);
    }

    private sealed class FakeVoice : IAudioVoice
    {
        public List<string> Calls { get; } = [];

        /// <summary>
        /// Starts at -1, outside the valid range, so a level that was never sent differs from
        /// silence.
        /// </summary>
        public float Volume { get; private set; } = -1;

        public float Pan { get; private set; }

        public int Updates { get; private set; }

        public bool Disposed { get; private set; }

        /// <summary>
        /// Fixed decimals and the invariant culture give the same text on every machine, such as
        /// "start 0.125 once", so whole call lists can be compared.
        /// </summary>
        public void Start(double offsetSeconds, bool loop) => Calls.Add(FormattableString.Invariant($"start {offsetSeconds:0.000} {(loop ? "loop" : "once")}"));

        public void Pause() => Calls.Add("pause");

        public void Resume() => Calls.Add("resume");

        public void SetOutput(float volume, float pan) => (Volume, Pan) = (volume, pan);

        public void Update() => Updates++;

        public void Dispose() => Disposed = true;
    }
}
