// Temporary stand-in for the rules engine's contract, kept only until the engine itself is merged:
// draw, discard, pong, win on a discard or by self-draw; no kongs.
using System.Text.Json;
using Orvex;

namespace Mirel.DevServer.Game.Rules;

/// <summary>
/// Runs a match as a state machine over one TableState. Apply is the way in for players: a discard
/// goes to OfferClaims, which either opens a claim window or lets the next seat draw, and the last
/// awaited answer triggers ResolveClaims. EndHand closes a hand, after which StartNextHand must be
/// called unless the match is over.
/// </summary>
public sealed class MahjongTable
{
    /// <summary>
    /// Created on first use in HuType, because an initialiser on a thread-static field would run
    /// for one thread only. Tables on different threads therefore never share an analyser.
    /// </summary>
    [ThreadStatic] private static GameHuLogic? t_logic;
    private TableState _s;

    private MahjongTable(TableState state) => _s = state;

    public TableOptions Options => new(_s.Hands, _s.BaseScore);
    public long Seed => _s.Seed;
    public int HandNumber => _s.HandNumber;
    public int Dealer => _s.Dealer;
    public int CurrentSeat => _s.Current;
    public TablePhase Phase => _s.Phase;
    public int WallCount => _s.Wall.Count;
    public IReadOnlyList<int> Scores => _s.ScoreList;
    public HandResult? LastHandResult => _s.Result;
    public IReadOnlyList<LoggedAction> ActionLog => _s.Log;

    public static MahjongTable Create(TableOptions options, long seed)
    {
        ArgumentNullException.ThrowIfNull(options);
        var s = new TableState { Hands = options.Hands, BaseScore = options.BaseScore, Seed = seed, ScoreList = [0, 0, 0, 0] };
        var t = new MahjongTable(s);
        t.Deal(1, 0);
        return t;
    }

    /// <summary>
    /// The JSON round trip makes a deep copy, so the table and the caller share no lists. A null
    /// state serialises to "null", comes back as null and ends in the ArgumentException.
    /// </summary>
    public static MahjongTable FromState(TableState state) =>
        new(JsonSerializer.Deserialize<TableState>(JsonSerializer.Serialize(state)) ?? throw new ArgumentException("state"));

    public TableState ExportState() => JsonSerializer.Deserialize<TableState>(JsonSerializer.Serialize(_s))!;

    /// <summary>
    /// Leaves out the drawn tile, and returns the live list, which later actions change; copy it to
    /// keep a snapshot.
    /// </summary>
    public IReadOnlyList<byte> Hand(int seat) => _s.HandTiles[seat];
    public byte? DrawnTile(int seat) => _s.Drawn[seat] < 0 ? null : (byte)_s.Drawn[seat];
    public IReadOnlyList<Meld> Melds(int seat) => _s.MeldList[seat];
    public IReadOnlyList<byte> Discards(int seat) => _s.DiscardList[seat];

    /// <summary>
    /// Adds up the tiles wherever they lie; the sum stays 112 because each move takes a tile from
    /// one place and puts it in another. Right after a deal it is 59 in the wall, 52 in hands and 1
    /// drawn.
    /// </summary>
    public int TileCountCheck() =>
        _s.Wall.Count + _s.HandTiles.Sum(h => h.Count) + _s.Drawn.Count(d => d >= 0) + _s.MeldList.Sum(m => m.Sum(x => x.Kind == MeldKind.Pong ? 3 : 4)) + _s.DiscardList.Sum(d => d.Count);

    public IReadOnlyList<TableAction> LegalActions(int seat)
    {
        if (_s.Phase == TablePhase.WaitingForClaims)
        {
            // A seat that has answered gets an empty list, so it cannot change its answer while
            // others are still deciding.
            return _s.Responses[seat] is null ? _s.Offered[seat] : [];
        }

        if (_s.Phase != TablePhase.WaitingForAction || seat != _s.Current) return [];
        var list = new List<TableAction>();
        var all = All(seat);
        // This Win carries tile 0, while a Win on a discard carries the claimed tile; Apply
        // compares both fields.
        if (_s.Drawn[seat] >= 0 && HuType(all) > 0) list.Add(new TableAction(ActionKind.Win));
        // One entry per distinct tile in ascending order. The bot's tie-breaking depends on that
        // order.
        foreach (var tile in all.Distinct().Order()) list.Add(new TableAction(ActionKind.Discard, tile));
        return list;
    }

    public ActionResult Apply(int seat, TableAction action)
    {
        if (seat is < 0 or > 3) return new(RefusalReason.BadAction);
        // Checked before the legal actions, which are empty once a hand has ended and would
        // otherwise yield NotYourTurn.
        if (_s.Phase is TablePhase.HandOver or TablePhase.MatchOver) return new(RefusalReason.HandOver);
        var legal = LegalActions(seat);
        // Also reached in a claim window, by a seat that was offered nothing or has already
        // answered.
        if (legal.Count == 0) return new(RefusalReason.NotYourTurn);
        if (!legal.Contains(action))
        {
            return action.Kind == ActionKind.Discard && _s.Phase == TablePhase.WaitingForAction ? new(RefusalReason.TileNotHeld) : new(RefusalReason.NotOffered);
        }

        // Only accepted actions get this far, so the log holds exactly what Replay needs to repeat
        // the game.
        _s.Log.Add(new LoggedAction(seat, action));
        if (_s.Phase == TablePhase.WaitingForClaims)
        {
            _s.Responses[seat] = action;
            // Waits only for seats that were offered something. Nothing is carried out until the
            // last of them answers, so the order in which answers arrive does not affect the
            // outcome.
            if (_s.Responses.Where((r, i) => _s.Offered[i].Count > 0).All(r => r is not null)) ResolveClaims();
            return new(RefusalReason.None);
        }

        if (action.Kind == ActionKind.Win)
        {
            EndHand([seat], -1, (byte)_s.Drawn[seat], HuType(All(seat)));
            return new(RefusalReason.None);
        }

        var hand = _s.HandTiles[seat];
        // The drawn tile joins the hand first, so that either it or an older tile can be
        // discarded. Remove takes out a single copy, and the sort keeps the order that
        // ResolveClaims needs when it takes the highest tile.
        if (_s.Drawn[seat] >= 0) hand.Add((byte)_s.Drawn[seat]);
        _s.Drawn[seat] = -1;
        hand.Remove(action.Tile);
        hand.Sort();
        _s.DiscardList[seat].Add(action.Tile);
        OfferClaims(seat, action.Tile);
        return new(RefusalReason.None);
    }

    public void StartNextHand()
    {
        if (_s.Phase != TablePhase.HandOver) throw new InvalidOperationException("the hand is not over");
        // The marker goes into the log before the deal, so Replay calls this method at the same
        // point; the Pass is only filler.
        _s.Log.Add(new LoggedAction(-1, new TableAction(ActionKind.Pass)));
        // The dealer stays on only after winning. With dealer 3 and a win by seat 1, or no winner
        // at all, the deal passes to seat (3 + 1) % 4 = 0.
        int winner = _s.Result?.Winners.Count > 0 ? _s.Result.Winners[0] : -1;
        Deal(_s.HandNumber + 1, winner == _s.Dealer ? _s.Dealer : (_s.Dealer + 1) % 4);
    }

    /// <summary>
    /// Rebuilds a table by playing the log again from the first deal. It works because each wall
    /// depends only on the seed and the hand number, so the options and seed must be those of the
    /// logged match.
    /// </summary>
    public static MahjongTable Replay(TableOptions options, long seed, IEnumerable<LoggedAction> log)
    {
        var t = Create(options, seed);
        foreach (var entry in log)
        {
            if (entry.Seat < 0) t.StartNextHand();
            else t.Apply(entry.Seat, entry.Action);
        }

        return t;
    }

    private List<byte> All(int seat)
    {
        var all = new List<byte>(_s.HandTiles[seat]);
        if (_s.Drawn[seat] >= 0) all.Add((byte)_s.Drawn[seat]);
        return all;
    }

    /// <summary>
    /// Returns the analyser's hand type for the concealed tiles, where callers take anything above
    /// 0 as a win.
    /// </summary>
    private int HuType(List<byte> tiles)
    {
        var logic = t_logic ??= new GameHuLogic(34);
        var counts = new int[logic.MSG_MJ_MAX_INDEX];
        foreach (var t in tiles) counts[logic.SwitchToCardIndex(t)]++;
        var melds = new TagWeaveItem[logic.MSG_MJ_MAX_WEAVE];
        for (int i = 0; i < melds.Length; i++) melds[i] = new TagWeaveItem();
        // A complete hand is sets of three plus a pair, so only counts such as 14, 11 or 8
        // qualify; each pong laid down lowers the count by three.
        if (tiles.Count % 3 != 2) return 0;
        return logic.IsCanHP(0x35, counts, melds);
    }

    private void Deal(int handNumber, int dealer)
    {
        var wall = new List<byte>(112);
        for (int suit = 0; suit < 3; suit++)
        {
            for (int v = 1; v <= 9; v++)
            {
                for (int k = 0; k < 4; k++) wall.Add((byte)((suit << 4) | v));
            }
        }

        for (int k = 0; k < 4; k++) wall.Add(0x35);
        // Each hand gets its own repeatable shuffle: seed 2 and hand 1 give 2 * 31 + 1 = 63. The
        // unchecked cast lets large seeds wrap instead of throwing.
        var rng = new Random(unchecked((int)(_s.Seed * 31 + handNumber)));
        for (int i = wall.Count - 1; i > 0; i--)
        {
            int j = rng.Next(i + 1);
            (wall[i], wall[j]) = (wall[j], wall[i]);
        }

        _s.Wall = wall;
        _s.HandNumber = handNumber;
        _s.Dealer = dealer;
        // All per-hand state is replaced here, while ScoreList and Log are left alone because they
        // run through the whole match.
        _s.HandTiles = [[], [], [], []];
        _s.Drawn = [-1, -1, -1, -1];
        _s.MeldList = [[], [], [], []];
        _s.DiscardList = [[], [], [], []];
        _s.Offered = [[], [], [], []];
        _s.Responses = [null, null, null, null];
        _s.Result = null;
        for (int seat = 0; seat < 4; seat++)
        {
            for (int k = 0; k < 13; k++) _s.HandTiles[seat].Add(Take());
            _s.HandTiles[seat].Sort();
        }

        _s.Current = dealer;
        // The dealer's fourteenth tile is held apart like any other draw, so the first turn needs
        // no special case.
        _s.Drawn[dealer] = Take();
        _s.Phase = TablePhase.WaitingForAction;
    }

    /// <summary>
    /// Takes from the end of the list, so no other tiles shift. The wall must not be empty;
    /// NextDraw checks that first.
    /// </summary>
    private byte Take()
    {
        var t = _s.Wall[^1];
        _s.Wall.RemoveAt(_s.Wall.Count - 1);
        return t;
    }

    private void OfferClaims(int from, byte tile)
    {
        _s.ClaimFrom = from;
        _s.ClaimTile = tile;
        bool any = false;
        for (int seat = 0; seat < 4; seat++)
        {
            _s.Offered[seat] = [];
            _s.Responses[seat] = null;
            if (seat == from) continue;
            var offer = new List<TableAction>();
            // A copy, so testing for a win leaves the real hand untouched.
            var with = new List<byte>(_s.HandTiles[seat]) { tile };
            if (HuType(with) > 0) offer.Add(new TableAction(ActionKind.Win, tile));
            // A pong needs two matching tiles in hand and at least one tile left in the wall; a
            // win is still offered on the very last discard.
            if (_s.Wall.Count > 0 && _s.HandTiles[seat].Count(t => t == tile) >= 2) offer.Add(new TableAction(ActionKind.Pong, tile));
            if (offer.Count == 0) continue;
            // Pass is added only beside a real claim, so a seat with nothing to decide is never
            // waited for.
            offer.Add(new TableAction(ActionKind.Pass));
            _s.Offered[seat] = offer;
            any = true;
        }

        if (any) _s.Phase = TablePhase.WaitingForClaims;
        else NextDraw((from + 1) % 4);
    }

    private void ResolveClaims()
    {
        int from = _s.ClaimFrom;
        byte tile = _s.ClaimTile;
        // Any win beats any pong, and among several wins the first seat in turn order after the
        // discarder takes it alone. For a discard by seat 2 the order is 3, 0, 1.
        for (int k = 1; k < 4; k++)
        {
            int seat = (from + k) % 4;
            if (_s.Responses[seat]?.Kind == ActionKind.Win)
            {
                // The claimed tile is the last discard, since the claim window opens straight
                // after it is laid down.
                _s.DiscardList[from].RemoveAt(_s.DiscardList[from].Count - 1);
                _s.HandTiles[seat].Add(tile);
                _s.HandTiles[seat].Sort();
                EndHand([seat], from, tile, HuType(_s.HandTiles[seat]));
                return;
            }
        }

        // At most one seat can have answered with a pong: two would need four matching tiles
        // besides the discard, and there are only four of each.
        for (int k = 1; k < 4; k++)
        {
            int seat = (from + k) % 4;
            if (_s.Responses[seat]?.Kind == ActionKind.Pong)
            {
                _s.DiscardList[from].RemoveAt(_s.DiscardList[from].Count - 1);
                _s.HandTiles[seat].Remove(tile);
                _s.HandTiles[seat].Remove(tile);
                _s.MeldList[seat].Add(new Meld(MeldKind.Pong, tile, from));
                ClearClaims();
                _s.Current = seat;
                // The claimer discards without drawing: its highest tile is held apart as the drawn one.
                var hand = _s.HandTiles[seat];
                // Relies on the hand being sorted. After a first pong 11 tiles remain, of which 10
                // stay in the hand and one is held apart.
                _s.Drawn[seat] = hand[^1];
                hand.RemoveAt(hand.Count - 1);
                _s.Phase = TablePhase.WaitingForAction;
                return;
            }
        }

        ClearClaims();
        NextDraw((from + 1) % 4);
    }

    private void ClearClaims()
    {
        for (int i = 0; i < 4; i++)
        {
            _s.Offered[i] = [];
            _s.Responses[i] = null;
        }
    }

    private void NextDraw(int seat)
    {
        ClearClaims();
        // An empty wall ends the hand without a winner, so no points move.
        if (_s.Wall.Count == 0)
        {
            EndHand([], -1, 0, 0);
            return;
        }

        _s.Current = seat;
        _s.Drawn[seat] = Take();
        _s.Phase = TablePhase.WaitingForAction;
    }

    private void EndHand(List<int> winners, int from, byte tile, int type)
    {
        var points = new List<int> { 0, 0, 0, 0 };
        if (winners.Count == 1)
        {
            int w = winners[0];
            // A type below 1 still pays one base unit. With base 2 and type 3, p is 6: a self-draw
            // takes 6 from each opponent for 18, while a win on a discard takes 6 from the
            // discarder alone. Points always sum to zero.
            int p = _s.BaseScore * Math.Max(1, type);
            if (from < 0)
            {
                for (int i = 0; i < 4; i++) if (i != w) { points[i] -= p; points[w] += p; }
            }
            else
            {
                points[from] -= p;
                points[w] += p;
            }
        }

        for (int i = 0; i < 4; i++) _s.ScoreList[i] += points[i];
        // Moves the self-drawn tile into the hand, so a winner's hand is complete there;
        // ResolveClaims has already done so for a claimed tile.
        if (winners.Count == 1 && from < 0)
        {
            _s.HandTiles[winners[0]].Add((byte)_s.Drawn[winners[0]]);
            _s.HandTiles[winners[0]].Sort();
            _s.Drawn[winners[0]] = -1;
        }

        ClearClaims();
        _s.Result = new HandResult(winners, from, tile, type, points);
        // Hands are numbered from 1, so a match of four ends with hand 4.
        _s.Phase = _s.HandNumber >= _s.Hands ? TablePhase.MatchOver : TablePhase.HandOver;
    }
}

public static class MahjongBot
{
    /// <summary>
    /// Takes the first win, pong or pass on offer, in that order. Since a claim window always
    /// includes a pass, only a seat on its own turn reaches the discard choice.
    /// </summary>
    public static TableAction Choose(MahjongTable table, int seat)
    {
        ArgumentNullException.ThrowIfNull(table);
        var legal = table.LegalActions(seat);
        if (legal.Count == 0) throw new InvalidOperationException("seat " + seat + " has nothing to do");
        foreach (var a in legal) if (a.Kind == ActionKind.Win) return a;
        foreach (var a in legal) if (a.Kind == ActionKind.Pong) return a;
        foreach (var a in legal) if (a.Kind == ActionKind.Pass) return a;
        var tiles = table.Hand(seat).ToList();
        if (table.DrawnTile(seat) is { } d) tiles.Add(d);
        // Discard the tile with the fewest neighbours (never a joker while another tile is there).
        byte best = legal[^1].Tile;
        int bestScore = int.MaxValue;
        foreach (var a in legal)
        {
            if (a.Kind != ActionKind.Discard) continue;
            // Counts tiles of the same suit within two steps, duplicates included, less the tile
            // itself. With 0x12, 0x13, 0x13 and 0x18, 0x13 scores 2 and 0x18 scores 0, so 0x18
            // goes. The joker's 100 exceeds any count a hand can reach.
            int score = a.Tile == 0x35 ? 100 : tiles.Count(t => t != 0x35 && (t >> 4) == (a.Tile >> 4) && Math.Abs(t - a.Tile) <= 2) - 1;
            // The strict comparison leaves ties with the lowest tile, as discards come in
            // ascending order.
            if (score < bestScore) (best, bestScore) = (a.Tile, score);
        }

        return new TableAction(ActionKind.Discard, best);
    }
}
