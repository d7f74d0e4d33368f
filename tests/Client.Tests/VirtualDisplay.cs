using System.Diagnostics;

namespace Client.Tests;

/// <summary>The display the window tests use: the session's own, or an Xvfb server started for the tests.</summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process? _xvfb;

    /// <param name="resetsWhenIdle">
    /// Lets the server reset whenever its last client disconnects, as a bare X server does (dropping connections
    /// for that moment). The shared test display does not: like a desktop session it stays as it is between tests.
    /// </param>
    /// <param name="own">An Xvfb server of its own even when the session has a display (for a test that sets up the desktop's services).</param>
    public VirtualDisplay(bool resetsWhenIdle = false, bool own = false)
    {
        if (!OperatingSystem.IsLinux() || (!resetsWhenIdle && !own && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))))
        {
            Display = Environment.GetEnvironmentVariable("DISPLAY");
            return;
        }

        var xvfb = FindOnPath("Xvfb");
        if (xvfb is null)
        {
            Problem = "No DISPLAY and no Xvfb: install the xvfb package (tools/ensure-test-deps.sh does it).";
            return;
        }

        // Xvfb picks a free display number itself and writes it once it accepts connections, so test runs
        // side by side never share or race for a display.
        _xvfb = Process.Start(new ProcessStartInfo(xvfb, "-displayfd 1 -screen 0 1280x720x24 -nolisten tcp" + (resetsWhenIdle ? "" : " -noreset"))
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        })!;
        _xvfb.ErrorDataReceived += (_, _) => { }; // drained, so a chatty server never blocks on a full pipe
        _xvfb.BeginErrorReadLine();
        var line = _xvfb.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(60)) || !int.TryParse(line.Result, out int number))
        {
            Problem = _xvfb.HasExited ? "Xvfb exited with code " + _xvfb.ExitCode : "Xvfb did not report a display within 60 s";
            return;
        }

        Display = ":" + number;
    }

    public string? Display { get; }

    /// <summary>Why no display is available, or null.</summary>
    public string? Problem { get; }

    public void Dispose()
    {
        if (_xvfb is null) return;
        try
        {
            _xvfb.Kill();
            _xvfb.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }

        _xvfb.Dispose();
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }

        return null;
    }
}
