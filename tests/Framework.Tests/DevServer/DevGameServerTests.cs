/*
 * Runs DevGameServer against client sockets and checks what comes back. Connect yields a client
 * socket, the listener that collects its messages and the server's session for it. A test sends
 * requests, lets PumpUntil drive the socket until the expected number of messages is in, and then
 * asserts on the listener. The server and host are fields, and xunit builds a new instance per
 * test case, so handlers registered in one test don't reach another.
 */
using Frame.Game.Services;
using Mirel.DevServer;
using Mirel.DevServer.Game;
using Mirel.TableService.Gateway;
using static Framework.Tests.net.NetTestKit;

namespace Framework.Tests.DevServer;

[Collection("Host")]
public sealed class DevGameServerTests : IDisposable
{
    private readonly TestHost _host = new();
    /// <summary>
    /// Field initialisers run in textual order, so the host exists before the server starts.
    /// </summary>
    private readonly DevGameServer _server = StartServer();

    public void Dispose()
    {
        // Reverse order of creation: the server stops while the host it was started under is still
        // there.
        _server.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void Handlers_by_main_and_sub_command_come_before_the_echo()
    {
        // The reply carries the request's sub command as its one byte, so 100/1 must come back as
        // 100/900 with data [1].
        _server.RegisterHandler(100, (s, p) => s.Send(100, 900, [(byte)p.SubCmd]));
        // Registered after the handler for the whole of main 100, yet 100/2 must answer 902 and
        // not 900: the exact pair wins.
        _server.RegisterHandler(100, 2, (s, _) => s.Send(100, 902, null));
        var (socket, listener, _) = Connect(_server);
        socket.SendData(100, 1, [0]);
        socket.SendData(100, 2, [0]);
        socket.SendData(101, 3, [7]);
        socket.SendData(DevCommands.Main, DevCommands.SendMany, DevCommands.SendManyRequest(3, 10));
        // Six messages: one reply to each of the first three requests, then the three that
        // SendMany produces.
        Assert.True(PumpUntil(socket, () => listener.Messages.Count == 6));
        Assert.Equal([(100u, 900u), (100u, 902u), (101u, 3u)], listener.Messages.Take(3).Select(m => (m.Main, m.Sub)));
        Assert.Equal(new byte[] { 1 }, listener.Messages[0].Data);
        // Each SendMany message starts with its own number as a 32-bit integer, which shows that
        // none was lost or reordered.
        Assert.Equal([0, 1, 2], listener.Messages.Skip(3).Select(m => BitConverter.ToInt32(m.Data)));
        Assert.All(listener.Messages.Skip(3), m => Assert.Equal(10, m.Data.Length));
        socket.Close();
    }

    [Fact]
    public void Data_too_large_for_a_frame_is_reported_and_not_sent_and_the_session_goes_on()
    {
        var lines = new List<string>();
        _server.Log = line => { lock (lines) lines.Add(line); };
        // Nullable, so that a handler that never ran (null) fails Assert.False just as a
        // successful send would.
        bool? sent = null;
        _server.RegisterHandler(100, 1, (s, _) => sent = s.Send(100, 1, new byte[16340]));
        _server.RegisterHandler(100, 2, (s, _) => s.Send(100, 2, new byte[4]));
        var (socket, listener, _) = Connect(_server);
        socket.SendData(100, 1, [0]);
        socket.SendData(100, 2, [0]);
        // The second request proves two things: the session still answers, and the one message
        // received is 100/2, so the oversized reply put nothing on the wire ahead of it.
        Assert.True(PumpUntil(socket, () => listener.Messages.Count == 1));
        Assert.Equal((100u, 2u, 4), (listener.Messages[0].Main, listener.Messages[0].Sub, listener.Messages[0].Data.Length));
        Assert.False(sent);
        lock (lines)
        {
            Assert.Contains(lines, l => l.Contains("16340 bytes of data not sent", StringComparison.Ordinal));
            // The refusal is a false return with a log line of its own, not an exception logged as
            // a failed handler.
            Assert.DoesNotContain(lines, l => l.Contains("failed", StringComparison.Ordinal));
        }

        socket.Close();
    }

    [Fact]
    public void Raw_bytes_are_written_as_given()
    {
        var (socket, listener, _) = Connect(_server);
        var inner = MakeFrame(5, 5, [5]);
        // The payload is two complete frames back to back. The client must parse them as two 5/5
        // messages; had the server wrapped the payload in a frame of its own, one message would
        // arrive.
        socket.SendData(DevCommands.Main, DevCommands.SendRaw, [.. inner, .. inner]);
        Assert.True(PumpUntil(socket, () => listener.Messages.Count == 2));
        Assert.All(listener.Messages, m => Assert.Equal((5u, 5u), (m.Main, m.Sub)));
        socket.Close();
    }

    /// <summary>
    /// In the rows with an error the port and help values are not compared, since the test returns
    /// once it has seen null options. Port 0 is accepted as given, and --help leaves the default
    /// port in place.
    /// </summary>
    [Theory]
    [InlineData(new string[0], 7600, false, null)]
    [InlineData(new[] { "--port", "0" }, 0, false, null)]
    [InlineData(new[] { "--help" }, 7600, true, null)]
    [InlineData(new[] { "--port" }, 0, false, "--port needs a port number from 0 to 65535")]
    [InlineData(new[] { "--port", "70000" }, 0, false, "--port needs a port number from 0 to 65535")]
    [InlineData(new[] { "--bogus" }, 0, false, "unknown option: --bogus")]
    public void Command_line(string[] args, int port, bool help, string? error)
    {
        var options = DevServerOptions.Parse(args, out var message);
        Assert.Equal(error, message);
        if (error is not null)
        {
            Assert.Null(options);
            return;
        }

        Assert.Equal((port, help), (options!.GamePort, options.ShowHelp));
    }

    [Fact]
    public void Listens_on_the_given_port()
    {
        // A port found free may be taken by another process before it is bound again: try a few.
        DevGameServer? server = null;
        int port = 0;
        for (int attempt = 0; attempt < 5 && server is null; attempt++)
        {
            // The using statement disposes the probe before the candidate is built, which frees
            // the port for it.
            using (var probe = new DevGameServer()) port = probe.Start();
            var candidate = new DevGameServer(port);
            try
            {
                Assert.Equal(port, candidate.Start());
                server = candidate;
            }
            catch (System.Net.Sockets.SocketException e) when (e.SocketErrorCode == System.Net.Sockets.SocketError.AddressAlreadyInUse)
            {
                // The server variable stays null, so the loop probes for another port. Any other
                // socket error passes the filter by and fails the test.
                candidate.Dispose();
            }
        }

        Assert.NotNull(server);
        // Disposal waits for the end of the method, so the port is still held when the next line
        // tries to bind it a second time.
        using var _ = server;
        Assert.Throws<System.Net.Sockets.SocketException>(() => new DevGameServer(port).Start());
    }

    [Fact]
    public void Unknown_packets_are_echoed_and_the_session_counts_them()
    {
        var (socket, listener, session) = Connect(_server);
        socket.SendData(new Packet { MainCmd = 3, SubCmd = 4 });
        Assert.True(PumpUntil(socket, () => listener.Messages.Count == 1));
        // One packet sent, one counted: the echo going out doesn't add to the number.
        Assert.Equal(1, session.ReceivedPackets);
        Assert.NotNull(session.RemoteEndPoint);
        socket.Close();
    }
}
