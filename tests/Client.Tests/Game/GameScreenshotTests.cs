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

    [Fact]
    public void At_800x600_the_lobby_and_the_tables_own_hand_stay_inside_the_window()
    {
        Assert.True(display.Display.Problem is null, display.Display.Problem);
        var dir = Path.Combine(Path.GetTempPath(), "mirel-game-small-" + Guid.NewGuid().ToString("N"));
        var shots = Path.Combine(dir, "shots");
        try
        {
            var r = ClientProcess.Run(["--window-size", "800x600", "--autoplay", "1", "--shots", shots, "--data-dir", Path.Combine(dir, "data")],
                new Dictionary<string, string?> { ["DISPLAY"] = display.Display.Display }, timeoutSeconds: 240);
            Assert.True(r.ExitCode == 0, r.Output + r.Error);
            Keep(shots);

            // Lobby: quick-match button right of the room list, both wholly inside the window.
            var lobby = PngImage.Read(Path.Combine(shots, "lobby.png"));
            Assert.Equal((800, 600), (lobby.Width, lobby.Height));
            var red = Bounds(lobby, p => p.R > 150 && p.G < 110 && p.B < 100, minLine: 10);
            Assert.True(red is { } b0 && b0.X0 > 400 && b0.X1 < 797 && b0.Y0 > 2 && b0.Y1 < 597 && b0.Count > 2000, $"quick-match button {red?.ToString() ?? "none"}");
            var list = Bounds(lobby, IsDark, minLine: 150);
            Assert.True(list is { } b1 && b1.X0 > 2 && b1.X1 < 600 && b1.Y0 > 2 && b1.Y1 < 597 && b1.Count > 80_000, $"room list {list}");

            // Table: the own hand is a row of ivory faces in the bottom part, none of it cut by an edge.
            var table = PngImage.Read(Path.Combine(shots, "table.png"));
            var hand = Bounds(table, IsIvory, yFrom: 450);
            Assert.True(hand is { } b2 && b2.X0 > 2 && b2.X1 < 797 && b2.Y1 < 597 && b2.Y1 - b2.Y0 > 30 && b2.Count > 12_000, $"own hand {hand}");
            for (int x = 0; x < table.Width; x++) Assert.False(IsIvory(table.Pixel(x, table.Height - 1)), $"hand cut at the bottom edge, x {x}");
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    // The box around the rows and columns holding at least minLine matching pixels (stray pixels such as the
    // felt's dark vignette do not count).
    private static (int X0, int X1, int Y0, int Y1, int Count)? Bounds(PngImage png, Func<(byte R, byte G, byte B), bool> test,
        int yFrom = 0, int minLine = 20)
    {
        var cols = new int[png.Width];
        var rows = new int[png.Height];
        // The window's outermost pixels are a dark frame of the felt; an element reaching them shows as touching 2.
        for (int y = Math.Max(yFrom, 2); y < png.Height - 2; y++)
        {
            for (int x = 2; x < png.Width - 2; x++)
            {
                if (!test(png.Pixel(x, y))) continue;
                cols[x]++;
                rows[y]++;
            }
        }

        int x0 = Array.FindIndex(cols, c => c >= minLine), x1 = Array.FindLastIndex(cols, c => c >= minLine);
        int y0 = Array.FindIndex(rows, c => c >= minLine), y1 = Array.FindLastIndex(rows, c => c >= minLine);
        if (x0 < 0 || y0 < 0) return null;
        int n = 0;
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                if (test(png.Pixel(x, y))) n++;
            }
        }

        return (x0, x1, y0, y1, n);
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
