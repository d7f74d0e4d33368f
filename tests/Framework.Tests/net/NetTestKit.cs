/*
 * Gives the network tests a listener that logs socket callbacks, plus helpers that build frames,
 * start a server and open a connected socket. Connect ties them together: it registers a listener,
 * starts the connection, pumps the socket until the connected event is logged, then finds the
 * matching server session. Results that need the socket's Update are awaited with PumpUntil; state
 * that changes without it is awaited with WaitFor, which leaves the socket untouched.
 */
using System.Diagnostics;
using Frame.Game.Services;
using Frame.Game.Services.NetPacket;
using Mirel.DevServer.Game;
using Mirel.TableService.Gateway;

namespace Framework.Tests.net;

/// <summary>Records a socket's events with copies of the packets it was handed.</summary>
internal sealed class RecordingListener : ISocketListener
{
    public List<string> Events { get; } = [];

    public List<(uint Main, uint Sub, byte[] Data)> Messages { get; } = [];

    /// <summary>Runs inside <see cref="OnSocketMessage"/> before the packet is recorded.</summary>
    public Action<NetSocket, Packet>? OnMessage { get; set; }

    public int Count(string e) => Events.Count(x => x == e);

    public void OnSocketConnected(NetSocket socket) => Events.Add("connected");

    public void OnSocketDisconnected(NetSocket socket) => Events.Add("disconnected");

    public void OnSocketConnectTimout(NetSocket socket) => Events.Add("timeout");

    public bool OnSocketMessage(NetSocket socket, Packet packet)
    {
        // Runs first, so a callback that throws leaves neither an event nor a message behind.
        OnMessage?.Invoke(socket, packet);
        Events.Add("message");
        // The clone keeps the record independent of the packet's own array. Null data is stored as
        // an empty array, so a test cannot tell the two apart here.
        Messages.Add((packet.MainCmd, packet.SubCmd, packet.Data is null ? [] : (byte[])packet.Data.Clone()));
        return true;
    }
}

internal static class NetTestKit
{
    public static readonly PacketBuilder Builder = new();

    public static byte[] MakeFrame(uint main, uint sub, byte[]? data = null) =>
        Builder.ToBytes(new Packet { MainCmd = main, SubCmd = sub, Data = data });

    /// <summary>Pumps the socket as the main thread would until the condition holds (false after the time-out).</summary>
    public static bool PumpUntil(NetSocket socket, Func<bool> condition, int timeoutMs = 5000)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            // Update comes before the check, so even a zero time-out pumps once.
            socket.Update();
            if (condition()) return true;
            if (watch.ElapsedMilliseconds > timeoutMs) return false;
            Thread.Sleep(1);
        }
    }

    /// <summary>Waits (without pumping) until the condition holds.</summary>
    public static bool WaitFor(Func<bool> condition, int timeoutMs = 5000) => SpinWait.SpinUntil(condition, timeoutMs);

    /// <summary>A socket connected to the server, its session and its listener.</summary>
    public static (NetSocket Socket, RecordingListener Listener, FrameSession Session) Connect(DevGameServer server, string host = "127.0.0.1")
    {
        var socket = new NetSocket(3, new PacketBuilder());
        var listener = new RecordingListener();
        socket.Regiester(listener);
        // Read before connecting, because the new session is recognised by an Id above this count:
        // with 2 accepted so far, it has an Id over 2.
        int before = server.AcceptedCount;
        socket.StartConnect(host, (uint)server.Port);
        Assert.True(PumpUntil(socket, () => listener.Count("connected") == 1), "no Connected");
        Assert.True(WaitFor(() => server.AcceptedCount > before && server.Sessions.Any(s => s.Id > before)));
        var session = server.Sessions.Last(s => s.Id > before);
        return (socket, listener, session);
    }

    public static DevGameServer StartServer()
    {
        var server = new DevGameServer();
        server.Start();
        return server;
    }
}
