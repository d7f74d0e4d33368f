using Orleans.Runtime;

namespace Mirel.TableService.Grains;

/// <summary>What an expiry interval stores: the ids of the records due in it.</summary>
[GenerateSerializer]
public sealed class MatchExpiryState
{
    [Id(0)] public List<string> MatchIds { get; set; } = [];
}

/// <summary>What the sweep stores: the first interval it has not finished.</summary>
[GenerateSerializer]
public sealed class MatchSweepState
{
    [Id(0)] public long NextInterval { get; set; }
}

/// <summary>One interval's due records; see <see cref="IMatchExpiryGrain"/>.</summary>
public sealed class MatchExpiryGrain(
    [PersistentState("match-expiry", TableServiceHost.StorageName)] IPersistentState<MatchExpiryState> state) : Grain, IMatchExpiryGrain
{
    public async Task Add(string matchId)
    {
        ArgumentNullException.ThrowIfNull(matchId);
        if (state.State.MatchIds.Contains(matchId)) return;
        state.State.MatchIds.Add(matchId);
        await state.WriteStateAsync();
    }

    public async Task<int> Sweep(int max)
    {
        var ids = state.State.MatchIds;
        if (ids.Count == 0)
        {
            DeactivateOnIdle();
            return 0;
        }

        var batch = ids.Take(max).ToList();
        // The record checks its own end time, so one stored again later (or not due after all) stays.
        await Task.WhenAll(batch.Select(id => GrainFactory.GetGrain<IMatchRecordGrain>(id).Expire()));
        ids.RemoveRange(0, batch.Count);
        if (ids.Count > 0)
        {
            await state.WriteStateAsync();
            return batch.Count;
        }

        await state.ClearStateAsync();
        DeactivateOnIdle();
        return batch.Count;
    }
}

/// <summary>The sweep over the intervals; see <see cref="IMatchSweepGrain"/>.</summary>
public sealed class MatchSweepGrain(
    [PersistentState("match-sweep", TableServiceHost.StorageName)] IPersistentState<MatchSweepState> state,
    TableServiceSettings settings) : Grain, IMatchSweepGrain
{
    /// <summary>Records removed in one call at most (the rest wait for the next call).</summary>
    public const int MaxPerCall = 2000;

    /// <summary>Intervals looked at in one call at most (after a long stop the walk catches up over several calls).</summary>
    public const int MaxIntervalsPerCall = 256;

    public async Task<int> Sweep(long nowMs)
    {
        long interval = (long)settings.MatchSweepInterval.TotalMilliseconds;
        long lastDue = nowMs / interval - 1; // the newest interval that has wholly passed
        // The first sweep starts at the silo's start, before any record of this service can fall due.
        if (!state.RecordExists) state.State.NextInterval = lastDue;
        int removed = 0;
        long start = state.State.NextInterval;
        while (state.State.NextInterval <= lastDue && removed < MaxPerCall && state.State.NextInterval - start < MaxIntervalsPerCall)
        {
            int take = MaxPerCall - removed;
            int gone = await GrainFactory.GetGrain<IMatchExpiryGrain>(state.State.NextInterval).Sweep(take);
            removed += gone;
            if (gone == take) break; // there may be more in it: the next call goes on with it
            state.State.NextInterval++;
        }

        if (!state.RecordExists || state.State.NextInterval != start) await state.WriteStateAsync();
        return removed;
    }
}
