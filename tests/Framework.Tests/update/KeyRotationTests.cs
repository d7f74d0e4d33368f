using System.Security.Cryptography;
using Mirel.DevServer.Content;
using PellamCode;

namespace Framework.Tests.update;

/// <summary>A client's trusted keys changing under installed content: while both keys are trusted either signature holds; once the old key is dropped its content is installed again from the package.</summary>
[Collection("Host")]
public sealed class KeyRotationTests : IDisposable
{
    private readonly string _resources = Path.Combine(Path.GetTempPath(), "mirel-keys-" + Guid.NewGuid().ToString("N"));
    private readonly ECDsa _newKey = ECDsa.Create(ECCurve.NamedCurves.nistP256);

    public void Dispose()
    {
        _newKey.Dispose();
        try { Directory.Delete(_resources, true); } catch (IOException) { }
    }

    private static string Spki(ECDsa key) => Convert.ToBase64String(key.ExportSubjectPublicKeyInfo());

    // The test build's built-in resources with the trusted keys replaced.
    private string ResourcesTrusting(params ECDsa[] keys)
    {
        var dir = Path.Combine(_resources, Guid.NewGuid().ToString("N"));
        foreach (var file in Directory.EnumerateFiles(Path.Combine(AppContext.BaseDirectory, "Resources"), "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(dir, Path.GetRelativePath(Path.Combine(AppContext.BaseDirectory, "Resources"), file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }

        var settings = Path.Combine(dir, "AppConfigs.txt");
        var lines = File.ReadAllLines(settings).Select(l => l.StartsWith("SigningPublicKeys", StringComparison.Ordinal) ? "SigningPublicKeys = " + string.Join(",", keys.Select(Spki)) : l);
        File.WriteAllLines(settings, lines);
        return dir;
    }

    private static void Write(string root, string version, ECDsa key, string text)
    {
        var config = new AppVersionConfig { version = version };
        TestHost.WriteFile(root, UpdateKit.N("a.bytes"), text);
        config.resFiles.Add(DevContentPublisher.Describe(root, UpdateKit.N("a.bytes")));
        DevContentPublisher.WriteRecord(Path.Combine(root, UpdateKit.RecordName), config, key);
    }

    [Theory]
    [InlineData(true, false)]  // both keys trusted: the content the old key signed stays
    [InlineData(false, true)]  // the old key dropped: that content no longer verifies and is installed again
    public void Installed_content_signed_by_the_old_key(bool oldStillTrusted, bool wiped)
    {
        var resources = oldStillTrusted ? ResourcesTrusting(DevSigningKey.Instance, _newKey) : ResourcesTrusting(_newKey);
        using var t = new TestHost(resourcesPath: resources);
        Orvex.AppEngine.PreloadConfigs("AppConfigs", true);
        Write(t.Streaming, "1.0.0.1", _newKey, "packaged");
        Write(t.Persistent, "1.0.0.2", DevSigningKey.Instance, "updated");

        Assert.Equal(wiped, ResInit.Instance.CheckVersion());
        if (!wiped) return;
        ResInit.Instance.DeleteAllAssert();
        var results = new List<(bool, string)>();
        ResInit.Instance.OnComplete = (ok, m) => results.Add((ok, m));
        ResInit.Instance.InitRes(null);
        // The copy reads the package on worker threads: frames until it ends, bounded by time, not by a frame count
        // that a busy machine's pool can outlast.
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (results.Count == 0 && DateTime.UtcNow < deadline)
        {
            t.Step();
            Thread.Sleep(1);
        }

        Assert.Single(results);
        Assert.Equal((true, "复制资源完成"), results[0]);
        Assert.Equal("packaged", File.ReadAllText(Path.Combine(t.Persistent, UpdateKit.N("a.bytes"))));
        Assert.False(ResInit.Instance.CheckVersion());
    }
}
