namespace Engine;

/// <summary>What a host tells the engine about the platform it runs on.</summary>
public sealed record ApplicationConfig
{
    public RuntimePlatform Platform { get; init; } = CurrentDesktopPlatform();

    public bool IsDevelopmentBuild { get; init; }

    public ApplicationPaths Paths { get; init; } = new();

    /// <summary>A fixed network reachability (tests); null reads the platform's network state.</summary>
    public NetworkReachability? Reachability { get; init; }

    /// <summary>Overrides the reported device model (tests).</summary>
    public string? DeviceModel { get; init; }

    /// <summary>Overrides the device identifier (tests).</summary>
    public string? DeviceUniqueIdentifier { get; init; }

    public static RuntimePlatform CurrentDesktopPlatform() =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;
}
