
namespace Mirel.TableService.Hosting;

/// <summary>
/// A game server with the table service behind it: the client-frame server (<see cref="FrameServer"/>), a
/// silo of the service, and the gateway between them. The socket listens at once; the
/// silo starts in the background and requests that come before it runs wait for it.
/// </summary>
public sealed class TableServer : IAsyncDisposable, IDisposable
{
    private readonly TableGateway _gateway;
    private int _disposed;

    /// <param name="frames">The frame server to put the gateway on (a dev launcher's, with its own commands); null: a plain one on <paramref name="port"/>.</param>
    public TableServer(int port, TableServiceOptions options, FrameServer? frames = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        Game = frames ?? new FrameServer(port);
        if (options.Log is { } log) Game.Log ??= line => log("[game] " + line);
        Service = new TableServiceHost(options);
        _gateway = new TableGateway(Game, Service.Ready, options.Settings);
    }

    public FrameServer Game { get; }

    public TableServiceHost Service { get; }

    public int Port => Game.Port;

    /// <summary>The ops endpoint (metrics, health, readiness), when <see cref="TableServiceOptions.OpsPort"/> is set.</summary>
    public OpsEndpoint? Ops { get; private set; }

    /// <summary>Ready for players: the silo runs, the gateway listens and the server is not stopping.</summary>
    public bool IsReady => Volatile.Read(ref _disposed) == 0 && Service.Ready.IsCompletedSuccessfully && Game.Port != 0;

    /// <summary>Listens and starts the silo in the background; returns the port.</summary>
    public int Start()
    {
        int port = Game.Start();
        Service.StartInBackground();
        return port;
    }

    /// <summary>Stops accepting, closes every connection, and stops the silo without waiting for it.</summary>
    public void Dispose()
    {
        if (CloseFront()) _ = Service.DisposeAsync().AsTask();
    }

    /// <summary>Closes every connection at once and stops the silo without the graceful part (see <see cref="TableServiceHost.AbortAsync"/>).</summary>
    public async Task AbortAsync()
    {
        if (!CloseFront()) return;
        await Service.AbortAsync().ConfigureAwait(false);
        await Service.DisposeAsync().ConfigureAwait(false);
    }

    /// <summary>As <see cref="Dispose"/>, waiting for the silo to stop.</summary>
    public async ValueTask DisposeAsync()
    {
        if (CloseFront()) await Service.DisposeAsync().ConfigureAwait(false);
    }

    // The front (gateway and socket) closes first, once; false when it was closed already.
    private bool CloseFront()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return false;
        _gateway.Dispose();
        Game.Dispose();
        if (Ops is { } ops) _ = ops.DisposeAsync().AsTask();
        return true;
    }

    /// <summary>Starts the ops endpoint when the options ask for one; returns its port (0: none).</summary>
    public async Task<int> StartOpsAsync()
    {
        if (Service.Options.OpsPort is not { } port || Ops is not null) return Ops?.Port ?? 0;
        var ops = new OpsEndpoint(Service.Options.OpsAddress, port, () => IsReady);
        await ops.StartAsync().ConfigureAwait(false);
        Ops = ops;
        return ops.Port;
    }

    /// <summary>
    /// Listens, starts the silo and waits until it runs, telling <paramref name="output"/> where it listens;
    /// 0 when it runs, 1 (with the reason on <paramref name="error"/>) when it could not start.
    /// </summary>
    public async Task<int> StartAndReportAsync(Action<string> output, Action<string> error)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        try
        {
            Start();
        }
        catch (System.Net.Sockets.SocketException e)
        {
            error("cannot listen on port " + Game.RequestedPort + ": " + e.Message);
            return 1;
        }

        var options = Service.Options;
        if (options.OpsPort is not null)
        {
            try
            {
                int opsPort = await StartOpsAsync().ConfigureAwait(false);
                output("ops endpoint: http://" + options.OpsAddress + ":" + opsPort + "/metrics, /healthz, /readyz");
            }
            catch (IOException e)
            {
                error("cannot listen on ops port " + options.OpsPort + ": " + e.Message);
                return 1;
            }
        }

        output("game server: 127.0.0.1:" + Game.Port + (Game.HasIPv6 ? " and [::1]:" + Game.Port : string.Empty)
            + (options.Redis is null ? " (table service: one silo in memory)" : " (table service: cluster " + options.ClusterId + " in Redis " + options.Redis + ")"));
        try
        {
            await Service.Ready.ConfigureAwait(false);
            output("table service running");
            return 0;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            error("table service did not start: " + e.Message);
            return 1;
        }
    }
}
