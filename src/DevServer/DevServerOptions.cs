/*
 * Turns the dev servers' argument list into one typed options object, together with the help text
 * that describes it. Parse walks the arguments once from left to right over an instance that
 * already holds the defaults, so an option that is not given keeps its initial value and a
 * repeated one keeps its last. The first argument that does not fit ends the walk with null and a
 * message. The setters are private, so callers can only read the properties, though the object
 * behind Settings is itself filled in during the parse.
 */
using System.Globalization;

namespace Mirel.DevServer;

/// <summary>Command line of the dev servers.</summary>
public sealed class DevServerOptions
{
    /// <summary>
    /// Parse does not read this text, so an option or default changed in the code must be changed
    /// here too: 7600, 7601 and mirel repeat the property initialisers below.
    /// </summary>
    public const string Usage = """
        Mirel dev servers (loopback only).

        Usage: Mirel.DevServer [options]

        Options:
          --port <port>          TCP port of the game server (default 7600; 0 picks a free port)
          --content-dir <dir>    packaged content (the content tool's output) to serve over HTTP, as a
                                 copy whose version record is one build newer
          --content-port <port>  HTTP port of the content server (default 7601; 0 picks a free port)
          --content-as-is        serve the content folder itself, its record unchanged
          --redis <host:port>    join a cluster of table-service silos kept in this Redis (clustering and
                                 grain storage); without it the service is one silo with in-memory storage
          --cluster-id <id>      cluster of silos to join (default mirel)
          --silo-port <port>     silo-to-silo port on loopback (default 0: a free port)
          --silo-name <name>     name of this silo in logs
          --bot-fill-ms <ms>     empty seats of a room get bots this long after it last changed (default 5000)
          --turn-timeout-ms <ms> a seat that does not act this long is played by its bot (default 20000)
          --bot-delay-ms <ms>    how long a bot waits before it acts (default 400)
          --hand-pause-ms <ms>   pause between hands (default 3000)
          --help                 show this text
        """;

    public int GamePort { get; private set; } = 7600;

    public bool ShowHelp { get; private set; }

    /// <summary>The packaged content to serve; null runs no content server.</summary>
    public string? ContentDir { get; private set; }

    public int ContentPort { get; private set; } = 7601;

    /// <summary>Serve <see cref="ContentDir"/> itself instead of a copy with a newer version.</summary>
    public bool ContentAsIs { get; private set; }

    /// <summary>Redis connection for a cluster of silos; null: one silo in memory.</summary>
    public string? Redis { get; private set; }

    public string ClusterId { get; private set; } = "mirel";

    public int SiloPort { get; private set; }

    /// <summary>
    /// Empty means the option was not given, since Parse rejects an empty value for it.
    /// </summary>
    public string SiloName { get; private set; } = string.Empty;

    /// <summary>Timing of the table service.</summary>
    public Service.TableServiceSettings Settings { get; } = new();

    /// <summary>The options, or null with <paramref name="error"/> set when the command line is wrong.</summary>
    public static DevServerOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        ArgumentNullException.ThrowIfNull(args);
        var options = new DevServerOptions();
        error = null;
        // Options that take a value advance i themselves, so the loop's own step lands on the next
        // option and not on the value.
        for (int i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--help" or "-h" or "-?":
                    // Parsing goes on after the help flag, so a wrong option later in the line
                    // still yields null and an error instead of the help request.
                    options.ShowHelp = true;
                    break;
                case "--port":
                    // NumberStyles.None admits digits only: "-1", "+80" and " 80" fail to parse,
                    // which is why only the upper bound is tested. "65536" parses and fails that
                    // test; "99999999999" overflows int and fails in TryParse.
                    if (i + 1 >= args.Count || !int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port > 65535)
                    {
                        error = "--port needs a port number from 0 to 65535";
                        return null;
                    }

                    options.GamePort = port;
                    break;
                case "--content-port":
                    if (i + 1 >= args.Count || !int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out var contentPort) || contentPort > 65535)
                    {
                        error = "--content-port needs a port number from 0 to 65535";
                        return null;
                    }

                    options.ContentPort = contentPort;
                    break;
                case "--content-dir":
                    // The value is checked at i + 1 before i moves; an empty string counts as
                    // missing.
                    if (i + 1 >= args.Count || args[i + 1].Length == 0)
                    {
                        error = "--content-dir needs a folder";
                        return null;
                    }

                    options.ContentDir = args[++i];
                    break;
                case "--content-as-is":
                    options.ContentAsIs = true;
                    break;
                case "--redis" or "--cluster-id" or "--silo-name":
                    if (i + 1 >= args.Count || args[i + 1].Length == 0)
                    {
                        // i has not moved yet, so args[i] is still the option's name.
                        error = args[i] + " needs a value";
                        return null;
                    }

                    string text = args[++i];
                    // i now stands on the value, so the option's name is one place back.
                    if (args[i - 1] == "--redis") options.Redis = text;
                    else if (args[i - 1] == "--cluster-id") options.ClusterId = text;
                    else options.SiloName = text;
                    break;
                case "--silo-port":
                    if (i + 1 >= args.Count || !int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out var siloPort) || siloPort > 65535)
                    {
                        error = "--silo-port needs a port number from 0 to 65535";
                        return null;
                    }

                    options.SiloPort = siloPort;
                    break;
                case "--bot-fill-ms" or "--turn-timeout-ms" or "--bot-delay-ms" or "--hand-pause-ms":
                    // Kept before TryParse moves i, because both the error message and the inner
                    // switch need the option's name.
                    string flag = args[i];
                    if (i + 1 >= args.Count || !int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out var ms) || ms > 3_600_000)
                    {
                        error = flag + " needs milliseconds from 0 to 3600000";
                        return null;
                    }

                    var span = TimeSpan.FromMilliseconds(ms);
                    switch (flag)
                    {
                        case "--bot-fill-ms": options.Settings.BotFillDelay = span; break;
                        case "--turn-timeout-ms": options.Settings.TurnTimeout = span; break;
                        case "--bot-delay-ms": options.Settings.BotDelay = span; break;
                        // Only --hand-pause-ms gets here; a further option added to the outer case
                        // needs its own case above, or it would set HandPause.
                        default: options.Settings.HandPause = span; break;
                    }

                    break;
                default:
                    // Matching is exact and case-sensitive, and a value must be an argument of its
                    // own: "--port=7600" ends here.
                    error = "unknown option: " + args[i];
                    return null;
            }
        }

        return options;
    }
}
