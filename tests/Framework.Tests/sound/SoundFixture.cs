using Engine;

namespace Framework.Tests.Sound;

/// <summary>
/// A headless host on a 0.125 s frame with built-in sound resources: sounds "click" (0.5 s) and "long"
/// (10 s), music "theme" and "other" (4 s each), and optionally a settings file.
/// </summary>
public sealed class SoundFixture : IDisposable
{
    public const double FrameSeconds = 0.125;

    public SoundFixture(string? settingsJson = null)
    {
        // A fresh GUID gives each fixture its own folder, so files from one test cannot reach
        // another.
        ResourcesRoot = Path.Combine(Path.GetTempPath(), "mirel-snd-" + Guid.NewGuid().ToString("N"));
        WriteWav("SoundManager/Sounds/click.wav", 0.5);
        WriteWav("SoundManager/Sounds/long.wav", 10);
        WriteWav("SoundManager/Music/theme.wav", 4);
        WriteWav("SoundManager/Music/other.wav", 4);
        if (settingsJson is not null) File.WriteAllText(Path.Combine(ResourcesRoot, "SoundManagerSettings.json"), settingsJson);
        Host = new TestHost(resourcesPath: ResourcesRoot);
        Host.Host.Clock.Step = FrameSeconds;
        Log = Host.CaptureLog();
    }

    public string ResourcesRoot { get; }

    public TestHost Host { get; }

    public TestHost.LogCapture Log { get; }

    /// <summary>
    /// The first read may create the manager, so stored values that it should pick up must be set
    /// earlier.
    /// </summary>
    public SoundManager Manager => SoundManager.Instance!;

    public void Step(int n = 1) => Host.Step(n);

    /// <summary>Lets the current music track's clip finish loading (off the caller) and start, as the next frame would.</summary>
    public void WaitForMusic() => Assert.True(Manager.WaitForMusic(TimeSpan.FromSeconds(20)), "the music clip did not load");

    /// <summary>The manager's children named "Sound: " + name / "Music: " + name.</summary>
    public int Children(string prefix) => Manager.Transform.Children.Count(c => !c.SceneObject.IsDestroyed && c.SceneObject.Name.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>A 16-bit mono PCM WAV of silence at 1000 Hz.</summary>
    public static byte[] Wav(double seconds)
    {
        // At 1000 Hz a frame is one millisecond: 0.5 s gives 500 frames, 1000 data bytes and a
        // RIFF size of 1036.
        int frames = (int)Math.Round(seconds * 1000);
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        w.Write(36 + frames * 2);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(1000);
        // Bytes per second: 1000 frames × 1 channel × 2 bytes.
        w.Write(2000);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(frames * 2);
        w.Write(new byte[frames * 2]);
        w.Flush();
        return ms.ToArray();
    }

    private void WriteWav(string relative, double seconds)
    {
        var path = Path.Combine(ResourcesRoot, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, Wav(seconds));
    }

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
        // A file that is still locked or protected leaves the folder behind instead of failing the
        // test.
        try { Directory.Delete(ResourcesRoot, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
