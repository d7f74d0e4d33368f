using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Mirel.Rules;

/// <summary>
/// Commit and reveal of each hand's wall (docs/game.md, "Fair deals"). Before a hand the service commits
/// to its key for the hand (<see cref="KeyCommitment"/>); every seat adds a random contribution; the hand's
/// seed is an HMAC-SHA256 under the key over all four contributions, and the wall is shuffled from it. At the
/// deal every seat gets <see cref="DealCommitment"/>; at the hand's end the key and the contributions, from
/// which anybody can recompute all three. Without the key no seat can compute a wall; the key is fixed before
/// the service sees a contribution, so it cannot pick one either.
/// </summary>
public static class FairDeal
{
    /// <summary>The name of this scheme in match records.</summary>
    public const string Scheme = "MIREL-DEAL-V1";

    public const int KeySize = 32;

    public const int ContributionSize = 32;

    public const int SeedSize = 32;

    private static readonly byte[] KeyLabel = Encoding.ASCII.GetBytes("MIREL-KEY-V1");
    private static readonly byte[] DealLabel = Encoding.ASCII.GetBytes("MIREL-DEAL-V1");
    private static readonly byte[] CommitLabel = Encoding.ASCII.GetBytes("MIREL-COMMIT-V1");
    private static readonly byte[] DeriveLabel = Encoding.ASCII.GetBytes("MIREL-SERVER-KEY-V1");

    /// <summary>
    /// The service's key for one hand of a table: an HMAC under the service's secret over the table's id, a
    /// random nonce of the table and the hand number. Only the result is ever revealed, never the secret.
    /// </summary>
    public static byte[] ServerKey(ReadOnlySpan<byte> secret, string tableId, ReadOnlySpan<byte> tableNonce, int handNumber)
    {
        ArgumentNullException.ThrowIfNull(tableId);
        if (secret.Length < 16) throw new ArgumentException("The deal secret is at least 16 bytes.", nameof(secret));
        var id = Encoding.UTF8.GetBytes(tableId);
        var message = new byte[DeriveLabel.Length + 4 + id.Length + 4 + tableNonce.Length + 4];
        var w = new Writer(message);
        w.Put(DeriveLabel);
        w.PutLength(id);
        w.PutLength(tableNonce);
        w.PutHand(handNumber);
        return HMACSHA256.HashData(secret, message);
    }

    /// <summary>SHA-256("MIREL-KEY-V1" ‖ hand as 4 bytes big-endian ‖ key): sent before the contributions.</summary>
    public static byte[] KeyCommitment(int handNumber, ReadOnlySpan<byte> key)
    {
        CheckKey(key);
        var message = new byte[KeyLabel.Length + 4 + KeySize];
        var w = new Writer(message);
        w.Put(KeyLabel);
        w.PutHand(handNumber);
        w.Put(key);
        return SHA256.HashData(message);
    }

    /// <summary>HMAC-SHA256(key, "MIREL-DEAL-V1" ‖ hand as 4 bytes big-endian ‖ c0 ‖ c1 ‖ c2 ‖ c3): the hand's seed.</summary>
    public static byte[] Seed(int handNumber, ReadOnlySpan<byte> key, IReadOnlyList<byte[]> contributions)
    {
        CheckKey(key);
        var message = new byte[DealLabel.Length + 4 + (4 * ContributionSize)];
        var w = new Writer(message);
        w.Put(DealLabel);
        w.PutHand(handNumber);
        PutContributions(ref w, contributions);
        return HMACSHA256.HashData(key, message);
    }

    /// <summary>SHA-256("MIREL-COMMIT-V1" ‖ hand as 4 bytes big-endian ‖ key ‖ c0 ‖ c1 ‖ c2 ‖ c3): sent at the deal.</summary>
    public static byte[] DealCommitment(int handNumber, ReadOnlySpan<byte> key, IReadOnlyList<byte[]> contributions)
    {
        CheckKey(key);
        var message = new byte[CommitLabel.Length + 4 + KeySize + (4 * ContributionSize)];
        var w = new Writer(message);
        w.Put(CommitLabel);
        w.PutHand(handNumber);
        w.Put(key);
        PutContributions(ref w, contributions);
        return SHA256.HashData(message);
    }

    /// <summary>The wall a 32-byte hand seed shuffles: the sorted deck, Fisher–Yates by xoshiro256** (<see cref="SeededRandom.FromSeed"/>).</summary>
    public static byte[] Wall(ReadOnlySpan<byte> seed)
    {
        var wall = RedDragonTiles.OrderedDeck();
        SeededRandom.FromSeed(seed).Shuffle(wall);
        return wall;
    }

    /// <summary>A contribution from the system's random source (a bot seat's, or one a seat did not send in time).</summary>
    public static byte[] NewContribution() => RandomNumberGenerator.GetBytes(ContributionSize);

    private static void CheckKey(ReadOnlySpan<byte> key)
    {
        if (key.Length != KeySize) throw new ArgumentException("A deal key is " + KeySize + " bytes.", nameof(key));
    }

    private static void PutContributions(ref Writer w, IReadOnlyList<byte[]> contributions)
    {
        ArgumentNullException.ThrowIfNull(contributions);
        if (contributions.Count != MahjongTable.SeatCount) throw new ArgumentException("One contribution per seat.", nameof(contributions));
        foreach (var c in contributions)
        {
            if (c is not { Length: ContributionSize }) throw new ArgumentException("A contribution is " + ContributionSize + " bytes.", nameof(contributions));
            w.Put(c);
        }
    }

    private ref struct Writer(Span<byte> to)
    {
        private readonly Span<byte> _to = to;
        private int _at;

        public void Put(ReadOnlySpan<byte> bytes)
        {
            bytes.CopyTo(_to[_at..]);
            _at += bytes.Length;
        }

        public void PutHand(int handNumber)
        {
            if (handNumber < 1) throw new ArgumentOutOfRangeException(nameof(handNumber), handNumber, "Hands count from 1.");
            BinaryPrimitives.WriteUInt32BigEndian(_to[_at..], (uint)handNumber);
            _at += 4;
        }

        public void PutLength(ReadOnlySpan<byte> bytes)
        {
            BinaryPrimitives.WriteUInt32BigEndian(_to[_at..], (uint)bytes.Length);
            _at += 4;
            Put(bytes);
        }
    }
}
