namespace Engine;

/// <summary>A read-only view of one kind of a material's properties, enumerable without allocating.</summary>
public readonly struct MaterialProperties<T>
{
    private readonly Dictionary<string, T> _values;

    internal MaterialProperties(Dictionary<string, T> values) => _values = values;

    public int Count => _values.Count;

    public Dictionary<string, T>.Enumerator GetEnumerator() => _values.GetEnumerator();
}
