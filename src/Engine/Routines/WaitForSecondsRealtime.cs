namespace Engine;

/// <summary>Yield value: resume once this many seconds of unscaled time have passed (never in the same frame).</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}
