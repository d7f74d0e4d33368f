namespace Framework.Tests.Mahjong;

/// <summary>
/// Reference win check written from the rules alone: plain recursion over fresh count arrays, no pooling,
/// nothing shared with the framework. A joker stands for any tile, but no tile kind may end up with more than
/// four copies (natural tiles plus the jokers standing for it); a pair of two jokers stands for nothing in
/// particular. Every joker has to be used.
/// </summary>
internal sealed class HandOracle(int size)
{
    /// <summary>A set as recorded: whether it is a triplet, and its three tiles (jokers as the joker's index).</summary>
    public sealed record Group(bool Triplet, int[] Tiles);

    public sealed record Split(int PairFirst, IReadOnlyList<Group> Sets);

    private sealed record Partial(int JokersLeft, List<Group> Sets);

    public static int IndexOf(int code) => code <= 0 ? 0 : (((code >> 4) & 0xF) * 9) + (code & 0xF) - 1;

    /// <summary>Whether any split into one pair and sets exists, in any order.</summary>
    public bool CanSplit(int[] counts, int jokerCode)
    {
        var (nat, jokers, _) = Separate(counts, jokerCode);
        if ((nat.Sum() + jokers) % 3 != 2) return false;
        int[] natural = (int[])nat.Clone();
        var none = new int[size];
        for (int x = 0; x < size; x++)
        {
            if (nat[x] >= 2 && AnySets(Take(nat, (x, 2)), jokers, none, natural)) return true;
            if (nat[x] >= 1 && jokers >= 1 && Room(x, 1, none, natural) && AnySets(Take(nat, (x, 1)), jokers - 1, Assign(none, x), natural)) return true;
        }

        return jokers >= 2 && AnySets(nat, jokers - 2, none, natural);
    }

    /// <summary>
    /// The first split in the order the win check documents: the two-joker pair first, then pairs by count
    /// (2, 3, 4, 1; 2, 1, 3, 4 with exactly one joker) and index, then per lowest tile a triplet, a run from it,
    /// from its middle, from its top, natural before jokers.
    /// </summary>
    public Split? FirstSplit(int[] counts, int jokerCode)
    {
        var (nat, jokers, jIdx) = Separate(counts, jokerCode);
        int[] natural = (int[])nat.Clone();
        var none = new int[size];
        if (jokers >= 2)
        {
            var p = FirstSets(nat, jokers - 2, none, natural, 0, jIdx);
            if (p is { JokersLeft: 0 }) return new Split(jIdx, p.Sets);
        }

        int[] order = jokers == 1 ? [2, 1, 3, 4] : [2, 3, 4, 1];
        foreach (int k in order)
        {
            for (int i = 0; i < size; i++)
            {
                if (nat[i] != k) continue;
                Partial? p;
                if (k >= 2) p = FirstSets(Take(nat, (i, 2)), jokers, none, natural, 0, jIdx);
                else if (jokers >= 1) p = FirstSets(Take(nat, (i, 1)), jokers - 1, Assign(none, i), natural, 0, jIdx);
                else continue;
                if (p is { JokersLeft: 0 }) return new Split(i, p.Sets);
            }
        }

        return null;
    }

    /// <summary>The hand type by the documented decision table.</summary>
    public int HandType(int[] counts, int jokerCode, IReadOnlyList<int[]> melds, bool xl)
    {
        var split = FirstSplit(counts, jokerCode);
        bool a = split is not null;
        int pairs = counts.Count(c => c == 2), quads = counts.Count(c => c == 4), n = counts.Sum();
        int[] all = (int[])counts.Clone();
        foreach (int code in melds.SelectMany(m => m))
        {
            if (code != 0 && IndexOf(code) < size) all[IndexOf(code)]++;
        }

        int colours = Enumerable.Range(0, size).Where(i => all[i] != 0).Select(i => i / 9).Distinct().Count();
        bool isLong = (pairs, quads) is (5, 1) or (3, 2) or (1, 3);
        bool triplets = a && split!.Sets.All(s => s.Triplet);
        bool dai19 = a && xl
            && melds.All(m => m.Any(code => code != 0 && IsTerminal(IndexOf(code))))
            && IsTerminal(split!.PairFirst)
            && split.Sets.All(s => s.Tiles.Any(IsTerminal));
        bool only258 = Enumerable.Range(0, size).Where(i => all[i] != 0).All(i => i < 27 && (i % 9) is 1 or 4 or 7);
        if (colours == 1)
        {
            if (isLong) return 9;
            if (pairs == 7) return 8;
            if (triplets) return n == 2 ? 5 : 6;
            if (dai19) return 12;
            return a ? 4 : 0;
        }

        if (isLong) return 7;
        if (pairs == 7) return 3;
        if (triplets) return n == 2 ? (xl && only258 ? 13 : 5) : 2;
        if (dai19) return 11;
        return a ? 1 : 0;
    }

    private bool IsTerminal(int t) => t + 1 > 0 && t + 1 <= size && ((t + 1) % 9 == 0 || (t + 1) % 9 == 1);

    private (int[] Nat, int Jokers, int JIdx) Separate(int[] counts, int jokerCode)
    {
        int[] nat = (int[])counts.Clone();
        int jIdx = IndexOf(jokerCode);
        if (jokerCode == 0 || jIdx < 0 || jIdx >= size) return (nat, 0, jIdx);
        int jokers = nat[jIdx];
        nat[jIdx] = 0;
        return (nat, jokers, jIdx);
    }

    private bool AnySets(int[] nat, int jokers, int[] assigned, int[] natural)
    {
        int t = Array.FindIndex(nat, c => c > 0);
        if (t < 0) return jokers == 0 || (jokers == 3 && RoomForJokerSet(assigned, natural));

        // Triplets of t with one, two or three natural tiles.
        for (int a = Math.Min(3, nat[t]); a >= 1; a--)
        {
            int need = 3 - a;
            if (need > jokers || !Room(t, need, assigned, natural)) continue;
            if (AnySets(Take(nat, (t, a)), jokers - need, Assign(assigned, t, need), natural)) return true;
        }

        // Runs in which t is the lowest natural tile: lower positions are jokers, higher ones either.
        if (t >= 27) return false;
        int suitStart = t / 9 * 9;
        for (int s = t - 2; s <= t; s++)
        {
            if (s < suitStart || s + 2 > suitStart + 8 || s + 2 >= size) continue;
            int[] others = [.. Enumerable.Range(s, 3).Where(p => p != t)];
            for (int mask = 0; mask < 4; mask++)
            {
                // Bit q set: others[q] is a joker.
                var take = new List<(int, int)> { (t, 1) };
                int[] asg = assigned;
                int used = 0;
                bool ok = true;
                for (int q = 0; q < 2 && ok; q++)
                {
                    int p = others[q];
                    bool joker = (mask & (1 << q)) != 0;
                    if (!joker)
                    {
                        if (p < t || nat[p] == 0) ok = false;
                        else take.Add((p, 1));
                    }
                    else if (Room(p, 1, asg, natural))
                    {
                        asg = Assign(asg, p);
                        used++;
                    }
                    else
                    {
                        ok = false;
                    }
                }

                if (ok && used <= jokers && AnySets(Take(nat, [.. take]), jokers - used, asg, natural)) return true;
            }
        }

        return false;
    }

    private Partial? FirstSets(int[] nat, int jokers, int[] assigned, int[] natural, int depth, int jIdx)
    {
        int t = Array.FindIndex(nat, c => c > 0);
        if (t < 0) return new Partial(jokers, []);
        if (depth == 4) return null;
        foreach (var option in Options(t, nat, jokers, assigned, natural, jIdx))
        {
            var rest = FirstSets(option.Nat, option.Jokers, option.Assigned, natural, depth + 1, jIdx);
            if (rest is null) continue;
            return new Partial(rest.JokersLeft, [option.Group, .. rest.Sets]);
        }

        return null;
    }

    private sealed record Option(int[] Nat, int Jokers, int[] Assigned, Group Group);

    /// <summary>Sets covering t, in the documented order; a joker is recorded as its own index.</summary>
    private IEnumerable<Option> Options(int t, int[] nat, int jokers, int[] assigned, int[] natural, int jokerTile)
    {
        bool suit = t < 27;
        int v = t % 9;
        if (nat[t] >= 3)
        {
            yield return new Option(Take(nat, (t, 3)), jokers, assigned, new Group(true, [t, t, t]));
        }
        else if (jokers >= 1 && nat[t] + jokers >= 3 && Room(t, 3 - nat[t], assigned, natural))
        {
            int need = 3 - nat[t];
            int[] tiles = [.. Enumerable.Repeat(t, nat[t]), .. Enumerable.Repeat(jokerTile, need)];
            yield return new Option(Take(nat, (t, nat[t])), jokers - need, Assign(assigned, t, need), new Group(true, tiles));
        }

        (int, int)[] shapes = [(t, t + 2), (t - 1, t + 1), (t - 2, t)];
        bool[] allowed = [suit && v <= 6, suit && v >= 1 && v <= 7, suit && v >= 2];
        for (int shape = 0; shape < 3; shape++)
        {
            if (!allowed[shape]) continue;
            var (lo, hi) = shapes[shape];
            int[] positions = [lo, lo + 1, hi];
            bool Present(int p) => p >= 0 && p < size && nat[p] > 0;

            if (positions.All(Present))
                yield return new Option(Take(nat, (lo, 1), (lo + 1, 1), (hi, 1)), jokers, assigned, new Group(false, positions));

            int[] others = [.. positions.Where(p => p != t)];
            int missing = others.Count(p => !Present(p));
            if (missing == 0 || jokers < missing) continue;
            if (!others.Where(p => !Present(p)).All(p => Room(p, 1, assigned, natural))) continue;
            var asg = assigned;
            foreach (int p in others.Where(p => !Present(p))) asg = Assign(asg, p);
            var take = positions.Where(Present).Select(p => (p, 1)).ToArray();
            int[] tiles = [.. positions.Select(p => Present(p) ? p : jokerTile)];
            yield return new Option(Take(nat, take), jokers - missing, asg, new Group(false, tiles));
        }
    }

    private bool Room(int p, int k, int[] assigned, int[] natural) => k == 0 || (p >= 0 && p < size && natural[p] + assigned[p] + k <= 4);

    private bool RoomForJokerSet(int[] assigned, int[] natural)
    {
        for (int x = 0; x < size; x++)
        {
            if (Room(x, 3, assigned, natural)) return true;
            if (x < 27 && x % 9 <= 6 && x + 2 < size && Room(x, 1, assigned, natural) && Room(x + 1, 1, assigned, natural) && Room(x + 2, 1, assigned, natural)) return true;
        }

        return false;
    }

    private static int[] Take(int[] nat, params (int Index, int Count)[] take)
    {
        int[] copy = (int[])nat.Clone();
        foreach (var (index, count) in take) copy[index] -= count;
        return copy;
    }

    private static int[] Assign(int[] assigned, int index, int count = 1)
    {
        int[] copy = (int[])assigned.Clone();
        copy[index] += count;
        return copy;
    }
}
