using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;

namespace Mirel.DevServer.Content;

/// <summary>
/// A small HTTP/1.1 file server on loopback for packaged content: GET and HEAD of the files below one
/// folder, with ETag and Last-Modified validators (a matching If-None-Match gets 304). Each connection
/// carries one request. Names that leave the folder are refused. Faults can be set per file.
/// </summary>
public sealed class DevContentServer : IDisposable
{
    private const int MaxHeaderBytes = 16 * 1024;

    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly string _root;
    private readonly ConcurrentQueue<string> _requests = new();
    private Task? _acceptLoop;

    /// <param name="root">The folder whose files are served ("/a/b.bytes" is root/a/b.bytes).</param>
    /// <param name="port">TCP port on 127.0.0.1; 0 picks a free one.</param>
    public DevContentServer(string root, int port = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        ArgumentOutOfRangeException.ThrowIfNegative(port);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(port, 65535);
        _root = Path.GetFullPath(root);
        _listener = new TcpListener(IPAddress.Loopback, port);
    }

    /// <summary>The served folder.</summary>
    public string Root => _root;

    /// <summary>The bound port (after <see cref="Start"/>).</summary>
    public int Port { get; private set; }

    /// <summary>"http://127.0.0.1:port/": the content's base address, as the client's version check takes it.</summary>
    public string BaseUrl => "http://127.0.0.1:" + Port.ToString(CultureInfo.InvariantCulture) + "/";

    /// <summary>Faults by file path relative to the root ("Bundles/Linux/a.bytes").</summary>
    public ConcurrentDictionary<string, ContentFault> Faults { get; } = new(StringComparer.Ordinal);

    /// <summary>Receives one line per request.</summary>
    public Action<string>? Log { get; set; }

    /// <summary>The paths requested so far, in order (relative, unescaped).</summary>
    public IReadOnlyList<string> Requests => _requests.ToArray();

    /// <summary>How often a path was requested.</summary>
    public int RequestCount(string path) => _requests.Count(p => p == path);

    /// <summary>Starts listening.</summary>
    /// <exception cref="SocketException">The port cannot be bound.</exception>
    public void Start()
    {
        if (_acceptLoop is not null) throw new InvalidOperationException("The server is already running.");
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _acceptLoop = Task.Run(AcceptLoopAsync);
    }

    public void Dispose()
    {
        if (_stop.IsCancellationRequested) return;
        _stop.Cancel();
        _listener.Stop(); // the accept loop and every open connection end on the cancelled token
    }

    private async Task AcceptLoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                client.NoDelay = true;
                var stream = client.GetStream();
                using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
                timeout.CancelAfter(TimeSpan.FromSeconds(30));
                var head = await ReadHeadAsync(stream, timeout.Token).ConfigureAwait(false);
                if (head is null)
                {
                    await WriteStatusAsync(stream, 400, "Bad Request", false).ConfigureAwait(false);
                    return;
                }

                await AnswerAsync(stream, head).ConfigureAwait(false);
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The client went away or the server is stopping.
            }
        }
    }

    private async Task AnswerAsync(NetworkStream stream, RequestHead head)
    {
        bool isHead = head.Method == "HEAD";
        if (head.Method != "GET" && !isHead)
        {
            Log?.Invoke(head.Method + " " + head.Target + " -> 405");
            await WriteStatusAsync(stream, 405, "Method Not Allowed", isHead, "Allow: GET, HEAD\r\n").ConfigureAwait(false);
            return;
        }

        var rel = ToRelativePath(head.Target);
        if (rel is null)
        {
            Log?.Invoke("GET " + head.Target + " -> 400");
            await WriteStatusAsync(stream, 400, "Bad Request", isHead).ConfigureAwait(false);
            return;
        }

        _requests.Enqueue(rel);
        var fault = Faults.TryGetValue(rel, out var f) ? f : ContentFault.None;
        var path = Path.Combine(_root, rel);
        if (fault == ContentFault.NotFound || !File.Exists(path))
        {
            Log?.Invoke("GET /" + rel + " -> 404");
            await WriteStatusAsync(stream, 404, "Not Found", isHead).ConfigureAwait(false);
            return;
        }

        if (fault == ContentFault.ServerError)
        {
            Log?.Invoke("GET /" + rel + " -> 500");
            await WriteStatusAsync(stream, 500, "Internal Server Error", isHead).ConfigureAwait(false);
            return;
        }

        if (fault == ContentFault.Stall)
        {
            Log?.Invoke("GET /" + rel + " -> (no answer)");
            var buffer = new byte[1];
            // Waits for the client to close (a read of 0) or for the server to stop.
            while (await stream.ReadAsync(buffer, _stop.Token).ConfigureAwait(false) > 0)
            {
            }

            return;
        }

        byte[] body = await File.ReadAllBytesAsync(path, _stop.Token).ConfigureAwait(false);
        var etag = "\"" + Convert.ToHexStringLower(MD5.HashData(body)) + "\"";
        var modified = File.GetLastWriteTimeUtc(path).ToString("R", CultureInfo.InvariantCulture);
        if (head.Headers.TryGetValue("If-None-Match", out var match) && match.Split(',').Any(m => m.Trim() == etag || m.Trim() == "*"))
        {
            Log?.Invoke("GET /" + rel + " -> 304");
            await WriteAsync(stream, "HTTP/1.1 304 Not Modified\r\nETag: " + etag + "\r\nConnection: close\r\n\r\n").ConfigureAwait(false);
            return;
        }

        if (fault == ContentFault.Corrupt)
        {
            body = (byte[])body.Clone();
            for (int i = 0; i < body.Length; i++) body[i] ^= 0x5A;
        }

        Log?.Invoke("GET /" + rel + " -> 200 (" + body.Length + " bytes" + (fault == ContentFault.None ? string.Empty : ", " + fault) + ")");
        await WriteAsync(stream,
            "HTTP/1.1 200 OK\r\nContent-Type: application/octet-stream\r\nContent-Length: " + body.Length.ToString(CultureInfo.InvariantCulture)
            + "\r\nETag: " + etag + "\r\nLast-Modified: " + modified + "\r\nCache-Control: no-cache\r\nConnection: close\r\n\r\n").ConfigureAwait(false);
        if (isHead) return;
        if (fault == ContentFault.CutOff)
        {
            await stream.WriteAsync(body.AsMemory(0, body.Length / 2), _stop.Token).ConfigureAwait(false);
            await stream.FlushAsync(_stop.Token).ConfigureAwait(false);
            return; // closing with bytes missing
        }

        await stream.WriteAsync(body, _stop.Token).ConfigureAwait(false);
    }

    /// <summary>The request target as a path below the root, or null when it is not one.</summary>
    internal string? ToRelativePath(string target)
    {
        int cut = target.IndexOfAny(['?', '#']);
        if (cut >= 0) target = target[..cut];
        if (!target.StartsWith('/')) return null;
        string decoded;
        try
        {
            decoded = Uri.UnescapeDataString(target[1..]);
        }
        catch (UriFormatException)
        {
            return null;
        }

        if (decoded.Length == 0 || decoded.Contains('\\') || decoded.Contains(':') || decoded.Any(char.IsControl)) return null;
        var segments = decoded.Split('/');
        if (segments.Any(s => s.Length == 0 || s == "." || s == "..")) return null;
        var full = Path.GetFullPath(Path.Combine(_root, decoded));
        if (!full.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        // A link below the root must not lead out of it: the real target is checked too.
        string real, realRoot;
        try
        {
            real = PellamCode.ScriptFileAccess.RealPath(full);
            realRoot = Path.TrimEndingDirectorySeparator(PellamCode.ScriptFileAccess.RealPath(_root));
        }
        catch (IOException)
        {
            return null;
        }

        if (!real.StartsWith(realRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        return decoded;
    }

    private async Task WriteStatusAsync(NetworkStream stream, int code, string reason, bool isHead, string extraHeaders = "")
    {
        var body = Encoding.UTF8.GetBytes(code.ToString(CultureInfo.InvariantCulture) + " " + reason + "\n");
        await WriteAsync(stream,
            "HTTP/1.1 " + code.ToString(CultureInfo.InvariantCulture) + " " + reason + "\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Length: "
            + body.Length.ToString(CultureInfo.InvariantCulture) + "\r\n" + extraHeaders + "Connection: close\r\n\r\n").ConfigureAwait(false);
        if (!isHead) await stream.WriteAsync(body, _stop.Token).ConfigureAwait(false);
    }

    private Task WriteAsync(NetworkStream stream, string text) => stream.WriteAsync(Encoding.ASCII.GetBytes(text), _stop.Token).AsTask();

    private static async Task<RequestHead?> ReadHeadAsync(NetworkStream stream, CancellationToken token)
    {
        var buffer = new byte[MaxHeaderBytes];
        int length = 0;
        while (true)
        {
            int end = IndexOfHeadEnd(buffer, length);
            if (end >= 0) return ParseHead(Encoding.ASCII.GetString(buffer, 0, end));
            if (length == buffer.Length) return null;
            int n = await stream.ReadAsync(buffer.AsMemory(length), token).ConfigureAwait(false);
            if (n == 0) return null;
            length += n;
        }
    }

    private static int IndexOfHeadEnd(byte[] buffer, int length)
    {
        for (int i = 3; i < length; i++)
        {
            if (buffer[i - 3] == '\r' && buffer[i - 2] == '\n' && buffer[i - 1] == '\r' && buffer[i] == '\n') return i - 3;
        }

        return -1;
    }

    private static RequestHead? ParseHead(string text)
    {
        var lines = text.Split("\r\n");
        var first = lines[0].Split(' ');
        if (first.Length != 3 || !first[2].StartsWith("HTTP/1.", StringComparison.Ordinal)) return null;
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            int colon = line.IndexOf(':', StringComparison.Ordinal);
            if (colon <= 0) return null;
            headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }

        return new RequestHead(first[0], first[1], headers);
    }

    private sealed record RequestHead(string Method, string Target, Dictionary<string, string> Headers);
}
