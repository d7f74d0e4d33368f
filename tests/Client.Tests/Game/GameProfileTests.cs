/*
 * Runs the client through one autoplay game with Lua profiling on and checks the overlay and the
 * report from that single run. The test finds the client's window through xdotool, sends it F9 and
 * waits for the log line confirming the overlay. Only after the client has exited with code 0 does
 * it read the table picture and then the report, since both are output of the finished run.
 */
using System.Globalization;

namespace Client.Tests.Game;

/// <summary>The script profiler on the game's table: the overlay toggled with its key in the window, the report at exit.</summary>
[Collection("Display")]
public sealed class GameProfileTests(DisplayFixture display)
{
    [Fact]
    public async Task The_overlay_shows_over_the_table_and_the_report_lists_the_table_scripts()
    {
        Assert.True(display.Display.Problem is null, display.Display.Problem);
        var dir = Path.Combine(Path.GetTempPath(), "mirel-profile-" + Guid.NewGuid().ToString("N"));
        var shots = Path.Combine(dir, "shots");
        var report = Path.Combine(dir, "lua-profile.txt");
        try
        {
            using var client = RunningClient.Start(["--dev", "--autoplay", "1", "--shots", shots, "--profile-lua", report, "--data-dir", Path.Combine(dir, "data")],
                new Dictionary<string, string?> { ["DISPLAY"] = display.Display.Display });
            // With --all a window must match both the process id and the exact title; --sync makes
            // xdotool wait until one does, so no polling loop is needed here.
            var ids = await Xdotool("search", "--sync", "--all", "--onlyvisible", "--pid", client.Id.ToString(CultureInfo.InvariantCulture), "--name", "^Mirel$");
            var window = ids.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)[0];
            await Xdotool("key", "--window", window, "F9");
            Assert.True(client.WaitForLine(l => l.Contains("[Lua] profiler overlay on", StringComparison.Ordinal), TimeSpan.FromSeconds(30)) is not null, client.Output);
            Assert.True(client.WaitForExit(TimeSpan.FromSeconds(240)) == 0, client.Output);

            // The overlay's dark box with light text in the top-left of the table, over the green felt.
            var table = PngImage.Read(Path.Combine(shots, "table.png"));
            // The scanned area is 548 x 170 pixels, so n ends at 93,160 and the box needs more
            // than 46,580 dark pixels.
            int box = 0, text = 0, n = 0;
            for (int y = 80; y < 250; y++)
            {
                for (int x = 12; x < 560; x++)
                {
                    var (r, g, b) = table.Pixel(x, y);
                    n++;
                    // Requiring blue above red and green below 50 keeps green felt out: (15, 69,
                    // 48) fails on green.
                    if (r < 45 && g < 50 && b > r && b < 80) box++;
                    if (r > 200 && g > 200 && b > 200) text++;
                }
            }

            Assert.True(box > n / 2, $"the overlay's box: {box} of {n} pixels");
            Assert.True(text > 500, $"the overlay's text: {text} light pixels");

            // The report: the run's frames and the table screen's functions with their calls.
            var lines = File.ReadAllLines(report);
            Assert.StartsWith("Lua profile: ", lines[0], StringComparison.Ordinal);
            // The first two lines are skipped; each later one is split on runs of spaces, so
            // column padding leaves no empty cells and r[0] is the leading number.
            var rows = lines.Skip(2).Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries)).ToList();
            Assert.True(rows.Count >= 20, string.Join('\n', lines));
            var tableRows = rows.Where(r => r.Any(c => c.StartsWith("Mahjong/TableScreen:", StringComparison.Ordinal))).ToList();
            Assert.True(tableRows.Count >= 3, string.Join('\n', lines));
            Assert.All(tableRows, r => Assert.True(long.Parse(r[0], CultureInfo.InvariantCulture) > 0));
            Assert.Contains("[Lua] profile written to " + report, client.Output, StringComparison.Ordinal);
        }
        finally
        {
            // The client is declared inside the try, so it is disposed before this delete, also
            // when an assertion fails.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    private async Task<string> Xdotool(params string[] args)
    {
        var (code, output, error) = await Client.Tests.Xdotool.Run(display.Display.Display, args);
        Assert.True(code == 0, "xdotool " + string.Join(' ', args) + ": " + error);
        return output;
    }
}
