using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging.Abstractions;
using Mirel.TableService.Hosting;
using Orleans;
using Orleans.Runtime;
using Orleans.Serialization;
using StackExchange.Redis;
using TableService.Tests.Cluster;

namespace Benchmarks;

/// <summary>
/// One table state write (a few hundred bytes, as a table's action log is) to the data folder: the durable
/// replace (temporary file, fsync, rename, folder fsync, ETag check) against the bare write-and-rename the
/// storage did before, which a power cut could leave empty or half written.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
[MedianColumn]
public class FileStorageBenchmarks
{
    private readonly Serializer _serializer = new ServiceCollection().AddSerializer().BuildServiceProvider().GetRequiredService<Serializer>();
    private readonly GrainId _grain = GrainId.Create("table", "TBENCH");
    private string _dir = "";
    private FileGrainStorage _storage = null!;
    private GrainState<byte[]> _state = null!;

    [GlobalSetup]
    public async Task Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "mirel-bench-files-" + Guid.NewGuid().ToString("N"));
        _storage = new FileGrainStorage(_dir, _serializer, NullLogger.Instance);
        _state = new GrainState<byte[]> { State = new byte[300] };
        Random.Shared.NextBytes(_state.State);
        await _storage.ReadStateAsync("table", _grain, _state);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dir, true);

    [Benchmark(Baseline = true)]
    public async Task RenameOnly()
    {
        string path = Path.Combine(_dir, "bare.state");
        await File.WriteAllBytesAsync(path + ".new", _serializer.SerializeToArray(_state.State));
        File.Move(path + ".new", path, overwrite: true);
    }

    [Benchmark]
    public Task Durable() => _storage.WriteStateAsync("table", _grain, _state);
}

/// <summary>
/// 256 tables writing at once on one silo (one batch) to a redis-server of its own on loopback: the
/// storage's checked batch (one script call, compare-and-set per state) against the plain MSET of the same
/// states that the unchecked batch sent.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
[MedianColumn]
public class RedisStorageBenchmarks
{
    private const int Tables = 256;
    private readonly Serializer _serializer = new ServiceCollection().AddSerializer().BuildServiceProvider().GetRequiredService<Serializer>();
    private RedisProcess _redis = null!;
    private IConnectionMultiplexer _connection = null!;
    private RedisTableStorage _storage = null!;
    private (GrainId Grain, GrainState<byte[]> State)[] _tables = [];
    private KeyValuePair<RedisKey, RedisValue>[] _pairs = [];

    [GlobalSetup]
    public async Task Setup()
    {
        _redis = RedisProcess.Start();
        _connection = await RedisTableStorage.ConnectAsync(_redis.Connection);
        _storage = new RedisTableStorage(_connection, "bench", _serializer);
        _tables = [.. Enumerable.Range(0, Tables).Select(i => (GrainId.Create("table", "T" + i), new GrainState<byte[]> { State = new byte[300] }))];
        foreach (var (grain, state) in _tables) await _storage.ReadStateAsync("table", grain, state);
        _pairs = [.. _tables.Select(t => new KeyValuePair<RedisKey, RedisValue>("bench-plain/table/" + t.Grain, _serializer.SerializeToArray(t.State.State)))];
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _storage.Dispose();
        _connection.Dispose();
        _redis.Dispose();
    }

    [Benchmark(Baseline = true)]
    public Task<bool> PlainMset() => _connection.GetDatabase().StringSetAsync(_pairs);

    [Benchmark]
    public Task CheckedBatch() => Task.WhenAll(_tables.Select(t => _storage.WriteStateAsync("table", t.Grain, t.State)));
}
