namespace Mirel.TableService.Grains;

/// <summary>
/// The match records that fall due in one sweep interval (keyed by the interval's number: due time ÷
/// <see cref="TableServiceSettings.MatchSweepInterval"/>), so a record nobody reads again is still removed.
/// </summary>
public interface IMatchExpiryGrain : IGrainWithIntegerKey
{
    /// <summary>Notes a record that falls due in this interval (once per match, however often it is called).</summary>
    Task Add(string matchId);

    /// <summary>Removes up to <paramref name="max"/> of its records (those past retention); how many it took off its list (fewer than max: none is left).</summary>
    Task<int> Sweep(int max);
}

/// <summary>
/// Walks the intervals that have passed since the last sweep, oldest first (one grain for the service;
/// every silo calls it now and then, so the sweep goes on while any silo runs).
/// </summary>
public interface IMatchSweepGrain : IGrainWithIntegerKey
{
    /// <summary>
    /// Sweeps the intervals that ended by <paramref name="nowMs"/> (unix ms), a bounded number of records a
    /// call (the very first calls look through the stored records instead); how many records it dealt with,
    /// <see cref="MatchSweepGrain.MaxPerCall"/> when more is left to do at once.
    /// </summary>
    Task<int> Sweep(long nowMs);
}
