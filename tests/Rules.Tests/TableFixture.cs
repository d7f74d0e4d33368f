using System.Text.Json;
using Mirel.Rules;

namespace Rules.Tests;

/// <summary>
/// Tables in a chosen position, built as a stored state. Tiles are written "123m 55s 9p J": digits then the
/// suit (m 0x0_, s 0x1_, p 0x2_), J the red dragon. Tiles not placed anywhere fill the wall between
/// <see cref="WallFront"/> and <see cref="WallBack"/>; with <see cref="WallCount"/> set, the ones that do
/// not fit lie in the discards.
/// </summary>
internal sealed record TableFixture
{
    public string[] Hands { get; init; } = ["", "", "", ""];

    public string[] Melds { get; init; } = ["", "", "", ""];

    public string[] Discards { get; init; } = ["", "", "", ""];

    public string Drawn { get; init; } = "";

    public int Current { get; init; }

    public int Dealer { get; init; }

    public string WallFront { get; init; } = "";

    public string WallBack { get; init; } = "";

    public int? WallCount { get; init; }

    public int Hands4 { get; init; } = 4;

    public static byte[] T(string tiles)
    {
        var codes = new List<byte>();
        foreach (string group in tiles.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (group == "J")
            {
                codes.Add(RedDragonTiles.Joker);
                continue;
            }

            int colour = group[^1] switch { 'm' => 0, 's' => 1, 'p' => 2, _ => throw new FormatException(group) };
            foreach (char ch in group[..^1]) codes.Add((byte)((colour << 4) | (ch - '0')));
        }

        return [.. codes];
    }

    public static byte Tile(string tile) => Assert.Single(T(tile));

    public static string Json(MahjongTable table) => JsonSerializer.Serialize(table.ExportState());

    /// <summary>Pong melds written as one tile each ("1m 5s"), a leading K for a concealed kong ("K7p").</summary>
    private static List<Meld> ParseMelds(string melds, int seat)
    {
        var list = new List<Meld>();
        foreach (string m in melds.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            bool kong = m.StartsWith('K');
            list.Add(new Meld(kong ? MeldKind.ConcealedKong : MeldKind.Pong, Tile(kong ? m[1..] : m), kong ? seat : (seat + 1) % 4));
        }

        return list;
    }

    public MahjongTable Build()
    {
        var left = new List<byte>(RedDragonTiles.Kinds.SelectMany(k => Enumerable.Repeat(k, 4)));
        void Take(IEnumerable<byte> tiles)
        {
            foreach (byte t in tiles)
            {
                if (!left.Remove(t)) throw new InvalidOperationException($"Fixture uses tile 0x{t:X2} five times.");
            }
        }

        var state = new TableState
        {
            Hands = Hands4,
            BaseScore = 1,
            Seed = 7,
            HandNumber = 1,
            Dealer = Dealer,
            CurrentSeat = Current,
            Phase = TablePhase.WaitingForAction,
            Scores = [0, 0, 0, 0],
        };
        for (int seat = 0; seat < 4; seat++)
        {
            var hand = T(Hands[seat]).Order().ToList();
            var melds = ParseMelds(Melds[seat], seat);
            Take(hand);
            Take(T(Discards[seat]));
            foreach (var m in melds) Take(Enumerable.Repeat(m.Tile, m.TileCount));
            state.Seats.Add(new SeatState { Hand = hand, Melds = melds, Discards = [.. T(Discards[seat])] });
        }

        if (Drawn != "")
        {
            state.Seats[Current].Drawn = Tile(Drawn);
            Take([state.Seats[Current].Drawn]);
        }

        byte[] front = T(WallFront), back = T(WallBack);
        Take(front);
        Take(back);
        int middle = (WallCount ?? (front.Length + left.Count + back.Length)) - front.Length - back.Length;
        state.Wall = [.. front, .. left.Take(middle), .. back];
        int s2 = 0;
        foreach (byte t in left.Skip(middle)) state.Seats[s2++ % 4].Discards.Add(t);
        return MahjongTable.FromState(state);
    }

    /// <summary>One bot move: the seat to act (in a claim window the first still to answer, nearest the discarder first).</summary>
    public static (int Seat, TableAction Action) BotStep(MahjongTable table)
    {
        int seat = table.CurrentSeat;
        if (table.Phase == TablePhase.WaitingForClaims)
        {
            seat = Enumerable.Range(1, 3).Select(d => (table.CurrentSeat + d) % 4).First(s => table.LegalActions(s).Count > 0);
        }

        var action = MahjongBot.Choose(table, seat);
        var result = table.Apply(seat, action);
        Assert.True(result.Ok, $"Bot move {action} of seat {seat} refused: {result.Refusal}");
        return (seat, action);
    }
}
