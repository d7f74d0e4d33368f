namespace Mirel.Client;

/// <summary>The client's command line, parsed.</summary>
public sealed record ClientOptions
{
    public bool Headless { get; init; }

    public bool Dev { get; init; }

    public string? DataDir { get; init; }

    /// <summary>Run this many frames, then quit (0: until the window closes).</summary>
    public int Frames { get; init; }

    public bool ExitWhenInited { get; init; }

    public string? Screenshot { get; init; }

    /// <summary>"host:port" of the game server; null starts the dev game server on loopback.</summary>
    public string? GameServer { get; init; }

    /// <summary>Base address of the content server; null starts the dev content server on loopback.</summary>
    public string? ContentUrl { get; init; }

    /// <summary>Shows the demo window instead of starting the game.</summary>
    public bool DemoUI { get; init; }

    /// <summary>Development builds: plain scripts are read from this folder instead of the packaged copies.</summary>
    public string? LuaDir { get; init; }

    /// <summary>Shows the 3D demo table instead of starting the game.</summary>
    public bool DemoScene { get; init; }
}
