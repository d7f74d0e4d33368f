namespace Orvex;

/// <summary>One call that reached a <see cref="ScriptedHostBridge"/>: class or object, member and arguments.</summary>
public sealed record HostCall(string Target, string Member, IReadOnlyList<object?> Args)
{
    public override string ToString() => Target + "." + Member + "(" + string.Join(", ", Args.Select(a => a switch
    {
        null => "null",
        string s => "\"" + s + "\"",
        byte[] b => "byte[" + b.Length + "]",
        _ => a.ToString(),
    })) + ")";
}
