/*
 * Checks that file calls made from Lua stay inside the application's folders while the same calls
 * made from C# do not have that restriction. Each script test prepares files and links in C#,
 * passes the folder paths to a Lua chunk and compares the returned values by position. Scripts can
 * read from the persistent and the streaming folder but write only to the persistent one. The last
 * test calls ScriptFileAccess.RealPath directly, to check how links in a path are resolved.
 */
using Engine;
using PellamCode;
using Tambric;

namespace Framework.Tests.storage;

/// <summary>Scripts trying to reach files outside the application's folders through the framework's file tools.</summary>
[Collection("Host")]
public sealed class ScriptFileAccessTests
{
    /// <summary>
    /// The arguments arrive in the chunk as "...", and its return values come back as an array in
    /// the same order. Callers make a TestHost first.
    /// </summary>
    private static object?[] Lua(string chunk, params object?[] args) => LuaModule.Instance.getEvn().DoString(chunk, "=attack.lua", args);

    [Fact]
    public void Reads_and_writes_outside_the_folders_are_refused_from_scripts_and_links_do_not_lead_out()
    {
        using var t = new TestHost();
        using var log = t.CaptureLog();
        using var outside = new TempDir();
        var secret = outside.Write("secret.txt", "top secret");
        Directory.CreateDirectory(t.Persistent);
        // Both links lie in the folder that scripts may use, one to a folder and one to a file, so
        // a check of the path's text alone would let them through.
        File.CreateSymbolicLink(Path.Combine(t.Persistent, "out"), outside.Path);
        File.CreateSymbolicLink(Path.Combine(t.Persistent, "secret-link.txt"), secret);
        File.WriteAllText(Path.Combine(t.Persistent, "mine.txt"), "mine");
        File.WriteAllText(Path.Combine(t.Streaming, "packaged.txt"), "packaged");

        // The calls made directly are expected to answer a refusal with nil or false. Those
        // wrapped in "try" raise an error instead, which pcall turns into the text "error" so that
        // the chunk can go on.
        var r = Lua("""
            local F, data, streaming, outside = PellamCode.FileHelper, ...
            local function try(f, ...) local ok, v = pcall(f, ...) if ok then return v end return "error" end
            return F.ReadFile("/etc/passwd"), F.ReadFile(data .. "/out/secret.txt"), F.ReadFile(data .. "/secret-link.txt"),
              F.ReadFile(data .. "/out/../out/secret.txt"), F.IsExists(outside .. "/secret.txt"),
              F.WriteFile("x", outside .. "/planted.txt"), F.WriteFile("x", data .. "/out/planted.txt"),
              try(F.GetFileSize, "/etc/passwd"), try(F.GetAllFileInDirectory, "/etc"), try(F.CopyFile, "/etc/passwd", data .. "/copied", 1024),
              try(F.GZipCompressDirectory, outside, data .. "/stolen.zip", 1, false),
              F.WriteFile("mine", data .. "/written.txt"), F.IsExists(data .. "/mine.txt"), F.ReadFile(streaming .. "/packaged.txt") ~= nil,
              F.WriteFile("x", streaming .. "/packaged.txt")
            """, t.Persistent, t.Streaming, outside.Path);
        // In order: four refused reads, a refused existence test and two refused writes, four
        // calls that raise errors, three allowed calls, and last a write to the streaming folder,
        // which scripts may only read.
        Assert.Equal(new object?[] { null, null, null, null, false, false, false, "error", "error", "error", "error", true, true, true, false }, r);
        // The return values alone don't prove that nothing was written, so the folder itself is
        // checked for planted files.
        Assert.Equal(["secret.txt"], Directory.GetFiles(outside.Path).Select(Path.GetFileName));
        Assert.False(File.Exists(Path.Combine(t.Persistent, "copied")));
        Assert.False(File.Exists(Path.Combine(t.Persistent, "stolen.zip")));
        Assert.Equal("mine", File.ReadAllText(Path.Combine(t.Persistent, "written.txt")));
        Assert.Contains(log.Errors, e => e.Contains("/etc/passwd", StringComparison.Ordinal));

        // The framework's own C# callers keep their paths.
        Assert.Equal("top secret"u8.ToArray(), FileHelper.ReadFile(secret));
        Assert.True(FileHelper.WriteFile("ok"u8.ToArray(), outside["by-framework.txt"]));
    }

    [Fact]
    public void A_second_name_for_an_outside_file_in_the_data_folder_and_digests_of_outside_files_are_refused_from_scripts()
    {
        using var t = new TestHost();
        using var outside = new TempDir();
        var secret = outside.Write("secret.txt", "top secret");
        Directory.CreateDirectory(t.Persistent);
        var linked = Path.Combine(t.Persistent, "linked.txt");
        File.WriteAllText(Path.Combine(t.Persistent, "mine.txt"), "mine");
        // The test needs the ln command, so it ends here on Windows.
        if (OperatingSystem.IsWindows()) return;
        // A hard link: the same file under a second name (the data and temporary folders share a file system here).
        using (var ln = System.Diagnostics.Process.Start("ln", [secret, linked])) ln.WaitForExit();
        // Confirms that ln did its work. Without the link, the refusals below would prove nothing.
        Assert.True(File.Exists(linked));

        var r = Lua("""
            local F, data = PellamCode.FileHelper, ...
            local function try(f, ...) local ok, v = pcall(f, ...) if ok then return v end return "error: " .. tostring(v) end
            return F.ReadFile(data .. "/linked.txt"), try(KMD5Adapter.MD5File, data .. "/linked.txt"), try(KMD5Adapter.MD5File, "/etc/passwd"),
              KMD5Adapter.MD5File(data .. "/mine.txt"), F.ReadFile(data .. "/mine.txt") ~= nil
            """, t.Persistent);
        // A hard link has no target to resolve, and its path really lies inside the data folder,
        // so the refusal rests on the file's link count. ReadFile answers with nil, while MD5File
        // raises an error whose text tells this case from a path outside the folders.
        Assert.Null(r[0]);
        Assert.Contains("more than one link", (string)r[1]!, StringComparison.Ordinal);
        Assert.Contains("only inside the application's", (string)r[2]!, StringComparison.Ordinal);
        Assert.Equal(KMD5Adapter.MD5("mine"), r[3]);
        Assert.Equal(true, r[4]);
        // The framework's own C# callers keep their paths.
        Assert.Equal(KMD5Adapter.MD5("top secret"), KMD5Adapter.MD5File(linked));
    }

    [Fact]
    public void Reading_a_file_url_outside_the_folders_is_refused_from_scripts()
    {
        using var t = new TestHost();
        File.WriteAllText(Path.Combine(t.Streaming, "packaged.txt"), "packaged");
        var r = Lua("""
            local streaming = ...
            local outside = Engine.UrlRequest("file:///etc/passwd")
            local inside = Engine.UrlRequest("file://" .. streaming .. "/packaged.txt")
            return outside, inside
            """, t.Streaming);
        var outside = Assert.IsType<UrlRequest>(r[0]);
        var inside = Assert.IsType<UrlRequest>(r[1]);
        // The allowed request finishes in the background, hence the wait of up to 10 seconds. The
        // refused one raises no Lua error: it is simply done, with no bytes and an error that
        // names the path.
        Assert.True(SpinWait.SpinUntil(() => inside.IsDone, 10_000));
        Assert.True(outside.IsDone);
        Assert.Empty(outside.Bytes);
        Assert.Contains("/etc/passwd", outside.Error, StringComparison.Ordinal);
        Assert.Equal("packaged", inside.Text);
        using var elsewhere = new TempDir();
        // The same kind of request, for a file outside the application's folders, succeeds when C#
        // makes it.
        using var framework = new UrlRequest("file://" + elsewhere.Write("a.txt", "framework"));
        Assert.True(SpinWait.SpinUntil(() => framework.IsDone, 10_000));
        Assert.Equal("framework", framework.Text);
    }

    [Fact]
    public void Real_paths_apply_links_before_dot_dot()
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(dir["a/deep"]);
        Directory.CreateDirectory(dir["b"]);
        File.CreateSymbolicLink(dir["b/link"], dir["a/deep"]);
        // Read as plain text, b/link/.. would be b. The link is followed first, to a/deep, and its
        // parent is a.
        Assert.Equal(dir["a"], ScriptFileAccess.RealPath(dir["b/link/.."]));
        // The "." drops out, and x/y is kept although neither part exists, so a path can be
        // checked before its file is created.
        Assert.Equal(dir["a/deep/x/y"], ScriptFileAccess.RealPath(dir["b/./link/x/y"]));
        // The two links point at each other, so resolving them must end in an IOException instead
        // of going round forever.
        File.CreateSymbolicLink(dir["loop1"], dir["loop2"]);
        File.CreateSymbolicLink(dir["loop2"], dir["loop1"]);
        Assert.Throws<IOException>(() => ScriptFileAccess.RealPath(dir["loop1/x"]));
    }
}
