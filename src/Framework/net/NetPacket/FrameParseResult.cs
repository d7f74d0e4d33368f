namespace Frame.Game.Services.NetPacket;

/// <summary>What parsing the bytes at the front of a receive buffer found.</summary>
public enum FrameParseResult
{
    /// <summary>A whole frame was decoded into a packet.</summary>
    Packet = 0,

    /// <summary>The header or the frame is not complete yet (or the bytes do not start with the tag).</summary>
    Incomplete = 1,

    /// <summary>All the frame's bytes are there but it cannot be decoded; it can never become valid.</summary>
    Invalid = 2,
}
