namespace Engine;

/// <summary>A clock that only moves when told: the headless host advances it by <see cref="Step"/> each frame.</summary>
public sealed class ManualClock : IClock
{
    public const double DefaultStep = 1.0 / 30.0;

    public double Now { get; private set; }

    /// <summary>Seconds added before each frame of the headless host.</summary>
    public double Step { get; set; } = DefaultStep;

    public void Advance(double seconds)
    {
        if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds), "Time does not run backwards.");
        Now += seconds;
    }
}
