namespace Engine;

/// <summary>Yield value: resume once this many seconds of scaled time have passed (never in the same frame).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
