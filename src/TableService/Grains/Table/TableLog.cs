using Mirel.Rules;

namespace Mirel.TableService.Grains;

/// <summary>
/// The engine's action log packed for storage (seat, 0xFF: next hand; action kind; tile), and the hands'
/// seed material (hand number, the service's key, the four contributions).
/// </summary>
internal static class TableLog
{
    public static byte[] Pack(IReadOnlyList<LoggedAction> log)
    {
        var bytes = new byte[log.Count * 3];
        PackInto(log, 0, bytes);
        return bytes;
    }

    /// <summary>Packs the entries from <paramref name="from"/> on into <paramref name="bytes"/> (entry i at 3 × i).</summary>
    public static void PackInto(IReadOnlyList<LoggedAction> log, int from, Span<byte> bytes)
    {
        for (int i = from; i < log.Count; i++)
        {
            var entry = log[i];
            bytes[i * 3] = entry.IsNextHand ? (byte)0xFF : (byte)entry.Seat;
            bytes[(i * 3) + 1] = (byte)entry.Action.Kind;
            bytes[(i * 3) + 2] = entry.Action.Tile;
        }
    }

    public static List<LoggedAction> Unpack(byte[] bytes)
    {
        if (bytes.Length % 3 != 0) throw new InvalidDataException("a table log is whole entries of three bytes");
        var log = new List<LoggedAction>(bytes.Length / 3);
        for (int i = 0; i < bytes.Length; i += 3)
        {
            log.Add(bytes[i] == 0xFF ? LoggedAction.NextHand : new LoggedAction(bytes[i], new TableAction((ActionKind)bytes[i + 1], bytes[i + 2])));
        }

        return log;
    }

    /// <summary>Bytes of one packed hand's seed material.</summary>
    public const int DealSize = 4 + FairDeal.KeySize + (4 * FairDeal.ContributionSize);

    public static byte[] PackDeals(IReadOnlyList<HandDeal> deals)
    {
        var bytes = new byte[deals.Count * DealSize];
        for (int i = 0; i < deals.Count; i++)
        {
            var span = bytes.AsSpan(i * DealSize, DealSize);
            System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(span, deals[i].HandNumber);
            deals[i].Key.CopyTo(span[4..]);
            for (int seat = 0; seat < 4; seat++) deals[i].Contributions[seat].CopyTo(span[(4 + FairDeal.KeySize + (seat * FairDeal.ContributionSize))..]);
        }

        return bytes;
    }

    public static List<HandDeal> UnpackDeals(byte[]? bytes)
    {
        if (bytes is null) return [];
        if (bytes.Length % DealSize != 0) throw new InvalidDataException("packed deals are whole deals");
        var deals = new List<HandDeal>(bytes.Length / DealSize);
        for (int i = 0; i < bytes.Length; i += DealSize)
        {
            var span = bytes.AsSpan(i, DealSize);
            var contributions = new List<byte[]>(4);
            for (int seat = 0; seat < 4; seat++) contributions.Add(span.Slice(4 + FairDeal.KeySize + (seat * FairDeal.ContributionSize), FairDeal.ContributionSize).ToArray());
            deals.Add(new HandDeal { HandNumber = System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(span), Key = span.Slice(4, FairDeal.KeySize).ToArray(), Contributions = contributions });
        }

        return deals;
    }
}
