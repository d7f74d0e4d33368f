/*
 * Reports the seconds elapsed since this instance was constructed, measured from a Stopwatch
 * timestamp.
 */
using System.Diagnostics;

namespace Engine;

/// <summary>The real monotonic clock.</summary>
public sealed class SystemClock : IClock
{
    private readonly long _origin = Stopwatch.GetTimestamp();

    public double Now => Stopwatch.GetElapsedTime(_origin).TotalSeconds;
}
