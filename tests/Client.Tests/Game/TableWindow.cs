using System.Globalization;
using Mirel.TableService.Hosting;

namespace Client.Tests.Game;

/// <summary>
/// A player at the real client window: its own table service on loopback, the client under the test display,
/// and the pointer and keys of xdotool. Logs in and sits down at a quick match the way a player does.
/// </summary>
internal sealed class TableWindow : IAsyncDisposable
{
    // The hand's row at 1280x720: tiles 86 high centred 58 above the bottom; a row of pixels through their foot.
    public const int HandFootY = 700, HandCentreY = 662;

    private readonly DisplayFixture _display;
    private readonly string _dir;
    private XScreen? _screen;

    private TableWindow(DisplayFixture display, TableServer server, string dir)
    {
        _display = display;
        Server = server;
        _dir = dir;
    }

    public TableServer Server { get; }

    public RunningClient Client { get; private set; } = null!;

    public string Window { get; private set; } = "";

    public string DataDir => Path.Combine(_dir, "data");

    public string Shots => Path.Combine(_dir, "shots");

    public static async Task<TableWindow> Start(DisplayFixture display, TableServiceSettings settings)
    {
        Assert.True(display.Display.Problem is null, display.Display.Problem);
        var server = new TableServer(0, new TableServiceOptions { Settings = settings });
        server.Start();
        var w = new TableWindow(display, server, Path.Combine(Path.GetTempPath(), "mirel-table-" + Guid.NewGuid().ToString("N")));
        Directory.CreateDirectory(w.Shots);
        await w.Launch();
        return w;
    }

    /// <summary>Starts (or starts again) the client on the same data folder and waits for its window.</summary>
    public async Task Launch()
    {
        Client = RunningClient.Start(["--data-dir", DataDir, "--game-server", "127.0.0.1:" + Server.Port],
            new Dictionary<string, string?> { ["DISPLAY"] = _display.Display.Display });
        Until("[Game] screen Login", 90);
        Window = await FindWindow(Client.Id);
        await Task.Delay(800); // the window's opening tween
    }

    /// <summary>Types the name into the login and enters, then waits for the lobby.</summary>
    public async Task LogIn(string name)
    {
        await Click(640, 300);
        await Task.Delay(300);
        await Xdo("key", "ctrl+a", "BackSpace");
        await Xdo("type", "--delay", "30", name);
        await Task.Delay(300);
        await Click(640, 455); // 游客进入
        Until("[Game] logged in as " + name);
        Until("[Game] screen Lobby");
        await Task.Delay(800);
    }

    /// <summary>快速开始, then the table with our first decision (a new room's first seat deals).</summary>
    public async Task QuickMatch()
    {
        await Click(1060, 190);
        Until("[Game] table started");
        Until("[Game] your move");
        await SkipTutorial();
    }

    /// <summary>A player's first table opens the tutorial over it: 跳过, as a player who knows the game would.</summary>
    public async Task SkipTutorial()
    {
        // Its 跳过 button (blue) once the window has opened; a table without it (seen before) goes on at once.
        static bool Blue((byte R, byte G, byte B) p) => p.B > 150 && p.R < 110;
        for (int i = 0; i < 25 && !Blue(Pixel(470, 563)); i++) await Task.Delay(200);
        if (!Blue(Pixel(470, 563))) return;
        await Task.Delay(300);
        await Click(520, 563);
        for (int i = 0; i < 25 && Blue(Pixel(470, 563)); i++) await Task.Delay(200);
        await Task.Delay(300);
    }

    public string Until(string text, int seconds = 60) => UntilLine(l => l.Contains(text, StringComparison.Ordinal), seconds, text);

    public string UntilLine(Func<string, bool> match, int seconds, string what)
    {
        var line = Client.WaitForLine(match, TimeSpan.FromSeconds(seconds));
        Assert.True(line is not null, $"no \"{what}\" in the client's output:\n" + Client.Output);
        return line!;
    }

    /// <summary>No script of the game failed while the test ran.</summary>
    public void AssertNoScriptErrors() => Assert.DoesNotContain("traceback", Client.Output, StringComparison.OrdinalIgnoreCase);

    public int Count(string text) => Client.Output.Split(text).Length - 1;

    public Task Click(int x, int y) => Xdo("mousemove", "--window", Window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture), "click", "1");

    /// <summary>Presses at (x, y), moves by (dx, dy) in steps the client sees one poll at a time, then: release.</summary>
    public async Task Drag(int x, int y, int dx, int dy, Func<Task>? beforeRelease = null, int steps = 8)
    {
        await Move(x, y);
        await Task.Delay(120);
        await Xdo("mousedown", "1");
        await Task.Delay(120);
        for (int i = 1; i <= steps; i++)
        {
            await Move(x + dx * i / steps, y + dy * i / steps);
            await Task.Delay(60);
        }

        await Task.Delay(250);
        if (beforeRelease is not null) await beforeRelease();
        await Xdo("mouseup", "1");
    }

    public Task Move(int x, int y) => Xdo("mousemove", "--window", Window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));

    /// <summary>The window's pixels in a rectangle, as (R, G, B).</summary>
    public (byte R, byte G, byte B)[] Read(int x, int y, int width, int height)
    {
        // Xlib ends the process on a read outside the window.
        Assert.True(x >= 0 && y >= 0 && width > 0 && height > 0 && x + width <= 1280 && y + height <= 720, $"read {x},{y} {width}x{height} outside the window");
        _screen ??= new XScreen(_display.Display.Display!);
        var raw = _screen.Read(nint.Parse(Window, CultureInfo.InvariantCulture), x, y, width, height);
        return raw.Select(p => ((byte)(p >> 16), (byte)(p >> 8), (byte)p)).ToArray();
    }

    public (byte R, byte G, byte B) Pixel(int x, int y) => Read(x, y, 1, 1)[0];

    /// <summary>Runs of ivory (tile faces) along a row of the window: (start, length), each at least minLength.</summary>
    public List<(int Start, int Length)> IvoryRuns(int y, int minLength = 30)
    {
        var row = Read(0, y, 1280, 1);
        var runs = new List<(int, int)>();
        int start = -1;
        for (int x = 0; x <= row.Length; x++)
        {
            bool ivory = x < row.Length && GamePictures.IsIvory(row[x]);
            if (ivory && start < 0) start = x;
            if (!ivory && start >= 0)
            {
                if (x - start >= minLength) runs.Add((start, x - start));
                start = -1;
            }
        }

        return runs;
    }

    /// <summary>Whether most of a small square around (x, y) is a tile's ivory face.</summary>
    public bool IvoryAround(int x, int y, int half = 6)
    {
        var px = Read(x - half, y - half, 2 * half, 2 * half);
        return px.Count(GamePictures.IsIvory) > px.Length / 2;
    }

    /// <summary>
    /// Whether a plain ivory band (a tile face's edge, clear of its picture) runs across x ± half in some two rows
    /// between y0 and y1.
    /// </summary>
    public bool IvoryBand(int x, int y0, int y1, int half = 10)
    {
        var px = Read(x - half, y0, 2 * half, y1 - y0 + 1);
        int rows = 0;
        for (int r = 0; r <= y1 - y0; r++)
        {
            int ivory = 0;
            for (int c = 0; c < 2 * half; c++) ivory += GamePictures.IsIvory(px[r * 2 * half + c]) ? 1 : 0;
            if (ivory >= 2 * half * 7 / 10) rows++;
        }

        return rows >= 2;
    }

    /// <summary>A big tile of the hand centred at (x, centreY): the plain bands along its top and its foot.</summary>
    public bool HandTileAt(int x, int centreY) => IvoryBand(x, centreY - 43, centreY - 36) && IvoryBand(x, centreY + 32, centreY + 40);

    /// <summary>A PNG of the window in the shots folder (kept with MIREL_KEEP_SHOTS).</summary>
    public async Task<string> Shot(string name)
    {
        var path = Path.Combine(Shots, name + ".png");
        var px = Read(0, 0, 1280, 720);
        var rgba = new byte[px.Length * 4];
        for (int i = 0; i < px.Length; i++) (rgba[4 * i], rgba[4 * i + 1], rgba[4 * i + 2], rgba[4 * i + 3]) = (px[i].R, px[i].G, px[i].B, 255);
        await File.WriteAllBytesAsync(path, Engine.PngEncoder.Encode(1280, 720, rgba));
        return path;
    }

    public async Task<string> Xdo(params string[] args)
    {
        var (code, output, error) = await global::Client.Tests.Xdotool.Run(_display.Display.Display, args);
        Assert.True(code == 0, "xdotool " + string.Join(' ', args) + ": " + error);
        return output;
    }

    private async Task<string> FindWindow(int pid)
    {
        var ids = await Xdo("search", "--sync", "--all", "--onlyvisible", "--pid", pid.ToString(CultureInfo.InvariantCulture), "--name", "^Mirel$");
        foreach (var id in ids.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var geometry = await Xdo("getwindowgeometry", "--shell", id);
            if (geometry.Contains("WIDTH=1280", StringComparison.Ordinal) && geometry.Contains("HEIGHT=720", StringComparison.Ordinal)) return id;
        }

        Assert.Fail("no 1280x720 client window among " + ids);
        return "";
    }

    public async ValueTask DisposeAsync()
    {
        _screen?.Dispose();
        Client?.Dispose();
        await Server.DisposeAsync();
        GamePictures.Keep(Shots, "table-");
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }
}
