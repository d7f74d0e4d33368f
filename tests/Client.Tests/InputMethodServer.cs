using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Client.Tests;

/// <summary>
/// A real Chinese input method (the ibus daemon with its pinyin engine and its X frontend) on a test display, with
/// a session bus and a user's configuration of its own in a temporary home; everything it started is stopped on
/// dispose.
/// </summary>
internal sealed partial class InputMethodServer : IDisposable
{
    private readonly string _dir;
    private readonly Process? _bus;
    private readonly Process? _daemon;
    private readonly System.Text.StringBuilder _log = new();

    private const string Marker = "MIREL_TEST_IME_SESSION";

    public const string Daemon = "/usr/bin/ibus-daemon";
    public const string PinyinEngine = "/usr/libexec/ibus-engine-libpinyin";

    public InputMethodServer(string display)
    {
        _dir = Path.Combine(Path.GetTempPath(), "mirel-ime-" + Guid.NewGuid().ToString("N"));
        Environment = new Dictionary<string, string?>
        {
            ["DISPLAY"] = display,
            ["HOME"] = Path.Combine(_dir, "home"),
            ["XDG_CONFIG_HOME"] = Path.Combine(_dir, "home", ".config"),
            ["XDG_CACHE_HOME"] = Path.Combine(_dir, "home", ".cache"),
            ["XDG_DATA_HOME"] = Path.Combine(_dir, "home", ".local", "share"),
            ["XDG_RUNTIME_DIR"] = Path.Combine(_dir, "run"),
            // The settings in a file of the temporary home (no dconf service needed).
            ["GSETTINGS_BACKEND"] = "keyfile",
            ["DBUS_SESSION_BUS_ADDRESS"] = "unix:path=" + Path.Combine(_dir, "run", "bus"),
            ["NO_AT_BRIDGE"] = "1",
            // Marks every process of this session (the daemon's engines and helpers leave its process tree), so that
            // all of them, and only they, are stopped at the end.
            [Marker] = _dir,
        };
        foreach (var key in (string[])["HOME", "XDG_CONFIG_HOME", "XDG_CACHE_HOME", "XDG_DATA_HOME", "XDG_RUNTIME_DIR"]) Directory.CreateDirectory(Environment[key]!);
        if (!OperatingSystem.IsLinux())
        {
            Problem = "an X input method needs Linux";
            return;
        }

        File.SetUnixFileMode(Environment["XDG_RUNTIME_DIR"]!, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        if (!File.Exists(Daemon) || !File.Exists(PinyinEngine))
        {
            Problem = "ibus and ibus-libpinyin are not installed (tools/ensure-test-deps.sh installs them).";
            return;
        }

        _bus = Start("dbus-daemon", ["--session", "--nofork", "--nopidfile", "--print-address=1", "--address=" + Environment["DBUS_SESSION_BUS_ADDRESS"]], out var address);
        if (!address.Wait(TimeSpan.FromSeconds(20)))
        {
            Problem = "the session bus did not start: " + Log;
            return;
        }

        // Under a shell that waits for it, as the daemon exits when its parent goes (and the parent of a process started
        // from here is the thread that started it). The candidate list is its own window (the panel), as on a desktop.
        _daemon = Start("sh", ["-c", Daemon + " --xim --replace --verbose"], out _);
    }

    /// <summary>The environment a program of this user's session gets (display, home, bus).</summary>
    public Dictionary<string, string?> Environment { get; }

    public string? Problem { get; private set; }

    public string Log
    {
        get
        {
            lock (_log) return _log.ToString();
        }
    }

    /// <summary>Runs the input method's command-line tool (at most 20 s).</summary>
    public (int Code, string Output) Ibus(params string[] args)
    {
        var psi = new ProcessStartInfo("ibus") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in Environment) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(20_000))
        {
            p.Kill(entireProcessTree: true);
            return (-1, "ibus " + string.Join(' ', args) + " did not finish within 20 s");
        }

        return (p.ExitCode, output.Result + error.Result);
    }

    /// <summary>Waits until the daemon answers and has the pinyin engine; false when it did not within the time.</summary>
    public bool WaitUntilReady(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < deadline)
        {
            if (Problem is null && _daemon is { HasExited: false } && Ibus("list-engine").Output.Contains("libpinyin", StringComparison.Ordinal)) return true;
            Thread.Sleep(300);
        }

        return false;
    }

    public void Dispose()
    {
        if (_daemon is not null)
        {
            if (!_daemon.HasExited) Ibus("exit");
            _daemon.WaitForExit(3000);
        }

        // Whatever of the session is left: the daemon, its frontend, panel and engines, the bus.
        for (int round = 0; round < 3 && KillMarked() > 0; round++) Thread.Sleep(200);
        _daemon?.Dispose();
        _bus?.Dispose();
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    // Kills the processes that carry this session's marker in their environment; how many there were.
    private int KillMarked()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        var mark = System.Text.Encoding.UTF8.GetBytes(Marker + "=" + _dir + "\0");
        int killed = 0;
        foreach (var proc in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(proc), out int pid) || pid == System.Environment.ProcessId) continue;
            byte[] env;
            try { env = File.ReadAllBytes(Path.Combine(proc, "environ")); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            if (env.AsSpan().IndexOf(mark) < 0) continue;
            _ = kill(pid, 9);
            killed++;
        }

        return killed;
    }

    private Process Start(string file, string[] args, out Task firstLine)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in Environment) psi.Environment[k] = v;
        var p = new Process { StartInfo = psi };
        var first = new TaskCompletionSource();
        firstLine = first.Task;
        void Add(string? line)
        {
            if (line is null) return;
            lock (_log) _log.AppendLine(line);
            first.TrySetResult();
        }

        p.OutputDataReceived += (_, e) => Add(e.Data);
        p.ErrorDataReceived += (_, e) => Add(e.Data);
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int kill(int pid, int signal);
}
