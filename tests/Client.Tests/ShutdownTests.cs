/*
 * Runs the built client headless as a child process, waits for a dev-content folder to appear,
 * sends SIGTERM, then checks the exit code and what is left on disk. Each mode gets its own
 * temporary root, deleted at the end. The folder modes are checked before the signal, while the
 * client is still running.
 */
using System.Diagnostics;

namespace Client.Tests;

public sealed class ShutdownTests
{
    [Theory]
    [InlineData("--dev")]
    [InlineData("--autoplay", "50")]
    public async Task Sigterm_quits_the_client_and_removes_the_dev_servers_published_copy_from_its_cache_folder(params string[] mode)
    {
        if (OperatingSystem.IsWindows()) return;
        var root = Path.Combine(Path.GetTempPath(), "mirel-term-" + Guid.NewGuid().ToString("N"));
        var cache = Path.Combine(root, "cache");
        var data = Path.Combine(root, "data");
        try
        {
            var psi = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                WorkingDirectory = Path.GetDirectoryName(ClientProcess.ClientDll)!,
            };
            foreach (var a in new[] { ClientProcess.ClientDll, "--headless", "--data-dir", data }.Concat(mode)) psi.ArgumentList.Add(a);
            psi.Environment["XDG_CACHE_HOME"] = cache;
            using var p = Process.Start(psi)!;
            // Both pipes are drained from the start, so a chatty client can't block on a full one;
            // the reads complete only once the streams close.
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            // With --data-dir the temporary folder is inside the data folder; the user's own cache stays untouched.
            var published = Path.Combine(data, "Cache");
            var deadline = DateTime.UtcNow.AddSeconds(90);
            // The existence test comes first because enumerating a missing folder throws.
            while (DateTime.UtcNow < deadline && !p.HasExited
                && !(Directory.Exists(published) && Directory.EnumerateDirectories(published, "dev-content-*").Any()))
            {
                await Task.Delay(100);
            }

            if (p.HasExited) Assert.Fail(await stdout + await stderr);
            // Exact equality with 0700: any group or other bit fails the test.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(published));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(data));
            using (var kill = Process.Start("kill", ["-TERM", p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();
            if (!p.WaitForExit(10_000))
            {
                p.Kill(entireProcessTree: true);
                Assert.Fail("the client did not quit on SIGTERM");
            }

            Assert.True(p.ExitCode == 0, await stdout + await stderr);
            // Enumerating throws if the folder itself is gone, so only the copies inside may be
            // removed.
            Assert.Empty(Directory.EnumerateDirectories(published, "dev-content-*"));
            // XDG_CACHE_HOME points here, so a client that ignored --data-dir for its cache would
            // show up.
            Assert.False(Directory.Exists(Path.Combine(cache, "Mirel")));
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, true);
        }
    }
}
