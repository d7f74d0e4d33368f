namespace Engine;

/// <summary>What a host tells the engine about the platform it runs on.</summary>
public sealed record ApplicationConfig
{
    public RuntimePlatform Platform { get; init; } = CurrentDesktopPlatform();

    public bool IsDevelopmentBuild { get; init; }

    public ApplicationPaths Paths { get; init; } = new();

    /// <summary>
    /// The player's files are private (Unix: the process creates files 0600 and folders 0700, and the data and
    /// cache folders are made 0700). False for tools whose output is shared, such as packaged content: their files
    /// follow the user's umask.
    /// </summary>
    public bool PrivateFiles { get; init; } = true;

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
