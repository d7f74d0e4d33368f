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

    [ThreadStatic]
    private static byte[]? t_scratch;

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

        // Decrypted into a per-thread scratch block; only the data array of the packet is allocated.
        var scratch = t_scratch ??= new byte[ByteBuffer.MAX_LENGTH];
        ReadOnlySpan<byte> block;
        if ((flags & SET_AES) == 0)
        {
            block = bodySpan;
        }
        else
        {
            int plain = bodySpan.Length <= scratch.Length ? PacketCipher.Current.Decrypt(bodySpan, scratch) : -1;
            if (plain >= 0)
            {
                block = scratch.AsSpan(0, plain);
            }
            else
            {
                // Not clean (or oversized): the array form reports the failure and gives what it defines.
                block = PacketCipher.Current.Decrypt(bodySpan.ToArray());
            }
        }

        if (block.Length < CMD_HEAD_SIZE)
        {
            reason = "body does not hold a command block";
            return FrameParseResult.Invalid;
        }

        uint mainCmd = BinaryPrimitives.ReadUInt32LittleEndian(block);
        uint subCmd = BinaryPrimitives.ReadUInt32LittleEndian(block[4..]);
        uint dataLength = BinaryPrimitives.ReadUInt32LittleEndian(block[8..]);
        if (dataLength > (uint)(block.Length - CMD_HEAD_SIZE))
        {
            reason = "data length " + dataLength + " exceeds the command block";
            return FrameParseResult.Invalid;
        }

        var result = NetPacketPool.PopPacket(Packet.enPacketType.Network);
        result.HeadSize = frameLength;
        result.MainCmd = mainCmd;
        result.SubCmd = subCmd;
        if (dataLength != 0) result.Data = block.Slice(CMD_HEAD_SIZE, (int)dataLength).ToArray();
        packet = result;
        return FrameParseResult.Packet;
    }

    public byte[] ToBytes(Packet packet)
    {
        ArgumentNullException.ThrowIfNull(packet);
        // An oversized packet is refused by the write before anything is written into the (capped) array.
        var frame = GC.AllocateUninitializedArray<byte>(Math.Min(FrameLength(packet.Data?.Length ?? 0), ByteBuffer.MAX_LENGTH));
        WriteFrame(packet, frame);
        return frame;
    }

    /// <summary>The length of the frame of a packet with that much data.</summary>
    public int FrameLength(int dataBytes) => SYS_HEAD_SIZE + (EnableEncrypt ? 16 * ((CMD_HEAD_SIZE + dataBytes) / 16 + 1) : CMD_HEAD_SIZE + dataBytes);

    /// <summary>
    /// Writes the packet's frame (what <see cref="ToBytes"/> returns) into <paramref name="destination"/> without
    /// allocating; the number of bytes written. Data larger than one frame holds fails with an index out of range,
    /// before anything is written.
    /// </summary>
    public int WriteFrame(Packet packet, Span<byte> destination)
    {
        ArgumentNullException.ThrowIfNull(packet);
        var data = packet.Data is { Length: > 0 } d ? d : [];
        int length = FrameLength(data.Length);
        if (length > ByteBuffer.MAX_LENGTH || CMD_HEAD_SIZE + data.Length > ByteBuffer.MAX_LENGTH) throw new IndexOutOfRangeException("packet data of " + data.Length + " bytes does not fit in a frame");
        if (destination.Length < length) throw new ArgumentException("destination too short for the frame", nameof(destination));
        var body = destination[SYS_HEAD_SIZE..length];
        uint flags = 0;
        if (EnableEncrypt)
        {
            var scratch = t_scratch ??= new byte[ByteBuffer.MAX_LENGTH];
            var block = scratch.AsSpan(0, CMD_HEAD_SIZE + data.Length);
            BinaryPrimitives.WriteInt32LittleEndian(block, (int)packet.MainCmd);
            BinaryPrimitives.WriteInt32LittleEndian(block[4..], (int)packet.SubCmd);
            BinaryPrimitives.WriteInt32LittleEndian(block[8..], packet.DataSize);
            data.CopyTo(block[CMD_HEAD_SIZE..]);
            PacketCipher.Current.Encrypt(block, body);
            flags |= SET_AES;
        }
        else
        {
            BinaryPrimitives.WriteInt32LittleEndian(body, (int)packet.MainCmd);
            BinaryPrimitives.WriteInt32LittleEndian(body[4..], (int)packet.SubCmd);
            BinaryPrimitives.WriteInt32LittleEndian(body[8..], packet.DataSize);
            data.CopyTo(body[CMD_HEAD_SIZE..]);
        }

        uint crc = 0;
        if (EnableCRC32)
        {
            crc = CRC32Helper.GetCrc32(body);
            flags |= SET_CRC;
        }

        s_tag.CopyTo(destination);
        BinaryPrimitives.WriteInt32LittleEndian(destination[8..], body.Length);
        BinaryPrimitives.WriteInt32LittleEndian(destination[12..], length);
        BinaryPrimitives.WriteInt32LittleEndian(destination[16..], (int)flags);
        BinaryPrimitives.WriteInt32LittleEndian(destination[20..], (int)crc);
        destination[24..SYS_HEAD_SIZE].Clear();
        return length;
    }

    /// <summary>Not used by this builder.</summary>
    public byte[]? Decrypt(byte[] bytes) => null;

    /// <summary>Not used by this builder.</summary>
    public byte[]? Encrypt(byte[] bytes) => null;
}
