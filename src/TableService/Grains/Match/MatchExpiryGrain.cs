using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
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

    /// <summary>The records in storage have been looked through once (those stored before records were noted for the sweep are noted now).</summary>
    [Id(1)] public bool StoredRecordsScanned { get; set; }

    /// <summary>Where that look-through goes on from (the storage's cursor).</summary>
    [Id(2)] public string? ScanCursor { get; set; }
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
    TableServiceSettings settings,
    ILogger<MatchSweepGrain> log) : Grain, IMatchSweepGrain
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
        if (!state.State.StoredRecordsScanned) return await ScanStoredRecords(nowMs);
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

    /// <summary>Records looked at in one call of the first look-through at most.</summary>
    public const int MaxScannedPerCall = 500;

    // Once per service, a page a call: every stored record is noted under the interval it falls due in, or
    // expired at once if it is past retention (a record stored before records were noted is found only so;
    // noting one again is a no-op). Until the look-through ends each call reports a full call's work, so
    // the sweeper calls again at once.
    private async Task<int> ScanStoredRecords(long nowMs)
    {
        var storage = ServiceProvider.GetKeyedService<Orleans.Storage.IGrainStorage>(TableServiceHost.StorageName) as IStoredStateScan;
        var page = storage is null
            ? new StoredStatePage<MatchRecordState>([], null)
            : await storage.ScanAsync<MatchRecordState>("match", state.State.ScanCursor, MaxScannedPerCall);
        long retention = (long)settings.MatchRetention.TotalMilliseconds;
        long interval = (long)settings.MatchSweepInterval.TotalMilliseconds;
        var work = new List<Task>();
        foreach (var record in page.States)
        {
            if (MatchIdOf(record) is not { } id) continue;
            long due = record.EndedAtMs + retention;
            work.Add(due < nowMs
                ? GrainFactory.GetGrain<IMatchRecordGrain>(id).Expire()
                : GrainFactory.GetGrain<IMatchExpiryGrain>(due / interval).Add(id));
        }

        await Task.WhenAll(work);
        state.State.ScanCursor = page.Next;
        state.State.StoredRecordsScanned = page.Next is null;
        await state.WriteStateAsync();
        if (state.State.StoredRecordsScanned) log.LogInformation("stored match records looked through; the sweep notes every one");
        return state.State.StoredRecordsScanned ? work.Count : MaxPerCall;
    }

    private static string? MatchIdOf(MatchRecordState record)
    {
        if (record.Record is null) return null;
        try
        {
            var id = Protocol.MatchRecord.Parser.ParseFrom(record.Record).Summary?.MatchId;
            return string.IsNullOrEmpty(id) ? null : id;
        }
        catch (Google.Protobuf.InvalidProtocolBufferException)
        {
            return null;
        }
    }
}
