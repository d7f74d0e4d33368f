using System.Security.Cryptography;
using System.Text.Json;

namespace Client.Tests;

public sealed class PublishTests
{
#if DEBUG
    private const string Config = "Debug";
#else
    private const string Config = "Release";
#endif

    private static ClientProcess.Result Publish(string outDir, params string[] properties) =>
        ClientProcess.RunProgram("dotnet",
            ["publish", Path.Combine(ClientProcess.RepoRoot, "src", "Client"), "--no-build", "-c", Config, "-o", outDir, .. properties],
            ClientProcess.RepoRoot, timeoutSeconds: 240);

    private static string DevPublicKey => string.Concat(File.ReadAllLines(Path.Combine(ClientProcess.RepoRoot, "tools", "dev-signing", "dev-content-signing.public.pem"))
        .Where(l => !l.StartsWith("-----", StringComparison.Ordinal)));

    private static string TrustedKeys(string outDir) =>
        File.ReadAllLines(Path.Combine(outDir, "Resources", "AppConfigs.txt")).Single(l => l.StartsWith("SigningPublicKeys", StringComparison.Ordinal)).Split('=', 2)[1].Trim();

    private static string SignedBy(string outDir)
    {
        var sig = Directory.EnumerateFiles(Path.Combine(outDir, "StreamingAssets"), "ResConfig.json.sig", SearchOption.AllDirectories).Single();
        using var doc = JsonDocument.Parse(File.ReadAllBytes(sig));
        return doc.RootElement.GetProperty("key").GetString()!;
    }

    private static string KeyId(string base64Spki) => Convert.ToHexStringLower(SHA256.HashData(Convert.FromBase64String(base64Spki)).AsSpan(0, 8));

    [Fact]
    public void A_publish_without_a_release_key_is_refused_and_one_with_a_release_key_ships_only_that_key()
    {
        var root = Path.Combine(Path.GetTempPath(), "mirel-publish-" + Guid.NewGuid().ToString("N"));
        try
        {
            var refused = Publish(Path.Combine(root, "refused"));
            Assert.True(refused.ExitCode != 0, refused.Output);
            Assert.Contains("Refusing to publish content signed with the DEVELOPMENT key", refused.Output, StringComparison.Ordinal);
            Assert.Contains("-p:ContentSigningKey=FILE", refused.Output, StringComparison.Ordinal);
            Assert.False(Directory.Exists(Path.Combine(root, "refused", "StreamingAssets")));

            // A release key, with the development key kept trusted as the old key of a rotation.
            using var release = ECDsa.Create(ECCurve.NamedCurves.nistP256);
            var keyFile = Path.Combine(root, "release.pem");
            Directory.CreateDirectory(root);
            File.WriteAllText(keyFile, release.ExportPkcs8PrivateKeyPem());
            var releaseSpki = Convert.ToBase64String(release.ExportSubjectPublicKeyInfo());
            var outDir = Path.Combine(root, "app");
            var rotating = Publish(outDir, "-p:ContentSigningKey=" + keyFile, "-p:ContentExtraTrustedKeys=" + DevPublicKey);
            Assert.True(rotating.ExitCode == 0, rotating.Output + rotating.Error);
            Assert.Equal(releaseSpki + "," + DevPublicKey, TrustedKeys(outDir));

            // Then the old key removed: the published settings trust the release key alone.
            var accepted = Publish(outDir, "-p:ContentSigningKey=" + keyFile);
            Assert.True(accepted.ExitCode == 0, accepted.Output + accepted.Error);
            Assert.Equal(releaseSpki, TrustedKeys(outDir));
            Assert.Equal(KeyId(releaseSpki), SignedBy(outDir));
            Assert.Empty(Directory.EnumerateFiles(outDir, "*.pem", SearchOption.AllDirectories));
            // Packaged content is shared by the install's users: readable by all under the usual umask.
            if (!OperatingSystem.IsWindows())
            {
                var record = Directory.EnumerateFiles(Path.Combine(outDir, "StreamingAssets"), "ResConfig.json", SearchOption.AllDirectories).Single();
                Assert.Equal(UnixFileMode.OtherRead, File.GetUnixFileMode(record) & UnixFileMode.OtherRead);
            }

            // The published client installs and runs its release-signed content.
            var exe = Path.Combine(outDir, OperatingSystem.IsWindows() ? "Mirel.exe" : "Mirel");
            // The first run copies every packaged file (two frames each), then checks and downloads: 300 frames.
            var run = ClientProcess.RunProgram(exe, ["--headless", "--frames", "300", "--data-dir", Path.Combine(root, "data")], outDir);
            Assert.True(run.ExitCode == 0, run.Output + run.Error);
            Assert.Contains("[Update] 初始资源: True 复制资源完成", run.Output, StringComparison.Ordinal);
            Assert.Contains("[Update] 下载结束: True", run.Output, StringComparison.Ordinal);
            Assert.DoesNotContain("版本记录被拒绝", run.Output, StringComparison.Ordinal);
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, true);
        }
    }

    [Fact]
    public void A_published_folder_runs_the_entry_script_from_its_own_packaged_content()
    {
        var root = Path.Combine(Path.GetTempPath(), "mirel-publish-" + Guid.NewGuid().ToString("N"));
        var outDir = Path.Combine(root, "app");
        var dataDir = Path.Combine(root, "data");
        try
        {
            // The build already ran; publishing from it (development key, asked for) carries the packaged content along.
            var publish = Publish(outDir, "-p:AllowDevSigningKey=true");
            Assert.True(publish.ExitCode == 0, publish.Output + publish.Error);
            Assert.Contains("Publishing with the DEVELOPMENT content key", publish.Output, StringComparison.Ordinal);
            var packaged = Path.Combine(outDir, "StreamingAssets");
            Assert.True(Directory.Exists(packaged) && Directory.EnumerateFiles(packaged, "ResConfig.json", SearchOption.AllDirectories).Any(),
                "no packaged content in " + outDir);
            Assert.Equal(KeyId(DevPublicKey), SignedBy(outDir));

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
