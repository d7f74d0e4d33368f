using Engine;

namespace Orvex;

/// <summary>Where the scripts find the game server and the content server; set by the client before start-up.</summary>
public static class ServerEndpoints
{
    static ServerEndpoints() => ProcessState.RegisterReset(() =>
    {
        GameHost = string.Empty;
        GamePort = 0;
        ContentUrl = string.Empty;
    });

    /// <summary>Host name or address of the game server (empty when none is configured).</summary>
    public static string GameHost { get; set; } = string.Empty;

    public static int GamePort { get; set; }

    /// <summary>Base address of the content server, ending in "/" (empty when none is configured).</summary>
    public static string ContentUrl { get; set; } = string.Empty;

    /// <summary>Parses "host:port", "[v6]:port" or "v4:port"; false with a reason on bad text.</summary>
    public static bool TryParseHostPort(string text, out string host, out int port, out string error)
    {
        host = string.Empty;
        port = 0;
        error = string.Empty;
        if (string.IsNullOrWhiteSpace(text))
        {
            error = "empty address";
            return false;
        }

        int colon = text.LastIndexOf(':');
        if (colon <= 0 || colon == text.Length - 1)
        {
            error = "expected host:port";
            return false;
        }

        host = text[..colon];
        if (host.StartsWith('[') && host.EndsWith(']')) host = host[1..^1];
        else if (host.Contains(':'))
        {
            error = "an IPv6 address goes in brackets: [::1]:7600";
            return false;
        }

        if (!int.TryParse(text[(colon + 1)..], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out port) || port is < 1 or > 65535)
        {
            error = "port must be 1-65535";
            return false;
        }

        if (host.Length == 0)
        {
            error = "empty host";
            return false;
        }

        return true;
    }
}
