/*
 * Sends generated byte streams over a loopback TCP connection into one long-lived NetSocket and
 * compares what comes out with what went in. RunRandomCase builds a stream plus the list of frames
 * that must arrive, RunRaw takes bytes from the caller, and both end in Run. Run sends the stream
 * in chunks, pumps the socket with Update, checks the Recorder and reconnects where the stream may
 * have left the connection unusable. Clean cases share a connection, so byte counts accumulate
 * across cases and Reconnect must reset them together.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Engine;
using Frame.Game.Services;
using Frame.Game.Services.NetPacket;

namespace Framework.Tests.net;

/// <summary>
/// Feeds byte streams from a raw loopback peer through a real <see cref="NetSocket"/>: random garbage,
/// valid frames in random chunks, and valid frames followed by a truncated or mutated one. Checks that
/// nothing unexpected is raised or logged, that nothing hangs, and that every valid frame before a bad
/// one is delivered intact.
/// </summary>
internal sealed class ReceivePathFuzzer : IDisposable
{
    private const int WaitMs = 10000;

    private readonly TcpListener _server = new(IPAddress.Loopback, 0);
    private readonly PacketBuilder _builder = new();
    private readonly NetSocket _socket = new(3, new PacketBuilder());
    private readonly Recorder _recorder = new();
    private readonly List<string> _unexpected = [];
    /// <summary>
    /// Holds the first lines of the last four error logs, used only to explain a connection that
    /// ended during a clean stream.
    /// </summary>
    private readonly Queue<string> _recentErrors = new();
    private readonly Application.LogCallback _logHandler;
    private Socket? _peer;
    /// <summary>
    /// Bytes successfully sent by the peer since the last Reconnect; Run waits until the socket has
    /// counted as many.
    /// </summary>
    private long _sentOnConnection;
    /// <summary>
    /// Value of the socket's ReceivedBytes at the last Reconnect, subtracted so that only this
    /// connection's bytes are compared.
    /// </summary>
    private long _bytesBase;

    public ReceivePathFuzzer()
    {
        _logHandler = (message, _, type) =>
        {
            if (type is LogType.Error)
            {
                // The log event can be raised from other threads, so both collections are touched
                // only under their own lock.
                lock (_recentErrors)
                {
                    _recentErrors.Enqueue(message.Split('\n')[0]);
                    if (_recentErrors.Count > 4) _recentErrors.Dequeue();
                }
            }

            // Ordinary error logs are expected for dropped frames. What counts as unexpected is an
            // exception entry, or text naming an exception, unless that text also carries the AES
            // error that a damaged body can cause.
            if (type is LogType.Exception || (message.Contains("Exception", StringComparison.Ordinal) && !message.Contains("AES Error", StringComparison.Ordinal)))
            {
                lock (_unexpected) _unexpected.Add(message);
            }
        };
        Application.LogMessageReceivedThreaded += _logHandler;
        // Must come before Reconnect: the listener asks for port 0, and the real port is known
        // only once it has started.
        _server.Start();
        _socket.Regiester(_recorder);
        Reconnect();
    }

    public int Cases { get; private set; }

    public int Reconnects { get; private set; }

    public int FramesDelivered { get; private set; }

    /// <summary>Log lines that show a failure escaping the receive path.</summary>
    public IReadOnlyList<string> Unexpected
    {
        get { lock (_unexpected) return [.. _unexpected]; }
    }

    /// <summary>One case drawn from <paramref name="rng"/>.</summary>
    public void RunRandomCase(Random rng)
    {
        // Out of ten kinds, 0 and 1 are pure garbage, 2 to 5 are valid frames and 6 to 9 are valid
        // frames followed by a bad one, so about 20, 40 and 40 percent.
        int kind = rng.Next(10);
        var stream = new List<byte>();
        var expected = new List<(uint Main, uint Sub, byte[] Data)>();
        // Stays true for pure garbage as well: bytes without a frame must neither end the
        // connection nor produce a message.
        bool endsClean = true;
        if (kind < 2)
        {
            var garbage = new byte[rng.Next(0, 400)];
            rng.NextBytes(garbage);
            stream.AddRange(garbage);
        }
        else
        {
            // One framed stream in three starts with 1 to 39 random bytes, which the receiver has
            // to skip to find the first frame.
            if (rng.Next(3) == 0)
            {
                var prefix = new byte[rng.Next(1, 40)];
                rng.NextBytes(prefix);
                stream.AddRange(prefix);
            }

            int frames = rng.Next(0, 4);
            for (int i = 0; i < frames; i++)
            {
                var (main, sub, data, frame) = RandomFrame(rng);
                expected.Add((main, sub, data));
                stream.AddRange(frame);
            }

            if (kind >= 6)
            {
                endsClean = false;
                stream.AddRange(BadFrame(rng));
                // This frame is deliberately left out of the expected list, because after a bad
                // frame it may or may not be delivered.
                if (rng.Next(2) == 0) stream.AddRange(RandomFrame(rng).Frame);
            }
        }

        Run([.. stream], SplitPoints(rng, stream.Count), expected, endsClean);
    }

    /// <summary>Runs a stream given by the caller (for a coverage-guided fuzzer): anything may be in it.</summary>
    public void RunRaw(byte[] stream, int chunks)
    {
        // Seeding from the length makes the same input split the same way each time, so a failing
        // input can be replayed.
        var rng = new Random(stream.Length);
        Run(stream, SplitPoints(rng, stream.Length, chunks), [], endsClean: false);
    }

    private string _lastCase = string.Empty;

    private void Run(byte[] stream, int[] splits, List<(uint Main, uint Sub, byte[] Data)> expected, bool endsClean)
    {
        Cases++;
        var description = $"{stream.Length} bytes, {expected.Count} frames, clean {endsClean}: {Convert.ToHexString(stream.AsSpan(0, Math.Min(stream.Length, 96)))}";
        _recorder.Clear();
        int start = 0;
        bool ended = false;
        // The appended length closes the last chunk: 10 bytes with splits 3 and 7 go out as 0-3,
        // 3-7 and 7-10. An empty stream gives the single end 0, which is skipped below.
        foreach (int end in splits.Append(stream.Length))
        {
            if (end <= start) continue;
            try
            {
                _peer!.Send(stream.AsSpan(start, end - start));
            }
            catch (SocketException e)
            {
                // The client ends the connection at a bad frame, possibly before the rest is written.
                if (endsClean)
                {
                    string recent;
                    lock (_recentErrors) recent = string.Join(" | ", _recentErrors);
                    throw new InvalidOperationException($"case {Cases}: the connection ended during a clean stream; this case: {description}; previous case: {_lastCase}; last errors: {recent}", e);
                }

                ended = true;
                break;
            }

            _sentOnConnection += end - start;
            start = end;
        }

        var watch = Stopwatch.StartNew();
        // Waits until the socket has counted the bytes sent so far on this connection. A
        // disconnect also ends the wait, since the remaining bytes will then not be read.
        while (!ended && _socket.ReceivedBytes - _bytesBase < _sentOnConnection && !_recorder.Disconnected)
        {
            _socket.Update();
            if (watch.ElapsedMilliseconds > WaitMs) throw new TimeoutException("receive path did not consume the stream (case " + Cases + ")");
            Thread.Yield();
        }

        // Pump until the frames before the bad one are in, or the end of the connection has been delivered.
        while (_recorder.Messages.Count < expected.Count && !_recorder.Disconnected && watch.ElapsedMilliseconds < WaitMs)
        {
            _socket.Update();
            Thread.Yield();
        }

        // One more pump, so that a surplus message or a disconnect it raises is seen by the checks
        // below.
        _socket.Update();
        if (_recorder.Messages.Count < expected.Count)
        {
            throw new InvalidOperationException($"case {Cases}: {expected.Count} valid frames sent before any bad one, {_recorder.Messages.Count} delivered");
        }

        // Compares only the expected prefix; further messages are tolerated after a bad frame and
        // rejected for a clean stream further down.
        for (int i = 0; i < expected.Count; i++)
        {
            var (main, sub, data) = _recorder.Messages[i];
            if (main != expected[i].Main || sub != expected[i].Sub || !data.AsSpan().SequenceEqual(expected[i].Data))
                throw new InvalidOperationException($"case {Cases}: frame {i} delivered altered");
        }

        FramesDelivered += _recorder.Messages.Count;
        if (endsClean && (_recorder.Disconnected || _recorder.Messages.Count != expected.Count))
            throw new InvalidOperationException($"case {Cases}: a clean stream was not delivered exactly");
        _lastCase = description + (_recorder.Disconnected ? " (disconnected)" : string.Empty);
        // A truncated frame could leave the receiver waiting for a body and swallow the start of
        // the next case, so a stream that is not clean gets a fresh connection.
        if (!endsClean || _recorder.Disconnected) Reconnect();
    }

    private (uint Main, uint Sub, byte[] Data, byte[] Frame) RandomFrame(Random rng)
    {
        uint main = (uint)rng.Next();
        uint sub = (uint)rng.Next();
        // A third of the frames have no body, the rest 1 to 599 bytes. An empty body is sent as
        // null Data but expected as an empty array, which is how the Recorder reports null.
        var data = new byte[rng.Next(3) == 0 ? 0 : rng.Next(1, 600)];
        rng.NextBytes(data);
        return (main, sub, data, _builder.ToBytes(new Packet { MainCmd = main, SubCmd = sub, Data = data.Length == 0 ? null : data }));
    }

    /// <summary>
    /// Damages a fresh valid frame in one of six ways. The offsets assume an 8-byte tag, header
    /// fields up to byte 31 and the body from byte 32, so a change to the frame layout must be
    /// followed here.
    /// </summary>
    private byte[] BadFrame(Random rng)
    {
        var frame = RandomFrame(rng).Frame;
        switch (rng.Next(6))
        {
            case 0: // truncated
                // The upper bound is exclusive, so at least one byte is missing, and the result
                // may be empty.
                return frame[..rng.Next(0, frame.Length)];
            case 1: // header field
                // Hits one of the bytes 8 to 31; XOR with 1 to 255 always changes it, where 0
                // would leave the frame valid.
                frame[8 + rng.Next(24)] ^= (byte)rng.Next(1, 256);
                return frame;
            case 2: // body byte
                frame[32 + rng.Next(frame.Length - 32)] ^= (byte)rng.Next(1, 256);
                return frame;
            case 3: // lengths
                // Overwrites the four bytes at offset 8 or 12, with zero one time in four and a
                // random value otherwise.
                BitConverter.TryWriteBytes(frame.AsSpan(8 + 4 * rng.Next(2)), rng.Next(4) == 0 ? 0u : (uint)rng.Next());
                return frame;
            case 4: // flags without the checksum: the body itself is damaged
                BitConverter.TryWriteBytes(frame.AsSpan(16), (uint)rng.Next(2));
                frame[32 + rng.Next(frame.Length - 32)] ^= 0x5A;
                return frame;
            default: // random bytes behind a real tag
                var junk = new byte[rng.Next(0, 200)];
                rng.NextBytes(junk);
                return [.. frame[..8], .. junk];
        }
    }

    /// <summary>
    /// Returns ascending, distinct cut positions from 1 to length - 1, so no chunk is empty. With
    /// length 10 and 3 chunks, draws of 7 and 3 give [3, 7], while two equal draws give one cut and
    /// only two chunks. A negative count draws 1 to 3 chunks; an empty result means a single send.
    /// </summary>
    private static int[] SplitPoints(Random rng, int length, int chunks = -1)
    {
        if (chunks < 0) chunks = rng.Next(1, 4);
        if (length < 2 || chunks <= 1) return [];
        return [.. Enumerable.Range(0, chunks - 1).Select(_ => rng.Next(1, length)).Distinct().Order()];
    }

    /// <summary>
    /// Replaces the peer and waits for the connect callback. Connected must be false on entry, or
    /// the wait would end at once; a new Recorder and the Clear at the start of Run see to that.
    /// </summary>
    private void Reconnect()
    {
        _peer?.Dispose();
        Reconnects++;
        _socket.StartConnect("127.0.0.1", (uint)((IPEndPoint)_server.LocalEndpoint).Port);
        // Blocks until the client's connection arrives, so StartConnect has to come first.
        _peer = _server.AcceptSocket();
        _peer.NoDelay = true;
        var watch = Stopwatch.StartNew();
        while (!_recorder.Connected)
        {
            _socket.Update();
            if (watch.ElapsedMilliseconds > WaitMs) throw new TimeoutException("no Connected");
            Thread.Yield();
        }

        // Drops the connect event, and any disconnect raised while pumping, so the next case
        // starts from an empty record.
        _recorder.Clear();
        _bytesBase = _socket.ReceivedBytes;
        _sentOnConnection = 0;
    }

    public void Dispose()
    {
        // Detached first, so that log entries from the teardown are not recorded.
        Application.LogMessageReceivedThreaded -= _logHandler;
        _socket.Close();
        _peer?.Dispose();
        _server.Stop();
    }

    private sealed class Recorder : ISocketListener
    {
        public List<(uint Main, uint Sub, byte[] Data)> Messages { get; } = [];

        public bool Connected { get; private set; }

        public bool Disconnected { get; private set; }

        public void Clear()
        {
            Messages.Clear();
            Connected = false;
            Disconnected = false;
        }

        public void OnSocketConnected(NetSocket socket) => Connected = true;

        public void OnSocketDisconnected(NetSocket socket) => Disconnected = true;

        public void OnSocketConnectTimout(NetSocket socket) { }

        public bool OnSocketMessage(NetSocket socket, Packet packet)
        {
            // Cloned so that the bytes compared later do not depend on what happens to the
            // packet's array after this call.
            Messages.Add((packet.MainCmd, packet.SubCmd, packet.Data is null ? [] : (byte[])packet.Data.Clone()));
            return true;
        }
    }
}
