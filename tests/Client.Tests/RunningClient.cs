using System.Diagnostics;

namespace Client.Tests;

/// <summary>A client process whose output is read while it runs, so a test can act on what it logs.</summary>
public sealed class RunningClient : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = [];
    private readonly object _gate = new();
    private int _streamsEnded;

    private RunningClient(Process process) => _process = process;

    /// <summary>Starts the built client with the arguments (stdout and stderr both read as lines).</summary>
    public static RunningClient Start(IEnumerable<string> args, IDictionary<string, string?>? env = null)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(ClientProcess.ClientDll)!,
        };
        psi.ArgumentList.Add(ClientProcess.ClientDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env ?? new Dictionary<string, string?>())
        {
            if (v is null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }

        var process = new Process { StartInfo = psi };
        var client = new RunningClient(process);
        process.OutputDataReceived += (_, e) => client.Add(e.Data);
        process.ErrorDataReceived += (_, e) => client.Add(e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return client;
    }

    public int Id => _process.Id;

    /// <summary>Everything printed so far.</summary>
    public string Output
    {
        get
        {
            lock (_gate) return string.Join('\n', _lines);
        }
    }

    /// <summary>The first line printed that matches, waiting for it up to the time-out; null when it did not come (or the output ended first).</summary>
    public string? WaitForLine(Func<string, bool> match, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            while (true)
            {
                foreach (var line in _lines)
                {
                    if (match(line)) return line;
                }

                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || _streamsEnded == 2) return null;
                Monitor.Wait(_gate, left < TimeSpan.FromSeconds(1) ? left : TimeSpan.FromSeconds(1));
            }
        }
    }

    /// <summary>The exit code; the process is killed and an exception thrown when it runs past the time-out.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException("The client did not exit within " + timeout.TotalSeconds + " s.\n" + Output);
        }

        _process.WaitForExit(); // the last lines of output
        return _process.ExitCode;
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                // Its service process goes with it, and is gone (its files closed) before the test looks at the data folder.
                var children = Children(_process.Id);
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit(10_000);
                foreach (var child in children)
                {
                    using (child) child.WaitForExit(10_000);
                }
            }
        }
        catch (InvalidOperationException) { }

        _process.Dispose();
    }

    private static List<Process> Children(int pid)
    {
        var children = new List<Process>();
        if (!OperatingSystem.IsLinux()) return children;
        try
        {
            foreach (var id in File.ReadAllText($"/proc/{pid}/task/{pid}/children").Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                try { children.Add(Process.GetProcessById(int.Parse(id, System.Globalization.CultureInfo.InvariantCulture))); }
                catch (ArgumentException) { } // already gone
            }
        }
        catch (IOException) { }

        return children;
    }

    private void Add(string? line)
    {
        lock (_gate)
        {
            // A null line is the end of one of the two streams.
            if (line is not null) _lines.Add(line);
            else _streamsEnded++;
            Monitor.PulseAll(_gate);
        }
    }
}
