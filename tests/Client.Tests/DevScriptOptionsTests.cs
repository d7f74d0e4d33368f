/*
 * Checks what the client's --dev switch changes by comparing separate client runs. Two windowed
 * runs, without and with the switch, are compared by the light pixels in the top-left corner of
 * their screenshots. Two headless runs then show that a script folder is used with --dev and
 * refused without it.
 */
namespace Client.Tests;

[Collection("Display")]
public sealed class DevScriptOptionsTests
{
    private readonly DisplayFixture _display;

    public DevScriptOptionsTests(DisplayFixture display) => _display = display;

    /// <summary>
    /// Counts pixels with all three channels above 180 in a box that leaves out x1 and y1.
    /// </summary>
    private static int InkIn(PngImage png, int x0, int y0, int x1, int y1)
    {
        // Light pixels: the readout's white text over the game's (textured, dark) screens.
        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                var p = png.Pixel(x, y);
                if (p.R > 180 && p.G > 180 && p.B > 180) n++;
            }
        }

        return n;
    }

    private (PngImage Png, ClientProcess.Result Run) Shoot(string dir, params string[] extra)
    {
        // The number of extra arguments keeps the runs apart: no extras give shot0.png and data0,
        // "--dev" alone gives shot1.png and data1. Two calls in one folder with equally many
        // extras would share both.
        var shot = Path.Combine(dir, "shot" + extra.Length + ".png");
        var r = ClientProcess.Run(["--frames", "120", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data" + extra.Length), .. extra],
            new Dictionary<string, string?> { ["DISPLAY"] = _display.Display.Display });
        Assert.True(r.ExitCode == 0, r.Output + r.Error);
        return (PngImage.Read(shot), r);
    }

    [Fact]
    public void Dev_runs_show_the_frame_rate_display_in_the_top_left_corner_and_plain_scripts_replace_the_packaged_ones()
    {
        Assert.True(_display.Display.Problem is null, _display.Display.Problem);
        var dir = Path.Combine(Path.GetTempPath(), "mirel-dev-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(dir);
            var (plain, _) = Shoot(dir);
            var (dev, devRun) = Shoot(dir, "--dev");
            int before = InkIn(plain, 2, 2, 200, 40), after = InkIn(dev, 2, 2, 200, 40);
            // The plain run is the baseline for light pixels the screen already has in this
            // corner; the readout must add more than 50 to it.
            Assert.True(after > before + 50, $"no frame-rate text in the corner: {before} vs {after} pixels of ink\n{devRun.Output}");

            // A plain Main.lua from --lua-dir runs instead of the packaged one.
            var scripts = Path.Combine(dir, "lua");
            Directory.CreateDirectory(scripts);
            // The script logs a marker through a format argument, so finding the complete text in
            // the output shows that this file ran.
            File.WriteAllText(Path.Combine(scripts, "Main.lua"), "Orvex.Log.Info('[PlainMain] {0}', 'from the folder') return true");
            var run = ClientProcess.Run(["--headless", "--dev", "--frames", "30", "--lua-dir", scripts, "--data-dir", Path.Combine(dir, "data-plain")]);
            Assert.True(run.ExitCode == 0, run.Output + run.Error);
            Assert.Contains("[PlainMain] from the folder", run.Output + run.Error, StringComparison.Ordinal);

            // The same folder without --dev must end with exit code 2 and an error that names the
            // missing switch.
            var refused = ClientProcess.Run(["--headless", "--frames", "1", "--lua-dir", scripts]);
            Assert.Equal(2, refused.ExitCode);
            Assert.Contains("--dev", refused.Error, StringComparison.Ordinal);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
