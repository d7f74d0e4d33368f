using System.Net;
using System.Net.Sockets;

namespace Benchmarks;

/// <summary>
/// A loopback peer that writes every byte it receives straight back: frames come back as they were sent, so a
/// burst through it costs the client's pump and the loopback, and almost nothing on the other side.
/// </summary>
internal sealed class ByteMirror : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private Socket? _client;

    public ByteMirror()
    {
        _listener.Start();
        _ = Task.Run(RunAsync);
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    private async Task RunAsync()
    {
        try
        {
            _client = await _listener.AcceptSocketAsync(_stop.Token).ConfigureAwait(false);
            _client.NoDelay = true;
            var buffer = new byte[256 * 1024];
            while (!_stop.IsCancellationRequested)
            {
                int n = await _client.ReceiveAsync(buffer, SocketFlags.None, _stop.Token).ConfigureAwait(false);
                if (n == 0) return;
                int sent = 0;
                while (sent < n) sent += await _client.SendAsync(buffer.AsMemory(sent, n - sent), SocketFlags.None, _stop.Token).ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException or ObjectDisposedException)
        {
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _client?.Dispose();
        _listener.Stop();
        _stop.Dispose();
    }
}
