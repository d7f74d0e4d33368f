/*
 * Deals hands from a service key and four seat contributions, and lets each seat check the reveal
 * against what it saw. PlayFairMatch runs the protocol: every SeatRecord notes the key commitment
 * and its own contribution, See feeds it the events addressed to its seat, and End adds the final
 * hands, discards and melds. Verify then compares all this with the revealed deal and answers with
 * a text that is "ok" or starts with "mismatch" or "incomplete". The tests alter the reveal, the
 * wall or the record, and the last one compares the client's derivation with the service's and
 * with fixed figures.
 */
using System.Security.Cryptography;
using System.Text.Json;
using Mirel.Rules;
using Orvex;

namespace Rules.Tests;

/// <summary>Fairly dealt tables, and the client's own check of each hand against what its seat saw.</summary>
public class FairDealTests
{
    /// <summary>
    /// The contributions are fresh on each call, and so is the key unless one is given, so two
    /// deals with the same hand number still have different seed material.
    /// </summary>
    internal static HandDeal NewDeal(int hand, byte[]? key = null) => new()
    {
        HandNumber = hand,
        Key = key ?? RandomNumberGenerator.GetBytes(32),
        Contributions = [.. Enumerable.Range(0, 4).Select(_ => FairDeal.NewContribution())],
    };

    /// <summary>A seat's record of one hand, built from the events its audience receives (as a client builds it from views).</summary>
    private sealed class SeatRecord(int seat)
    {
        /// <summary>
        /// One check serves its seat for the whole match; Start opens each new hand on it.
        /// </summary>
        public DealCheck Check { get; } = new(seat);

        public void Start(HandDeal deal, bool sendContribution = true)
        {
            // The key commitment is recorded before the contribution is handed over. In the other
            // order a service could pick its key after seeing what the seats sent, and the seats'
            // share in the seed would mean nothing.
            Check.KeyCommitment(deal.HandNumber, deal.KeyCommitment());
            if (sendContribution) Check.Contributed(deal.HandNumber, deal.Contributions[seat]);
        }

        public void See(IEnumerable<TableEvent> events, HandDeal deal)
        {
            // Audience -1 addresses everyone. Events meant for other seats are dropped, so the
            // record knows no more than a client in this seat would.
            foreach (var e in events.Where(e => e.Audience == -1 || e.Audience == seat))
            {
                switch (e.Kind)
                {
                    case TableEventKind.HandStarted:
                        // The commitment to the whole deal is stored together with the seat's
                        // starting tiles, before any later draw is recorded.
                        Check.Dealt(e.HandNumber, e.Dealer, deal.DealCommitment(), [.. e.Tiles]);
                        break;
                    case TableEventKind.TileDrawn:
                        // Draws by other seats are recorded too. Their tile is hidden as 0, but
                        // who drew, and whether it was a replacement, is still known.
                        Check.Drew(e.Seat, e.Replacement, e.Tile);
                        break;
                }
            }
        }

        public void End(MahjongTable table)
        {
            var r = table.LastHandResult!;
            for (int s = 0; s < 4; s++)
            {
                // Flattens each meld to three bytes: kind code, tile, seat it came from. A pong of
                // tile t taken from seat 0 becomes 1, t, 0; an added kong falls to the last code,
                // 4.
                var melds = table.VisibleMelds(s, seat).SelectMany(m => new[] { (byte)(m.Kind switch { MeldKind.Pong => 1, MeldKind.Kong => 2, MeldKind.ConcealedKong => 3, _ => 4 }), m.Tile, (byte)m.FromSeat }).ToArray();
                Check.SeatEnd(s, [.. r.Hands[s]], [.. table.Discards(s)], melds);
            }
        }

        /// <summary>
        /// Call End first, since it supplies the final hands. The contributions are joined in seat
        /// order; another order would be different seed input.
        /// </summary>
        public string Verify(HandDeal reveal, MahjongTable table) =>
            Check.Verify(reveal.HandNumber, reveal.Key, [.. reveal.Contributions.SelectMany(c => c)], table.LastHandResult!.Winner, table.LastHandResult.FromSeat, table.LastHandResult.WinningTile);
    }

    /// <summary>Plays a fair match of bots, every seat checking every hand; <paramref name="onHandEnd"/> sees each hand's records.</summary>
    private static MahjongTable PlayFairMatch(int hands, Action<MahjongTable, HandDeal, SeatRecord[]> onHandEnd)
    {
        // The index in this array is the seat number, which the tests use to pick a seat's record.
        var records = Enumerable.Range(0, 4).Select(s => new SeatRecord(s)).ToArray();
        var deal = NewDeal(1);
        foreach (var r in records) r.Start(deal);
        var table = MahjongTable.Create(new TableOptions(hands), deal);
        while (true)
        {
            // Draining at the top of each round means the closing events of a hand are seen before
            // End runs, and the first events of a new hand are seen with its own deal.
            var events = table.DrainEvents();
            foreach (var r in records) r.See(events, deal);
            if (table.Phase is TablePhase.HandOver or TablePhase.MatchOver)
            {
                foreach (var r in records) r.End(table);
                // Runs before the MatchOver return, so the last hand is reported as well, and
                // before StartNextHand, while the table still holds the finished hand.
                onHandEnd(table, deal, records);
                if (table.Phase == TablePhase.MatchOver) return table;
                // The records get the next hand's commitments before the table deals it, the same
                // order as for hand 1.
                deal = NewDeal(table.HandNumber + 1);
                foreach (var r in records) r.Start(deal);
                table.StartNextHand(deal);
                continue;
            }

            TableFixture.BotStep(table);
        }
    }

    [Fact]
    public void Every_seat_verifies_every_hand_and_the_match_replays_from_its_reveals()
    {
        var states = new List<string>();
        int verified = 0;
        var played = PlayFairMatch(6, (table, deal, records) =>
        {
            foreach (var r in records) Assert.Equal("ok", r.Verify(deal, table));
            verified++;
        });
        // The callback counts once per hand, after all four seats have verified it.
        Assert.Equal(6 * 1, verified);
        Assert.Equal(6, played.Deals.Count);

        // The stored form (state JSON) keeps the seed material; the reveals and the log replay the match.
        var state = JsonSerializer.Deserialize<TableState>(JsonSerializer.Serialize(played.ExportState()))!;
        var restored = MahjongTable.FromState(state);
        Assert.Equal(TableFixture.Json(played), TableFixture.Json(restored));
        var replayed = MahjongTable.Replay(played.Options, state.Deals!, played.ActionLog);
        // The played table had its events drained along the way, so the replay's queue is emptied
        // too before the two are compared.
        replayed.DrainEvents();
        Assert.Equal(TableFixture.Json(played), TableFixture.Json(replayed));

        // Other seed material does not replay the log.
        var others = state.Deals!.Select(d => NewDeal(d.HandNumber)).ToList();
        // The hand numbers match but the walls differ, so the logged actions no longer fit the
        // tiles.
        Assert.Throws<InvalidDataException>(() => MahjongTable.Replay(played.Options, others, played.ActionLog));
        Assert.Throws<InvalidOperationException>(played.StartNextHand);
    }

    [Fact]
    public void A_forged_replayed_or_unfaithful_reveal_is_caught_by_the_client()
    {
        HandDeal? firstReveal = null;
        var outcomes = new List<(string Case, string Result)>();
        PlayFairMatch(2, (table, deal, records) =>
        {
            // Seat 1 does the checking, while the contribution forged below is seat 2's. Seat 1's
            // own contribution therefore still matches, and the commitment has to expose the
            // change.
            var me = records[1];
            if (deal.HandNumber == 1)
            {
                // Kept for hand 2, where this genuine but outdated reveal is presented again.
                firstReveal = deal;
                return;
            }

            // A forged key: the commitments do not match.
            var forgedKey = deal with { Key = RandomNumberGenerator.GetBytes(32) };
            outcomes.Add(("forged key", me.Verify(forgedKey, table)));

            // Forged contributions (a seed the service picked afterwards): the deal's commitment does not match.
            var forgedSeats = deal with { Contributions = [.. deal.Contributions.Select((c, i) => i == 2 ? FairDeal.NewContribution() : c)] };
            outcomes.Add(("forged contribution", me.Verify(forgedSeats, table)));

            // Hand 1's genuine reveal sent again at hand 2, as it was and relabelled as hand 2.
            outcomes.Add(("replayed", me.Verify(firstReveal!, table)));
            // Only the number changes; key and contributions are still those of hand 1, so a
            // matching hand number alone is not enough.
            outcomes.Add(("replayed as hand 2", me.Verify(firstReveal! with { HandNumber = 2 }, table)));
            // The genuine reveal still passes after four failed attempts, so a failed Verify does
            // not spoil the record.
            Assert.Equal("ok", me.Verify(deal, table));
        });

        Assert.Equal(4, outcomes.Count);
        Assert.All(outcomes, o => Assert.StartsWith("mismatch", o.Result, StringComparison.Ordinal));

        // A service that commits honestly but deals another wall: the reveal matches the commitments, the tiles do not.
        var committed = NewDeal(1);
        // Same hand number, independent random material: the seat is shown commitments to one deal
        // and tiles from the other.
        var dealtInstead = NewDeal(1);
        var table = MahjongTable.Create(new TableOptions(1), dealtInstead);
        var cheated = new SeatRecord(0);
        cheated.Start(committed);
        var events = table.DrainEvents();
        foreach (var e in events.Where(e => e.Kind == TableEventKind.HandStarted && e.Audience == 0))
        {
            // Only the starting tiles are fed in, without any draws, so the mismatch expected
            // below is the one about the tiles dealt.
            cheated.Check.Dealt(1, e.Dealer, committed.DealCommitment(), [.. e.Tiles]);
        }

        while (table.Phase is TablePhase.WaitingForAction or TablePhase.WaitingForClaims) TableFixture.BotStep(table);
        cheated.End(table);
        Assert.StartsWith("mismatch: the tiles dealt", cheated.Verify(committed, table), StringComparison.Ordinal);
    }

    [Fact]
    public void A_seat_that_missed_views_says_so_instead_of_claiming_a_verified_deal()
    {
        PlayFairMatch(1, (table, deal, records) =>
        {
            // The mark affects this seat's record alone: seat 3 may no longer report "ok" for a
            // genuine reveal, while seat 0 still does.
            records[3].Check.Incomplete("reconnected during the hand");
            Assert.StartsWith("incomplete", records[3].Verify(deal, table), StringComparison.Ordinal);
            Assert.Equal("ok", records[0].Verify(deal, table));
        });
    }

    [Fact]
    public void The_client_computes_the_same_seeds_and_walls_as_the_service_and_the_documented_vector()
    {
        // The hand number runs from 1 to 50 and is passed to the client's seed along with key and
        // contributions, so both sides must treat it alike.
        for (int i = 0; i < 50; i++)
        {
            var deal = NewDeal(1 + i);
            byte[] contributions = [.. deal.Contributions.SelectMany(c => c)];
            Assert.Equal(deal.Seed(), DealCheck.Seed(deal.HandNumber, deal.Key, contributions));
            Assert.Equal(FairDeal.Wall(deal.Seed()), DealCheck.Wall(deal.Seed()));
        }

        Assert.Equal(FairDeal.Wall(new byte[32]), DealCheck.Wall(new byte[32]));

        // The example in docs/game.md: key 00 01 … 1f, contribution of seat s = 32 bytes of value s + 1, hand 1.
        var example = new HandDeal
        {
            HandNumber = 1,
            Key = [.. Enumerable.Range(0, 32).Select(b => (byte)b)],
            Contributions = [.. Enumerable.Range(0, 4).Select(s => Enumerable.Repeat((byte)(s + 1), 32).ToArray())],
        };
        // Agreement between client and service would not reveal a change made to both; these fixed
        // figures do.
        Assert.Equal(DocExample.KeyCommitment, Convert.ToHexStringLower(example.KeyCommitment()));
        Assert.Equal(DocExample.Seed, Convert.ToHexStringLower(example.Seed()));
        Assert.Equal(DocExample.DealCommitment, Convert.ToHexStringLower(example.DealCommitment()));
        Assert.Equal(DocExample.WallStart, Convert.ToHexStringLower(FairDeal.Wall(example.Seed())[..16]));
    }

    /// <summary>The figures docs/game.md prints for its example hand.</summary>
    private static class DocExample
    {
        public const string KeyCommitment = "fe1690cbd606e8ef0abd02595658df9ea0262cd0eb6825e7f8ccb123bfd5c8ac";
        public const string Seed = "bcfc3ad07a3991c66391d10b3fbf4992229e96f2ae1d696271d4dec7046feb7d";
        public const string DealCommitment = "2eed613f15103a6b8ef395b22d6534f604a60bda3e7733064ee70437b4b2dda8";
        /// <summary>
        /// Two hex digits per tile: 32 digits cover the first 16 tiles of the wall.
        /// </summary>
        public const string WallStart = "22051909210805011602271806072409";
    }
}
