/*
 * Starts a private nginx process for a test, waits until it accepts connections and stops it on
 * disposal. The constructor writes a configuration for a port that was free a moment ago, launches
 * the binary and tries another port if the server does not come up, so once it returns the server
 * can be used. Requests splits each access log line into the five fields of the log format: "GET
 * /a.bytes 200 3 2" is the second request on connection 3.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Framework.Tests.update;

/// <summary>
/// Debian's nginx serving one folder on 127.0.0.1 and a free port, with its own configuration, logs and
/// temporary folders (installed by tools/ensure-test-deps.sh). The access log gives each request's
/// method, path, status, connection number and the request's number on its connection.
/// </summary>
internal sealed class NginxServer : IDisposable
{
    private readonly Process _process;
    private readonly string _dir;

    public NginxServer(string root)
    {
        var binary = new[] { "/usr/sbin/nginx", "/usr/bin/nginx" }.FirstOrDefault(File.Exists)
            ?? throw new InvalidOperationException("nginx is not installed: run tools/ensure-test-deps.sh (Debian package nginx).");
        _dir = Path.Combine(Path.GetTempPath(), "mirel-nginx-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        // Another process can take the port between FreePort and nginx's own bind, so up to three
        // ports are tried (attempts 0, 1 and 2).
        for (int attempt = 0; ; attempt++)
        {
            Port = FreePort();
            // With two dollar signs only doubled braces are filled in, so nginx's own braces and
            // variables stay as written. With daemon and master switched off the started process
            // is the server itself, so killing it leaves no worker behind.
            File.WriteAllText(Path.Combine(_dir, "nginx.conf"), $$"""
                daemon off;
                master_process off;
                worker_processes 1;
                pid {{_dir}}/nginx.pid;
                error_log {{_dir}}/error.log info;
                events { worker_connections 64; }
                http {
                  log_format requests '$request_method $uri $status $connection $connection_requests';
                  access_log {{_dir}}/access.log requests;
                  client_body_temp_path {{_dir}}/body;
                  proxy_temp_path {{_dir}}/proxy;
                  fastcgi_temp_path {{_dir}}/fastcgi;
                  uwsgi_temp_path {{_dir}}/uwsgi;
                  scgi_temp_path {{_dir}}/scgi;
                  default_type application/octet-stream;
                  keepalive_timeout 30s;
                  server {
                    listen 127.0.0.1:{{Port}};
                    root {{Path.GetFullPath(root)}};
                  }
                }
                """);
            var psi = new ProcessStartInfo(binary) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            // Naming the error log with -e sends problems met before the configuration is read
            // there too, so the exception below can quote them.
            foreach (var a in new[] { "-p", _dir, "-e", Path.Combine(_dir, "error.log"), "-c", Path.Combine(_dir, "nginx.conf") }) psi.ArgumentList.Add(a);
            _process = Process.Start(psi)!;
            // The output is not used but must be read, since a full pipe would block nginx.
            _process.ErrorDataReceived += (_, _) => { };
            _process.OutputDataReceived += (_, _) => { };
            _process.BeginErrorReadLine();
            _process.BeginOutputReadLine();
            if (WaitListening()) return;
            Stop();
            if (attempt == 2) throw new InvalidOperationException("nginx did not start: " + ReadQuietly(Path.Combine(_dir, "error.log")));
        }
    }

    public int Port { get; private set; }

    /// <summary>
    /// Ends in a slash, so callers append a path without a leading one.
    /// </summary>
    public string BaseUrl => "http://127.0.0.1:" + Port + "/";

    /// <summary>The access log: (method, path, status, connection, request number on the connection).</summary>
    public List<(string Method, string Path, int Status, long Connection, int Number)> Requests() =>
        ReadQuietly(Path.Combine(_dir, "access.log")).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split(' '))
            .Select(p => (p[0], p[1], int.Parse(p[2], System.Globalization.CultureInfo.InvariantCulture), long.Parse(p[3], System.Globalization.CultureInfo.InvariantCulture), int.Parse(p[4], System.Globalization.CultureInfo.InvariantCulture)))
            .ToList();

    public void Dispose()
    {
        // The process goes first because it holds the logs in the folder open. A folder that
        // cannot be deleted is left behind and does not fail the test.
        Stop();
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// On a repeated call the Process is already disposed and HasExited throws
    /// InvalidOperationException, which is swallowed here.
    /// </summary>
    private void Stop()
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
    }

    private bool WaitListening()
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < TimeSpan.FromSeconds(10))
        {
            // nginx exits when it cannot bind the port, and noticing that saves the rest of the 10
            // seconds before the next attempt.
            if (_process.HasExited) return false;
            try
            {
                using var c = new TcpClient();
                c.Connect(IPAddress.Loopback, Port);
                return true;
            }
            catch (SocketException)
            {
                Thread.Sleep(50);
            }
        }

        return false;
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port. The listener is stopped before returning
        // because nginx has to bind the same one.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>
    /// A missing or unreadable log counts as empty, so Requests returns an empty list before
    /// anything is logged.
    /// </summary>
    private static string ReadQuietly(string path)
    {
        try { return File.Exists(path) ? File.ReadAllText(path) : string.Empty; }
        catch (IOException) { return string.Empty; }
    }
}
