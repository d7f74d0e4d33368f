using static Client.Tests.Game.GamePictures;

using System.Globalization;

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
            NoTextAtTheEdges(table);

            // Hand end: the result panel over the table with its gold title, at its full size, and on a win the
            // winning hand with its lightning and band of light.
            var end = PngImage.Read(Path.Combine(shots, "handend.png"));
            Assert.True(Count(end, 390, 890, 200, 520, IsDark) > 80_000, "no result panel");
            Assert.True(Count(end, 450, 830, 85, 175, IsGold) > 150, "no result title");
            CheckHandEnd(end, r.Output);
            CheckMelds(PngImage.Read(Path.Combine(shots, "melds.png")), r.Output);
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

            CheckHandEnd(PngImage.Read(Path.Combine(shots, "handend.png")), r.Output);
            CheckMelds(PngImage.Read(Path.Combine(shots, "melds.png")), r.Output);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    // The windows are laid out in design units (1280 x 720 kept in view, origin at the centre, y up).
    private sealed record Design(PngImage Png)
    {
        public float Scale { get; } = MathF.Min(Png.Width / 1280f, Png.Height / 720f);

        public float HalfWidth => Png.Width / 2f / Scale;

        public float HalfHeight => Png.Height / 2f / Scale;

        public int X(float ux) => (int)MathF.Round(Png.Width / 2f + ux * Scale);

        public int Y(float uy) => (int)MathF.Round(Png.Height / 2f - uy * Scale);
    }

    // The result panel (860 x 560 units) at its full size, nothing of the table's own lines (gold hints, the ready
    // marker) beside it or cut by the screen's edge; on a win a lightning line under the winning tiles from end to end
    // and the band of light across them, on a draw neither.
    private static void CheckHandEnd(PngImage end, string output)
    {
        var d = new Design(end);
        int left = d.X(-430), right = d.X(430), rows = d.Y(-200) - d.Y(200);
        foreach (var edge in new[] { left, right })
        {
            int hit = 0;
            for (int y = d.Y(200); y < d.Y(-200); y++)
            {
                bool any = false;
                for (int x = edge - 4; x <= edge + 4; x++) any |= IsBorder(end.Pixel(x, y));
                if (any) hit++;
            }

            Assert.True(hit > rows * 0.9, $"the panel's border at x {edge} on {hit} of {rows} rows: not at its full size");
        }

        Assert.Equal(0, Count(end, 0, left - 5, 0, end.Height, IsGold));
        NoTextAtTheEdges(end);

        var last = output.Split('\n').Last(l => l.Contains("hand over:", StringComparison.Ordinal));

        // Each seat's points of the hand in bitmap digits right of its line (the itemised payments left of them): one glyph for each character of its
        // figure ("-1" is two, "+18" three), apart from each other. Their ink differs a lot ("-1" has a third of
        // the pixels of "+8"), so it is the glyphs that are counted.
        var points = System.Text.RegularExpressions.Regex.Match(last, @"points 0:([+-]\d+) 1:([+-]\d+) 2:([+-]\d+) 3:([+-]\d+)");
        Assert.True(points.Success, "no points in the hand-over line: " + last);
        for (int row = 0; row < 4; row++)
        {
            string figure = int.Parse(points.Groups[row + 1].Value, CultureInfo.InvariantCulture).ToString("+0;-0;+0", CultureInfo.InvariantCulture);
            var glyphs = InkRuns(end, d.X(270), d.X(410), d.Y(40 - row * 44 + 22), d.Y(40 - row * 44 - 22), IsDigit);
            string seen = string.Join(" ", glyphs.Select(g => $"{g.X0}..{g.X1}: {g.Count}"));
            Assert.True(glyphs.Count == figure.Length && glyphs.All(g => g.Count >= 30 * d.Scale * d.Scale),
                $"line {row + 1} should show {figure} in digits, saw {glyphs.Count} glyphs ({seen})");
        }

        // The client's own check of the deal: the green mark and the green "本局发牌已验证" under the points.
        Assert.Contains("deal verified", last, StringComparison.Ordinal);
        static bool IsVerified((byte R, byte G, byte B) p) => p.G > 190 && p.R < 120 && p.B < 150;
        int mark = Count(end, d.X(-107), d.X(-85), d.Y(-154), d.Y(-176), IsVerified);
        Assert.True(mark > 350 * d.Scale * d.Scale, $"no verified-deal mark ({mark} pixels)");
        int text = Count(end, d.X(-78), d.X(150), d.Y(-150), d.Y(-180), IsVerified);
        Assert.True(text > 150 * d.Scale * d.Scale, $"no verified-deal line ({text} pixels)");
        bool won = !last.Contains("winner seat -1", StringComparison.Ordinal);
        int panelBolt = Count(end, left, right, d.Y(280), d.Y(-280), IsBolt);
        if (!won)
        {
            Assert.True(panelBolt < 5, $"a draw shows lightning ({panelBolt} pixels)");
            Assert.Equal(0, Count(end, left, right, d.Y(280), d.Y(-280), IsFlow));
            return;
        }

        // The winning tiles' row: the columns holding ivory faces.
        int t0 = d.Y(155), t1 = d.Y(79);
        var cols = Enumerable.Range(left, right - left).Where(x => Count(end, x, x + 1, t0, t1, IsIvory) >= 10 * d.Scale).ToList();
        Assert.True(cols.Count > 80 * d.Scale, "no winning hand"); // two tiles at least: a pair beside four melds
        int x0 = cols[0], x1 = cols[^1];
        int lit = 0;
        for (int x = x0 + 3; x < x1 - 3; x++) lit += Count(end, x, x + 1, d.Y(85), d.Y(35), IsBolt) > 0 ? 1 : 0;
        Assert.True(lit >= (x1 - x0 - 6) * 0.95, $"lightning on {lit} of {x1 - x0 - 6} columns under the winning hand");
        Assert.True(Count(end, left, x0 - 8, d.Y(85), d.Y(35), IsBolt) + Count(end, x1 + 8, right, d.Y(85), d.Y(35), IsBolt) < 10, "lightning beyond its ends");
        // Tiles sit 46 units apart; the band is a slanted stripe across each of them.
        int count = (int)MathF.Round((x1 - x0) / (46 * d.Scale));
        int flow = Count(end, x0, x1, t0, t1, IsFlow);
        Assert.True(flow > count * 250 * d.Scale * d.Scale, $"no band of light over the {count} winning tiles ({flow} pixels)");
    }

    // Gold is the table's text (hints, the ready marker, names of the result): none of it may be cut by an edge.
    private static void NoTextAtTheEdges(PngImage png)
    {
        for (int y = 0; y < png.Height; y++)
        {
            Assert.False(IsGold(png.Pixel(0, y)) || IsGold(png.Pixel(png.Width - 1, y)), $"text cut by the screen's edge at y {y}");
        }
    }

    // The melds shot's log line names the seat (0 ours, counting on to the right, top, left) and its tiles; they show
    // as small tiles in that seat's row (faces, or backs of a concealed kong), inside the window.
    private static void CheckMelds(PngImage png, string output)
    {
        var m = System.Text.RegularExpressions.Regex.Match(output, @"melds shot: seat (\d), (\d+) melds, (\d+) tiles");
        Assert.True(m.Success, "no melds shot logged");
        int seat = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        int melds = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        int tiles = int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture);
        NoTextAtTheEdges(png);
        var d = new Design(png);
        float w = melds * 86, hw = d.HalfWidth, hh = d.HalfHeight;
        var (ux0, ux1, uy) = seat switch
        {
            1 => (hw - 75 - w, hw - 75, 160f),
            3 => (-hw + 75, -hw + 75 + w, 160f),
            _ => (-240 - w, -240f, hh - 80),
        };
        int x0 = d.X(ux0), x1 = d.X(ux1), y0 = d.Y(uy + 28), y1 = d.Y(uy - 20);
        Assert.True(x0 >= 2 && x1 <= png.Width - 2 && y0 >= 2, $"meld row ({x0}..{x1}, {y0}) leaves the window");
        // A tiny tile is 26 x 36 units: its ivory, or a back, and the ink of its face picture (red, blue, dark).
        // A kong's fourth tile lies over its second, so every meld shows three tiles' worth.
        int shown = Count(png, x0, x1, y0, y1, p => IsIvory(p) || IsBack(p) || IsFaceInk(p));
        Assert.True(shown > melds * 3 * 330 * d.Scale * d.Scale, $"{shown} tile pixels for {melds} melds ({tiles} tiles) of seat {seat}");
        // Nothing of the row spills out past its outer end (into the hidden tiles) or below it (towards the discards).
        int outer = seat == 3 ? Count(png, x0 - (int)(14 * d.Scale), x0, y0, y1, IsIvory) : Count(png, x1, x1 + (int)(14 * d.Scale), y0, y1, IsIvory);
        Assert.True(outer < 20, $"meld tiles beyond the row's end ({outer})");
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

    private static bool IsBorder((byte R, byte G, byte B) p) => p.R > 140 && p.G > 115 && p.B < 110 && p.R > p.B + 60;

    private static bool IsBolt((byte R, byte G, byte B) p) => p.B > 200 && p.G > 170 && p.R < 200 && p.B > p.R + 40;

    // Brighter than any tile face: only where the band of light crosses it.
    private static bool IsFlow((byte R, byte G, byte B) p) => p.R >= 250 && p.G >= 250 && p.B >= 248;

    // The digits' gold, or the orange the winner's figure pulses to.
    private static bool IsDigit((byte R, byte G, byte B) p) => p.R > 220 && p.B < 150 && p.R > p.G;

    private static bool IsBack((byte R, byte G, byte B) p) => p.G > 115 && p.R < 80 && p.B > 75 && p.B < 125;

    private static bool IsFaceInk((byte R, byte G, byte B) p) =>
        (p.R > 150 && p.G < 110 && p.B < 100) || (p.B > p.R + 40 && p.B > p.G) || (p.R < 60 && p.G < 60 && p.B < 100);

    private static bool IsFelt((byte R, byte G, byte B) p) => p.G > p.R + 40 && p.G > p.B + 15;

    // Runs of neighbouring columns that hold matching pixels (between y0 and y1), left to right, with their pixel counts.
    private static List<(int X0, int X1, int Count)> InkRuns(PngImage png, int x0, int x1, int y0, int y1, Func<(byte R, byte G, byte B), bool> test)
    {
        var runs = new List<(int X0, int X1, int Count)>();
        for (int x = x0; x < x1; x++)
        {
            int n = Count(png, x, x + 1, y0, y1, test);
            if (n == 0) continue;
            if (runs.Count > 0 && runs[^1].X1 == x - 1) runs[^1] = (runs[^1].X0, x, runs[^1].Count + n);
            else runs.Add((x, x, n));
        }

        return runs;
    }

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
}
