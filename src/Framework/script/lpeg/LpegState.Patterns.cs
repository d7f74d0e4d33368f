/*
 * Turns Lua arguments into pattern trees, running as bodies of the C functions that Guarded wraps.
 * A typical constructor reads operands with GetOperand, checks them, builds a PNode and passes it
 * to PushPattern, which leaves one userdata on the Lua stack. Lua values that a tree needs
 * (functions, names, constants) stay out of the nodes: a node holds a numeric id from NewValue,
 * and the value sits under that id in a Lua table tied to the userdata. Ids come from one counter
 * per LpegState, so tables of different patterns merge without clashing keys. Bad arguments are
 * thrown as exceptions, which Guarded turns into marker results.
 */
namespace Tambric;

// Pattern constructors and operators. Operands are coerced as the module documents: a pattern is itself,
// a string matches literally, a number n >= 0 matches n bytes (n < 0: fewer than -n bytes remain), a
// boolean always succeeds or fails, a table is a grammar, a function is a match-time capture of "".
internal sealed unsafe partial class LpegState
{
    /// <summary>
    /// Values is the stack index of the operand's value table, 0 for none, so it means something
    /// only during the current call. With mirrors JoinValues: operands sharing one table count
    /// once. If p has 2 values and q has 3, p*p has 2 and p*q has 5. Tables that merely overlap are
    /// added in full, so (p*q)*p counts 7 though its table holds 5 entries.
    /// </summary>
    private readonly record struct Operand(PNode Node, int Values, int Count = 0)
    {
        /// <summary>The value count of a pattern made of this operand and another.</summary>
        public int With(IntPtr l, Operand b) =>
            Values == 0 ? b.Count : b.Values == 0 || LuaApi.RawEqual(l, Values, b.Values) != 0 ? Count : Count + b.Count;
    }

    /// <summary>
    /// May push a value table and leave it there, since the returned operand refers to it by index;
    /// a caller must not pop it before PushPattern has run.
    /// </summary>
    private Operand GetOperand(IntPtr l, int arg, string fn)
    {
        switch (LuaApi.Type(l, arg))
        {
            case LuaApi.TUserData:
            {
                // PatternAt also answers null for userdata of another kind and for a pattern whose
                // slot was released, so both end in the type error.
                var p = PatternAt(l, arg) ?? throw TypeError(l, arg, fn, "pattern");
                int kt = 0;
                if (p.HasValues)
                {
                    LuaApi.CheckStack(l, 2);
                    LuaApi.GetIUserValue(l, arg, 1);
                    kt = LuaApi.GetTop(l);
                }

                return new Operand(p.Node, kt, p.ValueCount);
            }

            case LuaApi.TString:
                return new Operand(Literal(CheckString(l, arg, fn)), 0);
            case LuaApi.TNumber:
            {
                long n = CheckInteger(l, arg, fn);
                // The lower bound is -int.MaxValue because the negated number must fit an int:
                // -2147483648 would become 2147483648, which does not. For example, 3 gives
                // PAny(3) and -3 gives PNot(PAny(3)).
                if (n > int.MaxValue || n < -int.MaxValue) throw ArgError(arg, fn, "number out of range");
                PNode node = n == 0 ? PTrue.Instance : n > 0 ? new PAny((int)n) : new PNot(new PAny((int)-n));
                return new Operand(node, 0);
            }

            case LuaApi.TBoolean:
                return new Operand(LuaApi.ToBoolean(l, arg) != 0 ? PTrue.Instance : PFalse.Instance, 0);
            case LuaApi.TTable:
                // An absolute index keeps naming the same table however much is pushed above it.
                return GrammarOperand(l, LuaApi.AbsIndex(l, arg));
            case LuaApi.TFunction:
            {
                // The node stores only the id. The table entry keeps the function reachable for
                // Lua's collector as long as the pattern's userdata lives.
                long id = NewValue();
                int kt = NewValues(l);
                LuaApi.PushValue(l, arg);
                LuaApi.RawSetI(l, kt, id);
                return new Operand(new PRunTime(PTrue.Instance, id), kt, 1);
            }

            default:
                throw TypeError(l, arg, fn, "pattern");
        }
    }

    /// <summary>
    /// The span points into memory owned by Lua, so longer strings are copied to let the node
    /// outlive the Lua string. An empty string becomes PTrue, as there is nothing to compare.
    /// </summary>
    private static PNode Literal(ReadOnlySpan<byte> s) => s.Length switch
    {
        0 => PTrue.Instance,
        1 => new PChar(s[0]),
        _ => new PStr(s.ToArray()),
    };

    private int P(IntPtr l)
    {
        if (PatternAt(l, 1) is not null)
        {
            // Dropping extra arguments puts the pattern on top of the stack, so the same userdata
            // is returned and no new slot is used.
            LuaApi.SetTop(l, 1);
            return 1;
        }

        var op = GetOperand(l, 1, "P");
        return PushPattern(l, op.Node, op.Values, op.Count);
    }

    private int B(IntPtr l)
    {
        var op = GetOperand(l, 1, "B");
        if (Analysis.HasCaptures(op.Node)) throw ArgError(1, "B", "pattern has captures");
        // A negative result means no fixed length. Zero is accepted, and the length found here is
        // stored in the PBehind node.
        int n = Analysis.FixedLen(op.Node);
        if (n < 0) throw ArgError(1, "B", "pattern may not have fixed length");
        if (n > 255) throw ArgError(1, "B", "pattern too long to look behind");
        return PushPattern(l, new PBehind(op.Node, n), op.Values, op.Count);
    }

    private int R(IntPtr l)
    {
        int n = LuaApi.GetTop(l);
        var set = Charset.Empty;
        for (int arg = 1; arg <= n; arg++)
        {
            var range = CheckString(l, arg, "R");
            if (range.Length != 2) throw ArgError(arg, "R", "range must have two characters");
            // A reversed range such as "za" adds nothing and raises no error; with no arguments
            // the set stays empty. Lengths and bounds are in bytes, not characters.
            if (range[0] <= range[1]) set = set.Union(Charset.Range(range[0], range[1]));
        }

        return PushPattern(l, new PSet(set), 0, 0);
    }

    private int UtfR(IntPtr l)
    {
        long lo = CheckInteger(l, 1, "utfR");
        long hi = CheckInteger(l, 2, "utfR");
        if (lo < 0 || lo > 0x10FFFF) throw ArgError(1, "utfR", "invalid code point");
        if (hi < 0 || hi > 0x10FFFF) throw ArgError(2, "utfR", "invalid code point");
        if (lo > hi) throw ArgError(2, "utfR", "empty range");
        // Code points below 0x80 are single bytes in UTF-8, so a plain byte set is enough. A range
        // that crosses the limit, such as 0x41 to 0xE9, goes to PUtf as a whole.
        PNode node = hi < 0x80 ? new PSet(Charset.Range((int)lo, (int)hi)) : new PUtf((int)lo, (int)hi);
        return PushPattern(l, node, 0, 0);
    }

    private int S(IntPtr l) => PushPattern(l, new PSet(Charset.FromBytes(CheckString(l, 1, "S"))), 0, 0);

    private int V(IntPtr l)
    {
        // Catches both a missing argument and an explicit nil, as TNone and TNil are the lowest
        // type codes.
        if (LuaApi.Type(l, 1) <= LuaApi.TNil) throw ArgError(1, "V", "non-nil value expected");
        long id = NewValue();
        // The text is only a readable label. The name itself is kept under the id, so the number 1
        // and the string "1" stay distinct although they display alike.
        string name = Display(l, 1);
        int kt = NewValues(l);
        LuaApi.PushValue(l, 1);
        LuaApi.RawSetI(l, kt, id);
        return PushPattern(l, new POpenCall(id, name), kt, 1);
    }

    private int Capture(IntPtr l, CapKind kind, string fn)
    {
        var op = GetOperand(l, 1, fn);
        return PushPattern(l, new PCapture(kind, op.Node, 0, 0), op.Values, op.Count);
    }

    private int Cg(IntPtr l)
    {
        var op = GetOperand(l, 1, "Cg");
        // An unnamed group stores id 0, which cannot be mistaken for a value because NewValue
        // counts from 1.
        if (LuaApi.Type(l, 2) <= LuaApi.TNil) return PushPattern(l, new PCapture(CapKind.Group, op.Node, 0, 0), op.Values, op.Count);
        long id = NewValue();
        // The operand's entries are copied to a fresh table before the name is added; writing to
        // the operand's own table would change the pattern that still owns it.
        int kt = NewValues(l, op.Values);
        LuaApi.PushValue(l, 2);
        LuaApi.RawSetI(l, kt, id);
        return PushPattern(l, new PCapture(CapKind.Group, op.Node, id, 0), kt, op.Count + 1);
    }

    private int Cp(IntPtr l) => PushPattern(l, new PCapture(CapKind.Position, PTrue.Instance, 0, 0), 0, 0);

    private int Cc(IntPtr l)
    {
        int n = LuaApi.GetTop(l);
        if (n == 0) return PushPattern(l, new PCapture(CapKind.Const, PTrue.Instance, 0, 0), 0, 0);
        if (n > MaxValues) throw new LpegError("too many Lua values in pattern");
        // Reserves n consecutive ids, so the node needs just the first id and the count: if the
        // next id is 7, three constants get 7, 8 and 9. A nil argument leaves no entry under its
        // id but is still counted.
        long id = NewValue(n);
        int kt = NewValues(l);
        for (int k = 0; k < n; k++)
        {
            LuaApi.PushValue(l, k + 1);
            LuaApi.RawSetI(l, kt, id + k);
        }

        return PushPattern(l, new PCapture(CapKind.Const, PTrue.Instance, id, n), kt, n);
    }

    private int Carg(IntPtr l)
    {
        long n = CheckInteger(l, 1, "Carg");
        // The index is stored in the node itself, so no value table is needed.
        if (n < 1 || n > short.MaxValue) throw ArgError(1, "Carg", "invalid argument index");
        return PushPattern(l, new PCapture(CapKind.Arg, PTrue.Instance, 0, (int)n), 0, 0);
    }

    private int Cb(IntPtr l)
    {
        // Only a missing argument is refused here; unlike in V, an explicit nil passes.
        if (LuaApi.Type(l, 1) == LuaApi.TNone) throw ArgError(1, "Cb", "value expected");
        long id = NewValue();
        int kt = NewValues(l);
        LuaApi.PushValue(l, 1);
        LuaApi.RawSetI(l, kt, id);
        return PushPattern(l, new PCapture(CapKind.Backref, PTrue.Instance, id, 0), kt, 1);
    }

    private int WithFunction(IntPtr l, string fn, bool runtime)
    {
        var op = GetOperand(l, 1, fn);
        CheckFunction(l, 2, fn);
        long id = NewValue();
        int kt = NewValues(l, op.Values);
        LuaApi.PushValue(l, 2);
        LuaApi.RawSetI(l, kt, id);
        // Both kinds find their function by id; the flag decides whether the node is a match-time
        // call (Cmt) or a fold capture (Cf).
        PNode node = runtime ? new PRunTime(op.Node, id) : new PCapture(CapKind.Fold, op.Node, id, 0);
        return PushPattern(l, node, kt, op.Count + 1);
    }

    private int Div(IntPtr l)
    {
        var op = GetOperand(l, 1, "div");
        CapKind kind;
        int aux = 0;
        // The choice goes by the Lua type, without coercion: the string "2" makes a string
        // capture, while the number 2 makes a numbered one. The number fits in the node, so that
        // case returns early and reuses the operand's table; the others store their value under a
        // new id below.
        switch (LuaApi.Type(l, 2))
        {
            case LuaApi.TString:
                kind = CapKind.String;
                break;
            case LuaApi.TNumber:
            {
                long n = CheckInteger(l, 2, "div");
                if (n < 0 || n > short.MaxValue) throw ArgError(2, "div", "invalid number");
                return PushPattern(l, new PCapture(CapKind.Num, op.Node, 0, (int)n), op.Values, op.Count);
            }

            case LuaApi.TTable:
                kind = CapKind.Query;
                break;
            case LuaApi.TFunction:
                kind = CapKind.Function;
                break;
            default:
                throw ArgError(2, "div", "invalid replacement value");
        }

        long id = NewValue();
        int kt = NewValues(l, op.Values);
        LuaApi.PushValue(l, 2);
        LuaApi.RawSetI(l, kt, id);
        return PushPattern(l, new PCapture(kind, op.Node, id, aux), kt, op.Count + 1);
    }

    private int Mod(IntPtr l)
    {
        var op = GetOperand(l, 1, "mod");
        CheckFunction(l, 2, "mod");
        long id = NewValue();
        int kt = NewValues(l, op.Values);
        LuaApi.PushValue(l, 2);
        LuaApi.RawSetI(l, kt, id);
        return PushPattern(l, new PCapture(CapKind.Accum, op.Node, id, 0), kt, op.Count + 1);
    }

    private int Choice(IntPtr l)
    {
        var a = GetOperand(l, 1, "add");
        var b = GetOperand(l, 2, "add");
        PNode node;
        // Two sets each consume one byte, so their order cannot matter and one merged set does the
        // work of a choice. Otherwise an alternative that always fails is dropped, and PChoice
        // keeps the operands in order.
        if (Analysis.AsCharset(a.Node, out var sa) && Analysis.AsCharset(b.Node, out var sb)) node = new PSet(sa.Union(sb));
        else if (a.Node is PFalse) node = b.Node;
        else if (b.Node is PFalse) node = a.Node;
        else node = new PChoice(a.Node, b.Node);
        return PushPattern(l, node, JoinValues(l, a.Values, b.Values), a.With(l, b));
    }

    private int Seq(IntPtr l)
    {
        var a = GetOperand(l, 1, "mul");
        var b = GetOperand(l, 2, "mul");
        // PTrue consumes nothing, so the other operand's node is used as it is.
        PNode node = a.Node is PTrue ? b.Node : b.Node is PTrue ? a.Node : new PSeq(a.Node, b.Node);
        return PushPattern(l, node, JoinValues(l, a.Values, b.Values), a.With(l, b));
    }

    private int Diff(IntPtr l)
    {
        var a = GetOperand(l, 1, "sub");
        var b = GetOperand(l, 2, "sub");
        // For two sets the difference is worked out now. Otherwise the PNot must come first, so
        // that b is tested at the position where a would start, before a consumes anything.
        PNode node = Analysis.AsCharset(a.Node, out var sa) && Analysis.AsCharset(b.Node, out var sb)
            ? new PSet(sa.Minus(sb))
            : new PSeq(new PNot(b.Node), a.Node);
        return PushPattern(l, node, JoinValues(l, a.Values, b.Values), a.With(l, b));
    }

    private int Unary(IntPtr l, bool and)
    {
        var a = GetOperand(l, 1, and ? "len" : "unm");
        return PushPattern(l, and ? new PAnd(a.Node) : new PNot(a.Node), a.Values, a.Count);
    }

    private int Rep(IntPtr l)
    {
        var a = GetOperand(l, 1, "pow");
        long n = CheckInteger(l, 2, "pow");
        if (n > short.MaxValue || n < -short.MaxValue) throw ArgError(2, "pow", "number out of range");
        PNode node;
        if (n >= 0)
        {
            // Without an upper bound, a body that matches the empty string could repeat forever
            // without advancing. The other branch stops after -n rounds, so it needs no such
            // check: p^2 means at least two, p^-2 at most two.
            if (Analysis.Nullable(a.Node)) throw new LpegError("loop body may accept empty string");
            node = new PRep(a.Node, (int)n);
        }
        else
        {
            node = new PRepMax(a.Node, (int)-n);
        }

        return PushPattern(l, node, a.Values, a.Count);
    }

    private int SetMaxStack(IntPtr l)
    {
        long n = CheckInteger(l, 1, "setmaxstack");
        if (n < 1 || n > int.MaxValue / 4) throw ArgError(1, "setmaxstack", "out of range");
        // Applies to later matches of every pattern in this LpegState, since Match passes the
        // field on at each call.
        _maxStack = (int)n;
        return 0;
    }

    /// <summary>The sets of the C locale's character classes, in the order the Lua side names them.</summary>
    private int Locale(IntPtr l)
    {
        // The results are returned by position, so the order here must agree with the names on the
        // Lua side. Bytes from 128 up belong to none of the classes.
        Func<int, bool>[] classes =
        [
            c => char.IsAsciiLetterOrDigit((char)c),
            c => char.IsAsciiLetter((char)c),
            c => c < 32 || c == 127,
            c => char.IsAsciiDigit((char)c),
            c => c > 32 && c < 127,
            c => char.IsAsciiLetterLower((char)c),
            c => c >= 32 && c < 127,
            c => c > 32 && c < 127 && !char.IsAsciiLetterOrDigit((char)c),
            c => c == ' ' || (c >= 9 && c <= 13),
            c => char.IsAsciiLetterUpper((char)c),
            c => char.IsAsciiHexDigit((char)c),
        ];
        // The patterns pile up on the stack as results, so there must be room for them all, plus
        // some for the pushes that build each one.
        LuaApi.CheckStack(l, classes.Length + 4);
        Span<byte> bytes = stackalloc byte[256];
        foreach (var member in classes)
        {
            // The buffer is shared by all classes; restarting n and slicing to it keeps bytes of
            // the previous class out of the set.
            int n = 0;
            for (int c = 0; c < 256; c++)
            {
                if (member(c)) bytes[n++] = (byte)c;
            }

            PushPattern(l, new PSet(Charset.FromBytes(bytes[..n])), 0, 0);
        }

        return classes.Length;
    }
}
