/*
 * Sends real HTTP requests from Lua to a loopback server inside the test and checks what comes
 * back. The script starts a POST, a PUT and a HEAD, and its callbacks store each answer in the Lua
 * global "answers". The test steps the host until all three are there, then reads them with
 * further chunks run by Run in the same environment.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Tambric;

namespace Framework.Tests.Script;

/// <summary>Scripts send requests of every method with bodies and headers and read the answer's headers.</summary>
[Collection("Host")]
public sealed class ScriptWebRequestTests
{
    private static object?[] Run(string chunk, params object?[] args) => LuaModule.Instance.getEvn().DoString(chunk, "=game", args);

    /// <summary>An HttpListener on loopback that echoes the method, body, content type and "X-Seat" header.</summary>
    private sealed class EchoServer : IDisposable
    {
        private readonly HttpListener _listener = new();

        public EchoServer()
        {
            // Binding to port 0 lets the system choose a free port, which HttpListener needs as a
            // fixed number in its prefix. The probe has to stop before the listener can take that
            // port.
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            Port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            _listener.Prefixes.Add("http://127.0.0.1:" + Port + "/");
            _listener.Start();
            // The loop runs in the background and is not awaited. It ends when Dispose closes the
            // listener.
            _ = Task.Run(ServeAsync);
        }

        public int Port { get; }

        public string Url(string path) => "http://127.0.0.1:" + Port + path;

        public void Dispose() => _listener.Close();

        private async Task ServeAsync()
        {
            while (_listener.IsListening)
            {
                HttpListenerContext c;
                // Closing the listener makes a pending wait throw one of these exceptions, which
                // is the normal way out.
                try { c = await _listener.GetContextAsync(); }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
                using var ms = new MemoryStream();
                await c.Request.InputStream.CopyToAsync(ms);
                // The body is read completely first, because its length must be set before the
                // answer is written.
                var body = ms.ToArray();
                c.Response.Headers["X-Method"] = c.Request.HttpMethod;
                c.Response.Headers["X-Content-Type"] = c.Request.ContentType ?? "";
                c.Response.Headers["X-Seat"] = c.Request.Headers["X-Seat"] ?? "";
                c.Response.ContentLength64 = body.Length;
                // An answer to HEAD must not carry a body, so only the headers go out.
                if (c.Request.HttpMethod != "HEAD") await c.Response.OutputStream.WriteAsync(body);
                c.Response.Close();
            }
        }
    }

    [Fact]
    public void A_script_posts_text_puts_bytes_and_heads_and_reads_the_answers_and_their_headers()
    {
        using var t = new TestHost();
        using var server = new EchoServer();
        Run("""
            local url = ...
            local WR, M = Engine.WebRequest, Engine.WebMethods
            answers = {}
            local function keep(name)
              return function(req, resp)
                answers[name] = { state = req.State, method = resp:GetHeader("X-Method"), ctype = resp:GetHeader("x-content-type"),
                  seat = resp:GetHeader("X-Seat"), body = resp.Data, missing = resp:GetHeader("X-None") }
              end
            end
            local post = WR(System.Uri(url .. "/login"), M.Post, keep("post"))
            post:SetBodyText('{"user":"东风"}', "application/json"):SetHeader("X-Seat", "3")
            post:Send()
            local put = WR(System.Uri(url .. "/blob"), M.Put, keep("put"))
            put:SetBody("\0\1\2\255")
            put:Send()
            WR(System.Uri(url .. "/head"), M.Head, keep("head")):Send()
            -- A header that would break the request head is refused with a Lua error.
            local ok, err = pcall(function() WR(System.Uri(url)):SetHeader("X-A", "1\r\nX-Evil: 2") end)
            refused = not ok and tostring(err)
            """, server.Url(""));

        var sw = Stopwatch.StartNew();
        // The callbacks fill the table while the host is stepped, so the test cannot simply block.
        // The time limit turns a lost answer into a clear failure.
        while (Run("return answers.post ~= nil and answers.put ~= nil and answers.head ~= nil")[0] is not true)
        {
            Assert.True(sw.Elapsed < TimeSpan.FromSeconds(30), "the requests did not end");
            t.Step();
            Thread.Sleep(1);
        }

        long finished = (long)Engine.WebRequestState.Finished;
        Assert.Equal(new object?[] { finished, "POST", "application/json", "3", "{\"user\":\"东风\"}", null },
            Run("local a = answers.post return a.state, a.method, a.ctype, a.seat, a.body, a.missing"));
        // The bytes are compared inside Lua, so they are not converted to C# text. No content type
        // was given, so the binary default is expected.
        Assert.Equal(new object?[] { finished, "PUT", "application/octet-stream", true },
            Run("local a = answers.put return a.state, a.method, a.ctype, a.body == '\\0\\1\\2\\255'"));
        // A body that is absent must reach Lua as nil, not as an empty string.
        Assert.Equal(new object?[] { finished, "HEAD", null }, Run("local a = answers.head return a.state, a.method, a.body"));
        Assert.Contains("line break", (string)Run("return refused")[0]!, StringComparison.Ordinal);
    }
}
