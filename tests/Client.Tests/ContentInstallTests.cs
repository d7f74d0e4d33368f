/*
 * Checks what the client leaves on disk: that a given data folder is the one used, and that a
 * first install survives being killed. The kill test starts the client several times on one
 * folder, stops it at random moments, lets a last run finish, and compares the result with the
 * packaged record, file by file. Start serves the runs that are to be killed, while
 * ClientProcess.Run serves those that must end by themselves.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text.Json;

namespace Client.Tests;

public sealed class ContentInstallTests
{
    private static string Packaged => Path.Combine(Path.GetDirectoryName(ClientProcess.ClientDll)!, "StreamingAssets");

    [Fact]
    public void Nothing_is_written_under_the_default_data_folder_when_data_dir_is_given()
    {
        var root = Path.Combine(Path.GetTempPath(), "mirel-xdg-" + Guid.NewGuid().ToString("N"));
        try
        {
            var xdg = Path.Combine(root, "xdg");
            Directory.CreateDirectory(xdg);
            // The default data location is moved inside the test's own root, so a stray write
            // there can be seen and is removed with the rest.
            var r = ClientProcess.Run(["--headless", "--exit-when-inited", "--data-dir", Path.Combine(root, "data")],
                new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg });
            Assert.True(r.ExitCode == 0, r.Output + r.Error);
            Assert.True(Directory.Exists(Path.Combine(root, "data")));
            Assert.False(Directory.Exists(Path.Combine(xdg, "Mirel")));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void A_first_run_install_killed_at_random_moments_is_completed_by_the_next_start()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "mirel-kill-" + Guid.NewGuid().ToString("N"));
        // The seed differs between test runs, so the kills fall at different moments each time.
        var rng = new Random(Environment.TickCount);
        try
        {
            var bundles = Path.Combine(dataDir, "Bundles");
            // All passes share one folder, so each starts from whatever the killed one before it
            // left.
            for (int i = 0; i < 6; i++)
            {
                // A run killed at a random moment once its install has begun writing into the data folder.
                using var p = Start(["--headless", "--frames", "600", "--data-dir", dataDir]);
                var sw = Stopwatch.StartNew();
                // Waits for the first file under Bundles, an early exit or ten seconds. Files left
                // by an earlier pass end the wait at once, and the kill then comes up to 399 ms
                // later.
                while (sw.ElapsedMilliseconds < 10_000 && !p.HasExited
                    && !(Directory.Exists(bundles) && Directory.EnumerateFiles(bundles, "*", SearchOption.AllDirectories).Any()))
                {
                    Thread.Sleep(5);
                }

                Thread.Sleep(rng.Next(0, 400));
                if (!p.HasExited) p.Kill(entireProcessTree: true);
                // The process must be gone before the next one opens the same folder.
                p.WaitForExit();
            }

            var r = ClientProcess.Run(["--headless", "--frames", "150", "--data-dir", dataDir]);
            Assert.True(r.ExitCode == 0, r.Output + r.Error);
            var record = ReadPackagedRecord();
            Assert.True(File.Exists(Path.Combine(dataDir, record.Path)), "the record marks the install complete");
            foreach (var (name, size, sha256) in record.Files)
            {
                var file = Path.Combine(dataDir, name);
                Assert.True(File.Exists(file), name + " is missing\n" + r.Output);
                var bytes = File.ReadAllBytes(file);
                Assert.Equal(size, bytes.Length);
                // The digest is compared as lower-case hex, so the record has to hold it in that
                // form.
                Assert.Equal(sha256, Convert.ToHexStringLower(SHA256.HashData(bytes)));
            }

            // Temporary files from the killed runs must be gone too, not just the final files
            // present.
            Assert.Empty(Directory.EnumerateFiles(dataDir, "*.tmp*", SearchOption.AllDirectories));
        }
        finally
        {
            if (Directory.Exists(dataDir)) Directory.Delete(dataDir, true);
        }
    }

    private static Process Start(string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(ClientProcess.ClientDll)!,
        };
        psi.ArgumentList.Add(ClientProcess.ClientDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        // The output is read and dropped: with both streams redirected, an unread pipe would fill
        // up and block the client.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    // The packaged record (the content tool's output) read as the client reads it.
    private static (string Path, List<(string Name, long Size, string Sha256)> Files) ReadPackagedRecord()
    {
        var path = Directory.EnumerateFiles(Path.Combine(Packaged, "Bundles"), "ResConfig.json", SearchOption.AllDirectories).Single();
        var bytes = File.ReadAllBytes(path);
        // Works in place: the same array is parsed as JSON next.
        PellamEncryptHelper.Instance.Decrypt(bytes);
        using var doc = JsonDocument.Parse(bytes);
        var files = new List<(string, long, string)>();
        foreach (var list in new[] { "resFiles", "luaFiles" })
        {
            foreach (var e in doc.RootElement.GetProperty(list).EnumerateArray())
            {
                files.Add((e.GetProperty("fileName").GetString()!, e.GetProperty("size").GetInt64(), e.GetProperty("sha256").GetString()!));
            }
        }

        // Relative to the packaged root, so the caller can look for the same path under the data
        // folder.
        return (Path.GetRelativePath(Packaged, path), files);
    }
}
