namespace Orvex;

/// <summary>An error of the host application: an unknown class, field or method, or an exception it raised.</summary>
public sealed class HostBridgeException : Exception
{
    public HostBridgeException() { }

    public HostBridgeException(string message) : base(message) { }

    public HostBridgeException(string message, Exception inner) : base(message, inner) { }
}
