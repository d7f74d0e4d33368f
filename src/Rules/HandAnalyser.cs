using Orvex;

namespace Mirel.Rules;

/// <summary>
/// The framework's hand analyser (<see cref="GameHuLogic"/>) as the tables use it. It keeps its working
/// arrays in the instance and its result pool per thread, so each thread has an analyser of its own and
/// nothing is shared between them.
/// </summary>
internal static class HandAnalyser
{
    /// <summary>34 kinds: the joker (red dragon, index 31) lies inside the tile set.</summary>
    private const int Kinds = 34;

    // The thread's analyser and count array, in one thread-static (the bot asks many times a decision).
    private sealed class PerThread
    {
        public readonly GameHuLogic Logic = NewLogic();
        public readonly int[] Counts = new int[Kinds];

        // A hand's codes and the drawable tiles' codes for the ready-hand table (at most the whole set).
        public readonly int[] Cards = new int[RedDragonTiles.TileCount];
        public readonly int[] Repertory = new int[RedDragonTiles.TileCount];

        // The last two meld sets turned into the analyser's form (the bot asks about a seat's melds, and the same
        // with a claimed meld added, many times in a row); Older is the one to replace next.
        public readonly Meld[]?[] WeavesOf = new Meld[]?[2];
        public readonly TagWeaveItem[]?[] Weaves = new TagWeaveItem[]?[2];
        public int Older;
    }

    [ThreadStatic]
    private static PerThread? t_state;

    private static PerThread State => t_state ??= new PerThread();

    /// <summary>A new analyser for this game's tile set. Use it on one thread.</summary>
    public static GameHuLogic NewLogic() => new(Kinds);

    // The thread's count array, filled with the concealed tiles (the tables' lists and the bot's arrays read as spans).
    private static int[] CountsOf(PerThread state, IReadOnlyList<byte> concealed)
    {
        int[] counts = state.Counts;
        Array.Clear(counts);
        ReadOnlySpan<byte> tiles = concealed switch
        {
            List<byte> list => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list),
            byte[] array => array,
            _ => [.. concealed],
        };
        foreach (byte t in tiles) counts[Index(t)]++;
        return counts;
    }

    // The analyser's tile index of a code of this game (its SwitchToCardIndex for the 34-kind set).
    private static int Index(byte code) => code == 0 ? 0 : (code & 0x0F) + ((code & 0xF0) >> 4) * 9 - 1;

    /// <summary>The hand type of the concealed tiles plus <paramref name="extra"/> (0 for none) with the melds; 0 = not complete.</summary>
    public static int HuType(IReadOnlyList<byte> concealed, byte extra, IReadOnlyList<Meld> melds)
    {
        var state = State;
        int[] counts = CountsOf(state, concealed);
        if (extra != 0) counts[Index(extra)]++;
        return state.Logic.IsCanHP(RedDragonTiles.Joker, counts, Weaves(melds));
    }

    /// <summary>
    /// The tiles that complete a hand one short (3k + 1 concealed tiles), each with how many of it
    /// <paramref name="unseen"/> holds. Asks the win check for every kind of the game.
    /// </summary>
    public static List<(byte Tile, int Remain)> Waits(IReadOnlyList<byte> concealed, IReadOnlyList<Meld> melds, int[] unseen)
    {
        var waits = new List<(byte, int)>();
        var state = State;
        var logic = state.Logic;
        int[] counts = CountsOf(state, concealed);
        var weaves = Weaves(melds);
        foreach (byte kind in RedDragonTiles.KindArray)
        {
            int i = Index(kind);
            if (counts[i] >= RedDragonTiles.CopiesPerKind) continue;
            counts[i]++;
            if (logic.IsCanHP(RedDragonTiles.Joker, counts, weaves) > 0) waits.Add((kind, unseen[RedDragonTiles.Slot(kind)]));
            counts[i]--;
        }

        return waits;
    }

    /// <summary>
    /// The ready-hand table of a hand with one tile to discard (3k + 2 concealed tiles): each discard that
    /// leaves a wait, with its winning tiles and how many of each <paramref name="unseen"/> holds.
    /// </summary>
    public static List<(byte Discard, List<(byte Tile, int Remain, int HuType)> Waits)> ReadyTable(IReadOnlyList<byte> concealed, IReadOnlyList<Meld> melds, int[] unseen)
    {
        var state = State;
        int[] cards = state.Cards;
        for (int i = 0; i < concealed.Count; i++) cards[i] = concealed[i];
        int[] repertory = state.Repertory;
        int n = 0;
        foreach (byte kind in RedDragonTiles.KindArray)
        {
            for (int c = 0; c < unseen[RedDragonTiles.Slot(kind)] && n < repertory.Length; c++) repertory[n++] = kind;
        }

        var logic = state.Logic;
        var weaves = Weaves(melds);
        var table = new List<(byte, List<(byte, int, int)>)>();
        // The text-less analysis: its table's entries are taken back by the thread's next one, so nothing of it is kept.
        if (!logic.ReadyTable(RedDragonTiles.Joker, cards.AsSpan(0, concealed.Count), repertory.AsSpan(0, n), weaves)) return table;
        foreach (var (discard, entry) in logic.m_tingCard.data)
        {
            var waits = new List<(byte, int, int)>(entry.byHuCards.Count);
            foreach (var hu in entry.byHuCards)
            {
                // Honours other than the red dragon are not in this game. The type is the completed hand's, as
                // HuType would answer for the hand less the discard plus the winning tile.
                if (RedDragonTiles.IsTile((byte)hu.card)) waits.Add(((byte)hu.card, hu.remain, hu.huResult.byHuType));
            }

            if (waits.Count > 0) table.Add(((byte)discard, waits));
        }

        return table;
    }

    private static TagWeaveItem[] Weaves(IReadOnlyList<Meld> melds)
    {
        if (melds.Count == 0) return [];
        var state = State;
        for (int k = 0; k < 2; k++)
        {
            if (state.WeavesOf[k] is not { } known || state.Weaves[k] is not { } cached || known.Length != melds.Count) continue;
            bool same = true;
            for (int m = 0; m < known.Length && same; m++) same = known[m] == melds[m];
            if (!same) continue;
            state.Older = 1 - k;
            return cached;
        }

        var weaves = new TagWeaveItem[melds.Count];
        var of = new Meld[melds.Count];
        for (int m = 0; m < melds.Count; m++)
        {
            var meld = melds[m];
            of[m] = meld;
            var item = new TagWeaveItem
            {
                opType = meld.Kind switch
                {
                    MeldKind.Pong => GameConstants.OP_TYPE_PENG,
                    MeldKind.Kong => GameConstants.OP_TYPE_GANG_MING,
                    MeldKind.ConcealedKong => GameConstants.OP_TYPE_GANG_AN,
                    _ => GameConstants.OP_TYPE_GANG_JIA,
                },
                byProvideViewId = meld.FromSeat,
            };
            for (int c = 0; c < meld.TileCount; c++) item.byCardDatas.Add(meld.Tile);
            weaves[m] = item;
        }

        int slot = state.Older;
        (state.WeavesOf[slot], state.Weaves[slot], state.Older) = (of, weaves, 1 - slot);
        return weaves;
    }
}
