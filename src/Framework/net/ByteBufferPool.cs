using Engine;

namespace Frame.Game.Services;

/// <summary>Process-wide first-in first-out free list of up to 400 idle <see cref="ByteBuffer"/> objects.</summary>
public static class ByteBufferPool
{
    public const int MaxPoolSize = 400;

    private static readonly Lock s_lock = new();
    private static readonly Queue<ByteBuffer> enablePacket = new(MaxPoolSize);

    static ByteBufferPool() => ProcessState.RegisterReset(Clear);

    /// <summary>Number of idle buffers.</summary>
    public static int Count
    {
        get { lock (s_lock) return enablePacket.Count; }
    }

    /// <summary>Throws away the idle buffers and fills the list with 400 new ones.</summary>
    public static void CreatePool()
    {
        lock (s_lock)
        {
            enablePacket.Clear();
            for (int i = 0; i < MaxPoolSize; i++) enablePacket.Enqueue(new ByteBuffer { InPool = true });
        }
    }

    public static ByteBuffer PopPacket()
    {
        lock (s_lock)
        {
            if (!enablePacket.TryDequeue(out var buffer)) return new ByteBuffer();
            buffer.InPool = false;
            buffer.Initialize();
            return buffer;
        }
    }

    public static ByteBuffer PopPacket(byte[] data, int len)
    {
        lock (s_lock)
        {
            if (!enablePacket.TryDequeue(out var buffer)) return new ByteBuffer(data, len);
            buffer.InPool = false;
            buffer.PushByteArray(data, 0, len);
            return buffer;
        }
    }

    public static ByteBuffer PopPacket(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        lock (s_lock)
        {
            if (!enablePacket.TryDequeue(out var buffer)) return new ByteBuffer(data);
            buffer.InPool = false;
            buffer.Initialize();
            buffer.PushByteArray(data, 0, data.Length);
            return buffer;
        }
    }

    /// <summary>Returns a buffer; a full list releases it. A buffer already idle is not taken twice.</summary>
    public static void DropPacket(ByteBuffer packet)
    {
        if (packet is null) return;
        lock (s_lock)
        {
            if (packet.InPool || enablePacket.Count >= MaxPoolSize) return;
            packet.Initialize();
            packet.InPool = true;
            enablePacket.Enqueue(packet);
        }
    }

    private static void Clear()
    {
        lock (s_lock) enablePacket.Clear();
    }
}
