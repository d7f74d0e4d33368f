using System.Diagnostics;

namespace Client.Tests;

/// <summary>Drives the test display from outside, as a desktop's pointer and keyboard would (xdotool).</summary>
internal static class Xdotool
{
    public static Process Start(string? display, params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool")
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        psi.Environment["DISPLAY"] = display;
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    /// <summary>Runs one command line to its end (at most 30 s).</summary>
    public static async Task<(int Code, string Out, string Err)> Run(string? display, params string[] args)
    {
        using var p = Start(display, args);
        var output = p.StandardOutput.ReadToEndAsync();
        var err = p.StandardError.ReadToEndAsync();
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        await p.WaitForExitAsync(cts.Token);
        return (p.ExitCode, await output, await err);
    }

    /// <summary>Runs one command line to its end (at most 30 s) on the calling thread, for a test that holds a window.</summary>
    public static (int Code, string Out, string Err) RunHere(string? display, params string[] args)
    {
        using var p = Start(display, args);
        var err = new System.Text.StringBuilder();
        p.ErrorDataReceived += (_, e) =>
        {
            lock (err) err.AppendLine(e.Data);
        };
        p.BeginErrorReadLine();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(30_000))
        {
            p.Kill();
            return (-1, string.Empty, "xdotool did not finish within 30 s");
        }

        p.WaitForExit();
        lock (err) return (p.ExitCode, output.GetAwaiter().GetResult(), err.ToString());
    }
}
