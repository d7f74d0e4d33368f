namespace Tambric;

internal sealed unsafe partial class LpegState
{
    /// <summary>
    /// A protected call of a script function from a capture, the way the environment runs every call into
    /// scripts (its instruction and memory limits hold); non-zero when it raised an error, left on top.
    /// </summary>
    internal int CallScript(IntPtr l, int nargs, int nresults) => (int)_env.ProtectedCall(_env.StateOf(l), nargs, nresults, 0);

    /// <summary>match(pattern, subject [, init, ...]): the captures, or the position after the match, or nil.</summary>
    private int Match(IntPtr l)
    {
        int argTop = LuaApi.GetTop(l);
        var pattern = PatternAt(l, 1);
        if (pattern is null)
        {
            var op = GetOperand(l, 1, "match");
            PushPattern(l, op.Node, op.Values, op.Count);
            LuaApi.Replace(l, 1);
            pattern = PatternAt(l, 1)!;
        }

        if (!LuaApi.TryGetBytes(l, 2, out byte* s, out int len)) throw TypeError(l, 2, "match", "string");
        long init = LuaApi.Type(l, 3) <= LuaApi.TNil ? 1 : CheckInteger(l, 3, "match");
        int start = init > 0 ? (int)Math.Min(init - 1, len) : init == 0 ? 0 : (int)Math.Max(len + init, 0);

        var program = pattern.Program ??= Compiler.Compile(pattern.Node);
        LuaApi.CheckStack(l, 8);
        if (pattern.HasValues) LuaApi.GetIUserValue(l, 1, 1);
        else LuaApi.PushNil(l);
        int kt = LuaApi.GetTop(l);

        var ctx = _contexts.Count > 0 ? _contexts.Pop() : new MatchContext();
        try
        {
            int n = ctx.Match(this, l, program, s, len, start, kt, argTop, _maxStack);
            if (n > 0) return n;
            LuaApi.PushNil(l);
            return 1;
        }
        finally
        {
            _contexts.Push(ctx);
        }
    }
}
