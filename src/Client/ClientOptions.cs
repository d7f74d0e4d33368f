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

    /// <summary>The script profiler runs from the start and writes its report to this file at exit.</summary>
    public string? ProfileLua { get; init; }

    /// <summary>Development builds: plain scripts are read from this folder instead of the packaged copies.</summary>
    public string? LuaDir { get; init; }

    /// <summary>The local seat is played by the scripts' bot for this many hands, then the client quits (0: a person plays).</summary>
    public int Autoplay { get; init; }

    /// <summary>Folder for the screenshots the scripts take of each screen (needs a window).</summary>
    public string? ShotDirectory { get; init; }

    /// <summary>With <see cref="ShotDirectory"/>: each photographed screen waits to be resized from outside and back, photographed at each size.</summary>
    public bool ResizeShots { get; init; }

    /// <summary>Shows the 3D demo table instead of starting the game.</summary>
    public bool DemoScene { get; init; }

    /// <summary>Size the window opens at (null: the default size).</summary>
    public (int Width, int Height)? WindowSize { get; init; }

    /// <summary>Reads "WIDTHxHEIGHT"; null when it is not two whole numbers from 320 to 8192.</summary>
    public static (int Width, int Height)? ParseWindowSize(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var parts = text.Trim().Split('x', 'X');
        if (parts.Length != 2) return null;
        var style = System.Globalization.NumberStyles.None;
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        if (!int.TryParse(parts[0], style, culture, out int w) || !int.TryParse(parts[1], style, culture, out int h)) return null;
        return w is < 320 or > 8192 || h is < 320 or > 8192 ? null : (w, h);
    }
}
