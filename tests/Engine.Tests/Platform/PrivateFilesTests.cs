/*
 * Checks that the folders and files the engine keeps for a user are open to that user alone. The
 * mode tests start a host on a folder that was open before and read the Unix modes back; the
 * others look at the default cache path and at a symbolic link put in place of a folder.
 */
namespace Engine.Tests.Platform;

[Collection("Host")]
public sealed class PrivateFilesTests
{
    /// <summary>
    /// Read, write and enter for the owner only, which is 0700.
    /// </summary>
    private const UnixFileMode Owner = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    [Fact]
    public void The_data_and_cache_folders_are_0700_and_the_settings_file_0600_even_where_they_were_open_before()
    {
        // Windows has no Unix file modes, so the test passes there without checking anything.
        if (OperatingSystem.IsWindows()) return;
        var dir = Path.Combine(Path.GetTempPath(), "mirel-private-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        // The mode given to CreateDirectory is reduced by the process's umask, so it is set again
        // to be sure that the folder really starts as 0755.
        File.SetUnixFileMode(dir, (UnixFileMode)0b111_101_101);
        var options = new HeadlessHostOptions { Application = new ApplicationConfig { Paths = new ApplicationPaths { PersistentDataPath = dir, TemporaryCachePath = dir + "-cache" } } };
        try
        {
            using var host = new HeadlessHost(options);
            Assert.Equal(Owner, File.GetUnixFileMode(dir));
            Assert.Equal(Owner, File.GetUnixFileMode(dir + "-cache"));
            StoredSettings.SetString("token", "secret");
            // The setting reaches its file at the end of a frame, so the mode can be read only
            // after a step.
            host.Step();
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(StoredSettings.FilePath));
            // Anything else the process creates there is private too (logs, installed content).
            var other = Path.Combine(dir, "sub", "content.bin");
            // These plain calls ask for no mode, so the result shows what the process now gives to
            // new files and folders by default.
            Directory.CreateDirectory(Path.GetDirectoryName(other)!);
            File.WriteAllText(other, "x");
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(other));
            Assert.Equal(Owner, File.GetUnixFileMode(Path.GetDirectoryName(other)!));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
            if (Directory.Exists(dir + "-cache")) Directory.Delete(dir + "-cache", true);
        }
    }

    [Fact]
    public void The_default_temporary_folder_is_the_users_own_cache_never_the_shared_temporary_folder()
    {
        var path = ApplicationPaths.DefaultTemporaryCachePath();
        Assert.False(path.StartsWith(Path.GetTempPath(), StringComparison.Ordinal), path);
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
            // An empty XDG_CACHE_HOME counts as unset and leads to .cache in the home folder.
            var expected = string.IsNullOrEmpty(xdg) ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache", "Mirel") : Path.Combine(xdg, "Mirel");
            Assert.Equal(expected, path);
        }
    }

    [Fact]
    public void A_link_in_place_of_the_data_folder_is_refused()
    {
        if (OperatingSystem.IsWindows()) return;
        var dir = Path.Combine(Path.GetTempPath(), "mirel-private-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir + "-elsewhere");
        Directory.CreateSymbolicLink(dir, dir + "-elsewhere");
        try
        {
            Assert.Throws<IOException>(() => PrivateFiles.CreateDirectory(dir));
        }
        finally
        {
            // Deletes the link itself and not its target. The target is then removed without
            // recursion, which works only if nothing was written into it.
            File.Delete(dir);
            Directory.Delete(dir + "-elsewhere");
        }
    }
}
