/*
 * Turns a table into plain data and back, and rebuilds a table by playing a log again. ExportState
 * copies the fields, and FromState checks such data before handing back a table that continues
 * from that exact point without dealing. Replay takes the other path: Create deals hand 1, then
 * the logged steps run through Apply and StartNextHand, so the normal rules rebuild the position.
 * Data that fails these checks, or a log step the table refuses, surfaces as InvalidDataException,
 * and no table is returned.
 */
namespace Mirel.Rules;

public sealed partial class MahjongTable
{
    /// <summary>A deep copy of the whole table as plain data.</summary>
    public TableState ExportState() => new()
    {
        Hands = _options.Hands,
        BaseScore = _options.BaseScore,
        Seed = _seed,
        Deals = _deals is null ? null : [.. _deals],
        HandNumber = _handNumber,
        Dealer = _dealer,
        CurrentSeat = _current,
        Phase = _phase,
        Wall = [.. _wall.AsSpan(_head, _tail - _head)],
        Seats = [.. _seats.Select(s => new SeatState { Hand = [.. s.Hand], Drawn = s.Drawn, Melds = [.. s.Melds], Discards = [.. s.Discards] })],
        Scores = [.. _scores],
        ClaimWindow = _window,
        ClaimTile = _claimTile,
        Discarder = _discarder,
        Claims = _phase == TablePhase.WaitingForClaims
            ? [.. _claims.Select(c => new ClaimState { Offered = [.. c.Offered], Pending = c.Pending, Answer = c.Answer })]
            : [],
        LastHandResult = _last,
        Events = [.. _events],
        Log = [.. _log],
    };

    /// <summary>The table a <see cref="TableState"/> describes.</summary>
    /// <exception cref="InvalidDataException">The state is not a sound table (wrong version, tiles that do not add up to one full set, out-of-range seats...).</exception>
    public static MahjongTable FromState(TableState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (state.Version != TableState.CurrentVersion) throw Bad($"version {state.Version} (this server reads {TableState.CurrentVersion})");
        var options = new TableOptions(state.Hands, state.BaseScore);
        try
        {
            // Runs the same limits as Create, but a breach is rethrown as InvalidDataException, so
            // callers handle one exception type for bad data. It comes before the hand number
            // check, which relies on Hands being in range.
            CheckOptions(options);
        }
        catch (ArgumentOutOfRangeException e)
        {
            throw Bad(e.Message);
        }

        if (state.HandNumber < 1 || state.HandNumber > state.Hands) throw Bad($"hand number {state.HandNumber} of {state.Hands}");
        if (!IsSeat(state.Dealer) || !IsSeat(state.CurrentSeat)) throw Bad("dealer or current seat outside 0–3");
        if (!Enum.IsDefined(state.Phase)) throw Bad($"phase {(int)state.Phase}");
        if (state.Seats is not { Count: SeatCount }) throw Bad("not four seats");
        // Summed as long because Sum over int throws OverflowException on extreme totals, which
        // would escape as the wrong exception type.
        if (state.Scores is not { Count: SeatCount } || state.Scores.Sum(s => (long)s) != 0) throw Bad("scores are not four totals summing to zero");
        if (state.Wall is null || state.Events is null || state.Log is null || state.Claims is null) throw Bad("a list is missing");

        // Tally of tiles by kind, filled from the wall, hands, drawn tiles, discards and melds,
        // and compared with a full set once all seats are read. The claim tile is not added, so it
        // must already be among those.
        var kinds = new int[RedDragonTiles.Kinds.Count];
        void Count(byte tile, int n = 1)
        {
            if (!RedDragonTiles.IsTile(tile)) throw Bad($"tile code 0x{tile:X2}");
            kinds[RedDragonTiles.Slot(tile)] += n;
        }

        foreach (byte t in state.Wall) Count(t);
        if (state.Deals is { } deals)
        {
            // One entry per hand dealt, hand 1 first, because Deal reads entry handNumber - 1 and
            // StartNextHand appends the next one. At hand 3 there must be exactly three, numbered
            // 1, 2, 3.
            if (deals.Count != state.HandNumber) throw Bad($"{deals.Count} hands' seed material at hand {state.HandNumber}");
            for (int i = 0; i < deals.Count; i++)
            {
                if (deals[i] is not { IsWellFormed: true } d || d.HandNumber != i + 1) throw Bad($"the seed material of hand {i + 1} is malformed");
            }
        }

        // The constructor deals nothing, so the position comes wholly from the state. Lists are
        // copied, so later play, such as StartNextHand adding a deal, leaves the state's own lists
        // alone. The exported wall holds just the undrawn tiles, hence head 0 and tail at its
        // count.
        var table = new MahjongTable(options, state.Seed, state.Deals is null ? null : [.. state.Deals])
        {
            _handNumber = state.HandNumber,
            _dealer = state.Dealer,
            _current = state.CurrentSeat,
            _phase = state.Phase,
            _wall = [.. state.Wall],
            _head = 0,
            _tail = state.Wall.Count,
            _window = state.ClaimWindow,
            _claimTile = state.ClaimTile,
            _discarder = state.Discarder,
            _last = state.LastHandResult,
        };
        for (int seat = 0; seat < SeatCount; seat++)
        {
            var from = state.Seats[seat] ?? throw Bad($"seat {seat} missing");
            if (from.Hand is null || from.Melds is null || from.Discards is null) throw Bad($"seat {seat} has a list missing");
            var to = table._seats[seat];
            foreach (byte t in from.Hand) Count(t);
            // Seat.Insert places tiles by binary search, which gives wrong positions in an
            // unsorted hand.
            if (!from.Hand.SequenceEqual(from.Hand.Order())) throw Bad($"seat {seat}'s hand is not sorted");
            // Zero means no drawn tile, so it must not reach Count, which accepts real tile codes
            // only.
            if (from.Drawn != 0) Count(from.Drawn);
            foreach (byte t in from.Discards) Count(t);
            foreach (var m in from.Melds)
            {
                if (m is null || !Enum.IsDefined(m.Kind) || !IsSeat(m.FromSeat) || m.Tile == RedDragonTiles.Joker) throw Bad($"seat {seat} has a malformed meld");
                // Counts the meld's real tiles, so a kong adds its fourth here, while the hand
                // size below takes each meld as three.
                Count(m.Tile, m.TileCount);
            }

            // 13 tiles (a kong counting as three), 14 for the seat to act and for a winner.
            int held = from.Hand.Count + (from.Drawn != 0 ? 1 : 0) + (3 * from.Melds.Count);
            bool acting = state.Phase == TablePhase.WaitingForAction && seat == state.CurrentSeat;
            bool over = state.Phase is TablePhase.HandOver or TablePhase.MatchOver;
            if (held != DealSize + (acting ? 1 : 0) && !(over && held is DealSize or DealSize + 1)) throw Bad($"seat {seat} holds {held} tiles");
            if (from.Drawn != 0 && !acting && !over) throw Bad($"seat {seat} holds a drawn tile out of turn");
            to.Hand.AddRange(from.Hand);
            to.Drawn = from.Drawn;
            to.Melds.AddRange(from.Melds);
            to.Discards.AddRange(from.Discards);
            table._scores[seat] = state.Scores[seat];
        }

        // Checked per kind, since a bare total would miss one tile too many of one kind offset by
        // one too few of another.
        if (kinds.Any(n => n != RedDragonTiles.CopiesPerKind)) throw Bad("the tiles are not one full set of 112");

        if (state.Phase == TablePhase.WaitingForClaims)
        {
            if (state.Claims.Count != SeatCount || !IsSeat(state.Discarder) || !RedDragonTiles.IsTile(state.ClaimTile))
                throw Bad("an open claim window without four claim records, a discarder and a tile");
            for (int seat = 0; seat < SeatCount; seat++)
            {
                var c = state.Claims[seat] ?? throw Bad($"claim {seat} missing");
                // A seat still asked to answer needs at least one offered action to choose from.
                if (c.Offered is null || (c.Pending && c.Offered.Count == 0)) throw Bad($"claim {seat} is malformed");
                table._claims[seat].Offered.AddRange(c.Offered);
                table._claims[seat].Pending = c.Pending;
                table._claims[seat].Answer = c.Answer;
            }

            if (!table._claims.Any(c => c.Pending)) throw Bad("an open claim window nobody is asked to answer");
        }
        else if (state.Claims.Count != 0)
        {
            // ExportState writes an empty claim list in the other phases, so records here
            // contradict the phase.
            throw Bad("claim records outside a claim window");
        }

        // Undrained events carry over, so the next DrainEvents on the restored table returns them
        // first.
        table._events.AddRange(state.Events);
        table._log.AddRange(state.Log);
        return table;
    }

    /// <summary>Plays a logged match again from its seed; the result equals the table that wrote the log.</summary>
    /// <exception cref="InvalidDataException">A logged action is refused: the log does not belong to this seed.</exception>
    public static MahjongTable Replay(TableOptions options, long seed, IEnumerable<LoggedAction> log) => Replay(options, seed, log, null);

    /// <summary>As <see cref="Replay(TableOptions, long, IEnumerable{LoggedAction})"/>, calling <paramref name="afterEach"/> with the table after every logged step.</summary>
    public static MahjongTable Replay(TableOptions options, long seed, IEnumerable<LoggedAction> log, Action<MahjongTable>? afterEach) =>
        Replay(Create(options, seed), null, log, afterEach);

    /// <summary>Plays a fairly dealt match again from each hand's seed material (a stored match's reveals) and its log.</summary>
    /// <exception cref="InvalidDataException">A logged action is refused, or a hand the log starts has no seed material.</exception>
    public static MahjongTable Replay(TableOptions options, IReadOnlyList<HandDeal> deals, IEnumerable<LoggedAction> log, Action<MahjongTable>? afterEach = null)
    {
        ArgumentNullException.ThrowIfNull(deals);
        // Checked before deals[0] is read, as hand 1 is dealt from it.
        if (deals.Count == 0) throw new InvalidDataException("No seed material for hand 1.");
        return Replay(Create(options, deals[0]), deals, log, afterEach);
    }

    private static MahjongTable Replay(MahjongTable table, IReadOnlyList<HandDeal>? deals, IEnumerable<LoggedAction> log, Action<MahjongTable>? afterEach)
    {
        ArgumentNullException.ThrowIfNull(log);
        int step = 0;
        // The table arrives with hand 1 already dealt, so the first next-hand marker starts hand
        // 2, and afterEach is not called for the opening deal.
        foreach (var entry in log)
        {
            if (entry.IsNextHand)
            {
                // Tested here so that a misplaced marker gives InvalidDataException with its step,
                // not the InvalidOperationException of NextHand.
                if (table._phase != TablePhase.HandOver) throw new InvalidDataException($"Logged step {step} starts a hand while the table is {table._phase}.");
                if (deals is null)
                {
                    table.StartNextHand();
                }
                else
                {
                    // Hand numbers start at 1 and the list at 0: after hand 1, next is 2 and
                    // deals[1] is used. With a single entry, 2 > 1 stops the replay.
                    int next = table._handNumber + 1;
                    if (next > deals.Count) throw new InvalidDataException($"Logged step {step} starts hand {next}, which has no seed material.");
                    try
                    {
                        table.StartNextHand(deals[next - 1]);
                    }
                    catch (ArgumentException e)
                    {
                        // CheckDeal reports malformed or misnumbered material as
                        // ArgumentException; it is wrapped to name the step.
                        throw new InvalidDataException($"Logged step {step}: {e.Message}", e);
                    }
                }
            }
            else
            {
                var result = table.Apply(entry.Seat, entry.Action);
                // Replay stops at the first refusal, since later entries assume this one took
                // effect.
                if (!result.Ok) throw new InvalidDataException($"Logged step {step} (seat {entry.Seat}, {entry.Action}) is refused: {result.Refusal}.");
            }

            afterEach?.Invoke(table);
            step++;
        }

        return table;
    }

    /// <summary>
    /// The unsigned cast covers both bounds in one comparison: -1 becomes 4294967295 and fails.
    /// </summary>
    private static bool IsSeat(int seat) => (uint)seat < SeatCount;

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write it after ?? and the
    /// compiler sees that flow ends there.
    /// </summary>
    private static InvalidDataException Bad(string what) => new($"Not a sound table state: {what}.");
}
