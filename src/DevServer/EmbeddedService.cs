using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Mirel.DevServer;

/// <summary>
/// The dev servers of a plain client run in a process of their own: the client's executable started again with
/// <see cref="Argument"/>, so the window process carries neither the silo nor the web server.
/// <para>
/// The client that started it holds its standard input: "bye" and the end of the input is a client that quit; the end
/// alone is a client that crashed or was killed. A service with tables in the data folder also writes
/// <see cref="RecordName"/> there, with a loopback control port and a secret: the client started next on that folder
/// sends the secret, gets the same servers and holds the connection the same way, so a killed client comes back to
/// the match that went on meanwhile. The service stops as soon as its last client quit, or <see cref="Linger"/>
/// after its last client went away without quitting and none came back.
/// </para>
/// </summary>
public static class EmbeddedService
{
    /// <summary>The first argument that makes the client's executable this service.</summary>
    public const string Argument = "--embedded-service";

    /// <summary>The file in the data folder that names the running service.</summary>
    public const string RecordName = "embedded-service.json";

    /// <summary>How long a service whose clients all went away without quitting waits for one to come back.</summary>
    public static readonly TimeSpan Linger = TimeSpan.FromMinutes(2);

    /// <summary>What a client sends before it lets go of the service on quitting.</summary>
    public const string Bye = "bye";

    /// <summary>The service's answer to its first client's bye while other clients still hold it (it goes on).</summary>
    public const string Held = "held";

    /// <summary>The service's record in the data folder (JSON).</summary>
    public sealed record Record(int Pid, int ControlPort, string Secret, bool Quick, bool Content);

    /// <summary>The first line the service writes: its game port (0: none) and content address ("-": none).</summary>
    public static string ReadyLine(int gamePort, string? contentUrl) =>
        "ready " + gamePort.ToString(CultureInfo.InvariantCulture) + " " + (contentUrl ?? "-");

    /// <summary>Reads a ready line; false on anything else.</summary>
    public static bool TryParseReady(string? line, out int gamePort, out string? contentUrl)
    {
        gamePort = 0;
        contentUrl = null;
        var parts = line?.Split(' ');
        if (parts is not { Length: 3 } || parts[0] != "ready") return false;
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out gamePort) || gamePort > 65535) return false;
        contentUrl = parts[2] == "-" ? null : parts[2];
        return true;
    }

    /// <summary>
    /// Runs the service: <c>--embedded-service --data-dir D --cache-dir C --streaming-assets S [--game] [--content]
    /// [--quick] [--verbose] [--linger-ms N]</c>. Writes the ready line (or "error MESSAGE" and returns 2), then log
    /// lines, and returns 0 once stopped.
    /// </summary>
    public static async Task<int> RunAsync(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        string? data = null, cache = null, assets = null;
        bool game = false, content = false, quick = false, verbose = false;
        var linger = Linger;
        for (int i = 1; i < args.Length; i++)
        {
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--data-dir": data = Next(); break;
                case "--cache-dir": cache = Next(); break;
                case "--streaming-assets": assets = Next(); break;
                case "--game": game = true; break;
                case "--content": content = true; break;
                case "--quick": quick = true; break;
                case "--verbose": verbose = true; break;
                case "--linger-ms" when int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int ms):
                    linger = TimeSpan.FromMilliseconds(ms);
                    break;
                default:
                    Console.Out.WriteLine("error unknown argument " + args[i]);
                    return 2;
            }
        }

        if (data is null || cache is null || assets is null)
        {
            Console.Out.WriteLine("error --data-dir, --cache-dir and --streaming-assets are needed");
            return 2;
        }

        // Without tables there is nothing to come back to.
        if (!game) linger = TimeSpan.Zero;
        Engine.PrivateFiles.Apply();
        var output = new object();
        void Write(string line)
        {
            lock (output)
            {
                // A client that went away leaves a closed pipe: its lines are lost, nothing else.
                try { Console.Out.WriteLine(line); } catch (IOException) { }
            }
        }

        DevServers servers;
        try
        {
            servers = DevServers.Start(new DevServers.Paths(data, assets, cache), game, content, verbose ? Write : null, quick);
        }
        catch (Exception e) when (e is ArgumentException or IOException or SocketException or UnauthorizedAccessException)
        {
            Write("error " + e.Message.ReplaceLineEndings(" "));
            return 2;
        }

        using var life = new Lifetime(linger);
        // Ctrl+C and a closed terminal reach the whole process group: the client decides, and says bye.
        using var interrupt = Register(PosixSignal.SIGINT, _ => { });
        using var hangUp = Register(PosixSignal.SIGHUP, _ => { });
        using var terminate = Register(PosixSignal.SIGTERM, _ => life.StopNow());
        var ready = ReadyLine(servers.GamePort, servers.ContentUrl);
        string? record = null;
        TcpListener? control = null;
        if (game)
        {
            control = new TcpListener(IPAddress.Loopback, 0);
            control.Start();
            var secret = Convert.ToHexString(RandomNumberGenerator.GetBytes(32));
            record = Path.Combine(data, RecordName);
            WriteRecord(record, new Record(Environment.ProcessId, ((IPEndPoint)control.LocalEndpoint).Port, secret, quick, content));
            _ = AcceptAsync(control, secret, ready, life);
        }

        Write(ready);
        var input = new Thread(() =>
        {
            if (!Hold(life, Console.In)) Write(Held);
        }) { IsBackground = true, Name = "Client input" };
        input.Start();
        life.Wait();
        control?.Stop();
        if (record is not null) RemoveRecord(record);
        // The silo's last writes are done and the data folder is free before the process ends.
        await servers.DisposeAsync(TimeSpan.FromSeconds(10)).ConfigureAwait(false);
        return 0;
    }

    private static PosixSignalRegistration? Register(PosixSignal signal, Action<PosixSignalContext> handler)
    {
        try
        {
            return PosixSignalRegistration.Create(signal, context =>
            {
                context.Cancel = true;
                handler(context);
            });
        }
        catch (PlatformNotSupportedException)
        {
            return null;
        }
    }

    // One client's hold: until its input ends; a "bye" line before the end is a client that quit. False: the
    // client quit and others still hold the service.
    private static bool Hold(Lifetime life, TextReader input)
    {
        bool bye = false;
        try
        {
            string? line;
            while ((line = input.ReadLine()) is not null) bye |= line.Trim() == Bye;
        }
        catch (IOException)
        {
        }

        return life.Release(bye) || !bye;
    }

    private static async Task AcceptAsync(TcpListener control, string secret, string ready, Lifetime life)
    {
        while (true)
        {
            TcpClient client;
            try
            {
                client = await control.AcceptTcpClientAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            _ = AdoptAsync(client, secret, ready, life);
        }
    }

    // A client that comes later: the secret from the record first (one short line within 5 s), then the ready line
    // back and its hold on a thread of its own. Nothing is held for a connection that has not sent the secret.
    private static async Task AdoptAsync(TcpClient client, string secret, string ready, Lifetime life)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                string? sent;
                using (var wait = new CancellationTokenSource(TimeSpan.FromSeconds(5))) sent = await ReadShortLineAsync(stream, wait.Token).ConfigureAwait(false);
                if (sent is null || !CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(sent), Encoding.ASCII.GetBytes(secret))) return;
                if (!life.TryAdd()) return;
                await stream.WriteAsync(Encoding.ASCII.GetBytes(ready + "\n")).ConfigureAwait(false);
                using var reader = new StreamReader(stream, Encoding.ASCII, false, 256, leaveOpen: true);
                await Task.Factory.StartNew(() => Hold(life, reader), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default).ConfigureAwait(false);
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException)
            {
            }
        }
    }

    // A line of at most 256 bytes; null when the connection ends first or the line is longer.
    private static async Task<string?> ReadShortLineAsync(NetworkStream stream, CancellationToken cancel)
    {
        var line = new byte[256];
        for (int n = 0; n < line.Length; n++)
        {
            if (await stream.ReadAsync(line.AsMemory(n, 1), cancel).ConfigureAwait(false) == 0) return null;
            if (line[n] == '\n') return Encoding.ASCII.GetString(line, 0, n);
        }

        return null;
    }

    private static void WriteRecord(string path, Record record)
    {
        var temp = path + ".tmp";
        File.WriteAllText(temp, JsonSerializer.Serialize(record));
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Reads the record in a data folder; null when there is none or it does not read.</summary>
    public static Record? ReadRecord(string dataDir)
    {
        try
        {
            return JsonSerializer.Deserialize<Record>(File.ReadAllText(Path.Combine(dataDir, RecordName)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return null;
        }
    }

    // Only this service's own record: a service started after it may have written its own.
    private static void RemoveRecord(string path)
    {
        try
        {
            if (JsonSerializer.Deserialize<Record>(File.ReadAllText(path))?.Pid == Environment.ProcessId) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
        }
    }

    /// <summary>The clients holding the service, and when it stops.</summary>
    private sealed class Lifetime(TimeSpan linger) : IDisposable
    {
        private readonly object _lock = new();
        private readonly ManualResetEventSlim _stop = new();
        private int _holders = 1; // the client that started it
        private int _generation;
        private bool _disposed;

        public bool TryAdd()
        {
            lock (_lock)
            {
                if (_disposed || _stop.IsSet) return false;
                _holders++;
                _generation++;
                return true;
            }
        }

        /// <summary>Lets one holder go; true when that was the last.</summary>
        public bool Release(bool quit)
        {
            int generation;
            lock (_lock)
            {
                if (_disposed) return true;
                if (--_holders > 0) return false;
                if (quit)
                {
                    _stop.Set();
                    return true;
                }

                generation = _generation;
            }

            // Gone without quitting: kept for a client that comes back, stopped if none does.
            _ = Task.Delay(linger).ContinueWith(_ =>
            {
                lock (_lock)
                {
                    if (!_disposed && _holders == 0 && _generation == generation) _stop.Set();
                }
            }, TaskScheduler.Default);
            return true;
        }

        public void StopNow()
        {
            lock (_lock)
            {
                if (!_disposed) _stop.Set();
            }
        }

        public void Wait() => _stop.Wait();

        public void Dispose()
        {
            lock (_lock)
            {
                _disposed = true;
                _stop.Dispose();
            }
        }
    }
}
