/*
 * Tests NetworkManager against a real DevGameServer on the loopback address, with a TestHost
 * stepping the frames. Events reach the Record callback, which turns them into short strings in
 * _events that the tests compare. ConnectAndWait opens a connection and returns the server's side
 * of it, so a test can send raw frames or close from there. StepUntil and StepFor advance frames,
 * while WaitFor waits without a frame, which lets a test hold received packets back until it
 * steps.
 */
using Engine;
using Frame.Game.Lobby;
using Frame.Game.Services;
using Mirel.DevServer.Game;
using Mirel.TableService.Gateway;
using Orvex;
using static Framework.Tests.net.NetTestKit;

namespace Framework.Tests.net;

/// <summary>
/// The manager is reached through a static Instance, so these tests share the "Host" collection,
/// whose tests xUnit does not run in parallel with each other. xUnit makes a new object for each
/// test, so the constructor and Dispose surround every one of them.
/// </summary>
[Collection("Host")]
public sealed class NetworkManagerTests : IDisposable
{
    /// <summary>
    /// Field initializers run in this order and before the constructor body, so the host exists by
    /// the time NetworkManager.Instance is read.
    /// </summary>
    private readonly TestHost _host = new();
    private readonly DevGameServer _server = StartServer();
    private readonly List<string> _events = [];
    private readonly NetworkManager _net;

    public NetworkManagerTests()
    {
        _net = NetworkManager.Instance!;
        _net.Initialize();
        // Set after Initialize, because a fresh Initialize leaves this event null, as the Reset
        // test checks.
        _net.NetworkStatusChangeEvent = Record;
    }

    public void Dispose()
    {
        // The client sockets are closed while the server and host still exist; the host goes last.
        _net.CloseAllSocket();
        _server.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Gives "Game Connected" without a packet and "Game Message 31" for a packet with main command
    /// 31.
    /// </summary>
    private void Record(ConnectionID id, NetworkManager.Status status, Packet? packet) =>
        _events.Add(packet is null ? $"{id} {status}" : $"{id} {status} {packet.MainCmd}");

    /// <summary>
    /// Checks the condition before stepping, so a condition that already holds costs no frame.
    /// </summary>
    private bool StepUntil(Func<bool> condition, int timeoutMs = 5000)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.ElapsedMilliseconds > timeoutMs) return false;
            _host.Step();
            Thread.Sleep(1);
        }

        return true;
    }

    private void StepFor(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            _host.Step();
            Thread.Sleep(1);
        }
    }

    private FrameSession ConnectAndWait(ConnectionID id)
    {
        // Both counts are taken before Connect. The connection may have been used earlier in the
        // test, so success means one more Connected than before, not just one in the list.
        int before = _server.AcceptedCount;
        int connected = _events.Count(e => e == $"{id} Connected");
        _net.Connect(id, "127.0.0.1", (uint)_server.Port);
        Assert.True(StepUntil(() => _events.Count(e => e == $"{id} Connected") == connected + 1));
        // The client can see its connection before the server lists the session, so this waits for
        // the session too, without stepping further frames.
        Assert.True(WaitFor(() => _server.Sessions.Any(s => s.Id > before)));
        return _server.Sessions.Last(s => s.Id > before);
    }

    [Fact]
    public void Closing_all_logs_only_the_connections_that_were_started()
    {
        var lines = new List<string>();
        // The lock lets the callback and the later check share the list even if a log line comes
        // from another thread.
        void Capture(string condition, string stack, LogType type) { lock (lines) lines.Add(condition); }
        Log.AddLogCallback(Capture);
        try
        {
            ConnectAndWait(ConnectionID.Game);
            _net.CloseAllSocket();
        }
        finally
        {
            Log.RemoveLogCallback(Capture);
        }

        lock (lines)
        {
            var closes = lines.Where(l => l.Contains("Close Socket.", StringComparison.Ordinal)).ToList();
            // The other connections exist but were never started, so closing them must log
            // nothing; the single line must carry the Game address and port.
            Assert.Single(closes);
            Assert.Contains("Close Socket. IP:127.0.0.1 Port:" + _server.Port, closes[0], StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Is_the_module_after_the_script_module_and_creates_its_connections_in_Init()
    {
        var root = new SceneObject("Game");
        var game = root.AddComponent<Game>();
        var modules = game.CreateModules();
        Assert.Same(_net, modules.Last());
        // Empties the connections made by the test's constructor. Only then does the non-null
        // Login connection below prove that the engine's start-up created them again.
        _net.CloseAllSocket();
        Assert.Null(_net.GetConnect(ConnectionID.Login));
        Assert.True(_host.RunUntil(() => AppEngine.EngineInstance?.IsInited == true, 20));
        Assert.NotNull(_net.GetConnect(ConnectionID.Login));
        // A number with no connection behind it gives null and does not throw.
        Assert.Null(_net.GetConnect((ConnectionID)4));
        Assert.Equal(400, NetPacketPool.Count);
        Assert.Equal(0, _net.InitProgress);
    }

    [Fact]
    public void Echo_reaches_the_script_callback_as_a_Message()
    {
        ConnectAndWait(ConnectionID.Game);
        byte[]? copied = null;
        _net.NetworkStatusChangeEvent = (id, status, packet) =>
        {
            Record(id, status, packet);
            // The bytes are copied inside the callback, so the check does not depend on the packet
            // after the callback has returned.
            if (status == NetworkManager.Status.Message) copied = (byte[])packet!.Data!.Clone();
        };
        Assert.True(_net.IsConnectionVaild(ConnectionID.Game));
        Assert.False(_net.IsConnectionVaild(ConnectionID.Lobby));
        _net.Send(ConnectionID.Game, DevCommands.Main, DevCommands.Echo, [1, 2]);
        Assert.True(StepUntil(() => copied is not null));
        Assert.Equal(new byte[] { 1, 2 }, copied);
        Assert.Equal($"Game Message {DevCommands.Main}", _events.Last());

        // Send builds the frame from commands and data; SendToSvr takes a finished frame and its
        // length. The first echo left copied at [1, 2], so a first byte of 3 can come only from
        // this second one.
        var frame = MakeFrame((uint)DevCommands.Main, (uint)DevCommands.Echo, [3]);
        _net.SendToSvr(ConnectionID.Game, frame, frame.Length);
        Assert.True(StepUntil(() => copied![0] == 3));
    }

    [Fact]
    public void Packets_of_two_connections_in_one_frame_arrive_in_connection_order()
    {
        var game = ConnectAndWait(ConnectionID.Game);
        var login = ConnectAndWait(ConnectionID.Login);
        _events.Clear();
        var gameSocket = _net.GetConnect(ConnectionID.Game)!;
        var loginSocket = _net.GetConnect(ConnectionID.Login)!;
        // ReceivedBytes is a running total that already covers earlier traffic, so the waits below
        // compare against these starting values.
        long g = gameSocket.ReceivedBytes, l = loginSocket.ReceivedBytes;
        game.SendRaw([.. MakeFrame(31, 0), .. MakeFrame(32, 0)]);
        // A frame without data takes 48 bytes, so two take 96. Waiting without a step keeps both
        // packets undelivered until the single Step below.
        Assert.True(WaitFor(() => gameSocket.ReceivedBytes >= g + 96));
        // Login's packet is sent after Game's bytes have arrived, yet it is reported first. That
        // shows the order follows the connections and not the time of arrival.
        login.SendRaw(MakeFrame(11, 0));
        Assert.True(WaitFor(() => loginSocket.ReceivedBytes >= l + 48));
        _host.Step();
        Assert.Equal(["Login Message 11", "Game Message 31", "Game Message 32"], _events);
    }

    [Fact]
    public void A_failing_script_callback_loses_only_that_packet()
    {
        var session = ConnectAndWait(ConnectionID.Lobby);
        using var log = _host.CaptureLog();
        _net.NetworkStatusChangeEvent = (id, status, packet) =>
        {
            if (packet?.MainCmd == 1) throw new InvalidOperationException("script error");
            Record(id, status, packet);
        };
        // Both frames go out in one send, so packet 2 is already behind packet 1 when the callback
        // throws. It must still arrive, and the exception must end up in the log.
        session.SendRaw([.. MakeFrame(1, 0), .. MakeFrame(2, 0)]);
        Assert.True(StepUntil(() => _events.Contains("Lobby Message 2")));
        Assert.DoesNotContain("Lobby Message 1", _events);
        Assert.True(log.Any("script error"));
    }

    [Fact]
    public void CloseConnect_suppresses_later_events_until_the_next_Connect()
    {
        var session = ConnectAndWait(ConnectionID.Lobby);
        var socket = _net.GetConnect(ConnectionID.Lobby)!;
        long at = socket.ReceivedBytes;
        session.SendRaw(MakeFrame(7, 0));
        // Frame 7 has been received but no frame has been stepped, so it is still undelivered when
        // CloseConnect runs. Neither it nor the server's close may be reported afterwards.
        Assert.True(WaitFor(() => socket.ReceivedBytes >= at + 48));
        _net.CloseConnect(ConnectionID.Lobby);
        session.Close();
        StepFor(20);
        Assert.Equal(["Lobby Connected"], _events);
        Assert.False(_net.IsConnectionVaild(ConnectionID.Lobby));

        // The suppression ends with the next Connect: a second Connected is added, and the
        // held-back frame 7 still does not appear.
        ConnectAndWait(ConnectionID.Lobby);
        Assert.Equal(["Lobby Connected", "Lobby Connected"], _events);
    }

    [Fact]
    public void Connect_on_a_connected_slot_gives_Connected_for_the_new_socket_only()
    {
        using var log = _host.CaptureLog();
        ConnectAndWait(ConnectionID.Game);
        // Connects again without closing first. The manager logs that the slot was connected and
        // carries on with a new socket.
        _net.Connect(ConnectionID.Game, "127.0.0.1", (uint)_server.Port);
        Assert.True(log.Any("socket connected already."));
        Assert.True(log.Any("connect to server, ip:127.0.0.1 Port:" + _server.Port));
        Assert.True(StepUntil(() => _events.Count(e => e == "Game Connected") == 2));
        // Extra frames give a late Disconnected from the replaced socket the chance to show up
        // before the check.
        StepFor(10);
        Assert.DoesNotContain("Game Disconnected", _events);
    }

    [Fact]
    public void Server_close_is_reported_as_Disconnected()
    {
        var session = ConnectAndWait(ConnectionID.Login);
        session.Close();
        Assert.True(StepUntil(() => _events.Contains("Login Disconnected")));
        // Further frames would bring out a second Disconnected, which the single match below rules
        // out.
        StepFor(5);
        Assert.Single(_events, e => e == "Login Disconnected");
    }

    [Fact]
    public void IsConnectionActive_turns_false_after_30_seconds_without_data()
    {
        uint tick = 1000;
        var socket = _net.GetConnect(ConnectionID.Game)!;
        // The test drives the socket's clock, so 30 seconds pass at once. Volatile access makes a
        // new tick visible to whichever thread reads it.
        socket.TickSource = () => Volatile.Read(ref tick);
        Assert.False(_net.IsConnectionActive(ConnectionID.Invalid - 1));
        Assert.True(_net.IsConnectionActive(ConnectionID.Game)); // not connected
        ConnectAndWait(ConnectionID.Game);
        _net.Send(ConnectionID.Game, DevCommands.Main, DevCommands.Echo, [1]);
        Assert.True(StepUntil(() => _events.Any(e => e.StartsWith("Game Message", StringComparison.Ordinal))));
        // The echo arrived at tick 1000. At 30,999 the gap is 29,999 ms and the connection counts
        // as active; at 31,000 it is 30,000 ms and no longer does.
        Volatile.Write(ref tick, 1000 + 29_999);
        Assert.True(_net.IsConnectionActive(ConnectionID.Game));
        Volatile.Write(ref tick, 1000 + 30_000);
        Assert.False(_net.IsConnectionActive(ConnectionID.Game));
        // An inactive connection is still open: a new echo at tick 31,000 restarts the period and
        // makes it active again.
        _net.Send(ConnectionID.Game, DevCommands.Main, DevCommands.Echo, [2]);
        Assert.True(StepUntil(() => _events.Count(e => e.StartsWith("Game Message", StringComparison.Ordinal)) == 2));
        Assert.True(_net.IsConnectionActive(ConnectionID.Game));
    }

    [Fact]
    public void Reset_leaves_no_connections_until_Initialize()
    {
        var session = ConnectAndWait(ConnectionID.Game);
        _net.Reset();
        Assert.Null(_net.GetConnect(ConnectionID.Game));
        Assert.False(_net.IsConnectionVaild(ConnectionID.Game));
        Assert.False(_net.IsConnectionActive(ConnectionID.Game));
        // With no connections left, these three calls must neither throw nor report an event, so
        // the list keeps its single Connected.
        _net.Send(ConnectionID.Game, 1, 1, [1]);
        _net.Connect(ConnectionID.Game, "127.0.0.1", (uint)_server.Port);
        _net.CloseConnect(ConnectionID.Game);
        StepFor(5);
        Assert.True(WaitFor(() => session.IsClosed));
        Assert.Equal(["Game Connected"], _events);

        _net.Initialize();
        Assert.Null(_net.NetworkStatusChangeEvent); // the scripts set it again
        Assert.NotNull(_net.GetConnect(ConnectionID.Game));
    }

    [Fact]
    public void Handlers_are_listed_per_main_command_in_registration_order()
    {
        var calls = new List<string>();
        Action<Packet> a = p => calls.Add("a" + p.SubCmd);
        Action<Packet> b = p => calls.Add("b" + p.SubCmd);
        _net.RegisterHandler(ConnectionID.Game, 5, a);
        _net.RegisterHandler(ConnectionID.Game, 5, b);
        _net.RegisterHandler(ConnectionID.Game, 5, a);
        var connection = _net.GetConnect(ConnectionID.Game)!;
        connection.HandlePacket(new Packet { MainCmd = 5, SubCmd = 1 });
        // Removes only the first of the two registrations of a, leaving b then a. Packet 1
        // therefore gives a1, b1, a1, and packet 2 gives b2, a2.
        _net.UnRegisterHandler(ConnectionID.Game, 5, a);
        connection.HandlePacket(new Packet { MainCmd = 5, SubCmd = 2 });
        // Nothing is registered for command 6, so no call is made, but handling the packet still
        // adds key 6 to Handlers.
        connection.HandlePacket(new Packet { MainCmd = 6, SubCmd = 3 });
        Assert.Equal(["a1", "b1", "a1", "b2", "a2"], calls);
        Assert.Equal([5u, 6u], connection.Handlers.Keys.Order());

        _net.RegisterHandler(ConnectionID.Game, 9, _ => throw new InvalidOperationException("handler"));
        // An exception from a handler goes on to the caller of HandlePacket.
        Assert.Throws<InvalidOperationException>(() => connection.HandlePacket(new Packet { MainCmd = 9 }));
    }

    [Fact]
    public void Update_event_runs_every_frame_and_pause_and_quit_reach_the_manager()
    {
        int updates = 0;
        var paused = new List<bool>();
        _net.NetworkUpdateEvent = () => updates++;
        _net.ApplicationPauseEvent = paused.Add;
        _host.Step(3);
        Assert.Equal(3, updates);
        Application.SetPaused(true);
        Application.SetPaused(false);
        Assert.Equal([true, false], paused);

        var session = ConnectAndWait(ConnectionID.Login);
        // Quitting drops the manager's connections, and the server sees its session close without
        // another frame being stepped.
        Application.RunQuit();
        Assert.Null(_net.GetConnect(ConnectionID.Login));
        Assert.True(WaitFor(() => session.IsClosed));
    }
}
