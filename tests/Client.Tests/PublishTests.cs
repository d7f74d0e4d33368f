namespace Client.Tests;

public sealed class PublishTests
{
    [Fact]
    public void A_published_folder_runs_the_entry_script_from_its_own_packaged_content()
    {
        var root = Path.Combine(Path.GetTempPath(), "mirel-publish-" + Guid.NewGuid().ToString("N"));
        var outDir = Path.Combine(root, "app");
        var dataDir = Path.Combine(root, "data");
        try
        {
#if DEBUG
            const string config = "Debug";
#else
            const string config = "Release";
#endif
            // The build already ran; publishing from it must carry the packaged content along.
            var publish = ClientProcess.RunProgram("dotnet",
                ["publish", Path.Combine(ClientProcess.RepoRoot, "src", "Client"), "--no-build", "-c", config, "-o", outDir],
                ClientProcess.RepoRoot, timeoutSeconds: 240);
            Assert.True(publish.ExitCode == 0, publish.Output + publish.Error);
            var packaged = Path.Combine(outDir, "StreamingAssets");
            Assert.True(Directory.Exists(packaged) && Directory.EnumerateFiles(packaged, "ResConfig.json", SearchOption.AllDirectories).Any(),
                "no packaged content in " + outDir);

            var exe = Path.Combine(outDir, OperatingSystem.IsWindows() ? "Mirel.exe" : "Mirel");
            var run = ClientProcess.RunProgram(exe, ["--headless", "--exit-when-inited", "--data-dir", dataDir], outDir);
            Assert.True(run.ExitCode == 0, run.Output + run.Error);
            Assert.Contains("[Main] rapidjson: {", run.Output, StringComparison.Ordinal);
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, true);
        }
    }
}
