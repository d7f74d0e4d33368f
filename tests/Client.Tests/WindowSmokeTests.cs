namespace Client.Tests;

[Collection("Display")]
public sealed class WindowSmokeTests
{
    private readonly DisplayFixture _display;

    public WindowSmokeTests(DisplayFixture display) => _display = display;

    [Fact]
    public void Window_run_writes_a_screenshot_of_the_default_size_that_is_not_blank()
    {
        Assert.True(_display.Display.Problem is null, _display.Display.Problem);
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
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
