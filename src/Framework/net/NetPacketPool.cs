using Engine;

namespace Frame.Game.Services;

/// <summary>Process-wide first-in first-out free list of up to 400 idle <see cref="Packet"/> objects.</summary>
public static class NetPacketPool
{
    public const int MaxPoolSize = 400;

    private static readonly Lock s_lock = new();
    private static readonly Queue<Packet> enablePacket = new(MaxPoolSize);

    static NetPacketPool() => ProcessState.RegisterReset(Clear);

    /// <summary>Number of idle packets.</summary>
    public static int Count
    {
        get { lock (s_lock) return enablePacket.Count; }
    }

    /// <summary>Throws away the idle packets and fills the list with 400 new <c>Network</c> packets.</summary>
    public static void CreatePool()
    {
        lock (s_lock)
        {
            enablePacket.Clear();
            for (int i = 0; i < MaxPoolSize; i++) enablePacket.Enqueue(new Packet(Packet.enPacketType.Network) { InPool = true });
        }
    }

    public static Packet PopPacket(Packet.enPacketType type)
    {
        lock (s_lock)
        {
            if (!enablePacket.TryDequeue(out var packet)) return new Packet(type);
            packet.InPool = false;
            packet.PacketType = type;
            return packet;
        }
    }

    /// <summary>Resets and returns a packet; a full list releases it. A packet already idle is not taken twice.</summary>
    public static void DropPacket(Packet packet)
    {
        if (packet is null) return;
        lock (s_lock)
        {
            if (packet.InPool || enablePacket.Count >= MaxPoolSize) return;
            packet.Reset();
            packet.InPool = true;
            enablePacket.Enqueue(packet);
        }
    }

    private static void Clear()
    {
        lock (s_lock) enablePacket.Clear();
    }
}
