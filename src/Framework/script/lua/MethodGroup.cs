using KeraLua;

namespace Tambric;

/// <summary>The overloads of one method name; the best fit for the arguments is called.</summary>
internal sealed class MethodGroup
{
    public MethodGroup(string name, List<Overload> overloads)
    {
        Name = name;
        // On equal fit the form without out parameters wins (they come back as extra results).
        Overloads = [.. overloads.OrderBy(o => o.UsesOutSlots).ThenBy(o => o.OutCount)];
        Display = overloads.Count > 0 ? overloads[0].OwnerName + "." + name : name;
    }

    public string Name { get; }

    /// <summary>The member as scripts name it: class path and name.</summary>
    public string Display { get; }

    public IReadOnlyList<Overload> Overloads { get; }

    public int Call(KeraLuaEnv env, Lua l, int argBase)
    {
        int top = l.GetTop();
        Overload? best = null;
        if (Overloads.Count == 1)
        {
            // One candidate: only the count is checked here; its readers reject values of the wrong kind.
            var only = Overloads[0];
            int n = top - argBase + 1;
            if (n < only.MinArgs || n > only.MaxArgs) return KeraLuaEnv.Fail(l, "'" + Display + "' " + only.CountText() + ", got " + n + ": " + only.Signature());
            best = only;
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

        if (best is null) return KeraLuaEnv.Fail(l, Mismatch(env, l, argBase, top));
        try
        {
            return best.Invoke(env, l, argBase, top);
        }
        catch (LuaArgException e)
        {
            return KeraLuaEnv.Fail(l, "'" + Display + "' " + best.Explain(env, l, argBase, top, e.Message));
        }
    }

    /// <summary>The best fit of any overload for the arguments from <paramref name="argBase"/>, or -1.</summary>
    public int BestScore(KeraLuaEnv env, Lua l, int argBase, int top)
    {
        int best = -1;
        foreach (var o in Overloads) best = Math.Max(best, o.Score(env, l, argBase, top));
        return best;
    }

    private string Mismatch(KeraLuaEnv env, Lua l, int argBase, int top)
    {
        var got = new List<string>();
        for (int i = argBase; i <= top; i++) got.Add(LuaMarshal.TypeNameAt(env, l, i));
        return "no overload of '" + Display + "' takes (" + string.Join(", ", got) + "); it takes "
            + string.Join(" or ", Overloads.Select(o => o.Signature()).Distinct(StringComparer.Ordinal));
    }
}
