/*
 * Turns the command line of the dev servers into one options object. Parse walks the arguments
 * once, left to right, offering each first to the table service's own reader and only then to the
 * switch for help and content options. The first bad argument ends the walk with null and an error
 * text. A repeated content option overwrites the earlier value.
 */
using System.Globalization;
using Mirel.TableService.Hosting;

namespace Mirel.DevServer;

/// <summary>Command line of the dev servers.</summary>
public sealed class DevServerOptions
{
    /// <summary>
    /// A raw string literal ends without a line break, so the "\n" is what puts the service's
    /// options on a line of their own below "Options:".
    /// </summary>
    public const string Usage = """
        Mirel dev servers (loopback only): the table service in-process, with the dev commands, and
        optionally the content server.

        Usage: Mirel.DevServer [options]

        Options:
        """ + "\n" + ServiceCommandLine.OptionsText + """
          --content-dir <dir>    packaged content (the content tool's output) to serve over HTTP, as a
                                 copy whose version record is one build newer
          --content-port <port>  HTTP port of the content server (default 7601; 0 picks a free port)
          --content-as-is        serve the content folder itself, its record unchanged
          --help                 show this text
        """;

    public bool ShowHelp { get; private set; }

    /// <summary>The table service's options (gateway port, cluster, timing).</summary>
    public ServiceCommandLine Service { get; } = new();

    public int GamePort => Service.GamePort;

    /// <summary>The packaged content to serve; null runs no content server.</summary>
    public string? ContentDir { get; private set; }

    public int ContentPort { get; private set; } = 7601;

    /// <summary>Serve <see cref="ContentDir"/> itself instead of a copy with a newer version.</summary>
    public bool ContentAsIs { get; private set; }

    /// <summary>Timing of the table service.</summary>
    public TableServiceSettings Settings => Service.Settings;

    /// <summary>The options, or null with <paramref name="error"/> set when the command line is wrong.</summary>
    public static DevServerOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        ArgumentNullException.ThrowIfNull(args);
        var options = new DevServerOptions();
        // An out parameter needs a value on every path, and with no arguments the loop below never
        // sets it.
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            // The index goes by ref so the reader can step over the values it consumes. True with
            // an error means the option was recognised but is wrong; false leaves the argument to
            // the switch.
            if (options.Service.TryRead(args, ref i, out error))
            {
                if (error is not null) return null;
                continue;
            }

            switch (args[i])
            {
                // Parsing goes on after the help flag, so a wrong argument later still yields
                // null.
                case "--help" or "-h" or "-?":
                    options.ShowHelp = true;
                    break;
                case "--content-port":
                    // NumberStyles.None admits digits only, so "-1" or "+80" fails to parse and
                    // just the upper bound is left to check: 70000 parses but is refused.
                    if (i + 1 >= args.Count || !int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out var contentPort) || contentPort > 65535)
                    {
                        error = "--content-port needs a port number from 0 to 65535";
                        return null;
                    }

                    options.ContentPort = contentPort;
                    break;
                case "--content-dir":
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
                default:
                    error = "unknown option: " + args[i];
                    return null;
            }
        }

        return options;
    }
}
