/*
 * Tests FileGrainStorage against real files in a temporary directory: interrupted writes, damaged
 * files, conflicting writers and files without a header. Read and Write go through the storage's
 * own interface for one fixed grain, while the tests change the file's bytes directly to imitate a
 * crash or damage. Open makes a fresh storage over the same directory, which stands for a restart
 * and shows that a value really came from disk. A GrainState carries the ETag from its last read
 * or write, and the storage compares it on the next write or clear, so which state object is
 * passed matters.
 */
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging.Abstractions;
using Mirel.TableService.Hosting;
using Orleans.Runtime;
using Orleans.Serialization;
using Orleans.Storage;

namespace TableService.Tests.Hosting;

public sealed class FileGrainStorageTests : IDisposable
{
    private static readonly Serializer Serializer = new ServiceCollection().AddSerializer().BuildServiceProvider().GetRequiredService<Serializer>();

    /// <summary>
    /// xUnit creates a new instance for each test, so each test gets a directory of its own and can
    /// count the files in it.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "mirel-file-storage-" + Guid.NewGuid().ToString("N"));
    private readonly GrainId _table = GrainId.Create("table", "room-3");

    public void Dispose()
    {
        // Cleanup is best effort: a directory that is missing or still in use must not fail a test
        // that has passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private FileGrainStorage Open() => new(_dir, Serializer, NullLogger.Instance);

    private async Task<GrainState<string>> Read(FileGrainStorage storage)
    {
        var state = new GrainState<string>();
        await storage.ReadStateAsync("table", _table, state);
        return state;
    }

    private Task Write(FileGrainStorage storage, GrainState<string> state, string value)
    {
        // Only the value is replaced; the ETag stays as the last read or write left it, and that
        // decides whether the write is accepted.
        state.State = value;
        return storage.WriteStateAsync("table", _table, state);
    }

    /// <summary>
    /// Looks the file up on each use and fails unless exactly one matches, so it can be used only
    /// after a write and before a clear.
    /// </summary>
    private string StateFile => Assert.Single(Directory.GetFiles(_dir, "table-*.state"));

    [Fact]
    public async Task A_write_cut_short_by_a_crash_leaves_the_last_whole_state_and_its_leftovers_are_removed_at_start()
    {
        var storage = Open();
        var state = await Read(storage);
        await Write(storage, state, "hand 2, 17 actions");
        await Write(storage, state, "hand 2, 18 actions");
        // These bytes hold the state with 18 actions and are put back below, after a further write
        // has supplied realistic bytes for the leftovers.
        byte[] whole = File.ReadAllBytes(StateFile);

        // What a crash in the middle of the next write leaves: its temporary file half written (and one of
        // an older build's), beside the untouched state file.
        await Write(Open(), await Read(Open()), "hand 2, 19 actions, a longer state than the one before");
        byte[] next = File.ReadAllBytes(StateFile);
        File.WriteAllBytes(StateFile, whole);
        // Half of the newer state goes under a temporary name; the state file must win over it
        // although it is older.
        File.WriteAllBytes(StateFile + ".5e1f09aa.tmp", next[..(next.Length / 2)]);
        File.WriteAllBytes(StateFile + ".new", next[..3]);

        var restarted = Open();
        // Opening the storage is enough to remove both leftovers; no read has happened yet.
        Assert.Equal([StateFile], Directory.GetFiles(_dir));
        var back = await Read(restarted);
        Assert.Equal("hand 2, 18 actions", back.State);
        await Write(restarted, back, "hand 2, 19 actions");
        Assert.Equal("hand 2, 19 actions", (await Read(Open())).State);
        Assert.Single(Directory.GetFiles(_dir));
    }

    /// <summary>
    /// Each entry damages the file in a way that a different check must catch. Cutting four bytes
    /// or adding four zeros changes the length, while flipping one bit in the third byte from the
    /// end keeps it, so only a check of the content can notice. The array is cloned there so that
    /// the input stays as it was.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damage => new()
    {
        { "cut in its header", bytes => bytes[..10] },
        { "cut in its state", bytes => bytes[..^4] },
        { "one byte of the state changed", bytes => { var d = (byte[])bytes.Clone(); d[^3] ^= 0x20; return d; } },
        { "grown by zeros", bytes => [.. bytes, 0, 0, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public async Task A_damaged_state_file_is_set_aside_and_the_grain_starts_empty_not_with_a_wrong_state(string damage, Func<byte[], byte[]> harm)
    {
        var storage = Open();
        await Write(storage, await Read(storage), "east wins with 32 points");
        File.WriteAllBytes(StateFile, harm(File.ReadAllBytes(StateFile)));

        var state = await Read(Open());
        // Damage reads as no record rather than as an exception, so the grain can still start.
        Assert.False(state.RecordExists, damage);
        Assert.Null(state.State);
        // The damaged bytes are kept under another name instead of being deleted.
        Assert.Single(Directory.GetFiles(_dir, "*.bad"));
        // The state from the failed read must be accepted for a first write, even by the storage
        // instance that wrote the file before it was damaged.
        await Write(storage, state, "started again");
        Assert.Equal("started again", (await Read(Open())).State);
    }

    [Fact]
    public async Task A_stale_activation_cannot_overwrite_or_clear_what_a_newer_one_wrote()
    {
        var storage = Open();
        var first = await Read(storage);
        await Write(storage, first, "v1");
        // Both states are read at v1 and so hold the same ETag. Writing v2 renews only the one in
        // newer, which leaves stale behind.
        var stale = await Read(storage);
        var newer = await Read(storage);
        await Write(storage, newer, "v2");

        var refused = await Assert.ThrowsAsync<InconsistentStateException>(() => Write(storage, stale, "v2 (stale)"));
        // The exception reports the ETag now stored, which is the one that newer received from its
        // write.
        Assert.Equal(newer.ETag, refused.StoredEtag);
        await Assert.ThrowsAsync<InconsistentStateException>(() => storage.ClearStateAsync("table", _table, stale));
        Assert.Equal("v2", (await Read(Open())).State);

        // Cleared and started over: a state read before the clear matches neither the gap nor the new state.
        await storage.ClearStateAsync("table", _table, newer);
        Assert.Empty(Directory.GetFiles(_dir));
        // With no file left there is nothing to compare against, yet an ETag from before the clear
        // must still be refused, or the old match would come back.
        await Assert.ThrowsAsync<InconsistentStateException>(() => Write(storage, stale, "v2 (stale)"));
        // A read after the clear yields a state that may create the file anew.
        var again = await Read(storage);
        await Write(storage, again, "new match");
        await Assert.ThrowsAsync<InconsistentStateException>(() => Write(storage, stale, "v2 (stale)"));
        Assert.Equal("new match", (await Read(Open())).State);
    }

    [Fact]
    public async Task A_state_file_of_an_older_build_without_a_header_reads_and_is_written_over()
    {
        var storage = Open();
        await Write(storage, await Read(storage), "placeholder");
        // Replaces the file with the bare serialized value, so that nothing comes before the
        // state.
        File.WriteAllBytes(StateFile, Serializer.SerializeToArray("stored by an older build"));

        var old = await Read(Open());
        Assert.Equal("stored by an older build", old.State);
        // Without a header there is no stored version to report, so a fixed ETag stands in; the
        // write below passes it back and must be accepted.
        Assert.Equal(FileGrainStorage.UnversionedEtag, old.ETag);
        await Write(storage, old, "written by this build");
        Assert.Equal("written by this build", (await Read(Open())).State);
    }
}
