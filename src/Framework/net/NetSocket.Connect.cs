/*
 * Takes a connection from host and port to its first receive. StartConnect ends any earlier
 * attempt, raises the generation and either starts a name lookup that continues in
 * getHostCallback, or goes straight to AsyncConnect with a numeric address. AsyncConnect creates
 * the socket under lockObj, and connectCallback queues the Connected event and begins receiving.
 * The generation is handed along this chain, and a step that finds it out of date stops there.
 */
using System.Net;
using System.Net.Sockets;
using Orvex;

namespace Frame.Game.Services;

public partial class NetSocket
{
    /// <summary>
    /// (Re)connects: closes an existing socket first, drops undelivered packets, then looks the host up by
    /// name (hosts containing a listed suffix) or parses it as a numeric address. Always true; a host that
    /// is neither raises the parse error.
    /// </summary>
    public virtual bool StartConnect(string host, uint port)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (clientSocket is not null)
        {
            if (CheckSocketConnected()) Log.Warning("socket connected already.");
            Close();
        }

        // Stored only after Close, which logs the old address; Reconnect reads both back.
        ServerPort = port;
        ServerHost = host;
        int gen;
        lock (_recvStateLock)
        {
            // Close is skipped when no socket exists, so this step also outdates a lookup still
            // running. The zeroed size discards a partial frame, and the new receive time gives
            // CheckAlive its full 30000 ms from here.
            gen = ++_generation;
            _recvBufferSize = 0;
            _lastRecvTime = Now;
        }

        // Must follow the new generation: Enqueue compares it under the queue's lock, so an old
        // completion has either queued already and is dropped here, or is refused.
        DropReceiveQueue();

        if (IsNameHost(host))
        {
            Task<IPAddress[]> lookup;
            try
            {
                lookup = HostResolver(host);
            }
            catch (Exception e) when (e is SocketException or ArgumentException)
            {
                // A resolver that throws at once becomes a failed task, so both kinds of failure
                // reach getHostCallback and its disconnect event.
                lookup = Task.FromException<IPAddress[]>(e);
            }

            lookup.ContinueWith(t => getHostCallback(t, gen), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }
        else
        {
            AsyncConnect(IPAddress.Parse(host), port, gen);
        }

        return true;
    }

    /// <summary>The asynchronous name lookup (the system resolver unless a test replaces it).</summary>
    public Func<string, Task<IPAddress[]>> HostResolver { get; set; } = Dns.GetHostAddressesAsync;

    /// <summary>
    /// The suffix may stand anywhere and case counts: "a.com.example" is looked up, while
    /// "localhost" goes to IPAddress.Parse and raises a FormatException.
    /// </summary>
    internal static bool IsNameHost(string host)
    {
        foreach (var suffix in NetOptions.DomainSuffixList)
        {
            if (host.Contains(suffix, StringComparison.Ordinal)) return true;
        }

        return false;
    }

    private void getHostCallback(Task<IPAddress[]> lookup, int gen)
    {
        IPAddress[] addresses;
        try
        {
            // The task has finished, so this does not block; it rethrows the lookup's own
            // exception, not an AggregateException.
            addresses = lookup.GetAwaiter().GetResult() ?? [];
        }
        catch (Exception e)
        {
            if (IsStale(gen)) return;
            Log.Error("getHostCallback failed: " + e.Message);
            OnSocketDisconnect(gen);
            return;
        }

        if (IsStale(gen)) return; // closed or reconnected while the lookup ran
        Log.Info("getHostCallback.  len:" + addresses.Length + " ip:" + (addresses.Length > 0 ? addresses[0].ToString() : string.Empty));
        if (addresses.Length == 0)
        {
            OnSocketDisconnect(gen);
            return;
        }

        AsyncConnect(addresses[0], ServerPort, gen);
    }

    private void AsyncConnect(IPAddress address, uint port, int gen)
    {
        Log.Info("AsyncConnect:" + address + " port:" + port);
        Socket? socket;
        SocketAsyncEventArgs? args = null;
        try
        {
            lock (lockObj)
            {
                // Shutdown raises the generation before taking lockObj, so either this test sees
                // the change or Shutdown finds the socket stored below and closes it.
                if (IsStale(gen)) return;
                if (clientSocket is null)
                {
                    AddressFamily family;
                    if (address.AddressFamily == AddressFamily.InterNetworkV6)
                    {
                        Log.Info("AsyncConnect AddressFamily.InterNetworkV6 !");
                        family = AddressFamily.InterNetworkV6;
                    }
                    else
                    {
                        Log.Info("AsyncConnect AddressFamily.InterNetwork !");
                        family = AddressFamily.InterNetwork;
                    }

                    var created = new Socket(family, SocketType.Stream, ProtocolType.Tcp);
                    try
                    {
                        created.LingerState = new LingerOption(false, 0);
                        // At least our own buffer's size, never less than the system gives: a receive buffer fixed
                        // that small turns off the system's tuning, and a burst of replies then waits on the peer's
                        // zero-window probes (200 ms and more each).
                        if (created.ReceiveBufferSize < NetOptions.SOCKET_MAX_RECV_SIZE) created.ReceiveBufferSize = NetOptions.SOCKET_MAX_RECV_SIZE;
                        // DoSend relies on blocking sends, since it takes a short count as a lost
                        // connection.
                        created.Blocking = true;
                        created.NoDelay = true;
                    }
                    catch
                    {
                        created.Dispose();
                        throw;
                    }

                    clientSocket = created;
                }

                socket = clientSocket;
            }

            // The completion takes the receive-queue lock, so it runs outside the socket lock.
            args = new SocketAsyncEventArgs { RemoteEndPoint = new IPEndPoint(address, checked((int)port)) };
            var state = new ConnectState(socket, gen);
            args.UserToken = state;
            args.Completed += OnConnectCompleted;
            // False means the connect finished at once and Completed will not be raised, so the
            // callback is called directly.
            if (!socket.ConnectAsync(args)) connectCallback(args, state);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or ArgumentException or OverflowException or InvalidOperationException or NotSupportedException)
        {
            // Port 3000000000 fails the checked cast and 70000 the IPEndPoint range; both end
            // here, not at the caller.
            Log.Error("AsyncConnect failed: " + e.Message);
            args?.Dispose();
        }
    }

    private void OnConnectCompleted(object? sender, SocketAsyncEventArgs args) => connectCallback(args, (ConnectState)args.UserToken!);

    private void connectCallback(SocketAsyncEventArgs args, ConnectState state)
    {
        Log.Info("connectCallback");
        try
        {
            if (IsStale(state.Generation) || !ReferenceEquals(state.Socket, clientSocket)) return;
            if (args.SocketError == SocketError.Success && state.Socket.Connected)
            {
                // Queued before the first receive starts, so listeners see the connect ahead of
                // its packets.
                PushInternalMsg(Packet.enInternalMsgType.Connected, state.Generation);
                BeginReceive(state.Socket, state.Generation);
            }
            else if (args.SocketError != SocketError.Success)
            {
                Log.Error("connectCallback: " + new SocketException((int)args.SocketError).Message);
                OnSocketDisconnect(state.Generation);
            }
            else
            {
                Log.Error("connectCallback: the connect did not complete");
            }
        }
        catch (Exception e)
        {
            // On a completion thread an escaping exception would end the process.
            Log.Error("connectCallback: " + e);
        }
        finally
        {
            args.Dispose();
        }
    }

    /// <summary>
    /// Read without a lock, so the answer can be outdated at once; Enqueue and OnSocketDisconnect
    /// compare again under their locks.
    /// </summary>
    private bool IsStale(int gen) => gen != Volatile.Read(ref _generation);

    private sealed record ConnectState(Socket Socket, int Generation);
}
