/*
 * Drives the real client window with xdotool clicks and keystrokes, and judges the outcome by the
 * lines the client prints. Each test starts the client on a fresh temporary data folder, waits for
 * the login screen, gets the window id from FindWindow, then alternates input with waits for the
 * line that input should cause. Tests that start the client several times share one data folder
 * between the runs, so the runs depend on their order. Click positions are window coordinates and
 * hold only for the 1280x720 size that FindWindow insists on.
 */
namespace Client.Tests.Game;

/// <summary>A player's way in, clicked and typed into the real client window from outside.</summary>
[Collection("Display")]
public sealed class GameClickTests(DisplayFixture display)
{
    [Fact]
    public async Task Quick_clicks_log_in_and_start_a_quick_match()
    {
        Assert.True(display.Display.Problem is null, display.Display.Problem);
        var dir = Path.Combine(Path.GetTempPath(), "mirel-game-click-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var client = RunningClient.Start(["--data-dir", Path.Combine(dir, "data")],
                new Dictionary<string, string?> { ["DISPLAY"] = display.Display.Display });

            // The ninety seconds apply to each wait, not to the whole test. The message is built
            // after the wait returns, so it shows the output up to that point.
            void Until(string text) => Assert.True(
                client.WaitForLine(l => l.Contains(text, StringComparison.Ordinal), TimeSpan.FromSeconds(90)) is not null,
                $"no \"{text}\" in the client's output:\n" + client.Output);

            Until("[Game] screen Login");
            var window = await FindWindow(client.Id);
            await Task.Delay(800); // the window's opening tween
            // Each click is xdotool's own: press and release sent at once, handled by a single poll.
            await Xdotool("mousemove", "--window", window, "640", "300", "click", "1");
            // The client gets time to act on the click before keys arrive, since no output line is
            // awaited between the two.
            await Task.Delay(300);
            await Xdotool("type", "--delay", "30", "quick"); // "type" takes the rest of a command line as text
            await Task.Delay(300);
            await Xdotool("mousemove", "--window", window, "640", "455", "click", "1"); // 游客进入
            Until("[Game] logged in as quick");
            Until("[Game] screen Lobby");
            await Task.Delay(800);
            await Xdotool("mousemove", "--window", window, "1060", "190", "click", "1");
            Until("[Net] -> QuickMatch");
            Until("[Game] table started");
        }
        finally
        {
            // The client is declared inside the try, so it is disposed before its data folder is
            // deleted.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public async Task Registering_and_coming_back_logs_in_by_the_remembered_token_and_the_password_is_kept_nowhere()
    {
        Assert.True(display.Display.Problem is null, display.Display.Problem);
        var dir = Path.Combine(Path.GetTempPath(), "mirel-game-register-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(dir, "data");
        const string password = "Secret-Pa55word";
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display.Display.Display };
        try
        {
            // Both runs embed the service, which keeps its accounts in the data folder.
            foreach (var run in new[] { "register", "return" })
            {
                // Disposed at the end of each turn, so the second run starts only after the first
                // client is disposed, and finds what that one left in the data folder.
                using var client = RunningClient.Start(["--data-dir", data], env);
                void Until(string text) => Assert.True(
                    client.WaitForLine(l => l.Contains(text, StringComparison.Ordinal), TimeSpan.FromSeconds(90)) is not null,
                    $"no \"{text}\" in the client's output:\n" + client.Output);
                Until("[Game] screen Login");
                var window = await FindWindow(client.Id);
                await Task.Delay(800);
                if (run == "register")
                {
                    await Xdotool("mousemove", "--window", window, "640", "300", "click", "1");
                    await Task.Delay(300);
                    await Xdotool("type", "--delay", "30", "owner");
                    await Task.Delay(300);
                    await Xdotool("mousemove", "--window", window, "640", "370", "click", "1");
                    await Task.Delay(300);
                    await Xdotool("type", "--delay", "30", password);
                    await Task.Delay(300);
                    await Xdotool("mousemove", "--window", window, "760", "540", "click", "1"); // 注册
                    // This proves only that the request was sent; the login wait after the branch
                    // proves that it was accepted.
                    Until("[Net] -> Register");
                }
                else
                {
                    // The name is remembered; 登录 with no password resumes with the remembered token.
                    await Xdotool("mousemove", "--window", window, "520", "540", "click", "1"); // 登录
                    // The login line alone would not show how the player got in; this request
                    // shows that the token was used.
                    Until("[Net] -> ResumeRequest");
                }

                Until("[Game] logged in as owner");
                Until("[Game] screen Lobby");
                Assert.DoesNotContain(password, client.Output, StringComparison.Ordinal);
            }

            // Nothing in the data folder (preferences, logs, the embedded service's grains) holds the password.
            var bytes = System.Text.Encoding.UTF8.GetBytes(password);
            // The scan runs after both clients are disposed and reads raw bytes, so binary files
            // are searched as well as text. IndexOf gives -1 when the password is absent.
            foreach (var file in Directory.EnumerateFiles(data, "*", SearchOption.AllDirectories))
            {
                Assert.True(File.ReadAllBytes(file).AsSpan().IndexOf(bytes) < 0, "the password is in " + file);
            }
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Three runs over one data folder: the first creates the guest, the second gives it a
    /// password, the third resumes. Each must end up logged in under the same name.
    /// </summary>
    [Fact]
    public async Task A_guest_adds_a_password_on_the_login_screen_and_keeps_its_name()
    {
        Assert.True(display.Display.Problem is null, display.Display.Problem);
        var dir = Path.Combine(Path.GetTempPath(), "mirel-game-guestpw-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(dir, "data");
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display.Display.Display };
        try
        {
            foreach (var run in new[] { "guest", "add password", "return" })
            {
                using var client = RunningClient.Start(["--data-dir", data], env);
                void Until(string text) => Assert.True(
                    client.WaitForLine(l => l.Contains(text, StringComparison.Ordinal), TimeSpan.FromSeconds(90)) is not null,
                    $"{run}: no \"{text}\" in the client's output:\n" + client.Output);
                Until("[Game] screen Login");
                var window = await FindWindow(client.Id);
                await Task.Delay(800);
                switch (run)
                {
                    case "guest":
                        await Xdotool("mousemove", "--window", window, "640", "300", "click", "1");
                        await Task.Delay(300);
                        await Xdotool("type", "--delay", "30", "keeper");
                        await Task.Delay(300);
                        await Xdotool("mousemove", "--window", window, "640", "455", "click", "1"); // 游客进入
                        Until("[Net] -> GuestLogin");
                        break;
                    case "add password":
                        // The guest's name is remembered; 注册 with a password on it adds the password.
                        await Xdotool("mousemove", "--window", window, "640", "370", "click", "1");
                        await Task.Delay(300);
                        await Xdotool("type", "--delay", "30", "kept-name-pw");
                        await Task.Delay(300);
                        await Xdotool("mousemove", "--window", window, "760", "540", "click", "1"); // 注册
                        Until("[Net] -> AddPassword");
                        Until("[Game] password added: keeper keeps its name");
                        break;
                    default:
                        // Nothing is typed in this run, so the login can rest only on what the
                        // earlier runs left behind.
                        await Xdotool("mousemove", "--window", window, "520", "540", "click", "1"); // 登录, the remembered token
                        Until("[Net] -> ResumeRequest");
                        break;
                }

                Until("[Game] logged in as keeper");
            }
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Lists the visible windows of the process, then returns the first one whose size is 1280x720.
    /// It fails the test when none fits, so callers never get an empty id.
    /// </summary>
    private async Task<string> FindWindow(int pid)
    {
        // --sync blocks until a window matches, and --all makes the process id and the name both
        // required. The output holds one id per line.
        var ids = await Xdotool("search", "--sync", "--all", "--onlyvisible", "--pid", pid.ToString(System.Globalization.CultureInfo.InvariantCulture), "--name", "^Mirel$");
        foreach (var id in ids.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var geometry = await Xdotool("getwindowgeometry", "--shell", id);
            if (geometry.Contains("WIDTH=1280", StringComparison.Ordinal) && geometry.Contains("HEIGHT=720", StringComparison.Ordinal)) return id;
        }

        // Assert.Fail throws, so the return after it is never reached and only satisfies the
        // compiler.
        Assert.Fail("no 1280x720 client window among " + ids);
        return "";
    }

    /// <summary>
    /// Runs one xdotool command on the fixture's display and returns its output. A non-zero exit
    /// code fails the test with the arguments and xdotool's error text.
    /// </summary>
    private async Task<string> Xdotool(params string[] args)
    {
        // The full name is needed because this method's own name hides the class.
        var (code, output, error) = await Client.Tests.Xdotool.Run(display.Display.Display, args);
        Assert.True(code == 0, "xdotool " + string.Join(' ', args) + ": " + error);
        return output;
    }
}
