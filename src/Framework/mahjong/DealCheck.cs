using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Orvex;

/// <summary>
/// The client's own check of one hand's deal (the algorithm of docs/game.md, "Fair deals", written here
/// independently of the server). The scripts tell it what the seat saw as the hand went on: the key
/// commitment asked for before the deal, the contribution this client sent, the commitment and own tiles of
/// the deal, every draw (whose, from which end, and the tile when it was this seat's), and at the end each
/// seat's revealed hand, discards and melds. <see cref="Verify"/> then takes the reveal and answers "ok",
/// "incomplete: …" (the seat did not see the whole hand) or "mismatch: …".
/// </summary>
public sealed class DealCheck
{
    private const int TileCount = 112;
    private const int DealSize = 13;
    private const int Seats = 4;

    private static readonly byte[] KeyLabel = Encoding.ASCII.GetBytes("MIREL-KEY-V1");
    private static readonly byte[] DealLabel = Encoding.ASCII.GetBytes("MIREL-DEAL-V1");
    private static readonly byte[] CommitLabel = Encoding.ASCII.GetBytes("MIREL-COMMIT-V1");

    private readonly int _seat;
    private readonly List<(int Seat, bool Replacement, byte Tile)> _draws = [];
    private readonly byte[]?[] _endHands = new byte[Seats][];
    private readonly byte[]?[] _endDiscards = new byte[Seats][];
    private readonly byte[]?[] _endMelds = new byte[Seats][];
    private int _hand;
    private int _dealer = -1;
    private byte[]? _keyCommitment;
    private byte[]? _contribution;
    private byte[]? _dealCommitment;
    private byte[]? _dealt;
    private string? _incomplete;

    public DealCheck(int seat)
    {
        if ((uint)seat >= Seats) throw new ArgumentOutOfRangeException(nameof(seat), seat, "Seats are 0 to 3.");
        _seat = seat;
    }

    /// <summary>A fresh contribution to a hand's seed, from the system's random source.</summary>
    public static byte[] NewContribution() => RandomNumberGenerator.GetBytes(32);

    public int HandNumber => _hand;

    /// <summary>The service's commitment to its key, received before the deal.</summary>
    public void KeyCommitment(int hand, byte[] commitment)
    {
        Begin(hand);
        _keyCommitment = commitment is { Length: 32 } ? [.. commitment] : null;
    }

    /// <summary>The contribution this client sent for the hand.</summary>
    public void Contributed(int hand, byte[] contribution)
    {
        Begin(hand);
        _contribution = [.. contribution ?? []];
    }

    /// <summary>The hand's first view: the deal's commitment, the dealer and this seat's 13 dealt tiles (the drawn tile apart).</summary>
    public void Dealt(int hand, int dealer, byte[] dealCommitment, byte[] tiles)
    {
        Begin(hand);
        _dealer = dealer;
        _dealCommitment = dealCommitment is { Length: 32 } ? [.. dealCommitment] : null;
        _dealt = [.. tiles ?? []];
    }

    /// <summary>A draw seen in the views: the drawing seat, whether from the wall's end (after a kong), the tile when it was this seat's (0 otherwise).</summary>
    public void Drew(int seat, bool replacement, int tile)
    {
        if ((uint)seat >= Seats || tile is < 0 or > 255) { Incomplete("a draw of seat " + seat); return; }
        _draws.Add((seat, replacement, (byte)tile));
    }

    /// <summary>Views were missed (a reconnect in the middle of the hand): the draws cannot be followed.</summary>
    public void Incomplete(string reason) => _incomplete ??= reason;

    /// <summary>A seat as the hand's end shows it: its revealed tiles, its discards left on the table, its melds as (kind, tile, from seat) byte triples in the protocol's meld kinds.</summary>
    public void SeatEnd(int seat, byte[] hand, byte[] discards, byte[] melds)
    {
        if ((uint)seat >= Seats) return;
        _endHands[seat] = [.. hand ?? []];
        _endDiscards[seat] = [.. discards ?? []];
        _endMelds[seat] = [.. melds ?? []];
    }

    /// <summary>Checks the reveal: the service's key and the four 32-byte contributions (128 bytes, seat 0 first).</summary>
    public string Verify(int hand, byte[] key, byte[] contributions, int winner, int fromSeat, int winningTile)
    {
        if (hand != _hand) return "mismatch: the reveal is for hand " + hand + ", this is hand " + _hand;
        if (key is not { Length: 32 } || contributions is not { Length: 128 }) return "mismatch: the reveal is malformed";
        if (_dealCommitment is null || _dealt is null) return "incomplete: the deal was not seen";
        if (_keyCommitment is null) return "incomplete: the key commitment was not seen";
        if (!Same(_keyCommitment, Hash(KeyLabel, hand, key, []))) return "mismatch: the key does not match its commitment";
        if (!Same(_dealCommitment, Hash(CommitLabel, hand, key, contributions))) return "mismatch: the reveal does not match the deal's commitment";
        if (_contribution is not null && !Same(_contribution, contributions.AsSpan(_seat * 32, 32)))
            return "mismatch: this seat's contribution is not in the seed";

        var wall = Wall(Seed(hand, key, contributions));
        var received = new List<byte>[Seats];
        for (int s = 0; s < Seats; s++) received[s] = [];
        if ((uint)_dealer >= Seats) return "mismatch: no dealer";
        int front = 0;
        for (int round = 0; round < DealSize; round++)
        {
            for (int k = 0; k < Seats; k++) received[(_dealer + k) % Seats].Add(wall[front++]);
        }

        var mine = received[_seat].Order().ToArray();
        if (!_dealt.Order().SequenceEqual(mine)) return "mismatch: the tiles dealt to this seat are not the wall's";
        if (_incomplete is not null) return "incomplete: " + _incomplete;

        int back = TileCount - 1;
        foreach (var (seat, replacement, tile) in _draws)
        {
            if (front > back) return "mismatch: more draws than the wall holds";
            byte drawn = replacement ? wall[back--] : wall[front++];
            if (seat == _seat && tile != drawn) return "mismatch: this seat drew " + Hex(tile) + " where the wall has " + Hex(drawn);
            received[seat].Add(drawn);
        }

        // Every tile a seat took from the wall is still in its hand, in its discards, in a meld or in the winner's hand.
        var kept = new List<byte>[Seats];
        for (int s = 0; s < Seats; s++)
        {
            if (_endHands[s] is null || _endDiscards[s] is null || _endMelds[s] is null) return "incomplete: the end of seat " + s + " was not seen";
            kept[s] = [.. _endHands[s]!, .. _endDiscards[s]!];
        }

        if (winner >= 0 && fromSeat >= 0)
        {
            if ((uint)winner >= Seats || (uint)fromSeat >= Seats || !kept[winner].Remove((byte)winningTile)) return "mismatch: the winning tile is not in the winner's hand";
            kept[fromSeat].Add((byte)winningTile);
        }

        for (int owner = 0; owner < Seats; owner++)
        {
            var melds = _endMelds[owner]!;
            if (melds.Length % 3 != 0) return "mismatch: malformed melds";
            for (int i = 0; i < melds.Length; i += 3)
            {
                int kind = melds[i], from = melds[i + 2];
                byte tile = melds[i + 1];
                if ((uint)from >= Seats) return "mismatch: malformed melds";
                int own = kind switch { 1 => 2, 2 => 3, 3 => 4, 4 => 3, _ => -1 };
                if (own < 0) return "mismatch: malformed melds";
                for (int c = 0; c < own; c++) kept[owner].Add(tile);
                if (kind != 3) kept[from == owner ? owner : from].Add(tile);
            }
        }

        for (int s = 0; s < Seats; s++)
        {
            if (!received[s].Order().SequenceEqual(kept[s].Order()))
                return "mismatch: seat " + s + "'s tiles are not the ones the wall gave it";
        }

        return "ok";
    }

    /// <summary>The hand's seed (HMAC-SHA256 under the key), for tools that replay a hand.</summary>
    public static byte[] Seed(int hand, byte[] key, byte[] contributions)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(contributions);
        var message = new byte[DealLabel.Length + 4 + contributions.Length];
        DealLabel.CopyTo(message, 0);
        BinaryPrimitives.WriteUInt32BigEndian(message.AsSpan(DealLabel.Length), (uint)hand);
        contributions.CopyTo(message, DealLabel.Length + 4);
        return HMACSHA256.HashData(key, message);
    }

    /// <summary>The wall a seed deals: tiles in kind order, four of each, shuffled by Fisher–Yates from the last position with xoshiro256**.</summary>
    public static byte[] Wall(byte[] seed)
    {
        ArgumentNullException.ThrowIfNull(seed);
        if (seed.Length != 32) throw new ArgumentException("A hand seed is 32 bytes.", nameof(seed));
        var wall = new byte[TileCount];
        int n = 0;
        for (int suit = 0; suit < 3; suit++)
        {
            for (int value = 1; value <= 9; value++)
            {
                for (int c = 0; c < 4; c++) wall[n++] = (byte)((suit << 4) | value);
            }
        }

        for (int c = 0; c < 4; c++) wall[n++] = 0x35;
        var s = new ulong[4];
        for (int i = 0; i < 4; i++) s[i] = BinaryPrimitives.ReadUInt64LittleEndian(seed.AsSpan(i * 8));
        if ((s[0] | s[1] | s[2] | s[3]) == 0)
        {
            ulong x = 0;
            for (int i = 0; i < 4; i++) s[i] = SplitMix(ref x);
        }

        for (int i = TileCount - 1; i > 0; i--)
        {
            ulong bound = (ulong)(i + 1);
            ulong limit = ulong.MaxValue - (ulong.MaxValue % bound);
            ulong r;
            do r = Next(s); while (r >= limit);
            int j = (int)(r % bound);
            (wall[i], wall[j]) = (wall[j], wall[i]);
        }

        return wall;
    }

    private void Begin(int hand)
    {
        if (hand == _hand) return;
        _hand = hand;
        _dealer = -1;
        _keyCommitment = _contribution = _dealCommitment = _dealt = null;
        _incomplete = null;
        _draws.Clear();
        Array.Clear(_endHands);
        Array.Clear(_endDiscards);
        Array.Clear(_endMelds);
    }

    private static byte[] Hash(byte[] label, int hand, byte[] key, byte[] contributions)
    {
        var message = new byte[label.Length + 4 + key.Length + contributions.Length];
        label.CopyTo(message, 0);
        BinaryPrimitives.WriteUInt32BigEndian(message.AsSpan(label.Length), (uint)hand);
        key.CopyTo(message, label.Length + 4);
        contributions.CopyTo(message, label.Length + 4 + key.Length);
        return SHA256.HashData(message);
    }

    private static ulong Next(ulong[] s)
    {
        ulong result = ulong.RotateLeft(s[1] * 5, 7) * 9;
        ulong t = s[1] << 17;
        s[2] ^= s[0];
        s[3] ^= s[1];
        s[1] ^= s[2];
        s[0] ^= s[3];
        s[2] ^= t;
        s[3] = ulong.RotateLeft(s[3], 45);
        return result;
    }

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    private static bool Same(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b) => CryptographicOperations.FixedTimeEquals(a, b);

    private static string Hex(byte tile) => "0x" + tile.ToString("X2", System.Globalization.CultureInfo.InvariantCulture);
}
