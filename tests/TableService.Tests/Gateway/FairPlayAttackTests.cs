/*
 * Checks the fair deal from the player's side of the gateway. The first test gathers all it can
 * decode before the hand's result, tries each value as a seed, and then shows that the revealed
 * key and contributions do deal the hand. The second feeds a whole match, view by view, to
 * DealCheck and has it verify each hand. Both read raw frames through Decode and must answer each
 * DealRequest with a contribution as well as play their turns. Collect flattens messages into
 * numbers and byte strings, and the two Matches overloads compare a dealt hand with a candidate
 * table or wall.
 */
using System.Buffers.Binary;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using FairDeal = Mirel.Rules.FairDeal;
using MahjongTable = Mirel.Rules.MahjongTable;
using TableOptions = Mirel.Rules.TableOptions;
using Mirel.TableService.Protocol;
using Orvex;

namespace TableService.Tests.Gateway;

/// <summary>A player who wants to know the wall before a hand ends, attacking through real frames.</summary>
public sealed class FairPlayAttackTests(TableServiceFixture service) : IClassFixture<TableServiceFixture>
{
    [Fact]
    public void Every_number_a_player_receives_before_the_hand_ends_fails_to_deal_its_hand_and_the_reveal_deals_it()
    {
        using var client = new TableClient(service.Port);
        client.Login("seed-hunter");
        client.Create(hands: 1);
        var started = TableStarted.Parser.ParseFrom(client.Expect(Service.Lobby, (uint)LobbyMsg.TableStarted));
        int seat = started.Seat;

        // Everything the player receives until the hand's result, decoded as the message each frame is.
        var before = new List<IMessage> { started };
        TableView? first = null;
        TableView? end = null;
        while (end is null)
        {
            // Next gives null when no frame comes in time; that is turned into a failure so the
            // loop cannot wait forever.
            var frame = client.Frames.Next(30_000) ?? throw new TimeoutException("the hand did not end");
            var message = Decode(frame);
            if (message is DealRequest request)
            {
                client.Send(Service.Table, (uint)TableMsg.Contribute, new DealContribution { HandNumber = request.HandNumber, Contribution = ByteString.CopyFrom(DealCheck.NewContribution()) });
            }

            if (message is TableView view)
            {
                // The view with the result is kept out of the list: it carries the reveal, which
                // is meant to deal the hand.
                if (view.HandResult is not null) { end = view; break; }
                first ??= view;
                if (view.Legal.Count > 0) client.Send(Service.Table, (uint)TableMsg.Action, new ActionRequest { Action = TableClient.Choose(view), Version = view.Version });
            }

            if (message is not null) before.Add(message);
        }

        Assert.NotNull(first);
        Assert.False(first!.DealCommitment.IsEmpty);
        // The dealer's first drawn tile belongs to the deal, giving 14 tiles; any other seat has
        // 13, and a tile it has drawn came later. Sorting makes the comparison independent of
        // order.
        byte[] dealt = [.. first.YourHand.Concat(first.YourDrawn != 0 && first.Dealer == seat ? [(byte)first.YourDrawn] : []).Order()];
        Assert.Equal(seat == first.Dealer ? 14 : 13, dealt.Length);

        // Every integer as a table seed, every 32-byte value as a hand seed, every 8 bytes of every byte field as a table seed.
        var numbers = new HashSet<long>();
        var blobs = new List<byte[]>();
        foreach (var message in before) Collect(message, numbers, blobs);
        foreach (var blob in blobs)
        {
            // Takes a value at each offset, not only at multiples of eight: a 32-byte field gives
            // 25 numbers, from offsets 0 to 24. Fields shorter than 8 bytes give none.
            for (int i = 0; i + 8 <= blob.Length; i++) numbers.Add(BinaryPrimitives.ReadInt64LittleEndian(blob.AsSpan(i)));
        }

        // Without these two checks the loops below would pass on empty collections and prove
        // nothing.
        Assert.True(numbers.Count > 20, "the player received only " + numbers.Count + " numbers");
        Assert.Contains(blobs, b => b.Length == 32);
        foreach (long n in numbers)
        {
            var table = MahjongTable.Create(new TableOptions(1), n);
            Assert.False(Matches(table, seat, dealt), "the number " + n + " deals the player's hand");
        }

        foreach (var blob in blobs.Where(b => b.Length == 32))
        {
            // A 32-byte value is tried as the seed of the wall itself, so the dealer's seat is
            // needed to pick out this player's tiles.
            Assert.False(Matches(FairDeal.Wall(blob), first.Dealer, seat, dealt), "a 32-byte value deals the player's hand");
        }

        // After the hand the reveal does deal it: the attack above could have seen a hand had it been there.
        var reveal = end!.HandResult.Reveal;
        Assert.NotNull(reveal);
        // The seed is computed from the hand number, the revealed key and the joined
        // contributions, so it can be had only once the reveal is out.
        var seed = DealCheck.Seed(reveal.HandNumber, reveal.Key.ToByteArray(), reveal.Contributions.ToByteArray());
        Assert.True(Matches(DealCheck.Wall(seed), first.Dealer, seat, dealt));
    }

    [Fact]
    public void The_client_verifies_every_hand_of_a_match_played_through_the_gateway()
    {
        using var client = new TableClient(service.Port);
        client.Login("deal-checker");
        client.Create(hands: 3);
        var started = TableStarted.Parser.ParseFrom(client.Expect(Service.Lobby, (uint)LobbyMsg.TableStarted));
        // Holds what this seat has seen of the hand. The calls follow the play: commitment, own
        // contribution, deal, draws, each seat's end, and Verify last.
        var check = new DealCheck(started.Seat);
        int verified = 0, lastWall = -1, hand = 0;
        long lastVersion = 0;
        while (true)
        {
            var frame = client.Frames.Next(30_000) ?? throw new TimeoutException("the match did not end");
            switch (Decode(frame))
            {
                case DealRequest request:
                    // The server's commitment is recorded before the player's contribution goes
                    // out, and the very bytes that are sent are the ones recorded.
                    check.KeyCommitment(request.HandNumber, request.KeyCommitment.ToByteArray());
                    var mine = DealCheck.NewContribution();
                    check.Contributed(request.HandNumber, mine);
                    client.Send(Service.Table, (uint)TableMsg.Contribute, new DealContribution { HandNumber = request.HandNumber, Contribution = ByteString.CopyFrom(mine) });
                    break;
                // Views that are not newer are skipped; a repeated one would otherwise be taken
                // for play that has already been counted.
                case TableView view when view.Version > lastVersion:
                    lastVersion = view.Version;
                    if (view.HandNumber != hand)
                    {
                        hand = view.HandNumber;
                        check.Dealt(hand, view.Dealer, view.DealCommitment.ToByteArray(), view.YourHand.ToByteArray());
                        // Four hands of 13 leave 60 tiles, with the dealer's 14th not yet taken. A
                        // first view with 59 in the wall therefore counts as the dealer's draw in
                        // the next step.
                        lastWall = 112 - 52;
                    }

                    // One tile fewer than in the last view means the current seat has drawn.
                    if (view.WallCount == lastWall - 1)
                    {
                        // A draw right after any of the three kongs is a replacement tile. With no
                        // last action the pattern fails and the draw counts as an ordinary one.
                        bool replacement = view.Last is { Action.Kind: ActionKind.Kong or ActionKind.ConcealedKong or ActionKind.AddedKong };
                        // Another seat's tile is not visible to this player, so 0 is passed for
                        // it.
                        check.Drew(view.CurrentSeat, replacement, view.CurrentSeat == started.Seat ? (int)view.YourDrawn : 0);
                    }

                    lastWall = view.WallCount;
                    if (view.HandResult is { } result)
                    {
                        foreach (var s in view.Seats)
                        {
                            // Each meld becomes three bytes in a row: kind, tile and the seat it
                            // came from.
                            byte[] melds = [.. s.Melds.SelectMany(m => new[] { (byte)m.Kind, (byte)m.Tile, (byte)m.FromSeat })];
                            check.SeatEnd(s.Seat, result.Hands[s.Seat].ToByteArray(), s.Discards.ToByteArray(), melds);
                        }

                        // Runs after all seats have been recorded. A hand without a winner is
                        // passed as -1; otherwise the first winner is given.
                        Assert.Equal("ok", check.Verify(result.Reveal.HandNumber, result.Reveal.Key.ToByteArray(), result.Reveal.Contributions.ToByteArray(), result.Winners.Count > 0 ? result.Winners[0] : -1, result.FromSeat, (int)result.WinningTile));
                        verified++;
                        if (view.Phase == Phase.MatchOver)
                        {
                            // The only way out of the loop, apart from a failure, so a match
                            // cannot end with a hand left unverified.
                            Assert.Equal(3, verified);
                            return;
                        }
                    }
                    else if (view.Legal.Count > 0)
                    {
                        client.Send(Service.Table, (uint)TableMsg.Action, new ActionRequest { Action = TableClient.Choose(view), Version = view.Version });
                    }

                    break;
            }
        }
    }

    private static bool Matches(MahjongTable table, int seat, byte[] dealt)
    {
        var hand = table.Hand(seat).ToList();
        // Mirrors how the dealt hand was built: the drawn tile counts only for the dealer.
        if (table.DrawnTile(seat) is { } drawn && table.Dealer == seat) hand.Add(drawn);
        return hand.Order().SequenceEqual(dealt);
    }

    private static bool Matches(byte[] wall, int dealer, int seat, byte[] dealt)
    {
        var hand = new List<byte>();
        // Tiles go round one at a time starting with the dealer. With dealer 2 and seat 1 the
        // offset is (1 - 2 + 4) % 4 = 3, so the seat gets 3, 7 and so on up to 51; the dealer also
        // gets 52. Adding 4 keeps the remainder from being negative.
        for (int round = 0; round < 13; round++) hand.Add(wall[(round * 4) + ((seat - dealer + 4) % 4)]);
        if (seat == dealer) hand.Add(wall[52]);
        return hand.Order().SequenceEqual(dealt);
    }

    /// <summary>
    /// Gives null for a frame kind not listed, and callers pass over it. A message that could carry
    /// something about the deal needs an arm here, or the first test will not examine it.
    /// </summary>
    private static IMessage? Decode((uint Main, uint Sub, byte[] Data) frame) => ((Service)frame.Main, frame.Sub) switch
    {
        (Service.Lobby, (uint)LobbyMsg.TableStarted) => TableStarted.Parser.ParseFrom(frame.Data),
        (Service.Lobby, (uint)LobbyMsg.RoomJoined) => RoomJoined.Parser.ParseFrom(frame.Data),
        (Service.Lobby, (uint)LobbyMsg.RoomUpdate) => RoomUpdate.Parser.ParseFrom(frame.Data),
        (Service.Table, (uint)TableMsg.View) => TableView.Parser.ParseFrom(frame.Data),
        (Service.Table, (uint)TableMsg.DealRequest) => DealRequest.Parser.ParseFrom(frame.Data),
        (Service.Table, (uint)TableMsg.ContributionAccepted) => ContributionAccepted.Parser.ParseFrom(frame.Data),
        (Service.Table, (uint)TableMsg.ActionAccepted) => ActionAccepted.Parser.ParseFrom(frame.Data),
        (Service.Account, (uint)AccountMsg.LoginReply) => LoginReply.Parser.ParseFrom(frame.Data),
        (Service.Error, _) => ErrorReply.Parser.ParseFrom(frame.Data),
        _ => null,
    };

    // Every scalar and byte field of a message and the messages inside it.
    private static void Collect(IMessage message, HashSet<long> numbers, List<byte[]> blobs)
    {
        foreach (var field in message.Descriptor.Fields.InDeclarationOrder())
        {
            var value = field.Accessor.GetValue(message);
            // Single and repeated fields are both treated as a sequence; an unset message field is
            // null and gives an empty one.
            IEnumerable<object> values = field.IsRepeated ? ((System.Collections.IEnumerable)value).Cast<object>() : value is null ? [] : [value];
            foreach (var v in values)
            {
                switch (v)
                {
                    case IMessage inner: Collect(inner, numbers, blobs); break;
                    case ByteString bytes: blobs.Add(bytes.ToByteArray()); break;
                    // Text goes in as UTF-8 bytes, so it is searched for 8-byte and 32-byte values
                    // like a byte field.
                    case string text: blobs.Add(System.Text.Encoding.UTF8.GetBytes(text)); break;
                    case int i: numbers.Add(i); break;
                    case long l: numbers.Add(l); break;
                    case uint u: numbers.Add(u); break;
                    // Keeps the bit pattern instead of overflowing: the largest ulong becomes -1,
                    // which as a seed has the same 64 bits.
                    case ulong ul: numbers.Add(unchecked((long)ul)); break;
                    case bool: break;
                    case Enum e: numbers.Add(Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture)); break;
                }
            }
        }
    }
}
