namespace Engine;

/// <summary>The time state of the running world, advanced once at the start of every frame.</summary>
internal sealed class FrameTime
{
    /// <summary>Largest frame delta fed to scaled time, so a stall does not fast-forward the game.</summary>
    public const double MaximumDeltaTime = 1.0 / 3.0;

    private double _lastNow = double.NaN;
    private double _origin;

    public int FrameCount;
    public double Time;
    public double UnscaledTime;
    public double RealtimeSinceStartup;
    public float DeltaTime;
    public float UnscaledDeltaTime;
    public float TimeScale = 1f;
    public float FixedDeltaTime = 0.02f;
    public double FixedTime;

    public void Begin(double now)
    {
        _origin = now;
        _lastNow = now;
    }

    public void Advance(double now)
    {
        if (double.IsNaN(_lastNow)) Begin(now);
        double raw = Math.Max(0, now - _lastNow);
        _lastNow = now;
        double dt = Math.Min(raw, MaximumDeltaTime);
        FrameCount++;
        RealtimeSinceStartup = now - _origin;
        UnscaledDeltaTime = (float)dt;
        UnscaledTime += dt;
        DeltaTime = (float)(dt * TimeScale);
        Time += dt * TimeScale;
    }
}
