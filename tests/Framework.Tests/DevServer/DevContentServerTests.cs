/*
 * Tests the development content server over real sockets and files, together with the client's
 * install and update steps that feed on it. UpdateKit supplies the folders, a running server and
 * the callbacks that collect results; xUnit creates the class anew for each test, so each gets its
 * own kit and disposes it. The first test runs the whole chain: build, publish, install, compare
 * versions, download. The HTTP tests mostly put files below the server root and send hand-written
 * requests through Raw, which returns the full answer as text. Writing requests by hand lets
 * malformed lines and dot segments reach the server unchanged.
 */
using System.Diagnostics;
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using System.Text;
using Engine;
using Frame.Game.Services.NetPacket;
using Framework.Tests.update;
using Mirel.ContentTool;
using Mirel.DevServer;
using Mirel.DevServer.Content;
using Orvex;
using PellamCode;

namespace Framework.Tests.DevServer;

[Collection("Host")]
public sealed class DevContentServerTests : IDisposable
{
    private readonly UpdateKit _k = new();

    public void Dispose() => _k.Dispose();

    /// <summary>
    /// Climbs five levels from the test output folder (framework, configuration, bin, project,
    /// tests) to the folder that holds "content". A different output depth breaks this path.
    /// </summary>
    private static string ContentSources => Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "content");

    /// <summary>
    /// Both builds use the same sources and settings; only the version is passed in. The
    /// development key replaces the configured signing key.
    /// </summary>
    private static BuildResult BuildContent(string outDir, string version) =>
        new ContentBuilder(BuildSettings.FromAppConfigs(KResourceModule.BuildPlatformName) with { Version = version, SigningKey = DevSigningKey.Instance }).Build(ContentSources, outDir);

    [Fact]
    public void First_run_install_then_an_update_from_the_published_newer_content()
    {
        BuildContent(_k.T.Streaming, "1.0.0.4");
        // The server carries the same content one build newer, with one script changed.
        var packagedCopy = Path.Combine(_k.T.Root, "packaged-copy");
        var result = BuildContent(packagedCopy, "1.0.0.4");
        var changed = result.LuaFiles[0];
        // The script is stored encrypted, as the client decrypts it after the download; the last
        // part of the test reads it back that way.
        File.WriteAllBytes(Path.Combine(packagedCopy, changed), AesEncryptionHelper.Instance.AESEncrypt("return 42"u8.ToArray())!);
        Assert.Equal([KResourceModule.ResConfig], DevContentPublisher.Publish(packagedCopy, _k.ServerRoot));
        Assert.Equal("1.0.0.5", DevContentPublisher.ReadRecord(Path.Combine(_k.ServerRoot, KResourceModule.ResConfig)).version);

        Assert.True(KResourceModule.IsFirstEnter());
        Assert.False(ResInit.Instance.CheckVersion());
        ResInit.Instance.OnComplete = _k.OnResult;
        ResInit.Instance.InitRes(_k.OnProgress);
        // Pump keeps the update running until the condition holds; the callback adds one result
        // when the install is done.
        Assert.True(_k.Pump(() => _k.Results.Count == 1));
        Assert.Equal((true, "复制资源完成"), _k.Results[0]);
        Assert.False(KResourceModule.IsFirstEnter());
        // Installing must copy resources and scripts byte for byte from the package to the
        // persistent folder.
        foreach (var f in result.ResFiles.Concat(result.LuaFiles))
        {
            Assert.Equal(File.ReadAllBytes(Path.Combine(_k.T.Streaming, f)), File.ReadAllBytes(Path.Combine(_k.T.Persistent, f)));
        }

        _k.Results.Clear();
        Assert.Equal((true, "版本比较完成"), _k.Check());
        // The version differs as a whole, yet only the one altered file may be queued for
        // download.
        Assert.Equal([changed], CheckVersion.Instance.NeedToUpdateRes.Select(e => e.fileName));
        DownLoadFile.Instance.OnComplete = _k.OnResult;
        DownLoadFile.Instance.Down(_k.OnProgress);
        // Check has already left its own result in the list, so the download's is the second.
        Assert.True(_k.Pump(() => _k.Results.Count == 2));
        Assert.Equal((true, "文件已经全部下载"), _k.Results[1]);

        Assert.Equal("return 42", Encoding.UTF8.GetString(AesEncryptionHelper.Instance.AESDecrypt(File.ReadAllBytes(Path.Combine(_k.T.Persistent, changed)))!));
        // The server's record must replace the installed one exactly; otherwise the next check
        // would compare against old entries.
        Assert.Equal(File.ReadAllBytes(Path.Combine(_k.ServerRoot, KResourceModule.ResConfig)), File.ReadAllBytes(_k.InstalledRecordPath));
        Assert.False(ResInit.Instance.CheckVersion()); // installed content newer than the package: kept at the next start
    }

    /// <summary>
    /// The first string may hold header lines too, as in the Range row. Range ends are inclusive,
    /// so bytes 1-2 of "body" are "od". %2E decodes to a dot and the query is ignored for the
    /// lookup, while %5C, a backslash, is refused with 400. Error bodies repeat the status, except
    /// for the malformed line, whose body is empty.
    /// </summary>
    [Theory]
    [InlineData("GET /a.bytes HTTP/1.1", "HTTP/1.1 200 OK", "body")]
    [InlineData("HEAD /a.bytes HTTP/1.1", "HTTP/1.1 200 OK", "")]
    [InlineData("GET /a.bytes HTTP/1.1\r\nRange: bytes=1-2", "HTTP/1.1 206 Partial Content", "od")]
    [InlineData("GET /a%2Ebytes?x=1 HTTP/1.1", "HTTP/1.1 200 OK", "body")]
    [InlineData("POST /a.bytes HTTP/1.1", "HTTP/1.1 405 Method Not Allowed", "405 Method Not Allowed\n")]
    // Dot segments are removed by the server before the path is looked up: they cannot climb out.
    [InlineData("GET /../secret HTTP/1.1", "HTTP/1.1 404 Not Found", "404 Not Found\n")]
    [InlineData("GET /sub/%2e%2e/%2e%2e/secret HTTP/1.1", "HTTP/1.1 404 Not Found", "404 Not Found\n")]
    [InlineData("GET /..%5Csecret HTTP/1.1", "HTTP/1.1 400 Bad Request", "400 Bad Request\n")]
    [InlineData("GET /sub HTTP/1.1", "HTTP/1.1 404 Not Found", "404 Not Found\n")]
    [InlineData("nonsense", "HTTP/1.1 400 Bad Request", "")]
    public void Serves_files_below_its_folder_only(string requestLine, string statusLine, string body)
    {
        TestHost.WriteFile(_k.ServerRoot, "a.bytes", "body");
        TestHost.WriteFile(_k.ServerRoot, "sub/x", "x");
        // Lies outside the served folder, so an answer that climbed out would carry this text and
        // fail the comparison.
        TestHost.WriteFile(_k.T.Root, "secret", "secret");
        var answer = Raw(requestLine + "\r\nHost: x\r\n\r\n");
        // The first blank line ends the headers; the body starts four characters later.
        var split = answer.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        Assert.StartsWith(statusLine + "\r\n", answer, StringComparison.Ordinal);
        Assert.Equal(body, answer[(split + 4)..]);
    }

    [Fact]
    public void Links_that_lead_out_of_the_folder_are_neither_served_nor_published()
    {
        TestHost.WriteFile(_k.T.Root, "outside/secret", "secret");
        TestHost.WriteFile(_k.ServerRoot, "inside/a.bytes", "body");
        // Three kinds of link: a folder outside, a file outside, and a file that stays inside the
        // root.
        File.CreateSymbolicLink(Path.Combine(_k.ServerRoot, "out"), Path.Combine(_k.T.Root, "outside"));
        File.CreateSymbolicLink(Path.Combine(_k.ServerRoot, "secret.bytes"), Path.Combine(_k.T.Root, "outside", "secret"));
        File.CreateSymbolicLink(Path.Combine(_k.ServerRoot, "alias.bytes"), Path.Combine(_k.ServerRoot, "inside", "a.bytes"));
        foreach (var target in new[] { "/out/secret", "/secret.bytes" })
        {
            var answer = Raw("GET " + target + " HTTP/1.1\r\n\r\n");
            Assert.StartsWith("HTTP/1.1 400 Bad Request", answer, StringComparison.Ordinal);
            Assert.DoesNotContain("secret", answer[answer.IndexOf("\r\n\r\n", StringComparison.Ordinal)..], StringComparison.Ordinal);
        }

        // A link whose target is inside the root is served like the file itself.
        Assert.EndsWith("\r\n\r\nbody", Raw("GET /alias.bytes HTTP/1.1\r\n\r\n"), StringComparison.Ordinal);

        var published = Path.Combine(_k.T.Root, "published");
        DevContentPublisher.Publish(_k.ServerRoot, published);
        Assert.True(File.Exists(Path.Combine(published, "inside", "a.bytes")));
        Assert.False(Directory.Exists(Path.Combine(published, "out")));
        Assert.False(File.Exists(Path.Combine(published, "secret.bytes")));
        // Publishing is stricter than serving: even the link that stays inside is left out, and
        // only the real file is copied.
        Assert.False(File.Exists(Path.Combine(published, "alias.bytes")));
    }

    [Fact]
    public void A_client_that_stops_reading_a_large_file_is_dropped_within_the_grace_period()
    {
        const long size = 256L << 20;
        // SetLength gives the file its 256 MiB without writing any data.
        using (var big = File.Create(Path.Combine(_k.ServerRoot, "big.bytes"))) big.SetLength(size);
        // The client must take 16 MiB per second once the 2 s grace period is over; one that reads
        // nothing falls below that.
        using var server = new DevContentServer(_k.ServerRoot) { MinResponseBytesPerSecond = 16 << 20, MinResponseGracePeriod = TimeSpan.FromSeconds(2) };
        server.Start();
        // The small receive buffer, together with not reading, fills the connection early, so the
        // server's writes stall long before the file ends.
        using var client = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { ReceiveBufferSize = 4096 };
        client.Connect(IPAddress.Loopback, server.Port);
        client.Send("GET /big.bytes HTTP/1.1\r\nHost: 127.0.0.1\r\n\r\n"u8);
        // Client and server run on one machine, so the system table lists both ends of the
        // connection. Matching local to the server and remote to the client picks the server's
        // end.
        var serverEnd = new IPEndPoint(IPAddress.Loopback, server.Port);
        var clientEnd = (IPEndPoint)client.LocalEndPoint!;
        // The server's end of this connection leaves the established state once the server gives up on it.
        bool ServerHolds() => IPGlobalProperties.GetIPGlobalProperties().GetActiveTcpConnections()
            .Any(c => c.LocalEndPoint.Equals(serverEnd) && c.RemoteEndPoint.Equals(clientEnd) && c.State == TcpState.Established);
        // Waiting for the connection first matters: without it the check for a dropped one would
        // succeed before the server had accepted anything.
        Assert.True(SpinWait.SpinUntil(ServerHolds, 5_000), "the server accepted the connection");
        var watch = Stopwatch.StartNew();
        Assert.True(SpinWait.SpinUntil(() => !ServerHolds(), 20_000), "the server dropped the stalled client");
        // The lower bound of 1 s shows that the server did wait; it is below the 2 s grace period
        // because the watch starts after the connection was made.
        Assert.InRange(watch.Elapsed, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(20));

        // What was sent before the drop is all the client gets: far less than the file.
        client.ReceiveTimeout = 10_000;
        long received = 0;
        var buffer = new byte[1 << 16];
        // Reading ends either with 0 bytes on an orderly close or with a reset. Any other socket
        // error, such as the receive timeout, still fails the test.
        try
        {
            int n;
            while ((n = client.Receive(buffer)) > 0) received += n;
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.ConnectionReset)
        {
        }

        Assert.InRange(received, 1, size / 2);
    }

    [Fact]
    public void A_port_in_use_is_reported_as_an_io_error()
    {
        using var second = new DevContentServer(_k.ServerRoot, _k.Server.Port);
        // ThrowsAny also accepts types derived from IOException.
        Assert.ThrowsAny<IOException>(second.Start);
    }

    [Fact]
    public void A_matching_etag_gets_not_modified()
    {
        TestHost.WriteFile(_k.ServerRoot, "a.bytes", "body");
        var first = Raw("GET /a.bytes HTTP/1.1\r\n\r\n");
        // Single fails if the header is missing or repeated. Cutting the 6 characters of "ETag: "
        // keeps the quotes, which If-None-Match needs.
        var etag = first.Split("\r\n").Single(l => l.StartsWith("ETag: ", StringComparison.Ordinal))[6..];
        Assert.StartsWith("HTTP/1.1 304 Not Modified", Raw("GET /a.bytes HTTP/1.1\r\nIf-None-Match: " + etag + "\r\n\r\n"), StringComparison.Ordinal);
        Assert.StartsWith("HTTP/1.1 200 OK", Raw("GET /a.bytes HTTP/1.1\r\nIf-None-Match: \"other\"\r\n\r\n"), StringComparison.Ordinal);
    }

    /// <summary>
    /// 7601 is the port when none is given. In the error rows the dir, port and asIs values are not
    /// compared, as the test returns after checking the message.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--content-dir", "out", "--content-port", "0" }, "out", 0, false, null)]
    [InlineData(new[] { "--content-dir", "out", "--content-as-is" }, "out", 7601, true, null)]
    [InlineData(new string[0], null, 7601, false, null)]
    [InlineData(new[] { "--content-port", "x" }, null, 0, false, "--content-port needs a port number from 0 to 65535")]
    [InlineData(new[] { "--content-dir" }, null, 0, false, "--content-dir needs a folder")]
    public void Content_options(string[] args, string? dir, int port, bool asIs, string? error)
    {
        var options = DevServerOptions.Parse(args, out var message);
        Assert.Equal(error, message);
        if (error is not null) return;
        Assert.Equal((dir, port, asIs), (options!.ContentDir, options.ContentPort, options.ContentAsIs));
    }

    /// <summary>
    /// Sends one request and reads until the server closes the connection, so it depends on the
    /// server closing after its answer.
    /// </summary>
    private string Raw(string request)
    {
        // A server that never closes fails the test instead of hanging it.
        using var c = new TcpClient("127.0.0.1", _k.Server.Port) { ReceiveTimeout = 60_000, SendTimeout = 60_000 };
        var s = c.GetStream();
        // HTTP/1.1 requests name their host.
        int eol = request.IndexOf("\r\n", StringComparison.Ordinal);
        // Inserted after the first line, before any other headers: "GET /x HTTP/1.1", then "Host:
        // x", then the rest. A request that names its host is sent as it is.
        if (eol >= 0 && !request.Contains("\r\nHost:", StringComparison.Ordinal)) request = request[..eol] + "\r\nHost: x" + request[eol..];
        s.Write(Encoding.ASCII.GetBytes(request));
        using var ms = new MemoryStream();
        s.CopyTo(ms);
        return Encoding.UTF8.GetString(ms.ToArray());
    }
}
