/*
 * Pins how ByteBufferPool and NetPacketPool lend out and take back objects: idle ones wait in a
 * pool of at most 400, and an empty pool makes a new one. Both pools are static, so each test
 * calls CreatePool first to start from a full pool, whatever ran before.
 */
using Frame.Game.Services;

namespace Framework.Tests.net;

/// <summary>
/// xUnit runs the classes of one collection one after another, which keeps other "Host" tests from
/// changing the static pools halfway through.
/// </summary>
[Collection("Host")]
public class NetPoolTests
{
    [Fact]
    public void Buffer_pool_fills_to_400_hands_out_first_in_first_out_and_caps_at_400()
    {
        ByteBufferPool.CreatePool();
        Assert.Equal(400, ByteBufferPool.Count);
        var first = ByteBufferPool.PopPacket();
        first.PushInt(7);
        var second = ByteBufferPool.PopPacket([1, 2, 3]);
        Assert.Equal(new byte[] { 1, 2, 3 }, second.ToByteArray());
        Assert.Equal(398, ByteBufferPool.Count);

        ByteBufferPool.DropPacket(first);
        Assert.Equal(0, first.Length);
        ByteBufferPool.DropPacket(first); // a second drop of an idle buffer is ignored
        Assert.Equal(399, ByteBufferPool.Count);
        ByteBufferPool.DropPacket(second);
        ByteBufferPool.DropPacket(new ByteBuffer()); // pool full: released
        Assert.Equal(400, ByteBufferPool.Count);

        // The queue holds 398 untouched buffers, then first, then second, in the order of the
        // drops. That many pops must pass before first reappears.
        for (int i = 0; i < 398; i++) Assert.NotSame(first, ByteBufferPool.PopPacket());
        Assert.Same(first, ByteBufferPool.PopPacket([5], 1));
        Assert.Equal(new byte[] { 5 }, first.ToByteArray());
        Assert.Same(second, ByteBufferPool.PopPacket());
        Assert.Equal(0, ByteBufferPool.Count);
        Assert.NotNull(ByteBufferPool.PopPacket()); // empty pool makes a new one
    }

    [Fact]
    public void Packet_pool_resets_dropped_packets_and_makes_new_ones_when_empty()
    {
        NetPacketPool.CreatePool();
        Assert.Equal(400, NetPacketPool.Count);
        var p = NetPacketPool.PopPacket(Packet.enPacketType.Internal);
        Assert.Equal(Packet.enPacketType.Internal, p.PacketType);
        p.MainCmd = 3;
        p.SubCmd = 4;
        p.HeadSize = 50;
        p.Data = [1];
        NetPacketPool.DropPacket(p);
        // The drop itself resets the packet, as shown through the reference still held here; a
        // holder loses the contents at once.
        Assert.Equal((Packet.enPacketType.None, 0u, 0u, 0u, 0), (p.PacketType, p.MainCmd, p.SubCmd, p.HeadSize, p.DataSize));
        NetPacketPool.DropPacket(p);
        Assert.Equal(400, NetPacketPool.Count);

        while (NetPacketPool.Count > 0) NetPacketPool.PopPacket(Packet.enPacketType.Network);
        // The loop above drained the pool, so this packet is newly made and must start out like a
        // reset one.
        var fresh = NetPacketPool.PopPacket(Packet.enPacketType.Internal);
        Assert.Equal((Packet.enPacketType.Internal, 0u, 0u, 0u, 0), (fresh.PacketType, fresh.MainCmd, fresh.SubCmd, fresh.HeadSize, fresh.DataSize));
        Assert.Equal("Packet | HeadSize:0|MainCmd:0", fresh.ToString());
    }
}
