/*
 * Writes an nginx configuration into a temporary directory, runs nginx on it as a child process
 * and returns from the constructor only once the port accepts a connection. Tests connect to Port
 * and nginx forwards each connection to one of the gateway ports given. Logs reads nginx's files
 * from that directory, so it has to be called before Dispose, which kills the process and deletes
 * the directory.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace TableService.Tests.Cluster;

/// <summary>
/// Debian's nginx as a TCP load balancer (its stream module) on 127.0.0.1 and a free port, in front of the
/// given gateways, with its own configuration and logs (tools/ensure-test-deps.sh installs nginx and
/// libnginx-mod-stream). A gateway that refuses a connection is passed over for the next one.
/// </summary>
internal sealed class NginxStream : IDisposable
{
    private readonly Process _process;
    private readonly string _dir;

    public NginxStream(IEnumerable<int> gateways)
    {
        var binary = new[] { "/usr/sbin/nginx", "/usr/bin/nginx" }.FirstOrDefault(File.Exists)
            ?? throw new InvalidOperationException("nginx is not installed: run tools/ensure-test-deps.sh (Debian package nginx).");
        var module = new[] { "/usr/lib/nginx/modules/ngx_stream_module.so" }.FirstOrDefault(File.Exists)
            ?? throw new InvalidOperationException("nginx's stream module is not installed: run tools/ensure-test-deps.sh (Debian package libnginx-mod-stream).");
        _dir = Path.Combine(Path.GetTempPath(), "mirel-nginx-stream-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        // Port 0 makes the system pick a free port. The listener is closed at the end of the
        // block, since nginx could not bind the port while it was held.
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            Port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }

        // One failed connection takes a gateway out of the rotation for 30 seconds, so after a
        // crash new sessions go to the one that still answers.
        string upstreams = string.Concat(gateways.Select(p => "    server 127.0.0.1:" + p + " max_fails=1 fail_timeout=30s;\n"));
        // With two dollar signs only doubled braces are filled in, so nginx's own single braces
        // stay as text. Turning off the daemon and the master process keeps nginx in the very
        // process started here, which is the one HasExited watches and Dispose kills.
        File.WriteAllText(Path.Combine(_dir, "nginx.conf"), $$"""
            load_module {{module}};
            daemon off;
            master_process off;
            worker_processes 1;
            pid {{_dir}}/nginx.pid;
            error_log {{_dir}}/error.log info;
            events { worker_connections 256; }
            stream {
              log_format sessions '$remote_port $upstream_addr $status';
              access_log {{_dir}}/access.log sessions;
              upstream gateways {
            {{upstreams}}  }
              server {
                listen 127.0.0.1:{{Port}};
                proxy_pass gateways;
                proxy_connect_timeout 1s;
                proxy_timeout 5m;
              }
            }
            """);
        var psi = new ProcessStartInfo(binary) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-p", _dir, "-e", Path.Combine(_dir, "error.log"), "-c", Path.Combine(_dir, "nginx.conf") }) psi.ArgumentList.Add(a);
        _process = Process.Start(psi)!;
        // The output is read and dropped: a redirected pipe that nobody empties would fill up and
        // block nginx.
        _process.ErrorDataReceived += (_, _) => { };
        _process.OutputDataReceived += (_, _) => { };
        _process.BeginErrorReadLine();
        _process.BeginOutputReadLine();
        var sw = Stopwatch.StartNew();
        while (true)
        {
            if (_process.HasExited || sw.Elapsed > TimeSpan.FromSeconds(10)) throw new InvalidOperationException("nginx did not start: " + Read("error.log"));
            try
            {
                using var c = new TcpClient();
                // A successful connect proves that nginx listens. It is also a proxied session of
                // its own, so it can show up in the access log beside the test's sessions.
                c.Connect(IPAddress.Loopback, Port);
                break;
            }
            catch (SocketException)
            {
                Thread.Sleep(50);
            }
        }
    }

    public int Port { get; }

    /// <summary>The stream access log (one line per finished session: client port, upstream, status) and the error log.</summary>
    public string Logs => Read("access.log") + "\n" + Read("error.log");

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited) _process.Kill();
            _process.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
        }

        _process.Dispose();
        // Cleaning up is best effort: a file still in use must not fail a test that has passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private string Read(string name)
    {
        // A log that doesn't exist yet reads as empty, because the missing file and missing
        // directory exceptions are both IOExceptions.
        try { return File.ReadAllText(Path.Combine(_dir, name)); } catch (IOException) { return string.Empty; }
    }
}
