using System.Collections.Concurrent;
using Mirel.TableService.Grains;

namespace Mirel.TableService.Gateway;

/// <summary>
/// Failed logins per client address on this gateway: after <see cref="FreeFailures"/> failures each further
/// one locks the address out of login checks for a growing time (<see cref="LoginThrottle"/>). A success from
/// the address clears it. Kept in memory, at most <see cref="MaxAddresses"/> addresses (the quiet ones go first).
/// </summary>
internal sealed class AddressThrottle
{
    public const int FreeFailures = 10;
    private const int MaxAddresses = 100_000;

    private readonly ConcurrentDictionary<string, LoginThrottle> _byAddress = new(StringComparer.Ordinal);

    public long RetryAfterMs(GatewayConnection connection)
    {
        if (Key(connection) is not { } key || !_byAddress.TryGetValue(key, out var throttle)) return 0;
        lock (throttle) return throttle.RetryAfterMs(Now());
    }

    /// <summary>Counts a failure; the wait it imposes (0: none yet).</summary>
    public long Failed(GatewayConnection connection)
    {
        if (Key(connection) is not { } key) return 0;
        if (_byAddress.Count >= MaxAddresses) Prune();
        var throttle = _byAddress.GetOrAdd(key, _ => new LoginThrottle());
        long now = Now();
        lock (throttle)
        {
            throttle.Failed(now, FreeFailures);
            return throttle.RetryAfterMs(now);
        }
    }

    public void Succeeded(GatewayConnection connection)
    {
        if (Key(connection) is { } key) _byAddress.TryRemove(key, out _);
    }

    private void Prune()
    {
        long now = Now();
        foreach (var (key, throttle) in _byAddress)
        {
            bool quiet;
            lock (throttle) quiet = throttle.RetryAfterMs(now) == 0;
            if (quiet) _byAddress.TryRemove(key, out _);
        }
    }

    private static string? Key(GatewayConnection connection) => connection.Session.RemoteEndPoint?.Address.ToString();

    private static long Now() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
}
