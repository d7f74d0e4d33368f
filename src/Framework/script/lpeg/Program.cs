namespace Tambric;

internal enum Op : byte
{
    Any,
    Char,
    Set,
    Str,
    Utf,
    TestAny,
    TestChar,
    TestSet,
    Span,
    Behind,
    Ret,
    End,
    Choice,
    Jmp,
    Call,
    Commit,
    PartialCommit,
    BackCommit,
    FailTwice,
    Fail,
    OpenCapture,
    CloseCapture,
    FullCapture,
    CloseRunTime,
}

/// <summary>
/// One instruction of the parsing machine. Aux: the byte, the count, the set's offset in <see cref="Program.Sets"/>,
/// the literal's offset in <see cref="Program.Strings"/> or the capture's index in <see cref="Program.Caps"/>.
/// Target: the jump target, the literal's length or a full capture's length.
/// </summary>
internal struct Instr
{
    public Op Op;
    public int Aux;
    public int Target;
}

internal readonly record struct CapInfo(CapKind Kind, long Key, int Aux);

/// <summary>A compiled pattern: instructions, bit sets (four words each), literal bytes and capture descriptions.</summary>
internal sealed class Program(Instr[] code, ulong[] sets, byte[] strings, CapInfo[] caps)
{
    public readonly Instr[] Code = code;
    public readonly ulong[] Sets = sets;
    public readonly byte[] Strings = strings;
    public readonly CapInfo[] Caps = caps;
}
