namespace Tambric;

/// <summary>One enum type: its values both ways. The first name of a number is the one decoding gives.</summary>
internal sealed class ProtoEnum(string fullName, string name, IReadOnlyList<(string Name, int Number)> values)
{
    public string FullName { get; } = fullName;

    public string Name { get; } = name;

    public IReadOnlyList<(string Name, int Number)> Values { get; } = values;

    /// <summary>Index of the enum's two-way table (name → number, number → name) in the environment's table.</summary>
    public int TableSlot { get; set; }

    public Dictionary<string, int> ByName { get; } = values.GroupBy(v => v.Name).ToDictionary(g => g.Key, g => g.First().Number, StringComparer.Ordinal);

    public Dictionary<int, string> ByNumber { get; } = values.GroupBy(v => v.Number).ToDictionary(g => g.Key, g => g.First().Name);

    /// <summary>The default: the first value declared.</summary>
    public int First => Values.Count > 0 ? Values[0].Number : 0;
}
