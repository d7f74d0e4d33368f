namespace Frame.Game.Services;

/// <summary>Settings of the socket client.</summary>
public static class NetOptions
{
#pragma warning disable CA1707 // names are part of the script-facing surface
    /// <summary>Size of each socket's receive buffer, also the least asked of the operating system's.</summary>
    public const int SOCKET_MAX_RECV_SIZE = 12288;
#pragma warning restore CA1707

    /// <summary>Milliseconds; a connection is alive while its last receive is less than 5 × this ago.</summary>
    public const int Timeout = 6000;

    /// <summary>A host containing any of these is looked up by name; any other host is a numeric address.</summary>
    public static IReadOnlyList<string> DomainSuffixList { get; } = [".com", ".net", ".org", ".cn", ".cx", ".cc", ".co"];

    /// <summary>The system's 32-bit millisecond counter since start (wraps).</summary>
    public static uint SystemTick() => unchecked((uint)Environment.TickCount);
}
