namespace Orvex;

/// <summary>A class of the host application (a Java class on Android): its static fields and methods by name.</summary>
public interface IHostClass
{
    string Name { get; }

    /// <summary>Reads a static field; a missing field raises <see cref="HostBridgeException"/>.</summary>
    object? GetStatic(string field);

    /// <summary>Calls a static method; a missing method or an error of the host raises <see cref="HostBridgeException"/>.</summary>
    object? CallStatic(string method, params object?[] args);
}
