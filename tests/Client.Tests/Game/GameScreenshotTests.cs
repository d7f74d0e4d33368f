namespace Client.Tests.Game;

/// <summary>Screens of a real autoplay run under the virtual display, checked for what each must show.</summary>
[Collection("Display")]
public sealed class GameScreenshotTests(DisplayFixture display)
{
    [Fact]
    public void Update_lobby_table_with_hints_and_hand_end_show_their_key_elements()
    {
        Assert.True(display.Display.Problem is null, display.Display.Problem);
        var dir = Path.Combine(Path.GetTempPath(), "mirel-game-shots-" + Guid.NewGuid().ToString("N"));
        var shots = Path.Combine(dir, "shots");
        try
        {
            var r = ClientProcess.Run(["--autoplay", "1", "--shots", shots, "--data-dir", Path.Combine(dir, "data")],
                new Dictionary<string, string?> { ["DISPLAY"] = display.Display.Display }, timeoutSeconds: 240);
            Assert.True(r.ExitCode == 0, r.Output + r.Error);
            Keep(shots);

            // Update: the finished progress bar (gold) across the middle, on the felt.
            var update = PngImage.Read(Path.Combine(shots, "update.png"));
            Assert.True(Count(update, 300, 980, 532, 548, IsGold) > 8000, "no full progress bar");
            Assert.True(IsFelt(update.Pixel(100, 650)), $"felt {update.Pixel(100, 650)}");

            // Lobby: the red quick-match button on the right, the dark room list on the left.
            var lobby = PngImage.Read(Path.Combine(shots, "lobby.png"));
            Assert.True(Count(lobby, 980, 1220, 170, 210, IsRed) > 3000, "no quick-match button");
            Assert.True(Count(lobby, 140, 840, 160, 580, IsDark) > 100_000, "no room list");

            // Table mid-hand: a row of ivory tile faces at the bottom, a lit hint marker over a tile and the
            // hint panel's gold text above the hand.
            var table = PngImage.Read(Path.Combine(shots, "table.png"));
            Assert.True(Count(table, 150, 1150, 630, 690, IsIvory) > 20_000, "no own hand");
            Assert.True(Count(table, 150, 1150, 600, 620, IsGold) > 30, "no hint marker over the hand");
            Assert.True(Count(table, 40, 780, 485, 525, IsGold) > 150, "no hint text");
            Assert.True(Count(table, 400, 880, 270, 390, IsDark) > 15_000, "no centre box");

            // Hand end: the result panel over the table with its gold title and tile faces of the winning hand.
            var end = PngImage.Read(Path.Combine(shots, "handend.png"));
            Assert.True(Count(end, 390, 890, 200, 520, IsDark) > 80_000, "no result panel");
            Assert.True(Count(end, 450, 830, 205, 240, IsGold) > 150, "no result title");
            var hand = r.Output.Contains("winner seat -1", StringComparison.Ordinal) ? 0 : 1500;
            Assert.True(Count(end, 400, 880, 270, 320, IsIvory) >= hand, "no winning hand");
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    private static bool IsGold((byte R, byte G, byte B) p) => p.R > 200 && p.G > 160 && p.B < 150;

    private static bool IsRed((byte R, byte G, byte B) p) => p.R > 170 && p.G < 100 && p.B < 90;

    private static bool IsDark((byte R, byte G, byte B) p) => p.R < 40 && p.G < 60 && p.B < 50;

    private static bool IsIvory((byte R, byte G, byte B) p) => p.R > 200 && p.G > 195 && p.B > 170;

    private static bool IsFelt((byte R, byte G, byte B) p) => p.G > p.R + 40 && p.G > p.B + 15;

    private static int Count(PngImage png, int x0, int x1, int y0, int y1, Func<(byte R, byte G, byte B), bool> test)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                if (test(png.Pixel(x, y))) n++;
            }
        }

        return n;
    }

    // A copy for people to look at, when the environment names a folder.
    private static void Keep(string shots)
    {
        var keep = Environment.GetEnvironmentVariable("MIREL_KEEP_SHOTS");
        if (string.IsNullOrEmpty(keep)) return;
        Directory.CreateDirectory(keep);
        foreach (var f in Directory.GetFiles(shots, "*.png")) File.Copy(f, Path.Combine(keep, Path.GetFileName(f)), true);
    }
}
