namespace Mirel.TableService.Grains;

/// <summary>
/// The record of one finished match (keyed by its room id), written once by its table when the match
/// ends and kept for the retention time. Players reach it through their own grain, which checks they
/// played in it.
/// </summary>
public interface IMatchRecordGrain : IGrainWithStringKey
{
    /// <summary>Keeps the encoded MatchRecord (a repeated call with the same match changes nothing).</summary>
    Task Store(byte[] record, long endedAtMs);

    /// <summary>The encoded MatchRecord; null when there is none or it is past the retention time (it is then removed).</summary>
    Task<byte[]?> Get();

    /// <summary>Removes the record when it is past the retention time.</summary>
    Task Expire();
}
