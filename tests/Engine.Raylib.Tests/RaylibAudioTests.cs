using System.Runtime.InteropServices;
using Engine.RaylibBackend;
using Raylib_cs;

namespace Engine.Raylib.Tests;

/// <summary>
/// Plays sources through the real audio path. On Linux a machine without a sound card gets ALSA's null
/// output (the test points ALSA at a one-line configuration), so the device opens everywhere.
/// </summary>
[Collection("Host")]
public sealed partial class RaylibAudioTests
{
    [Fact]
    public void Sources_play_through_streams_that_follow_pauses_and_are_freed_when_the_sound_ends()
    {
        string? conf = null;
        if (OperatingSystem.IsLinux() && !File.Exists("/dev/snd/controlC0"))
        {
            conf = Path.Combine(Path.GetTempPath(), "mirel-alsa-" + Guid.NewGuid().ToString("N") + ".conf");
            File.WriteAllText(conf, "pcm.!default { type null }\n");
            // ALSA reads the native environment, which Environment.SetEnvironmentVariable does not change.
            Assert.Equal(0, NativeEnv.setenv("ALSA_CONFIG_PATH", conf, 1));
        }

        using var host = new HeadlessHost();
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.InitAudioDevice();
        try
        {
            Assert.True(Raylib_cs.Raylib.IsAudioDeviceReady(), "no audio device, not even a null one");
            var audio = new RaylibAudio();
            AudioSystem.Backend = audio;
            var stereo = new AudioClip("stereo", new float[2 * 11025], 2, 22050); // 0.5 s
            var looped = new AudioClip("loop", new float[1000], 1, 8000);
            var a = new SceneObject("a").AddComponent<AudioSource>();
            var b = new SceneObject("b").AddComponent<AudioSource>();
            a.Clip = stereo;
            b.Clip = looped;
            b.Loop = true;
            a.Play();
            b.Play();
            host.Step();
            Assert.Equal(2, audio.VoiceCount);
            AudioListener.Pause = true;
            host.Step(3);
            AudioListener.Pause = false;
            host.Step(30); // far past the end of a, many turns of b
            Assert.False(a.IsPlaying);
            Assert.True(b.IsPlaying);
            Assert.Equal(1, audio.VoiceCount);
            looped.UnloadAudioData();
            Assert.Equal(0, audio.VoiceCount);
            b.Play(); // playing loads the data again
            host.Step();
            Assert.Equal(1, audio.VoiceCount);
            AudioSystem.Backend = null;
            Assert.Equal(0, audio.VoiceCount);
        }
        finally
        {
            AudioSystem.Backend = null;
            Raylib_cs.Raylib.CloseAudioDevice();
            if (conf is not null)
            {
                NativeEnv.unsetenv("ALSA_CONFIG_PATH");
                File.Delete(conf);
            }
        }
    }

    private static partial class NativeEnv
    {
        [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
        internal static partial int setenv(string name, string value, int overwrite);

        [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
        internal static partial int unsetenv(string name);
    }
}
