namespace Engine;

public sealed record HeadlessHostOptions
{
    /// <summary>Platform, build flag and folders. Unset persistent and cache folders get a fresh temporary folder.</summary>
    public ApplicationConfig Application { get; init; } = new();

    /// <summary>Seconds the manual clock advances before each frame.</summary>
    public double StepSeconds { get; init; } = ManualClock.DefaultStep;
}
