/*
 * Speaks the gateway's frame format over a loopback socket, so tests can send sound or broken
 * bytes and read the answers. Send builds a frame and passes it to SendRaw; Next gathers bytes in
 * one buffer, cuts a frame from its front and adds it to Received. Expect and WaitClosed loop over
 * Next, so a frame that one call passes over is not returned by a later one and stays only in
 * Received. Reads block the calling thread.
 */
using System.Net.Sockets;
using Frame.Game.Services;
using Frame.Game.Services.NetPacket;
using Google.Protobuf;

namespace TableService.Tests.Gateway;

/// <summary>A test client on a real loopback socket: writes the client's frames, reads and decodes the replies.</summary>
internal sealed class FrameClient : IDisposable
{
    private readonly TcpClient _tcp;
    private readonly NetworkStream _stream;
    private readonly PacketBuilder _builder = new();
    private byte[] _buffer = new byte[64 * 1024];
    private int _size;

    public FrameClient(int port, bool read = true)
    {
        _tcp = new TcpClient();
        _tcp.Connect("127.0.0.1", port);
        _tcp.NoDelay = true;
        // With only 4096 bytes asked for, a client that never reads soon makes the server's writes
        // stall.
        if (!read) _tcp.ReceiveBufferSize = 4096;
        _stream = _tcp.GetStream();
    }

    public List<(uint Main, uint Sub, byte[] Data)> Received { get; } = [];

    /// <summary>True once the server ended the stream (or reset it): nothing more will come.</summary>
    public bool Ended { get; private set; }

    public void Send(uint main, uint sub, byte[]? data = null) =>
        SendRaw(_builder.ToBytes(new Packet { MainCmd = main, SubCmd = sub, Data = data is { Length: > 0 } ? data : null }));

    public void Send(uint main, uint sub, IMessage message) => Send(main, sub, message.ToByteArray());

    public void SendRaw(byte[] bytes) => _stream.Write(bytes);

    /// <summary>The next frame, or null when the stream ends or nothing comes within the time.</summary>
    public (uint Main, uint Sub, byte[] Data)? Next(int timeoutMs = 10_000)
    {
        var deadline = Environment.TickCount64 + timeoutMs;
        while (true)
        {
            // A positive head counts stray bytes before the frame: head 3 with _size 10 moves 7
            // bytes to the front. Zero means a frame starts at the front already; a negative value
            // skips parsing and reads more.
            int head = _builder.FindHead(_buffer, _size);
            if (head > 0)
            {
                Buffer.BlockCopy(_buffer, head, _buffer, 0, _size - head);
                _size -= head;
            }

            if (head >= 0)
            {
                var result = _builder.ParseFrame(_buffer, _size, out var packet, out var reason);
                if (result == FrameParseResult.Invalid) throw new InvalidDataException(reason);
                if (result == FrameParseResult.Packet && packet is not null)
                {
                    // HeadSize serves as the length of the whole frame; what follows it may be the
                    // start of the next one and must be kept.
                    int used = (int)packet.HeadSize;
                    Buffer.BlockCopy(_buffer, used, _buffer, 0, _size - used);
                    _size -= used;
                    var frame = (packet.MainCmd, packet.SubCmd, packet.Data ?? []);
                    Received.Add(frame);
                    return frame;
                }
            }

            // The clock is checked after parsing, so a frame already buffered is returned even
            // when no time is left.
            long left = deadline - Environment.TickCount64;
            if (left <= 0) return null;
            // A full buffer would make Read ask for zero bytes and return 0, which the code below
            // takes for the end of the stream.
            if (_size == _buffer.Length) Array.Resize(ref _buffer, _buffer.Length * 2);
            // A ReceiveTimeout of 0 means wait without limit, hence the minimum of 1 ms.
            _tcp.ReceiveTimeout = (int)Math.Max(1, left);
            int n;
            try
            {
                n = _stream.Read(_buffer, _size, _buffer.Length - _size);
            }
            catch (IOException e) when (e.InnerException is SocketException { SocketErrorCode: SocketError.TimedOut })
            {
                return null;
            }
            catch (IOException)
            {
                Ended = true;
                return null; // reset by the server
            }

            if (n == 0)
            {
                Ended = true;
                return null;
            }

            _size += n;
        }
    }

    /// <summary>Reads until a frame of the given commands comes (others are kept in <see cref="Received"/>).</summary>
    public byte[] Expect(uint main, uint sub, int timeoutMs = 10_000)
    {
        var deadline = Environment.TickCount64 + timeoutMs;
        while (true)
        {
            // Each pass gets only the time that remains, so a stream of other frames cannot extend
            // the wait.
            long left = deadline - Environment.TickCount64;
            var frame = Next((int)Math.Max(1, left)) ?? throw new TimeoutException("no frame " + main + "/" + sub + " came; last: " + Describe());
            if (frame.Main == main && frame.Sub == sub) return frame.Data;
        }
    }

    /// <summary>True when the server ends the stream within the time (frames before the end are kept).</summary>
    public bool WaitClosed(int timeoutMs = 10_000)
    {
        var deadline = Environment.TickCount64 + timeoutMs;
        while (Environment.TickCount64 < deadline)
        {
            try
            {
                if (Next((int)Math.Max(1, deadline - Environment.TickCount64)) is null) return IsEnded();
            }
            catch (InvalidDataException)
            {
                return false;
            }
        }

        return false;
    }

    public void Dispose() => _tcp.Dispose();

    /// <summary>
    /// Next returns null both for a quiet stream and for an ended one. One more read of up to 200
    /// ms tells them apart: zero bytes or a failure other than a timeout means ended.
    /// </summary>
    private bool IsEnded()
    {
        try
        {
            _tcp.ReceiveTimeout = 200;
            return _stream.Read(new byte[1], 0, 1) == 0;
        }
        catch (IOException e) when (e.InnerException is SocketException { SocketErrorCode: SocketError.TimedOut })
        {
            return false;
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            return true;
        }
    }

    /// <summary>
    /// Main is printed in hex here but in decimal in Expect's message: 0x7777 with sub 1 gives
    /// 7777/1 here and 30583/1 there.
    /// </summary>
    private string Describe() => string.Join(", ", Received.TakeLast(5).Select(f => f.Main.ToString("X", System.Globalization.CultureInfo.InvariantCulture) + "/" + f.Sub));
}
