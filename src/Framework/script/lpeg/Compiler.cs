namespace Tambric;

/// <summary>Turns a pattern tree into a program for the parsing machine.</summary>
internal sealed class Compiler
{
    private const int MaxCode = 1 << 22;

    private readonly List<Instr> _code = [];
    private readonly List<ulong> _sets = [];
    /// <summary>
    /// Maps the four words of a set to its offset in _sets, so equal sets share one entry.
    /// </summary>
    private readonly Dictionary<(ulong, ulong, ulong, ulong), int> _setIndex = [];
    private readonly List<byte> _strings = [];
    private readonly List<CapInfo> _caps = [];
    /// <summary>
    /// Holds the start address of each rule of a grammar already met, indexed by rule number.
    /// </summary>
    private readonly Dictionary<Grammar, int[]> _grammars = [];
    private readonly List<(int At, Grammar Grammar, int Rule)> _calls = [];

    public static Program Compile(PNode root)
    {
        var c = new Compiler();
        c.Code(root);
        c.Emit(Op.End);
        foreach (var (at, g, rule) in c._calls)
        {
            var instr = c._code[at];
            instr.Target = c._grammars[g][rule];
            c._code[at] = instr;
        }

        c.TailCalls();

        return new Program([.. c._code], [.. c._sets], [.. c._strings], [.. c._caps]);
    }

    private int Here => _code.Count;

    /// <summary>A call whose return only returns again becomes a jump: recursion in tail position takes no stack.</summary>
    private void TailCalls()
    {
        var code = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_code);
        for (int at = 0; at < code.Length; at++)
        {
            if (code[at].Op != Op.Call) continue;
            int next = at + 1;
            for (int hops = 0; code[next].Op == Op.Jmp && hops < 64; hops++) next = code[next].Target;
            if (code[next].Op == Op.Ret) code[at].Op = Op.Jmp;
        }
    }

    private int Emit(Op op, int aux = 0, int target = 0)
    {
        if (_code.Count >= MaxCode) throw new LpegError("pattern too large");
        _code.Add(new Instr { Op = op, Aux = aux, Target = target });
        return _code.Count - 1;
    }

    private void Patch(int at, int target)
    {
        var instr = _code[at];
        instr.Target = target;
        _code[at] = instr;
    }

    private int SetOffset(Charset s)
    {
        var key = (s.W0, s.W1, s.W2, s.W3);
        if (_setIndex.TryGetValue(key, out int off)) return off;
        // The offset counts words, not sets: the first set gets 0 and the second distinct one 4.
        off = _sets.Count;
        _sets.Add(s.W0);
        _sets.Add(s.W1);
        _sets.Add(s.W2);
        _sets.Add(s.W3);
        _setIndex[key] = off;
        return off;
    }

    private void EmitSet(Charset s)
    {
        if (s.IsFull) Emit(Op.Any, 1);
        else if (s.Single() is int c and >= 0) Emit(Op.Char, c);
        else if (s.IsEmpty) Emit(Op.Fail);
        else Emit(Op.Set, SetOffset(s));
    }

    /// <summary>Emits a test that jumps (to be patched) when the next byte cannot start the match; -1 when no test helps.</summary>
    private int EmitTest(Charset first)
    {
        // The returned index must be patched by the caller, since the emitted target is still 0.
        if (first.IsFull) return Emit(Op.TestAny);
        if (first.Single() is int c and >= 0) return Emit(Op.TestChar, c);
        return Emit(Op.TestSet, SetOffset(first));
    }

    private int AddCap(CapKind kind, long key, int aux)
    {
        _caps.Add(new CapInfo(kind, key, aux));
        return _caps.Count - 1;
    }

    private void Code(PNode n)
    {
        Analysis.Guard();
        switch (n)
        {
            case PChar c:
                Emit(Op.Char, c.C);
                break;
            case PSet s:
                EmitSet(s.Set);
                break;
            case PAny a:
                Emit(Op.Any, a.N);
                break;
            case PStr str:
                // Target carries the length here, not a jump address. The offset is read before
                // the bytes are appended, so it points at the first of them.
                Emit(Op.Str, _strings.Count, str.Bytes.Length);
                _strings.AddRange(str.Bytes);
                break;
            case PUtf u:
                Emit(Op.Utf, u.Lo, u.Hi);
                break;
            case PTrue:
                break;
            case PFalse:
                Emit(Op.Fail);
                break;
            case PSeq:
                foreach (var e in Analysis.Flatten(n, true)) Code(e);
                break;
            case PChoice:
                CodeChoice(Analysis.Flatten(n, false));
                break;
            case PNot not:
                CodeNot(not.A);
                break;
            case PAnd and:
            {
                // With a one-instruction body the layout is 0 Choice to 3, 1 body, 2 BackCommit to
                // 4, 3 Fail. A failing body resumes at Fail, while a matching one jumps past it.
                int choice = Emit(Op.Choice);
                Code(and.A);
                int back = Emit(Op.BackCommit);
                Patch(choice, Here);
                Emit(Op.Fail);
                Patch(back, Here);
                break;
            }

            case PRep rep:
                // The required repetitions are unrolled ahead of the loop, so a minimum of 2 emits
                // the body twice and then the optional loop.
                for (int i = 0; i < rep.Min; i++) Code(rep.A);
                CodeLoop(rep.A);
                break;
            case PRepMax rm:
                CodeAtMost(rm.A, rm.Max);
                break;
            case PBehind b:
                if (b.N > 0) Emit(Op.Behind, b.N);
                Code(b.A);
                break;
            case PCapture cap:
                CodeCapture(cap);
                break;
            case PRunTime rt:
                Emit(Op.OpenCapture, AddCap(CapKind.Runtime, rt.Key, 0));
                Code(rt.A);
                Emit(Op.CloseRunTime);
                break;
            case PGrammar g:
                CodeGrammar(g.Grammar);
                break;
            case PCall call:
                // The rule address is filled in by Compile; the list remembers which instruction
                // to change.
                _calls.Add((Emit(Op.Call), call.Grammar, call.Rule));
                break;
            // Bind replaces these nodes when a grammar is built, so one that reaches this point
            // was not inside a grammar.
            case POpenCall open:
                throw new LpegError("rule '" + open.Name + "' used outside a grammar");
            default:
                throw new InvalidOperationException("unknown pattern node " + n.GetType().Name);
        }
    }

    /// <summary>The alternatives of a loop body when every one can only fail at its first byte, else null.</summary>
    private static List<PNode>? LoopChoice(PNode body)
    {
        var alts = MergeSets(Analysis.Flatten(body, false));
        foreach (var alt in alts)
        {
            if (!HeadFail(alt, out _)) return null;
        }

        return alts;
    }

    // A run of single-byte alternatives is one set.
    private static List<PNode> MergeSets(List<PNode> alts)
    {
        var merged = new List<PNode>(alts.Count);
        foreach (var a in alts)
        {
            if (merged.Count > 0 && Analysis.AsCharset(a, out var s2) && Analysis.AsCharset(merged[^1], out var s1)) merged[^1] = new PSet(s1.Union(s2));
            else merged.Add(a);
        }

        return merged;
    }

    /// <summary>
    /// A choice. With <paramref name="known"/>, the next byte is known to be in that set (a loop tested it), so
    /// tests that it decides are left out and the last alternative takes what the others leave.
    /// </summary>
    private void CodeChoice(List<PNode> alts, Charset? known = null)
    {
        var merged = MergeSets(alts);

        // What the alternatives after each one can start with (or run a match-time function at).
        var later = new Charset[merged.Count];
        var acc = Charset.Empty;
        for (int i = merged.Count - 1; i > 0; i--)
        {
            acc = acc.Union(Analysis.First(merged[i], Charset.Full, out _));
            later[i - 1] = acc;
        }

        var commits = new List<int>();
        for (int i = 0; i < merged.Count - 1; i++)
        {
            var a = merged[i];
            if (HeadFail(a, out var head) && (known is not null || !head.IsFull))
            {
                // Only the first byte can fail: test it, and no backtrack entry is needed.
                int t = known is not null && known.Minus(head).IsEmpty ? -1 : EmitTest(head);
                CodeAfterHead(a);
                commits.Add(Emit(Op.Jmp));
                if (t < 0)
                {
                    // The byte is in this alternative's set: the later ones are never reached.
                    foreach (int c in commits) Patch(c, Here);
                    return;
                }

                Patch(t, Here);
                continue;
            }

            var first = Analysis.First(a, Charset.Full, out bool empty);
            if (!empty && first.Intersect(later[i]).IsEmpty)
            {
                // Where this alternative can start, none of the later ones can succeed: no backtrack entry either.
                int t = EmitTest(first);
                Code(a);
                commits.Add(Emit(Op.Jmp));
                Patch(t, Here);
                continue;
            }

            int test = empty || first.IsFull ? -1 : EmitTest(first);
            int choice = Emit(Op.Choice);
            Code(a);
            commits.Add(Emit(Op.Commit));
            Patch(choice, Here);
            if (test >= 0) Patch(test, Here);
        }

        if (known is not null && HeadFail(merged[^1], out _)) CodeAfterHead(merged[^1]);
        else Code(merged[^1]);
        foreach (int c in commits) Patch(c, Here);
    }

    /// <summary>
    /// Whether the node can only fail at its first byte: one byte of a set (or set^1), possibly inside captures,
    /// followed by parts that never fail. <paramref name="head"/> is that byte's set.
    /// </summary>
    private static bool HeadFail(PNode n, out Charset head)
    {
        Analysis.Guard();
        switch (n)
        {
            case PRep { Min: 1 } once when Analysis.AsCharset(once.A, out head):
                return true;
            case PCapture cap:
                return HeadFail(cap.A, out head);
            case PSeq:
            {
                var items = Analysis.Flatten(n, true);
                if (!HeadFail(items[0], out head)) return false;
                for (int k = 1; k < items.Count; k++)
                {
                    if (!Analysis.NoFail(items[k])) return false;
                }

                return true;
            }

            default:
                return Analysis.AsCharset(n, out head);
        }
    }

    /// <summary>The code of a <see cref="HeadFail"/> node once its first byte is known to be in its head set.</summary>
    private void CodeAfterHead(PNode n)
    {
        Analysis.Guard();
        switch (n)
        {
            case PRep { Min: 1 } once:
                Emit(Op.Any, 1);
                CodeLoop(once.A);
                break;
            case PCapture cap:
                Emit(Op.OpenCapture, AddCap(cap.Kind, cap.Key, cap.Aux));
                CodeAfterHead(cap.A);
                Emit(Op.CloseCapture);
                break;
            case PSeq:
            {
                var items = Analysis.Flatten(n, true);
                CodeAfterHead(items[0]);
                for (int k = 1; k < items.Count; k++) Code(items[k]);
                break;
            }

            default:
                Emit(Op.Any, 1);
                break;
        }
    }

    /// <summary>
    /// In the general case a matching operand reaches FailTwice, which must drop the entry pushed
    /// by Choice as well as fail; a failing operand resumes after it.
    /// </summary>
    private void CodeNot(PNode a)
    {
        if (Analysis.AsCharset(a, out var set))
        {
            // Fails when the next byte is in the set; the test jumps over the failure otherwise.
            int test = EmitTest(set);
            Emit(Op.Fail);
            Patch(test, Here);
            return;
        }

        int choice = Emit(Op.Choice);
        Code(a);
        Emit(Op.FailTwice);
        Patch(choice, Here);
    }

    private void CodeLoop(PNode a)
    {
        if (Analysis.AsCharset(a, out var set))
        {
            Emit(Op.Span, SetOffset(set));
            return;
        }

        if (HeadFail(a, out var head))
        {
            int top = EmitTest(head);
            CodeAfterHead(a);
            Emit(Op.Jmp, 0, top);
            Patch(top, Here);
            return;
        }

        if (a is PChoice && LoopChoice(a) is { } alts)
        {
            // Each alternative can only fail at its first byte: one test of them all ends the loop, and inside
            // it the alternatives' own tests pick one that cannot fail.
            var all = Charset.Empty;
            foreach (var alt in alts)
            {
                HeadFail(alt, out var h);
                all = all.Union(h);
            }

            if (alts.Count > 1 && Analysis.AsCharset(alts[^1], out var last) && last.IsFull)
            {
                // The last alternative takes any one byte: the bytes none of the others can start with go to it
                // one at a time, so the loop skips them in one span (the find-all idiom `(p + 1)^0`). After the
                // span the next byte, if any, starts one of the others.
                var heads = Charset.Empty;
                for (int k = 0; k < alts.Count - 1; k++)
                {
                    HeadFail(alts[k], out var h);
                    heads = heads.Union(h);
                }

                int skip = Emit(Op.Span, SetOffset(Charset.Full.Minus(heads)));
                int end = EmitTest(Charset.Full);
                CodeChoice(alts, heads);
                Emit(Op.Jmp, 0, skip);
                Patch(end, Here);
                return;
            }

            int loop = EmitTest(all);
            CodeChoice(alts, all);
            Emit(Op.Jmp, 0, loop);
            Patch(loop, Here);
            return;
        }

        var first = Analysis.First(a, Charset.Full, out bool empty);
        int test = empty || first.IsFull ? -1 : EmitTest(first);
        int choice = Emit(Op.Choice);
        int body = Here;
        Code(a);
        Emit(Op.PartialCommit, 0, body);
        Patch(choice, Here);
        if (test >= 0) Patch(test, Here);
    }

    private void CodeAtMost(PNode a, int max)
    {
        if (max <= 0) return;
        int choice = Emit(Op.Choice);
        var commits = new List<int>();
        for (int i = 0; i < max; i++)
        {
            Code(a);
            if (i < max - 1)
            {
                int pc = Emit(Op.PartialCommit);
                // Continues at the next instruction; its purpose is to move the backtrack entry
                // forward, so a later failure keeps the repetitions matched so far. For max 2 and
                // a one-instruction body: 0 Choice to 5, 1 body, 2 PartialCommit to 3, 3 body, 4
                // Commit to 5.
                Patch(pc, Here);
            }
            else
            {
                commits.Add(Emit(Op.Commit));
            }
        }

        Patch(choice, Here);
        foreach (int c in commits) Patch(c, Here);
    }

    private void CodeCapture(PCapture cap)
    {
        int info = AddCap(cap.Kind, cap.Key, cap.Aux);
        // A negative length selects the open and close pair. Nested captures force it, because the
        // outer capture has to be opened before the inner ones are recorded.
        int len = cap.A is PTrue ? 0 : Analysis.HasCaptures(cap.A) ? -1 : Analysis.FixedLen(cap.A);
        if (len >= 0)
        {
            Code(cap.A);
            Emit(Op.FullCapture, info, len);
            return;
        }

        Emit(Op.OpenCapture, info);
        Code(cap.A);
        Emit(Op.CloseCapture);
    }

    private void CodeGrammar(Grammar g)
    {
        // A grammar that occurs again, for instance in an unrolled repetition, reuses the bodies
        // already laid out and calls its initial rule, number 0.
        if (_grammars.TryGetValue(g, out var known))
        {
            Emit(Op.Call, 0, known[0]);
            return;
        }

        var addr = new int[g.Bodies.Length];
        // Registered before the bodies are compiled; the array is filled in as each body starts.
        _grammars[g] = addr;
        int call = Emit(Op.Call);
        // Return from the initial rule lands here and skips the bodies. Two one-instruction rules
        // give 0 Call to 2, 1 Jmp to 6, 2 body, 3 Ret, 4 body, 5 Ret.
        int jmp = Emit(Op.Jmp);
        for (int i = 0; i < g.Bodies.Length; i++)
        {
            addr[i] = Here;
            Code(g.Bodies[i]);
            Emit(Op.Ret);
        }

        Patch(call, addr[0]);
        Patch(jmp, Here);
    }
}
