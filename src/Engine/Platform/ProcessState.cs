namespace Engine;

/// <summary>
/// The one entry point that resets process-wide state: a fresh world, clock and application state,
/// empty stored settings and input, then every reset registered by higher layers (framework statics).
/// Hosts call it when they start; tests that touch process state start from a fresh host.
/// </summary>
public static class ProcessState
{
    private static readonly List<Action> s_resets = [];

    /// <summary>Registers a reset for static state of a higher layer; it runs on every later <see cref="Reset"/>.</summary>
    public static void RegisterReset(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (s_resets)
        {
            if (!s_resets.Contains(reset)) s_resets.Add(reset);
        }
    }

    public static EngineWorld Reset(ApplicationConfig config, IClock clock)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(clock);
        Application.Reset(config);
        var world = EngineWorld.Replace(clock);
        StoredSettings.Reset();
        QualitySettings.Reset();
        Input.Reset();
        SceneManager.ResetEvents();
        Action[] resets;
        lock (s_resets) resets = [.. s_resets];
        foreach (var r in resets) r();
        return world;
    }
}
