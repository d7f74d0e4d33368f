namespace Orvex;

/// <summary>
/// A host whose classes, objects and answers are set up in code, recording every call: it rehearses the
/// Android side (or any other host) where there is none, in tests and tools.
/// </summary>
public sealed class ScriptedHostBridge : IHostBridge
{
    private readonly Dictionary<string, ScriptedHostClass> _classes = new(StringComparer.Ordinal);
    private readonly List<HostCall> _calls = [];

    /// <summary>Every call in order: static fields read, static and instance methods.</summary>
    public IReadOnlyList<HostCall> Calls => _calls;

    /// <summary>Web views created so far.</summary>
    public List<ScriptedWebView> WebViews { get; } = [];

    /// <summary>The class of that name, defined on first use.</summary>
    public ScriptedHostClass Class(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!_classes.TryGetValue(name, out var c)) _classes[name] = c = new ScriptedHostClass(this, name);
        return c;
    }

    /// <summary>A new host object; its methods are added with <see cref="ScriptedHostObject.Method"/>.</summary>
    public ScriptedHostObject Object(string name) => new(this, name);

    /// <summary>Delivers an answer as the host would: an engine message at the end of the next frame.</summary>
    public static void Send(string objectName, string methodName, string message) => HostBridge.SendMessage(objectName, methodName, message);

    public IHostClass OpenClass(string className) =>
        _classes.TryGetValue(className ?? throw new ArgumentNullException(nameof(className)), out var c)
            ? c
            : throw new HostBridgeException("ClassNotFoundException: " + className);

    public IHostWebView CreateWebView()
    {
        var view = new ScriptedWebView();
        WebViews.Add(view);
        return view;
    }

    internal void Record(string target, string member, object?[] args) => _calls.Add(new HostCall(target, member, [.. args]));
}
