namespace Mirel.TableService.Hosting;

/// <summary>
/// A grain storage that can list the states of one kind it holds, a bounded page at a time (for work that
/// must find states no grain points to, such as match records stored before the expiry sweep noted them).
/// </summary>
public interface IStoredStateScan
{
    /// <summary>Up to about <paramref name="max"/> states named <paramref name="stateName"/>, from <paramref name="cursor"/> (null: the start) on.</summary>
    Task<StoredStatePage<T>> ScanAsync<T>(string stateName, string? cursor, int max);
}

/// <summary>A page of a scan: its states (those that read), and the cursor of the next page (null: none).</summary>
public sealed record StoredStatePage<T>(IReadOnlyList<T> States, string? Next);
