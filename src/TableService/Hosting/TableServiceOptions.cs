namespace Mirel.TableService.Hosting;

/// <summary>How a silo of the table service is hosted: alone in memory, or as a member of a Redis cluster.</summary>
public sealed class TableServiceOptions
{
    /// <summary>Redis connection (host:port) for clustering and grain storage; null: one silo, in-memory storage.</summary>
    public string? Redis { get; init; }

    /// <summary>Silos with the same cluster id (and Redis) form one cluster.</summary>
    public string ClusterId { get; init; } = "mirel";

    /// <summary>Silo-to-silo port on the loopback address; 0 picks a free one.</summary>
    public int SiloPort { get; init; }

    /// <summary>Name of the silo in logs and summaries; empty: chosen by the runtime.</summary>
    public string SiloName { get; init; } = string.Empty;

    public TableServiceSettings Settings { get; init; } = new();

    /// <summary>
    /// Folder for the grains' state when there is no Redis (one file per grain, so the tables outlive the
    /// process); null: in memory. A folder another running service holds falls back to memory.
    /// </summary>
    public string? DataDir { get; init; }

    /// <summary>HTTP port of "/metrics", "/healthz" and "/readyz" (0: a free one); null: none.</summary>
    public int? OpsPort { get; init; }

    /// <summary>Address the ops port listens on (loopback unless told).</summary>
    public System.Net.IPAddress OpsAddress { get; init; } = System.Net.IPAddress.Loopback;

    /// <summary>Service log lines (warnings and above from the runtime, information from the tables); null: quiet.</summary>
    public Action<string>? Log { get; init; }
}
