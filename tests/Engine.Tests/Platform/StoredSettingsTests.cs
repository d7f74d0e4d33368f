/*
 * Checks that StoredSettings keeps typed values on disk, tolerates bad files and slows its retries
 * when saving fails. Setters only change memory; the file is written at the end of a host step or
 * by an explicit Save. The settings are static and follow the current host, so each test creates
 * its host before touching them.
 */
namespace Engine.Tests.Platform;

[Collection("Host")]
public sealed class StoredSettingsTests
{
    [Fact]
    public void Values_survive_a_new_host_on_the_same_folder_and_kinds_do_not_mix()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mirel-settings-" + Guid.NewGuid().ToString("N"));
        var options = new HeadlessHostOptions { Application = new ApplicationConfig { Paths = new ApplicationPaths { PersistentDataPath = dir, TemporaryCachePath = dir + "-cache" } } };
        try
        {
            using (var host = new HeadlessHost(options))
            {
                StoredSettings.SetString("name", "麻将");
                StoredSettings.SetInt("count", 42);
                StoredSettings.SetFloat("volume", 0.75f);
                host.Step(); // saved at the end of the frame
                // A finished save leaves no temporary file beside the real one.
                Assert.False(File.Exists(StoredSettings.FilePath + ".tmp"));
            }

            // The first host is disposed by now, so these values can only come from the folder
            // both hosts share.
            using (new HeadlessHost(options))
            {
                Assert.Equal("麻将", StoredSettings.GetString("name"));
                Assert.Equal(42, StoredSettings.GetInt("count"));
                Assert.Equal(0.75f, StoredSettings.GetFloat("volume"));
                // "name" holds a string, so asking for an int gives the fallback -1 rather than a
                // conversion or an exception.
                Assert.Equal(-1, StoredSettings.GetInt("name", -1));
                Assert.Equal("d", StoredSettings.GetString("missing", "d"));
                StoredSettings.DeleteKey("count");
                Assert.False(StoredSettings.HasKey("count"));
            }
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
            if (Directory.Exists(dir + "-cache")) Directory.Delete(dir + "-cache", true);
        }
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"a\": null, \"b\": \"s\"}")]
    public void An_unreadable_file_starts_empty_instead_of_failing(string text)
    {
        using var host = new HeadlessHost();
        File.WriteAllText(StoredSettings.FilePath, text);
        Assert.Equal("x", StoredSettings.GetString("a", "x"));
        StoredSettings.SetString("a", "b");
        StoredSettings.Save();
        Assert.Contains("\"a\"", File.ReadAllText(StoredSettings.FilePath), StringComparison.Ordinal);
    }

    [Fact]
    public void A_save_that_keeps_failing_backs_off_instead_of_retrying_every_frame_and_recovers()
    {
        using var host = new HeadlessHost();
        var failures = 0;
        void Count(string message, string stack, LogType type)
        {
            // The handler may be called from any thread, hence the interlocked increment.
            if (message.Contains("StoredSettings: cannot save", StringComparison.Ordinal)) Interlocked.Increment(ref failures);
        }

        Application.LogMessageReceivedThreaded += Count;
        try
        {
            // A folder where the temporary file goes: every write fails.
            Directory.CreateDirectory(StoredSettings.FilePath + ".tmp");
            StoredSettings.SetString("a", "b");
            host.Step(30 * 4); // 4 s at 30 frames a second: tries at 0, 1 and 3 s
            // The range allows the try at 3 s to be missed, while a retry on each of the 120
            // frames would fail it.
            Assert.InRange(failures, 2, 3);
            Directory.Delete(StoredSettings.FilePath + ".tmp");
            // If the gaps go on doubling (1, 2, then 4 s), the next try falls at 7 s, inside the 9
            // s stepped in total.
            host.Step(30 * 5);
            Assert.Contains("\"a\"", File.ReadAllText(StoredSettings.FilePath), StringComparison.Ordinal);
            int after = failures;
            StoredSettings.SetString("a", "c");
            // One step is enough here, so a successful save also ends the waiting between tries.
            host.Step();
            Assert.Contains("s:c", File.ReadAllText(StoredSettings.FilePath), StringComparison.Ordinal);
            Assert.Equal(after, failures);
        }
        finally
        {
            Application.LogMessageReceivedThreaded -= Count;
        }
    }
}
