namespace Client.Tests.Game;

/// <summary>
/// What a windowed autoplay run plays, recorded from a private sound server's null sink: the music and the
/// table's sounds are heard, and the stored mute switches silence them.
/// </summary>
[Collection("Display")]
public sealed class GameSoundTests(DisplayFixture display)
{
    private const int Window = SoundServer.Rate * SoundServer.Channels / 10; // 100 ms of samples

    public static TheoryData<string, string> Switches => new()
    {
        { "music", """{"SM_SoundMute":"i:1"}""" },
        { "sounds", """{"SM_MusicMute":"i:1"}""" },
        { "silence", """{"SM_MusicMute":"i:1","SM_SoundMute":"i:1"}""" },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void Autoplay_is_heard_through_the_sound_server_and_the_stored_mutes_silence_it(string expect, string settings)
    {
        Assert.True(display.Display.Problem is null, display.Display.Problem);
        using var sound = new SoundServer();
        Assert.True(sound.Problem is null, sound.Problem);
        var dir = Path.Combine(Path.GetTempPath(), "mirel-game-sound-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The switches the settings screen stores, in place before the client starts.
            Directory.CreateDirectory(Path.Combine(dir, "data"));
            File.WriteAllText(Path.Combine(dir, "data", "settings.json"), settings);
            sound.StartRecording();
            var r = ClientProcess.Run(["--autoplay", "1", "--data-dir", Path.Combine(dir, "data")],
                new Dictionary<string, string?> { ["DISPLAY"] = display.Display.Display, ["PULSE_SERVER"] = sound.Address }, timeoutSeconds: 50);
            var samples = sound.StopRecording();
            Assert.True(r.ExitCode == 0, r.Output + r.Error);
            Assert.DoesNotContain("No audio device", r.Output + r.Error, StringComparison.Ordinal);

            var levels = Levels(samples);
            var shown = string.Join(" ", levels.Select(l => ((int)l).ToString(System.Globalization.CultureInfo.InvariantCulture)));
            Assert.True(levels.Length >= 50, "a recording of " + levels.Length + " windows: " + shown);
            double peak = levels.Max();
            int loud = levels.Count(l => l > 300);
            switch (expect)
            {
                case "music":
                    // From the lobby on the music plays without a break: seconds of clearly audible level.
                    Assert.True(loud >= 20 && peak > 1000, $"{loud} loud windows, peak {peak:F0}: {shown}");
                    break;
                case "sounds":
                    // The table's clicks and voices, and nothing before them: the music starts with the game and would
                    // be heard from the first windows on, through the update, login and lobby screens (the seats fill
                    // with bots after about two seconds there). The gaps between the table's sounds prove nothing: the
                    // bots play so fast that a hand's clicks and voices may run together for seconds.
                    int first = Array.FindIndex(levels, l => l > 300);
                    Assert.True(loud >= 3 && peak > 1000, $"{loud} loud windows, peak {peak:F0}: {shown}");
                    Assert.True(first >= 15 && levels[..first].All(l => l < 30), "heard before the table's first sound (the music?): " + shown);
                    break;
                default:
                    Assert.True(peak < 30, $"peak {peak:F0} with everything muted: {shown}");
                    break;
            }
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    // The RMS level of each 100 ms of the recording (both channels).
    private static double[] Levels(short[] samples)
    {
        var levels = new double[samples.Length / Window];
        for (int w = 0; w < levels.Length; w++)
        {
            double sum = 0;
            for (int i = w * Window; i < (w + 1) * Window; i++) sum += (double)samples[i] * samples[i];
            levels[w] = Math.Sqrt(sum / Window);
        }

        return levels;
    }
}
