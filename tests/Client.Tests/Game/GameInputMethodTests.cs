using System.Diagnostics;
using System.Globalization;

namespace Client.Tests.Game;

/// <summary>
/// Chinese typed into the login's name field through a real input method (pinyin) on a display of the test's own:
/// the composition shows in the field with the input method's candidate list at its caret, keys that edit the
/// composition leave the field alone, and the committed characters arrive once each, whatever the player's locale
/// and whether the session names the input method.
/// </summary>
public sealed class GameInputMethodTests
{
    private const int W = 1280, H = 720;

    // The name field's box and the area of its text.
    private const int FieldX0 = 450, FieldX1 = 830, FieldY0 = 280, FieldY1 = 320, FieldBottom = 328;

    public static TheoryData<string, string, string?> Sessions => new()
    {
        // A plain "C" locale (committed Chinese cannot be carried in it) and no XMODIFIERS naming the input method.
        { "LC_ALL", "C", null },
        // A Chinese locale that may not be installed, with the usual XMODIFIERS.
        { "LANG", "zh_CN.UTF-8", "@im=ibus" },
    };

    [X11Theory]
    [MemberData(nameof(Sessions))]
    public async Task Pinyin_typed_through_the_input_method_commits_chinese_into_the_name_field(string localeVar, string locale, string? xmodifiers)
    {
        using var display = new VirtualDisplay(own: true);
        Assert.True(display.Problem is null, display.Problem);
        using var ime = new InputMethodServer(display.Display!);
        Assert.True(ime.Problem is null, ime.Problem);
        Assert.True(ime.WaitUntilReady(TimeSpan.FromSeconds(60)), "the input method did not come up:\n" + ime.Log);
        var dir = Path.Combine(Path.GetTempPath(), "mirel-ime-client-" + Guid.NewGuid().ToString("N"));
        var env = new Dictionary<string, string?>(ime.Environment)
        {
            ["LC_ALL"] = null,
            ["LANG"] = null,
            ["LC_CTYPE"] = null,
            [localeVar] = locale,
            ["XMODIFIERS"] = xmodifiers,
        };
        try
        {
            using var client = RunningClient.Start(["--data-dir", Path.Combine(dir, "data")], env);
            void Until(string text) => Assert.True(
                client.WaitForLine(l => l.Contains(text, StringComparison.Ordinal), TimeSpan.FromSeconds(90)) is not null,
                $"no \"{text}\" in the client's output:\n{client.Output}\n--- input method:\n{ime.Log}");

            Until("[Game] screen Login");
            Until("[Window] input method connected: the composition is drawn in the field");
            if (xmodifiers is null) Until("[Window] XMODIFIERS not set: using the running input method \"ibus\"");
            var window = await FindWindow(display.Display!, client.Id);
            await Task.Delay(800); // the window's opening tween
            await Xdotool(display, "mousemove", "--window", window, "640", "300", "click", "1");
            await Task.Delay(400);
            // The player switches to pinyin (the tool's exit code says nothing; the engine it reports does).
            var (_, output) = ime.Ibus("engine", "libpinyin");
            var (_, now) = ime.Ibus("engine");
            Assert.True(now.Trim() == "libpinyin", $"ibus engine libpinyin: {output} (now: {now})\n{ime.Log}");
            await Task.Delay(400);

            // With no field selected the input method is off: the keys are the game's, nothing is composed or typed.
            await Xdotool(display, "mousemove", "--window", window, "100", "650", "click", "1");
            await Task.Delay(400);
            await Xdotool(display, "type", "--delay", "80", "zhong");
            await Task.Delay(1000);
            var idle = CandidateList(await Capture(display, "root"));
            Assert.True(idle.Count < 100, $"the input method composed with no field selected ({idle.Count} pixels of its list)");
            await Xdotool(display, "mousemove", "--window", window, "640", "300", "click", "1");
            await Task.Delay(400);
            Assert.True(Ink(await Capture(display, window)).Width < 8, "text arrived in the name field while it was not selected");

            // The composition: "zhong" shows as its first candidate in the field (nothing is committed yet), and the
            // input method's list opens just below the field, where the composition starts.
            await Xdotool(display, "type", "--delay", "80", "zhong");
            // The input method answers in its own time (a loaded machine): the pictures are taken until they settle.
            PngImage composing = null!, screen = null!;
            await Settle(async () =>
            {
                composing = await Capture(display, window);
                screen = await Capture(display, "root");
                return Ink(composing).Width > 16 && Underline(composing) > 14 && CandidateList(screen).Count > 2000;
            });
            Keep("composing", composing);
            Keep("composing-screen", screen);
            var ink = Ink(composing);
            Assert.True(ink.Width > 16, $"no composition in the field ({ink.Width} px of text)");
            Assert.True(Underline(composing) > 14, $"the composition is not underlined ({Underline(composing)} px)");
            var list = CandidateList(screen);
            Assert.True(list.Count > 2000, $"the input method's candidate list is not on the screen ({list.Count} pixels of it)");
            Assert.True(list.Y0 >= FieldBottom - 20 && list.Y0 <= FieldBottom + 30, $"the candidate list's top is at y {list.Y0}, not at the field's foot ({FieldBottom})");
            Assert.True(Math.Abs(list.X0 - ink.X0) < 40, $"the candidate list starts at x {list.X0}, the composition at {ink.X0}");

            // Space takes the first candidate. Then the input method restarts (a player's desktop does that on a settings
            // change): the window takes its new context over, and typing goes on; 1 takes the first candidate of "guo".
            await Xdotool(display, "key", "space");
            await Task.Delay(400);
            const string Connected = "[Window] input method connected: the composition is drawn in the field";
            ime.Ibus("restart");
            var reconnected = DateTime.UtcNow + TimeSpan.FromSeconds(30);
            while (Occurrences(client.Output, Connected) < 2 && DateTime.UtcNow < reconnected) await Task.Delay(200);
            Assert.True(Occurrences(client.Output, Connected) == 2, "the window did not take the restarted input method over:\n" + client.Output);
            Assert.True(ime.WaitUntilReady(TimeSpan.FromSeconds(30)), "the input method did not come back:\n" + ime.Log);
            ime.Ibus("engine", "libpinyin");
            await Task.Delay(400);
            await Xdotool(display, "type", "--delay", "80", "guo");
            await Xdotool(display, "key", "1");
            await Task.Delay(500);
            // A composition erased letter by letter with BackSpace: the input method takes those presses, the field keeps 中国.
            await Xdotool(display, "type", "--delay", "80", "ren");
            await Task.Delay(300);
            await Xdotool(display, "key", "--delay", "120", "BackSpace", "BackSpace", "BackSpace");
            // Return while composing is the input method's (it commits the letters as they are), not the form's; after
            // the composition BackSpace is the field's again and erases them.
            await Xdotool(display, "type", "--delay", "80", "xin");
            await Task.Delay(300);
            await Xdotool(display, "key", "Return");
            await Task.Delay(500);
            await Xdotool(display, "key", "--delay", "120", "BackSpace", "BackSpace", "BackSpace");
            PngImage committed = null!, last = null!;
            await Settle(async () =>
            {
                committed = await Capture(display, window);
                last = await Capture(display, "root");
                return Ink(committed).Width > 36 && Underline(committed) == 0 && CandidateList(last).Count < 100;
            });
            var after = Ink(committed);
            Keep("committed", committed);
            Assert.True(after.Width > 36, $"two characters should show in the field ({after.Width} px of text)");
            Assert.True(Underline(committed) == 0, $"committed text is underlined as a composition ({Underline(committed)} px)");
            var closed = CandidateList(last);
            Assert.True(closed.Count < 100, $"the candidate list is still open after the commit ({closed.Count} pixels of it)");

            Assert.DoesNotContain("[Game] logged in as", client.Output, StringComparison.Ordinal);
            // Return now is the field's: it logs in with exactly the committed name.
            await Xdotool(display, "key", "Return");
            Until("[Game] logged in as");
            var line = client.WaitForLine(l => l.Contains("[Game] logged in as", StringComparison.Ordinal), TimeSpan.Zero)!;
            Assert.EndsWith("logged in as 中国", line, StringComparison.Ordinal);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    private static int Occurrences(string text, string part)
    {
        int n = 0;
        for (int at = text.IndexOf(part, StringComparison.Ordinal); at >= 0; at = text.IndexOf(part, at + part.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    // Until the check holds, or for at most 10 s; the caller then asserts each part of it with its message.
    private static async Task Settle(Func<Task<bool>> check)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        await Task.Delay(500);
        while (!await check() && DateTime.UtcNow < deadline) await Task.Delay(250);
    }

    // Pictures for people to look at, into the folder MIREL_KEEP_SHOTS names.
    private static void Keep(string name, PngImage png)
    {
        var keep = Environment.GetEnvironmentVariable("MIREL_KEEP_SHOTS");
        if (string.IsNullOrEmpty(keep)) return;
        Directory.CreateDirectory(keep);
        File.WriteAllBytes(Path.Combine(keep, "ime-" + name + ".png"), Engine.PngEncoder.Encode(png.Width, png.Height, png.Rgba));
    }

    // The dark text of the name field: its left column and its width.
    private static (int X0, int Width) Ink(PngImage png)
    {
        int first = -1, last = -1;
        for (int x = FieldX0; x < FieldX1; x++)
        {
            for (int y = FieldY0; y < FieldY1; y++)
            {
                var p = png.Pixel(x, y);
                if (p.R >= 80 || p.G >= 80 || p.B >= 90) continue;
                if (first < 0) first = x;
                last = x;
                break;
            }
        }

        return first < 0 ? (-1, 0) : (first, last - first + 1);
    }

    // The longest run of dark pixels in a row under the text's foot (the composition's underline).
    private static int Underline(PngImage png)
    {
        int best = 0;
        for (int y = 310; y < 319; y++)
        {
            int run = 0;
            for (int x = FieldX0; x < FieldX1; x++)
            {
                var p = png.Pixel(x, y);
                run = p.R < 80 && p.G < 80 && p.B < 90 ? run + 1 : 0;
                best = Math.Max(best, run);
            }
        }

        return best;
    }

    // The input method's candidate list: its near-white, neutral background (the fields are cream) in the band from the
    // name field's foot down to the button below the password field.
    private static (int Count, int X0, int Y0) CandidateList(PngImage screen)
    {
        int n = 0, left = int.MaxValue, top = int.MaxValue;
        for (int y = FieldBottom - 20; y < FieldBottom + 80; y++)
        {
            for (int x = 0; x < W; x++)
            {
                var p = screen.Pixel(x, y);
                if (p.R < 238 || p.B < 238 || Math.Abs(p.R - p.B) > 6) continue;
                n++;
                left = Math.Min(left, x);
                top = Math.Min(top, y);
            }
        }

        return (n, left, top);
    }

    private static async Task<PngImage> Capture(VirtualDisplay display, string window)
    {
        var psi = new ProcessStartInfo("xwd", window == "root" ? ["-silent", "-root"] : ["-silent", "-id", window])
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.Environment["DISPLAY"] = display.Display;
        using var p = Process.Start(psi)!;
        using var bytes = new MemoryStream();
        var copy = p.StandardOutput.BaseStream.CopyToAsync(bytes);
        var err = p.StandardError.ReadToEndAsync();
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        await p.WaitForExitAsync(cts.Token);
        await copy;
        Assert.True(p.ExitCode == 0, "xwd: " + await err);
        return PngImage.FromXwd(bytes.ToArray());
    }

    private static async Task<string> FindWindow(string display, int pid)
    {
        var (code, ids, error) = await Client.Tests.Xdotool.Run(display, "search", "--sync", "--all", "--onlyvisible", "--pid", pid.ToString(CultureInfo.InvariantCulture), "--name", "^Mirel$");
        Assert.True(code == 0, "xdotool search: " + error);
        foreach (var id in ids.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var (_, g, _) = await Client.Tests.Xdotool.Run(display, "getwindowgeometry", "--shell", id);
            if (g.Contains("WIDTH=" + W, StringComparison.Ordinal) && g.Contains("HEIGHT=" + H, StringComparison.Ordinal)) return id;
        }

        Assert.Fail("no 1280x720 client window among " + ids);
        return "";
    }

    private static async Task Xdotool(VirtualDisplay display, params string[] args)
    {
        var (code, _, error) = await Client.Tests.Xdotool.Run(display.Display, args);
        Assert.True(code == 0, "xdotool " + string.Join(' ', args) + ": " + error);
    }
}

/// <summary>A test of the X window system's input methods: reported as skipped off Linux, not as passed.</summary>
public sealed class X11TheoryAttribute : TheoryAttribute
{
    public X11TheoryAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "needs Linux and an X display";
    }
}
