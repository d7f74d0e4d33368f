/*
 * Exercises WebRequest against servers on the loopback address that run inside the test process,
 * covering progress, status codes, failure states, time-outs, caching, body limits and TLS. A test
 * builds a request, calls Send and then lets _host.Pump run until a condition such as IsDone
 * holds, because progress and finish callbacks arrive on the main thread. Meanwhile the server's
 * handler runs beside it and scripts the exact bytes, pauses or early endings that the case needs.
 * The response cache is static and outlives a request, so the cache test clears it before its
 * first one.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Engine.Tests.Net;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters because
/// the tests use static state such as the response cache and the main thread.
/// </summary>
[Collection("Host")]
public sealed class WebRequestTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and each theory row, so the host is
    /// fresh every time and Dispose ends it.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The cast keeps the low eight bits, so the pattern repeats every 256 bytes. A 50,000-byte
    /// piece is not a multiple of 256 (80 left over), so a lost or swapped piece shows when the
    /// bodies are compared.
    /// </summary>
    private static readonly byte[] Body = Enumerable.Range(0, 300_000).Select(i => (byte)(i * 7)).ToArray();

    [Fact]
    public void A_get_delivers_progress_and_the_response_on_the_main_thread()
    {
        // The server sends the next piece only once the client has reported progress, so progress is seen
        // part-way however the threads are scheduled.
        using var reported = new SemaphoreSlim(0);
        using var server = new LoopbackHttpServer(async (_, s, t) =>
        {
            // The announced Content-Length is what lets the client report a total with each
            // progress call.
            await s.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {Body.Length}\r\nConnection: close\r\n\r\n"), t);
            // Six pieces of 50,000 bytes make up the 300,000.
            for (int i = 0; i < Body.Length; i += 50_000)
            {
                await s.WriteAsync(Body.AsMemory(i, Math.Min(50_000, Body.Length - i)), t);
                await s.FlushAsync(t);
                // The last piece (i = 250,000) has no successor, so nothing is waited for after
                // it; the other five each need a permit from the progress callback.
                if (i + 50_000 < Body.Length) await reported.WaitAsync(t);
            }
        });
        var progress = new List<(long Done, long Total, bool Main)>();
        var finishes = new List<(WebResponse? Response, bool Main)>();
        var request = new WebRequest(server.Url("/dir/file.zip"), (_, r) => finishes.Add((r, MainThread.IsMainThread)),
            (_, d, n) =>
            {
                progress.Add((d, n, MainThread.IsMainThread));
                reported.Release();
            });
        // The request cannot finish during these three checks: the second piece waits for a
        // progress callback, and that runs on the main thread, which does not get to it before
        // Pump.
        Assert.Same(request, request.Send());
        Assert.Equal(WebRequestState.Processing, request.State);
        Assert.True(request.KeepWaiting);

        Assert.True(_host.Pump(() => request.IsDone));

        Assert.Equal(WebRequestState.Finished, request.State);
        // Single proves that the finish callback ran exactly once, and hands back its one entry.
        var (response, main) = Assert.Single(finishes);
        Assert.True(main);
        Assert.Same(request.Response, response);
        Assert.Equal(200, response!.StatusCode);
        Assert.Equal("OK", response.Message);
        Assert.True(response.IsSuccess);
        Assert.False(response.IsFromCache);
        Assert.Equal(Body, response.Data);
        // The first report can cover at most the first 50,000 bytes and the last must reach
        // 300,000, so a client that reports as it reads gives at least two.
        Assert.True(progress.Count >= 2, "progress arrives as the body does");
        Assert.All(progress, p => Assert.True(p.Main));
        Assert.All(progress, p => Assert.Equal(Body.Length, p.Total));
        Assert.Equal(Body.Length, progress[^1].Done);
        // Compares each report with the one after it. The order is strict, so reporting the same
        // count twice fails too.
        Assert.True(progress.Zip(progress.Skip(1)).All(p => p.First.Done < p.Second.Done));
        // A request can be sent once only, even after it has finished.
        Assert.Throws<InvalidOperationException>(() => request.Send());
    }

    [Fact]
    public void A_step_routine_waits_for_the_request()
    {
        using var server = new LoopbackHttpServer((_, s, t) => LoopbackHttpServer.Respond(s, 200, "OK", "hello"u8.ToArray(), token: t));
        var host = new SceneObject("h").AddComponent<RoutineHost>();
        string? text = null;
        // The routine must stay parked on the yielded request until it is done. Resumed too early,
        // Response would still be null and text would never become "hello", so Pump's condition
        // would not be met.
        host.StartRoutine(Fetch());
        Assert.True(_host.Pump(() => text is not null));
        Assert.Equal("hello", text);

        System.Collections.IEnumerator Fetch()
        {
            var r = new WebRequest(server.Url("/x")).Send();
            yield return r;
            text = r.Response!.DataAsText;
        }
    }

    [Theory]
    [InlineData(404, "Not Found")]
    [InlineData(500, "Internal Server Error")]
    [InlineData(304, "Not Modified")]
    public void Any_status_finishes_with_its_response(int code, string reason)
    {
        // HTTP allows no body on a 304, so that row sends an empty one.
        using var server = new LoopbackHttpServer((_, s, t) => LoopbackHttpServer.Respond(s, code, reason, code == 304 ? [] : "no"u8.ToArray(), token: t));
        // With the cache disabled no If-None-Match is sent, so the 304 comes back as a plain
        // response and is not matched with a stored body.
        var request = new WebRequest(server.Url("/a")) { DisableCache = true }.Send();
        Assert.True(_host.Pump(() => request.IsDone));
        Assert.Equal(WebRequestState.Finished, request.State);
        Assert.Equal(code, request.Response!.StatusCode);
        Assert.Equal(reason, request.Response.Message);
        // IsSuccess counts 304 as a success but not 404 or 500. An error status is still a
        // Finished request without an exception, so callers must look at the status themselves.
        Assert.Equal(code == 304, request.Response.IsSuccess);
        Assert.Null(request.Exception);
    }

    [Fact]
    public void Failures_end_in_their_own_states()
    {
        // A port held bound but not listening: connections are refused and no other server can take it.
        using var closed = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        // Port 0 lets the system choose a free port, which can be read back only after Bind.
        closed.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        int closedPort = ((IPEndPoint)closed.LocalEndPoint!).Port;
        // Never answers: the delay ends only when the server's token is cancelled.
        using var stalled = new LoopbackHttpServer((_, s, t) => Task.Delay(Timeout.Infinite, t));
        using var cut = new LoopbackHttpServer(async (_, s, t) =>
        {
            // Sends 300 of the 1000 announced bytes and returns, so the body ends short.
            await s.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 1000\r\n\r\n" + new string('x', 300)), t);
        });

        var refused = new WebRequest(new Uri("http://127.0.0.1:" + closedPort + "/x")).Send();
        var timedOut = new WebRequest(stalled.Url("/t")) { Timeout = TimeSpan.FromMilliseconds(300) }.Send();
        var aborted = new WebRequest(stalled.Url("/a")).Send();
        var truncated = new WebRequest(cut.Url("/c")).Send();
        var ended = new List<WebRequest>();
        // Callbacks may be attached after Send because they are run while the host is pumped,
        // which has not happened yet.
        foreach (var r in new[] { refused, timedOut, aborted, truncated }) r.Callback = (req, resp) => { Assert.Null(resp); ended.Add(req); };
        // Only the request to abort is waited for: the short time-out may end the other before it is sent.
        Assert.True(_host.Pump(() => stalled.Heads.Any(h => h.StartsWith("GET /a ", StringComparison.Ordinal))));
        aborted.Abort();

        // Counts callbacks instead of checking IsDone, so a request that ended without calling
        // back would fail here.
        Assert.True(_host.Pump(() => ended.Count == 4));
        Assert.Equal(WebRequestState.Error, refused.State);
        Assert.IsType<HttpRequestException>(refused.Exception);
        Assert.Equal(WebRequestState.TimedOut, timedOut.State);
        Assert.Equal(WebRequestState.Aborted, aborted.State);
        Assert.Equal(WebRequestState.Error, truncated.State);
        // A time-out and an abort are told apart by State alone and carry no exception.
        Assert.All(new[] { timedOut, aborted }, r => Assert.Null(r.Exception));
        Assert.All(new[] { refused, timedOut, aborted, truncated }, r => Assert.Null(r.Response));
    }

    [Fact]
    public void A_connection_that_is_never_accepted_times_out_as_a_connect_failure()
    {
        // A listener whose queue is full: the kernel leaves further connection attempts unanswered.
        using var full = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        full.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        // Asks for the shortest queue the system gives, and nothing ever accepts from it.
        full.Listen(0);
        var port = ((IPEndPoint)full.LocalEndPoint!).Port;
        var fillers = new List<Socket>();
        try
        {
            for (int i = 0; i < 8; i++)
            {
                // A non-blocking Connect returns at once, with a SocketException while the attempt
                // is still pending. A blocking one would hang here as soon as the queue was full.
                var f = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { Blocking = false };
                try { f.Connect(IPAddress.Loopback, port); } catch (SocketException) { }
                // The sockets stay open until the finally block, since closing them early could
                // free places in the queue.
                fillers.Add(f);
            }

            // The connect limit is far below the overall one, so only it can end the request
            // within half a second, and the state must name it rather than TimedOut.
            var request = new WebRequest(new Uri("http://127.0.0.1:" + port + "/x"))
            {
                ConnectTimeout = TimeSpan.FromMilliseconds(500),
                Timeout = TimeSpan.FromSeconds(30),
            }.Send();
            Assert.True(_host.Pump(() => request.IsDone));
            Assert.Equal(WebRequestState.ConnectionTimedOut, request.State);
        }
        finally
        {
            foreach (var f in fillers) f.Dispose();
        }
    }

    [Fact]
    public void The_cache_revalidates_with_the_etag_and_serves_the_stored_body_on_304()
    {
        // An entry left by an earlier test could add If-None-Match to the first request.
        WebRequest.ClearCache();
        // The answer depends only on the request's header: a matching tag gets an empty 304,
        // anything else the full body.
        using var server = new LoopbackHttpServer((head, s, t) =>
            head.Contains("If-None-Match: \"v1\"", StringComparison.Ordinal)
                ? LoopbackHttpServer.Respond(s, 304, "Not Modified", [], "ETag: \"v1\"\r\n", t)
                : LoopbackHttpServer.Respond(s, 200, "OK", "cached body"u8.ToArray(), "ETag: \"v1\"\r\n", t));
        // Waits for the request to end before returning, so the first body is stored before the
        // second request goes out and server.Heads keeps the order of the calls.
        WebRequest Get(bool disable)
        {
            var r = new WebRequest(server.Url("/c")) { DisableCache = disable }.Send();
            Assert.True(_host.Pump(() => r.IsDone));
            return r;
        }

        var first = Get(false);
        var second = Get(false);
        var bypass = Get(true);

        Assert.False(first.Response!.IsFromCache);
        Assert.True(second.Response!.IsFromCache);
        // The status stays the 304 that the server sent, although the body comes from the earlier
        // 200.
        Assert.Equal(304, second.Response.StatusCode);
        Assert.Equal("cached body", second.Response.DataAsText);
        Assert.False(bypass.Response!.IsFromCache);
        Assert.Equal(200, bypass.Response.StatusCode);
        var heads = server.Heads.ToArray();
        Assert.DoesNotContain("If-None-Match", heads[0], StringComparison.Ordinal);
        Assert.Contains("If-None-Match", heads[1], StringComparison.Ordinal);
        Assert.DoesNotContain("If-None-Match", heads[2], StringComparison.Ordinal);
        Assert.Contains("no-cache", heads[2], StringComparison.Ordinal);
    }

    /// <summary>
    /// The constructor checks the scheme, so the error comes before Send and no server is needed.
    /// </summary>
    [Theory]
    [InlineData("ftp://host/x")]
    [InlineData("file:///tmp/x")]
    public void Only_http_addresses_are_requested(string url) =>
        Assert.Throws<ArgumentException>(() => new WebRequest(new Uri(url)));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_announced_larger_than_the_limit_is_refused_before_anything_is_allocated(bool toFile)
    {
        // Announces 2 GB and then stalls: a client that allocates the announced length takes 2 GB at once.
        using var server = new LoopbackHttpServer(async (_, s, t) =>
        {
            await s.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 2000000000\r\nConnection: close\r\n\r\nabc"), t);
            await Task.Delay(Timeout.Infinite, t);
        });
        var file = Path.Combine(Path.GetTempPath(), "mirel-body-" + Guid.NewGuid().ToString("N"));
        // Counts all managed allocations so far, whether collected since or not, so a large buffer
        // that was freed again would still show. The 100 MB allowance leaves room for the host and
        // the server.
        long before = GC.GetTotalAllocatedBytes(true);
        var request = new WebRequest(server.Url("/big")) { MaxBodyLength = 1000, BodyFile = toFile ? file : null }.Send();
        Assert.True(_host.Pump(() => request.IsDone, 10_000));
        Assert.True(GC.GetTotalAllocatedBytes(true) - before < 100_000_000);
        Assert.Equal(WebRequestState.Error, request.State);
        var e = Assert.IsType<WebBodyTooLargeException>(request.Exception);
        // The exception carries the announced length, not the three bytes that arrived.
        Assert.Equal(2_000_000_000, e.Length);
        Assert.False(File.Exists(file));
    }

    [Fact]
    public void A_body_that_grows_past_the_limit_is_cut_off_and_one_within_it_streams_to_the_file_with_its_digests()
    {
        using var server = new LoopbackHttpServer(async (head, s, t) =>
        {
            // Without a length: the body only shows its size as it arrives.
            await s.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n"), t);
            await s.WriteAsync(Body, t);
        });
        var file = Path.Combine(Path.GetTempPath(), "mirel-body-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The limit is inclusive: 299,999 refuses the 300,000-byte body, while a limit of
            // exactly 300,000 lets it through. The two requests write to different files because
            // they run at the same time.
            var cut = new WebRequest(server.Url("/a")) { MaxBodyLength = Body.Length - 1, BodyFile = file }.Send();
            var whole = new WebRequest(server.Url("/b")) { MaxBodyLength = Body.Length, BodyFile = file + "b" }.Send();
            Assert.True(_host.Pump(() => cut.IsDone && whole.IsDone));
            Assert.IsType<WebBodyTooLargeException>(cut.Exception);
            Assert.Equal(WebRequestState.Finished, whole.State);
            var r = whole.Response!;
            // A body that goes to a file is not kept in memory as well; its length and digests, in
            // lower-case hex, are what the response offers instead.
            Assert.Null(r.Data);
            Assert.Equal(Body.Length, r.BodyLength);
            Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(Body)), r.BodySha256);
            Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(Body)), r.BodyMd5);
            Assert.Equal(Body, File.ReadAllBytes(file + "b"));
            Assert.Equal(Body.Length, whole.Downloaded);
        }
        finally
        {
            // File.Delete does nothing when the file is absent, so this holds whether or not the
            // refused body left one.
            File.Delete(file);
            File.Delete(file + "b");
        }
    }

    [Fact]
    public void An_https_address_speaks_tls_and_refuses_a_certificate_it_does_not_trust()
    {
        using var rsa = System.Security.Cryptography.RSA.Create(2048);
        var req = new System.Security.Cryptography.X509Certificates.CertificateRequest("CN=127.0.0.1", rsa, System.Security.Cryptography.HashAlgorithmName.SHA256, System.Security.Cryptography.RSASignaturePadding.Pkcs1);
        // Valid from yesterday to tomorrow, so the dates are not what the client objects to; no
        // trusted issuer vouches for it.
        using var made = req.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        using var cert = System.Security.Cryptography.X509Certificates.X509CertificateLoader.LoadPkcs12(made.Export(System.Security.Cryptography.X509Certificates.X509ContentType.Pfx), null);
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int handshakes = 0;
        var serve = Task.Run(async () =>
        {
            using var c = await listener.AcceptTcpClientAsync();
            using var tls = new System.Net.Security.SslStream(c.GetStream());
            // Counted before the handshake starts, so 1 means that a client connected, not that it
            // accepted the certificate.
            Interlocked.Increment(ref handshakes);
            try
            {
                await tls.AuthenticateAsServerAsync(cert);
            }
            catch (Exception e) when (e is IOException or System.Security.Authentication.AuthenticationException or System.ComponentModel.Win32Exception)
            {
                // the client hung up on the certificate
            }
        });
        try
        {
            var request = new WebRequest(new Uri("https://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port + "/ResConfig.json")).Send();
            Assert.True(_host.Pump(() => request.IsDone));
            Assert.Equal(WebRequestState.Error, request.State);
            // The server task must be over before its counter is read, and a failure it did not
            // expect should not be left running.
            Assert.True(_host.Pump(() => serve.IsCompleted, 5000));
            Assert.Equal(1, handshakes);
            // The TLS failure may be wrapped in other exceptions, so the chain is walked inwards.
            // It leaves the loop only on an AuthenticationException; at the end of the chain e is
            // null and NotNull fails.
            for (Exception? e = request.Exception; ; e = e.InnerException)
            {
                Assert.NotNull(e);
                if (e is System.Security.Authentication.AuthenticationException) break;
            }
        }
        finally
        {
            // Also ends a pending accept if the client never connected.
            listener.Stop();
        }
    }

    private sealed class RoutineHost : Behaviour;
}
