using System.Text.Json.Serialization;

namespace Mirel.Rules;

/// <summary>One accepted request in <see cref="MahjongTable.ActionLog"/>; seat <see cref="NextHandSeat"/> marks a <see cref="MahjongTable.StartNextHand()"/>.</summary>
public readonly record struct LoggedAction(int Seat, TableAction Action)
{
    public const int NextHandSeat = -1;

    public static LoggedAction NextHand => new(NextHandSeat, default);

    [JsonIgnore]
    public bool IsNextHand => Seat == NextHandSeat;
}
