/*
 * Drives NetSocket over real loopback TCP against an in-process DevGameServer, covering addresses,
 * name lookup, framing, bad input, liveness, closing and reconnecting. Bytes arrive in the
 * background and show up in ReceiveCount and ReceivedBytes, while listeners hear of events only
 * when the socket is pumped. Tests therefore use WaitFor to let data arrive undelivered, and
 * PumpUntil to dispatch it to a RecordingListener. Most start from Connect, which hands back a
 * connected socket, its listener and the server's session, with "connected" already recorded.
 */
using System.Net;
using Frame.Game.Services;
using Frame.Game.Services.NetPacket;
using Mirel.DevServer.Game;
using Mirel.TableService.Gateway;
using static Framework.Tests.net.NetTestKit;

namespace Framework.Tests.net;

/// <summary>
/// xUnit runs the tests of one collection one after another, so these never overlap with other
/// tests in "Host".
/// </summary>
[Collection("Host")]
public sealed class NetSocketLoopbackTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class per test, so each test gets its own host and server
    /// and session counts start from zero. Field initialisers run in this order, and Dispose undoes
    /// them in reverse.
    /// </summary>
    private readonly TestHost _host = new();
    private readonly DevGameServer _server = StartServer();

    public void Dispose()
    {
        _server.Dispose();
        _host.Dispose();
    }

    [Theory]
    [InlineData("127.0.0.1")]
    [InlineData("::1")]
    public void Connects_by_numeric_address_sends_and_receives(string host)
    {
        // On a machine without IPv6 the "::1" case returns early and passes without checking
        // anything.
        if (host == "::1" && !_server.HasIPv6) return;
        var socket = new NetSocket(1, new PacketBuilder());
        var listener = new RecordingListener();
        socket.Regiester(listener);
        socket.SendData(DevCommands.Main, DevCommands.Echo, [9]); // not connected: dropped
        Assert.True(socket.CheckAlive());
        Assert.False(socket.CheckSocketConnected());

        socket.StartConnect(host, (uint)_server.Port);
        Assert.True(PumpUntil(socket, () => listener.Count("connected") == 1));
        Assert.True(socket.CheckSocketConnected());
        socket.SendData(DevCommands.Main, DevCommands.Echo, [1, 2, 3]);
        // The three sends take three overloads: command numbers with data, a Packet without data,
        // and a frame already built. The server must answer them all in order.
        socket.SendData(new Packet { MainCmd = 77, SubCmd = 5 });
        var ready = MakeFrame(78, 6, [4]);
        socket.SendData(ready, ready.Length);
        Assert.True(PumpUntil(socket, () => listener.Messages.Count == 3));
        Assert.Equal(((uint)DevCommands.Main, (uint)DevCommands.Echo), (listener.Messages[0].Main, listener.Messages[0].Sub));
        Assert.Equal(new byte[] { 1, 2, 3 }, listener.Messages[0].Data);
        Assert.Equal((77u, 5u, 0), (listener.Messages[1].Main, listener.Messages[1].Sub, listener.Messages[1].Data.Length));
        Assert.Equal((78u, 6u), (listener.Messages[2].Main, listener.Messages[2].Sub));
        // Three, not four: the packet sent before connecting was dropped rather than kept for the
        // connection. Single() also proves that only one session was opened.
        Assert.Equal(3, _server.Sessions.Single().ReceivedPackets);
        Assert.Equal(host, socket.ServerHost);
        socket.Close();
        Assert.False(socket.CheckSocketConnected());
    }

    /// <summary>
    /// The match is on text found anywhere, not on the ending: "a.cc.example" counts as a name
    /// though ".cc" sits in the middle. "localhost" has no listed suffix, so it is not looked up.
    /// </summary>
    [Theory]
    [InlineData("game.server.cn", true)]
    [InlineData("a.cc.example", true)]
    [InlineData("host.company", true)] // ".co" anywhere in the text
    [InlineData("x.org", true)]
    [InlineData("localhost", false)]
    [InlineData("10.0.0.1", false)]
    [InlineData("::1", false)]
    public void Hosts_with_a_listed_suffix_anywhere_are_looked_up(string host, bool byName) =>
        Assert.Equal(byName, NetSocket.IsNameHost(host));

    [Fact]
    public void Name_lookup_connects_to_the_first_address_and_a_failed_lookup_disconnects()
    {
        var socket = new NetSocket(1, new PacketBuilder());
        var listener = new RecordingListener();
        socket.Regiester(listener);
        string? asked = null;
        // Replacing the resolver keeps the test off real DNS and captures the host, which must be
        // passed on unchanged. Of the two addresses returned, the first must be the one connected
        // to.
        socket.HostResolver = h =>
        {
            asked = h;
            return Task.FromResult(new[] { IPAddress.Loopback, IPAddress.IPv6Loopback });
        };
        socket.StartConnect("play.mirel.cn", (uint)_server.Port);
        Assert.True(PumpUntil(socket, () => listener.Count("connected") == 1));
        Assert.Equal("play.mirel.cn", asked);

        // A failed lookup as the system resolver reports it (no real name service: it may be slow or absent).
        var failed = new NetSocket(1, new PacketBuilder());
        var failedListener = new RecordingListener();
        failed.Regiester(failedListener);
        failed.HostResolver = _ => Task.FromException<IPAddress[]>(new System.Net.Sockets.SocketException((int)System.Net.Sockets.SocketError.HostNotFound));
        failed.StartConnect("mirel-test.cn.invalid", (uint)_server.Port);
        Assert.True(PumpUntil(failed, () => failedListener.Count("disconnected") == 1));
        Assert.Equal(0, failedListener.Count("connected"));

        // Here the resolver throws before it returns a task, unlike the faulted task above. The
        // exception must not escape StartConnect; it has to turn into the same "disconnected"
        // event.
        var throwing = new NetSocket(1, new PacketBuilder());
        var throwingListener = new RecordingListener();
        throwing.Regiester(throwingListener);
        throwing.HostResolver = _ => throw new ArgumentException("bad name");
        throwing.StartConnect("bad..cn", (uint)_server.Port);
        Assert.True(PumpUntil(throwing, () => throwingListener.Count("disconnected") == 1));
        Assert.Equal(0, throwingListener.Count("connected"));

        // A lookup that succeeds with no addresses is the third way to fail, and it also ends in
        // "disconnected". Port 1 is never contacted, since there is no address to connect to.
        var empty = new NetSocket(1, new PacketBuilder());
        var emptyListener = new RecordingListener();
        empty.Regiester(emptyListener);
        empty.HostResolver = _ => Task.FromResult(Array.Empty<IPAddress>());
        empty.StartConnect("nothing.com", 1);
        Assert.True(PumpUntil(empty, () => emptyListener.Count("disconnected") == 1));

        // A host that is not looked up is taken as a numeric address, so "localhost" fails to
        // parse. This error is thrown to the caller at once instead of being reported as an event.
        Assert.Throws<FormatException>(() => new NetSocket(1, new PacketBuilder()).StartConnect("localhost", 1));
        socket.Close();
    }

    [Fact]
    public void Refused_connect_becomes_one_Disconnected()
    {
        // A bound socket that does not listen refuses connections and keeps the port from being taken meanwhile.
        using var holder = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
        holder.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        int port = ((IPEndPoint)holder.LocalEndPoint!).Port;
        var socket = new NetSocket(1, new PacketBuilder());
        var listener = new RecordingListener();
        socket.Regiester(listener);
        socket.StartConnect("127.0.0.1", (uint)port);
        Assert.True(PumpUntil(socket, () => listener.Count("disconnected") == 1));
        // The condition is never true, so this just keeps pumping for a short while and its result
        // is ignored. A second "disconnected" would turn up here and break the exact comparison
        // that follows.
        PumpUntil(socket, () => false, 50);
        Assert.Equal(["disconnected"], listener.Events);
    }

    [Fact]
    public void Two_frames_in_one_receive_are_both_queued_in_order()
    {
        var (socket, listener, session) = Connect(_server);
        // The count is taken before sending so that the later check for before + 1 proves both
        // frames came in a single receive. Without that check the test could pass with two
        // receives and miss the case it is for.
        int before = socket.ReceiveCount;
        session.SendRaw([.. MakeFrame(1, 1, [1]), .. MakeFrame(2, 2, [2, 2])]);
        Assert.True(WaitFor(() => socket.ReceiveCount > before));
        Assert.True(PumpUntil(socket, () => listener.Messages.Count == 2));
        Assert.Equal(before + 1, socket.ReceiveCount);
        Assert.Equal([1u, 2u], listener.Messages.Select(m => m.Main));
        Assert.Equal(new byte[] { 2, 2 }, listener.Messages[1].Data);
        socket.Close();
    }

    [Theory]
    [InlineData(3)]  // the first receive ends inside the tag
    [InlineData(20)] // ... inside the header
    public void Frame_split_over_three_receives_is_queued_when_its_last_byte_arrives(int firstTagBytes)
    {
        var (socket, listener, session) = Connect(_server);
        var frame = MakeFrame(5, 6, [7, 8, 9]);
        byte[] garbage = [0xAA, 0xBB, 0xCC, 0xDD, 0xEE];
        // With firstTagBytes 3 the chunks are 5 + 3 = 8 bytes, then frame bytes 3 to 39, then the
        // rest. Even an empty frame is 48 bytes, so the cut at 40 still leaves the frame
        // incomplete. The garbage in front makes the parser search for the tag as well.
        byte[][] chunks = [[.. garbage, .. frame[..firstTagBytes]], frame[firstTagBytes..40], frame[40..]];
        int receives = socket.ReceiveCount;
        foreach (var chunk in chunks)
        {
            Assert.Empty(listener.Messages);
            session.SendRaw(chunk);
            // Waiting for each chunk to be received before sending the next stops TCP from merging
            // them. The Update then gives a frame queued too early the chance to reach the
            // listener, where the Empty check of the next round would catch it.
            Assert.True(WaitFor(() => socket.ReceiveCount == receives + 1));
            receives++;
            socket.Update();
        }

        Assert.True(PumpUntil(socket, () => listener.Messages.Count == 1));
        Assert.Equal((5u, 6u), (listener.Messages[0].Main, listener.Messages[0].Sub));
        Assert.Equal(new byte[] { 7, 8, 9 }, listener.Messages[0].Data);
        Assert.Equal(0, listener.Count("disconnected"));
        socket.Close();
    }

    [Fact]
    public void Garbage_without_a_tag_is_discarded_and_the_stream_goes_on()
    {
        var (socket, listener, session) = Connect(_server);
        var garbage = new byte[3000];
        // The fixed seed gives the same bytes on every run. The last byte is set because a tag's
        // first byte at the end would have to be kept as a possible start, and this test wants all
        // the garbage discarded.
        new Random(5).NextBytes(garbage);
        garbage[^1] = 0; // not the start of a tag
        int receives = socket.ReceiveCount;
        session.SendRaw(garbage);
        // The garbage must be in before the good frame is sent, so that it is handled with no tag
        // in sight.
        Assert.True(WaitFor(() => socket.ReceivedBytes >= 3000));
        session.SendRaw(MakeFrame(3, 4));
        Assert.True(PumpUntil(socket, () => listener.Messages.Count == 1));
        Assert.Equal(3u, listener.Messages[0].Main);
        Assert.Equal(["connected", "message"], listener.Events);
        socket.Close();
    }

    [Fact]
    public void Peer_close_gives_exactly_one_Disconnected()
    {
        var (socket, listener, _) = Connect(_server);
        // Asks the server to close its end, so the socket learns of it from the network and not
        // from its own Close, which would queue no event.
        socket.SendData(DevCommands.Main, DevCommands.Close, []);
        Assert.True(PumpUntil(socket, () => listener.Count("disconnected") == 1));
        PumpUntil(socket, () => false, 100);
        Assert.Equal(["connected", "disconnected"], listener.Events);
        Assert.False(socket.CheckSocketConnected());
        socket.Close();
    }

    /// <summary>
    /// Each case is a complete frame that fails at a different step: the checksum, the length in
    /// bytes 12 to 15, decryption, and the data length inside the body. The last one claims 200
    /// data bytes while none follow. Being complete, they cannot be mistaken for frames still
    /// waiting for more bytes.
    /// </summary>
    public static TheoryData<string, byte[]> BadFrames()
    {
        var crc = MakeFrame(9, 9, [1, 2, 3]);
        crc[^1] ^= 0xFF;
        var zero = MakeFrame(9, 9);
        zero[12] = zero[13] = zero[14] = zero[15] = 0;
        var undecodable = PacketBuilderTests.RawFrame(new byte[20], flags: 1);
        var dataTooLong = PacketBuilderTests.RawFrame([1, 0, 0, 0, 2, 0, 0, 0, 200, 0, 0, 0], flags: 0);
        return new()
        {
            { "checksum", crc },
            { "frame length 0", zero },
            { "body not decryptable", undecodable },
            { "data length too long", dataTooLong },
        };
    }

    [Theory]
    [MemberData(nameof(BadFrames))]
    public void Complete_bad_frame_ends_the_connection_after_delivering_the_frames_before_it(string _, byte[] bad)
    {
        var (socket, listener, session) = Connect(_server);
        using var log = new TestHost.LogCapture();
        // Everything goes out in one send: frames 1 and 2 must still be delivered, and frame 3,
        // though valid, must not be, because nothing behind a bad frame is read.
        session.SendRaw([.. MakeFrame(1, 0, [1]), .. MakeFrame(2, 0, [2]), .. bad, .. MakeFrame(3, 0, [3])]);
        Assert.True(PumpUntil(socket, () => listener.Count("disconnected") == 1));
        PumpUntil(socket, () => false, 50);
        Assert.Equal(["connected", "message", "message", "disconnected"], listener.Events);
        Assert.Equal([1u, 2u], listener.Messages.Select(m => m.Main));
        Assert.True(log.Any("frame dropped"));
        Assert.True(WaitFor(() => session.IsClosed)); // the peer sees the end too
        socket.Close();
    }

    [Fact]
    public void Frame_longer_than_the_receive_buffer_ends_the_connection_when_the_buffer_is_full()
    {
        var (socket, listener, session) = Connect(_server);
        // A frame with 13000 data bytes cannot fit in the receive buffer, so it would never become
        // complete. Ending the connection keeps the socket from waiting for it forever.
        session.Send(1, 1, new byte[13000]);
        Assert.True(PumpUntil(socket, () => listener.Count("disconnected") == 1));
        Assert.Empty(listener.Messages);
        socket.Close();
    }

    [Fact]
    public void A_failing_listener_skips_only_the_later_listeners_for_that_packet()
    {
        var (socket, first, session) = Connect(_server);
        var second = new RecordingListener();
        socket.Regiester(second);
        // The recorder calls OnMessage before it stores the packet, so throwing on packet 1 leaves
        // it out of the first listener's list too. Both lists then hold only packet 2, which shows
        // that dispatch carries on after the failure.
        first.OnMessage = (_, p) =>
        {
            if (p.MainCmd == 1) throw new InvalidOperationException("listener failure");
        };
        using var log = new TestHost.LogCapture();
        session.SendRaw([.. MakeFrame(1, 0), .. MakeFrame(2, 0)]);
        Assert.True(PumpUntil(socket, () => second.Messages.Count == 1 && first.Messages.Count == 1));
        Assert.Equal(2u, second.Messages[0].Main);
        Assert.Equal(2u, first.Messages[0].Main);
        Assert.True(log.Any("listener failure"));
        socket.Close();
    }

    [Fact]
    public void CheckAlive_turns_false_30_seconds_after_the_last_receive()
    {
        // The start is 4096 ticks before the uint wraps, so adding 20000 gives 15904. Elapsed time
        // has to be an unsigned difference; comparing the raw values would go wrong here.
        uint tick = 0xFFFF_F000; // the counter wraps during the test
        var socket = new NetSocket(1, new PacketBuilder()) { TickSource = () => Volatile.Read(ref tick) };
        var listener = new RecordingListener();
        socket.Regiester(listener);
        Assert.True(socket.CheckAlive()); // no socket
        socket.StartConnect("127.0.0.1", (uint)_server.Port);
        Assert.True(PumpUntil(socket, () => listener.Count("connected") == 1));
        Volatile.Write(ref tick, tick + 20000);
        Assert.True(socket.CheckAlive()); // counted from the connect
        // Now exactly 30000 ticks after the connect, which already counts as dead. The pair 29999
        // and 30000 below checks the same limit, counted from the last receive.
        Volatile.Write(ref tick, tick + 10000);
        Assert.False(socket.CheckAlive());

        socket.SendData(DevCommands.Main, DevCommands.Echo, [1]);
        Assert.True(PumpUntil(socket, () => listener.Messages.Count == 1));
        uint received = tick;
        Volatile.Write(ref tick, unchecked(received + 29999));
        Assert.True(socket.CheckAlive());
        Volatile.Write(ref tick, unchecked(received + 30000));
        Assert.False(socket.CheckAlive());
        socket.Close();
        // With no socket there is nothing to time out, so a closed one reports alive again, as it
        // did before connecting.
        Assert.True(socket.CheckAlive());
    }

    [Fact]
    public void Close_sends_everything_still_queued_first_and_queues_no_event()
    {
        _server.RegisterHandler(50, static (_, _) => { }); // no reply: an answer to a closed socket resets the stream
        var (socket, listener, session) = Connect(_server);
        for (int i = 0; i < 3; i++) socket.SendData(50, i, [(byte)i]);
        // SendData only queues. Nothing has pumped the socket since, so the server has seen no
        // packet, and the three that arrive later can only have been sent by Close.
        Assert.Equal(0, session.ReceivedPackets);
        socket.Close();
        Assert.True(WaitFor(() => session.ReceivedPackets == 3));
        PumpUntil(socket, () => false, 50);
        Assert.Equal(["connected"], listener.Events);
    }

    [Fact]
    public void Connect_on_a_connected_socket_warns_and_reports_only_the_new_connection()
    {
        var (socket, listener, session) = Connect(_server);
        using var log = new TestHost.LogCapture();
        socket.SendData(50, 1, [1]); // flushed to the old connection by the close
        socket.StartConnect("127.0.0.1", (uint)_server.Port);
        Assert.True(log.Any("socket connected already."));
        Assert.True(PumpUntil(socket, () => listener.Count("connected") == 2));
        PumpUntil(socket, () => false, 50);
        Assert.Equal(0, listener.Count("disconnected"));
        Assert.True(WaitFor(() => session.ReceivedPackets == 1));
        socket.SendData(DevCommands.Main, DevCommands.Echo, [2]);
        Assert.True(PumpUntil(socket, () => listener.Messages.Count == 1));
        socket.Close();
    }

    [Fact]
    public void Undelivered_packets_are_dropped_by_a_reconnect()
    {
        var (socket, listener, session) = Connect(_server);
        session.SendRaw(MakeFrame(1, 1));
        // 48 bytes is one frame without data. WaitFor does not pump the socket, so the packet has
        // arrived but no listener has been told when the reconnect starts.
        Assert.True(WaitFor(() => socket.ReceivedBytes >= 48));
        socket.StartConnect("127.0.0.1", (uint)_server.Port);
        Assert.True(PumpUntil(socket, () => listener.Count("connected") == 2));
        Assert.Empty(listener.Messages);
        socket.Close();
    }

    [Fact]
    public void Reconnect_from_inside_a_listener_ends_that_dispatch_and_keeps_the_new_events()
    {
        var (socket, listener, session) = Connect(_server);
        bool reconnected = false;
        listener.OnMessage = (s, _) =>
        {
            // The echo sent at the end calls this listener again; without the flag it would
            // reconnect a second time and the echo would not be the last event.
            if (reconnected) return;
            reconnected = true;
            s.StartConnect("127.0.0.1", (uint)_server.Port);
        };
        session.SendRaw([.. MakeFrame(1, 0), .. MakeFrame(2, 0), .. MakeFrame(3, 0)]);
        // Three empty frames of 48 bytes make 144. Waiting for them all means frames 2 and 3 are
        // already here when frame 1 triggers the reconnect, so their absence shows they were
        // dropped and not merely late.
        Assert.True(WaitFor(() => socket.ReceivedBytes >= 144));
        Assert.True(PumpUntil(socket, () => listener.Count("connected") == 2));
        PumpUntil(socket, () => false, 50);
        Assert.Equal(["connected", "message", "connected"], listener.Events);
        socket.SendData(DevCommands.Main, DevCommands.Echo, [5]);
        Assert.True(PumpUntil(socket, () => listener.Messages.Count == 2));
        socket.Close();
    }

    [Fact]
    public void A_receive_in_flight_on_the_old_socket_never_reaches_the_new_connection()
    {
        using var flood = StartServer();
        // Two servers are used so that stray data can be told apart: the old one streams 300-byte
        // messages, the new one is asked for 64-byte ones. The race depends on timing, hence ten
        // rounds.
        var (socket, listener, _) = Connect(flood);
        for (int round = 0; round < 10; round++)
        {
            // The old server streams while the socket moves to the other server.
            socket.SendData(DevCommands.Main, DevCommands.SendMany, DevCommands.SendManyRequest(20000, 300));
            // Pushes the request out without a full Update, so nothing is dispatched yet. The
            // growing byte count then proves that the stream is running when the socket is moved.
            socket.DoSend();
            long at = socket.ReceivedBytes;
            Assert.True(WaitFor(() => socket.ReceivedBytes > at));
            // Each round connects twice, so the checks count from this value: + 1 for the move to
            // the quiet server, + 2 for the return to the flooding one.
            int connectedBefore = listener.Count("connected");
            listener.Messages.Clear();
            socket.StartConnect("127.0.0.1", (uint)_server.Port);
            Assert.True(PumpUntil(socket, () => listener.Count("connected") == connectedBefore + 1));
            socket.SendData(DevCommands.Main, DevCommands.SendMany, DevCommands.SendManyRequest(200, 64));
            Assert.True(PumpUntil(socket, () => listener.Messages.Count >= 200));
            // Pumping on after 200 messages gives a late one from the old connection time to show
            // up, which the exact count would then catch.
            PumpUntil(socket, () => false, 20);
            Assert.Equal(200, listener.Messages.Count);
            for (int i = 0; i < 200; i++)
            {
                Assert.Equal((uint)DevCommands.SendMany, listener.Messages[i].Sub);
                // The server puts the message's index in the first four data bytes, so this checks
                // order and also that none is lost or repeated.
                Assert.Equal(i, BitConverter.ToInt32(listener.Messages[i].Data));
                Assert.Equal(64, listener.Messages[i].Data.Length);
            }

            Assert.Equal(0, listener.Count("disconnected"));
            socket.StartConnect("127.0.0.1", (uint)flood.Port);
            Assert.True(PumpUntil(socket, () => listener.Count("connected") == connectedBefore + 2));
        }

        socket.Close();
    }
}
