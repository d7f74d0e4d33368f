using Orvex;

namespace Mirel.Rules;

/// <summary>
/// Points of a hand (docs/game.md): the winner's value is base score × the type's multiplier; a discard win
/// is paid three times over by the discarder alone, a self-draw twice by each other seat. Kongs are paid at a
/// won hand's end: a claimed kong 3 units by its discarder, an added kong 1 unit and a concealed kong 2 units
/// by each other seat. An exhaustive draw pays nothing.
/// </summary>
public static class HandScoring
{
    /// <summary>The multiplier of a hand type of the analyser; 0 for a type this game never scores.</summary>
    public static int TypePoints(int huType) => huType switch
    {
        (int)GameHuLogic.MirelMJ_PX.MSG_Mirel_FT_PING => 1,
        (int)GameHuLogic.MirelMJ_PX.MSG_Mirel_FT_DUI_DUI => 2,
        (int)GameHuLogic.MirelMJ_PX.MSG_Mirel_FT_QI_DUI => 2,
        (int)GameHuLogic.MirelMJ_PX.MSG_Mirel_FT_QING_YI_SE => 4,
        (int)GameHuLogic.MirelMJ_PX.MSG_Mirel_FT_DD => 3,
        (int)GameHuLogic.MirelMJ_PX.MSG_Mirel_FT_QING_DUI => 6,
        (int)GameHuLogic.MirelMJ_PX.MSG_Mirel_FT_LONG_QI_DUI => 4,
        (int)GameHuLogic.MirelMJ_PX.MSG_Mirel_FT_QING_QI_DUI => 6,
        (int)GameHuLogic.MirelMJ_PX.MSG_Mirel_FT_QING_LONG_QI_DUI => 8,
        (int)GameHuLogic.MirelMJ_PX.MSG_Mirel_FT_QING_DD => 8,
        _ => 0,
    };

    /// <summary>The English name of a hand type, as docs/game.md lists it.</summary>
    public static string TypeName(int huType) => huType switch
    {
        (int)GameHuLogic.MirelMJ_PX.MSG_Mirel_FT_PING => "Plain hand",
        (int)GameHuLogic.MirelMJ_PX.MSG_Mirel_FT_DUI_DUI => "All triplets",
        (int)GameHuLogic.MirelMJ_PX.MSG_Mirel_FT_QI_DUI => "Seven pairs",
        (int)GameHuLogic.MirelMJ_PX.MSG_Mirel_FT_QING_YI_SE => "One suit",
        (int)GameHuLogic.MirelMJ_PX.MSG_Mirel_FT_DD => "All melded, waiting on the pair",
        (int)GameHuLogic.MirelMJ_PX.MSG_Mirel_FT_QING_DUI => "One suit, all triplets",
        (int)GameHuLogic.MirelMJ_PX.MSG_Mirel_FT_LONG_QI_DUI => "Seven pairs with a four",
        (int)GameHuLogic.MirelMJ_PX.MSG_Mirel_FT_QING_QI_DUI => "One suit, seven pairs",
        (int)GameHuLogic.MirelMJ_PX.MSG_Mirel_FT_QING_LONG_QI_DUI => "One suit, seven pairs with a four",
        (int)GameHuLogic.MirelMJ_PX.MSG_Mirel_FT_QING_DD => "One suit, all melded, waiting on the pair",
        _ => "None",
    };

    /// <summary>
    /// Each seat's points for a hand. <paramref name="winner"/> −1 is an exhaustive draw (all zero);
    /// <paramref name="fromSeat"/> −1 a self-draw.
    /// </summary>
    public static int[] Settle(int baseScore, int winner, int fromSeat, int huType, IReadOnlyList<IReadOnlyList<Meld>> melds)
    {
        ArgumentNullException.ThrowIfNull(melds);
        var points = new int[melds.Count];
        foreach (var p in Payments(baseScore, winner, fromSeat, huType, melds))
        {
            points[p.FromSeat] -= p.Amount;
            points[p.ToSeat] += p.Amount;
        }

        return points;
    }

    /// <summary>Every payment of a hand, in order: the win's first, then each kong's, owner by owner, meld by meld.</summary>
    public static List<Payment> Payments(int baseScore, int winner, int fromSeat, int huType, IReadOnlyList<IReadOnlyList<Meld>> melds)
    {
        ArgumentNullException.ThrowIfNull(melds);
        var payments = new List<Payment>();
        if (winner < 0) return payments;
        int value = baseScore * TypePoints(huType);
        if (fromSeat < 0)
        {
            for (int s = 0; s < melds.Count; s++)
            {
                if (s != winner) payments.Add(new Payment(s, winner, 2 * value, PaymentReason.SelfDraw));
            }
        }
        else
        {
            payments.Add(new Payment(fromSeat, winner, 3 * value, PaymentReason.DiscardWin));
        }

        for (int owner = 0; owner < melds.Count; owner++)
        {
            foreach (var meld in melds[owner])
            {
                switch (meld.Kind)
                {
                    case MeldKind.Kong:
                        payments.Add(new Payment(meld.FromSeat, owner, 3 * baseScore, PaymentReason.ExposedKong));
                        break;
                    case MeldKind.AddedKong:
                    case MeldKind.ConcealedKong:
                        bool added = meld.Kind == MeldKind.AddedKong;
                        for (int s = 0; s < melds.Count; s++)
                        {
                            if (s != owner) payments.Add(new Payment(s, owner, (added ? 1 : 2) * baseScore, added ? PaymentReason.AddedKong : PaymentReason.ConcealedKong));
                        }

                        break;
                }
            }
        }

        return payments;
    }
}
