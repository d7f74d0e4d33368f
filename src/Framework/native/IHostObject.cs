namespace Orvex;

/// <summary>An object of the host application (a Java object on Android): its methods by name.</summary>
public interface IHostObject
{
    /// <summary>Calls an instance method; a missing method or an error of the host raises <see cref="HostBridgeException"/>.</summary>
    /// <remarks>A byte array argument is filled in place by the host, as a Java array region is copied back.</remarks>
    object? Call(string method, params object?[] args);
}
