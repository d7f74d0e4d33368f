using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Frame.Game.Services;

namespace Mirel.TableService.Gateway;

/// <summary>
/// The gateway's socket server: TCP on the loopback addresses (IPv4 and, where available, IPv6 on the same
/// port), speaking the client's frames. Handlers are registered by main command and by (main, sub) command;
/// a packet nothing handles goes to <see cref="FallbackHandler"/> (none: it is dropped and logged).
/// </summary>
public class FrameServer : IDisposable
{
    private readonly List<Socket> _listeners = [];
    private readonly ConcurrentDictionary<(uint Main, uint Sub), FrameHandler> _subHandlers = new();
    private readonly ConcurrentDictionary<uint, FrameHandler> _mainHandlers = new();
    private readonly ConcurrentDictionary<uint, FrameAsyncHandler> _asyncMainHandlers = new();
    private readonly ConcurrentDictionary<int, FrameSession> _sessions = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly int _requestedPort;
    private int _nextId;

    public FrameServer(int port = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(port);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(port, 65535);
        _requestedPort = port;
    }

    /// <summary>The port asked for (0: a free one).</summary>
    public int RequestedPort => _requestedPort;

    /// <summary>The port listened on (known after <see cref="Start"/>).</summary>
    public int Port { get; private set; }

    /// <summary>Whether the IPv6 loopback is listened on as well.</summary>
    public bool HasIPv6 { get; private set; }

    /// <summary>How long a send waits for room in a full queue, and a write for the peer to take it.</summary>
    public TimeSpan SendTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>A connection that sends nothing for this long is closed; zero: never.</summary>
    public TimeSpan IdleTimeout { get; init; } = TimeSpan.FromMinutes(2);

    /// <summary>Frames a connection may have waiting to be written.</summary>
    public int SendQueueCapacity { get; init; } = 4096;

    /// <summary>Raised (on the session's receive path) when a frame does not decode; the connection closes after it.</summary>
    public event Action<FrameSession, string>? MalformedFrame;

    /// <summary>Diagnostic lines (accepts, closes, dropped frames); null keeps the server quiet.</summary>
    public Action<string>? Log { get; set; }

    /// <summary>Raised on the accepting thread for every new session.</summary>
    public event Action<FrameSession>? SessionOpened;

    /// <summary>Open sessions in accept order.</summary>
    public IReadOnlyList<FrameSession> Sessions => [.. _sessions.Values.OrderBy(s => s.Id)];

    /// <summary>Number of sessions accepted so far.</summary>
    public int AcceptedCount => Volatile.Read(ref _nextId);

    /// <summary>Handles every packet of a main command whose sub command has no handler of its own.</summary>
    public void RegisterHandler(uint mainCmd, FrameHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _mainHandlers[mainCmd] = handler;
    }

    public void RegisterHandler(uint mainCmd, uint subCmd, FrameHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _subHandlers[(mainCmd, subCmd)] = handler;
    }

    /// <summary>
    /// Handles every packet of a main command with a handler that awaits (the session reads its next frame
    /// once the handler finishes, so a connection's requests are handled in order).
    /// </summary>
    public void RegisterAsyncHandler(uint mainCmd, FrameAsyncHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _asyncMainHandlers[mainCmd] = handler;
    }

    /// <summary>Handles packets that no other handler takes (instead of echoing them).</summary>
    public FrameAsyncHandler? FallbackHandler { get; set; }

    /// <summary>Binds and starts accepting; returns the port.</summary>
    public int Start()
    {
        if (_listeners.Count > 0) return Port;
        var v4 = Listen(IPAddress.Loopback, _requestedPort);
        Port = ((IPEndPoint)v4.LocalEndPoint!).Port;
        if (Socket.OSSupportsIPv6)
        {
            try
            {
                Listen(IPAddress.IPv6Loopback, Port);
                HasIPv6 = true;
            }
            catch (SocketException e)
            {
                Report("IPv6 loopback not available: " + e.Message);
            }
        }

        foreach (var listener in _listeners) _ = AcceptLoopAsync(listener);
        Report("game server listening on port " + Port);
        return Port;
    }

    /// <summary>Stops accepting and closes every session.</summary>
    public void Stop()
    {
        if (_stop.IsCancellationRequested) return;
        _stop.Cancel();
        foreach (var l in _listeners) l.Dispose();
        foreach (var s in _sessions.Values) s.Close();
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (!disposing) return;
        Stop();
        _stop.Dispose();
    }

    internal ValueTask DispatchAsync(FrameSession session, Packet packet)
    {
        if (_subHandlers.TryGetValue((packet.MainCmd, packet.SubCmd), out var handler) || _mainHandlers.TryGetValue(packet.MainCmd, out handler))
        {
            handler(session, packet);
            return ValueTask.CompletedTask;
        }

        if (_asyncMainHandlers.TryGetValue(packet.MainCmd, out var asyncHandler))
        {
            return asyncHandler(session, packet);
        }

        if (FallbackHandler is { } fallback) return fallback(session, packet);
        Report("session " + session.Id + ": no handler for " + packet.MainCmd + "/" + packet.SubCmd + "; dropped");
        return ValueTask.CompletedTask;
    }

    internal void OnMalformedFrame(FrameSession session, string reason)
    {
        try
        {
            MalformedFrame?.Invoke(session, reason);
        }
        catch (Exception e)
        {
            Report("MalformedFrame handler failed: " + e.Message);
        }
    }

    internal void OnSessionClosed(FrameSession session)
    {
        _sessions.TryRemove(session.Id, out _);
        Report("session " + session.Id + " closed");
    }

    internal void Report(string line) => Log?.Invoke(line);

    private Socket Listen(IPAddress address, int port)
    {
        var socket = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            if (address.AddressFamily == AddressFamily.InterNetworkV6) socket.DualMode = false;
            socket.Bind(new IPEndPoint(address, port));
            socket.Listen(64);
        }
        catch
        {
            socket.Dispose();
            throw;
        }

        _listeners.Add(socket);
        return socket;
    }

    private async Task AcceptLoopAsync(Socket listener)
    {
        while (!_stop.IsCancellationRequested)
        {
            Socket client;
            try
            {
                client = await listener.AcceptAsync(_stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or OperationCanceledException)
            {
                if (_stop.IsCancellationRequested || e is ObjectDisposedException) return;
                // A lasting failure (out of descriptors, say) must not turn into a busy loop.
                Report("accept failed: " + e.Message);
                try
                {
                    await Task.Delay(100, _stop.Token).ConfigureAwait(false);
                }
                catch (Exception stopped) when (stopped is OperationCanceledException or ObjectDisposedException)
                {
                    return;
                }

                continue;
            }

            var session = new FrameSession(this, client, Interlocked.Increment(ref _nextId));
            _sessions[session.Id] = session;
            Report("session " + session.Id + " from " + session.RemoteEndPoint);
            try
            {
                SessionOpened?.Invoke(session);
            }
            catch (Exception e)
            {
                Report("SessionOpened failed: " + e.Message);
            }

            // Off the accept loop: nothing a session does (a handler, a peer that does not read) delays the next accept.
            var token = _stop.Token;
            _ = Task.Run(() => session.RunAsync(token), CancellationToken.None);
        }
    }
}
