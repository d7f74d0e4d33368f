// Quick matches through the gateways' TCP frames: each player is a real loopback socket to a gateway, speaking
// the client's frame format (GuestLogin, then QuickMatch), so the figure includes the frame server, the gateway's
// decoding and the push path, not only the grains.
using System.Diagnostics;
using System.Net.Sockets;
using Frame.Game.Services;
using Frame.Game.Services.NetPacket;
using Google.Protobuf;
using Mirel.TableService.Hosting;
using Mirel.TableService.Protocol;

/// <summary>
/// Measures quick matches over real sockets and prints the rate, refusals, timeouts and latency.
/// RunAsync drives two rounds, a discarded warm-up and the measured one; in each, LogInAsync opens
/// and logs in the connections, QuickMatchAsync sends one paced request on each, and RunAsync then
/// disposes them. Within a PlayerConnection, RequestAsync registers the awaited answer and sends,
/// while a read loop started by the constructor cuts frames from the stream and completes that
/// answer. The two sides share only the _waiting slot, guarded by _gate, so a connection carries
/// one request at a time.
/// </summary>
internal static class GatewayQuickMatch
{
    /// <summary>
    /// <paramref name="count"/> players connect (spread over the gateways) and log in as guests, untimed; then each
    /// sends one QuickMatch, the requests spread evenly at <paramref name="perSecond"/>; the latency is from the
    /// request's frame written to its answer's frame read (RoomJoined, or an error frame).
    /// </summary>
    public static async Task RunAsync(IReadOnlyList<int> ports, int count, int perSecond)
    {
        // Warm-up: a tenth as many players (at most 500) go through the same path first, untimed.
        int warm = Math.Min(500, Math.Max(1, count / 10));
        // At least one player warms up: a count of 5 gives 1, 200 gives 20 and 20,000 gives 500.
        // The separate prefix gives these players names, and so device secrets, that differ from
        // the measured ones.
        var warmPlayers = await LogInAsync(ports, warm, "qmw");
        await QuickMatchAsync(warmPlayers, perSecond, new LatencyRecorder(), [], _ => { });
        foreach (var player in warmPlayers) player.Dispose();

        var players = await LogInAsync(ports, count, "qm");
        Console.WriteLine($"{count} players logged in over TCP to {ports.Count} gateway(s) (ports {string.Join(", ", ports)}); {warm} more quick-matched first to warm up");
        var latency = new LatencyRecorder();
        var refusals = new System.Collections.Concurrent.ConcurrentDictionary<ErrorCode, int>();
        long timedOut = 0;
        var watch = Stopwatch.StartNew();
        double asked = await QuickMatchAsync(players, perSecond, latency, refusals, _ => Interlocked.Increment(ref timedOut));
        // Runs until the last request is answered or given up, so a single timeout stretches this
        // to 30 seconds or more and lowers the printed rate.
        double seconds = watch.Elapsed.TotalSeconds;
        long refused = refusals.Values.Sum();
        // Refused requests count as answered, because latency is recorded before the answer is
        // checked for an error; timed-out ones do not.
        Console.WriteLine($"quick match over TCP: {count} requests asked at {perSecond}/s (sent in {asked:F2} s); all answered in {seconds:F2} s: {latency.Count / seconds:F0}/s answered; refused {refused}{(refusals.IsEmpty ? string.Empty : " (" + string.Join(", ", refusals.Select(r => r.Key + " " + r.Value)) + ")")}, timed out {timedOut}");
        Console.WriteLine($"quick match latency over TCP, ms: p50 {latency.Percentile(0.5):F2}, p99 {latency.Percentile(0.99):F2}, max {latency.MaxMs:F1}");
        foreach (var player in players) player.Dispose();
    }

    private static async Task<PlayerConnection[]> LogInAsync(IReadOnlyList<int> ports, int count, string prefix)
    {
        var players = new PlayerConnection[count];
        // Caps the logins under way at 500; the finally below frees the place even when a login
        // throws, so the others can go on.
        using (var gate = new SemaphoreSlim(500))
        {
            await Task.WhenAll(Enumerable.Range(0, count).Select(async i =>
            {
                await gate.WaitAsync();
                try
                {
                    var player = await PlayerConnection.ConnectAsync(ports[i % ports.Count]);
                    string name = prefix + Environment.ProcessId + "-" + i;
                    // The secret is the 32-byte hash of a name that includes the process id and
                    // the index, so each player of a round has its own.
                    var secret = ByteString.CopyFrom(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes("load device " + name)));
                    var reply = await player.RequestAsync(Service.Account, (uint)AccountMsg.GuestLogin, new GuestLogin { DeviceSecret = secret, Name = name }, (uint)AccountMsg.LoginReply);
                    // RequestAsync also completes normally on an error frame, so a refusal has to
                    // be recognised here. Throwing fails the whole login step.
                    if (reply.Main == (uint)Service.Error) throw new InvalidOperationException("login refused: " + ErrorReply.Parser.ParseFrom(reply.Data));
                    players[i] = player;
                }
                finally
                {
                    gate.Release();
                }
            }));
        }

        return players;
    }

    // Each player sends one QuickMatch, spread evenly at `perSecond`; returns the seconds the sending took.
    private static async Task<double> QuickMatchAsync(PlayerConnection[] players, int perSecond, LatencyRecorder latency, System.Collections.Concurrent.ConcurrentDictionary<ErrorCode, int> refusals, Action<int> timedOut)
    {
        var watch = Stopwatch.StartNew();
        var calls = new List<Task>(players.Length);
        for (int i = 0; i < players.Length; i++)
        {
            // Due times count from the start of the round, so delays do not add up: at 2000/s,
            // request 500 is due at 250 ms. A request already late is sent without waiting.
            long due = (long)(i * 1000.0 / perSecond);
            long wait = due - watch.ElapsedMilliseconds;
            if (wait > 0) await Task.Delay((int)wait);
            var player = players[i];
            // Runs on the pool so that building and sending a frame does not hold up the pacing
            // loop. The clock starts inside, so waiting for a pool thread is not part of the
            // latency.
            calls.Add(Task.Run(async () =>
            {
                long started = Stopwatch.GetTimestamp();
                var answer = player.RequestAsync(Service.Lobby, (uint)LobbyMsg.QuickMatch, new QuickMatch(), (uint)LobbyMsg.RoomJoined);
                if (await Task.WhenAny(answer, Task.Delay(30_000)) != answer)
                {
                    timedOut(1);
                    return;
                }

                latency.Record(Stopwatch.GetElapsedTime(started));
                var frame = await answer;
                // Calls finish in parallel, so the count for each code goes through the atomic
                // AddOrUpdate.
                if (frame.Main == (uint)Service.Error) refusals.AddOrUpdate(ErrorReply.Parser.ParseFrom(frame.Data).Code, 1, (_, n) => n + 1);
            }));
        }

        // Read before the answers are awaited, so it covers the sending alone.
        double asked = watch.Elapsed.TotalSeconds;
        await Task.WhenAll(calls);
        return asked;
    }

    /// <summary>One player's socket: frames out, and a reader that hands the awaited answer back and drops the rest (pushes).</summary>
    private sealed class PlayerConnection : IDisposable
    {
        private readonly Socket _socket;
        /// <summary>
        /// Sending and the read loop can overlap, so each has its own PacketBuilder.
        /// </summary>
        private readonly PacketBuilder _writer = new();
        private readonly PacketBuilder _reader = new();
        private readonly object _gate = new();
        /// <summary>
        /// Null when no answer is awaited. A second request made before the first is answered would
        /// replace this entry, and the first would not complete.
        /// </summary>
        private (uint Main, uint Sub, TaskCompletionSource<(uint Main, byte[] Data)> Done)? _waiting;

        private PlayerConnection(Socket socket)
        {
            _socket = socket;
            _ = ReadLoopAsync();
        }

        public static async Task<PlayerConnection> ConnectAsync(int port)
        {
            // NoDelay sends small frames at once instead of holding them back to be merged, which
            // would show up in the latency.
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            await socket.ConnectAsync(System.Net.IPAddress.Loopback, port);
            return new PlayerConnection(socket);
        }

        /// <summary>Sends one request; completes with the frame of (<paramref name="main"/>, <paramref name="answer"/>) or the next error frame.</summary>
        public async Task<(uint Main, byte[] Data)> RequestAsync(Service main, uint sub, IMessage message, uint answer)
        {
            // Keeps the caller's continuation from running inside the read loop when the answer is
            // set.
            var done = new TaskCompletionSource<(uint, byte[])>(TaskCreationOptions.RunContinuationsAsynchronously);
            // Registered before sending; otherwise a fast answer could arrive with nobody waiting
            // and be dropped as a push.
            lock (_gate) _waiting = ((uint)main, answer, done);
            // A message that encodes to no bytes, such as a QuickMatch with no field set, goes out
            // with null data.
            var bytes = _writer.ToBytes(new Packet { MainCmd = (uint)main, SubCmd = sub, Data = message.CalculateSize() > 0 ? message.ToByteArray() : null });
            await _socket.SendAsync(bytes, SocketFlags.None);
            return await done.Task;
        }

        private async Task ReadLoopAsync()
        {
            var buffer = new byte[16 * 1024];
            int size = 0;
            try
            {
                while (true)
                {
                    // A full buffer must grow first: receiving into zero bytes of space would
                    // return 0 and look like a closed connection.
                    if (size == buffer.Length) Array.Resize(ref buffer, buffer.Length * 2);
                    int n = await _socket.ReceiveAsync(buffer.AsMemory(size), SocketFlags.None);
                    if (n == 0) break;
                    size += n;
                    while (true)
                    {
                        int head = _reader.FindHead(buffer, size);
                        if (head < 0) break;
                        if (head > 0)
                        {
                            // Drops the bytes before the frame's head: with the head at 3 and 20
                            // bytes held, 17 remain, starting at index 0.
                            Buffer.BlockCopy(buffer, head, buffer, 0, size - head);
                            size -= head;
                        }

                        var result = _reader.ParseFrame(buffer, size, out var packet, out var reason);
                        if (result == FrameParseResult.Invalid) throw new InvalidDataException(reason);
                        // Not a whole packet yet: the bytes stay in the buffer and the outer loop
                        // receives more behind them.
                        if (result != FrameParseResult.Packet || packet is null) break;
                        // HeadSize serves as the number of bytes the frame took up. What follows
                        // it moves to the front, and the inner loop goes on, as one receive can
                        // bring several frames.
                        int used = (int)packet.HeadSize;
                        Buffer.BlockCopy(buffer, used, buffer, 0, size - used);
                        size -= used;
                        Deliver(packet.MainCmd, packet.SubCmd, packet.Data ?? []);
                    }
                }
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidDataException)
            {
                // The connection ended; a request still waiting fails below.
            }

            lock (_gate) _waiting?.Done.TrySetException(new IOException("the gateway closed the connection"));
        }

        private void Deliver(uint main, uint sub, byte[] data)
        {
            TaskCompletionSource<(uint, byte[])>? done = null;
            lock (_gate)
            {
                // An error frame matches whatever is awaited, since nothing here ties it to a
                // particular request.
                if (_waiting is { } w && ((main == w.Main && sub == w.Sub) || main == (uint)Service.Error))
                {
                    done = w.Done;
                    // Cleared under the lock so that one frame completes the request and later
                    // ones count as pushes.
                    _waiting = null;
                }
            }

            done?.TrySetResult((main, data));
        }

        /// <summary>
        /// Closing the socket ends the pending receive, and with it the read loop.
        /// </summary>
        public void Dispose() => _socket.Dispose();
    }
}
