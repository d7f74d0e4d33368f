using System.Globalization;

namespace Mirel.DevServer;

/// <summary>Command line of the dev servers.</summary>
public sealed class DevServerOptions
{
    public const string Usage = """
        Mirel dev servers (loopback only).

        Usage: Mirel.DevServer [options]

        Options:
          --port <port>   TCP port of the game server (default 7600; 0 picks a free port)
          --help          show this text
        """;

    public int GamePort { get; private set; } = 7600;

    public bool ShowHelp { get; private set; }

    /// <summary>The options, or null with <paramref name="error"/> set when the command line is wrong.</summary>
    public static DevServerOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        ArgumentNullException.ThrowIfNull(args);
        var options = new DevServerOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--help" or "-h" or "-?":
                    options.ShowHelp = true;
                    break;
                case "--port":
                    if (i + 1 >= args.Count || !int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port > 65535)
                    {
                        error = "--port needs a port number from 0 to 65535";
                        return null;
                    }

                    options.GamePort = port;
                    break;
                default:
                    error = "unknown option: " + args[i];
                    return null;
            }
        }

        return options;
    }
}
