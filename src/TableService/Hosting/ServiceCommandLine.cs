/*
 * Turns command-line flags into the options a table-service host runs with. A caller walks its
 * argument list and hands each position to TryRead, which stores the parsed value in a property
 * here or in the shared Settings object. When the list is done, ToOptions gathers the values into
 * a TableServiceOptions. Settings is passed on by reference, so a flag read after ToOptions still
 * changes the options already made. A flag given twice keeps its last valid value, and a refused
 * value leaves the earlier one standing.
 */
using System.Globalization;

namespace Mirel.TableService.Hosting;

/// <summary>Command-line options of a table-service host (the service's own program and the dev launcher share them).</summary>
public sealed class ServiceCommandLine
{
    /// <summary>
    /// The defaults quoted here are plain text, so a changed property initializer or settings
    /// default has to be repeated by hand.
    /// </summary>
    public const string OptionsText = """
          --port <port>          TCP port of the game gateway (default 7600; 0 picks a free port)
          --redis <host:port>    join a cluster of table-service silos kept in this Redis (clustering and
                                 grain storage); without it the service is one silo with in-memory storage
          --cluster-id <id>      cluster of silos to join (default mirel)
          --silo-port <port>     silo-to-silo port on loopback (default 0: a free port)
          --silo-name <name>     name of this silo in logs
          --bot-fill-ms <ms>     empty seats of a room get bots this long after it last changed (default 5000)
          --turn-timeout-ms <ms> a seat that does not act this long is played by its bot (default 20000)
          --bot-delay-ms <ms>    how long a bot waits before it acts (default 400)
          --hand-pause-ms <ms>   pause between hands (default 3000)
          --ops-port <port>      HTTP port of /metrics (Prometheus), /healthz and /readyz (0: a free port;
                                 default: none)
          --ops-address <ip>     address the ops port listens on (default 127.0.0.1)
          --max-tables <n>       tables this silo plays at once; starts past it wait (default 60000)
          --deal-secret-file <f> the secret each hand's deal key is derived from (the file's bytes, 32 or
                                 more; keep it private); without it each silo draws a random one at start
        """;

    /// <summary>
    /// ToOptions leaves this out: TableServer takes the game port as its own constructor argument,
    /// beside the options.
    /// </summary>
    public int GamePort { get; private set; } = 7600;

    /// <summary>Redis connection for a cluster of silos; null: one silo in memory.</summary>
    public string? Redis { get; private set; }

    public string ClusterId { get; private set; } = "mirel";

    public int SiloPort { get; private set; }

    public string SiloName { get; private set; } = string.Empty;

    /// <summary>Timing of the table service.</summary>
    public TableServiceSettings Settings { get; } = new();

    /// <summary>
    /// Null means no ops endpoint at all, while 0 starts one on a free port, so the two must stay
    /// distinct.
    /// </summary>
    public int? OpsPort { get; private set; }

    /// <summary>
    /// Has an effect only when OpsPort is set; loopback keeps the endpoint reachable from this
    /// machine alone unless a flag says otherwise.
    /// </summary>
    public System.Net.IPAddress OpsAddress { get; private set; } = System.Net.IPAddress.Loopback;

    /// <summary>The hosting options these flags give, logging to <paramref name="log"/>.</summary>
    public TableServiceOptions ToOptions(Action<string>? log) => new()
    {
        Redis = Redis,
        ClusterId = ClusterId,
        SiloPort = SiloPort,
        SiloName = SiloName,
        Settings = Settings,
        OpsPort = OpsPort,
        OpsAddress = OpsAddress,
        Log = log,
    };

    /// <summary>
    /// Reads the option at <paramref name="i"/> (and its value, moving <paramref name="i"/> on); false when it
    /// is not a service option. <paramref name="error"/> is set when it is one with a wrong value.
    /// </summary>
    public bool TryRead(IReadOnlyList<string> args, ref int i, out string? error)
    {
        ArgumentNullException.ThrowIfNull(args);
        // True with an error still means the flag was recognised, so a caller has to check error
        // as well as the result.
        error = null;
        string flag = args[i];
        switch (flag)
        {
            case "--ops-port":
                // The bounds check runs first, so a flag at the end of the list gives an error
                // instead of an index exception. NumberStyles.None takes digits only: "-1", "+5"
                // and " 80" fail to parse, as does a number too big for an int, which leaves only
                // the upper limit to test.
                if (i + 1 >= args.Count || !int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out var opsPort) || opsPort > 65535)
                {
                    error = flag + " needs a port number from 0 to 65535";
                    return true;
                }

                OpsPort = opsPort;
                return true;
            case "--ops-address":
                if (i + 1 >= args.Count || !System.Net.IPAddress.TryParse(args[++i], out var address))
                {
                    error = flag + " needs an IP address";
                    return true;
                }

                OpsAddress = address;
                return true;
            case "--max-tables":
                // Zero parses, so it needs its own test: "0" is refused and "1" is the smallest
                // limit accepted.
                if (i + 1 >= args.Count || !int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out var max) || max < 1)
                {
                    error = flag + " needs a number of tables from 1";
                    return true;
                }

                Settings.MaxTablesPerSilo = max;
                return true;
            case "--port" or "--silo-port":
                if (i + 1 >= args.Count || !int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port > 65535)
                {
                    error = flag + " needs a port number from 0 to 65535";
                    return true;
                }

                if (flag == "--port") GamePort = port;
                else SiloPort = port;
                return true;
            case "--redis" or "--cluster-id" or "--silo-name":
                // The value is looked at before i moves, so an empty argument is refused with i
                // still on the flag.
                if (i + 1 >= args.Count || args[i + 1].Length == 0)
                {
                    error = flag + " needs a value";
                    return true;
                }

                string text = args[++i];
                if (flag == "--redis") Redis = text;
                else if (flag == "--cluster-id") ClusterId = text;
                else SiloName = text;
                return true;
            case "--deal-secret-file":
                if (i + 1 >= args.Count || args[i + 1].Length == 0)
                {
                    error = flag + " needs a file";
                    return true;
                }

                try
                {
                    var secret = File.ReadAllBytes(args[++i]);
                    // A file of 31 bytes is refused and one of 32 is taken; the bytes are used
                    // raw, so a trailing newline counts as part of the secret.
                    if (secret.Length < 32) error = flag + ": the secret is at least 32 bytes";
                    else Settings.DealSecret = secret;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // Only the exception's type is reported, so a missing file reads
                    // "(FileNotFoundException)".
                    error = flag + ": cannot read the file (" + e.GetType().Name + ")";
                }

                return true;
            case "--bot-fill-ms" or "--turn-timeout-ms" or "--bot-delay-ms" or "--hand-pause-ms":
                // The four delays share one range, up to an hour; 0 is accepted and gives a zero
                // TimeSpan.
                if (i + 1 >= args.Count || !int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out var ms) || ms > 3_600_000)
                {
                    error = flag + " needs milliseconds from 0 to 3600000";
                    return true;
                }

                var span = TimeSpan.FromMilliseconds(ms);
                switch (flag)
                {
                    case "--bot-fill-ms": Settings.BotFillDelay = span; break;
                    case "--turn-timeout-ms": Settings.TurnTimeout = span; break;
                    case "--bot-delay-ms": Settings.BotDelay = span; break;
                    // Only --hand-pause-ms can get here; a flag added to the outer case needs its
                    // own line above, or it would set HandPause.
                    default: Settings.HandPause = span; break;
                }

                return true;
            default:
                // Neither i nor error has been set to anything new, so the caller can try the same
                // argument as one of its own flags.
                return false;
        }
    }
}
