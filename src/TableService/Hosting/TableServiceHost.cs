using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Orleans.Configuration;
using Orleans.Storage;
using StackExchange.Redis;

namespace Mirel.TableService.Hosting;

/// <summary>One silo of the table service (its grains), started in the background.</summary>
public sealed class TableServiceHost : IAsyncDisposable
{
    /// <summary>The grain storage every grain of the service keeps its state in.</summary>
    public const string StorageName = "tables";

    private const string RedisStorageName = "tables-redis";

    private readonly Lock _lock = new();
    private IHost? _host;
    private Task? _starting;
    private readonly TaskCompletionSource<IGrainFactory> _ready = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int _stopped;
    private volatile bool _running;

    public TableServiceHost(TableServiceOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Options = options;

        // Without a configured secret this silo draws its own: each hand's key is kept with its table, so
        // another silo that takes the table over needs none of it.
        options.Settings.DealSecret ??= System.Security.Cryptography.RandomNumberGenerator.GetBytes(32);
    }

    public TableServiceOptions Options { get; }

    /// <summary>Where a silo without a set port finds one (a free port now; it may be taken before the silo binds it).</summary>
    internal Func<int> ChooseSiloPort { get; init; } = FreePort;

    /// <summary>Where the grains' state is kept: "memory", "redis" or the data folder.</summary>
    public string Storage { get; private set; } = "memory";

    private FileStream? _dataLock;
    private IConnectionMultiplexer? _redis;

    // The data folder, locked for this service; null (memory) when none is set or another service holds it.
    private string? TakeDataDir()
    {
        if (Options.DataDir is not { } folder) return null;
        if (_dataLock is not null) return folder; // held already (a start tried again)
        try
        {
            Directory.CreateDirectory(folder);
            _dataLock = new FileStream(Path.Combine(folder, ".lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            Storage = folder;
            return folder;
        }
        catch (IOException e)
        {
            Options.Log?.Invoke("table data folder " + folder + " is in use (" + e.Message + "); this service keeps its tables in memory");
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            Options.Log?.Invoke("table data folder " + folder + " cannot be used (" + e.Message + "); this service keeps its tables in memory");
            return null;
        }
    }

    // Building the host takes a while (the runtime's services); it happens on the background start.
    private IHost Build(IConnectionMultiplexer? redisConnection)
    {
        var options = Options;
        int siloPort = options.SiloPort == 0 ? ChooseSiloPort() : options.SiloPort;
        var builder = new HostBuilder()
            .ConfigureLogging(logging =>
            {
                logging.ClearProviders();
                if (options.Log is { } log)
                {
                    logging.AddProvider(new LineLoggerProvider(log));
                    logging.SetMinimumLevel(LogLevel.Warning);
                    logging.AddFilter("Mirel", LogLevel.Information);
                }
            })
            .ConfigureServices(services => services.AddSingleton(options.Settings).AddSingleton<SiloTables>())
            .UseOrleans(silo =>
            {
                silo.Configure<ClusterOptions>(c =>
                {
                    c.ClusterId = options.ClusterId;
                    c.ServiceId = "mirel-tables";
                });
                // Silo-to-silo traffic on loopback only; no client gateway (the game gateway calls grains in-process).
                silo.Configure<EndpointOptions>(e =>
                {
                    e.AdvertisedIPAddress = IPAddress.Loopback;
                    e.SiloPort = siloPort;
                    e.GatewayPort = 0;
                    e.SiloListeningEndpoint = new IPEndPoint(IPAddress.Loopback, siloPort);
                });
                if (options.SiloName.Length > 0) silo.Configure<SiloOptions>(s => s.SiloName = options.SiloName);
                silo.Services.AddHostedService<MatchSweeper>();
                // No grain (a lobby shard under a rush, say) queues requests without bound: past the limit a
                // request is refused at once, and the gateway answers it as unavailable.
                silo.Configure<SiloMessagingOptions>(m =>
                {
                    m.MaxEnqueuedRequestsHardLimit = options.Settings.MaxQueuedRequestsPerGrain;
                    m.MaxEnqueuedRequestsSoftLimit = 0;
                    m.MaxEnqueuedRequestsHardLimit_StatelessWorker = options.Settings.MaxQueuedRequestsPerGrain;
                    m.MaxEnqueuedRequestsSoftLimit_StatelessWorker = 0;
                });
                if (options.Redis is { } redis)
                {
                    Storage = "redis";
                    silo.UseRedisClustering(c => c.ConfigurationOptions = ConfigurationOptions.Parse(redis));
                    if (options.Settings.RuntimeRedisStorage)
                    {
                        silo.AddRedisGrainStorage(RedisStorageName, s => s.ConfigurationOptions = ConfigurationOptions.Parse(redis));
                        silo.Services.AddKeyedSingleton<IGrainStorage>(StorageName, (services, _) =>
                            new TimedGrainStorage(services.GetRequiredKeyedService<IGrainStorage>(RedisStorageName), options.Settings.StorageWriteConcurrency));
                    }
                    else
                    {
                        silo.Services.AddSingleton(services => new RedisTableStorage(redisConnection!, "mirel-tables/" + options.ClusterId, services.GetRequiredService<Orleans.Serialization.Serializer>()));
                        silo.Services.AddKeyedSingleton<IGrainStorage>(StorageName, (services, _) =>
                            new TimedGrainStorage(services.GetRequiredService<RedisTableStorage>(), options.Settings.StorageWriteConcurrency));
                    }
                    // A stopped or failed silo is noticed within seconds, so its tables move soon.
                    silo.Configure<ClusterMembershipOptions>(m =>
                    {
                        m.ProbeTimeout = TimeSpan.FromSeconds(1);
                        m.NumMissedProbesLimit = 2;
                        m.TableRefreshTimeout = TimeSpan.FromSeconds(2);
                        m.IAmAliveTablePublishTimeout = TimeSpan.FromSeconds(5);
                    });
                }
                else
                {
                    silo.UseLocalhostClustering(siloPort, 0, null, "mirel-tables", options.ClusterId);
                    var folder = TakeDataDir();
                    silo.Services.AddKeyedSingleton<IGrainStorage>(StorageName, (services, _) =>
                    {
                        var serializer = services.GetRequiredService<Orleans.Serialization.Serializer>();
                        IGrainStorage inner = folder is null
                            ? new LocalGrainStorage(serializer)
                            : new FileGrainStorage(folder, serializer, services.GetRequiredService<ILoggerFactory>().CreateLogger("Mirel.TableService.Storage"));
                        return new TimedGrainStorage(inner, options.Settings.StorageWriteConcurrency);
                    });
                }
            });
        return builder.Build();
    }

    /// <summary>The grains, once the silo has started (faulted when it could not start).</summary>
    public Task<IGrainFactory> Ready => _ready.Task;

    /// <summary>Starts the silo without waiting for it; <see cref="Ready"/> completes when it runs.</summary>
    public TableServiceHost StartInBackground()
    {
        lock (_lock)
        {
            if (_starting is not null || Volatile.Read(ref _stopped) != 0) return this;
            _starting = Task.Run(async () =>
            {
                try
                {
                    // The storage's connection is made before the silo starts, off any grain's turn.
                    if (Options.Redis is { } redis && !Options.Settings.RuntimeRedisStorage) _redis = await RedisTableStorage.ConnectAsync(redis).ConfigureAwait(false);
                    var host = Build(_redis);
                    lock (_lock) _host = host;
                    for (int attempt = 1; ; attempt++)
                    {
                        try
                        {
                            await host.StartAsync().ConfigureAwait(false);
                            break;
                        }
                        catch (Exception e) when (Options.SiloPort == 0 && attempt < 5 && AddressInUse(e) && Volatile.Read(ref _stopped) == 0)
                        {
                            // The free port found for the silo was taken before the silo bound it (another
                            // process starting at the same moment): it starts again on another.
                            Options.Log?.Invoke("silo port taken meanwhile (" + e.Message + "); starting on another");
                            host.Dispose();
                            host = Build(_redis);
                            lock (_lock) _host = host;
                        }
                    }

                    _running = true;
                    var grains = host.Services.GetRequiredService<IGrainFactory>();
                    // Kept tables come back by themselves: the lobby's timer (bot fill of waiting rooms) runs again.
                    if (Options.Redis is null && Storage != "memory")
                    {
                        for (int shard = 0; shard < Options.Settings.LobbyShards; shard++) await grains.Lobby(shard).ListRooms().ConfigureAwait(false);
                    }
                    _ready.TrySetResult(grains);
                }
                catch (Exception e)
                {
                    Options.Log?.Invoke("table service did not start: " + e.Message);
                    _ready.TrySetException(e);
                }
            });
        }

        return this;
    }

    /// <summary>Starts the silo and waits until it runs.</summary>
    public async Task<IGrainFactory> StartAsync()
    {
        StartInBackground();
        return await Ready.ConfigureAwait(false);
    }

    /// <summary>Stops the silo gracefully: its grains deactivate (their state is stored already) and move on next call.</summary>
    public Task StopAsync() => StopCoreAsync(graceful: true);

    /// <summary>
    /// Stops the silo without the graceful part (no deactivations, no hand-over), as near to a crash as a
    /// silo in a shared process gets; for failover tests.
    /// </summary>
    public Task AbortAsync() => StopCoreAsync(graceful: false);

    private async Task StopCoreAsync(bool graceful)
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0) return;
        Task? starting;
        lock (_lock) starting = _starting;
        if (starting is not null) await starting.ConfigureAwait(false);
        _ready.TrySetException(new ObjectDisposedException(nameof(TableServiceHost)));
        IHost? host;
        lock (_lock) host = _host;
        if (host is null) return;
        using var timeout = graceful ? new CancellationTokenSource(TimeSpan.FromSeconds(20)) : null;
        try
        {
            await host.StopAsync(timeout?.Token ?? new CancellationToken(canceled: true)).ConfigureAwait(false);
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException)
        {
        }
        catch (InvalidOperationException) when (!_running)
        {
            // It never ran (its start failed, and Ready says why): there is no silo to stop.
        }
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync().ConfigureAwait(false);
        IHost? host;
        lock (_lock) host = _host;
        host?.Dispose();
        _dataLock?.Dispose();
        _redis?.Dispose();
    }

    private static bool AddressInUse(Exception? e)
    {
        for (; e is not null; e = e.InnerException)
        {
            if (e is SocketException { SocketErrorCode: SocketError.AddressAlreadyInUse }) return true;
        }

        return false;
    }

    internal static int FreePort()
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.LocalEndPoint!).Port;
    }
}
