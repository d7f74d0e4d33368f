using KeraLua;

namespace Tambric;

/// <summary>The overloads of one method name; the best fit for the arguments is called.</summary>
internal sealed class MethodGroup(string name, List<Overload> overloads)
{
    public string Name { get; } = name;

    public IReadOnlyList<Overload> Overloads { get; } = overloads;

    public int Call(KeraLuaEnv env, Lua l, int argBase)
    {
        int top = l.GetTop();
        Overload? best = null;
        if (Overloads.Count == 1)
        {
            // One candidate: only the count is checked here; its readers reject values of the wrong kind.
            var only = Overloads[0];
            int n = top - argBase + 1;
            if (n >= only.MinArgs && n <= only.MaxArgs) return only.Invoke(env, l, argBase, top);
        }
        else
        {
            int bestScore = -1;
            foreach (var o in Overloads)
            {
                int s = o.Score(env, l, argBase, top);
                if (s > bestScore)
                {
                    bestScore = s;
                    best = o;
                }
            }
        }

        if (best is null) return KeraLuaEnv.Fail(l, Mismatch(l, argBase, top));
        return best.Invoke(env, l, argBase, top);
    }

    private string Mismatch(Lua l, int argBase, int top)
    {
        var got = new List<string>();
        for (int i = argBase; i <= top; i++) got.Add(l.TypeName(l.Type(i)));
        return "no overload of '" + Name + "' takes (" + string.Join(", ", got) + ")";
    }
}
