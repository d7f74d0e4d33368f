/*
 * Takes a client through its whole update with real build output: install the packaged files,
 * check the version against nginx, download what changed, then read one file twice to exercise the
 * cache. Each stage needs the one before it, and each adds one entry to the kit's Results, which
 * is why the waits count 1, 2 and 3. The nginx access log is read last to confirm which requests
 * were really made.
 */
using System.Text;
using Frame.Game.Services.NetPacket;
using Mirel.ContentTool;
using Mirel.DevServer.Content;
using Orvex;
using PellamCode;

namespace Framework.Tests.update;

/// <summary>The update path against a web server we did not write: the content tool's output served by nginx.</summary>
[Collection("Host")]
public sealed class NginxUpdateTests : IDisposable
{
    private readonly UpdateKit _k = new();

    public void Dispose() => _k.Dispose();

    /// <summary>
    /// Five levels up from the usual bin/configuration/framework output folder lead past the
    /// project and tests folders to the repository root.
    /// </summary>
    private static string ContentSources => Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "content");

    /// <summary>
    /// Both builds use the same sources, version and key, so they differ only in what the test
    /// changes afterwards.
    /// </summary>
    private static BuildResult BuildContent(string outDir) =>
        new ContentBuilder(BuildSettings.FromAppConfigs(KResourceModule.BuildPlatformName) with { Version = "1.0.0.4", SigningKey = DevSigningKey.Instance })
            .Build(ContentSources, outDir);

    [Fact]
    public void A_client_installs_checks_and_hot_updates_through_nginx_with_validators_and_kept_alive_connections()
    {
        var result = BuildContent(_k.T.Streaming);
        var copy = Path.Combine(_k.T.Root, "packaged-copy");
        BuildContent(copy);
        var changed = result.LuaFiles[^1];
        // The client keeps Lua files encrypted, so the replacement is encrypted as well and
        // decrypted again when the installed file is compared.
        File.WriteAllBytes(Path.Combine(copy, changed), AesEncryptionHelper.Instance.AESEncrypt("return 'through nginx'"u8.ToArray())!);
        var served = Path.Combine(_k.T.Root, "www");
        DevContentPublisher.Publish(copy, served);
        using var nginx = new NginxServer(served);

        ResInit.Instance.OnComplete = _k.OnResult;
        ResInit.Instance.InitRes(null);
        Assert.True(_k.Pump(() => _k.Results.Count == 1));
        Assert.Equal((true, "复制资源完成"), _k.Results[0]);

        CheckVersion.Instance.OnComplete = _k.OnResult;
        CheckVersion.Instance.Check(null, nginx.BaseUrl);
        Assert.True(_k.Pump(() => _k.Results.Count == 2));
        Assert.Equal((true, "版本比较完成"), _k.Results[1]);
        // A single name also shows that building twice gives matching files; any other difference
        // would be listed here.
        Assert.Equal([changed], CheckVersion.Instance.NeedToUpdateRes.Select(e => e.fileName));
        DownLoadFile.Instance.OnComplete = _k.OnResult;
        DownLoadFile.Instance.Down(null);
        Assert.True(_k.Pump(() => _k.Results.Count == 3));
        Assert.Equal((true, "文件已经全部下载"), _k.Results[2]);
        Assert.Equal("return 'through nginx'", Encoding.UTF8.GetString(AesEncryptionHelper.Instance.AESDecrypt(File.ReadAllBytes(Path.Combine(_k.T.Persistent, changed)))!));
        Assert.Equal(File.ReadAllBytes(Path.Combine(served, KResourceModule.ResConfig)), File.ReadAllBytes(_k.InstalledRecordPath));

        // With the cache on, the second read revalidates with nginx's ETag and is answered 304.
        var url = nginx.BaseUrl + result.ResFiles[0];
        var first = new DownLoad(url, false, string.Empty, false);
        Assert.True(_k.Pump(() => first.IsComplete));
        var again = new DownLoad(url, false, string.Empty, false);
        Assert.True(_k.Pump(() => again.IsComplete));
        Assert.True(again.Req.Response!.IsFromCache);
        Assert.Equal(first.Req.Response!.Data, again.Req.Response.Data);

        var log = nginx.Requests();
        // The update did not fetch this unchanged file, so its only log lines are the two reads: a
        // full answer, then a revalidation.
        Assert.Equal([200, 304], log.Where(r => r.Path == "/" + result.ResFiles[0]).Select(r => r.Status));
        Assert.Equal(["/" + KResourceModule.ResConfig, "/" + KResourceModule.ResConfig + ".sig", "/" + changed], log.Take(3).Select(r => r.Path));
        Assert.Contains(log, r => r.Number > 1); // requests went over a kept-alive connection
        // Fewer connections than requests means that at least one connection was used again.
        Assert.True(log.Select(r => r.Connection).Distinct().Count() < log.Count);
    }
}
