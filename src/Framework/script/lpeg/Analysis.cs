using System.Runtime.CompilerServices;

namespace Tambric;

/// <summary>Facts about pattern trees that construction and compilation need.</summary>
internal static class Analysis
{
    // Work allowed for one call of the module: trees are shared, so a small pattern can stand for a huge one.
    private const int Budget = 20_000_000;

    /// <summary>
    /// All queries on a thread add to this one count until ResetBudget runs. Once it is over the
    /// limit, further queries fail as well.
    /// </summary>
    [ThreadStatic]
    private static int t_work;

    /// <summary>Starts the work budget of a call into the module.</summary>
    public static void ResetBudget() => t_work = 0;

    /// <summary>The chain of sequence (or choice) nodes under the node, in order, without recursion.</summary>
    public static List<PNode> Flatten(PNode node, bool seq)
    {
        var list = new List<PNode>();
        var stack = new Stack<PNode>();
        stack.Push(node);
        while (stack.Count > 0)
        {
            var n = stack.Pop();
            if (seq && n is PSeq s)
            {
                // B is pushed before A so that A is popped first and source order is kept: ((a b)
                // c) yields a, b, c. A node of the other kind is listed whole.
                stack.Push(s.B);
                stack.Push(s.A);
            }
            else if (!seq && n is PChoice c)
            {
                stack.Push(c.B);
                stack.Push(c.A);
            }
            else
            {
                list.Add(n);
            }

            // Inner nodes count too, so a heavily shared tree ends in an error here before its
            // expanded list grows without limit.
            if (++t_work > Budget) throw new LpegError("pattern too complex");
        }

        return list;
    }

    /// <summary>Counts one step of work on a tree and refuses recursion deeper than the thread's stack allows.</summary>
    public static void Guard()
    {
        if (++t_work > Budget || !RuntimeHelpers.TryEnsureSufficientExecutionStack()) throw new LpegError("pattern too complex");
    }

    /// <summary>Refuses recursion deeper than the thread's stack allows.</summary>
    public static void StackGuard()
    {
        // Counts no work, unlike Guard; only the remaining stack matters.
        if (!RuntimeHelpers.TryEnsureSufficientExecutionStack()) throw new LpegError("captures nested too deep");
    }

    /// <summary>
    /// The length never falls as the code point grows: 0x7F takes 1 byte, 0x80 and 0x7FF take 2,
    /// 0x800 takes 3 and 0x10000 takes 4.
    /// </summary>
    public static int Utf8Length(int cp) => cp < 0x80 ? 1 : cp < 0x800 ? 2 : cp < 0x10000 ? 3 : 4;

    /// <summary>The first byte of the code point's UTF-8 form (it grows with the code point).</summary>
    public static int Utf8Lead(int cp) => cp < 0x80 ? cp : cp < 0x800 ? 0xC0 | (cp >> 6) : cp < 0x10000 ? 0xE0 | (cp >> 12) : 0xF0 | (cp >> 18);

    /// <summary>The node as a set of single bytes, when it matches exactly one byte of a set.</summary>
    public static bool AsCharset(PNode n, out Charset set)
    {
        switch (n)
        {
            case PChar c:
                set = Charset.Of(c.C);
                return true;
            case PSet s:
                set = s.Set;
                return true;
            case PAny { N: 1 }:
                set = Charset.Full;
                return true;
            default:
                // The empty set only fills the out parameter; callers must go by the result, since
                // a real PSet could be empty too.
                set = Charset.Empty;
                return false;
        }
    }

    /// <summary>Whether the node can succeed without consuming input (calls to unbound rules count as consuming).</summary>
    public static bool Nullable(PNode n)
    {
        Guard();
        switch (n)
        {
            // Counting PAny and PStr as consuming relies on their holding at least one byte; First
            // likewise reads byte 0 of a PStr.
            case PChar or PSet or PAny or PStr or PFalse or POpenCall or PUtf:
                return false;
            // Predicates consume nothing even when they succeed, and a PRepMax may match zero
            // times.
            case PTrue or PNot or PAnd or PBehind or PRepMax:
                return true;
            case PSeq:
                foreach (var e in Flatten(n, true))
                {
                    if (!Nullable(e)) return false;
                }

                return true;
            case PChoice:
                foreach (var e in Flatten(n, false))
                {
                    if (Nullable(e)) return true;
                }

                return false;
            case PRep r:
                return r.Min == 0 || Nullable(r.A);
            case PCapture c:
                return Nullable(c.A);
            case PRunTime rt:
                return Nullable(rt.A);
            case PGrammar g:
                // Rule 0 is the start rule. Until the grammar's table is filled, its body is
                // examined directly.
                return g.Grammar.Nullable is { } gn ? gn[0] : Nullable(g.Grammar.Bodies[0]);
            case PCall call:
                // While the table is still null, a call counts as consuming and is not followed,
                // which keeps recursive rules from looping.
                return call.Grammar.Nullable is { } cn && cn[call.Rule];
            default:
                throw new InvalidOperationException("unknown pattern node " + n.GetType().Name);
        }
    }

    /// <summary>
    /// A superset of the bytes that can be next where the node succeeds or runs a match-time function, given
    /// <paramref name="follow"/>, the bytes that can start what comes after it. <paramref name="empty"/> tells
    /// whether the node may succeed without consuming a byte or call a match-time function before it consumed
    /// one; when it is false the node fails, with no side effect, wherever the next byte is outside the set
    /// (or there is none).
    /// </summary>
    public static Charset First(PNode n, Charset follow, out bool empty)
    {
        Guard();
        switch (n)
        {
            case PChar c:
                empty = false;
                return Charset.Of(c.C);
            case PSet s:
                empty = false;
                return s.Set;
            case PAny:
                empty = false;
                return Charset.Full;
            case PStr str:
                empty = false;
                return Charset.Of(str.Bytes[0]);
            case PUtf u:
                empty = false;
                return Charset.Range(Utf8Lead(u.Lo), Utf8Lead(u.Hi));
            case PFalse:
                empty = false;
                return Charset.Empty;
            case PTrue:
                empty = true;
                return follow;
            case PNot not:
                empty = true;
                if (HasRunTime(not.A)) return Charset.Full;
                // Not a byte of the set: it succeeds only where the next byte is outside it (-1: at the end only).
                return AsCharset(not.A, out var ns) ? follow.Minus(ns) : follow;
            case PAnd and:
            {
                empty = true;
                if (HasRunTime(and.A)) return Charset.Full;
                var f = First(and.A, Charset.Full, out bool ae);
                return ae ? follow : follow.Intersect(f);
            }

            case PBehind b:
                empty = true;
                return HasRunTime(b.A) ? Charset.Full : follow;
            case PSeq:
            {
                // What can start the sequence is the first part's first bytes given what the rest can start with.
                var items = Flatten(n, true);
                var acc = follow;
                bool all = true;
                for (int k = items.Count - 1; k >= 0; k--)
                {
                    acc = First(items[k], acc, out bool e);
                    all &= e;
                }

                empty = all;
                return acc;
            }

            case PChoice:
            {
                var acc = Charset.Empty;
                bool any = false;
                foreach (var e in Flatten(n, false))
                {
                    acc = acc.Union(First(e, follow, out bool ee));
                    any |= ee;
                }

                empty = any;
                return acc;
            }

            case PRep r:
            {
                var f = First(r.A, Charset.Full, out bool ae);
                if (ae) f = Charset.Full;
                empty = r.Min == 0 || ae;
                return r.Min == 0 ? f.Union(follow) : f;
            }

            case PRepMax rm:
            {
                var f = First(rm.A, Charset.Full, out bool ae);
                empty = true;
                return ae ? Charset.Full : f.Union(follow);
            }

            case PCapture cap:
                return First(cap.A, follow, out empty);
            case PRunTime rt:
            {
                // The function runs once its pattern matched: before any byte when that pattern can match empty.
                var f = First(rt.A, follow, out empty);
                return empty ? Charset.Full : f;
            }

            case PGrammar g:
                return RuleFirst(g.Grammar, 0, follow, out empty);
            case PCall call:
                return RuleFirst(call.Grammar, call.Rule, follow, out empty);
            default:
                empty = true;
                return Charset.Full;
        }
    }

    // A rule's first bytes are found once, for any follow set: where the rule may match empty, all bytes count.
    private static Charset RuleFirst(Grammar g, int rule, Charset follow, out bool empty)
    {
        switch (g.FirstState[rule])
        {
            case 2:
                empty = g.FirstNullable[rule];
                return empty ? g.First[rule].Union(follow) : g.First[rule];
            case 1:
                empty = true;
                return Charset.Full;
        }

        g.FirstState[rule] = 1;
        try
        {
            var f = First(g.Bodies[rule], Charset.Empty, out empty);
            if (empty && HasRunTime(g.Bodies[rule])) f = Charset.Full;
            g.First[rule] = f;
            g.FirstNullable[rule] = empty;
            g.FirstState[rule] = 2;
            return empty ? f.Union(follow) : f;
        }
        finally
        {
            if (g.FirstState[rule] == 1) g.FirstState[rule] = 0;
        }
    }

    /// <summary>Whether the node never fails (calls count when the rule never fails).</summary>
    public static bool NoFail(PNode n)
    {
        Guard();
        switch (n)
        {
            case PTrue or PRep { Min: 0 } or PRepMax:
                return true;
            case PCapture c:
                return NoFail(c.A);
            case PAnd a:
                return NoFail(a.A);
            case PSeq:
                foreach (var e in Flatten(n, true))
                {
                    if (!NoFail(e)) return false;
                }

                return true;
            case PChoice:
                foreach (var e in Flatten(n, false))
                {
                    if (NoFail(e)) return true;
                }

                return false;
            case PGrammar g:
                return RuleNoFail(g.Grammar, 0);
            case PCall call:
                return RuleNoFail(call.Grammar, call.Rule);
            default:
                return false;
        }
    }

    // A rule met again while its answer is being found counts as one that may fail.
    private static bool RuleNoFail(Grammar g, int rule)
    {
        switch (g.NoFailState[rule])
        {
            case 2:
                return g.NoFail[rule];
            case 1:
                return false;
        }

        g.NoFailState[rule] = 1;
        try
        {
            bool nf = NoFail(g.Bodies[rule]);
            g.NoFail[rule] = nf;
            g.NoFailState[rule] = 2;
            return nf;
        }
        finally
        {
            if (g.NoFailState[rule] == 1) g.NoFailState[rule] = 0;
        }
    }

    /// <summary>Whether a match-time function may run while the node matches (calls are followed).</summary>
    public static bool HasRunTime(PNode n)
    {
        Guard();
        switch (n)
        {
            case PRunTime:
                return true;
            case PSeq or PChoice:
                foreach (var e in Flatten(n, n is PSeq))
                {
                    if (HasRunTime(e)) return true;
                }

                return false;
            case PNot x:
                return HasRunTime(x.A);
            case PAnd x:
                return HasRunTime(x.A);
            case PRep x:
                return HasRunTime(x.A);
            case PRepMax x:
                return HasRunTime(x.A);
            case PBehind x:
                return HasRunTime(x.A);
            case PCapture x:
                return HasRunTime(x.A);
            case PGrammar g:
                return GrammarRunTime(g.Grammar);
            case PCall call:
                return GrammarRunTime(call.Grammar);
            default:
                return false;
        }
    }

    // Any rule with a match-time capture counts.
    private static bool GrammarRunTime(Grammar g)
    {
        if (g.RunTimeState != 0) return g.RunTimeState == 2;
        g.RunTimeState = 1;
        bool has = false, done = false;
        try
        {
            foreach (var body in g.Bodies) has |= HasRunTime(body);
            done = true;
        }
        finally
        {
            g.RunTimeState = done ? (has ? (byte)2 : (byte)3) : (byte)0;
        }

        return has;
    }

    /// <summary>The length every match of the node has, or -1 when it varies.</summary>
    public static int FixedLen(PNode n)
    {
        Guard();
        switch (n)
        {
            case PChar or PSet:
                return 1;
            case PAny a:
                return a.N;
            case PStr s:
                return s.Bytes.Length;
            case PUtf u:
                // Lengths never fall between the ends, so equal ends mean one length throughout:
                // 0x80 to 0x7FF gives 2, 0x41 to 0xE9 gives -1.
                return Utf8Length(u.Lo) == Utf8Length(u.Hi) ? Utf8Length(u.Lo) : -1;
            // PFalse never matches, so any length would hold for it; 0 is used.
            case PTrue or PFalse or PNot or PAnd or PBehind:
                return 0;
            case PSeq:
            {
                long sum = 0;
                foreach (var e in Flatten(n, true))
                {
                    int l = FixedLen(e);
                    if (l < 0) return -1;
                    sum += l;
                    // The sum is a long so that passing the int range is noticed; such a length is
                    // reported as varying.
                    if (sum > int.MaxValue) return -1;
                }

                return (int)sum;
            }

            case PChoice:
            {
                // -2 means no alternative seen yet, kept apart from -1 for varying. "ab" or "cd"
                // gives 2; "a" or "cd" gives -1.
                int len = -2;
                foreach (var e in Flatten(n, false))
                {
                    int l = FixedLen(e);
                    if (l < 0 || (len != -2 && l != len)) return -1;
                    len = l;
                }

                return len;
            }

            case PCapture c:
                return FixedLen(c.A);
            case PGrammar g:
                return RuleLen(g.Grammar, 0);
            case PCall call:
                return RuleLen(call.Grammar, call.Rule);
            default:
                return -1;
        }
    }

    /// <summary>
    /// Cached like RuleFirst, but a rule met again while in progress counts as varying, so a
    /// recursive rule reached this way gets -1.
    /// </summary>
    private static int RuleLen(Grammar g, int rule)
    {
        if (g.LenState[rule] == 2) return g.Len[rule];
        if (g.LenState[rule] == 1) return -1;
        g.LenState[rule] = 1;
        try
        {
            int len = FixedLen(g.Bodies[rule]);
            g.Len[rule] = len;
            g.LenState[rule] = 2;
            return len;
        }
        finally
        {
            if (g.LenState[rule] == 1) g.LenState[rule] = 0;
        }
    }

    /// <summary>
    /// Looks inside predicates and repetitions as well, so a capture counts wherever it stands in
    /// the tree.
    /// </summary>
    public static bool HasCaptures(PNode n)
    {
        Guard();
        switch (n)
        {
            case PCapture or PRunTime:
                return true;
            case PSeq or PChoice:
                foreach (var e in Flatten(n, n is PSeq))
                {
                    if (HasCaptures(e)) return true;
                }

                return false;
            case PNot x:
                return HasCaptures(x.A);
            case PAnd x:
                return HasCaptures(x.A);
            case PRep x:
                return HasCaptures(x.A);
            case PRepMax x:
                return HasCaptures(x.A);
            case PBehind x:
                return HasCaptures(x.A);
            case PGrammar g:
                return RuleCaps(g.Grammar, 0);
            case PCall call:
                return RuleCaps(call.Grammar, call.Rule);
            default:
                return false;
        }
    }

    // Any rule with a capture counts (calls are not followed, so this is safe for recursive rules).
    private static bool RuleCaps(Grammar g, int rule)
    {
        // The answer is for the whole grammar and lives in slot 0, so calling a rule without
        // captures still gives true when another rule has one.
        _ = rule;
        // A call met while the loop below runs gets the stored value instead of starting again;
        // the loop itself visits each body, so none is missed.
        if (g.CapState[0] != 0) return g.Caps[0];
        g.CapState[0] = 1;
        bool has = false, done = false;
        try
        {
            foreach (var body in g.Bodies) has |= HasCaptures(body);
            done = true;
        }
        finally
        {
            // Unfinished (the work ran out): not known, so not kept.
            g.Caps[0] = done && has;
            g.CapState[0] = done ? (byte)2 : (byte)0;
        }

        return has;
    }
}
