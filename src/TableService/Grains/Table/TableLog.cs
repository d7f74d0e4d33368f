using Mirel.Rules;

namespace Mirel.TableService.Grains;

/// <summary>The engine's action log packed for storage: seat (0xFF: next hand), action kind, tile.</summary>
internal static class TableLog
{
    public static byte[] Pack(IReadOnlyList<LoggedAction> log)
    {
        var bytes = new byte[log.Count * 3];
        for (int i = 0; i < log.Count; i++)
        {
            var entry = log[i];
            bytes[i * 3] = entry.IsNextHand ? (byte)0xFF : (byte)entry.Seat;
            bytes[(i * 3) + 1] = (byte)entry.Action.Kind;
            bytes[(i * 3) + 2] = entry.Action.Tile;
        }

        return bytes;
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
}
