namespace Mirel.Rules;

/// <summary>
/// One table of red-dragon mahjong (docs/game.md): the wall, the four hands, turns, claims, scoring and the
/// match. Pure and single-threaded: the caller serialises access (a grain does). Every request goes through
/// <see cref="Apply(int, TableAction)"/>, which refuses anything not in <see cref="LegalActions"/> and then
/// leaves the table exactly as it was. The wall of every hand comes from the table's seed, so the seed and
/// <see cref="ActionLog"/> replay the match (<see cref="Replay(TableOptions, long, IEnumerable{LoggedAction})"/>).
/// </summary>
public sealed partial class MahjongTable
{
    public const int SeatCount = 4;

    private const int DealSize = 13;
    private const int MaxHands = 10_000;
    private const int MaxBaseScore = 1_000_000;

    // The most a seat gains or loses in one hand, in base units: a self-drawn hand of the top multiplier (3 × 2 × 8)
    // with four concealed kongs (4 × 3 × 2); the worst loss (a discard win and twelve claimed kongs) is less.
    private const int MaxUnitsPerHand = 72;

    private readonly TableOptions _options;
    private readonly long _seed;

    // Fairly dealt tables: the seed material of every hand dealt so far (null: walls from the table seed).
    private readonly List<HandDeal>? _deals;
    private readonly Seat[] _seats = [new(), new(), new(), new()];
    private readonly Claim[] _claims = [new(), new(), new(), new()];
    private readonly int[] _scores = new int[SeatCount];
    private readonly List<TableEvent> _events = [];
    private readonly List<LoggedAction> _log = [];
    private byte[] _wall = [];
    private int _head;
    private int _tail;
    private int _handNumber;
    private int _dealer;
    private int _current;
    private TablePhase _phase;
    private int _window;
    private byte _claimTile;
    private int _discarder = -1;
    private HandResult? _last;

    private MahjongTable(TableOptions options, long seed, List<HandDeal>? deals = null)
    {
        _options = options;
        _seed = seed;
        _deals = deals;
    }

    public TableOptions Options => _options;

    public long Seed => _seed;

    /// <summary>1 for the first hand of the match.</summary>
    public int HandNumber => _handNumber;

    public int Dealer => _dealer;

    /// <summary>The seat to act, or during a claim window the discarder.</summary>
    public int CurrentSeat => _current;

    public TablePhase Phase => _phase;

    public int WallCount => _tail - _head;

    /// <summary>Number of the current (or last) claim window; pass it to <see cref="Apply(int, TableAction, int)"/>.</summary>
    public int ClaimWindow => _window;

    /// <summary>The discard on offer while <see cref="Phase"/> is <see cref="TablePhase.WaitingForClaims"/>.</summary>
    public byte? ClaimTile => _phase == TablePhase.WaitingForClaims ? _claimTile : null;

    /// <summary>Match totals by seat; they sum to zero.</summary>
    public IReadOnlyList<int> Scores => [.. _scores];

    /// <summary>The result of the last hand that ended, if any.</summary>
    public HandResult? LastHandResult => _last;

    /// <summary>Every accepted request in order, with a marker for each <see cref="StartNextHand()"/> (a live view).</summary>
    public IReadOnlyList<LoggedAction> ActionLog => _logView ??= _log.AsReadOnly();

    private System.Collections.ObjectModel.ReadOnlyCollection<LoggedAction>? _logView;

    /// <summary>Seed material of every hand dealt so far, hand 1 first; empty for a table dealt from a table seed.</summary>
    public IReadOnlyList<HandDeal> Deals => _deals is null ? [] : _deals.AsReadOnly();

    /// <summary>Whether the walls come from per-hand seed material (<see cref="FairDeal"/>) rather than a table seed.</summary>
    public bool DealtFairly => _deals is not null;

    /// <summary>Deals hand 1 with seat 0 as dealer, every wall from the one table seed (offline play, tests).</summary>
    public static MahjongTable Create(TableOptions options, long seed)
    {
        CheckOptions(options);
        var table = new MahjongTable(options, seed);
        table.Deal(1, 0);
        return table;
    }

    /// <summary>Deals hand 1 with seat 0 as dealer from the hand's seed material; each later hand takes its own (<see cref="StartNextHand(HandDeal)"/>).</summary>
    public static MahjongTable Create(TableOptions options, HandDeal deal)
    {
        CheckOptions(options);
        CheckDeal(deal, 1);
        var table = new MahjongTable(options, 0, [deal]);
        table.Deal(1, 0);
        return table;
    }

    /// <summary>The seat's concealed tiles, sorted, without the drawn tile.</summary>
    public IReadOnlyList<byte> Hand(int seat) => [.. SeatAt(seat).Hand];

    /// <summary>The tile the seat has just drawn and holds apart, if any.</summary>
    public byte? DrawnTile(int seat)
    {
        byte drawn = SeatAt(seat).Drawn;
        return drawn == 0 ? null : drawn;
    }

    /// <summary>The seat's melds in the order made, with true tiles (see <see cref="VisibleMelds"/>).</summary>
    public IReadOnlyList<Meld> Melds(int seat) => [.. SeatAt(seat).Melds];

    /// <summary>The seat's melds as <paramref name="viewer"/> may see them: another seat's concealed kong shows tile 0 until the hand ends.</summary>
    public IReadOnlyList<Meld> VisibleMelds(int seat, int viewer)
    {
        var melds = SeatAt(seat).Melds;
        bool open = viewer == seat || _phase is TablePhase.HandOver or TablePhase.MatchOver;
        return [.. melds.Select(m => open || m.Kind != MeldKind.ConcealedKong ? m : m with { Tile = 0 })];
    }

    /// <summary>The seat's discards still on the table (a claimed discard leaves it).</summary>
    public IReadOnlyList<byte> Discards(int seat) => [.. SeatAt(seat).Discards];

    // The table's own lists, not copies, for the bot that reads them while it decides and changes nothing.
    internal List<byte> HandView(int seat) => SeatAt(seat).Hand;

    internal List<Meld> MeldsView(int seat) => SeatAt(seat).Melds;

    internal List<byte> DiscardsView(int seat) => SeatAt(seat).Discards;

    /// <summary>Whether <paramref name="viewer"/> sees the tile of <paramref name="seat"/>'s concealed kongs (see <see cref="VisibleMelds"/>).</summary>
    internal bool SeesConcealed(int seat, int viewer) => viewer == seat || _phase is TablePhase.HandOver or TablePhase.MatchOver;

    /// <summary>
    /// Whether the table keeps events for <see cref="DrainEvents"/> (on by default). A caller that reads the
    /// table's state instead (views, the action log) turns it off and spares building them on every action.
    /// </summary>
    public bool RecordsEvents { get; set; } = true;

    /// <summary>Events since the last drain, in order.</summary>
    public IReadOnlyList<TableEvent> DrainEvents()
    {
        TableEvent[] drained = [.. _events];
        _events.Clear();
        return drained;
    }

    /// <summary>Wall + hands + drawn tiles + melds + discards; 112 whenever the table is sound.</summary>
    public int TileCountCheck()
    {
        int n = WallCount;
        foreach (var s in _seats)
        {
            n += s.Hand.Count + (s.Drawn != 0 ? 1 : 0) + s.Discards.Count;
            foreach (var m in s.Melds) n += m.TileCount;
        }

        return n;
    }

    /// <summary>Deals the next hand after <see cref="TablePhase.HandOver"/>; the dealer keeps the deal on winning, else it passes to the next seat.</summary>
    /// <exception cref="InvalidOperationException">The hand is not over, or the match is.</exception>
    public void StartNextHand()
    {
        if (_deals is not null) throw new InvalidOperationException("A fairly dealt table starts each hand with its seed material.");
        NextHand();
    }

    /// <summary>As <see cref="StartNextHand()"/> on a fairly dealt table: the next hand's wall comes from <paramref name="deal"/>.</summary>
    /// <exception cref="InvalidOperationException">The hand is not over, the match is, or the table deals from a table seed.</exception>
    /// <exception cref="ArgumentException">The material is not well formed or is for another hand.</exception>
    public void StartNextHand(HandDeal deal)
    {
        if (_deals is null) throw new InvalidOperationException("This table deals every hand from its table seed.");
        if (_phase != TablePhase.HandOver)
            throw new InvalidOperationException($"The next hand starts only after a hand is over; the table is {_phase}.");
        CheckDeal(deal, _handNumber + 1);
        _deals.Add(deal);
        NextHand();
    }

    private void NextHand()
    {
        if (_phase != TablePhase.HandOver)
            throw new InvalidOperationException($"The next hand starts only after a hand is over; the table is {_phase}.");
        int dealer = _last is { Winner: var w } && w == _dealer ? _dealer : (_dealer + 1) % SeatCount;
        _log.Add(LoggedAction.NextHand);
        Deal(_handNumber + 1, dealer);
    }

    private static void CheckOptions(TableOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Hands is < 1 or > MaxHands)
            throw new ArgumentOutOfRangeException(nameof(options), options.Hands, $"A match has 1 to {MaxHands} hands.");
        if (options.BaseScore is < 1 or > MaxBaseScore)
            throw new ArgumentOutOfRangeException(nameof(options), options.BaseScore, $"The base score is 1 to {MaxBaseScore}.");
        if ((long)options.Hands * options.BaseScore * MaxUnitsPerHand > int.MaxValue)
            throw new ArgumentOutOfRangeException(nameof(options), options, "Hands × base score is too large: the match totals could overflow.");
    }

    private static void CheckDeal(HandDeal deal, int handNumber)
    {
        ArgumentNullException.ThrowIfNull(deal);
        if (!deal.IsWellFormed) throw new ArgumentException("The hand's seed material is not well formed.", nameof(deal));
        if (deal.HandNumber != handNumber) throw new ArgumentException($"Seed material for hand {deal.HandNumber}, not {handNumber}.", nameof(deal));
    }

    private Seat SeatAt(int seat)
    {
        if ((uint)seat >= SeatCount) throw new ArgumentOutOfRangeException(nameof(seat), seat, "Seats are 0 to 3.");
        return _seats[seat];
    }

    private void Deal(int handNumber, int dealer)
    {
        _handNumber = handNumber;
        _dealer = dealer;
        if (_deals is null)
        {
            _wall = RedDragonTiles.OrderedDeck();
            new SeededRandom(SeededRandom.HandSeed(_seed, handNumber)).Shuffle(_wall);
        }
        else
        {
            _wall = FairDeal.Wall(_deals[handNumber - 1].Seed());
        }

        _head = 0;
        _tail = _wall.Length;
        _turnActions = null;
        foreach (var s in _seats) s.Clear();
        CloseClaims();
        for (int round = 0; round < DealSize; round++)
        {
            for (int k = 0; k < SeatCount; k++) _seats[(dealer + k) % SeatCount].Hand.Add(_wall[_head++]);
        }

        for (int seat = 0; seat < SeatCount; seat++)
        {
            _seats[seat].Hand.Sort();
            if (RecordsEvents) _events.Add(new TableEvent
            {
                Kind = TableEventKind.HandStarted,
                Audience = seat,
                HandNumber = handNumber,
                Seat = seat,
                Tiles = [.. _seats[seat].Hand],
                Dealer = dealer,
                WallCount = WallCount,
            });
        }

        Draw(dealer, replacement: false);
    }

    /// <summary>The seat draws (from the wall's end after a kong) and acts; an empty wall ends the hand.</summary>
    private void Draw(int seat, bool replacement)
    {
        if (WallCount == 0)
        {
            EndHand(-1, -1);
            return;
        }

        byte tile = replacement ? _wall[--_tail] : _wall[_head++];
        _seats[seat].Drawn = tile;
        _current = seat;
        _phase = TablePhase.WaitingForAction;
        for (int viewer = 0; viewer < SeatCount; viewer++)
        {
            if (RecordsEvents) _events.Add(new TableEvent
            {
                Kind = TableEventKind.TileDrawn,
                Audience = viewer,
                HandNumber = _handNumber,
                Seat = seat,
                Tile = viewer == seat ? tile : (byte)0,
                WallCount = WallCount,
                Replacement = replacement,
            });
        }
    }

    private sealed class Seat
    {
        public List<byte> Hand { get; } = [];

        public byte Drawn { get; set; }

        public List<Meld> Melds { get; } = [];

        public List<byte> Discards { get; } = [];

        public void Clear()
        {
            Hand.Clear();
            Drawn = 0;
            Melds.Clear();
            Discards.Clear();
        }

        /// <summary>The drawn tile goes into the sorted hand.</summary>
        public void MergeDrawn()
        {
            if (Drawn == 0) return;
            Insert(Drawn);
            Drawn = 0;
        }

        public void Insert(byte tile)
        {
            int at = Hand.BinarySearch(tile);
            Hand.Insert(at < 0 ? ~at : at, tile);
        }

        public void Remove(byte tile, int count)
        {
            for (int c = 0; c < count; c++) Hand.Remove(tile);
        }

        public int Count(byte tile)
        {
            int n = Drawn == tile ? 1 : 0;
            foreach (byte t in Hand)
            {
                if (t == tile) n++;
            }

            return n;
        }

        public bool HoldsOnlyJokers()
        {
            foreach (byte t in Hand)
            {
                if (t != RedDragonTiles.Joker) return false;
            }

            return Drawn == 0 || Drawn == RedDragonTiles.Joker;
        }
    }

    private sealed class Claim
    {
        public List<TableAction> Offered { get; } = [];

        public bool Pending { get; set; }

        public TableAction? Answer { get; set; }

        public void Clear()
        {
            Offered.Clear();
            Pending = false;
            Answer = null;
        }
    }
}
