using Mirel.DevServer.Game;

namespace Mirel.DevServer.Service;

/// <summary>
/// A game server with the table service behind it: the client-frame server (<see cref="DevGameServer"/>, dev
/// commands included), a silo of the service, and the gateway between them. The socket listens at once; the
/// silo starts in the background and requests that come before it runs wait for it.
/// </summary>
public sealed class TableServer : IAsyncDisposable, IDisposable
{
    private readonly TableGateway _gateway;
    private int _disposed;

    public TableServer(int port, TableServiceOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Game = new DevGameServer(port) { Log = options.Log is { } log ? line => log("[game] " + line) : null };
        Service = new TableServiceHost(options);
        _gateway = new TableGateway(Game, Service.Ready, options.Settings);
    }

    public DevGameServer Game { get; }

    public TableServiceHost Service { get; }

    public int Port => Game.Port;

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
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        _gateway.Dispose();
        Game.Dispose();
        _ = Service.DisposeAsync().AsTask();
    }

    /// <summary>Closes every connection at once and stops the silo without the graceful part (see <see cref="TableServiceHost.AbortAsync"/>).</summary>
    public async Task AbortAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        _gateway.Dispose();
        Game.Dispose();
        await Service.AbortAsync().ConfigureAwait(false);
        await Service.DisposeAsync().ConfigureAwait(false);
    }

    /// <summary>As <see cref="Dispose"/>, waiting for the silo to stop.</summary>
    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        _gateway.Dispose();
        Game.Dispose();
        await Service.DisposeAsync().ConfigureAwait(false);
    }
}
