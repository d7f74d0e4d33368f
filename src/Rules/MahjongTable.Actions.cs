/*
 * Works out what each seat may do, then checks, logs and carries out requests. An accepted request
 * changes hands, melds, discards, scores and the phase, and adds events when they are recorded. A
 * discard opens a claim window: answers gather in the seats' claim entries until no waiting seat
 * could outrank the best one, and then the turn passes on, a meld is made or the hand ends. The
 * phase decides which state counts, the current seat during a turn or the claim entries during a
 * window, so the two must change together.
 */
namespace Mirel.Rules;

public sealed partial class MahjongTable
{
    /// <summary>
    /// What the seat may do now: on its turn the discards (one per kind held), kongs and a self-draw win;
    /// in a claim window the claims offered to it and Pass. Empty when the seat has nothing to do.
    /// </summary>
    public IReadOnlyList<TableAction> LegalActions(int seat)
    {
        // The cast turns a negative seat into a huge number, so one comparison covers both ends of
        // the range.
        if ((uint)seat >= SeatCount) return [];
        // A seat that has answered its window is no longer pending and gets an empty list. The
        // offers are copied because the claim entries are reused for the next window.
        return _phase switch
        {
            TablePhase.WaitingForAction when seat == _current => TurnActions(seat),
            TablePhase.WaitingForClaims when _claims[seat].Pending => [.. _claims[seat].Offered],
            _ => [],
        };
    }

    /// <summary>Checks and applies one request; a refused request leaves the table (events and log included) unchanged.</summary>
    public ActionResult Apply(int seat, TableAction action) => Apply(seat, action, null);

    /// <summary>
    /// As <see cref="Apply(int, TableAction)"/>, and a claim or pass is refused with
    /// <see cref="RefusalReason.WindowClosed"/> unless <paramref name="claimWindow"/> is the window on offer
    /// (the number sent with <see cref="TableEventKind.ClaimsOffered"/>). Own-turn actions ignore it.
    /// </summary>
    public ActionResult Apply(int seat, TableAction action, int claimWindow) => Apply(seat, action, (int?)claimWindow);

    /// <summary>
    /// A null claimWindow skips the window number check; the claimed tile is still compared.
    /// </summary>
    private ActionResult Apply(int seat, TableAction action, int? claimWindow)
    {
        var refusal = Check(seat, action, claimWindow, out var normal);
        if (refusal != RefusalReason.None) return new ActionResult(refusal);
        // The log gets the filled-in form: a Win sent without a tile is logged with the tile it
        // wins on.
        _log.Add(new LoggedAction(seat, normal));
        // Dropped before, so nothing run by Execute meets the old list, and again after, so a list
        // built midway does not outlive the change. The list is replaced, not emptied, so one
        // already handed to a caller stays intact.
        _turnActions = null;
        Execute(seat, normal);
        _turnActions = null;
        return ActionResult.Accepted;
    }

    // The turn's actions, worked out once per state of the table (the service, the bot and the check all ask).
    private List<TableAction>? _turnActions;
    /// <summary>
    /// The cache is keyed by seat alone, so a change to the hand, melds or wall must also drop the
    /// list.
    /// </summary>
    private int _turnActionsSeat;

    private List<TableAction> TurnActions(int seat)
    {
        if (_turnActions is { } known && _turnActionsSeat == seat) return known;
        var s = _seats[seat];
        Span<int> counts = stackalloc int[RedDragonTiles.KindArray.Length];
        foreach (byte t in s.Hand) counts[RedDragonTiles.Slot(t)]++;
        if (s.Drawn != 0) counts[RedDragonTiles.Slot(s.Drawn)]++;
        var actions = new List<TableAction>(16);
        // Drawn is 0 after claiming a pong; the seat then has only discards to choose from, no win
        // or kong.
        if (s.Drawn != 0)
        {
            if (HandAnalyser.HuType(s.Hand, s.Drawn, s.Melds) > 0) actions.Add(new TableAction(ActionKind.Win, s.Drawn));
            // A kong takes a replacement tile, so it needs one left in the wall.
            if (WallCount > 0)
            {
                foreach (byte kind in RedDragonTiles.KindArray)
                {
                    // The counts include the drawn tile, so four in the hand and three plus the
                    // drawn one both qualify.
                    if (kind != RedDragonTiles.Joker && counts[RedDragonTiles.Slot(kind)] == 4) actions.Add(new TableAction(ActionKind.ConcealedKong, kind));
                }

                foreach (var m in s.Melds)
                {
                    // The fourth tile may be the one just drawn or one kept in the hand from an
                    // earlier turn.
                    if (m.Kind == MeldKind.Pong && counts[RedDragonTiles.Slot(m.Tile)] > 0) actions.Add(new TableAction(ActionKind.AddedKong, m.Tile));
                }
            }
        }

        // A joker is discarded only when nothing else is held.
        bool onlyJokers = s.HoldsOnlyJokers();
        foreach (byte kind in RedDragonTiles.KindArray)
        {
            if (kind == RedDragonTiles.Joker && !onlyJokers) continue;
            if (counts[RedDragonTiles.Slot(kind)] > 0) actions.Add(new TableAction(ActionKind.Discard, kind));
        }

        (_turnActions, _turnActionsSeat) = (actions, seat);
        return actions;
    }

    /// <summary>Why a request is refused, or None with the request in the form it is logged (tile filled in, Pass without one).</summary>
    private RefusalReason Check(int seat, TableAction action, int? claimWindow, out TableAction normal)
    {
        // Discards and own kongs keep this form as sent; claims, passes and wins are normalised
        // below.
        normal = action;
        if ((uint)seat >= SeatCount || !Enum.IsDefined(action.Kind)) return RefusalReason.BadAction;
        // Tile 0 means no tile was named, which claims, passes and wins may do.
        if (action.Tile != 0 && !RedDragonTiles.IsTile(action.Tile)) return RefusalReason.BadAction;
        if (_phase is TablePhase.HandOver or TablePhase.MatchOver) return RefusalReason.HandOver;

        bool ownTurnKind = action.Kind is ActionKind.Discard or ActionKind.ConcealedKong or ActionKind.AddedKong;
        if (_phase == TablePhase.WaitingForClaims)
        {
            if (ownTurnKind) return RefusalReason.NotYourTurn;
            var claim = _claims[seat];
            // No offers at all means the seat, such as the discarder, had no part in this window.
            // A seat that has answered still has its offers, so it falls to the next test and gets
            // WindowClosed.
            if (claim.Offered.Count == 0) return RefusalReason.NotOffered;
            if (!claim.Pending) return RefusalReason.WindowClosed;
            if (claimWindow is { } w && w != _window) return RefusalReason.WindowClosed;
            // Naming another tile means the request answers some other discard.
            if (action.Tile != 0 && action.Tile != _claimTile) return RefusalReason.WindowClosed;
            // Offers are compared by value, so the request must take their exact form: Pong
            // without a tile gets the claimed tile, and Pass loses any tile it came with.
            normal = action.Kind == ActionKind.Pass ? new TableAction(ActionKind.Pass) : action with { Tile = _claimTile };
            return claim.Offered.Contains(normal) ? RefusalReason.None : RefusalReason.NotOffered;
        }

        // WaitingForAction.
        if (seat != _current)
        {
            // A claim now answers a window that has closed.
            return ownTurnKind ? RefusalReason.NotYourTurn : RefusalReason.WindowClosed;
        }

        var s = _seats[seat];
        switch (action.Kind)
        {
            case ActionKind.Pong or ActionKind.Kong or ActionKind.Pass:
                return RefusalReason.NotOffered;
            case ActionKind.Win:
                // Only the drawn tile can complete a self-draw, so naming another held tile is
                // refused.
                if (s.Drawn == 0 || (action.Tile != 0 && action.Tile != s.Drawn)) return RefusalReason.NotOffered;
                normal = action with { Tile = s.Drawn };
                break;
            default:
                // The remaining kinds, discard and the two own kongs, cannot be guessed from the
                // state and must name their tile.
                if (action.Tile == 0) return RefusalReason.BadAction;
                if (s.Count(action.Tile) == 0) return RefusalReason.TileNotHeld;
                break;
        }

        // Holding the tile is not enough: a concealed kong with three copies, or a joker discarded
        // beside other tiles, gets this far and is refused here.
        return TurnActions(seat).Contains(normal) ? RefusalReason.None : RefusalReason.NotOffered;
    }

    /// <summary>
    /// Expects a request that has passed Check. A Win during a turn is a self-draw and ends the
    /// hand at once; a Win in a claim window falls to the default and waits as an answer.
    /// </summary>
    private void Execute(int seat, TableAction action)
    {
        switch (action.Kind)
        {
            case ActionKind.Discard:
                Discard(seat, action.Tile);
                break;
            case ActionKind.ConcealedKong:
                OwnKong(seat, action.Tile, concealed: true);
                break;
            case ActionKind.AddedKong:
                OwnKong(seat, action.Tile, concealed: false);
                break;
            case ActionKind.Win when _phase == TablePhase.WaitingForAction:
                EndHand(seat, -1);
                break;
            default:
                Answer(seat, action);
                break;
        }
    }

    /// <summary>
    /// If the tile matches the drawn one, the drawn copy goes and the hand stays as it is.
    /// Otherwise it comes out of the hand and the drawn tile joins the hand.
    /// </summary>
    private void Discard(int seat, byte tile)
    {
        var s = _seats[seat];
        if (s.Drawn == tile)
        {
            s.Drawn = 0;
        }
        else
        {
            s.Remove(tile, 1);
            s.MergeDrawn();
        }

        // Added at the end of the pile, where TryResolve takes it back if it is claimed.
        s.Discards.Add(tile);
        if (RecordsEvents) _events.Add(new TableEvent { Kind = TableEventKind.Discarded, HandNumber = _handNumber, Seat = seat, Tile = tile, WallCount = WallCount });
        OpenClaims(seat, tile);
    }

    /// <summary>Offers the discard to the other seats; with nobody to claim it the next seat draws.</summary>
    private void OpenClaims(int discarder, byte tile)
    {
        // Must come before the tile and discarder are set, since it resets both. The window number
        // rises with every discard, claimable or not, so a late answer cannot match a newer
        // window.
        CloseClaims();
        _window++;
        _claimTile = tile;
        _discarder = discarder;
        bool any = false;
        if (tile != RedDragonTiles.Joker)
        {
            // Starts at 1 to leave out the discarder; with discarder 2 the seats are 3, 0 and 1.
            for (int d = 1; d < SeatCount; d++)
            {
                int seat = (discarder + d) % SeatCount;
                var s = _seats[seat];
                var claim = _claims[seat];
                int held = s.Count(tile);

                // A hand holding a joker wins only by self-draw.
                if (!s.Hand.Contains(RedDragonTiles.Joker) && HandAnalyser.HuType(s.Hand, tile, s.Melds) > 0) claim.Offered.Add(new TableAction(ActionKind.Win, tile));
                // Three copies offer both kong and pong; with an empty wall only the pong remains.
                if (held == 3 && WallCount > 0) claim.Offered.Add(new TableAction(ActionKind.Kong, tile));
                if (held >= 2) claim.Offered.Add(new TableAction(ActionKind.Pong, tile));
                if (claim.Offered.Count == 0) continue;
                claim.Offered.Add(new TableAction(ActionKind.Pass));
                claim.Pending = true;
                any = true;
            }
        }

        if (!any)
        {
            CloseClaims();
            NextTurn(discarder);
            return;
        }

        _phase = TablePhase.WaitingForClaims;
        // The discarder stays current while the window is open, but who may act is then decided by
        // the pending claims.
        _current = discarder;
        for (int seat = 0; seat < SeatCount; seat++)
        {
            if (!_claims[seat].Pending) continue;
            // Each seat is sent only its own options, so the event does not tell it what others
            // could claim.
            if (RecordsEvents) _events.Add(new TableEvent
            {
                Kind = TableEventKind.ClaimsOffered,
                Audience = seat,
                HandNumber = _handNumber,
                Seat = seat,
                Tile = tile,
                FromSeat = discarder,
                WallCount = WallCount,
                ClaimWindow = _window,
                Options = [.. _claims[seat].Offered],
            });
        }
    }

    /// <summary>
    /// Only records the answer; nothing is applied until the window settles, as another seat may
    /// still outrank it.
    /// </summary>
    private void Answer(int seat, TableAction action)
    {
        var claim = _claims[seat];
        claim.Answer = action;
        claim.Pending = false;
        TryResolve();
    }

    /// <summary>Settles the window once no seat still to answer could outrank the best claim so far.</summary>
    private void TryResolve()
    {
        // A pass ranks 0 and never beats the starting rank, so bestSeat stays −1 if everyone
        // passes. Seats are visited outward from the discarder and only a higher rank replaces the
        // best, so the nearest seat wins a tie.
        int bestSeat = -1, bestRank = 0, bestDistance = SeatCount;
        for (int d = 1; d < SeatCount; d++)
        {
            int seat = (_discarder + d) % SeatCount;
            if (_claims[seat].Answer is not { } answer) continue;
            int rank = Rank(answer.Kind);
            if (rank > bestRank)
            {
                (bestSeat, bestRank, bestDistance) = (seat, rank, d);
            }
        }

        for (int d = 1; d < SeatCount; d++)
        {
            int seat = (_discarder + d) % SeatCount;
            var claim = _claims[seat];
            if (!claim.Pending) continue;
            int potential = claim.Offered.Max(a => Rank(a.Kind));
            // With discarder 0 and a pong answered by seat 2, a pending seat 3 that was offered a
            // win holds the window open (2 over 1). If seat 2 answered Win, seat 3 no longer
            // matters, but seat 1 with a win on offer does, being nearer.
            if (potential > bestRank || (potential == bestRank && d < bestDistance)) return;
        }

        // The answer, discarder and tile are copied out first because CloseClaims wipes them.
        var winner = bestSeat >= 0 ? _claims[bestSeat].Answer!.Value : default;
        int discarder = _discarder;
        byte tile = _claimTile;
        CloseClaims();
        if (bestSeat < 0)
        {
            NextTurn(discarder);
            return;
        }

        var from = _seats[discarder];
        // The claimed tile is the discarder's latest, so it is the last in the pile.
        from.Discards.RemoveAt(from.Discards.Count - 1);
        var s = _seats[bestSeat];
        switch (winner.Kind)
        {
            case ActionKind.Win:
                // The winning tile goes where a self-drawn one would be, so EndHand analyses and
                // lists both kinds of win alike.
                s.Drawn = tile;
                EndHand(bestSeat, discarder);
                break;
            case ActionKind.Pong:
                s.Remove(tile, 2);
                AddMeld(bestSeat, new Meld(MeldKind.Pong, tile, discarder));
                // The claimant acts without drawing, so its next move is a discard.
                _current = bestSeat;
                _phase = TablePhase.WaitingForAction;
                break;
            default:
                s.Remove(tile, 3);
                AddMeld(bestSeat, new Meld(MeldKind.Kong, tile, discarder));
                Draw(bestSeat, replacement: true);
                break;
        }
    }

    /// <summary>Win over kong and pong (equal), over pass.</summary>
    private static int Rank(ActionKind kind) => kind switch
    {
        ActionKind.Win => 2,
        ActionKind.Pong or ActionKind.Kong => 1,
        _ => 0,
    };

    private void OwnKong(int seat, byte tile, bool concealed)
    {
        var s = _seats[seat];
        // Merged first so that the kong can use the drawn tile and the replacement does not
        // overwrite it.
        s.MergeDrawn();
        if (concealed)
        {
            s.Remove(tile, 4);
            AddMeld(seat, new Meld(MeldKind.ConcealedKong, tile, seat));
        }
        else
        {
            s.Remove(tile, 1);
            // The pong is there because TurnActions offers an added kong only on one; without it
            // the index would be −1 and the next line would throw.
            int at = s.Melds.FindIndex(m => m.Kind == MeldKind.Pong && m.Tile == tile);
            var pong = s.Melds[at];
            // Replaces the pong in its place and keeps the seat it was claimed from. No claim
            // window opens on the added tile.
            s.Melds[at] = new Meld(MeldKind.AddedKong, tile, pong.FromSeat);
            MeldEvents(seat, s.Melds[at]);
        }

        Draw(seat, replacement: true);
    }

    private void AddMeld(int seat, Meld meld)
    {
        _seats[seat].Melds.Add(meld);
        MeldEvents(seat, meld);
    }

    /// <summary>
    /// Sends one event per viewer because the views differ: a concealed kong goes to the other
    /// seats with tile 0.
    /// </summary>
    private void MeldEvents(int seat, Meld meld)
    {
        for (int viewer = 0; viewer < SeatCount; viewer++)
        {
            if (RecordsEvents) _events.Add(new TableEvent
            {
                Kind = TableEventKind.Melded,
                Audience = viewer,
                HandNumber = _handNumber,
                Seat = seat,
                Tile = meld.Kind == MeldKind.ConcealedKong && viewer != seat ? (byte)0 : meld.Tile,
                Meld = meld.Kind,
                FromSeat = meld.FromSeat,
                WallCount = WallCount,
            });
        }
    }

    private void NextTurn(int discarder) => Draw((discarder + 1) % SeatCount, replacement: false);

    private void CloseClaims()
    {
        foreach (var c in _claims) c.Clear();
        _discarder = -1;
        _claimTile = 0;
    }

    /// <summary>Ends the hand: <paramref name="winner"/> −1 for an exhaustive draw, <paramref name="fromSeat"/> −1 for a self-draw.</summary>
    private void EndHand(int winner, int fromSeat)
    {
        // Copied in seat order, so the index is the seat and the stored result does not follow
        // later changes to the melds.
        var melds = _seats.Select(s => (IReadOnlyList<Meld>)[.. s.Melds]).ToArray();
        int huType = 0;
        byte tile = 0;
        if (winner >= 0)
        {
            var w = _seats[winner];
            tile = w.Drawn;
            huType = HandAnalyser.HuType(w.Hand, w.Drawn, w.Melds);
            // Thrown before any score or phase changes.
            if (huType == 0) throw new InvalidOperationException("A win was accepted on a hand the analyser does not complete.");
        }

        var payments = HandScoring.Payments(_options.BaseScore, winner, fromSeat, huType, melds);
        // Built from the same arguments as the payments, so the two agree. With base score 1, a
        // one-suit discard win is worth 4 and moves 12 points from the discarder to the winner.
        int[] points = HandScoring.Settle(_options.BaseScore, winner, fromSeat, huType, melds);
        for (int seat = 0; seat < SeatCount; seat++) _scores[seat] += points[seat];

        _last = new HandResult
        {
            HandNumber = _handNumber,
            Dealer = _dealer,
            Winner = winner,
            FromSeat = fromSeat,
            SelfDrawn = winner >= 0 && fromSeat < 0,
            WinningTile = tile,
            HuType = huType,
            TypePoints = HandScoring.TypePoints(huType),
            Points = points,
            Payments = payments,
            Hands = [.. _seats.Select(s =>
            {
                // Sorts a copy, leaving the seat's own hand alone; the winning tile comes in
                // through Drawn.
                var all = new List<byte>(s.Hand);
                if (s.Drawn != 0) all.Add(s.Drawn);
                all.Sort();
                return (IReadOnlyList<byte>)all;
            })],
            Melds = melds,
        };

        // Set before the events, since the MatchOver event below depends on it.
        _phase = _handNumber >= _options.Hands ? TablePhase.MatchOver : TablePhase.HandOver;
        if (winner >= 0)
        {
            if (RecordsEvents) _events.Add(new TableEvent { Kind = TableEventKind.Won, HandNumber = _handNumber, Seat = winner, Tile = tile, FromSeat = fromSeat, HuType = huType, WallCount = WallCount });
        }

        // Scores are copied because the running totals go on changing in later hands.
        if (RecordsEvents) _events.Add(new TableEvent { Kind = TableEventKind.HandOver, HandNumber = _handNumber, Result = _last, Scores = [.. _scores], WallCount = WallCount, Dealer = _dealer });
        if (_phase == TablePhase.MatchOver)
        {
            if (RecordsEvents) _events.Add(new TableEvent { Kind = TableEventKind.MatchOver, HandNumber = _handNumber, Scores = [.. _scores] });
        }
    }
}
