/*
 * Accepts connections from construction until disposal and serves each on its own task, so a slow
 * handler does not hold up the next client. For each connection it reads the request head, records
 * it in Heads, then passes it to the handler with the stream, still positioned at the body. The
 * connection is closed when the handler ends.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Engine.Tests.Net;

/// <summary>A raw HTTP server on loopback: each connection's request head goes to the handler, which writes whatever it likes.</summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port; Port reads the chosen one once the listener has
    /// started.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Func<string, NetworkStream, CancellationToken, Task> _handler;

    public LoopbackHttpServer(Func<string, NetworkStream, CancellationToken, Task> handler)
    {
        _handler = handler;
        _listener.Start();
        _ = Task.Run(AcceptAsync);
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public Uri Url(string path) => new("http://127.0.0.1:" + Port + path);

    /// <summary>Request heads received, in order.</summary>
    public ConcurrentQueue<string> Heads { get; } = new();

    /// <summary>
    /// Extra headers are pasted in as they are, so each must end with its own \r\n.
    /// </summary>
    public static Task Respond(NetworkStream s, int code, string reason, byte[] body, string headers = "", CancellationToken token = default) =>
        s.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 {code} {reason}\r\nContent-Length: {body.Length}\r\nContent-Type: application/octet-stream\r\n{headers}Connection: close\r\n\r\n")
            .Concat(body).ToArray(), token).AsTask();

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient c;
            // Cancellation and any other failure end the loop.
            try { c = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(async () =>
            {
                using (c)
                {
                    try
                    {
                        var s = c.GetStream();
                        var head = await ReadHead(s, _stop.Token);
                        // Recorded before the handler answers, so a test that has its response
                        // will find the head here.
                        Heads.Enqueue(head);
                        await _handler(head, s, _stop.Token);
                    }
                    catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
                    {
                    }
                }
            });
        }
    }

    private static async Task<string> ReadHead(NetworkStream s, CancellationToken token)
    {
        var sb = new StringBuilder();
        var b = new byte[1];
        // Reading one byte at a time stops exactly at the blank line and leaves the body for the
        // handler.
        while (!sb.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            // The client closed early; what has arrived so far is returned.
            if (await s.ReadAsync(b, token) == 0) break;
            sb.Append((char)b[0]);
        }

        return sb.ToString();
    }
}
