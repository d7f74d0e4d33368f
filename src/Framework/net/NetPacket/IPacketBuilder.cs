namespace Frame.Game.Services.NetPacket;

/// <summary>Turns packets into frames and frames into packets; one instance belongs to one socket.</summary>
public interface IPacketBuilder
{
    void Reset();

    /// <summary>The first index at which a frame tag starts within the first <paramref name="len"/> bytes, or -1.</summary>
    int FindHead(byte[] data, int len);

    /// <summary>One frame from <c>data[0]</c>, or null when it is incomplete or cannot be decoded.</summary>
    Packet? FromBytes(byte[] data, int len);

    byte[] ToBytes(Packet packet);

    byte[]? Decrypt(byte[] bytes);

    byte[]? Encrypt(byte[] bytes);

    /// <summary>
    /// As <see cref="FromBytes"/>, but tells a frame that still waits for bytes from one that never decodes.
    /// </summary>
    FrameParseResult ParseFrame(byte[] data, int len, out Packet? packet, out string? reason)
    {
        reason = null;
        packet = FromBytes(data, len);
        return packet is null ? FrameParseResult.Incomplete : FrameParseResult.Packet;
    }
}
