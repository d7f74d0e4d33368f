namespace Tambric;

/// <summary>What a pattern userdata stands for: its tree, whether it has a value table, and its program once compiled.</summary>
internal sealed class LpegPattern(PNode node, bool hasValues)
{
    public readonly PNode Node = node;
    public readonly bool HasValues = hasValues;
    public Program? Program;
}
