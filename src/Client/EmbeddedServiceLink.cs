using System.Diagnostics;
using System.Net.Sockets;
using System.Reflection;
using System.Text;
using Engine;
using Mirel.DevServer;
using Orvex;

namespace Mirel.Client;

/// <summary>
/// The servers a run talks to: the addresses given, or the dev servers in a process of their own
/// (<see cref="EmbeddedService"/>): the one a killed client left running on the same data folder when there is one,
/// else a new one. The window process loads neither the silo nor the web server.
/// </summary>
public sealed class EmbeddedServiceLink : IDisposable
{
    private readonly object _lock = new();
    private readonly ManualResetEventSlim _heldByOthers = new();
    private Process? _child;
    private TcpClient? _adopted;
    private bool _disposed;

    /// <summary>The service's process id (0 when the addresses were given).</summary>
    public int ServicePid { get; private set; }

    /// <summary>Whether the service was one a client before this one left running.</summary>
    public bool Adopted { get; private set; }

    /// <summary>Points the scripts at the servers; starts (or finds) the dev servers for what the options leave open.</summary>
    /// <exception cref="ArgumentException">A given address does not read.</exception>
    /// <exception cref="IOException">The service did not start.</exception>
    public static EmbeddedServiceLink Start(string? gameServer, string? contentUrl, bool verbose, bool quick)
    {
        if (gameServer is not null)
        {
            if (!ServerEndpoints.TryParseHostPort(gameServer, out var host, out var port, out var error)) throw new ArgumentException("--game-server: " + error);
            ServerEndpoints.GameHost = host;
            ServerEndpoints.GamePort = port;
        }

        if (contentUrl is not null)
        {
            if (!Uri.TryCreate(contentUrl, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            {
                throw new ArgumentException("--content-url: expected an http or https address");
            }

            ServerEndpoints.ContentUrl = contentUrl.EndsWith('/') ? contentUrl : contentUrl + "/";
        }

        var link = new EmbeddedServiceLink();
        bool game = gameServer is null, content = contentUrl is null && Directory.Exists(Application.StreamingAssetsPath);
        if (!game && !content) return link;
        try
        {
            string? ready = game ? link.TryAdopt(quick, content) : null;
            ready ??= link.Spawn(game, content, verbose, quick);
            if (!EmbeddedService.TryParseReady(ready, out int gamePort, out string? url)) throw new IOException("the embedded service answered " + ready);
            if (game)
            {
                ServerEndpoints.GameHost = "127.0.0.1";
                ServerEndpoints.GamePort = gamePort;
            }

            if (content && url is not null) ServerEndpoints.ContentUrl = url;
            Log.Info("[Client] embedded service: process {0}, {1}", link.ServicePid, link.Adopted ? "left running by the last client, taken over" : "started");
            return link;
        }
        catch
        {
            link.Dispose();
            throw;
        }
    }

    // The service a client before this one left running on the data folder, when it is still there and serves the same.
    private string? TryAdopt(bool quick, bool content)
    {
        if (EmbeddedService.ReadRecord(Application.PersistentDataPath) is not { } record || record.Quick != quick || record.Content != content || !IsRunning(record.Pid)) return null;
        var client = new TcpClient { NoDelay = true };
        try
        {
            // Loopback: a port nobody listens on refuses at once.
            client.Connect(System.Net.IPAddress.Loopback, record.ControlPort);
            var stream = client.GetStream();
            stream.ReadTimeout = 2000;
            stream.Write(Encoding.ASCII.GetBytes(record.Secret + "\n"));
            var line = ReadLine(stream);
            if (!EmbeddedService.TryParseReady(line, out _, out _)) throw new IOException("not taken");
            stream.ReadTimeout = Timeout.Infinite;
            _adopted = client;
            ServicePid = record.Pid;
            Adopted = true;
            return line;
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
        {
            client.Dispose();
            return null;
        }
    }

    // A record left by a service that is gone (the machine restarted, say) is not tried at all.
    private static bool IsRunning(int pid)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    private static string? ReadLine(NetworkStream stream)
    {
        var bytes = new List<byte>();
        int b;
        while ((b = stream.ReadByte()) >= 0 && b != '\n')
        {
            if (bytes.Count > 4096) return null;
            bytes.Add((byte)b);
        }

        return b < 0 ? null : Encoding.ASCII.GetString(bytes.ToArray());
    }

    private string Spawn(bool game, bool content, bool verbose, bool quick)
    {
        var psi = new ProcessStartInfo
        {
            // Every stream its own pipe: the service may outlive this process, and must not hold its output open.
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            StandardOutputEncoding = Encoding.UTF8,
            StandardErrorEncoding = Encoding.UTF8,
        };
        var exe = Environment.ProcessPath ?? throw new IOException("the client's executable is not known");
        psi.FileName = exe;
        if (Path.GetFileNameWithoutExtension(exe).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            var entry = Assembly.GetEntryAssembly()?.Location;
            psi.ArgumentList.Add(string.IsNullOrEmpty(entry) ? Path.Combine(AppContext.BaseDirectory, "Mirel.dll") : entry);
        }

        psi.ArgumentList.Add(EmbeddedService.Argument);
        foreach (var a in new[] { "--data-dir", Application.PersistentDataPath, "--cache-dir", Application.TemporaryCachePath, "--streaming-assets", Application.StreamingAssetsPath }) psi.ArgumentList.Add(a);
        if (game) psi.ArgumentList.Add("--game");
        if (content) psi.ArgumentList.Add("--content");
        if (quick) psi.ArgumentList.Add("--quick");
        if (verbose) psi.ArgumentList.Add("--verbose");
        var child = Process.Start(psi) ?? throw new IOException("the embedded service did not start");
        lock (_lock) _child = child;
        ServicePid = child.Id;
        var errors = new StringBuilder();
        child.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (errors) errors.AppendLine(e.Data);
            Log.Warning("[embedded service] {0}", e.Data);
        };
        child.BeginErrorReadLine();
        string? line;
        // A service that neither answers nor ends within a minute is ended (its output then ends too).
        // Its log lines (with --dev) may come first.
        using (new System.Threading.Timer(_ => Kill(child), null, TimeSpan.FromSeconds(60), Timeout.InfiniteTimeSpan))
        {
            while ((line = child.StandardOutput.ReadLine()) is not null && !line.StartsWith("ready ", StringComparison.Ordinal) && !line.StartsWith("error ", StringComparison.Ordinal))
            {
                Log.Info("{0}", line);
            }
        }

        if (line is null)
        {
            string why;
            lock (errors) why = errors.ToString().Trim();
            throw new IOException("the embedded service did not start" + (why.Length > 0 ? ": " + why : string.Empty));
        }

        if (line.StartsWith("error ", StringComparison.Ordinal)) throw new IOException(line["error ".Length..]);
        // Its log lines after that (with --dev) go to this client's log.
        var output = new Thread(() =>
        {
            try
            {
                string? l;
                while ((l = child.StandardOutput.ReadLine()) is not null)
                {
                    if (l == EmbeddedService.Held) _heldByOthers.Set();
                    else Log.Info("{0}", l);
                }
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException)
            {
            }
        }) { IsBackground = true, Name = "Embedded service output" };
        output.Start();
        return line;
    }

    private static void Kill(Process child)
    {
        try { child.Kill(entireProcessTree: true); }
        catch (InvalidOperationException) { }
    }

    /// <summary>Lets go of the service as a client that quits: it stops (removing its published copy) unless another client holds it; waits for the process it started.</summary>
    public void Dispose()
    {
        Process? child;
        TcpClient? adopted;
        lock (_lock)
        {
            if (_disposed) return;
            _disposed = true;
            child = _child;
            adopted = _adopted;
        }

        if (adopted is not null)
        {
            try
            {
                var stream = adopted.GetStream();
                stream.Write(Encoding.ASCII.GetBytes(EmbeddedService.Bye + "\n"));
                adopted.Client.Shutdown(SocketShutdown.Send);
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or InvalidOperationException)
            {
            }

            adopted.Dispose();
        }

        if (child is null) return;
        try
        {
            child.StandardInput.WriteLine(EmbeddedService.Bye);
            child.StandardInput.Close();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException)
        {
        }

        try
        {
            // Its content copy goes at once, the silo's last writes within seconds; a service stuck past that is
            // ended. One that another client took over goes on.
            var exited = child.WaitForExitAsync();
            int signalled = WaitHandle.WaitAny([((IAsyncResult)exited).AsyncWaitHandle, _heldByOthers.WaitHandle], TimeSpan.FromSeconds(15));
            if (signalled == WaitHandle.WaitTimeout) Kill(child);
        }
        catch (InvalidOperationException)
        {
        }

        child.Dispose();
        _heldByOthers.Dispose();
    }
}
