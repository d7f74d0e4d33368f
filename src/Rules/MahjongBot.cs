namespace Mirel.Rules;

/// <summary>
/// A sensible, deterministic player: it sees only what its seat may see (own hand, discards, visible melds).
/// It always wins when it can. Ready, it discards the tile whose waits are worth the most (live winning tiles
/// times the multiplier of the hand each completes); not ready, its most isolated tile, or, close to a better
/// hand (one suit, seven pairs), the tile that leads away from it. It claims pong and kong, and declares its
/// own kongs, unless that breaks a ready hand or the better hand it is aiming for.
/// </summary>
public static class MahjongBot
{
    /// <summary>The bot's choice for <paramref name="seat"/>; Pass (which the table refuses) when the seat has nothing to do.</summary>
    public static TableAction Choose(MahjongTable table, int seat)
    {
        ArgumentNullException.ThrowIfNull(table);
        var legal = table.LegalActions(seat);
        if (legal.Count == 0) return new TableAction(ActionKind.Pass);
        int[] unseen = Unseen(table, seat);
        // The table's own lists: nothing below changes them.
        IReadOnlyList<byte> hand = table.HandView(seat);
        IReadOnlyList<Meld> melds = table.MeldsView(seat);
        for (int i = 0; i < legal.Count; i++)
        {
            if (legal[i].Kind == ActionKind.Win && !HoldsOut(table, seat, hand, melds)) return legal[i];
        }

        return table.Phase == TablePhase.WaitingForClaims
            ? ChooseClaim(legal, hand, melds, unseen)
            : ChooseTurn(legal, hand, table.DrawnTile(seat), melds, unseen);
    }

    // Early in a hand a plain win is let go when the hand is close to one suit or seven pairs: the better hand is
    // worth the wait while the wall is long.
    private const int HoldOutWall = 6, OpeningWall = 16;

    private static bool HoldsOut(MahjongTable table, int seat, IReadOnlyList<byte> hand, IReadOnlyList<Meld> melds)
    {
        if (table.WallCount <= HoldOutWall) return false;
        byte extra = table.Phase == TablePhase.WaitingForClaims ? table.ClaimTile ?? (byte)0 : table.DrawnTile(seat) ?? (byte)0;
        var held = new List<byte>(hand);
        if (extra != 0) held.Add(extra);
        if (HandScoring.TypePoints(HandAnalyser.HuType(hand, extra, melds)) > 1) return false;
        // The first plain win of a hand's opening is let go by anybody; later only by a hand close to a better one.
        var aim = AimOf(held, melds);
        return table.WallCount > OpeningWall || aim.OneSuit || aim.SevenPairs;
    }

    /// <summary>What a hand is close to: seven pairs (no melds, five pairs or more), or one suit (at most three tiles, jokers aside, off it).</summary>
    internal readonly record struct Aim(bool SevenPairs, int Suit)
    {
        public bool OneSuit => Suit >= 0;

        public bool OffSuit(byte tile) => OneSuit && tile != RedDragonTiles.Joker && (tile >> 4) != Suit;
    }

    internal static Aim AimOf(IReadOnlyList<byte> held, IReadOnlyList<Meld> melds)
    {
        Span<int> counts = stackalloc int[RedDragonTiles.KindArray.Length];
        Span<int> suits = stackalloc int[3];
        for (int i = 0; i < held.Count; i++)
        {
            byte t = held[i];
            if (t == RedDragonTiles.Joker) continue;
            counts[RedDragonTiles.Slot(t)]++;
            suits[t >> 4]++;
        }

        int pairs = 0;
        foreach (int c in counts) pairs += c / 2;
        bool sevenPairs = melds.Count == 0 && pairs >= 4;
        for (int m = 0; m < melds.Count; m++) suits[melds[m].Tile >> 4] += melds[m].TileCount;
        int natural = suits[0] + suits[1] + suits[2];
        int suit = 0;
        for (int k = 1; k < 3; k++)
        {
            if (suits[k] > suits[suit]) suit = k;
        }

        bool meldsInSuit = true;
        for (int m = 0; m < melds.Count; m++) meldsInSuit &= (melds[m].Tile >> 4) == suit;
        bool oneSuit = meldsInSuit && natural - suits[suit] <= 4 && suits[suit] >= 8;
        return new Aim(sevenPairs, oneSuit ? suit : -1);
    }

    private static TableAction ChooseClaim(IReadOnlyList<TableAction> legal, IReadOnlyList<byte> hand, IReadOnlyList<Meld> melds, int[] unseen)
    {
        bool ready = Live(HandAnalyser.Waits(hand, melds, unseen)) > 0;
        // A claim off the suit it is gathering, or any meld while it holds pairs for seven pairs, breaks the better hand.
        var aim = AimOf(hand, melds);
        if (!ready && (aim.SevenPairs || BreaksSuit(legal, aim))) return new TableAction(ActionKind.Pass);

        for (int i = 0; i < legal.Count; i++)
        {
            var a = legal[i];
            if (a.Kind != ActionKind.Kong) continue;
            var after = Without(hand, a.Tile, 3);
            if (!ready || Live(HandAnalyser.Waits(after, [.. melds, new Meld(MeldKind.Kong, a.Tile, 0)], unseen)) > 0) return a;
        }

        for (int i = 0; i < legal.Count; i++)
        {
            var a = legal[i];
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
        var discards = default(TileSet);
        for (int i = 0; i < legal.Count; i++)
        {
            if (legal[i].Kind == ActionKind.Discard) discards = discards.With(legal[i].Tile);
        }

        var (best, live) = BestLive(held, melds, unseen, discards);
        bool ready = live > 0;
        // Pairs gathered for seven pairs are not given up for a kong.
        bool keepPairs = !ready && AimOf(held, melds).SevenPairs;

        for (int i = 0; i < legal.Count && !keepPairs; i++)
        {
            var a = legal[i];
            if (a.Kind == ActionKind.ConcealedKong)
            {
                var after = Without(held, a.Tile, 4);
                if (!ready || Live(HandAnalyser.Waits(after, [.. melds, new Meld(MeldKind.ConcealedKong, a.Tile, 0)], unseen)) > 0) return a;
            }
            else if (a.Kind == ActionKind.AddedKong)
            {
                var after = Without(held, a.Tile, 1);
                var kong = WithAddedKong(melds, a.Tile);
                if (!ready || Live(HandAnalyser.Waits(after, kong, unseen)) > 0) return a;
            }
        }

        if (best != 0) return new TableAction(ActionKind.Discard, best);
        // Not ready: close to a better hand, away from it first (an off-suit tile; a single, not a pair tile).
        var aim = AimOf(held, melds);
        if (aim.OneSuit && discards.Where(aim.OffSuit) is { IsEmpty: false } off) return new TableAction(ActionKind.Discard, MostIsolated(held, off));
        if (aim.SevenPairs && Singles(discards, held) is { IsEmpty: false } singles)
        {
            return new TableAction(ActionKind.Discard, MostIsolated(held, singles));
        }

        return new TableAction(ActionKind.Discard, MostIsolated(held, discards));
    }

    /// <summary>
    /// The discard (among <paramref name="allowed"/>, or any) whose waits are worth the most: each live winning tile
    /// counted at the multiplier of the hand it completes; then the most live tiles, the most winning kinds. Tile
    /// 0 when no discard leaves a wait; Live is that discard's count of live winning tiles.
    /// </summary>
    private static (byte Tile, int Live) BestLive(IReadOnlyList<byte> held, IReadOnlyList<Meld> melds, int[] unseen, TileSet? allowed)
    {
        byte best = 0;
        int bestValue = -1, bestLive = -1, bestKinds = -1;
        foreach (var (discard, waits) in HandAnalyser.ReadyTable(held, melds, unseen))
        {
            if (allowed is { } only ? !only.Contains(discard) : discard == RedDragonTiles.Joker) continue;
            int live = 0, value = 0;
            foreach (var (_, remain, huType) in waits)
            {
                if (remain <= 0) continue;
                live += remain;
                value += remain * Math.Max(1, HandScoring.TypePoints(huType));
            }

            if ((value, live, waits.Count).CompareTo((bestValue, bestLive, bestKinds)) > 0)
            {
                (best, bestValue, bestLive, bestKinds) = (discard, value, live, waits.Count);
            }
        }

        return (best, Math.Max(bestLive, 0));
    }

    /// <summary>The tile with the fewest partners (copies, then neighbours one and two away in its suit); ties go to the tile farthest from the middle, then the lowest.</summary>
    private static byte MostIsolated(IReadOnlyList<byte> held, TileSet allowed)
    {
        var counts = new int[RedDragonTiles.KindArray.Length];
        foreach (byte t in held) counts[RedDragonTiles.Slot(t)]++;
        int At(byte t, int delta)
        {
            int value = (t & 0x0F) + delta;
            return value is >= 1 and <= 9 ? counts[RedDragonTiles.Slot((byte)((t & 0xF0) | value))] : 0;
        }

        byte pick = 0;
        (int, int) bestKey = (int.MaxValue, int.MaxValue);
        foreach (byte t in RedDragonTiles.KindArray)
        {
            if (!allowed.Contains(t)) continue;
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
        var unseen = new int[RedDragonTiles.KindArray.Length];
        Array.Fill(unseen, RedDragonTiles.CopiesPerKind);
        foreach (byte t in table.HandView(seat)) unseen[RedDragonTiles.Slot(t)]--;
        if (table.DrawnTile(seat) is { } d) unseen[RedDragonTiles.Slot(d)]--;
        for (int s = 0; s < MahjongTable.SeatCount; s++)
        {
            foreach (byte t in table.DiscardsView(s)) unseen[RedDragonTiles.Slot(t)]--;
            bool concealedSeen = table.SeesConcealed(s, seat);
            foreach (var m in table.MeldsView(s))
            {
                // Another seat's concealed kong shows no tile.
                if (m.Tile != 0 && (concealedSeen || m.Kind != MeldKind.ConcealedKong)) unseen[RedDragonTiles.Slot(m.Tile)] -= m.TileCount;
            }
        }

        return unseen;
    }

    // Whether a pong or kong on offer is off the suit the hand gathers.
    private static bool BreaksSuit(IReadOnlyList<TableAction> legal, Aim aim)
    {
        for (int i = 0; i < legal.Count; i++)
        {
            if (legal[i].Kind is ActionKind.Pong or ActionKind.Kong && aim.OffSuit(legal[i].Tile)) return true;
        }

        return false;
    }

    // The melds with the pong of `tile` made an added kong.
    private static List<Meld> WithAddedKong(IReadOnlyList<Meld> melds, byte tile)
    {
        var kong = new List<Meld>(melds.Count);
        for (int m = 0; m < melds.Count; m++) kong.Add(melds[m].Kind == MeldKind.Pong && melds[m].Tile == tile ? melds[m] with { Kind = MeldKind.AddedKong } : melds[m]);
        return kong;
    }

    // The discards held an odd number of times (singles, for seven pairs).
    private static TileSet Singles(TileSet discards, IReadOnlyList<byte> held)
    {
        var singles = default(TileSet);
        foreach (byte t in RedDragonTiles.KindArray)
        {
            if (discards.Contains(t) && CountOf(held, t) % 2 == 1) singles = singles.With(t);
        }

        return singles;
    }

    private static int CountOf(IReadOnlyList<byte> tiles, byte tile)
    {
        int n = 0;
        for (int i = 0; i < tiles.Count; i++)
        {
            if (tiles[i] == tile) n++;
        }

        return n;
    }

    /// <summary>A set of tile kinds as bits by <see cref="RedDragonTiles.Slot"/> (28 kinds): no allocation, ascending by code.</summary>
    private readonly record struct TileSet(uint Bits)
    {
        public bool IsEmpty => Bits == 0;

        public bool Contains(byte tile) => (Bits & (1u << RedDragonTiles.Slot(tile))) != 0;

        public TileSet With(byte tile) => new(Bits | (1u << RedDragonTiles.Slot(tile)));

        public TileSet Where(Func<byte, bool> keep)
        {
            var kept = default(TileSet);
            foreach (byte t in RedDragonTiles.KindArray)
            {
                if (Contains(t) && keep(t)) kept = kept.With(t);
            }

            return kept;
        }
    }

    private static int Live(List<(byte Tile, int Remain)> waits)
    {
        int live = 0;
        foreach (var (_, remain) in waits) live += Math.Max(remain, 0);
        return live;
    }

    // The tiles less `count` copies of `tile` (fewer if fewer are held), in their order.
    private static byte[] Without(IReadOnlyList<byte> tiles, byte tile, int count)
    {
        int held = 0;
        for (int i = 0; i < tiles.Count; i++)
        {
            if (tiles[i] == tile) held++;
        }

        int drop = Math.Min(held, count);
        var rest = new byte[tiles.Count - drop];
        int n = 0;
        for (int i = 0; i < tiles.Count; i++)
        {
            if (tiles[i] == tile && drop > 0)
            {
                drop--;
                continue;
            }

            rest[n++] = tiles[i];
        }

        return rest;
    }
}
