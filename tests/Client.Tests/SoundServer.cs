using System.Diagnostics;

namespace Client.Tests;

/// <summary>
/// A private sound server for one test: a PulseAudio daemon in a temporary folder with a null sink named
/// "capture", reachable only through its own socket, and recordings of that sink's monitor as raw
/// 16-bit stereo at 44.1 kHz. Everything it starts is killed on dispose.
/// </summary>
public sealed class SoundServer : IDisposable
{
    public const int Rate = 44100;
    public const int Channels = 2;
    private readonly string _dir;
    private readonly Process? _daemon;
    private Process? _recorder;

    public SoundServer()
    {
        _dir = Path.Combine(Path.GetTempPath(), "mirel-pulse-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(Path.Combine(_dir, "run"));
        var socket = Path.Combine(_dir, "native");
        Address = "unix:" + socket;
        if (!OperatingSystem.IsLinux() || !OnPath("pulseaudio") || !OnPath("parec"))
        {
            Problem = "No pulseaudio/parec: install pulseaudio and pulseaudio-utils (tools/ensure-test-deps.sh does it).";
            return;
        }

        // As root the daemon only warns; --disallow-exit keeps a client from stopping it, and the
        // private HOME and runtime folders keep it away from any session's server and cookie.
        var psi = Start("pulseaudio", "-n", "--daemonize=no", "--system=false", "--exit-idle-time=-1", "--disallow-exit",
            "--use-pid-file=no", "--log-target=stderr",
            "--load=module-null-sink sink_name=capture",
            "--load=module-native-protocol-unix socket=" + socket + " auth-anonymous=1");
        _daemon = Process.Start(psi)!;
        _daemon.BeginErrorReadLine();
        _daemon.BeginOutputReadLine();
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!File.Exists(socket) && !_daemon.HasExited && DateTime.UtcNow < deadline) Thread.Sleep(20);
        if (!File.Exists(socket)) Problem = _daemon.HasExited ? "pulseaudio exited with code " + _daemon.ExitCode : "pulseaudio made no socket within 10 s";
    }

    /// <summary>The value for PULSE_SERVER in a client's environment.</summary>
    public string Address { get; }

    public string? Problem { get; }

    /// <summary>Starts recording what is played into the sink; <see cref="StopRecording"/> returns the samples.</summary>
    public void StartRecording()
    {
        if (_recorder is not null) throw new InvalidOperationException("Already recording.");
        var psi = Start("parec", "--device=capture.monitor", "--format=s16le", "--rate=" + Rate, "--channels=" + Channels, "--raw",
            "--latency-msec=20", Path.Combine(_dir, "rec.raw"));
        _recorder = Process.Start(psi)!;
        _recorder.BeginErrorReadLine();
        _recorder.BeginOutputReadLine();
        // The stream is connected once the file exists; give it a moment to start before the client does.
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (!File.Exists(Path.Combine(_dir, "rec.raw")) && !_recorder.HasExited && DateTime.UtcNow < deadline) Thread.Sleep(20);
        Thread.Sleep(200);
    }

    /// <summary>Stops the recording and returns its interleaved samples.</summary>
    public short[] StopRecording()
    {
        if (_recorder is null) throw new InvalidOperationException("Not recording.");
        Thread.Sleep(300);
        Stop(_recorder);
        _recorder = null;
        var bytes = File.ReadAllBytes(Path.Combine(_dir, "rec.raw"));
        var samples = new short[bytes.Length / 2];
        Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 2);
        return samples;
    }

    public void Dispose()
    {
        if (_recorder is not null) Stop(_recorder);
        if (_daemon is not null) Stop(_daemon);
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    private ProcessStartInfo Start(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true, WorkingDirectory = _dir };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["HOME"] = _dir;
        psi.Environment["XDG_RUNTIME_DIR"] = _dir;
        psi.Environment["PULSE_RUNTIME_PATH"] = Path.Combine(_dir, "run");
        psi.Environment["PULSE_STATE_PATH"] = Path.Combine(_dir, "state");
        psi.Environment["PULSE_SERVER"] = Address;
        psi.Environment.Remove("DBUS_SESSION_BUS_ADDRESS");
        psi.Environment.Remove("DISPLAY");
        return psi;
    }

    private static void Stop(Process p)
    {
        try
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            p.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
        }

        p.Dispose();
    }

    private static bool OnPath(string name)
        => (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Any(d => File.Exists(Path.Combine(d, name)));
}
