using System.Globalization;

namespace Frame.Game.Services;

/// <summary>One message to or from the game server, or an event the socket makes for its listeners.</summary>
public class Packet
{
#pragma warning disable CA1707, IDE1006 // names are part of the script-facing surface
    public enum enPacketType
    {
        None = 0,
        Internal = 1,
        System = 2,
        Network = 3,
    }

    public enum enInternalMsgType
    {
        Failed = 0,
        Timeout = 1,
        Connected = 2,
        Disconnected = 3,
    }
#pragma warning restore CA1707, IDE1006

    /// <summary>Set while the packet sits idle in <see cref="NetPacketPool"/>.</summary>
    internal bool InPool;

    public Packet() : this(enPacketType.Network) { }

    public Packet(enPacketType type) => PacketType = type;

    /// <summary>Received: the whole frame length; queued by a send: data length + 44; internal: 0.</summary>
    public uint HeadSize { get; set; }

    public byte[]? Data { get; set; }

    /// <summary>Main command; for an internal message the <see cref="enInternalMsgType"/> value.</summary>
    public uint MainCmd { get; set; }

    public uint SubCmd { get; set; }

    public enPacketType PacketType { get; set; }

    public int DataSize => Data?.Length ?? 0;

    public void Reset()
    {
        PacketType = enPacketType.None;
        HeadSize = 0;
        Data = null;
        MainCmd = 0;
        SubCmd = 0;
    }

    public override string ToString() =>
        "Packet | HeadSize:" + HeadSize.ToString(CultureInfo.InvariantCulture) + "|MainCmd:" + MainCmd.ToString(CultureInfo.InvariantCulture);
}
