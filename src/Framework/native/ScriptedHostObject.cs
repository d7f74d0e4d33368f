/*
 * Answers instance calls from a table of delegates filled by chained Method calls, and reports
 * each call to the owning bridge before looking it up, so calls that fail are recorded too.
 */
namespace Orvex;

/// <summary>An object of a <see cref="ScriptedHostBridge"/>: instance methods set up in code.</summary>
public sealed class ScriptedHostObject : IHostObject
{
    private readonly ScriptedHostBridge _bridge;
    private readonly Dictionary<string, Func<object?[], object?>> _methods = new(StringComparer.Ordinal);

    internal ScriptedHostObject(ScriptedHostBridge bridge, string name)
    {
        _bridge = bridge;
        Name = name;
    }

    public string Name { get; }

    public ScriptedHostObject Method(string name, Func<object?[], object?> body)
    {
        _methods[name] = body;
        return this;
    }

    public object? Call(string method, params object?[] args)
    {
        // A bare null passed for the params array arrives as null, and Record spreads the array.
        args ??= [];
        _bridge.Record(Name, method, args);
        return _methods.TryGetValue(method, out var body) ? body(args) : throw new HostBridgeException("NoSuchMethodError: " + Name + "." + method);
    }

    public override string ToString() => Name;
}
