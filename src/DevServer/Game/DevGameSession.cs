using System.Net;
using System.Net.Sockets;
using Frame.Game.Services;
using Frame.Game.Services.NetPacket;

namespace Mirel.DevServer.Game;

/// <summary>One client connection of the dev game server: frames in, handlers, frames out.</summary>
public sealed class DevGameSession : IDisposable
{
    private const int MaxBuffered = 1 << 20;

    private readonly Socket _socket;
    private readonly DevGameServer _server;
    private readonly PacketBuilder _builder = new();
    private readonly Lock _sendLock = new();
    private int _received;
    private int _closed;

    internal DevGameSession(DevGameServer server, Socket socket, int id)
    {
        _server = server;
        _socket = socket;
        _socket.NoDelay = true;
        Id = id;
        RemoteEndPoint = socket.RemoteEndPoint as IPEndPoint;
    }

    /// <summary>Sessions are numbered from 1 in the order they were accepted.</summary>
    public int Id { get; }

    public IPEndPoint? RemoteEndPoint { get; }

    /// <summary>Number of frames received and handled.</summary>
    public int ReceivedPackets => Volatile.Read(ref _received);

    public bool IsClosed => Volatile.Read(ref _closed) != 0;

    /// <summary>Sends one framed packet; false when the connection is gone or the data cannot be framed.</summary>
    /// <remarks>Data larger than one frame holds is reported and not sent; the session goes on.</remarks>
    public bool Send(uint mainCmd, uint subCmd, byte[]? data)
    {
        byte[] frame;
        try
        {
            frame = _builder.ToBytes(new Packet { MainCmd = mainCmd, SubCmd = subCmd, Data = data is { Length: > 0 } ? data : null });
        }
        catch (IndexOutOfRangeException)
        {
            _server.Report("session " + Id + ": frame " + mainCmd + "/" + subCmd + " with " + (data?.Length ?? 0) + " bytes of data not sent: larger than a frame holds");
            return false;
        }

        return SendRaw(frame);
    }

    /// <summary>Writes bytes to the stream exactly as given; false when the connection is gone.</summary>
    public bool SendRaw(ReadOnlySpan<byte> bytes)
    {
        if (IsClosed) return false;
        try
        {
            lock (_sendLock)
            {
                while (bytes.Length > 0)
                {
                    int n = _socket.Send(bytes);
                    bytes = bytes[n..];
                }
            }

            return true;
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            Close();
            return false;
        }
    }

    /// <summary>Closes the connection (the client sees the stream end).</summary>
    public void Close()
    {
        if (Interlocked.Exchange(ref _closed, 1) != 0) return;
        try { _socket.Shutdown(SocketShutdown.Both); } catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        _socket.Dispose();
        _server.OnSessionClosed(this);
    }

    public void Dispose() => Close();

    internal async Task RunAsync(CancellationToken cancel)
    {
        var buffer = new byte[64 * 1024];
        int size = 0;
        try
        {
            while (!cancel.IsCancellationRequested && !IsClosed)
            {
                if (size == buffer.Length)
                {
                    if (buffer.Length >= MaxBuffered) break; // no frame can be this long
                    Array.Resize(ref buffer, buffer.Length * 2);
                }

                int n = await _socket.ReceiveAsync(buffer.AsMemory(size), SocketFlags.None, cancel).ConfigureAwait(false);
                if (n == 0) break;
                size += n;
                if (!CutFrames(buffer, ref size)) break;
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or OperationCanceledException)
        {
        }
        catch (Exception e)
        {
            _server.Report("session " + Id + " failed: " + e);
        }
        finally
        {
            Close();
        }
    }

    // False when the stream holds a frame that never decodes.
    private bool CutFrames(byte[] buffer, ref int size)
    {
        while (!IsClosed)
        {
            int head = _builder.FindHead(buffer, size);
            if (head < 0)
            {
                int keep = Math.Min(size, PacketBuilder.SYS_HEAD_TAG_SIZE - 1);
                Buffer.BlockCopy(buffer, size - keep, buffer, 0, keep);
                size = keep;
                return true;
            }

            if (head > 0)
            {
                Buffer.BlockCopy(buffer, head, buffer, 0, size - head);
                size -= head;
            }

            var result = _builder.ParseFrame(buffer, size, out var packet, out var reason);
            if (result == FrameParseResult.Incomplete) return true;
            if (result == FrameParseResult.Invalid || packet is null)
            {
                _server.Report("session " + Id + " dropped a frame: " + reason);
                return false;
            }

            int consumed = (int)packet.HeadSize;
            Buffer.BlockCopy(buffer, consumed, buffer, 0, size - consumed);
            size -= consumed;
            Interlocked.Increment(ref _received);
            try
            {
                _server.Dispatch(this, packet);
            }
            finally
            {
                NetPacketPool.DropPacket(packet);
            }
        }

        return false;
    }
}
