/*
 * Copies the repository's Lua scripts to a temporary folder, starts a real client on the copy, and
 * overwrites scripts while it runs. The test is one continuous session, so its steps depend on
 * their order: a good edit, a syntax error, a good edit, a second script broken, then an edit that
 * ends the run. Progress is read from the client's output, and a step's line is awaited before the
 * next save. The screenshot of the last frame is then decoded with PngImage to look for the error
 * bar.
 */
using System.Diagnostics;

namespace Client.Tests;

/// <summary>A development client running on a folder of plain scripts picks up a script saved under it.</summary>
[Collection("Display")]
public sealed class LiveReloadTests(DisplayFixture display)
{
    private static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*.lua", SearchOption.AllDirectories))
        {
            // The relative path keeps the subfolders, so from/Mahjong/Hints.lua lands at
            // to/Mahjong/Hints.lua. File.Copy throws when the target exists, so the destination
            // has to be a fresh folder.
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    [Fact]
    public void Saving_a_screen_script_reloads_it_and_rebuilds_the_open_screen_and_a_broken_one_leaves_the_old_code_running()
    {
        Assert.True(display.Display.Problem is null, display.Display.Problem);
        var dir = Path.Combine(Path.GetTempPath(), "mirel-reload-" + Guid.NewGuid().ToString("N"));
        var lua = Path.Combine(dir, "lua");
        var shot = Path.Combine(dir, "last.png");
        try
        {
            CopyTree(Path.Combine(ClientProcess.RepoRoot, "content", "Lua"), lua);
            // The client is disposed on leaving the try block, before the finally block deletes
            // the folder it works in.
            using var client = RunningClient.Start(["--dev", "--lua-dir", lua, "--data-dir", Path.Combine(dir, "data"), "--frames", "100000", "--screenshot", shot],
                new Dictionary<string, string?> { ["DISPLAY"] = display.Display.Display });
            Assert.True(client.WaitForLine(l => l.Contains("[Game] screen Login", StringComparison.Ordinal), TimeSpan.FromSeconds(90)) is not null, client.Output);

            var script = Path.Combine(lua, "Mahjong", "LoginScreen.lua");
            var original = File.ReadAllText(script);
            const string build = "function LoginScreen:build(go)\n";
            // Replace returns the text unchanged when it finds nothing, so without this check a
            // renamed function or other line endings would turn the edits below into plain saves.
            Assert.Contains(build, original, StringComparison.Ordinal);
            // The number makes each build's line distinct, so waiting for edit 2 cannot be
            // satisfied by the output of edit 1.
            string Edit(int n) => original.Replace(build, build + "  Orvex.Log.Info(\"[LiveReload] login built, edit {0}\", " + n + ")\n", StringComparison.Ordinal);

            // Started before the write, so the time covers the whole path from save to log line.
            // The wait allows 10 s though the limit is 3 s, so a slow reload fails with its
            // measured time.
            var saved = Stopwatch.StartNew();
            File.WriteAllText(script, Edit(1));
            var reloaded = client.WaitForLine(l => l.Contains("[Lua] reloaded Mahjong/LoginScreen", StringComparison.Ordinal), TimeSpan.FromSeconds(10));
            var took = saved.Elapsed;
            Assert.True(reloaded is not null, client.Output);
            // The open login screen was built again by the new code.
            Assert.True(client.WaitForLine(l => l.Contains("[LiveReload] login built, edit 1", StringComparison.Ordinal), TimeSpan.FromSeconds(5)) is not null, client.Output);
            Assert.True(took < TimeSpan.FromSeconds(3), "reloaded " + took.TotalMilliseconds + " ms after the save");

            // A syntax error is reported with the script's line and changes nothing; the next good save loads.
            File.WriteAllText(script, original.Replace(build, "function LoginScreen:build(go\n", StringComparison.Ordinal));
            var failed = client.WaitForLine(l => l.Contains("[Lua] reload failed Mahjong/LoginScreen", StringComparison.Ordinal), TimeSpan.FromSeconds(10));
            Assert.True(failed is not null, client.Output);
            Assert.Contains("Mahjong/LoginScreen:", failed, StringComparison.Ordinal);
            // Built from the original text, so this save also replaces the broken line.
            File.WriteAllText(script, Edit(2));
            Assert.True(client.WaitForLine(l => l.Contains("[LiveReload] login built, edit 2", StringComparison.Ordinal), TimeSpan.FromSeconds(10)) is not null, client.Output);
            Assert.DoesNotContain("Unhandled", client.Output, StringComparison.Ordinal);
            Assert.DoesNotContain("[Lua] after reloading", client.Output, StringComparison.Ordinal);

            // A broken script stays on the screen: break one, then let a good reload finish the run on its last frame.
            var hints = Path.Combine(lua, "Mahjong", "Hints.lua");
            File.AppendAllText(hints, "\nlocal broken = \n");
            Assert.True(client.WaitForLine(l => l.Contains("[Lua] reload failed Mahjong/Hints", StringComparison.Ordinal), TimeSpan.FromSeconds(10)) is not null, client.Output);
            // Rebuilding the open login screen runs the inserted call and ends the client with
            // code 0. Hints.lua is still broken at that point, so its error should be in the last
            // frame.
            File.WriteAllText(script, original.Replace(build, build + "  Orvex.GameLaunch.Finish(0)\n", StringComparison.Ordinal));
            Assert.Equal(0, client.WaitForExit(TimeSpan.FromSeconds(30)));
            var png = PngImage.Read(shot);
            // Samples rows 48 to 65, leaving 12 pixels out at each side. More than half must be
            // red, which leaves room for other colours within the bar.
            int red = 0, n = 0;
            for (int y = 48; y < 66; y++)
            {
                for (int x = 12; x < png.Width - 12; x++)
                {
                    var (r, g, b) = png.Pixel(x, y);
                    n++;
                    if (r > 110 && g < 60 && b < 60) red++;
                }
            }

            Assert.True(red > n / 2, $"the error's red bar at the top: {red} of {n} pixels");
        }
        finally
        {
            // The folder may not exist yet if the copy failed early.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
