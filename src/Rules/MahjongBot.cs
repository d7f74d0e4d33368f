namespace Mirel.Rules;

/// <summary>
/// A sensible, deterministic player: it sees only what its seat may see (own hand, discards, visible melds).
/// It always wins when it can; it discards the tile that leaves the most live winning tiles (the analyser's
/// ready-hand table), or, with no such discard, its most isolated tile; it claims pong and kong, and declares
/// its own kongs, unless that breaks a ready hand.
/// </summary>
public static class MahjongBot
{
    /// <summary>The bot's choice for <paramref name="seat"/>; Pass (which the table refuses) when the seat has nothing to do.</summary>
    public static TableAction Choose(MahjongTable table, int seat)
    {
        ArgumentNullException.ThrowIfNull(table);
        var legal = table.LegalActions(seat);
        if (legal.Count == 0) return new TableAction(ActionKind.Pass);
        foreach (var a in legal)
        {
            if (a.Kind == ActionKind.Win) return a;
        }

        int[] unseen = Unseen(table, seat);
        var hand = table.Hand(seat);
        var melds = table.Melds(seat);
        return table.Phase == TablePhase.WaitingForClaims
            ? ChooseClaim(legal, hand, melds, unseen)
            : ChooseTurn(legal, hand, table.DrawnTile(seat), melds, unseen);
    }

    private static TableAction ChooseClaim(IReadOnlyList<TableAction> legal, IReadOnlyList<byte> hand, IReadOnlyList<Meld> melds, int[] unseen)
    {
        bool ready = Live(HandAnalyser.Waits(hand, melds, unseen)) > 0;
        foreach (var a in legal)
        {
            if (a.Kind != ActionKind.Kong) continue;
            var after = Without(hand, a.Tile, 3);
            if (!ready || Live(HandAnalyser.Waits(after, [.. melds, new Meld(MeldKind.Kong, a.Tile, 0)], unseen)) > 0) return a;
        }

        foreach (var a in legal)
        {
            if (a.Kind != ActionKind.Pong) continue;
            var after = Without(hand, a.Tile, 2);
            if (!ready || BestLive(after, [.. melds, new Meld(MeldKind.Pong, a.Tile, 0)], unseen, null).Live > 0) return a;
        }

        return new TableAction(ActionKind.Pass);
    }

    private static TableAction ChooseTurn(IReadOnlyList<TableAction> legal, IReadOnlyList<byte> hand, byte? drawn, IReadOnlyList<Meld> melds, int[] unseen)
    {
        var held = new List<byte>(hand);
        if (drawn is { } d) held.Add(d);
        held.Sort();
        var discards = new HashSet<byte>(legal.Where(a => a.Kind == ActionKind.Discard).Select(a => a.Tile));
        var (best, live) = BestLive(held, melds, unseen, discards);
        bool ready = live > 0;

        foreach (var a in legal)
        {
            if (a.Kind == ActionKind.ConcealedKong)
            {
                var after = Without(held, a.Tile, 4);
                if (!ready || Live(HandAnalyser.Waits(after, [.. melds, new Meld(MeldKind.ConcealedKong, a.Tile, 0)], unseen)) > 0) return a;
            }
            else if (a.Kind == ActionKind.AddedKong)
            {
                var after = Without(held, a.Tile, 1);
                var kong = melds.Select(m => m.Kind == MeldKind.Pong && m.Tile == a.Tile ? m with { Kind = MeldKind.AddedKong } : m).ToList();
                if (!ready || Live(HandAnalyser.Waits(after, kong, unseen)) > 0) return a;
            }
        }

        if (best != 0) return new TableAction(ActionKind.Discard, best);
        return new TableAction(ActionKind.Discard, MostIsolated(held, discards));
    }

    /// <summary>The discard (among <paramref name="allowed"/>, or any) leaving the most live winning tiles, then the most winning kinds; 0 when none leaves a wait.</summary>
    private static (byte Tile, int Live) BestLive(IReadOnlyList<byte> held, IReadOnlyList<Meld> melds, int[] unseen, HashSet<byte>? allowed)
    {
        byte best = 0;
        int bestLive = -1, bestKinds = -1;
        foreach (var (discard, waits) in HandAnalyser.ReadyTable(held, melds, unseen))
        {
            if (allowed is not null ? !allowed.Contains(discard) : discard == RedDragonTiles.Joker) continue;
            int live = Live(waits);
            if (live > bestLive || (live == bestLive && waits.Count > bestKinds))
            {
                (best, bestLive, bestKinds) = (discard, live, waits.Count);
            }
        }

        return (best, Math.Max(bestLive, 0));
    }

    /// <summary>The tile with the fewest partners (copies, then neighbours one and two away in its suit); ties go to the tile farthest from the middle, then the lowest.</summary>
    private static byte MostIsolated(IReadOnlyList<byte> held, HashSet<byte> allowed)
    {
        var counts = new int[RedDragonTiles.Kinds.Count];
        foreach (byte t in held) counts[RedDragonTiles.Slot(t)]++;
        int At(byte t, int delta)
        {
            int value = (t & 0x0F) + delta;
            return value is >= 1 and <= 9 ? counts[RedDragonTiles.Slot((byte)((t & 0xF0) | value))] : 0;
        }

        byte pick = 0;
        (int, int) bestKey = (int.MaxValue, int.MaxValue);
        foreach (byte t in allowed.Order())
        {
            int use = t == RedDragonTiles.Joker ? int.MaxValue - 1
                : (4 * (counts[RedDragonTiles.Slot(t)] - 1)) + (2 * (At(t, -1) + At(t, 1))) + At(t, -2) + At(t, 2);
            var key = (use, -Math.Abs((t & 0x0F) - 5));
            if (key.CompareTo(bestKey) < 0) (pick, bestKey) = (t, key);
        }

        return pick;
    }

    /// <summary>Per tile kind, the copies this seat cannot see: not in its hand, not discarded, not in a meld it can see.</summary>
    private static int[] Unseen(MahjongTable table, int seat)
    {
        var unseen = new int[RedDragonTiles.Kinds.Count];
        Array.Fill(unseen, RedDragonTiles.CopiesPerKind);
        foreach (byte t in table.Hand(seat)) unseen[RedDragonTiles.Slot(t)]--;
        if (table.DrawnTile(seat) is { } d) unseen[RedDragonTiles.Slot(d)]--;
        for (int s = 0; s < MahjongTable.SeatCount; s++)
        {
            foreach (byte t in table.Discards(s)) unseen[RedDragonTiles.Slot(t)]--;
            foreach (var m in table.VisibleMelds(s, seat))
            {
                if (m.Tile != 0) unseen[RedDragonTiles.Slot(m.Tile)] -= m.TileCount;
            }
        }

        return unseen;
    }

    private static int Live(List<(byte Tile, int Remain)> waits) => waits.Sum(w => Math.Max(w.Remain, 0));

    private static List<byte> Without(IReadOnlyList<byte> tiles, byte tile, int count)
    {
        var rest = new List<byte>(tiles);
        for (int c = 0; c < count; c++) rest.Remove(tile);
        return rest;
    }
}
