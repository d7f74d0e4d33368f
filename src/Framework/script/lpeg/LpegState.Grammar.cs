/*
 * Builds a single PGrammar operand from a Lua table of rules. GrammarOperand numbers the rules
 * from 0, initial rule first, and gathers their trees and Lua values; Bind then rewrites each tree
 * so that a non-terminal becomes a PCall holding a rule number. Verify works on the bound trees in
 * two passes: Visit settles which rules may match empty, and CheckLoops runs once that is known
 * for the whole grammar. Bad input ends in an LpegError at whichever step meets it.
 */
namespace Tambric;

// Grammars: a table of rules keyed by name, the initial rule at [1] (or named by the string there).
// Non-terminals are bound to the rules, then the grammar is checked for left recursion and empty loops.
internal sealed unsafe partial class LpegState
{
    /// <summary>
    /// The count includes the initial rule: 1000 rules pass, 1001 are refused.
    /// </summary>
    private const int MaxRules = 1000;

    /// <summary>
    /// The index t must be absolute, because it is used again after more items are pushed. The
    /// working tables stay on the Lua stack on return, as the operand refers to the value table by
    /// its stack index.
    /// </summary>
    private Operand GrammarOperand(IntPtr l, int t)
    {
        LuaApi.CheckStack(l, 8);
        LuaApi.RawGetI(l, t, 1);
        int initType = LuaApi.Type(l, -1);
        if (initType == LuaApi.TNil) throw new LpegError("grammar has no initial rule");
        bool named = initType == LuaApi.TString;
        // A string at [1] stays on the stack as the initial rule's key; anything else there is the
        // rule itself, so its key is 1. Thus { "S", S = p } starts at key "S" and { p } at key 1.
        if (!named)
        {
            LuaApi.Pop(l, 1);
            LuaApi.PushInteger(l, 1);
        }

        int initKey = LuaApi.GetTop(l);
        LuaApi.PushValue(l, initKey);
        if (LuaApi.RawGet(l, t) == LuaApi.TNil) throw new LpegError("initial rule '" + Display(l, initKey) + "' is not defined in given grammar");
        LuaApi.Pop(l, 1);

        // Keys in table order after the initial rule; key 1 is skipped when it only names the initial rule.
        LuaApi.CreateTable(l, 0, 0);
        int keys = LuaApi.GetTop(l);
        long count = 0;
        // The initial rule goes first and so becomes rule 0, the one Compiler.CodeGrammar enters.
        // The Lua list counts from 1: rule r is at keys[r + 1].
        LuaApi.PushValue(l, initKey);
        LuaApi.RawSetI(l, keys, ++count);
        LuaApi.PushNil(l);
        while (LuaApi.Next(l, t) != 0)
        {
            // Only the value is dropped, since Next needs the key on top to find the following
            // entry.
            LuaApi.Pop(l, 1);
            bool skip = LuaApi.RawEqual(l, -1, initKey) != 0;
            // Conversion to an integer would also accept the string "1", so the type is tested
            // first and a rule with that string as its key is kept.
            if (!skip && named && LuaApi.IsInteger(l, -1) != 0)
            {
                int isNum;
                skip = LuaApi.ToIntegerX(l, -1, &isNum) == 1;
            }

            if (skip) continue;
            // RawSetI pops what it stores, so a copy is stored and the key stays for Next.
            LuaApi.PushValue(l, -1);
            LuaApi.RawSetI(l, keys, ++count);
        }

        if (count > MaxRules) throw new LpegError("grammar has too many rules");
        int n = (int)count;
        // Maps each rule's key to its number for Bind: with { "S", S = p, T = q }, S gives 0 and T
        // gives 1.
        LuaApi.CreateTable(l, 0, n);
        int index = LuaApi.GetTop(l);
        int values = NewValues(l);
        var names = new string[n];
        var bodies = new PNode[n];
        int valueCount = 0;
        for (int r = 0; r < n; r++)
        {
            LuaApi.CheckStack(l, 4);
            LuaApi.RawGetI(l, keys, r + 1);
            int key = LuaApi.GetTop(l);
            names[r] = Display(l, key);
            LuaApi.PushValue(l, key);
            LuaApi.RawGet(l, t);
            var rule = PatternAt(l, -1) ?? throw new LpegError("rule '" + names[r] + "' is not a pattern");
            bodies[r] = rule.Node;
            valueCount += rule.ValueCount;
            if (rule.HasValues)
            {
                // Nodes look up their Lua values by key, and the bound grammar has one table for
                // all its rules, so each rule's values are merged into it before Bind reads any.
                LuaApi.GetIUserValue(l, -1, 1);
                CopyValues(l, LuaApi.GetTop(l), values);
                LuaApi.Pop(l, 1);
            }

            LuaApi.Pop(l, 1);
            // The key is on top again here; RawSet takes it together with r, which brings the
            // stack back to its height at the start of the pass.
            LuaApi.PushInteger(l, r);
            LuaApi.RawSet(l, index);
        }

        // The grammar exists before its bodies are bound because each PCall refers to it, also for
        // rules whose body is not filled in yet.
        var g = new Grammar(names);
        // One memo serves all the rules, as a node's bound form depends only on this grammar. A
        // subtree used by two rules is bound once and stays shared.
        var memo = new Dictionary<PNode, PNode>(ReferenceEqualityComparer.Instance);
        for (int r = 0; r < n; r++) g.Bodies[r] = Bind(l, g, bodies[r], values, index, memo);
        Verify(g);
        if (valueCount > MaxValues) throw new LpegError("too many Lua values in pattern");
        return new Operand(new PGrammar(g), values, valueCount);
    }

    /// <summary>The tree with each non-terminal replaced by a call of the rule it names.</summary>
    private static PNode Bind(IntPtr l, Grammar g, PNode n, int values, int index, Dictionary<PNode, PNode> memo)
    {
        if (memo.TryGetValue(n, out var done)) return done;
        Analysis.Guard();
        PNode result;
        switch (n)
        {
            case POpenCall open:
            {
                LuaApi.RawGetI(l, values, open.Key);
                // A missing name stops before RawGet, while RawGet replaces the name with its
                // result. Either way one item is on top, so one Pop balances the stack.
                if (LuaApi.Type(l, -1) == LuaApi.TNil || LuaApi.RawGet(l, index) == LuaApi.TNil)
                {
                    LuaApi.Pop(l, 1);
                    throw new LpegError("rule '" + open.Name + "' undefined in given grammar");
                }

                int isNum;
                int rule = (int)LuaApi.ToIntegerX(l, -1, &isNum);
                LuaApi.Pop(l, 1);
                // The call holds a rule number, not the rule's tree, so recursive rules make no
                // cycle among the nodes and walks over them end.
                result = new PCall(g, rule);
                break;
            }

            case PSeq or PChoice:
            {
                bool seq = n is PSeq;
                var items = Analysis.Flatten(n, seq);
                bool changed = false;
                for (int k = 0; k < items.Count; k++)
                {
                    var b = Bind(l, g, items[k], values, index, memo);
                    changed |= !ReferenceEquals(b, items[k]);
                    items[k] = b;
                }

                // Returning n itself lets the parent see by reference that nothing changed and
                // keep its own node too.
                if (!changed)
                {
                    result = n;
                    break;
                }

                // Rebuilds from the right: items a, b, c give c, then (b, c), then (a, (b, c)).
                result = items[^1];
                for (int k = items.Count - 2; k >= 0; k--) result = seq ? new PSeq(items[k], result) : new PChoice(items[k], result);
                break;
            }

            case PNot x:
                result = Same(x.A, Bind(l, g, x.A, values, index, memo), n, a => new PNot(a));
                break;
            case PAnd x:
                result = Same(x.A, Bind(l, g, x.A, values, index, memo), n, a => new PAnd(a));
                break;
            case PRep x:
                result = Same(x.A, Bind(l, g, x.A, values, index, memo), n, a => new PRep(a, x.Min));
                break;
            case PRepMax x:
                result = Same(x.A, Bind(l, g, x.A, values, index, memo), n, a => new PRepMax(a, x.Max));
                break;
            case PBehind x:
                result = Same(x.A, Bind(l, g, x.A, values, index, memo), n, a => new PBehind(a, x.N));
                break;
            case PCapture x:
                result = Same(x.A, Bind(l, g, x.A, values, index, memo), n, a => new PCapture(x.Kind, a, x.Key, x.Aux));
                break;
            case PRunTime x:
                result = Same(x.A, Bind(l, g, x.A, values, index, memo), n, a => new PRunTime(a, x.Key));
                break;
            // A nested PGrammar also ends up here and is not entered: its non-terminals were bound
            // to its own rules when it was built, so they cannot name a rule of this grammar.
            default:
                result = n;
                break;
        }

        memo[n] = result;
        return result;
    }

    /// <summary>
    /// Makes a new parent only when the child was replaced, so subtrees without non-terminals are
    /// reused as they are.
    /// </summary>
    private static PNode Same(PNode oldChild, PNode newChild, PNode node, Func<PNode, PNode> make) =>
        ReferenceEquals(oldChild, newChild) ? node : make(newChild);

    private static void Verify(Grammar g)
    {
        int n = g.Bodies.Length;
        // 0 is not visited, 1 is being walked, and 2 is done, the only state in which the rule's
        // nullable entry may be read.
        var state = new byte[n];
        var nullable = new bool[n];
        for (int r = 0; r < n; r++)
        {
            if (state[r] == 2) continue;
            state[r] = 1;
            nullable[r] = Visit(g, g.Bodies[r], state, nullable);
            state[r] = 2;
        }

        g.Nullable = nullable;
        // Shared by all rules, so a common subtree is checked once and an error names the first
        // rule that reached it.
        var seen = new HashSet<PNode>(ReferenceEqualityComparer.Instance);
        for (int r = 0; r < n; r++) CheckLoops(g, r, g.Bodies[r], seen);
    }

    /// <summary>Whether the node may match empty; follows calls at the head of a rule to find left recursion.</summary>
    private static bool Visit(Grammar g, PNode n, byte[] state, bool[] nullable)
    {
        Analysis.Guard();
        switch (n)
        {
            case PChar or PSet or PAny or PStr or PFalse:
                return false;
            case PTrue:
                return true;
            case PSeq:
                // Stops at the first item that must consume input, since a call after it is no
                // longer at the head: S <- "a" S passes, S <- S "a" throws.
                foreach (var e in Analysis.Flatten(n, true))
                {
                    if (!Visit(g, e, state, nullable)) return false;
                }

                return true;
            case PChoice:
            {
                bool any = false;
                // The |= still walks the remaining alternatives after a nullable one, so left
                // recursion in a later alternative is found.
                foreach (var e in Analysis.Flatten(n, false)) any |= Visit(g, e, state, nullable);
                return any;
            }

            // A predicate consumes nothing, so it counts as empty whatever its operand gives; the
            // operand is walked only for calls made at the same position.
            case PNot x:
                Visit(g, x.A, state, nullable);
                return true;
            case PAnd x:
                Visit(g, x.A, state, nullable);
                return true;
            case PBehind x:
                Visit(g, x.A, state, nullable);
                return true;
            case PRepMax x:
                Visit(g, x.A, state, nullable);
                return true;
            case PRep x:
                // The body is visited before Min is tested, so a loop that may run zero times
                // still has its head calls checked.
                return Visit(g, x.A, state, nullable) || x.Min == 0;
            case PCapture x:
                return Visit(g, x.A, state, nullable);
            case PRunTime x:
                return Visit(g, x.A, state, nullable);
            case PCall call when call.Grammar == g:
            {
                int j = call.Rule;
                if (state[j] == 2) return nullable[j];
                // The rule was reached again with no input consumed since it was entered. With A
                // <- B and B <- A "x", walking A enters B, which meets A in state 1.
                if (state[j] == 1) throw new LpegError("rule '" + g.Names[j] + "' may be left recursive");
                state[j] = 1;
                nullable[j] = Visit(g, g.Bodies[j], state, nullable);
                state[j] = 2;
                return nullable[j];
            }

            default:
                return Analysis.Nullable(n);
        }
    }

    private static void CheckLoops(Grammar g, int rule, PNode n, HashSet<PNode> seen)
    {
        if (!seen.Add(n)) return;
        Analysis.Guard();
        switch (n)
        {
            case PSeq or PChoice:
                foreach (var e in Analysis.Flatten(n, n is PSeq)) CheckLoops(g, rule, e, seen);
                break;
            case PRep x:
                // An unbounded loop whose body matches empty would repeat without moving forward.
                // PRepMax needs no such test because its count is limited.
                if (Analysis.Nullable(x.A)) throw new LpegError("empty loop in rule '" + g.Names[rule] + "'");
                CheckLoops(g, rule, x.A, seen);
                break;
            case PNot x:
                CheckLoops(g, rule, x.A, seen);
                break;
            case PAnd x:
                CheckLoops(g, rule, x.A, seen);
                break;
            case PRepMax x:
                CheckLoops(g, rule, x.A, seen);
                break;
            case PBehind x:
                CheckLoops(g, rule, x.A, seen);
                break;
            case PCapture x:
                CheckLoops(g, rule, x.A, seen);
                break;
            case PRunTime x:
                CheckLoops(g, rule, x.A, seen);
                break;
        }
    }
}
