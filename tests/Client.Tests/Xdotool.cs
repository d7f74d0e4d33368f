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
}
