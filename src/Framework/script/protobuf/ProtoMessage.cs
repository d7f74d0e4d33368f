/*
 * Finds the fields of one message type by position, number or name; Oneofs must be set before
 * SetFields, which groups the fields by it, and until SetFields runs the lookups find nothing.
 */
namespace Tambric;

/// <summary>The compiled plan of one message type: its fields in number order and a lookup by number.</summary>
internal sealed class ProtoMessage(string fullName, string name, bool isMapEntry)
{
    /// <summary>
    /// Field numbers below this are looked up in an array, the others in a dictionary.
    /// </summary>
    private const int DenseLimit = 256;

    private ProtoField?[] _dense = [];
    private Dictionary<int, ProtoField>? _sparse;

    public string FullName { get; } = fullName;

    public string Name { get; } = name;

    public bool IsMapEntry { get; } = isMapEntry;

    public ProtoField[] Fields { get; private set; } = [];

    /// <summary>The names of the real oneofs, by index.</summary>
    public string[] Oneofs { get; set; } = [];

    /// <summary>Fields by oneof index.</summary>
    public ProtoField[][] OneofFields { get; private set; } = [];

    public void SetFields(ProtoField[] fields)
    {
        Fields = fields;
        for (int i = 0; i < fields.Length; i++) fields[i].Index = i;
        int max = 0;
        foreach (var f in fields)
        {
            if (f.Number < DenseLimit) max = Math.Max(max, f.Number);
            else (_sparse ??= [])[f.Number] = f;
        }

        // Sized by the highest small number: fields 1, 3 and 300 give four slots, with 300 in the
        // dictionary.
        _dense = new ProtoField?[max + 1];
        foreach (var f in fields)
        {
            if (f.Number < DenseLimit) _dense[f.Number] = f;
        }

        OneofFields = [.. Oneofs.Select((_, i) => fields.Where(f => f.Oneof == i).ToArray())];
    }

    public ProtoField? Find(int number)
    {
        // The unsigned comparison also turns away negative numbers.
        if ((uint)number < (uint)_dense.Length) return _dense[number];
        return _sparse is not null && _sparse.TryGetValue(number, out var f) ? f : null;
    }

    /// <summary>
    /// Scans the fields in order and compares names exactly, case included.
    /// </summary>
    public ProtoField? FindByName(string name)
    {
        foreach (var f in Fields)
        {
            if (f.Name == name) return f;
        }

        return null;
    }
}
