namespace Mirel.TableService.Grains;

/// <summary>
/// Growing delays after failed logins: the first <see cref="FreeFailures"/> failures cost nothing, then each
/// further one locks the next attempt out for 1 s, 2 s, 4 s … up to <see cref="MaxDelay"/>. A success clears
/// it. Used per account (stored with the account, so every silo sees it) and per client address.
/// </summary>
[GenerateSerializer]
public sealed class LoginThrottle
{
    public const int FreeFailures = 3;

    public static readonly TimeSpan MaxDelay = TimeSpan.FromMinutes(15);

    [Id(0)] public int Failures { get; set; }

    /// <summary>Unix milliseconds before which an attempt is refused unchecked.</summary>
    [Id(1)] public long LockedUntil { get; set; }

    /// <summary>Milliseconds to wait before the next attempt may be checked; 0: now.</summary>
    public long RetryAfterMs(long nowMs) => Math.Max(0, LockedUntil - nowMs);

    public void Failed(long nowMs, int freeFailures = FreeFailures)
    {
        Failures++;
        if (Failures <= freeFailures) return;
        int doublings = Math.Min(Failures - freeFailures - 1, 20);
        LockedUntil = nowMs + (long)Math.Min(1000.0 * (1L << doublings), MaxDelay.TotalMilliseconds);
    }

    public void Succeeded()
    {
        Failures = 0;
        LockedUntil = 0;
    }
}
