/*
 * Starts the client with its demo window on the shared display, then judges the screenshot it
 * wrote by counting pixels near expected colours in fixed boxes. The boxes are absolute positions
 * in a 1280 x 720 picture, so the size is asserted before they are sampled.
 */
using Engine;
using Engine.UI;
using Mirel.Client;
using Orvex.WidgetUI;

namespace Client.Tests;

[Collection("Display")]
public sealed class DemoWindowTests
{
    private readonly DisplayFixture _display;

    public DemoWindowTests(DisplayFixture display) => _display = display;

    /// <summary>
    /// Counts the pixels whose three channels each lie within the tolerance of c. The box leaves
    /// out x1 and y1, so 340 to 400 by 520 to 580 covers 60 x 60 = 3600 pixels.
    /// </summary>
    private static int CountNear(PngImage png, int x0, int y0, int x1, int y1, (int R, int G, int B) c, int tolerance)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                var p = png.Pixel(x, y);
                if (Math.Abs(p.R - c.R) <= tolerance && Math.Abs(p.G - c.G) <= tolerance && Math.Abs(p.B - c.B) <= tolerance) n++;
            }
        }

        return n;
    }

    [Fact]
    public void Demo_window_shows_its_panel_button_list_and_readable_text_in_the_window()
    {
        Assert.True(_display.Display.Problem is null, _display.Display.Problem);
        var dir = Path.Combine(Path.GetTempPath(), "mirel-demo-" + Guid.NewGuid().ToString("N"));
        var shot = Path.Combine(dir, "ui.png");
        try
        {
            var r = ClientProcess.Run(["--demo-ui", "--exit-when-inited", "--frames", "1800", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data")],
                new Dictionary<string, string?> { ["DISPLAY"] = _display.Display.Display });
            Assert.True(r.ExitCode == 0, r.Output + r.Error);
            // Exit code zero is not enough: this message in either stream also fails the test.
            Assert.DoesNotContain("路径无效", r.Output + r.Error);
            var png = PngImage.Read(shot);
            Assert.Equal((1280, 720), (png.Width, png.Height));
            // The panel (dark blue), the button (green) and a list item (slate) where the template puts them.
            Assert.True(CountNear(png, 220, 450, 320, 500, (28, 44, 74), 6) > 4000, "panel background missing");
            // More than 2500 of the 3600 pixels must match, which leaves some room for pixels of
            // other colours.
            Assert.True(CountNear(png, 340, 520, 400, 580, (46, 140, 87), 8) > 2500, "button missing");
            Assert.True(CountNear(png, 720, 175, 800, 215, (60, 70, 96), 8) > 2000, "list item missing");
            // Text: gold strokes in the title band, white strokes across the message line, and gaps between them
            // (a missing font draws nothing or solid boxes).
            int gold = CountNear(png, 480, 85, 800, 135, (242, 212, 138), 40);
            // The box holds 320 x 50 = 16000 pixels. Too few gold ones mean missing text; more
            // than half the box means solid blocks instead of strokes.
            Assert.InRange(gold, 600, 8000);
            // A tolerance of 60 accepts channels from 195 up, so slightly softened stroke edges
            // count as white.
            int white = CountNear(png, 250, 200, 670, 240, (255, 255, 255), 60);
            Assert.InRange(white, 800, 9000);
            Assert.True(CountNear(png, 420, 535, 500, 565, (255, 255, 255), 60) > 150, "button label missing");
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
