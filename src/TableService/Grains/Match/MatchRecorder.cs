/*
 * Turns a finished table into a record that can be stored and shown. Build takes the scores, deals
 * and action log from the finished table, and the names, hand count and seed from the stored
 * state, then replays the log. The replay's events pass through the local Take, which turns them
 * into hands and steps; the log itself is added last as plain actions. Take keeps the current hand
 * between batches, so events must reach it in the order the table raised them. Summary fills the
 * header for either the shared record or one seat.
 */
using Google.Protobuf;
using Mirel.Rules;
using Mirel.TableService.Protocol;
using RulesHandResult = Mirel.Rules.HandResult;

namespace Mirel.TableService.Grains;

/// <summary>
/// Builds a finished match's record from what the table stores: it plays the action log again from each
/// hand's seed material (the engine gives the same match) and keeps every step with its tiles shown.
/// </summary>
internal static class MatchRecorder
{
    public static MatchRecord Build(TableGrainState state, MahjongTable finished, long endedAtMs)
    {
        ArgumentNullException.ThrowIfNull(state);
        ArgumentNullException.ThrowIfNull(finished);
        var record = new MatchRecord { Summary = Summary(state, finished.Scores, endedAtMs, seat: -1) };
        RecordedHand? hand = null;
        var deals = new byte[4][];
        // Runs once per drained batch, and a hand may span several batches, so the current hand
        // and its deals live outside it.
        void Take(IReadOnlyList<TableEvent> events)
        {
            foreach (var e in events)
            {
                switch (e.Kind)
                {
                    case TableEventKind.HandStarted:
                        // A hand's start can come once per seat, each with that seat's tiles; a
                        // hand is opened only when the number changes.
                        if (hand is null || hand.HandNumber != e.HandNumber)
                        {
                            hand = new RecordedHand { HandNumber = e.HandNumber, Dealer = e.Dealer };
                            // Hand numbers count from 1, so hand 1 reads Deals[0]. A hand without
                            // a stored deal gets no seed fields.
                            if (finished.Deals.Count >= e.HandNumber)
                            {
                                // The hand's seed material: its commitment, its reveal (key ‖ four contributions), the scheme of docs/game.md.
                                var deal = finished.Deals[e.HandNumber - 1];
                                hand.SeedCommitment = ByteString.CopyFrom(deal.DealCommitment());
                                hand.SeedReveal = ByteString.CopyFrom([.. deal.Key, .. deal.Contributions.SelectMany(c => c)]);
                                hand.SeedScheme = FairDeal.Scheme;
                            }

                            record.Hands.Add(hand);
                            Array.Clear(deals);
                        }

                        if (e.Audience is >= 0 and < 4) deals[e.Audience] = [.. e.Tiles];
                        // Written only when all four seats' tiles are in, in seat order. Clearing
                        // first means that a repeated start replaces the deals instead of adding
                        // four more.
                        if (deals.All(d => d is not null))
                        {
                            hand.Deals.Clear();
                            foreach (var d in deals) hand.Deals.Add(ByteString.CopyFrom(d));
                        }

                        break;
                    // Draws reach the drawer with the tile and the others without: the drawer's copy is kept.
                    case TableEventKind.TileDrawn when e.Audience == e.Seat:
                        hand?.Steps.Add(new RecordedStep { Kind = e.Replacement ? StepKind.ReplacementDraw : StepKind.Draw, Seat = e.Seat, Tile = e.Tile, FromSeat = -1, WallCount = e.WallCount });
                        break;
                    case TableEventKind.Discarded:
                        hand?.Steps.Add(new RecordedStep { Kind = StepKind.Discard, Seat = e.Seat, Tile = e.Tile, FromSeat = -1, WallCount = e.WallCount });
                        break;
                    // A meld goes to every seat (a concealed kong's tile to its owner only): the owner's copy is kept.
                    case TableEventKind.Melded when e.Audience == e.Seat || (e.Audience == -1 && e.Tile != 0):
                        // The same meld can pass the filter twice, as the owner's copy and as the
                        // copy for everyone; one equal to the step just before it is dropped.
                        if (hand is { } h && h.Steps.Count > 0 && h.Steps[^1] is { Kind: StepKind.Meld } prev && prev.Seat == e.Seat && prev.Tile == e.Tile && prev.Meld == TableViews.ToProto(e.Meld)) break;
                        hand?.Steps.Add(new RecordedStep { Kind = StepKind.Meld, Seat = e.Seat, Tile = e.Tile, FromSeat = e.FromSeat, Meld = TableViews.ToProto(e.Meld), WallCount = e.WallCount });
                        break;
                    case TableEventKind.Won:
                        hand?.Steps.Add(new RecordedStep { Kind = StepKind.Win, Seat = e.Seat, Tile = e.Tile, FromSeat = e.FromSeat, WallCount = e.WallCount });
                        break;
                    case TableEventKind.HandOver when hand is not null && e.Result is RulesHandResult result:
                        hand.Result = TableViews.Result(result);
                        // Cleared first so a second hand-over event for the hand leaves four
                        // scores, not eight.
                        hand.ScoresAfter.Clear();
                        hand.ScoresAfter.AddRange(e.Scores);
                        break;
                }
            }
        }

        var log = finished.ActionLog;
        // Fairly dealt tables replay from their stored deals, others from the single seed. The
        // callback empties the event queue as the replay runs, and the Take after it collects what
        // is still queued.
        var replayed = finished.DealtFairly
            ? MahjongTable.Replay(new TableOptions(state.Hands), finished.Deals, log, table => Take(table.DrainEvents()))
            : MahjongTable.Replay(new TableOptions(state.Hands), state.Seed, log, table => Take(table.DrainEvents()));
        Take(replayed.DrainEvents());
        foreach (var entry in log)
        {
            record.Actions.Add(entry.IsNextHand
                ? new RecordedAction { Seat = -1 }
                : new RecordedAction { Seat = entry.Seat, Kind = TableViews.ToProto(entry.Action.Kind), Tile = entry.Action.Tile });
        }

        return record;
    }

    /// <summary>
    /// The shared record passes seat -1, since it belongs to no one player; PlayerGrain.GetMatch
    /// sets the reader's seat later. An empty seat is named by its place counted from 1, so seat 0
    /// without a player becomes "bot 1".
    /// </summary>
    public static MatchSummary Summary(TableGrainState state, IReadOnlyList<int> scores, long endedAtMs, int seat)
    {
        var summary = new MatchSummary
        {
            MatchId = state.RoomId ?? string.Empty,
            StartedAtMs = state.StartedAtMs,
            EndedAtMs = endedAtMs,
            Hands = state.Hands,
            YourSeat = seat,
        };
        for (int s = 0; s < 4; s++)
        {
            summary.Players.Add(state.Players[s] ?? "bot " + (s + 1));
            summary.Bots.Add(state.Players[s] is null);
        }

        summary.Scores.AddRange(scores);
        return summary;
    }
}
