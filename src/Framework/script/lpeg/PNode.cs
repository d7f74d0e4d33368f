namespace Tambric;

// The tree of a pattern. Nodes are immutable and shared between the patterns built from them; values
// a node needs at match time (functions, constants, names) live in the pattern's value table under the
// node's key. Sequences and choices are binary; the passes walk chains of them without recursion.

internal abstract class PNode;

internal sealed class PChar(int c) : PNode
{
    public readonly int C = c;
}

internal sealed class PSet(Charset set) : PNode
{
    public readonly Charset Set = set;
}

/// <summary>Any N bytes.</summary>
internal sealed class PAny(int n) : PNode
{
    public readonly int N = n;
}

/// <summary>One UTF-8 encoded code point from Lo to Hi (some above 127).</summary>
internal sealed class PUtf(int lo, int hi) : PNode
{
    public readonly int Lo = lo;
    public readonly int Hi = hi;
}

/// <summary>A literal of two bytes or more.</summary>
internal sealed class PStr(byte[] bytes) : PNode
{
    public readonly byte[] Bytes = bytes;
}

internal sealed class PTrue : PNode
{
    public static readonly PTrue Instance = new();
}

internal sealed class PFalse : PNode
{
    public static readonly PFalse Instance = new();
}

internal sealed class PSeq(PNode a, PNode b) : PNode
{
    public readonly PNode A = a;
    public readonly PNode B = b;
}

internal sealed class PChoice(PNode a, PNode b) : PNode
{
    public readonly PNode A = a;
    public readonly PNode B = b;
}

internal sealed class PNot(PNode a) : PNode
{
    public readonly PNode A = a;
}

internal sealed class PAnd(PNode a) : PNode
{
    public readonly PNode A = a;
}

/// <summary>At least Min repetitions.</summary>
internal sealed class PRep(PNode a, int min) : PNode
{
    public readonly PNode A = a;
    public readonly int Min = min;
}

/// <summary>At most Max repetitions.</summary>
internal sealed class PRepMax(PNode a, int max) : PNode
{
    public readonly PNode A = a;
    public readonly int Max = max;
}

internal sealed class PBehind(PNode a, int n) : PNode
{
    public readonly PNode A = a;
    public readonly int N = n;
}

internal sealed class PCapture(CapKind kind, PNode a, long key, int aux) : PNode
{
    public readonly CapKind Kind = kind;
    public readonly PNode A = a;
    public readonly long Key = key;
    public readonly int Aux = aux;
}

/// <summary>A match-time capture: the function under Key decides the match.</summary>
internal sealed class PRunTime(PNode a, long key) : PNode
{
    public readonly PNode A = a;
    public readonly long Key = key;
}

/// <summary>A non-terminal not yet bound to a grammar; its name is the value under Key.</summary>
internal sealed class POpenCall(long key, string name) : PNode
{
    public readonly long Key = key;
    public readonly string Name = name;
}

internal sealed class PCall(Grammar grammar, int rule) : PNode
{
    public readonly Grammar Grammar = grammar;
    public readonly int Rule = rule;
}

internal sealed class PGrammar(Grammar grammar) : PNode
{
    public readonly Grammar Grammar = grammar;
}

/// <summary>The rules of a grammar; rule 0 is the initial one. Bodies are set once while the grammar is built.</summary>
internal sealed class Grammar(string[] names)
{
    public readonly string[] Names = names;
    public readonly PNode[] Bodies = new PNode[names.Length];

    // Per-rule facts, found once (0 unknown, 1 in progress, 2 known).
    public bool[]? Nullable;
    public readonly byte[] FirstState = new byte[names.Length];
    public readonly Charset[] First = new Charset[names.Length];
    public readonly bool[] FirstNullable = new bool[names.Length];
    public readonly byte[] LenState = new byte[names.Length];
    public readonly int[] Len = new int[names.Length];
    public readonly byte[] CapState = new byte[names.Length];
    public readonly bool[] Caps = new bool[names.Length];
    public readonly byte[] NoFailState = new byte[names.Length];
    public readonly bool[] NoFail = new bool[names.Length];

    /// <summary>Whether any rule has a match-time capture: 0 unknown, 1 in progress, 2 yes, 3 no.</summary>
    public byte RunTimeState;
}

internal enum CapKind : byte
{
    Close,
    Position,
    Const,
    Arg,
    Backref,
    Simple,
    Group,
    Table,
    Subst,
    Function,
    Query,
    Num,
    String,
    Fold,
    Runtime,
    RtValues,
    Accum,
}
