/*
 * Checks the optimistic concurrency of RedisTableStorage against a real Redis, with two storages
 * on separate connections standing for two silos. Each GrainState object plays one activation: it
 * keeps the ETag of its last read or write, and a write or clear whose ETag is no longer the
 * stored one must throw InconsistentStateException. Read and Write wrap the storage calls, so a
 * test is a sequence of reads and writes by rival activations followed by a look at what was kept.
 * The scan and full-batch tests cover paging by kind and separate answers for writes sent
 * together.
 */
using Microsoft.Extensions.DependencyInjection;
using Mirel.TableService.Hosting;
using Orleans.Runtime;
using Orleans.Serialization;
using Orleans.Storage;
using StackExchange.Redis;

namespace TableService.Tests.Cluster;

/// <summary>
/// The Redis storage as two silos share it: each silo has its own storage (its own batches), and a silo that
/// lost a grain to the other (failover) may still hold an activation of it and write.
/// </summary>
[Collection(ClusterCollection.Name)]
public sealed class RedisStorageTests : IDisposable
{
    /// <summary>
    /// Prefix of the Redis keys. One test below builds a key by hand as this prefix, the state name
    /// and the grain id joined by slashes, so a change in the storage's key layout has to be
    /// followed there.
    /// </summary>
    private const string Service = "mirel-tables/storage-test";
    private static readonly Serializer Serializer = new ServiceCollection().AddSerializer().BuildServiceProvider().GetRequiredService<Serializer>();

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each starts with an empty
    /// Redis and can use the same grain id without meeting another test's state. Field initializers
    /// run before the constructor body, which already needs the connection string.
    /// </summary>
    private readonly RedisProcess _redis = RedisProcess.Start();
    private readonly IConnectionMultiplexer _connectionA;
    private readonly IConnectionMultiplexer _connectionB;
    private readonly RedisTableStorage _siloA;
    private readonly RedisTableStorage _siloB;
    private readonly GrainId _table = GrainId.Create("table", "room-7");

    public RedisStorageTests()
    {
        // A constructor can't await, so the connecting is waited for here.
        _connectionA = RedisTableStorage.ConnectAsync(_redis.Connection).GetAwaiter().GetResult();
        _connectionB = RedisTableStorage.ConnectAsync(_redis.Connection).GetAwaiter().GetResult();
        _siloA = new RedisTableStorage(_connectionA, Service, Serializer);
        _siloB = new RedisTableStorage(_connectionB, Service, Serializer);
    }

    public void Dispose()
    {
        // Taken down in the reverse order of their making: storages before the connections they
        // use, and the server last.
        _siloA.Dispose();
        _siloB.Dispose();
        _connectionA.Dispose();
        _connectionB.Dispose();
        _redis.Dispose();
    }

    /// <summary>
    /// Reads into a new GrainState, as a fresh activation would, so the result carries the stored
    /// ETag and nothing from earlier calls.
    /// </summary>
    private static async Task<GrainState<string>> Read(RedisTableStorage storage, GrainId grain)
    {
        var state = new GrainState<string>();
        await storage.ReadStateAsync("table", grain, state);
        return state;
    }

    /// <summary>
    /// The caller's state object is reused on purpose: a successful write leaves the new ETag in
    /// it, which lets the same owner write again without reading. The task is returned unawaited,
    /// so a caller can have several writes under way at once.
    /// </summary>
    private static Task Write(RedisTableStorage storage, GrainId grain, GrainState<string> state, string value)
    {
        state.State = value;
        return storage.WriteStateAsync("table", grain, state);
    }

    [Theory]
    [InlineData(false)] // the stale activation never wrote: it read the state and the other silo took over
    [InlineData(true)] // the stale activation wrote before it lost the table
    public async Task A_stale_activation_cannot_overwrite_the_state_the_newer_one_wrote(bool staleWroteFirst)
    {
        var zombie = await Read(_siloA, _table);
        Assert.False(zombie.RecordExists);
        if (staleWroteFirst) await Write(_siloA, _table, zombie, "hand 3, 40 actions");

        // The second silo reads what is stored now, nothing or the first silo's write, and its two
        // writes then move the ETag past the one the zombie holds.
        var taken = await Read(_siloB, _table);
        await Write(_siloB, _table, taken, "hand 3, 41 actions");
        await Write(_siloB, _table, taken, "hand 3, 42 actions");

        // Null at run time when the stale activation never wrote, in spite of the null-forgiving
        // mark; the comparison below turns that null into the empty string the exception reports.
        string zombieEtag = zombie.ETag!;
        var refused = await Assert.ThrowsAsync<InconsistentStateException>(() => Write(_siloA, _table, zombie, "hand 3, 41 actions (stale)"));
        Assert.Equal(taken.ETag, refused.StoredEtag);
        Assert.Equal(zombieEtag ?? "", refused.CurrentEtag);
        // A clear obeys the same check, or a stale activation could wipe the newer state.
        await Assert.ThrowsAsync<InconsistentStateException>(() => _siloA.ClearStateAsync("table", _table, zombie));

        var stored = await Read(_siloA, _table);
        Assert.Equal("hand 3, 42 actions", stored.State);
        Assert.Equal(taken.ETag, stored.ETag);
        // The rightful owner carries on, and a fresh activation of it on the stale silo works with what it reads.
        await Write(_siloB, _table, taken, "hand 4, 0 actions");
        var reactivated = await Read(_siloA, _table);
        await Write(_siloA, _table, reactivated, "hand 4, 1 action");
        Assert.Equal("hand 4, 1 action", (await Read(_siloB, _table)).State);
    }

    [Fact]
    public async Task Two_first_writes_of_one_grain_in_the_same_batch_store_only_one()
    {
        var first = new GrainState<string>();
        var second = new GrainState<string>();
        // Both writes start before either is awaited, and neither state has an ETag, so each
        // claims to be the first. Checking the ETags only against what Redis held before the batch
        // would let both through.
        var writes = new[] { Write(_siloA, _table, first, "one"), Write(_siloA, _table, second, "two") };
        // Turns a refusal into false, so that WhenAll gives both outcomes instead of throwing.
        var outcome = await Task.WhenAll(writes.Select(async w =>
        {
            try
            {
                await w;
                return true;
            }
            catch (InconsistentStateException)
            {
                return false;
            }
        }));

        Assert.Single(outcome, stored => stored);
        var winner = outcome[0] ? first : second;
        // Read through the other silo, so the value and ETag come from Redis and not from anything
        // the writer keeps in memory.
        var read = await Read(_siloB, _table);
        Assert.Equal(winner.State, read.State);
        Assert.Equal(winner.ETag, read.ETag);
    }

    [Fact]
    public async Task A_clear_takes_the_state_away_and_an_etag_from_before_it_never_matches_again()
    {
        var owner = await Read(_siloA, _table);
        await Write(_siloA, _table, owner, "finished");
        // Holds the ETag from before the clear. If ETags began again from the same value after a
        // clear, this one could match the new match's first write and overwrite it.
        var stale = await Read(_siloB, _table);
        await _siloA.ClearStateAsync("table", _table, owner);
        Assert.False((await Read(_siloB, _table)).RecordExists);

        // Started again from nothing: the state read before the clear is refused against the new first write too.
        var again = await Read(_siloA, _table);
        await Write(_siloA, _table, again, "new match");
        await Assert.ThrowsAsync<InconsistentStateException>(() => Write(_siloB, _table, stale, "finished (stale)"));
        Assert.Equal("new match", (await Read(_siloB, _table)).State);
    }

    [Fact]
    public async Task A_state_stored_before_etags_were_kept_reads_and_is_written_over()
    {
        var db = _connectionA.GetDatabase();
        // Puts a bare serialized value under the grain's key, with no ETag beside it.
        await db.StringSetAsync(Service + "/table/" + _table, Serializer.SerializeToArray("stored by an older build"));
        var old = await Read(_siloA, _table);
        Assert.Equal("stored by an older build", old.State);

        var other = await Read(_siloB, _table);
        await Write(_siloB, _table, other, "taken over");
        // The old state was read without an ETag and must still lose once another silo has
        // written, so having none can't mean that any write is accepted.
        await Assert.ThrowsAsync<InconsistentStateException>(() => Write(_siloA, _table, old, "stale"));
        Assert.Equal("taken over", (await Read(_siloA, _table)).State);

        // A state deleted by hand (its ETag left behind) starts again empty and takes its next write.
        await db.KeyDeleteAsync(Service + "/table/" + _table);
        var emptied = await Read(_siloA, _table);
        Assert.False(emptied.RecordExists);
        await Write(_siloA, _table, emptied, "started again");
        Assert.Equal("started again", (await Read(_siloB, _table)).State);
    }

    [Fact]
    public async Task A_scan_pages_through_every_state_of_one_kind_and_no_other()
    {
        var rooms = Enumerable.Range(0, 7).Select(i => "room-" + i).ToList();
        foreach (var room in rooms)
        {
            var state = new GrainState<string> { State = "record of " + room };
            await _siloA.WriteStateAsync("match", GrainId.Create("matchrecord", room), state);
        }

        await Write(_siloA, _table, new GrainState<string>(), "a table, not a record");
        // The state name "match-expiry" begins with "match", so a scan that compared too short a
        // prefix would return this note as well.
        await _siloA.WriteStateAsync("match-expiry", GrainId.Create("matchexpiry", "1"), new GrainState<string> { State = "a note" });

        var seen = new List<string>();
        string? cursor = null;
        int pages = 0;
        do
        {
            // The cursor starts as null and each page gives the next one, until null ends the
            // scan. The page size of 2 forces several rounds for seven records.
            var page = await _siloB.ScanAsync<string>("match", cursor, 2);
            seen.AddRange(page.States);
            cursor = page.Next;
            Assert.True(++pages < 100);
        }
        while (cursor is not null);

        // Both sides are sorted because the scan's order is not part of the test; a record missing
        // or returned twice still makes the lists differ.
        Assert.Equal(rooms.Select(r => "record of " + r).Order(), seen.Order());
    }

    [Fact]
    public async Task In_a_full_batch_each_write_gets_its_own_answer_and_only_the_stale_ones_are_refused()
    {
        // More writes at once than one batch holds and than the script reads or sets in one call.
        var grains = Enumerable.Range(0, RedisTableStorage.MaxBatch + 500).Select(i => GrainId.Create("table", "busy-" + i)).ToArray();
        var states = grains.Select(_ => new GrainState<string>()).ToArray();
        await Task.WhenAll(grains.Select((g, i) => Write(_siloA, g, states[i], "first " + i)));

        var takenOver = new HashSet<int> { 0, 7, 999, 1000, 1001, 2047, 2048, grains.Length - 1 };
        // Each of these is read and written by the other silo, which leaves the ETag in states[i]
        // out of date. The indexes include the first and last grain and some neighbours in
        // between, so an answer given to the wrong write would show.
        foreach (int i in takenOver) await Write(_siloB, grains[i], await Read(_siloB, grains[i]), "taken " + i);

        var outcomes = await Task.WhenAll(grains.Select(async (g, i) =>
        {
            try
            {
                await Write(_siloA, g, states[i], "second " + i);
                return true;
            }
            catch (InconsistentStateException)
            {
                return false;
            }
        }));

        for (int i = 0; i < grains.Length; i++)
        {
            // For example, grain 7 was taken over: its second write must be refused and "taken 7"
            // remain. Grain 8 was not, so its write succeeds and "second 8" is stored.
            Assert.Equal(!takenOver.Contains(i), outcomes[i]);
            Assert.Equal((takenOver.Contains(i) ? "taken " : "second ") + i, (await Read(_siloB, grains[i])).State);
        }
    }
}
