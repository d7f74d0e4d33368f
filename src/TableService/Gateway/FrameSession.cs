using System.Net;
using System.Net.Sockets;
using Frame.Game.Services;
using Frame.Game.Services.NetPacket;

namespace Mirel.TableService.Gateway;

/// <summary>
/// One client connection of the dev game server: frames in, handlers, frames out. Outgoing frames go
/// through a bounded queue drained by a writer of their own, so a client that stops reading holds up only
/// its own connection: a send that finds the queue full waits at most <see cref="FrameServer.SendTimeout"/>,
/// a write the peer does not take within that time closes the connection, and so does silence from the
/// client for longer than <see cref="FrameServer.IdleTimeout"/>.
/// </summary>
public sealed class FrameSession : IDisposable
{
    private const int MaxBuffered = 1 << 20;

    private readonly Socket _socket;
    private readonly FrameServer _server;
    private readonly PacketBuilder _builder = new();
    private readonly Queue<byte[]> _queue = new();
    private readonly object _queueLock = new();
    private readonly SemaphoreSlim _queued = new(0);
    private readonly CancellationTokenSource _abort = new();
    private readonly int _queueCapacity;
    private readonly TimeSpan _sendTimeout;
    private int _received;
    private int _closed;
    private int _disposed;

    internal FrameSession(FrameServer server, Socket socket, int id)
    {
        _server = server;
        _socket = socket;
        _socket.NoDelay = true;
        _queueCapacity = server.SendQueueCapacity;
        _sendTimeout = server.SendTimeout;
        Id = id;
        RemoteEndPoint = socket.RemoteEndPoint as IPEndPoint;
    }

    /// <summary>Sessions are numbered from 1 in the order they were accepted.</summary>
    public int Id { get; }

    public IPEndPoint? RemoteEndPoint { get; }

    /// <summary>Number of frames received and handled.</summary>
    public int ReceivedPackets => Volatile.Read(ref _received);

    /// <summary>True once <see cref="Close"/> was called or the connection failed: nothing more is sent.</summary>
    public bool IsClosed => Volatile.Read(ref _closed) != 0;

    /// <summary>Whatever the owner keeps with the connection (the table gateway keeps its login here).</summary>
    public object? Tag { get; set; }

    /// <summary>Raised once when the connection is gone.</summary>
    public event Action<FrameSession>? Closed;

    /// <summary>Queues one framed packet; false when the connection is gone, was closed for not reading, or the data cannot be framed.</summary>
    /// <remarks>Data larger than one frame holds is reported and not sent; the session goes on.</remarks>
    public bool Send(uint mainCmd, uint subCmd, byte[]? data) => Frame(mainCmd, subCmd, data) is { } frame && Enqueue(frame, wait: true);

    /// <summary>
    /// Queues one framed packet without waiting: a full queue closes the connection (for senders that must
    /// not block, such as pushes from the table service).
    /// </summary>
    public bool Post(uint mainCmd, uint subCmd, byte[]? data) => Frame(mainCmd, subCmd, data) is { } frame && Enqueue(frame, wait: false);

    private byte[]? Frame(uint mainCmd, uint subCmd, byte[]? data)
    {
        try
        {
            return _builder.ToBytes(new Packet { MainCmd = mainCmd, SubCmd = subCmd, Data = data is { Length: > 0 } ? data : null });
        }
        catch (IndexOutOfRangeException)
        {
            _server.Report("session " + Id + ": frame " + mainCmd + "/" + subCmd + " with " + (data?.Length ?? 0) + " bytes of data not sent: larger than a frame holds");
            return null;
        }
    }

    /// <summary>Queues bytes to be written to the stream exactly as given; false when the connection is gone.</summary>
    public bool SendRaw(ReadOnlySpan<byte> bytes) => Enqueue(bytes.ToArray(), wait: true);

    /// <summary>Closes the connection once what was queued before is written (the client sees the stream end).</summary>
    public void Close()
    {
        if (Interlocked.Exchange(ref _closed, 1) != 0) return;
        _queued.Release(); // wakes the writer, which drains and shuts down
    }

    public void Dispose() => Close();

    private bool Enqueue(byte[] frame, bool wait)
    {
        if (IsClosed) return false;
        lock (_queueLock)
        {
            if (_queue.Count >= _queueCapacity)
            {
                var deadline = Environment.TickCount64 + (long)_sendTimeout.TotalMilliseconds;
                while (wait && _queue.Count >= _queueCapacity && !IsClosed)
                {
                    long left = deadline - Environment.TickCount64;
                    if (left <= 0) break;
                    Monitor.Wait(_queueLock, TimeSpan.FromMilliseconds(left));
                }

                if (_queue.Count >= _queueCapacity || IsClosed)
                {
                    _server.Report("session " + Id + " does not read: send queue full, closing");
                    Abort();
                    return false;
                }
            }

            _queue.Enqueue(frame);
        }

        _queued.Release();
        return true;
    }

    // Closes at once, dropping what is queued.
    private void Abort()
    {
        Volatile.Write(ref _closed, 1);
        try { _abort.Cancel(); } catch (ObjectDisposedException) { }
        _queued.Release();
    }

    internal async Task RunAsync(CancellationToken cancel)
    {
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancel, _abort.Token);
        var writer = WriteLoopAsync(linked.Token);
        await ReceiveLoopAsync(linked.Token).ConfigureAwait(false);
        Close();
        await writer.ConfigureAwait(false);
        Finish();
    }

    private async Task ReceiveLoopAsync(CancellationToken cancel)
    {
        var buffer = new byte[64 * 1024];
        int size = 0;
        var idleTimeout = _server.IdleTimeout;
        using var idle = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        try
        {
            while (!cancel.IsCancellationRequested && !IsClosed)
            {
                if (size == buffer.Length)
                {
                    if (buffer.Length >= MaxBuffered) break; // no frame can be this long
                    Array.Resize(ref buffer, buffer.Length * 2);
                }

                if (idleTimeout > TimeSpan.Zero) idle.CancelAfter(idleTimeout);
                int n = await _socket.ReceiveAsync(buffer.AsMemory(size), SocketFlags.None, idle.Token).ConfigureAwait(false);
                if (n == 0) break;
                size += n;
                var (keep, newSize) = await CutFramesAsync(buffer, size).ConfigureAwait(false);
                size = newSize;
                if (!keep) break;
            }
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            _server.Report("session " + Id + " idle for " + idleTimeout.TotalSeconds + " s, closing");
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or OperationCanceledException)
        {
        }
        catch (Exception e)
        {
            _server.Report("session " + Id + " failed: " + e);
        }
    }

    private async Task WriteLoopAsync(CancellationToken cancel)
    {
        // Frames waiting together leave in one send (up to the batch size) instead of one system call each.
        var batch = new byte[64 * 1024];
        try
        {
            while (true)
            {
                await _queued.WaitAsync(cancel).ConfigureAwait(false);
                int used = 0;
                byte[]? single = null;
                lock (_queueLock)
                {
                    if (_queue.TryDequeue(out var frame))
                    {
                        if (frame.Length > batch.Length)
                        {
                            single = frame;
                        }
                        else
                        {
                            frame.CopyTo(batch, 0);
                            used = frame.Length;
                            // Each further frame taken here also takes its count from the semaphore.
                            while (_queue.TryPeek(out var next) && used + next.Length <= batch.Length && _queued.Wait(0))
                            {
                                _queue.Dequeue().CopyTo(batch, used);
                                used += next.Length;
                            }
                        }
                    }

                    Monitor.PulseAll(_queueLock);
                }

                if (single is null && used == 0)
                {
                    if (IsClosed) break; // the close's wake-up, with everything before it written
                    continue;
                }

                using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
                timeout.CancelAfter(_sendTimeout);
                try
                {
                    var left = single is not null ? single.AsMemory() : batch.AsMemory(0, used);
                    while (left.Length > 0)
                    {
                        int n = await _socket.SendAsync(left, SocketFlags.None, timeout.Token).ConfigureAwait(false);
                        left = left[n..];
                    }
                }
                catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
                {
                    _server.Report("session " + Id + " did not take a frame within " + _sendTimeout.TotalSeconds + " s, closing");
                    break;
                }
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or OperationCanceledException)
        {
        }

        Abort();
    }

    private void Finish()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        try { _socket.Shutdown(SocketShutdown.Both); } catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        _socket.Dispose();
        lock (_queueLock)
        {
            _queue.Clear();
            Monitor.PulseAll(_queueLock);
        }

        _server.OnSessionClosed(this);
        try
        {
            Closed?.Invoke(this);
        }
        catch (Exception e)
        {
            _server.Report("session " + Id + " close handler failed: " + e.Message);
        }

        _abort.Dispose();
    }

    // Keep = false when the stream holds a frame that never decodes.
    private async ValueTask<(bool Keep, int Size)> CutFramesAsync(byte[] buffer, int size)
    {
        while (!IsClosed)
        {
            int head = _builder.FindHead(buffer, size);
            if (head < 0)
            {
                int keep = Math.Min(size, PacketBuilder.SYS_HEAD_TAG_SIZE - 1);
                Buffer.BlockCopy(buffer, size - keep, buffer, 0, keep);
                return (true, keep);
            }

            if (head > 0)
            {
                Buffer.BlockCopy(buffer, head, buffer, 0, size - head);
                size -= head;
            }

            // A header that declares a frame longer than any this server reads is refused at once, not waited for.
            if (size >= 16 && System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(buffer.AsSpan(12)) is var declared && declared > MaxBuffered)
            {
                _server.Report("session " + Id + " dropped a frame: declared length " + declared);
                _server.OnMalformedFrame(this, "frame length " + declared + " is over the limit of " + MaxBuffered + " bytes");
                return (false, size);
            }

            var result = _builder.ParseFrame(buffer, size, out var packet, out var reason);
            if (result == FrameParseResult.Incomplete) return (true, size);
            if (result == FrameParseResult.Invalid || packet is null)
            {
                _server.Report("session " + Id + " dropped a frame: " + reason);
                _server.OnMalformedFrame(this, reason ?? "invalid frame");
                return (false, size);
            }

            int consumed = (int)packet.HeadSize;
            Buffer.BlockCopy(buffer, consumed, buffer, 0, size - consumed);
            size -= consumed;
            Interlocked.Increment(ref _received);
            try
            {
                await _server.DispatchAsync(this, packet).ConfigureAwait(false);
            }
            finally
            {
                NetPacketPool.DropPacket(packet);
            }
        }

        return (false, size);
    }
}
