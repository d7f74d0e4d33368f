using static Client.Tests.Game.GamePictures;

namespace Client.Tests.Game;

/// <summary>
/// The window of a real autoplay run is resized from outside (xdotool, as a desktop would) while each screen
/// shows; the pictures taken after the new size settles must show the screen laid out for that size.
/// </summary>
[Collection("Display")]
public sealed class GameResizeTests(DisplayFixture display)
{
    private const int OpenWidth = 1280, OpenHeight = 720;

    // Narrower than the design (the content fits the width, the height grows) and wider (fits the height).
    private static readonly (int W, int H)[] Sizes = [(800, 600), (1400, 600)];

    private static readonly string[] Screens = ["update", "login", "lobby", "settings", "table", "handend"];

    [Fact]
    public void Every_screen_lays_itself_out_again_when_the_open_window_is_resized()
    {
        Assert.True(display.Display.Problem is null, display.Display.Problem);
        Assert.True(FindOnPath("xdotool"), "xdotool is missing: tools/ensure-test-deps.sh installs it");
        var dir = Path.Combine(Path.GetTempPath(), "mirel-game-resize-" + Guid.NewGuid().ToString("N"));
        var shots = Path.Combine(dir, "shots");
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display.Display.Display };
        try
        {
            using (var client = RunningClient.Start(
                ["--window-size", $"{OpenWidth}x{OpenHeight}", "--autoplay", "1", "--shots", shots, "--resize-shots", "--data-dir", Path.Combine(dir, "data")], env))
            {
                string window = FindWindow(client, env);
                var done = new List<string>();
                while (done.Count < Screens.Length)
                {
                    var line = client.WaitForLine(l => HeldScreen(l) is { } n && !done.Contains(n), TimeSpan.FromSeconds(90));
                    Assert.True(line is not null, $"no further screen held for resizing after [{string.Join(", ", done)}]\n{client.Output}");
                    var name = HeldScreen(line)!;
                    Assert.Contains($"holding {name} at {OpenWidth}x{OpenHeight} ", line, StringComparison.Ordinal);
                    foreach (var (w, h) in Sizes)
                    {
                        Resize(window, w, h, env);
                        var file = $"{name}-{w}x{h}.png";
                        Assert.True(client.WaitForLine(l => l.StartsWith("Screenshot written: ", StringComparison.Ordinal) && l.EndsWith(file, StringComparison.Ordinal),
                            TimeSpan.FromSeconds(20)) is not null, $"no picture {file} after resizing to {w}x{h}\n{client.Output}");
                    }

                    Resize(window, OpenWidth, OpenHeight, env);
                    Assert.True(client.WaitForLine(l => l.EndsWith("[Game] released " + name, StringComparison.Ordinal), TimeSpan.FromSeconds(20)) is not null,
                        $"{name} not released at {OpenWidth}x{OpenHeight}\n{client.Output}");
                    done.Add(name);
                }

                Assert.True(client.WaitForExit(TimeSpan.FromSeconds(120)) == 0, client.Output);
                Assert.DoesNotContain("without being resized and back", client.Output, StringComparison.Ordinal);
            }

            Keep(shots, "resize-");
            var faults = new List<string>();
            foreach (var name in Screens)
            {
                foreach (var (w, h) in Sizes)
                {
                    var png = PngImage.Read(Path.Combine(shots, $"{name}-{w}x{h}.png"));
                    if ((png.Width, png.Height) != (w, h))
                    {
                        faults.Add($"{name} at {w}x{h}: the picture is {png.Width}x{png.Height}");
                        continue;
                    }

                    faults.AddRange(Check(name, png).Where(f => f.Length > 0).Select(f => $"{name} at {w}x{h}: {f}"));
                }
            }

            Assert.True(faults.Count == 0, string.Join('\n', faults));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    // What each screen must show, placed as its layout places it for the picture's size (UI units: origin at the
    // centre, y up, the 1280 x 720 design always in view).
    private static IEnumerable<string> Check(string screen, PngImage png)
    {
        var f = new Frame(png.Width, png.Height);
        switch (screen)
        {
            case "update":
                yield return Covered(png, f, 1);
                yield return Filled(png, f.Rect(0, -180, 720, 24), IsGold, 0.85, "progress bar");
                yield return Holds(png, f.Rect(0, -120, 240, 40), IsWhite, 60, "status line");
                yield return Holds(png, f.Rect(0, -220, 200, 30), IsDim, 30, "progress count");
                break;
            case "login":
                yield return Covered(png, f, 1);
                yield return Filled(png, f.Rect(0, 60, 400, 56), IsIvory, 0.8, "name field");
                yield return Filled(png, f.Rect(0, -10, 400, 56), IsIvory, 0.8, "password field");
                yield return Filled(png, f.Rect(0, -95, 300, 70), IsRed, 0.6, "guest button");
                yield return Filled(png, f.Rect(-120, -180, 200, 60), IsBlue, 0.6, "login button");
                yield return Filled(png, f.Rect(120, -180, 200, 60), IsBlue, 0.6, "register button");
                break;
            case "lobby":
                // The side column keeps 180 units from the right edge, at most 460 from the centre.
                float side = Math.Min(f.AreaW / 2 - 180, 460);
                yield return Covered(png, f, 1);
                yield return Filled(png, f.Rect(side, 170, 280, 72), IsRed, 0.6, "quick-match button");
                yield return Filled(png, f.Rect(side, -180, 280, 72), IsBlue, 0.6, "quit button");
                yield return Filled(png, f.Rect(-150, -10, 760, 460), IsDark, 0.8, "room list");
                break;
            case "settings":
                // Over a screen dimmed to 28 % (an opaque panel of 660 x 560 units).
                yield return Covered(png, f, 0.28, f.Rect(0, 0, 660, 560));
                yield return Filled(png, f.Rect(0, 0, 660, 560), IsDark, 0.5, "settings panel");
                yield return Filled(png, f.Rect(0, -240, 220, 56), IsRed, 0.6, "close button");
                break;
            case "table":
                yield return Covered(png, f, 1);
                yield return OwnHand(png, f);
                // The hint bar keeps 90 units from the left edge (of a 16:9 area in a wider window: the seats stay
                // round the centre); its text is centred, so its ends are plain panel.
                float hintX = -MathF.Min(f.AreaW / 2, f.AreaH / 2 * 16 / 9) + 410, hintY = -f.AreaH / 2 + 205;
                yield return Filled(png, f.Rect(hintX, hintY, 640, 44), IsDark, 0.5, "hint bar");
                yield return Filled(png, f.Rect(hintX - 300, hintY, 40, 44), IsDark, 0.7, "hint bar's left end");
                yield return Filled(png, f.Rect(hintX + 300, hintY, 40, 44), IsDark, 0.7, "hint bar's right end");
                yield return Holds(png, f.Rect(hintX, hintY, 640, 44), IsGold, 100, "hint text");
                yield return Filled(png, f.Rect(f.AreaW / 2 - 70, f.AreaH / 2 - 35, 110, 50), IsBlue, 0.6, "settings button in the top-right corner");
                break;
            case "handend":
                yield return Covered(png, f, 0.35, f.Rect(0, 0, 860, 560));
                yield return Filled(png, f.Rect(0, 0, 860, 560), IsDark, 0.5, "result panel");
                yield return Holds(png, f.Rect(0, 230, 800, 50), IsGold, 150, "result title");
                // Each seat's points in bitmap digits (a canvas scaled with the window), centred 340 units right of
                // the middle, right of the itemised payments: "+3" is two glyphs of 28 units.
                yield return Holds(png, f.Rect(340, -26, 90, 216), IsWarm, (int)(600 * f.Scale * f.Scale), "points in digits");
                break;
        }
    }

    /// <summary>The frame of one picture: pixels per UI unit and the visible area in units.</summary>
    private readonly record struct Frame(int W, int H)
    {
        public float Scale => Math.Min(W / 1280f, H / 720f);

        public float AreaW => W / Scale;

        public float AreaH => H / Scale;

        /// <summary>Pixel box of a widget centred at (x, y), w x h units.</summary>
        public Box Rect(float x, float y, float w, float h) => new(
            (int)MathF.Round(W / 2f + (x - w / 2) * Scale), (int)MathF.Round(H / 2f - (y + h / 2) * Scale),
            (int)MathF.Round(W / 2f + (x + w / 2) * Scale), (int)MathF.Round(H / 2f - (y - h / 2) * Scale));
    }

    private readonly record struct Box(int X0, int Y0, int X1, int Y1)
    {
        public Box Inset(int d) => new(X0 + d, Y0 + d, X1 - d, Y1 - d);

        public bool Contains(int x, int y) => x >= X0 && x < X1 && y >= Y0 && y < Y1;

        public override string ToString() => $"({X0},{Y0})-({X1},{Y1})";
    }

    // The element fills its box (a few pixels in from its edges, for rounded corners and the scaling's blur).
    private static string Filled(PngImage png, Box box, Func<(byte R, byte G, byte B), bool> test, double share, string what)
    {
        if (box.X0 < 0 || box.Y0 < 0 || box.X1 > png.Width || box.Y1 > png.Height) return $"{what} {box} is laid out outside the window";
        var inner = box.Inset(4);
        int n = Count(png, inner, test), all = (inner.X1 - inner.X0) * (inner.Y1 - inner.Y0);
        return n >= share * all ? "" : $"{what} not at {box}: {n} of {all} pixels";
    }

    private static string Holds(PngImage png, Box box, Func<(byte R, byte G, byte B), bool> test, int atLeast, string what)
    {
        if (box.X0 < 0 || box.Y0 < 0 || box.X1 > png.Width || box.Y1 > png.Height) return $"{what} {box} is laid out outside the window";
        int n = Count(png, box, test);
        return n >= atLeast ? "" : $"{what} not at {box}: {n} pixels";
    }

    // The backdrop behind the windows is a flat colour (dimmed by a shade over the screen): the felt sized for the
    // old window leaves bands of it along the edges. Panels of the same dimmed colour are left out.
    private static string Covered(PngImage png, Frame f, double shade, Box? panel = null)
    {
        var inner = new Box(0, 0, f.W, f.H).Inset(16);
        int n = 0;
        for (int y = inner.Y0; y < inner.Y1; y++)
        {
            for (int x = inner.X0; x < inner.X1; x++)
            {
                if (panel is { } p && p.Contains(x, y)) continue;
                var c = png.Pixel(x, y);
                if (Math.Abs(c.R - 15 * shade) <= 3 && Math.Abs(c.G - 69 * shade) <= 3 && Math.Abs(c.B - 48 * shade) <= 3) n++;
            }
        }

        return n < 2000 ? "" : $"the felt does not cover the window: {n} pixels of bare backdrop";
    }

    // The own hand: a row of ivory faces along the bottom edge, centred, wholly inside the window.
    private static string OwnHand(PngImage png, Frame f)
    {
        // From below the seat's name line down.
        int yFrom = f.H - (int)(125 * f.Scale);
        int x0 = int.MaxValue, x1 = -1, y0 = int.MaxValue, y1 = -1, n = 0;
        for (int y = yFrom; y < f.H; y++)
        {
            for (int x = 0; x < f.W; x++)
            {
                if (!IsIvory(png.Pixel(x, y))) continue;
                n++;
                (x0, x1, y0, y1) = (Math.Min(x0, x), Math.Max(x1, x), Math.Min(y0, y), Math.Max(y1, y));
            }
        }

        // Tiles are 86 units high, their lower edge 15 units above the window's.
        int bottom = f.H - (int)MathF.Round(15 * f.Scale), height = (int)MathF.Round(86 * f.Scale);
        // At least five tiles of 62 x 86 units (the rest may be melded).
        bool ok = n > 5 * 62 * 86 * f.Scale * f.Scale * 0.6 && x0 > 2 && x1 < f.W - 3
            && Math.Abs(y1 - bottom) <= 6 && Math.Abs(y1 - y0 + 1 - height) <= 8
            && Math.Abs((x0 + x1) / 2 - f.W / 2) <= 40 * f.Scale;
        return ok ? "" : $"own hand not along the bottom: ({x0},{y0})-({x1},{y1}), {n} pixels; its lower edge belongs at {bottom}";
    }

    private static string? HeldScreen(string line)
    {
        const string marker = "[Game] holding ";
        int at = line.IndexOf(marker, StringComparison.Ordinal);
        if (at < 0 || !line.EndsWith(" for resizing", StringComparison.Ordinal)) return null;
        var rest = line[(at + marker.Length)..];
        return rest[..rest.IndexOf(' ')];
    }

    private static string FindWindow(RunningClient client, IDictionary<string, string?> env)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < deadline)
        {
            var r = ClientProcess.RunProgram("xdotool", ["search", "--pid", client.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)],
                Path.GetTempPath(), env, timeoutSeconds: 20);
            var id = r.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
            if (r.ExitCode == 0 && id is not null) return id;
            Thread.Sleep(200);
        }

        throw new TimeoutException("no window of the client's process\n" + client.Output);
    }

    private static void Resize(string window, int w, int h, IDictionary<string, string?> env)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        var r = ClientProcess.RunProgram("xdotool", ["windowsize", window, w.ToString(inv), h.ToString(inv)], Path.GetTempPath(), env, timeoutSeconds: 20);
        Assert.True(r.ExitCode == 0, $"xdotool windowsize {w} {h}: {r.Output}{r.Error}");
    }

    private static bool FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator).Any(d => File.Exists(Path.Combine(d, name)));

    private static bool IsWhite((byte R, byte G, byte B) p) => p.R > 200 && p.G > 200 && p.B > 200;

    private static bool IsDim((byte R, byte G, byte B) p) => p.R > 130 && p.G > 150 && p.B > 140;

    private static bool IsWarm((byte R, byte G, byte B) p) => p.R > 200 && p.G > 80 && p.B < 120;

    private static bool IsBlue((byte R, byte G, byte B) p) => p.B > 150 && p.R < 80 && p.G < 130;

    private static int Count(PngImage png, Box box, Func<(byte R, byte G, byte B), bool> test)
    {
        int n = 0;
        for (int y = Math.Max(0, box.Y0); y < Math.Min(png.Height, box.Y1); y++)
        {
            for (int x = Math.Max(0, box.X0); x < Math.Min(png.Width, box.X1); x++)
            {
                if (test(png.Pixel(x, y))) n++;
            }
        }

        return n;
    }
}
