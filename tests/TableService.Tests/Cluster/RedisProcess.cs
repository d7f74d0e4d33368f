/*
 * Starts a private redis-server on a free port and hands it out only after it has answered a PING.
 * Start is the way in, as the constructor is private: it picks the port, launches the process,
 * then polls Answers until a reply comes, the process exits or ten seconds pass. The caller owns
 * the result and passes Connection to the silos or storages, which should be disposed before it.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace TableService.Tests.Cluster;

/// <summary>A redis-server of the caller's own (a test or the load harness) on loopback, on a free port, nothing written to disk; killed on dispose.</summary>
internal sealed class RedisProcess : IDisposable
{
    private readonly Process _process;

    private RedisProcess(Process process, int port)
    {
        _process = process;
        Port = port;
    }

    public int Port { get; }

    public string Connection => "127.0.0.1:" + Port;

    public static RedisProcess Start()
    {
        string exe = new[] { "/usr/bin/redis-server", "/usr/local/bin/redis-server" }.FirstOrDefault(File.Exists)
            ?? throw new InvalidOperationException("redis-server is not installed (tools/ensure-test-deps.sh installs it)");
        int port;
        // Binding to port 0 reserves a free port just long enough to learn its number. The socket
        // is closed before redis-server starts, which needs to bind the same port.
        using (var probe = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp))
        {
            probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            port = ((IPEndPoint)probe.LocalEndPoint!).Port;
        }

        var info = new ProcessStartInfo(exe)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no", "--protected-mode", "yes", "--dir", Path.GetTempPath() })
        {
            info.ArgumentList.Add(arg);
        }

        var process = Process.Start(info) ?? throw new InvalidOperationException("redis-server did not start");
        // Both redirected streams are drained and thrown away, since a full pipe would stall the
        // server.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var redis = new RedisProcess(process, port);
        var watch = Stopwatch.StartNew();
        while (!redis.Answers())
        {
            if (process.HasExited || watch.ElapsedMilliseconds > 10_000)
            {
                // Nobody else holds the process yet, so it has to be killed here before the
                // failure is reported.
                redis.Dispose();
                throw new InvalidOperationException("redis-server did not answer on port " + port);
            }

            Thread.Sleep(50);
        }

        return redis;
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill();
                _process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }

        _process.Dispose();
    }

    /// <summary>
    /// Sends an inline PING and takes any simple-string reply of five bytes or more as a yes:
    /// "+PONG\r\n" is seven bytes beginning with a plus, while an error reply begins with a minus
    /// and counts as not ready. A refused connection, or a read that gets nothing within a second,
    /// also returns false, and Start tries again.
    /// </summary>
    private bool Answers()
    {
        try
        {
            using var client = new TcpClient();
            client.Connect(IPAddress.Loopback, Port);
            var stream = client.GetStream();
            stream.Write("PING\r\n"u8);
            var buffer = new byte[16];
            client.ReceiveTimeout = 1000;
            int n = stream.Read(buffer);
            return n >= 5 && buffer[0] == (byte)'+';
        }
        catch (SocketException)
        {
            return false;
        }
        catch (IOException)
        {
            return false;
        }
    }
}
