using Engine;

namespace Orvex;

/// <summary>
/// The host application the client talks to, the engine's player class that every host offers, and the
/// delivery of the host's answers as engine messages to named scene objects.
/// </summary>
public static class HostBridge
{
    /// <summary>The engine's player class on the host side.</summary>
    public const string PlayerClassName = "mirel.engine.MirelPlayer";

    /// <summary>Static field of the player class that holds the running activity.</summary>
    public const string CurrentActivityField = "currentActivity";

    /// <summary>Settings section of the host class names.</summary>
    public const string ConfigSection = "Orvex.Native";

    private static IHostBridge? s_current;

    static HostBridge() => ProcessState.RegisterReset(() => s_current = null);

    /// <summary>The host in use; the desktop host unless one was set (a test, or a host that embeds the client).</summary>
    public static IHostBridge Current
    {
        get => s_current ??= new DesktopHostBridge();
        set => s_current = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>A host class name from the settings "AppConfigs" (section <see cref="ConfigSection"/>).</summary>
    /// <exception cref="InvalidOperationException">The setting is missing.</exception>
    public static string ClassNameSetting(string key, bool showLog = true) =>
        AppEngine.GetConfig(ConfigSection, key, showLog) is { Length: > 0 } name
            ? name
            : throw new InvalidOperationException("Setting " + ConfigSection + "." + key + " (a host class name) is missing from AppConfigs.");

    /// <summary>
    /// Delivers a host's answer: at the end of the next frame, on the main thread, the scene object named
    /// <paramref name="objectName"/> gets <paramref name="methodName"/> with the text. Safe from any thread.
    /// </summary>
    public static void SendMessage(string objectName, string methodName, string message)
    {
        ArgumentException.ThrowIfNullOrEmpty(objectName);
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        MainThread.Post(() =>
        {
            var target = SceneObject.Find(objectName);
            if (target is null) Log.Warning("Host message {0} for a missing object {1} dropped", methodName, objectName);
            else if (!target.SendMessage(methodName, message)) Log.Warning("Host message {0}: no receiver on {1}", methodName, objectName);
        });
    }

    /// <summary>A host result as <typeparamref name="T"/>; a null result gives the default.</summary>
    /// <exception cref="HostBridgeException">The host answered with another kind of value.</exception>
    public static T? As<T>(object? value, string what) => value switch
    {
        null => default,
        T t => t,
        _ => throw new HostBridgeException(what + " answered " + value.GetType().Name + ", expected " + typeof(T).Name),
    };
}
