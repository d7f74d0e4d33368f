namespace Orvex;

/// <summary>A class of a <see cref="ScriptedHostBridge"/>: static fields and static methods set up in code.</summary>
public sealed class ScriptedHostClass : IHostClass
{
    private readonly ScriptedHostBridge _bridge;
    private readonly Dictionary<string, object?> _fields = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<object?[], object?>> _methods = new(StringComparer.Ordinal);

    internal ScriptedHostClass(ScriptedHostBridge bridge, string name)
    {
        _bridge = bridge;
        Name = name;
    }

    public string Name { get; }

    public ScriptedHostClass Field(string name, object? value)
    {
        _fields[name] = value;
        return this;
    }

    /// <summary>Sets a static method; the body gets the arguments and returns the answer (or raises, as the host would).</summary>
    public ScriptedHostClass Static(string name, Func<object?[], object?> body)
    {
        _methods[name] = body;
        return this;
    }

    public object? GetStatic(string field)
    {
        _bridge.Record(Name, field, []);
        return _fields.TryGetValue(field, out var v) ? v : throw new HostBridgeException("NoSuchFieldError: " + Name + "." + field);
    }

    public object? CallStatic(string method, params object?[] args)
    {
        args ??= [];
        _bridge.Record(Name, method, args);
        return _methods.TryGetValue(method, out var body) ? body(args) : throw new HostBridgeException("NoSuchMethodError: " + Name + "." + method);
    }
}
