namespace Mirel.DevServer.Game;

/// <summary>
/// The dev game server's own commands, all under main command <see cref="Main"/>. Packets with a main or
/// sub command that has no handler are echoed back unchanged.
/// </summary>
public static class DevCommands
{
    /// <summary>Main command of the dev commands.</summary>
    public const int Main = 0xDE00;

    /// <summary>Replies with the same main command, sub command and data.</summary>
    public const int Echo = 1;

    /// <summary>
    /// Data: count N (4 bytes, little-endian), optionally a payload size S (4 bytes). Replies with N packets
    /// (main <see cref="Main"/>, sub <see cref="SendMany"/>), each holding its index (4 bytes) and S − 4 more bytes.
    /// </summary>
    public const int SendMany = 2;

    /// <summary>Closes the connection.</summary>
    public const int Close = 3;

    /// <summary>Writes the data bytes to the stream as they are (for malformed-frame tests).</summary>
    public const int SendRaw = 4;

    /// <summary>The data of a <see cref="SendMany"/> request.</summary>
    public static byte[] SendManyRequest(int count, int payloadSize = 4)
    {
        var data = new byte[8];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(data, count);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(4), payloadSize);
        return data;
    }
}
