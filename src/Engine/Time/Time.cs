namespace Engine;

/// <summary>Frame time of the running world.</summary>
public static class Time
{
    private static FrameTime Clock => EngineWorld.Current.Clock;

    /// <summary>Number of frames begun so far (the first frame is 1).</summary>
    public static int FrameCount => Clock.FrameCount;

    /// <summary>Scaled seconds since start-up, as of the beginning of this frame.</summary>
    public static float TimeSinceStartup => (float)Clock.Time;

    public static double TimeAsDouble => Clock.Time;

    public static float UnscaledTime => (float)Clock.UnscaledTime;

    public static float RealtimeSinceStartup => (float)Clock.RealtimeSinceStartup;

    public static float DeltaTime => Clock.DeltaTime;

    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    public static float FixedDeltaTime
    {
        get => Clock.FixedDeltaTime;
        set => Clock.FixedDeltaTime = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }
}
