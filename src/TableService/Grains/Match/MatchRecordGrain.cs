/*
 * Keeps one match's encoded record with its end time and drops both once retention has passed.
 * Store writes them on the first call, then notes the match with the expiry grain of the interval
 * it falls due in. That grain's sweep later calls Expire, and Get applies the same age test on a
 * read, so either path can clear the storage.
 */
using Orleans.Runtime;

namespace Mirel.TableService.Grains;

/// <summary>One match's record; see <see cref="IMatchRecordGrain"/>.</summary>
public sealed class MatchRecordGrain(
    [PersistentState("match", TableServiceHost.StorageName)] IPersistentState<MatchRecordState> state,
    TableServiceSettings settings) : Grain, IMatchRecordGrain
{
    public async Task Store(byte[] record, long endedAtMs)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (state.State.Record is null)
        {
            state.State.Record = record;
            state.State.EndedAtMs = endedAtMs;
            await state.WriteStateAsync();
        }

        // Noted for the sweep of the interval it falls due in, so it goes even if nobody reads it again.
        long due = state.State.EndedAtMs + (long)settings.MatchRetention.TotalMilliseconds;
        // Whole division picks the interval: due 7,500 with intervals of 2,000 gives key 3, swept
        // from 8,000 on. A repeated Store comes here too, which makes good an Add that failed.
        await GrainFactory.GetGrain<IMatchExpiryGrain>(due / (long)settings.MatchSweepInterval.TotalMilliseconds).Add(this.GetPrimaryKeyString());
    }

    public async Task<byte[]?> Get()
    {
        if (state.State.Record is null) return null;
        if (!Expired()) return state.State.Record;
        await state.ClearStateAsync();
        state.State = new MatchRecordState();
        return null;
    }

    public async Task Expire()
    {
        if (state.State.Record is null || !Expired()) return;
        await state.ClearStateAsync();
        state.State = new MatchRecordState();
        DeactivateOnIdle();
    }

    private bool Expired() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - state.State.EndedAtMs > (long)settings.MatchRetention.TotalMilliseconds;
}
