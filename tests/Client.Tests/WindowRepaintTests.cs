using System.Globalization;

namespace Client.Tests;

/// <summary>A still screen is not drawn again on a timer, yet a window uncovered shows its picture again at once.</summary>
[Collection("Display")]
public sealed class WindowRepaintTests(DisplayFixture display)
{
    private const uint Magenta = 0xFF00FF;

    [Fact]
    public async Task A_still_login_screen_that_was_covered_is_painted_again_as_soon_as_it_is_uncovered()
    {
        Assert.True(display.Display.Problem is null, display.Display.Problem);
        var dir = Path.Combine(Path.GetTempPath(), "mirel-repaint-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var client = RunningClient.Start(["--data-dir", Path.Combine(dir, "data")],
                new Dictionary<string, string?> { ["DISPLAY"] = display.Display.Display });
            Assert.True(client.WaitForLine(l => l.Contains("[Game] screen Login", StringComparison.Ordinal), TimeSpan.FromSeconds(90)) is not null, client.Output);
            var (_, ids, _) = await Xdotool.Run(display.Display.Display, "search", "--sync", "--all", "--onlyvisible", "--pid", client.Id.ToString(CultureInfo.InvariantCulture), "--name", "^Mirel$");
            nint window = nint.Parse(ids.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim(), CultureInfo.InvariantCulture);
            await Task.Delay(2000); // the opening tween is over: nothing moves any more

            using var x = new XScreen(display.Display.Display!);
            var before = x.Read(window, 0, 0, 1280, 720);
            var cover = x.Cover(window, 1280, 720, Magenta);
            await Task.Delay(300);
            Assert.True(x.Read(window, 0, 0, 1280, 720).Count(p => p == Magenta) > 1280 * 700, "the cover did not show");
            x.Uncover(cover);
            // Well within the time after which the window would draw an unchanged screen again on its own.
            await Task.Delay(800);
            var after = x.Read(window, 0, 0, 1280, 720);

            Assert.Equal(0, after.Count(p => p == Magenta));
            int differ = before.Zip(after).Count(p => p.First != p.Second);
            Assert.True(differ < before.Length / 100, differ + " pixels differ from the picture before it was covered");
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
