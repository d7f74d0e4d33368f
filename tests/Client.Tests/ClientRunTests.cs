/*
 * Tests the client from outside: each test starts the built executable through ClientProcess and
 * judges it by exit code, standard output and standard error. Tests that get as far as start-up
 * use a data folder with a random name under the temp path and delete it in a finally block, so
 * they do not see each other's files. The order of start-up stages is checked by comparing the
 * positions of their log lines in the output.
 */
namespace Client.Tests;

public sealed class ClientRunTests
{
    [Fact]
    public void Headless_development_start_up_logs_paths_graphics_and_stages_in_order_and_repeats()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "mirel-client-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The second pass reuses the folder the first one filled, so start-up is checked both
            // on an empty and on an existing data folder.
            for (int run = 0; run < 2; run++)
            {
                var r = ClientProcess.Run(["--headless", "--dev", "--exit-when-inited", "--data-dir", dataDir]);
                Assert.True(r.ExitCode == 0, r.Output + r.Error);
                var o = r.Output;
                int paths = o.IndexOf("ResourceManager DocumentResourcesPath: file://" + dataDir, StringComparison.Ordinal);
                // The text names LinuxPlayer, so the test passes only where the client reports
                // that platform.
                int platform = o.IndexOf("Application.Platform = LinuxPlayer", StringComparison.Ordinal);
                // Takes the last such line, so a graphics line printed after the IsInited one
                // fails the order check below.
                int graphics = o.LastIndexOf("Application.GraphicsDeviceVersion = ", StringComparison.Ordinal);
                int inited = o.IndexOf("IsInited=True", StringComparison.Ordinal);
                // IndexOf gives -1 for a missing line. Only the first position needs the check
                // against 0, because each later one must be greater than the one before: a missing
                // platform line (-1) can't exceed paths.
                Assert.True(paths >= 0 && platform > paths && graphics > platform && inited > graphics, o);
                Assert.Contains("IsBeforeInit=True", o, StringComparison.Ordinal);
            }
        }
        finally
        {
            // The client may fail before it creates the folder; deleting a missing one would throw
            // and hide the real failure.
            if (Directory.Exists(dataDir)) Directory.Delete(dataDir, true);
        }
    }

    [Fact]
    public void The_entry_script_runs_from_the_packaged_content_before_start_up_ends()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "mirel-client-" + Guid.NewGuid().ToString("N"));
        try
        {
            var r = ClientProcess.Run(["--headless", "--dev", "--exit-when-inited", "--data-dir", dataDir]);
            Assert.True(r.ExitCode == 0, r.Output + r.Error);
            var o = r.Output;
            int setting = o.IndexOf("[Main] LuaPath = Lua", StringComparison.Ordinal);
            int json = o.IndexOf("[Main] rapidjson: {", StringComparison.Ordinal);
            int module = o.IndexOf("Init Module: #LuaModule#", StringComparison.Ordinal);
            int inited = o.IndexOf("IsInited=True", StringComparison.Ordinal);
            Assert.True(setting >= 0 && json > setting && module > json && inited > module, o);
            Assert.DoesNotContain("Assert Failed", o + r.Error, StringComparison.Ordinal);

            // The same lines go to today's log file in the data folder.
            var logs = Directory.GetFiles(Path.Combine(dataDir, "logs"), "game_*.log");
            // The folder is new and had one run, so exactly one file must match.
            Assert.Single(logs);
            Assert.Contains("[Main] rapidjson: {", File.ReadAllText(logs[0]), StringComparison.Ordinal);
        }
        finally
        {
            if (Directory.Exists(dataDir)) Directory.Delete(dataDir, true);
        }
    }

    [Fact]
    public void A_plain_run_points_the_scripts_at_dev_servers_and_given_addresses_are_used_as_given()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "mirel-client-" + Guid.NewGuid().ToString("N"));
        try
        {
            var dev = ClientProcess.Run(["--headless", "--dev", "--exit-when-inited", "--data-dir", dataDir]);
            Assert.True(dev.ExitCode == 0, dev.Output + dev.Error);
            // Ports are matched as any digits, since only the loopback address and the shape of
            // the line are fixed.
            Assert.Matches(@"\[Main\] game server 127\.0\.0\.1:\d+, content server http://127\.0\.0\.1:\d+/", dev.Output);

            var given = ClientProcess.Run(["--headless", "--exit-when-inited", "--data-dir", dataDir,
                "--game-server", "[::1]:7600", "--content-url", "http://127.0.0.1:9/content"]);
            Assert.True(given.ExitCode == 0, given.Output + given.Error);
            // The printed forms differ from the arguments: the IPv6 host loses its brackets, and
            // the content address gains a closing slash.
            Assert.Contains("[Main] game server ::1:7600, content server http://127.0.0.1:9/content/", given.Output, StringComparison.Ordinal);

            // The value has no port, so the run must end with code 2 and name the option on
            // standard error.
            var bad = ClientProcess.Run(["--headless", "--exit-when-inited", "--game-server", "nowhere"]);
            Assert.Equal(2, bad.ExitCode);
            Assert.Contains("--game-server: expected host:port", bad.Error, StringComparison.Ordinal);
        }
        finally
        {
            if (Directory.Exists(dataDir)) Directory.Delete(dataDir, true);
        }
    }

    [Fact]
    public void Help_lists_the_options_and_bad_values_are_refused()
    {
        var help = ClientProcess.Run(["--help"]);
        Assert.Equal(0, help.ExitCode);
        foreach (var option in new[] { "--headless", "--dev", "--data-dir", "--frames", "--exit-when-inited", "--screenshot", "--game-server", "--content-url", "--demo-ui", "--resize-shots" })
        {
            Assert.Contains(option, help.Output, StringComparison.Ordinal);
        }

        // One value is a number but negative, the other is no number; any non-zero code will do
        // for both.
        Assert.NotEqual(0, ClientProcess.Run(["--headless", "--frames", "-3"]).ExitCode);
        Assert.NotEqual(0, ClientProcess.Run(["--frames", "many"]).ExitCode);
        // Screens held for resizing need pictures to take and a window to resize.
        foreach (var args in new[] { new[] { "--resize-shots" }, ["--headless", "--resize-shots", "--shots", "shots"] })
        {
            var refused = ClientProcess.Run(args);
            Assert.Equal(2, refused.ExitCode);
            Assert.Contains("--resize-shots needs --shots and a window", refused.Error, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Without_a_display_the_window_run_fails_with_a_clear_message()
    {
        if (!OperatingSystem.IsLinux()) return;
        // A null value makes RunProgram remove the variable, so the child can't inherit the
        // display of the session that runs the tests.
        var r = ClientProcess.Run(["--frames", "5"], new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("no display", r.Error, StringComparison.Ordinal);
    }
}
