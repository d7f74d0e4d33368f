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
                Assert.False(File.Exists(StoredSettings.FilePath + ".tmp"));
            }

            using (new HeadlessHost(options))
            {
                Assert.Equal("麻将", StoredSettings.GetString("name"));
                Assert.Equal(42, StoredSettings.GetInt("count"));
                Assert.Equal(0.75f, StoredSettings.GetFloat("volume"));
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
}
