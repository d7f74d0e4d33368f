/*
 * Runs the server in a separate dotnet process, so that a test can crash a whole silo without
 * taking itself down. The constructor launches it and follows its standard output, where one line
 * gives the port and another says that the service runs. RunningAsync waits for both and returns
 * the port.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace TableService.Tests.Cluster;

/// <summary>The dev server as a process of its own, one silo of a Redis cluster; <see cref="Kill"/> is a crash.</summary>
internal sealed partial class SiloProcess : IDisposable
{
    private readonly Process _process;
    /// <summary>
    /// Completed from the output callback; asynchronous continuations keep the waiting test's code
    /// from running there and holding up the reading of further lines.
    /// </summary>
    private readonly TaskCompletionSource<int> _port = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource _running = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public SiloProcess(string redis, string cluster, string name, Action<string> log)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Mirel.TableService.dll");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[]
        {
            dll, "--port", "0", "--redis", redis, "--cluster-id", cluster, "--silo-name", name,
            "--bot-fill-ms", "200", "--bot-delay-ms", "0", "--hand-pause-ms", "0", "--turn-timeout-ms", "60000",
        })
        {
            info.ArgumentList.Add(arg);
        }

        _process = Process.Start(info) ?? throw new InvalidOperationException("the dev server did not start");
        _process.OutputDataReceived += (_, e) =>
        {
            // Null data marks the end of the stream.
            if (e.Data is not { } line) return;
            log(name + " " + line);
            // The captured digits are the port: a line ending in ":40123" gives 40123.
            if (PortLine().Match(line) is { Success: true } m) _port.TrySetResult(int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
            if (line == "table service running") _running.TrySetResult();
        };
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { } line) log(name + " ! " + line);
        };
        // A process that dies while starting fails RunningAsync straight away instead of after 60
        // seconds. Once it is running, the Try call changes nothing.
        _process.Exited += (_, _) => _running.TrySetException(new InvalidOperationException(name + " exited"));
        // Without this the Exited event is not raised.
        _process.EnableRaisingEvents = true;
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public async Task<int> RunningAsync()
    {
        await _running.Task.WaitAsync(TimeSpan.FromSeconds(60));
        return await _port.Task;
    }

    /// <summary>Ends the process at once: no shutdown of any kind.</summary>
    public void Kill()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.WaitForExit(10_000);
    }

    public void Dispose()
    {
        try { Kill(); } catch (InvalidOperationException) { }
        _process.Dispose();
    }

    [GeneratedRegex(@"^game server: 127\.0\.0\.1:(\d+)")]
    private static partial Regex PortLine();
}
