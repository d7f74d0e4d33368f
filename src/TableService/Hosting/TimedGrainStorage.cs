using System.Diagnostics;
using Orleans.Runtime;
using Orleans.Storage;

namespace Mirel.TableService.Hosting;

/// <summary>
/// Times every write of the storage it wraps (the storage write metric), and bounds how many writes this
/// silo has under way at once: past <paramref name="concurrency"/> a write waits its turn, so a burst does
/// not turn into an unbounded pile of requests at the store.
/// </summary>
public sealed class TimedGrainStorage(IGrainStorage inner, int concurrency) : IGrainStorage, IStoredStateScan
{
    private readonly WriteSlots _slots = new(concurrency);

    public Task ReadStateAsync<T>(string stateName, GrainId grainId, IGrainState<T> grainState) => inner.ReadStateAsync(stateName, grainId, grainState);

    public async Task WriteStateAsync<T>(string stateName, GrainId grainId, IGrainState<T> grainState)
    {
        long started = Stopwatch.GetTimestamp();
        await _slots.TakeAsync().ConfigureAwait(false);
        try
        {
            await inner.WriteStateAsync(stateName, grainId, grainState).ConfigureAwait(false);
        }
        finally
        {
            _slots.GiveBack();
        }

        TableServiceMetrics.RecordStorageWrite(Stopwatch.GetElapsedTime(started));
    }

    /// <summary>The wrapped storage's scan; one that cannot scan (memory) holds nothing from before this process.</summary>
    public Task<StoredStatePage<T>> ScanAsync<T>(string stateName, string? cursor, int max) => inner is IStoredStateScan scan
        ? scan.ScanAsync<T>(stateName, cursor, max)
        : Task.FromResult(new StoredStatePage<T>([], null));

    public Task ClearStateAsync<T>(string stateName, GrainId grainId, IGrainState<T> grainState) => inner.ClearStateAsync(stateName, grainId, grainState);
}
