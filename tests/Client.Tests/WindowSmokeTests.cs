/*
 * Runs the client as a separate process on the fixture's display, lets it draw a set number of
 * frames, and judges it by its exit code, its printed text and sampled pixels of the screenshot.
 * Both classes take the same path: check the display, run with a new folder under the temp path,
 * read the PNG back, and delete the folder whatever happened. They share the "Display" collection,
 * so xunit doesn't run them in parallel with each other.
 */
namespace Client.Tests;

[Collection("Display")]
public sealed class WindowSmokeTests
{
    private readonly DisplayFixture _display;

    public WindowSmokeTests(DisplayFixture display) => _display = display;

    [Fact]
    public void Window_run_writes_a_screenshot_of_the_default_size_that_is_not_blank()
    {
        // A non-null Problem fails the test here with its own text, before a client is started
        // that would have no display to draw on.
        Assert.True(_display.Display.Problem is null, _display.Display.Problem);
        // The data folder sits inside this folder too, so the single delete at the end removes all
        // that the run wrote.
        var dir = Path.Combine(Path.GetTempPath(), "mirel-shot-" + Guid.NewGuid().ToString("N"));
        var shot = Path.Combine(dir, "shot.png");
        try
        {
            var r = ClientProcess.Run(["--frames", "60", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data")],
                new Dictionary<string, string?> { ["DISPLAY"] = _display.Display.Display });
            Assert.True(r.ExitCode == 0, r.Output + r.Error);
            // A machine without a sound card says so once in our log, not in pages of audio-library errors.
            Assert.DoesNotContain("ALSA lib", r.Output + r.Error, StringComparison.Ordinal);
            var png = PngImage.Read(shot);
            Assert.Equal((1280, 720), (png.Width, png.Height));
            Assert.True(png.DistinctColours() >= 4, "screenshot looks blank");
            // The title bar band and the background differ, so the frame really was drawn.
            Assert.NotEqual(png.Pixel(640, 10), png.Pixel(640, 360));
        }
        finally
        {
            // The client may stop before it creates the folder. Deleting a missing folder throws,
            // and that would hide the assertion that really failed.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}

[Collection("Display")]
public sealed class DemoSceneRunTests
{
    private readonly DisplayFixture _display;

    public DemoSceneRunTests(DisplayFixture display) => _display = display;

    [Fact]
    public void Demo_scene_run_writes_a_screenshot_of_the_table_its_map_and_the_button()
    {
        Assert.True(_display.Display.Problem is null, _display.Display.Problem);
        var dir = Path.Combine(Path.GetTempPath(), "mirel-scene-shot-" + Guid.NewGuid().ToString("N"));
        var shot = Path.Combine(dir, "shot.png");
        try
        {
            var r = ClientProcess.Run(["--demo-scene", "--frames", "30", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data")],
                new Dictionary<string, string?> { ["DISPLAY"] = _display.Display.Display });
            Assert.True(r.ExitCode == 0, r.Output + r.Error);
            Assert.DoesNotContain("Demo scene:", r.Output + r.Error, StringComparison.Ordinal); // no part left out
            var png = PngImage.Read(shot);
            Assert.Equal((1280, 720), (png.Width, png.Height));
            var felt = png.Pixel(640, 470); // the table inside the walls
            // The margins ask for a clear green under any lighting: (40, 110, 60) passes because
            // 110 > 70 and 110 > 80, while a grey (90, 90, 90) fails.
            Assert.True(felt.G > felt.R + 30 && felt.G > felt.B + 20, $"table {felt}");
            var map = png.Pixel(1110, 60); // the map camera's corner shows the table from above
            Assert.True(map.G > map.R + 30, $"map {map}");
            var button = png.Pixel(530, 690); // the button's left end, below the table
            Assert.True(button.R > 150, $"button {button}");
            Assert.True(png.DistinctColours() > 500, "a shaded scene, not flat fills");
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
