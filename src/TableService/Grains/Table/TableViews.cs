using Google.Protobuf;
using Mirel.Rules;
using Mirel.TableService.Protocol;
using ProtoAction = Mirel.TableService.Protocol.Action;
using ProtoActionKind = Mirel.TableService.Protocol.ActionKind;
using ProtoHandResult = Mirel.TableService.Protocol.HandResult;
using ProtoMeld = Mirel.TableService.Protocol.Meld;
using RulesActionKind = Mirel.Rules.ActionKind;

namespace Mirel.TableService.Grains;

/// <summary>Maps the engine's table to the protocol: each seat sees its own tiles and the public facts only.</summary>
internal static class TableViews
{
    public static ProtoActionKind ToProto(RulesActionKind kind) => kind switch
    {
        RulesActionKind.Discard => ProtoActionKind.Discard,
        RulesActionKind.ConcealedKong => ProtoActionKind.ConcealedKong,
        RulesActionKind.AddedKong => ProtoActionKind.AddedKong,
        RulesActionKind.Win => ProtoActionKind.Win,
        RulesActionKind.Pong => ProtoActionKind.Pong,
        RulesActionKind.Kong => ProtoActionKind.Kong,
        RulesActionKind.Pass => ProtoActionKind.Pass,
        _ => ProtoActionKind.Unspecified,
    };

    public static RulesActionKind? FromProto(int kind) => (ProtoActionKind)kind switch
    {
        ProtoActionKind.Discard => RulesActionKind.Discard,
        ProtoActionKind.ConcealedKong => RulesActionKind.ConcealedKong,
        ProtoActionKind.AddedKong => RulesActionKind.AddedKong,
        ProtoActionKind.Win => RulesActionKind.Win,
        ProtoActionKind.Pong => RulesActionKind.Pong,
        ProtoActionKind.Kong => RulesActionKind.Kong,
        ProtoActionKind.Pass => RulesActionKind.Pass,
        _ => null,
    };

    public static ErrorCode ToError(RefusalReason refusal) => refusal switch
    {
        RefusalReason.NotYourTurn => ErrorCode.NotYourTurn,
        RefusalReason.TileNotHeld => ErrorCode.TileNotHeld,
        RefusalReason.NotOffered => ErrorCode.NotOffered,
        RefusalReason.WindowClosed => ErrorCode.WindowClosed,
        RefusalReason.HandOver => ErrorCode.HandOver,
        _ => ErrorCode.BadAction,
    };

    public static Protocol.MeldKind ToProto(Mirel.Rules.MeldKind kind) => kind.ToString() switch
    {
        "Pong" => Protocol.MeldKind.Pong,
        "Kong" => Protocol.MeldKind.Kong,
        "ConcealedKong" => Protocol.MeldKind.ConcealedKong,
        "AddedKong" => Protocol.MeldKind.AddedKong,
        _ => Protocol.MeldKind.Unspecified,
    };

    public static Phase ToProto(TablePhase phase) => phase switch
    {
        TablePhase.WaitingForAction => Phase.WaitingForAction,
        TablePhase.WaitingForClaims => Phase.WaitingForClaims,
        TablePhase.HandOver => Phase.HandOver,
        TablePhase.MatchOver => Phase.MatchOver,
        _ => Phase.Unspecified,
    };

    /// <summary>The view of <paramref name="seat"/> (its own hand, everybody's public facts).</summary>
    public static TableView Build(MahjongTable table, TableGrainState state, int seat, bool[] connected, long deadlineMs, ByteString dealCommitment)
    {
        var view = new TableView
        {
            RoomId = state.RoomId ?? string.Empty,
            YourSeat = seat,
            Version = state.Version,
            HandNumber = table.HandNumber,
            Hands = state.Hands,
            Dealer = table.Dealer,
            CurrentSeat = table.CurrentSeat,
            Phase = ToProto(table.Phase),
            WallCount = table.WallCount,
            YourHand = ByteString.CopyFrom([.. table.Hand(seat)]),
            YourDrawn = table.DrawnTile(seat) ?? 0,
            DeadlineMs = deadlineMs,
            BaseScore = table.Options.BaseScore,
        };
        view.DealCommitment = dealCommitment;
        view.Scores.AddRange(table.Scores);
        var mode = state.Modes[seat];
        view.YourMode = new SeatMode { AutoPlay = mode.AutoPlay, AutoPass = mode.AutoPass, AutoWin = mode.AutoWin };
        view.TimedOut = mode.AutoPlay && mode.TimedOut;
        for (int s = 0; s < 4; s++)
        {
            var seatView = new SeatView
            {
                Seat = s,
                Player = state.Players[s] ?? "bot " + (s + 1),
                Bot = state.Players[s] is null,
                HandCount = table.Hand(s).Count + (table.DrawnTile(s) is null ? 0 : 1),
                Discards = ByteString.CopyFrom([.. table.Discards(s)]),
                Score = table.Scores[s],
                Connected = state.Players[s] is null || connected[s],
                AutoPlay = state.Players[s] is not null && state.Modes[s].AutoPlay,
                Left = state.Players[s] is not null && state.Modes[s].Left,
            };
            foreach (var meld in table.VisibleMelds(s, seat)) seatView.Melds.Add(new ProtoMeld { Kind = ToProto(meld.Kind), Tile = meld.Tile, FromSeat = meld.FromSeat });
            view.Seats.Add(seatView);
        }

        foreach (var action in table.LegalActions(seat)) view.Legal.Add(new ProtoAction { Kind = ToProto(action.Kind), Tile = action.Tile });
        if (state.Last is { } last)
        {
            bool hidden = last.Seat != seat && (ProtoActionKind)last.Kind == ProtoActionKind.ConcealedKong;
            view.Last = new LastAction
            {
                Seat = last.Seat,
                Action = new ProtoAction { Kind = (ProtoActionKind)last.Kind, Tile = hidden ? 0u : (uint)last.Tile },
                ByBot = last.ByBot,
            };
        }

        if (table.Phase is TablePhase.HandOver or TablePhase.MatchOver && table.LastHandResult is { } result)
        {
            view.HandResult = Result(result);
            if (table.Deals.Count >= result.HandNumber && result.HandNumber >= 1)
            {
                var deal = table.Deals[result.HandNumber - 1];
                view.HandResult.Reveal = new DealReveal
                {
                    HandNumber = deal.HandNumber,
                    Key = ByteString.CopyFrom(deal.Key),
                    Contributions = ByteString.CopyFrom([.. deal.Contributions.SelectMany(c => c)]),
                };
            }
        }

        return view;
    }

    internal static ProtoHandResult Result(Mirel.Rules.HandResult result)
    {
        var proto = new ProtoHandResult
        {
            FromSeat = result.FromSeat,
            WinningTile = result.WinningTile,
            HandType = result.Winner < 0 ? string.Empty : HandTypeName(result.HuType),
        };
        if (result.Winner >= 0) proto.Winners.Add(result.Winner);
        proto.Points.AddRange(result.Points);
        foreach (var hand in result.Hands) proto.Hands.Add(ByteString.CopyFrom([.. hand]));
        foreach (var p in result.Payments)
        {
            proto.Payments.Add(new Protocol.Payment { FromSeat = p.FromSeat, ToSeat = p.ToSeat, Amount = p.Amount, Reason = (Protocol.PaymentReason)(int)p.Reason });
        }

        return proto;
    }

    private static string HandTypeName(int type) => type switch
    {
        1 => "ping",
        2 => "dui_dui",
        3 => "qi_dui",
        4 => "qing_yi_se",
        5 => "dan_diao",
        6 => "qing_dui",
        7 => "long_qi_dui",
        8 => "qing_qi_dui",
        9 => "qing_long_qi_dui",
        10 => "qing_dan_diao",
        11 => "dai_yao_jiu",
        12 => "qing_dai_yao_jiu",
        13 => "jiang_dui",
        _ => "type " + type,
    };
}
