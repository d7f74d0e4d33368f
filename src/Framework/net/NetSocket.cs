using System.Net.Sockets;
using Frame.Game.Services.NetPacket;
using Orvex;

namespace Frame.Game.Services;

/// <summary>
/// One TCP client connection to a game server. Name lookup, connect and receive complete on the platform's
/// threads, which parse frames and queue packets and events; sending and dispatch to the listeners run on
/// the main thread in <see cref="Update"/>.
/// </summary>
/// <remarks>
/// Every connection attempt, disconnect and shutdown starts a new generation. Completions carry the
/// generation and socket they were started for and are ignored once either is no longer current, so a
/// lookup, connect or receive still in flight for an old socket never touches the state of a new one.
/// Only one receive into the receive buffer is outstanding at any time, across sockets: the first receive
/// of a new connection waits until the old socket's aborted receive has come back.
/// Completion threads take one lock at a time; the main thread may nest them (the locks are re-entrant).
/// </remarks>
public partial class NetSocket
{
    protected Socket? clientSocket;
    private readonly List<ISocketListener> _listenerList = [];
    private readonly byte[] _byteRecvBuffer = new byte[NetOptions.SOCKET_MAX_RECV_SIZE];
    private int _recvBufferSize;
    private uint _lastRecvTime;
    private readonly List<Packet> _packetlist = [];
    private readonly List<Packet> _sendList = [];
    private byte[] _sendBuffer = new byte[64 * 1024];
    private readonly IPacketBuilder _packetBuilder;
    private readonly Lock lockObj = new();
    private readonly Lock _packetLock = new();
    private readonly Lock _sendLock = new();

    // Dispatch bookkeeping, guarded by _packetLock.
    private bool _dispatching;
    private int _dispatchIndex;
    private bool _dispatchAborted;

    public NetSocket(int id, IPacketBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        ID = id;
        _packetBuilder = builder;
        _recvArgs = new SocketAsyncEventArgs();
        _recvArgs.SetBuffer(_byteRecvBuffer, 0, _byteRecvBuffer.Length);
        _recvArgs.Completed += OnReceiveCompleted;
    }

    public string ServerHost { get; private set; } = string.Empty;

    public uint ServerPort { get; private set; }

    public int ID { get; }

    /// <summary>The millisecond tick used for the receive time (the system counter unless a test drives it).</summary>
    public Func<uint> TickSource { get; set; } = NetOptions.SystemTick;

    /// <summary>Number of receive completions that delivered bytes (for diagnostics and tests).</summary>
    internal int ReceiveCount => Volatile.Read(ref _receiveCount);

    /// <summary>Number of bytes received and cut into frames on current connections (for diagnostics and tests).</summary>
    internal long ReceivedBytes => Interlocked.Read(ref _receivedBytes);

    private uint Now => TickSource();

    public bool Reconnect() => StartConnect(ServerHost, ServerPort);

    public void Regiester(ISocketListener o)
    {
        ArgumentNullException.ThrowIfNull(o);
        _listenerList.Add(o);
    }

    public void UnRegiester(ISocketListener o) => _listenerList.Remove(o);

    public void Update()
    {
        DoSend();
        DoDispatch();
    }

    /// <summary>Queues a packet when connected; the queue owns it and returns it to the pool after sending.</summary>
    public virtual void SendData(Packet packet)
    {
        ArgumentNullException.ThrowIfNull(packet);
        if (!IsSocketUp()) return;
        lock (_sendLock) _sendList.Add(packet);
    }

    /// <summary>Queues a packet with the caller's data array (not copied) when connected.</summary>
    public virtual void SendData(int mainId, int subId, byte[] byteBuffer)
    {
        if (!IsSocketUp()) return;
        var packet = NetPacketPool.PopPacket(Packet.enPacketType.Network);
        packet.MainCmd = (uint)mainId;
        packet.SubCmd = (uint)subId;
        packet.Data = byteBuffer;
        packet.HeadSize = (uint)((byteBuffer?.Length ?? 0) + 44);
        lock (_sendLock) _sendList.Add(packet);
    }

    /// <summary>Parses a ready frame and queues its packet when connected; it is framed anew when sent.</summary>
    public void SendData(byte[] byteBuffer, int len)
    {
        ArgumentNullException.ThrowIfNull(byteBuffer);
        if (!IsSocketUp()) return;
        var packet = _packetBuilder.FromBytes(byteBuffer, Math.Min(len, byteBuffer.Length));
        if (packet is null) return;
        lock (_sendLock) _sendList.Add(packet);
    }

    /// <summary>Whether the socket exists, is connected and its peer has not closed it.</summary>
    public bool CheckSocketConnected()
    {
        var socket = clientSocket;
        if (socket is null) return false;
        try
        {
            if (!socket.Connected) return false;
            bool readable = socket.Poll(1, SelectMode.SelectRead);
            return !readable || socket.Available > 0;
        }
        catch (SocketException e)
        {
            Log.Warning(e.Message);
            return false;
        }
        catch (ObjectDisposedException)
        {
            return false;
        }
    }

    /// <summary>False only for a connected socket that has received nothing for 30000 ms.</summary>
    public bool CheckAlive()
    {
        var socket = clientSocket;
        if (socket is null || !socket.Connected) return true;
        return unchecked(Now - Volatile.Read(ref _lastRecvTime)) < 5u * NetOptions.Timeout;
    }

    public virtual void HandlePacket(Packet packet) { }

    /// <summary>Flushes the send queue, then shuts the socket down; no event is queued by the close.</summary>
    /// <remarks>A connection that was never started closes quietly (the manager closes all four at quit).</remarks>
    public virtual void Close()
    {
        if (clientSocket is not null || ServerHost.Length > 0) Log.Info("Close Socket. IP:" + ServerHost + " Port:" + ServerPort);
        DoSend();
        Shutdown();
    }

    /// <summary>
    /// Sends the queued packets in order. Their frames are written one after another into the send buffer and
    /// leave in as few blocking sends as fit it, instead of one system call a packet; a packet that cannot be
    /// framed is logged and left out, and a short send ends the connection as before.
    /// </summary>
    public void DoSend()
    {
        lock (_sendLock)
        {
            if (_sendList.Count == 0) return;
            if (_packetBuilder is not PacketBuilder builder)
            {
                // A builder of another kind frames one packet at a time.
                for (int i = 0; i < _sendList.Count; i++)
                {
                    var packet = _sendList[i];
                    syncSend(packet);
                    NetPacketPool.DropPacket(packet);
                }

                _sendList.Clear();
                return;
            }

            lock (lockObj)
            {
                var socket = clientSocket;
                int gen = Volatile.Read(ref _generation);
                int used = 0;
                bool failed = false;
                for (int i = 0; i < _sendList.Count; i++)
                {
                    var packet = _sendList[i];
                    try
                    {
                        if (socket is null) throw new InvalidOperationException("no socket");
                        int length = builder.FrameLength(packet.DataSize);
                        if (!failed && used + length > _sendBuffer.Length && used > 0)
                        {
                            failed = !Flush(socket, used, gen);
                            used = 0;
                        }

                        if (!failed)
                        {
                            if (length > _sendBuffer.Length) Array.Resize(ref _sendBuffer, length);
                            used += builder.WriteFrame(packet, _sendBuffer.AsSpan(used));
                        }
                    }
                    catch (Exception e) when (e is InvalidOperationException or IndexOutOfRangeException or ArgumentException)
                    {
                        Log.Error("syncSend failed: {0}", e.Message);
                    }

                    NetPacketPool.DropPacket(packet);
                }

                if (!failed && used > 0 && socket is not null) Flush(socket, used, gen);
                // A failed send has cleared the queue already (the disconnect drops what is left).
                _sendList.Clear();
            }
        }
    }

    // One blocking send of the buffered frames; false (and the connection ended) when it fails or falls short.
    private bool Flush(Socket socket, int count, int gen)
    {
        try
        {
            int sent = socket.Send(_sendBuffer, 0, count, SocketFlags.None);
            if (sent == count) return true;
            OnSocketDisconnect(gen);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            Log.Error("syncSend failed: {0}", e.Message);
        }

        return false;
    }

    public void DoDispatch()
    {
        lock (_packetLock)
        {
            if (_dispatching) return; // a listener pumping the same socket again
            _dispatching = true;
            _dispatchAborted = false;
            int delivered = 0;
            try
            {
                for (_dispatchIndex = 0; _dispatchIndex < _packetlist.Count; _dispatchIndex++)
                {
                    var packet = _packetlist[_dispatchIndex];
                    DispatchMsg(packet);
                    NetPacketPool.DropPacket(packet);
                    delivered = _dispatchIndex + 1;
                    if (_dispatchAborted) break;
                }
            }
            finally
            {
                // Events queued after a reconnect inside a listener stay for the next dispatch.
                _packetlist.RemoveRange(0, Math.Min(delivered, _packetlist.Count));
                _dispatching = false;
                _dispatchAborted = false;
            }
        }
    }

    private bool IsSocketUp()
    {
        var socket = clientSocket;
        return socket is not null && socket.Connected;
    }

    private void syncSend(Packet packet)
    {
        lock (lockObj)
        {
            try
            {
                var socket = clientSocket ?? throw new InvalidOperationException("no socket");
                int gen = Volatile.Read(ref _generation);
                var frame = _packetBuilder.ToBytes(packet);
                int sent = socket.Send(frame);
                if (sent != frame.Length) OnSocketDisconnect(gen);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException or IndexOutOfRangeException or ArgumentException)
            {
                Log.Error("syncSend failed: {0}", e.Message);
            }
        }
    }

    private void DispatchMsg(Packet packet)
    {
        if (_listenerList.Count == 0) return;
        try
        {
            switch (packet.PacketType)
            {
                case Packet.enPacketType.Internal:
                    switch ((Packet.enInternalMsgType)packet.MainCmd)
                    {
                        case Packet.enInternalMsgType.Connected:
                            foreach (var l in _listenerList) l.OnSocketConnected(this);
                            break;
                        case Packet.enInternalMsgType.Disconnected:
                            foreach (var l in _listenerList) l.OnSocketDisconnected(this);
                            break;
                        case Packet.enInternalMsgType.Timeout:
                            foreach (var l in _listenerList) l.OnSocketConnectTimout(this);
                            break;
                    }

                    break;
                case Packet.enPacketType.Network:
                    foreach (var l in _listenerList) l.OnSocketMessage(this, packet);
                    break;
                default:
                    throw new InvalidOperationException("incorrect packet:" + packet.PacketType);
            }
        }
        catch (Exception e)
        {
            Log.Warning("DispatchMsg failed: " + e.Message);
        }
    }

    private void PushInternalMsg(Packet.enInternalMsgType type, int gen)
    {
        Log.Info("PushInternalMsg:" + type);
        var packet = NetPacketPool.PopPacket(Packet.enPacketType.Internal);
        packet.MainCmd = (uint)type;
        if (!Enqueue(packet, gen)) NetPacketPool.DropPacket(packet);
    }

    // Appends to the receive queue unless the generation has moved on meanwhile.
    private bool Enqueue(Packet packet, int gen)
    {
        lock (_packetLock)
        {
            if (gen != Volatile.Read(ref _generation)) return false;
            _packetlist.Add(packet);
            return true;
        }
    }

    private void DropReceiveQueue()
    {
        lock (_packetLock)
        {
            int from = _dispatching ? _dispatchIndex + 1 : 0;
            for (int i = from; i < _packetlist.Count; i++) NetPacketPool.DropPacket(_packetlist[i]);
            if (from < _packetlist.Count) _packetlist.RemoveRange(from, _packetlist.Count - from);
            if (_dispatching) _dispatchAborted = true;
        }
    }

    private void OnSocketDisconnect(int gen)
    {
        lock (_recvStateLock)
        {
            if (gen != _generation) return; // already handled, or an old socket's completion
            gen = ++_generation;
            _recvBufferSize = 0;
            _lastRecvTime = 0;
        }

        Log.Info("OnSocketDisconnect");
        _packetBuilder.Reset();
        lock (_sendLock) _sendList.Clear();
        PushInternalMsg(Packet.enInternalMsgType.Disconnected, gen);
    }

    private void Shutdown()
    {
        Log.Info("Socket Shutdown");
        _packetBuilder.Reset();
        lock (_recvStateLock)
        {
            _generation++;
            _deferredReceive = null;
        }

        lock (lockObj)
        {
            var socket = clientSocket;
            clientSocket = null;
            if (socket is null) return;
            try
            {
                socket.Shutdown(SocketShutdown.Both);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                Log.Warning("Socket Shutdown: " + e.Message);
            }
            finally
            {
                socket.Close();
            }
        }
    }
}
