using Orleans.Runtime;
using Orleans.Serialization;
using Orleans.Storage;
using StackExchange.Redis;

namespace Mirel.TableService.Hosting;

/// <summary>
/// Grain storage in Redis, one string key per grain state and one for its ETag. Writes are batched per silo:
/// a write joins the batch being gathered, and one writer sends each batch as a single script call (up to
/// <see cref="MaxBatch"/> states) while the next one gathers, instead of one call per write. Every write is
/// a compare-and-set on the ETag its grain read: an activation that lost its table to another silo (and
/// still thinks it owns it) is refused with <see cref="InconsistentStateException"/> and cannot overwrite
/// the newer state. A write completes once Redis has its batch, and the table acknowledges an action only
/// after its write: an accepted action survives its silo.
/// </summary>
public sealed class RedisTableStorage : IGrainStorage, IStoredStateScan, IDisposable
{
    // Value lies in a pooled array (Rented) that goes back to the pool once Redis has answered for its batch.
    private readonly record struct Write(RedisKey Key, RedisKey EtagKey, string Expected, string Etag, byte[] Rented, int Length, TaskCompletionSource Done)
    {
        public ReadOnlyMemory<byte> Value => Rented.AsMemory(0, Length);
    }

    // KEYS: state, etag, state, etag, ...  ARGV: expected etag, new etag, value, ... ("" expects no record).
    // A state stored before ETags were kept counts as ETag "0". Per write: 1 when stored, else the stored ETag.
    // The ETags are read with MGET and the accepted writes set with MSET, a bounded number of keys a call
    // (Lua's unpack has a stack limit); a key written twice in the batch is checked against its first write.
    private const string WriteScript = """
        local n = #KEYS / 2
        local chunk = 1000
        local stored = {}
        for first = 1, n, chunk do
          local last = math.min(first + chunk - 1, n)
          local names = {}
          for i = first, last do names[#names + 1] = KEYS[2 * i] end
          local got = redis.call('MGET', unpack(names))
          for i = first, last do stored[i] = got[i - first + 1] end
        end
        local current, out, set = {}, {}, {}
        for i = 1, n do
          local key, etagKey = KEYS[2 * i - 1], KEYS[2 * i]
          local etag = current[etagKey]
          if etag == nil then
            etag = stored[i]
            if not etag then
              if redis.call('EXISTS', key) == 1 then etag = '0' else etag = '' end
            end
          end
          if etag == ARGV[3 * i - 2] then
            etag = ARGV[3 * i - 1]
            set[#set + 1] = key
            set[#set + 1] = ARGV[3 * i]
            set[#set + 1] = etagKey
            set[#set + 1] = etag
            out[i] = 1
          else
            out[i] = etag
          end
          current[etagKey] = etag
          if #set >= 4 * chunk then
            redis.call('MSET', unpack(set))
            set = {}
          end
        end
        if #set > 0 then redis.call('MSET', unpack(set)) end
        return out
        """;

    // KEYS: state, etag. ARGV: expected etag. 1 when cleared, else the stored ETag.
    private const string ClearScript = """
        local current = redis.call('GET', KEYS[2])
        if not current then
          if redis.call('EXISTS', KEYS[1]) == 1 then current = '0' else current = '' end
        end
        if current ~= ARGV[1] then return current end
        redis.call('DEL', KEYS[1], KEYS[2])
        return 1
        """;

    private readonly IConnectionMultiplexer _redis;
    private readonly IDatabase _db;
    private readonly Serializer _serializer;
    private readonly string _prefix;
    private readonly System.Threading.Channels.Channel<Write> _writes =
        System.Threading.Channels.Channel.CreateUnbounded<Write>(new() { SingleReader = true });

    // ETags are this storage's own random prefix and a counter: never repeated, so a stale ETag cannot match
    // again after a clear and a new first write.
    private readonly string _etagPrefix = Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(8)) + "-";
    private long _etagCounter;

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

    // Each batch is one script call; the writes waiting meanwhile make the next. The channel holds at most one
    // write per grain being written, and the silo bounds writes under way (TimedGrainStorage).
    private async Task WriteLoopAsync()
    {
        var reader = _writes.Reader;
        var batch = new List<Write>(MaxBatch);
        while (await reader.WaitToReadAsync().ConfigureAwait(false))
        {
            batch.Clear();
            while (batch.Count < MaxBatch && reader.TryRead(out var write)) batch.Add(write);
            // Writes of one key in a batch are checked in order (a grain writes one at a time, so keys rarely
            // repeat; two activations of one grain do, and the later of their writes is refused).
            var sent = batch.ToArray();
            var keys = new RedisKey[sent.Length * 2];
            var values = new RedisValue[sent.Length * 3];
            for (int i = 0; i < sent.Length; i++)
            {
                keys[2 * i] = sent[i].Key;
                keys[2 * i + 1] = sent[i].EtagKey;
                values[3 * i] = sent[i].Expected;
                values[3 * i + 1] = sent[i].Etag;
                values[3 * i + 2] = sent[i].Value;
            }

            await _inFlight.WaitAsync().ConfigureAwait(false);
            _ = SendAsync(keys, values, sent);
        }
    }

    private async Task SendAsync(RedisKey[] keys, RedisValue[] values, Write[] batch)
    {
        try
        {
            var results = (RedisResult[])(await _db.ScriptEvaluateAsync(WriteScript, keys, values).ConfigureAwait(false))!;
            for (int i = 0; i < batch.Length; i++)
            {
                var w = batch[i];
                if (results[i].Resp2Type == ResultType.Integer) w.Done.TrySetResult();
                else w.Done.TrySetException(Stale(w.Key, (string?)results[i], w.Expected));
            }

            // Redis answered: the batch was written whole, so its buffers are free. After a failure they are left
            // to the collector, since the client may still be holding the batch to send.
            foreach (var w in batch) System.Buffers.ArrayPool<byte>.Shared.Return(w.Rented);
        }
        catch (Exception e) when (e is RedisException or TimeoutException or ObjectDisposedException or InvalidCastException)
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
        var key = Key(stateName, grainId);
        var stored = await _db.StringGetAsync([key, EtagKey(key)]).ConfigureAwait(false);
        byte[]? bytes = stored[0];
        if (bytes is null)
        {
            // An ETag left without its state (the state removed by hand, say) is what the next write must name.
            grainState.RecordExists = false;
            grainState.ETag = stored[1].IsNull ? null : (string?)stored[1];
            return;
        }

        grainState.State = _serializer.Deserialize<T>(bytes);
        grainState.RecordExists = true;
        grainState.ETag = stored[1].IsNull ? "0" : (string?)stored[1];
    }

    public async Task WriteStateAsync<T>(string stateName, GrainId grainId, IGrainState<T> grainState)
    {
        ArgumentNullException.ThrowIfNull(grainState);
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // A grain's two keys, made on its first write and kept with its state object (they go with the activation).
        if (!_keys.TryGetValue(grainState, out var keys))
        {
            var stateKey = Key(stateName, grainId);
            keys = new StateKeys(stateKey, EtagKey(stateKey));
            _keys.AddOrUpdate(grainState, keys);
        }

        var key = keys.Key;
        string etag = _etagPrefix + Interlocked.Increment(ref _etagCounter).ToString("x", System.Globalization.CultureInfo.InvariantCulture);
        var (rented, length) = Serialize(grainState.State);
        _writes.Writer.TryWrite(new Write(key, keys.EtagKey, grainState.ETag ?? "", etag, rented, length, done));
        await done.Task.ConfigureAwait(false);
        grainState.RecordExists = true;
        grainState.ETag = etag;
    }

    public async Task ClearStateAsync<T>(string stateName, GrainId grainId, IGrainState<T> grainState)
    {
        ArgumentNullException.ThrowIfNull(grainState);
        var key = Key(stateName, grainId);
        string expected = grainState.ETag ?? "";
        var result = await _db.ScriptEvaluateAsync(ClearScript, [key, EtagKey(key)], [expected]).ConfigureAwait(false);
        if (result.Resp2Type != ResultType.Integer) throw Stale(key, (string?)result, expected);
        grainState.RecordExists = false;
        grainState.ETag = null;
    }

    /// <summary>The states of one kind, by Redis's SCAN (its cursor); states that do not read are left out.</summary>
    public async Task<StoredStatePage<T>> ScanAsync<T>(string stateName, string? cursor, int max)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        string pattern = Glob(_prefix + stateName + "/") + "*";
        var reply = (RedisResult[])(await _db.ExecuteAsync("SCAN", cursor ?? "0", "MATCH", pattern, "COUNT", max).ConfigureAwait(false))!;
        string next = (string)reply[0]!;
        var keys = (RedisKey[])reply[1]!;
        var states = new List<T>(keys.Length);
        if (keys.Length > 0)
        {
            foreach (var value in await _db.StringGetAsync(keys).ConfigureAwait(false))
            {
                if (value.IsNull) continue;
                try
                {
                    if (_serializer.Deserialize<T>((byte[])value!) is { } state) states.Add(state);
                }
                catch (Exception e) when (e is SerializerException or InvalidOperationException)
                {
                    // Its grain deals with it when it is read.
                }
            }
        }

        return new StoredStatePage<T>(states, next == "0" ? null : next);
    }

    private static string Glob(string literal)
    {
        var escaped = new System.Text.StringBuilder(literal.Length);
        foreach (char c in literal)
        {
            if (c is '*' or '?' or '[' or ']' or '\\') escaped.Append('\\');
            escaped.Append(c);
        }

        return escaped.ToString();
    }

    public void Dispose() => _writes.Writer.TryComplete();

    // One growing buffer per thread to serialise into; the stored bytes are copied out of it into a pooled array.
    [ThreadStatic]
    private static System.Buffers.ArrayBufferWriter<byte>? t_buffer;

    private (byte[] Rented, int Length) Serialize<T>(T state)
    {
        var buffer = t_buffer ??= new System.Buffers.ArrayBufferWriter<byte>(1024);
        buffer.ResetWrittenCount();
        _serializer.Serialize(state, buffer);
        var rented = System.Buffers.ArrayPool<byte>.Shared.Rent(buffer.WrittenCount);
        buffer.WrittenSpan.CopyTo(rented);
        return (rented, buffer.WrittenCount);
    }

    private static InconsistentStateException Stale(RedisKey key, string? stored, string expected) =>
        new("stored state " + (string?)key + " has changed since it was read (another activation wrote it)", stored ?? "", expected);

    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<object, StateKeys> _keys = new();

    private sealed record StateKeys(RedisKey Key, RedisKey EtagKey);

    private RedisKey Key(string stateName, GrainId grainId) => _prefix + stateName + "/" + grainId.ToString();

    // Beside the state's key, under the same prefix; state names have no ':' in them, so the two never meet.
    private RedisKey EtagKey(RedisKey key) => _prefix + "etag:" + ((string)key!)[_prefix.Length..];
}

