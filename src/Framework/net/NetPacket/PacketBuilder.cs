using System.Buffers.Binary;
using System.Text;

namespace Frame.Game.Services.NetPacket;

/// <summary>
/// The frame format: a 32-byte header (tag, body length, frame length, flags, checksum, two reserved words,
/// all little-endian) and a body holding the AES-encrypted command block (main command, sub command, data
/// length, data). The checksum covers the body as it travels.
/// </summary>
public class PacketBuilder : IPacketBuilder
{
#pragma warning disable CA1707 // constants of the wire format
    public const int SYS_HEAD_SIZE = 32;
    public const int CMD_HEAD_SIZE = 12;
    public const int SYS_HEAD_TAG_SIZE = 8;
    public const string SYS_HEAD_TAG = "]6*U8iG$";
    public const uint SET_AES = 1;
    public const uint SET_CRC = 2;
    public const uint SET_CPS = 4;
#pragma warning restore CA1707

    private static readonly byte[] s_tag = Encoding.ASCII.GetBytes(SYS_HEAD_TAG);

    public PacketBuilder()
    {
        EnableEncrypt = true;
        EnableCRC32 = true;
    }

    public bool EnableEncrypt { get; private set; }

    public bool EnableCRC32 { get; private set; }

    /// <summary>The tag's bytes as they stand on the wire.</summary>
    public static ReadOnlySpan<byte> TagBytes => s_tag;

    public void Reset() { }

    public int FindHead(byte[] data, int len)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (len < SYS_HEAD_TAG_SIZE) return -1;
        return data.AsSpan(0, Math.Min(len, data.Length)).IndexOf(s_tag);
    }

    public Packet? FromBytes(byte[] data, int len) => ParseFrame(data, len, out var packet, out _) == FrameParseResult.Packet ? packet : null;

    public FrameParseResult ParseFrame(byte[] data, int len, out Packet? packet, out string? reason)
    {
        ArgumentNullException.ThrowIfNull(data);
        packet = null;
        reason = null;
        len = Math.Min(len, data.Length);
        if (len < SYS_HEAD_SIZE) return FrameParseResult.Incomplete;
        var span = data.AsSpan(0, len);
        if (!span[..SYS_HEAD_TAG_SIZE].SequenceEqual(s_tag)) return FrameParseResult.Incomplete;

        uint bodyLength = BinaryPrimitives.ReadUInt32LittleEndian(span[8..]);
        uint frameLength = BinaryPrimitives.ReadUInt32LittleEndian(span[12..]);
        uint flags = BinaryPrimitives.ReadUInt32LittleEndian(span[16..]);
        uint checksum = BinaryPrimitives.ReadUInt32LittleEndian(span[20..]);

        // A frame length that does not cover header and body would be consumed short (0: never consumed).
        if ((ulong)frameLength < (ulong)SYS_HEAD_SIZE + bodyLength)
        {
            reason = "frame length " + frameLength + " is smaller than 32 + body length " + bodyLength;
            return FrameParseResult.Invalid;
        }

        if ((ulong)len < frameLength) return FrameParseResult.Incomplete;

        var bodySpan = span.Slice(SYS_HEAD_SIZE, (int)bodyLength);
        if ((flags & SET_CRC) != 0)
        {
            uint actual = CRC32Helper.GetCrc32(bodySpan);
            if (actual != checksum)
            {
                reason = "checksum mismatch";
                return FrameParseResult.Invalid;
            }
        }

        byte[]? block = bodySpan.ToArray();
        if ((flags & SET_AES) != 0) block = PacketCipher.Current.Decrypt(block);
        if (block is null || block.Length < CMD_HEAD_SIZE)
        {
            reason = "body does not hold a command block";
            return FrameParseResult.Invalid;
        }

        uint mainCmd = BinaryPrimitives.ReadUInt32LittleEndian(block);
        uint subCmd = BinaryPrimitives.ReadUInt32LittleEndian(block.AsSpan(4));
        uint dataLength = BinaryPrimitives.ReadUInt32LittleEndian(block.AsSpan(8));
        if (dataLength > (uint)(block.Length - CMD_HEAD_SIZE))
        {
            reason = "data length " + dataLength + " exceeds the command block";
            return FrameParseResult.Invalid;
        }

        var result = NetPacketPool.PopPacket(Packet.enPacketType.Network);
        result.HeadSize = frameLength;
        result.MainCmd = mainCmd;
        result.SubCmd = subCmd;
        if (dataLength != 0) result.Data = block.AsSpan(CMD_HEAD_SIZE, (int)dataLength).ToArray();
        packet = result;
        return FrameParseResult.Packet;
    }

    public byte[] ToBytes(Packet packet)
    {
        ArgumentNullException.ThrowIfNull(packet);
        byte[] block;
        var buffer = ByteBufferPool.PopPacket();
        try
        {
            buffer.PushInt((int)packet.MainCmd);
            buffer.PushInt((int)packet.SubCmd);
            buffer.PushInt(packet.DataSize);
            if (packet.Data is { Length: > 0 } data) buffer.PushByteArray(data);
            block = buffer.ToByteArray();
        }
        finally
        {
            ByteBufferPool.DropPacket(buffer);
        }

        uint flags = 0;
        byte[] body = block;
        if (EnableEncrypt)
        {
            body = PacketCipher.Current.Encrypt(block) ?? throw new InvalidOperationException("packet body could not be encrypted");
            flags |= SET_AES;
        }

        uint crc = 0;
        if (EnableCRC32)
        {
            crc = CRC32Helper.GetCrc32(body);
            flags |= SET_CRC;
        }

        var frame = ByteBufferPool.PopPacket();
        try
        {
            frame.PushByteArray(s_tag);
            frame.PushInt(body.Length);
            frame.PushInt(body.Length + SYS_HEAD_SIZE);
            frame.PushInt((int)flags);
            frame.PushInt((int)crc);
            frame.PushInt(0);
            frame.PushInt(0);
            frame.PushByteArray(body);
            return frame.ToByteArray();
        }
        finally
        {
            ByteBufferPool.DropPacket(frame);
        }
    }

    /// <summary>Not used by this builder.</summary>
    public byte[]? Decrypt(byte[] bytes) => null;

    /// <summary>Not used by this builder.</summary>
    public byte[]? Encrypt(byte[] bytes) => null;
}
