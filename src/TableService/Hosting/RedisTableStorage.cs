using Orleans.Runtime;
using Orleans.Serialization;
using Orleans.Storage;
using StackExchange.Redis;

namespace Mirel.TableService.Hosting;

/// <summary>
/// Grain storage in Redis, one string key per grain state. Writes are batched per silo: a write joins the
/// batch being gathered, and one writer sends each batch as a single MSET (up to <see cref="MaxBatch"/>
/// states) while the next one gathers, instead of one script call per write. A write completes once Redis
/// has its batch, and the table acknowledges an action only after its write: an accepted action survives
/// its silo.
/// </summary>
public sealed class RedisTableStorage : IGrainStorage, IDisposable
{
    private readonly IConnectionMultiplexer _redis;
    private readonly IDatabase _db;
    private readonly Serializer _serializer;
    private readonly string _prefix;
    private readonly System.Threading.Channels.Channel<(RedisKey Key, byte[] Value, TaskCompletionSource Done)> _writes =
        System.Threading.Channels.Channel.CreateUnbounded<(RedisKey, byte[], TaskCompletionSource)>(new() { SingleReader = true });

    public const int MaxBatch = 2048;

    /// <summary>Batches on their way to Redis at once (later ones gather meanwhile).</summary>
    public const int BatchesInFlight = 8;

    private readonly SemaphoreSlim _inFlight = new(BatchesInFlight, BatchesInFlight);

    /// <summary>A connection to Redis for the storage; a Redis slow to answer at first is retried, not given up on.</summary>
    public static async Task<IConnectionMultiplexer> ConnectAsync(string configuration)
    {
        var options = ConfigurationOptions.Parse(configuration);
        options.AbortOnConnectFail = false;
        options.ConnectTimeout = Math.Max(options.ConnectTimeout, 15_000);
        options.AsyncTimeout = Math.Max(options.AsyncTimeout, 15_000);
        return await ConnectionMultiplexer.ConnectAsync(options).ConfigureAwait(false);
    }

    /// <param name="redis">The connection (<see cref="ConnectAsync"/>); its owner disposes it.</param>
    public RedisTableStorage(IConnectionMultiplexer redis, string serviceId, Serializer serializer)
    {
        ArgumentNullException.ThrowIfNull(redis);
        ArgumentNullException.ThrowIfNull(serializer);
        _redis = redis;
        _db = _redis.GetDatabase();
        _serializer = serializer;
        _prefix = serviceId + "/";
        _ = Task.Run(WriteLoopAsync);
    }

    // Each batch is one MSET; the writes waiting meanwhile make the next. The channel holds at most one
    // write per grain being written, and the silo bounds writes under way (TimedGrainStorage).
    private async Task WriteLoopAsync()
    {
        var reader = _writes.Reader;
        var batch = new List<(RedisKey Key, byte[] Value, TaskCompletionSource Done)>(MaxBatch);
        while (await reader.WaitToReadAsync().ConfigureAwait(false))
        {
            batch.Clear();
            while (batch.Count < MaxBatch && reader.TryRead(out var write)) batch.Add(write);
            // The newest state of a key wins within a batch (a grain writes one at a time, so keys rarely repeat).
            // Batches in flight together never share a key: a grain's next write waits for its last.
            var pairs = batch.GroupBy(w => w.Key).Select(g => new KeyValuePair<RedisKey, RedisValue>(g.Key, g.Last().Value)).ToArray();
            var sent = batch.ToArray();
            await _inFlight.WaitAsync().ConfigureAwait(false);
            _ = SendAsync(pairs, sent);
        }
    }

    private async Task SendAsync(KeyValuePair<RedisKey, RedisValue>[] pairs, (RedisKey Key, byte[] Value, TaskCompletionSource Done)[] batch)
    {
        try
        {
            await _db.StringSetAsync(pairs).ConfigureAwait(false);
            foreach (var w in batch) w.Done.TrySetResult();
        }
        catch (Exception e) when (e is RedisException or TimeoutException or ObjectDisposedException)
        {
            foreach (var w in batch) w.Done.TrySetException(e);
        }
        finally
        {
            _inFlight.Release();
        }
    }

    public async Task ReadStateAsync<T>(string stateName, GrainId grainId, IGrainState<T> grainState)
    {
        ArgumentNullException.ThrowIfNull(grainState);
        byte[]? bytes = await _db.StringGetAsync(Key(stateName, grainId)).ConfigureAwait(false);
        if (bytes is null)
        {
            grainState.RecordExists = false;
            return;
        }

        grainState.State = _serializer.Deserialize<T>(bytes);
        grainState.RecordExists = true;
        grainState.ETag = "1";
    }

    public async Task WriteStateAsync<T>(string stateName, GrainId grainId, IGrainState<T> grainState)
    {
        ArgumentNullException.ThrowIfNull(grainState);
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _writes.Writer.TryWrite((Key(stateName, grainId), Serialize(grainState.State), done));
        await done.Task.ConfigureAwait(false);
        grainState.RecordExists = true;
        grainState.ETag = "1";
    }

    public async Task ClearStateAsync<T>(string stateName, GrainId grainId, IGrainState<T> grainState)
    {
        ArgumentNullException.ThrowIfNull(grainState);
        await _db.KeyDeleteAsync(Key(stateName, grainId)).ConfigureAwait(false);
        grainState.RecordExists = false;
        grainState.ETag = null;
    }

    public void Dispose() => _writes.Writer.TryComplete();

    // One growing buffer per thread to serialise into; the stored bytes are copied out of it at their exact size.
    [ThreadStatic]
    private static System.Buffers.ArrayBufferWriter<byte>? t_buffer;

    private byte[] Serialize<T>(T state)
    {
        var buffer = t_buffer ??= new System.Buffers.ArrayBufferWriter<byte>(1024);
        buffer.ResetWrittenCount();
        _serializer.Serialize(state, buffer);
        return buffer.WrittenSpan.ToArray();
    }

    private RedisKey Key(string stateName, GrainId grainId) => _prefix + stateName + "/" + grainId.ToString();
}

