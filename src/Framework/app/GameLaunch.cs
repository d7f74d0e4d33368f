using Engine;

namespace Orvex;

/// <summary>
/// What the command line asks of the game's scripts (hands to play by themselves, a folder for named
/// screenshots) and how the scripts end such a run; set by the client before start-up.
/// </summary>
public static class GameLaunch
{
    static GameLaunch() => ProcessState.RegisterReset(() =>
    {
        Autoplay = 0;
        ShotDirectory = string.Empty;
        ResizeShots = false;
        IsFinished = false;
        ExitCode = 0;
    });

    /// <summary>Hands the local seat plays by itself before the client quits (0: a person plays).</summary>
    public static int Autoplay { get; set; }

    /// <summary>Folder that <see cref="Snapshot"/> writes into (empty: snapshots are not taken).</summary>
    public static string ShotDirectory { get; set; } = string.Empty;

    /// <summary>
    /// With <see cref="ShotDirectory"/>: each screen the run photographs waits while the window is resized from
    /// outside, is photographed at every size it settles at, and goes on once the window is back at its size.
    /// </summary>
    public static bool ResizeShots { get; set; }

    /// <summary>Set by <see cref="Finish"/>: the host takes its last frame (and screenshot) and quits.</summary>
    public static bool IsFinished { get; private set; }

    public static int ExitCode { get; private set; }

    /// <summary>Ends the run after this frame with the exit code.</summary>
    public static void Finish(int exitCode)
    {
        IsFinished = true;
        ExitCode = exitCode;
    }

    /// <summary>
    /// Writes the next drawn frame to "{name}.png" in <see cref="ShotDirectory"/>. False (and a log line) when no
    /// folder was given, there is no window, or the name is not letters, digits, '-' and '_'.
    /// </summary>
    public static bool Snapshot(string name)
    {
        if (string.IsNullOrEmpty(ShotDirectory)) return false;
        if (string.IsNullOrEmpty(name) || name.Length > 64 || !name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
        {
            Log.Error("GameLaunch.Snapshot: bad name '{0}'", name);
            return false;
        }

        if (EngineWorld.Current.Renderer is not IWindowBackend window)
        {
            Log.Warning("GameLaunch.Snapshot: no window; '{0}' not taken", name);
            return false;
        }

        Directory.CreateDirectory(ShotDirectory);
        window.RequestScreenshot(Path.Combine(ShotDirectory, name + ".png"));
        Log.Info("[GameLaunch] snapshot {0}", name);
        return true;
    }
}
