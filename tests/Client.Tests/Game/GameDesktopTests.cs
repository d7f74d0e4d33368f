using System.Diagnostics;
using System.Globalization;
using static Client.Tests.Game.GamePictures;

namespace Client.Tests.Game;

/// <summary>
/// The real client window used as a desktop player would, from outside with xdotool and read back with xwd: the name
/// field takes fast typing, Ctrl+A and quick BackSpace presses and submits on Return; the window keeps its minimum
/// size; the settings over the table hide it; the language switch relabels the screens and, like the lobby's hand
/// count, is kept for the next run.
/// </summary>
[Collection("Display")]
public sealed class GameDesktopTests(DisplayFixture display)
{
    private const int W = 1280, H = 720;

    [Fact]
    public async Task A_player_types_a_name_plays_a_table_under_opaque_settings_and_switches_the_language()
    {
        Assert.True(display.Display.Problem is null, display.Display.Problem);
        var dir = Path.Combine(Path.GetTempPath(), "mirel-game-desktop-" + Guid.NewGuid().ToString("N"));
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display.Display.Display };
        string data = Path.Combine(dir, "data");
        try
        {
            using (var client = RunningClient.Start(["--data-dir", data], env))
            {
                void Until(string text) => Assert.True(
                    client.WaitForLine(l => l.Contains(text, StringComparison.Ordinal), TimeSpan.FromSeconds(90)) is not null,
                    $"no \"{text}\" in the client's output:\n" + client.Output);

                Until("[Game] screen Login");
                var window = await FindWindow(client.Id);
                await Task.Delay(800); // the window's opening tween

                // The window does not shrink below its minimum, from outside or not.
                await Xdotool("windowsize", window, "500", "400");
                await Task.Delay(1200);
                var (mw, mh) = await Size(window);
                Assert.True(mw >= 800 && mh >= 600, $"the window shrank to {mw}x{mh}");
                await Xdotool("windowsize", window, W.ToString(CultureInfo.InvariantCulture), H.ToString(CultureInfo.InvariantCulture));
                await Task.Delay(1200);
                Assert.Equal((W, H), await Size(window));

                // The name field (the password left empty, so Return goes in as a guest of that name): typing goes in as
                // typed; BackSpace presses 20 ms apart each erase one, held it repeats; Ctrl+A then typing replaces
                // everything; the typed text shows dark on the light field.
                await Xdotool("mousemove", "--window", window, "640", "300", "click", "1");
                await Task.Delay(300);
                await Xdotool("type", "--delay", "20", "helloworld");
                await Xdotool("key", "--delay", "20", "BackSpace", "BackSpace", "BackSpace", "BackSpace", "BackSpace");
                await Task.Delay(300);
                var typed = await Capture(window);
                int dark = Count(typed, 450, 830, 280, 320, p => p.R < 80 && p.G < 80 && p.B < 90);
                Assert.True(dark > 150, $"the typed name is not readable on the field ({dark} dark pixels)");
                // BackSpace held: the system's repeats erase the rest.
                await Xdotool("keydown", "BackSpace");
                await Task.Delay(1500);
                await Xdotool("keyup", "BackSpace");
                await Task.Delay(300);
                var erased = await Capture(window);
                int left = Count(erased, 450, 830, 280, 320, p => p.R < 80 && p.G < 80 && p.B < 90);
                Assert.True(left < 60, $"held BackSpace left text in the field ({left} dark pixels)");
                await Xdotool("type", "--delay", "20", "wrong");
                await Xdotool("key", "ctrl+a");
                await Task.Delay(100);
                await Xdotool("type", "--delay", "20", "mirelxyz");
                await Xdotool("key", "--delay", "20", "BackSpace", "BackSpace", "BackSpace");
                await Task.Delay(200);
                await Xdotool("key", "Return");
                Until("[Game] logged in as mirel");
                Assert.DoesNotContain("logged in as hello", client.Output, StringComparison.Ordinal);

                Until("[Game] screen Lobby");
                await Task.Delay(800);
                // One more hand for a new room (＋ beside the count): kept for the next run.
                await Xdotool("mousemove", "--window", window, "1200", "360", "click", "1");
                Until("[Game] lobby: 5 hands");
                // The settings over the lobby, then over the table: an opaque panel shows the same pixels over both.
                await Xdotool("mousemove", "--window", window, "988", "450", "click", "1");
                await Task.Delay(800);
                var overLobby = await Capture(window);
                await Xdotool("mousemove", "--window", window, "640", "600", "click", "1");
                await Task.Delay(500);
                await Xdotool("mousemove", "--window", window, "1060", "190", "click", "1");
                Until("[Game] table started");
                await Task.Delay(1500);
                // The first table shows the tutorial; skipping it closes it.
                await Xdotool("mousemove", "--window", window, "520", "564", "click", "1");
                await Task.Delay(600);
                await Xdotool("mousemove", "--window", window, "1210", "35", "click", "1");
                await Task.Delay(800);
                var settings = await Capture(window);
                Keep("settings-over-lobby", overLobby);
                Keep("settings-over-table", settings);
                var (px0, px1, py0, py1) = (318, 962, 88, 632); // the panel (660 x 560 at the centre), a border inside
                int area = (px1 - px0) * (py1 - py0);
                int inside = Differing(overLobby, settings, px0, px1, py0, py1);
                Assert.True(inside < area / 200, $"{inside} of {area} pixels of the settings panel differ between the lobby and the table behind it");
                int outside = Differing(overLobby, settings, 0, 300, 0, H);
                Assert.True(outside > 300 * H / 20, $"the screens behind the panel look alike ({outside} pixels differ): the check shows nothing");

                // English: the settings' title widens from two characters to a word, and it stays for the next run.
                int zhTitle = GoldWidth(settings, 100, 150);
                await Xdotool("mousemove", "--window", window, "770", "380", "click", "1");
                Until("[Game] language en");
                await Task.Delay(600);
                var english = await Capture(window);
                int enTitle = GoldWidth(english, 100, 150);
                Assert.True(zhTitle > 30 && enTitle > zhTitle * 1.5, $"the title is {zhTitle} px wide in 中文 and {enTitle} px in English");

                // The blue felt and the blue tile backs: the table behind the shade turns blue at once.
                var felt = english.Pixel(150, 650);
                Assert.True(felt.G > felt.B, $"felt {felt} before the switch");
                await Xdotool("mousemove", "--window", window, "770", "540", "click", "1");
                await Xdotool("mousemove", "--window", window, "770", "460", "click", "1");
                await Task.Delay(600);
                var blue = await Capture(window);
                var bluish = blue.Pixel(150, 650);
                Assert.True(bluish.B > bluish.G, $"felt {bluish} after choosing the blue one");
                // The top seat's hidden tiles (backs) above the panel.
                int blueBacks = Count(blue, 430, 830, 62, 78, p => p.B > p.G + 15 && p.B > p.R + 20);
                Assert.True(blueBacks > 300, $"{blueBacks} blue pixels in the top seat's backs");
            }

            // The embedded table service keeps its tables in the data folder; without them the next run starts at the
            // lobby rather than back in the match.
            Directory.Delete(Path.Combine(data, "tables"), true);
            using (var again = RunningClient.Start(["--data-dir", data], env))
            {
                Assert.True(again.WaitForLine(l => l.Contains("[Game] screen Login", StringComparison.Ordinal), TimeSpan.FromSeconds(90)) is not null, again.Output);
                var window = await FindWindow(again.Id);
                await Task.Delay(1000);
                var login = await Capture(window);
                var loginFelt = login.Pixel(100, 650);
                Assert.True(loginFelt.B > loginFelt.G, $"the login's felt {loginFelt} is not the blue one chosen last time");
                // "Red Dragon Mahjong" spans far more of the title row than "红中麻将".
                int title = GoldWidth(login, 130, 190);
                Assert.True(title > 380, $"the login title is {title} px wide: not the English one (红中麻将 is about 256)");
                // The name is remembered: Return in its field goes in, and the lobby has the count chosen last time.
                await Xdotool("mousemove", "--window", window, "640", "300", "click", "1");
                await Task.Delay(300);
                await Xdotool("key", "Return");
                Assert.True(again.WaitForLine(l => l.Contains("[Game] lobby: 5 hands (kept from the last run)", StringComparison.Ordinal), TimeSpan.FromSeconds(60)) is not null, again.Output);
            }
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    private static int Count(PngImage png, int x0, int x1, int y0, int y1, Func<(byte R, byte G, byte B), bool> test)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++) n += test(png.Pixel(x, y)) ? 1 : 0;
        }

        return n;
    }

    private static int Differing(PngImage a, PngImage b, int x0, int x1, int y0, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                var (p, q) = (a.Pixel(x, y), b.Pixel(x, y));
                if (Math.Abs(p.R - q.R) > 24 || Math.Abs(p.G - q.G) > 24 || Math.Abs(p.B - q.B) > 24) n++;
            }
        }

        return n;
    }

    // From the first to the last column holding gold in the rows y0..y1.
    private static int GoldWidth(PngImage png, int y0, int y1)
    {
        int first = -1, last = -1;
        for (int x = 0; x < png.Width; x++)
        {
            if (Count(png, x, x + 1, y0, y1, IsGold) == 0) continue;
            if (first < 0) first = x;
            last = x;
        }

        return first < 0 ? 0 : last - first;
    }

    // Pictures for people to look at, into the folder MIREL_KEEP_SHOTS names.
    private static void Keep(string name, PngImage png)
    {
        var keep = Environment.GetEnvironmentVariable("MIREL_KEEP_SHOTS");
        if (string.IsNullOrEmpty(keep)) return;
        Directory.CreateDirectory(keep);
        File.WriteAllBytes(Path.Combine(keep, "desktop-" + name + ".png"), Engine.PngEncoder.Encode(png.Width, png.Height, png.Rgba));
    }

    private async Task<PngImage> Capture(string window)
    {
        var psi = new ProcessStartInfo("xwd", ["-silent", "-id", window]) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = display.Display.Display;
        using var p = Process.Start(psi)!;
        using var bytes = new MemoryStream();
        var copy = p.StandardOutput.BaseStream.CopyToAsync(bytes);
        var err = p.StandardError.ReadToEndAsync();
        await p.WaitForExitAsync();
        await copy;
        Assert.True(p.ExitCode == 0, "xwd: " + await err);
        return PngImage.FromXwd(bytes.ToArray());
    }

    private async Task<(int W, int H)> Size(string window)
    {
        var g = await Xdotool("getwindowgeometry", "--shell", window);
        int Get(string key) => int.Parse(g.Split('\n').First(l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..].Trim(), CultureInfo.InvariantCulture);
        return (Get("WIDTH"), Get("HEIGHT"));
    }

    private async Task<string> FindWindow(int pid)
    {
        var ids = await Xdotool("search", "--sync", "--all", "--onlyvisible", "--pid", pid.ToString(CultureInfo.InvariantCulture), "--name", "^Mirel$");
        foreach (var id in ids.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if ((await Size(id)) == (W, H)) return id;
        }

        Assert.Fail("no 1280x720 client window among " + ids);
        return "";
    }

    private async Task<string> Xdotool(params string[] args)
    {
        var (code, output, error) = await Client.Tests.Xdotool.Run(display.Display.Display, args);
        Assert.True(code == 0, "xdotool " + string.Join(' ', args) + ": " + error);
        return output;
    }
}
