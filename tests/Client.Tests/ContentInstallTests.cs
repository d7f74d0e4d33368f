/*
 * Starts the built client as a separate process on a throwaway data folder, ends it normally or by
 * a kill, and then checks the files it left against a content record. Runs that should finish go
 * through ClientProcess.Run; runs to be killed go through Start, whose RunningProcess keeps the
 * output so a test can wait for a line. The update test serves its own content: Serve publishes a
 * build and returns its stored record, and Read decodes such a record into the names, sizes and
 * hashes that AssertInstalledMatches and StagedWhole compare with the disk. The first-install test
 * instead takes the record packaged beside the client as its yardstick.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text.Json;
using Mirel.DevServer.Content;

namespace Client.Tests;

public sealed class ContentInstallTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private static string Packaged => Path.Combine(Path.GetDirectoryName(ClientProcess.ClientDll)!, "StreamingAssets");

    [Fact]
    public void Nothing_is_written_outside_the_data_folder_when_data_dir_is_given()
    {
        var root = Path.Combine(Path.GetTempPath(), "mirel-xdg-" + Guid.NewGuid().ToString("N"));
        try
        {
            // A home of its own, so that anything written to the user's folders (data, cache, settings) shows.
            var home = Path.Combine(root, "home");
            // The three folders are made before the run, so the later check can list them and
            // treat a single entry as a failure.
            var xdgData = Path.Combine(root, "xdg-data");
            var xdgCache = Path.Combine(root, "xdg-cache");
            foreach (var d in new[] { home, xdgData, xdgCache }) Directory.CreateDirectory(d);
            var data = Path.Combine(root, "data");
            // The variables are set for the child process only. The frame count makes the client
            // end by itself, and Run throws if that takes over 120 seconds.
            var r = ClientProcess.Run(["--headless", "--frames", "300", "--data-dir", data],
                new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = xdgData, ["XDG_CACHE_HOME"] = xdgCache });
            Assert.True(r.ExitCode == 0, r.Output + r.Error);
            Assert.Contains("[Update] 下载结束: True", r.Output, StringComparison.Ordinal); // the dev content server ran and was used
            Assert.True(Directory.Exists(Path.Combine(data, "Bundles")));
            foreach (var d in new[] { home, xdgData, xdgCache }) Assert.Empty(Directory.EnumerateFileSystemEntries(d));
            // Run uses the client's build folder as working directory, so temporary files dropped
            // beside the program would show here.
            Assert.Empty(Directory.EnumerateFileSystemEntries(Path.GetDirectoryName(ClientProcess.ClientDll)!, "*.tmp*"));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void A_staged_update_of_200_files_killed_at_random_moments_ends_old_or_new_and_resumes()
    {
        var root = Path.Combine(Path.GetTempPath(), "mirel-stage-" + Guid.NewGuid().ToString("N"));
        var served = Path.Combine(root, "served");
        var data = Path.Combine(root, "data");
        // Seeded from the clock, so the kills fall at different moments from one test run to the
        // next.
        var rng = new Random(Environment.TickCount);
        using var server = new DevContentServer(served);
        try
        {
            Directory.CreateDirectory(served);
            server.Start();
            // Serve returns the record exactly as stored, still encrypted, so it can be compared
            // byte for byte with the installed one.
            var v1 = Serve(served, 1, "one");
            // The frame count is high so that a run is ended by a kill and not by reaching its
            // last frame.
            string[] args = ["--headless", "--frames", "100000", "--data-dir", data, "--content-url", server.BaseUrl, "--game-server", "127.0.0.1:9"];
            using (var first = Start(args))
            {
                Assert.True(first.WaitFor("[Update] 下载结束: True", 90_000), "the first update completes");
                first.Kill();
            }

            var installedRecord = Path.Combine(data, RecordRelative);
            // Sets the baseline: version 1 is installed, so "old" has a definite meaning for the
            // first update.
            Assert.Equal(v1, File.ReadAllBytes(installedRecord));
            // 15 ms an answer: a full download takes seconds, so a kill lands inside it.
            server.ResponseDelay = TimeSpan.FromMilliseconds(15);
            // The test watches this folder from outside: files/ holds downloads not yet installed,
            // and a file named commit shows that the commit is under way.
            var staging = Path.Combine(data, "Staging");
            int killsInCommit = 0;
            var old = v1;
            // An update to the next version, killed again and again; tried once more with a newer one should the
            // kill meant for the commit come only after it (the commit takes milliseconds).
            for (uint step = 2; step <= 4 && killsInCommit == 0; step++)
            {
                var next = Serve(served, step, "v" + step);
                // The request log only grows, so positions in it mark where this update, and below
                // each run, began.
                int startOfUpdate = server.Requests.Count;
                // Empty for the first run, since nothing of this version is staged yet; refilled
                // after each run from what is on disk.
                var mustNotFetch = new HashSet<string>(StringComparer.Ordinal);
                bool done = false;
                for (int run = 0; run < 6 && !done; run++)
                {
                    int before = server.Requests.Count;
                    using (var p = Start(args))
                    {
                        // Five runs are killed at a random moment of the download, the last while its commit is under way.
                        bool atCommit = run == 5;
                        var sw = Stopwatch.StartNew();
                        // The wait also ends after 60 seconds, when the client exits, or when the
                        // update reports its end, so a missed moment cannot hang the test. A
                        // download run waits for a third request counted from its own start.
                        while (sw.ElapsedMilliseconds < 60_000 && !p.HasExited && !p.Saw("[Update] 下载结束")
                            && !(atCommit ? File.Exists(Path.Combine(staging, "commit")) : server.Requests.Count > before + 2)) // past the record and signature
                        {
                            // For the commit, Sleep(0) only yields the processor: a pause of even
                            // 2 ms could miss a step that lasts milliseconds.
                            Thread.Sleep(atCommit ? 0 : 2);
                        }

                        // Adds 0 to 399 ms, which spreads the kills over the download.
                        if (!atCommit) Thread.Sleep(rng.Next(0, 400));
                        // Looked at again because the wait may have ended for another reason; only
                        // a kill with the commit file still present counts.
                        if (atCommit && File.Exists(Path.Combine(staging, "commit"))) killsInCommit++;
                        p.Kill();
                        // Read after Kill, which returns only when the output has been read to its
                        // end, so a success line printed just before the kill is seen.
                        done = p.Saw("[Update] 下载结束: True");
                    }

                    // Files this run asked for: none of those already staged whole by an earlier run.
                    var fetched = server.Requests.Skip(before).ToHashSet(StringComparer.Ordinal);
                    // The server logs requests under the names the record uses, so the two sets
                    // compare directly. A hit means that a file already staged whole was
                    // downloaded again.
                    Assert.Empty(fetched.Intersect(mustNotFetch));

                    // What the next start makes of it, with the server unreachable so that nothing new is fetched.
                    server.Faults[RecordRelative] = ContentFault.NotFound;
                    var probe = ClientProcess.Run(["--headless", "--exit-when-inited", "--data-dir", data, "--content-url", server.BaseUrl, "--game-server", "127.0.0.1:9"]);
                    // Lifted only after the probe has exited, so that the next run can read the
                    // record and go on with the update.
                    server.Faults.Clear();
                    Assert.True(probe.ExitCode == 0, probe.Output + probe.Error);
                    var record = File.ReadAllBytes(installedRecord);
                    Assert.True(record.SequenceEqual(old) || record.SequenceEqual(next), "the installed record is the old or the new one");
                    // The probe may itself have finished a commit that the kill cut short; the
                    // update is then done although the killed run never said so.
                    done |= record.SequenceEqual(next);
                    // Checks against whichever record is installed, so a mix of old and new files
                    // fails even when the record itself is valid.
                    AssertInstalledMatches(data, record);
                    // A file cut off by the kill fails its hash and is left out, so the next run
                    // may fetch it again.
                    mustNotFetch = StagedWhole(staging, Read(next));
                    output.WriteLine($"update {step}, run {run}: fetched {fetched.Count}, staged whole {mustNotFetch.Count}, installed {(record.SequenceEqual(next) ? "new" : "old")}, killed in commit {killsInCommit}");
                }

                // A last healthy run finishes whatever is left.
                using (var last = Start(args))
                {
                    // Accepts either result, as the text stops before True or False; the record
                    // comparison below decides whether the update succeeded.
                    Assert.True(last.WaitFor("[Update] 下载结束", 90_000), "the run ends");
                    last.Kill();
                }

                Assert.Equal(next, File.ReadAllBytes(installedRecord));
                AssertInstalledMatches(data, next);
                Assert.False(Directory.Exists(staging));
                // Resumed, not restarted: no file of the update was fetched more often than there were runs.
                var requests = server.Requests.Skip(startOfUpdate).ToList();
                foreach (var e in Read(next).Where(e => e.Name.Contains("/extra/", StringComparison.Ordinal)))
                {
                    // At least once, because these files differ from the old version's; at most
                    // seven times, for the six killed runs and the last one.
                    Assert.InRange(requests.Count(r => r == e.Name), 1, 7);
                }

                // Should another step be needed, this version is what a killed run may fall back
                // to.
                old = next;
            }

            // Without this the test could pass with no kill ever landing in a commit, in any of
            // the steps 2 to 4.
            Assert.True(killsInCommit > 0, "a run was killed during its commit");
        }
        finally
        {
            // The using declaration disposes only after this block, so the server is closed here,
            // before the folder it serves is deleted.
            server.Dispose();
            if (Directory.Exists(root)) Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// Relative to the packaged root, with forward slashes, so it serves both as a request name and
    /// as a path below a data folder. Single throws unless there is exactly one record.
    /// </summary>
    private static string RecordRelative => Path.GetRelativePath(Packaged, Directory.EnumerateFiles(Path.Combine(Packaged, "Bundles"), "ResConfig.json", SearchOption.AllDirectories).Single()).Replace('\\', '/');

    // The packaged content published one or two builds up, with 200 files of 100 KB that differ by build.
    private static byte[] Serve(string dir, uint step, string tag)
    {
        // Publishing comes first because it writes the record that is then read back, extended
        // with the extra files and written again.
        DevContentPublisher.Publish(Packaged, dir, step);
        var path = Path.Combine(dir, RecordRelative);
        var config = DevContentPublisher.ReadRecord(path);
        var folder = Path.GetDirectoryName(RecordRelative)!.Replace('\\', '/') + "/extra/";
        var body = new byte[100 * 1024];
        for (int i = 0; i < 200; i++)
        {
            var name = folder + i + ".bytes";
            Directory.CreateDirectory(Path.Combine(dir, folder));
            // The seed depends on the tag's length only, so "v2" and "v3" give the same random
            // bytes: file 5 has seed 37 in both. The text copied over the start, "v25" or "v35",
            // is what makes their hashes differ.
            new Random(i * 7 + tag.Length).NextBytes(body);
            System.Text.Encoding.ASCII.GetBytes(tag + i).CopyTo(body, 0);
            File.WriteAllBytes(Path.Combine(dir, name), body);
            // Called once the file is on disk, as the entry has to describe the bytes just
            // written.
            config.resFiles.Add(DevContentPublisher.Describe(dir, name));
        }

        DevContentPublisher.WriteRecord(path, config);
        return File.ReadAllBytes(path);
    }

    private static List<(string Name, long Size, string Sha256)> Read(byte[] stored)
    {
        // Decrypt works in place, and callers go on comparing the stored bytes afterwards, so a
        // copy is decrypted.
        var bytes = (byte[])stored.Clone();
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

        return files;
    }

    private static void AssertInstalledMatches(string data, byte[] record)
    {
        foreach (var (name, size, sha256) in Read(record))
        {
            var file = Path.Combine(data, name);
            Assert.True(File.Exists(file), name + " is missing");
            var bytes = File.ReadAllBytes(file);
            // Length and hash must both agree; the hash is compared as lower-case hex, the form
            // the record uses.
            Assert.True(bytes.Length == size && Convert.ToHexStringLower(SHA256.HashData(bytes)) == sha256, name + " does not match the installed record");
        }
    }

    /// <summary>
    /// Returns the names whose staged copy has the recorded hash; missing or partial files are
    /// skipped, so a staging folder that is gone gives an empty set.
    /// </summary>
    private static HashSet<string> StagedWhole(string staging, List<(string Name, long Size, string Sha256)> entries)
    {
        var whole = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (name, size, sha256) in entries)
        {
            var file = Path.Combine(staging, "files", name);
            if (File.Exists(file) && Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(file))) == sha256) whole.Add(name);
        }

        return whole;
    }

    [Fact]
    public void A_first_run_install_killed_at_random_moments_is_completed_by_the_next_start()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "mirel-kill-" + Guid.NewGuid().ToString("N"));
        var rng = new Random(Environment.TickCount);
        try
        {
            var bundles = Path.Combine(dataDir, "Bundles");
            // The same data folder is used for all six runs, so each one starts from whatever the
            // previous kill left.
            for (int i = 0; i < 6; i++)
            {
                // A run killed at a random moment once its install has begun writing into the data folder.
                using var p = Start(["--headless", "--frames", "600", "--data-dir", dataDir]);
                var sw = Stopwatch.StartNew();
                while (sw.ElapsedMilliseconds < 10_000 && !p.HasExited
                    && !(Directory.Exists(bundles) && Directory.EnumerateFiles(bundles, "*", SearchOption.AllDirectories).Any()))
                {
                    Thread.Sleep(5);
                }

                // Once an earlier run has left a file in Bundles, the wait above ends at once and
                // this delay alone places the kill, within 400 ms of the start.
                Thread.Sleep(rng.Next(0, 400));
                p.Kill();
            }

            var r = ClientProcess.Run(["--headless", "--frames", "150", "--data-dir", dataDir]);
            Assert.True(r.ExitCode == 0, r.Output + r.Error);
            // The expected files come from the package and not from the data folder, so a damaged
            // installed record cannot vouch for itself.
            var record = ReadPackagedRecord();
            Assert.True(File.Exists(Path.Combine(dataDir, record.Path)), "the record marks the install complete");
            foreach (var (name, size, sha256) in record.Files)
            {
                var file = Path.Combine(dataDir, name);
                Assert.True(File.Exists(file), name + " is missing\n" + r.Output);
                var bytes = File.ReadAllBytes(file);
                Assert.Equal(size, bytes.Length);
                Assert.Equal(sha256, Convert.ToHexStringLower(SHA256.HashData(bytes)));
            }

            // The finished install must also have cleared temporary files left behind by the
            // killed runs.
            Assert.Empty(Directory.EnumerateFiles(dataDir, "*.tmp*", SearchOption.AllDirectories));
        }
        finally
        {
            // The folder exists only if a client made it; deleting a missing one would throw and
            // hide the real failure.
            if (Directory.Exists(dataDir)) Directory.Delete(dataDir, true);
        }
    }

    private static RunningProcess Start(string[] args) => new(args);

    /// <summary>A client process whose output is kept, to wait for a line; <see cref="Kill"/> is SIGKILL.</summary>
    private sealed class RunningProcess : IDisposable
    {
        private readonly Process _p;
        /// <summary>
        /// Appended to by the output callback on another thread while the test reads it, so each
        /// use takes the lock.
        /// </summary>
        private readonly System.Text.StringBuilder _out = new();

        public RunningProcess(string[] args)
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
            _p = Process.Start(psi)!;
            _p.OutputDataReceived += (_, e) => { lock (_out) _out.AppendLine(e.Data); };
            // The error text is dropped but still read: a full pipe would block the client.
            _p.ErrorDataReceived += (_, _) => { };
            // Reading begins only after the handlers are attached, so no early line is lost.
            _p.BeginOutputReadLine();
            _p.BeginErrorReadLine();
        }

        public bool HasExited => _p.HasExited;

        /// <summary>
        /// Searches the whole output since the start, so a line that came before the call is found
        /// too.
        /// </summary>
        public bool Saw(string text)
        {
            lock (_out) return _out.ToString().Contains(text, StringComparison.Ordinal);
        }

        public bool WaitFor(string text, int timeoutMs)
        {
            var sw = Stopwatch.StartNew();
            while (!Saw(text))
            {
                // Looks one last time, as the line may have arrived between the loop's check and
                // the exit or time-out.
                if (sw.ElapsedMilliseconds > timeoutMs || _p.HasExited) return Saw(text);
                Thread.Sleep(10);
            }

            return true;
        }

        /// <summary>
        /// Ends the client with its child processes. The wait without a time limit also lasts until
        /// the redirected output is drained, which Saw relies on after a kill.
        /// </summary>
        public void Kill()
        {
            if (!_p.HasExited) _p.Kill(entireProcessTree: true);
            _p.WaitForExit();
        }

        public void Dispose()
        {
            // Makes sure no client outlives its test; after an earlier Kill it finds the process
            // gone and only waits.
            Kill();
            _p.Dispose();
        }
    }

    // The packaged record (the content tool's output) read as the client reads it.
    private static (string Path, List<(string Name, long Size, string Sha256)> Files) ReadPackagedRecord()
    {
        var path = Directory.EnumerateFiles(Path.Combine(Packaged, "Bundles"), "ResConfig.json", SearchOption.AllDirectories).Single();
        var bytes = File.ReadAllBytes(path);
        // These bytes were read just for this call, so they are decrypted without a copy.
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

        return (Path.GetRelativePath(Packaged, path), files);
    }
}
