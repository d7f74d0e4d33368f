namespace Tambric;

/// <summary>What a pattern userdata stands for: its tree, whether it has a value table, and its program once compiled.</summary>
internal sealed class LpegPattern(PNode node, bool hasValues, int valueCount)
{
    public readonly PNode Node = node;
    public readonly bool HasValues = hasValues;

    /// <summary>How many values its value table holds (values shared by two operands count twice).</summary>
    public readonly int ValueCount = valueCount;
    public Program? Program;
}
