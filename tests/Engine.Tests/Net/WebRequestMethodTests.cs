/*
 * Sends requests with WebRequest to a loopback server and checks both what arrived there and what
 * came back. A request makes progress while the host is stepped, so each test calls Send and then
 * pumps the host until IsDone. EchoServer returns the body and reports the method and chosen
 * headers as X- response headers, which lets a test read the sent request from its response;
 * server.Heads holds the raw request heads. The cache test uses its own handler, which answers
 * according to the validator it receives.
 */
using System.Net.Sockets;
using System.Text;

namespace Engine.Tests.Net;

[Collection("Host")]
public sealed class WebRequestMethodTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test and each data row, so every case
    /// gets its own host.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Finds the first line that starts with the name and a colon, ignoring case, and returns the
    /// trimmed rest: "Content-Length: 12" gives "12". A missing header gives "", the same as an
    /// empty one.
    /// </summary>
    private static string Header(string head, string name) =>
        head.Split("\r\n").FirstOrDefault(l => l.StartsWith(name + ":", StringComparison.OrdinalIgnoreCase))?[(name.Length + 1)..].Trim() ?? "";

    /// <summary>Answers with the request's body, its method, content type and "X-Token" header echoed as response headers.</summary>
    private static LoopbackHttpServer EchoServer() => new(async (head, s, t) =>
    {
        // Without a usable Content-Length the body counts as empty.
        int length = int.TryParse(Header(head, "Content-Length"), out var n) ? n : 0;
        var body = new byte[length];
        for (int done = 0; done < length;)
        {
            // One read may return only part of the body, so reading goes on at the offset reached
            // until the full length is in.
            int r = await s.ReadAsync(body.AsMemory(done), t);
            // The server's connection task swallows this exception and closes the connection, so
            // the client gets no answer.
            if (r == 0) throw new IOException("request body cut off");
            done += r;
        }

        var method = head[..head.IndexOf(' ', StringComparison.Ordinal)];
        var extra = $"X-Method: {method}\r\nX-Content-Type: {Header(head, "Content-Type")}\r\nX-Token: {Header(head, "X-Token")}\r\nX-Accept: {Header(head, "Accept")}\r\n";
        if (method == "HEAD")
        {
            // A head announces the length of the body a GET would get, and sends none.
            await s.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 1000\r\nContent-Type: text/plain\r\n" + extra + "Connection: close\r\n\r\n"), t);
            return;
        }

        await LoopbackHttpServer.Respond(s, 200, "OK", body, extra, t);
    });

    /// <summary>
    /// A null kind sends no body, and a null content type leaves the choice to WebRequest. The
    /// bytes row holds values that are not valid text, and the two Chinese characters take six
    /// bytes in UTF-8, so a length counted in characters would cut them off.
    /// </summary>
    [Theory]
    [InlineData(WebMethods.Post, "text", "{\"seat\":3}", "application/json")]
    [InlineData(WebMethods.Put, "bytes", "\u0000\u00ff\u0001binary", null)]
    [InlineData(WebMethods.Patch, "text", "牌桌", null)]
    [InlineData(WebMethods.Delete, null, "", null)]
    [InlineData(WebMethods.Get, null, "", null)]
    public void Each_method_sends_its_body_and_headers_and_the_response_headers_come_back(WebMethods method, string? kind, string payload, string? contentType)
    {
        using var server = EchoServer();
        // Keeps the GET row from being answered by or stored in the cache.
        var request = new WebRequest(server.Url("/echo"), method) { DisableCache = true };
        byte[] sent = kind == "bytes" ? Encoding.Latin1.GetBytes(payload) : Encoding.UTF8.GetBytes(payload);
        if (kind == "bytes") request.SetBody(sent, contentType);
        else if (kind == "text") request.SetBodyText(payload, contentType);
        // The second SetHeader replaces the first although the name differs in case, so only "abc
        // 123" may be sent.
        request.SetHeader("X-Token", "first").SetHeader("x-token", "abc 123").AddHeader("Accept", "text/plain");
        Assert.Equal("abc 123", request.GetHeader("X-TOKEN"));

        request.Send();
        Assert.True(_host.Pump(() => request.IsDone));

        Assert.Equal(WebRequestState.Finished, request.State);
        var response = request.Response!;
        Assert.Equal(method.ToString().ToUpperInvariant(), response.GetHeader("x-method"));
        Assert.Equal("abc 123", response.GetHeader("X-Token"));
        Assert.Equal("text/plain", response.GetHeader("X-Accept"));
        // Without a body no content type may be sent, and the echo is then empty. With a body, the
        // given type wins over the default for text or bytes.
        var expectedType = kind is null ? "" : contentType ?? (kind == "text" ? "text/plain; charset=utf-8" : "application/octet-stream");
        Assert.Equal(expectedType, response.GetHeader("X-Content-Type"));
        // For the rows without a body this expects an empty array, not null.
        Assert.Equal(sent, response.Data);
        Assert.Contains("X-Method", response.HeaderNames);
        Assert.Null(response.GetHeader("X-Not-Sent"));
    }

    [Fact]
    public void A_head_finishes_without_a_body_though_a_length_is_announced()
    {
        using var server = EchoServer();
        var request = new WebRequest(server.Url("/file.zip"), WebMethods.Head).Send();
        // A client that waited for the 1000 announced bytes would not finish cleanly, as the
        // server closes the connection after the head.
        Assert.True(_host.Pump(() => request.IsDone));

        Assert.Equal(WebRequestState.Finished, request.State);
        Assert.Null(request.Exception);
        Assert.Null(request.Response!.Data);
        Assert.Equal("1000", request.Response.GetHeader("Content-Length"));
        Assert.Equal("HEAD", request.Response.GetHeader("X-Method"));
        Assert.StartsWith("HEAD /file.zip ", server.Heads.Single(), StringComparison.Ordinal);
    }

    [Fact]
    public void Only_a_get_uses_the_cache_and_a_change_sent_to_the_address_drops_its_stored_copy()
    {
        // The cache can hold entries from elsewhere, and a stored copy would change the first
        // request.
        WebRequest.ClearCache();
        // A stored copy would show itself twice: as If-None-Match in the request head and as a
        // response marked as coming from the cache.
        using var server = new LoopbackHttpServer((head, s, t) =>
            head.Contains("If-None-Match: \"v1\"", StringComparison.Ordinal)
                ? LoopbackHttpServer.Respond(s, 304, "Not Modified", [], "ETag: \"v1\"\r\n", t)
                : LoopbackHttpServer.Respond(s, 200, "OK", "stored"u8.ToArray(), "ETag: \"v1\"\r\n", t));
        WebRequest Run(WebMethods m)
        {
            var r = new WebRequest(server.Url("/r"), m);
            if (m == WebMethods.Post) r.SetBodyText("change");
            r.Send();
            Assert.True(_host.Pump(() => r.IsDone));
            return r;
        }

        // The first GET stores "stored" with its tag, the POST to the same address must drop it,
        // and the second GET must then ask without a tag. The heads below are in this order, so
        // index 1 is the POST and index 2 the last GET.
        Run(WebMethods.Get);
        var post = Run(WebMethods.Post);
        var after = Run(WebMethods.Get);

        var heads = server.Heads.ToArray();
        Assert.DoesNotContain("If-None-Match", heads[1], StringComparison.Ordinal);
        Assert.False(post.Response!.IsFromCache);
        Assert.DoesNotContain("If-None-Match", heads[2], StringComparison.Ordinal);
        Assert.False(after.Response!.IsFromCache);
    }

    /// <summary>
    /// The rows cover line breaks in a value, a line break or space in a name, an empty name, and
    /// headers that govern the message's length, target or framing.
    /// </summary>
    [Theory]
    [InlineData("X-A", "v\r\nX-Evil: 1")]
    [InlineData("X-A", "v\nGET /admin HTTP/1.1")]
    [InlineData("X-A: 1\r\nX-B", "v")]
    [InlineData("X A", "v")]
    [InlineData("", "v")]
    [InlineData("Content-Length", "0")]
    [InlineData("Host", "elsewhere.example")]
    [InlineData("Transfer-Encoding", "chunked")]
    public void A_header_that_would_change_the_request_head_is_refused_and_nothing_is_sent(string name, string value)
    {
        using var server = EchoServer();
        var request = new WebRequest(server.Url("/h"), WebMethods.Post);
        Assert.Throws<ArgumentException>(() => request.SetHeader(name, value));
        Assert.Throws<ArgumentException>(() => request.AddHeader(name, value));
        Assert.Null(request.GetHeader(name));

        // The refused calls must leave the request usable. Its body is one byte, so a
        // Content-Length of 1 also shows that the "0" from the data row was not taken over.
        request.SetBodyText("x").Send();
        Assert.True(_host.Pump(() => request.IsDone));
        var head = server.Heads.Single();
        Assert.DoesNotContain("X-Evil", head, StringComparison.Ordinal);
        Assert.DoesNotContain("admin", head, StringComparison.Ordinal);
        Assert.DoesNotContain("elsewhere", head, StringComparison.Ordinal);
        Assert.Equal("1", Header(head, "Content-Length"));
    }

    [Fact]
    public void Method_body_and_headers_are_fixed_once_sent_and_a_head_takes_no_body()
    {
        using var server = EchoServer();
        var head = new WebRequest(server.Url("/x"), WebMethods.Head);
        // HEAD and a body are refused in either order: adding a body to a HEAD here, and turning a
        // request with a body into a HEAD below.
        Assert.Throws<InvalidOperationException>(() => head.SetBodyText("x"));
        var post = new WebRequest(server.Url("/x"), WebMethods.Post).SetBodyText("x");
        Assert.Throws<InvalidOperationException>(() => post.Method = WebMethods.Head);
        // A refused call changes nothing: the content type of the earlier text body is still there
        // two lines on.
        Assert.Throws<ArgumentException>(() => post.SetBody([1], "not a type"));
        Assert.Throws<ArgumentOutOfRangeException>(() => post.Method = (WebMethods)42);
        Assert.Equal("text/plain; charset=utf-8", post.ContentType);

        post.Send();
        // Changes are refused from the moment Send returns, before the host has been stepped.
        Assert.Throws<InvalidOperationException>(() => post.SetHeader("X-A", "1"));
        Assert.Throws<InvalidOperationException>(() => post.SetBodyText("y"));
        Assert.Throws<InvalidOperationException>(() => post.Method = WebMethods.Get);
        Assert.True(_host.Pump(() => post.IsDone));
        // The server echoes the body, so "x" proves that the refused "y" and the refused byte body
        // never reached the request.
        Assert.Equal("x", post.Response!.DataAsText);
    }
}
