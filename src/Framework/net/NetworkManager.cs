using System.Collections;
using Frame.Game.Services;
using Frame.Game.Services.NetPacket;
using Frame.Game.Utility;
using Orvex;

namespace Frame.Game.Lobby;

/// <summary>
/// The scripts' entry to networking: one connection per <see cref="ConnectionID"/>, pumped once per frame
/// on the main thread; every event and received packet goes to <see cref="NetworkStatusChangeEvent"/>.
/// </summary>
public partial class NetworkManager : SceneSingleton<NetworkManager>, ISocketListener, IModuleInitable
{
    public enum Status
    {
        Connected = 0,
        TimeOut = 1,
        Disconnected = 2,
        Message = 3,
        Update = 4,
    }

    private Connection?[]? _connections;

    /// <summary>Every connection event and every received packet (the packet is valid only during the call).</summary>
    public Action<ConnectionID, Status, Packet?>? NetworkStatusChangeEvent { get; set; }

    /// <summary>Called once per frame after the network pump.</summary>
    public Action? NetworkUpdateEvent { get; set; }

    /// <summary>Called with true when the application is paused and false when it resumes.</summary>
    public Action<bool>? ApplicationPauseEvent { get; set; }

    public double InitProgress { get; private set; }

    /// <summary>Creates the pools and four fresh connections; clears <see cref="NetworkStatusChangeEvent"/>.</summary>
    public bool Initialize()
    {
        NetworkStatusChangeEvent = null;
        NetPacketPool.CreatePool();
        ByteBufferPool.CreatePool();
        int count = Enum.GetValues<ConnectionID>().Length;
        var connections = new Connection?[count];
        for (int i = 0; i < count; i++)
        {
            var connection = new Connection(i, new PacketBuilder());
            connection.Regiester(this);
            connections[i] = connection;
        }

        _connections = connections;
        return true;
    }

    public IEnumerator Init()
    {
        Initialize();
        Log.Info("Init Net");
        yield return null;
    }

    public void Reset() => CloseAllSocket();

    /// <summary>The connection of a slot, or null (before <see cref="Initialize"/>, after a reset, or an unknown flag).</summary>
    public Connection? GetConnect(ConnectionID flag)
    {
        var connections = _connections;
        int index = (int)flag;
        if (connections is null || index < 0 || index >= connections.Length) return null;
        return connections[index];
    }

    public void Connect(ConnectionID flag, string wConnectIp, uint wConnectPort)
    {
        var connection = GetConnect(flag);
        if (connection is null) return;
        connection.StartConnect(wConnectIp, wConnectPort);
        Log.Info("connect to server, ip:" + wConnectIp + " Port:" + wConnectPort);
    }

    public void Send(ConnectionID flag, int mainId, int subId, byte[] byteBuffer) => GetConnect(flag)?.SendData(mainId, subId, byteBuffer);

    public void SendToSvr(ConnectionID flag, byte[] wBbyteBuffer, int len) => GetConnect(flag)?.SendData(wBbyteBuffer, len);

    public bool IsConnectionVaild(ConnectionID flag) => GetConnect(flag)?.CheckSocketConnected() ?? false;

    public bool IsConnectionActive(ConnectionID flag) => GetConnect(flag)?.CheckAlive() ?? false;

    public void CloseConnect(ConnectionID flag) => GetConnect(flag)?.Close();

    public void CloseAllSocket()
    {
        var connections = _connections;
        if (connections is null) return;
        for (int i = 0; i < connections.Length; i++)
        {
            connections[i]?.Close();
            connections[i] = null;
        }

        _connections = null;
    }

    public void RegisterHandler(ConnectionID flag, uint cmd, Action<Packet> handler) => GetConnect(flag)?.RegisterHandler(cmd, handler);

    public void UnRegisterHandler(ConnectionID flag, uint cmd, Action<Packet> handler) => GetConnect(flag)?.UnRegisterHandler(cmd, handler);

    public void OnSocketConnected(NetSocket socket) => OnSocketEvent(socket, Status.Connected, null);

    public void OnSocketDisconnected(NetSocket socket) => OnSocketEvent(socket, Status.Disconnected, null);

    public void OnSocketConnectTimout(NetSocket socket) => OnSocketEvent(socket, Status.TimeOut, null);

    public bool OnSocketMessage(NetSocket socket, Packet packet)
    {
        OnSocketEvent(socket, Status.Message, packet);
        return true;
    }

    /// <summary>The per-frame pump: each connection in index order sends, then dispatches.</summary>
    protected override void Update()
    {
        var connections = _connections;
        if (connections is not null)
        {
            for (int i = 0; i < connections.Length; i++)
            {
                var connection = connections[i];
                if (connection is null) continue;
                connection.DoSend();
                connection.DoDispatch();
            }
        }

        NetworkUpdateEvent?.Invoke();
    }

    protected override void OnApplicationQuit()
    {
        CloseAllSocket();
        base.OnApplicationQuit();
    }

    protected override void OnApplicationPause(bool paused) => ApplicationPauseEvent?.Invoke(paused);

    private void OnSocketEvent(NetSocket socket, Status status, Packet? packet)
    {
        if (socket is Connection { Quiting: true }) return;
        NetworkStatusChangeEvent?.Invoke((ConnectionID)socket.ID, status, packet);
    }
}
