/*
 * Pins down the wire format of PacketBuilder together with the checksum and cipher it uses. A
 * frame is a 32-byte header followed by a body, which holds a 12-byte command block and the data,
 * normally encrypted. Valid frames come from Frame, which goes through the builder; RawFrame
 * assembles header and body by hand, so tests can make frames the builder would not produce.
 * Parsing must tell Incomplete, where more bytes may help, from Invalid, where they can't.
 */
using System.Buffers.Binary;
using System.Text;
using Frame.Game.Services;
using Frame.Game.Services.NetPacket;

namespace Framework.Tests.net;

public class PacketBuilderTests
{
    private static readonly PacketBuilder Builder = new();

    internal static byte[] Frame(uint main, uint sub, byte[]? data) =>
        Builder.ToBytes(new Packet { MainCmd = main, SubCmd = sub, Data = data });

    [Theory]
    [InlineData("123456789", 0x89A1897Fu)]
    [InlineData("abc", 0x2C17398Cu)]
    [InlineData("", 0u)]
    public void Checksum_check_values(string text, uint expected) => Assert.Equal(expected, CRC32Helper.GetCrc32(Encoding.ASCII.GetBytes(text)));

    [Fact]
    public void Checksum_table_is_the_msb_first_table_of_the_polynomial()
    {
        Assert.Equal(256, CRC32Helper.CRC32TABLE.Count);
        Assert.Equal(0u, CRC32Helper.CRC32TABLE[0]);
        // Entry 1 is the polynomial itself, because a single set bit gets shifted out exactly
        // once.
        Assert.Equal(0x04C11DB7u, CRC32Helper.CRC32TABLE[1]);
        Assert.Equal(0u, CRC32Helper.GetCrc32((byte[]?)null));
    }

    [Fact]
    public void Sliced_checksum_equals_the_byte_by_byte_definition()
    {
        var rng = new Random(3);
        for (int n = 0; n < 300; n++)
        {
            var data = new byte[n];
            rng.NextBytes(data);
            uint crc = 0;
            // The top byte of the running value, XORed with the data byte, picks the table entry,
            // and the rest moves up 8 bits. Starting from 0, a byte of 1 gives 0x04C11DB7.
            foreach (var b in data) crc = CRC32Helper.CRC32TABLE[(int)((b ^ (crc >> 24)) & 0xFF)] ^ (crc << 8);
            Assert.Equal(crc, CRC32Helper.GetCrc32(data));
        }
    }

    [Fact]
    public void Packet_cipher_gives_the_helpers_bytes_and_its_failure_results()
    {
        var helper = AesEncryptionHelper.Instance;
        var cipher = PacketCipher.Current;
        var rng = new Random(11);
        // Lengths 0 to 69 cover every remainder of the 16-byte AES block. 16351 is the largest
        // body that fits: 16339 data bytes plus the 12-byte command block.
        foreach (int n in Enumerable.Range(0, 70).Concat([255, 256, 1000, 16351]))
        {
            var plain = new byte[n];
            rng.NextBytes(plain);
            var encrypted = cipher.Encrypt(plain)!;
            Assert.Equal(helper.AESEncrypt(plain), encrypted);
            Assert.Equal(plain, cipher.Decrypt(encrypted));
        }

        var good = helper.AESEncrypt(new byte[40])!;
        var badPad = (byte[])good.Clone();
        badPad[^1] ^= 0x55;
        // A damaged last block, two lengths that aren't multiples of 16, and no bytes at all; for
        // each the cipher must give the same result as the helper.
        byte[][] bad = [badPad, good[..40], good[..20], []];
        foreach (var b in bad) Assert.Equal(helper.AESDecrypt(b), cipher.Decrypt(b));
    }

    [Fact]
    public void Frame_without_data_is_48_bytes_with_the_documented_header()
    {
        var frame = Frame(1, 2, null);
        // 32 header bytes plus the 12-byte command block, padded to 16.
        Assert.Equal(48, frame.Length);
        Assert.Equal(Encoding.ASCII.GetBytes("]6*U8iG$"), frame[..8]);
        Assert.Equal(16u, BinaryPrimitives.ReadUInt32LittleEndian(frame.AsSpan(8)));
        Assert.Equal(48u, BinaryPrimitives.ReadUInt32LittleEndian(frame.AsSpan(12)));
        // Both flags are set: 1 for encryption and 2 for the checksum.
        Assert.Equal(3u, BinaryPrimitives.ReadUInt32LittleEndian(frame.AsSpan(16)));
        // The checksum covers the encrypted body, so it can be verified before decrypting.
        Assert.Equal(CRC32Helper.GetCrc32(frame[32..]), BinaryPrimitives.ReadUInt32LittleEndian(frame.AsSpan(20)));
        Assert.All(frame[24..32], b => Assert.Equal(0, b));
        // The decrypted block holds main command 1, sub command 2 and data length 0, each as a
        // little-endian 32-bit value.
        Assert.Equal(new byte[] { 1, 0, 0, 0, 2, 0, 0, 0, 0, 0, 0, 0 }, AesEncryptionHelper.Instance.AESDecrypt(frame[32..]));

        Assert.Null(Builder.FromBytes(frame, 47));
        // Bytes after the frame must be ignored, as they may belong to the next one.
        var withTail = frame.Concat(new byte[] { 9, 9, 9 }).ToArray();
        var p = Builder.FromBytes(withTail, withTail.Length);
        Assert.NotNull(p);
        // HeadSize comes back as 48, the length of the whole frame and not of its 32-byte header.
        Assert.Equal((Packet.enPacketType.Network, 48u, 1u, 2u, 0), (p.PacketType, p.HeadSize, p.MainCmd, p.SubCmd, p.DataSize));
        Assert.Null(p.Data);
    }

    [Theory]
    [InlineData(0, 48)]
    [InlineData(4, 64)]
    [InlineData(64, 112)]
    [InlineData(1024, 1072)]
    [InlineData(16339, 16384)]
    public void Frames_round_trip_with_padded_bodies(int dataLength, int frameLength)
    {
        var data = new byte[dataLength];
        new Random(dataLength).NextBytes(data);
        var frame = Frame(0xFFFFFFFF, 7, data);
        Assert.Equal(frameLength, frame.Length);
        var p = Builder.FromBytes(frame, frame.Length)!;
        Assert.Equal(0xFFFFFFFFu, p.MainCmd);
        Assert.Equal(7u, p.SubCmd);
        Assert.Equal(dataLength, p.DataSize);
        // Skipped for length 0, because a frame without data is parsed with Data null and not as
        // an empty array.
        if (dataLength > 0) Assert.Equal(data, p.Data);

        // The send path's in-place framing gives the same bytes and leaves the rest of the buffer alone.
        var buffer = new byte[frameLength + 5];
        // The marker bytes reveal any write into the 5 spare bytes past the frame.
        Array.Fill(buffer, (byte)0xEE);
        Assert.Equal(frameLength, Builder.FrameLength(dataLength));
        Assert.Equal(frameLength, Builder.WriteFrame(new Packet { MainCmd = 0xFFFFFFFF, SubCmd = 7, Data = data }, buffer));
        Assert.Equal(frame, buffer[..frameLength]);
        Assert.All(buffer[frameLength..], b => Assert.Equal(0xEE, b));
    }

    [Fact]
    public void Data_of_16340_bytes_cannot_be_framed_and_the_pooled_buffers_come_back()
    {
        int before = ByteBufferPool.Count;
        // 16340 + 12 = 16352 is already a multiple of 16, so a full padding block is added and the
        // frame would need 16400 bytes, beyond 16384.
        Assert.Throws<IndexOutOfRangeException>(() => Frame(1, 1, new byte[16340]));
        // The target has room to spare, so the limit isn't set by the caller's buffer.
        Assert.Throws<IndexOutOfRangeException>(() => Builder.WriteFrame(new Packet { MainCmd = 1, SubCmd = 1, Data = new byte[16340] }, new byte[20000]));
        // The pool may have grown in the meantime, but it must not hold fewer buffers after the
        // exceptions.
        Assert.True(ByteBufferPool.Count >= before);
    }

    [Fact]
    public void Checksum_is_verified_only_when_its_flag_is_set()
    {
        var frame = Frame(1, 2, [1, 2, 3]);
        var bad = (byte[])frame.Clone();
        // Offset 40 lies in the body, so the header stays intact and only the checksum can expose
        // the change.
        bad[40] ^= 0x01;
        Assert.Equal(FrameParseResult.Invalid, Builder.ParseFrame(bad, bad.Length, out _, out var reason));
        Assert.Equal("checksum mismatch", reason);
        Assert.Null(Builder.FromBytes(bad, bad.Length));

        var noCrc = (byte[])frame.Clone();
        noCrc[16] = 1; // AES only
        // Spoils the stored checksum; the frame must still parse now that the checksum flag is
        // off.
        noCrc[20] = 0xEE;
        Assert.Equal(1u, Builder.FromBytes(noCrc, noCrc.Length)!.MainCmd);
    }

    [Fact]
    public void Frame_with_flags_zero_carries_a_plain_command_block()
    {
        // Main command 5, sub command 6, data length 2, then the two data bytes.
        var block = new byte[] { 5, 0, 0, 0, 6, 0, 0, 0, 2, 0, 0, 0, 0xAA, 0xBB };
        var frame = RawFrame(block, flags: 0);
        var p = Builder.FromBytes(frame, frame.Length)!;
        Assert.Equal((5u, 6u), (p.MainCmd, p.SubCmd));
        Assert.Equal(new byte[] { 0xAA, 0xBB }, p.Data);
    }

    public static TheoryData<string, byte[]> UndecodableFrames()
    {
        // Only 8 bytes, so the data length field is missing.
        var plainShort = RawFrame([1, 0, 0, 0, 2, 0, 0, 0], flags: 0);
        // Declares 9 data bytes, but a single one follows.
        var dataTooLong = RawFrame([1, 0, 0, 0, 2, 0, 0, 0, 9, 0, 0, 0, 1], flags: 0);
        // Flagged as encrypted, though 20 bytes isn't a multiple of the 16-byte block.
        var notCipher = RawFrame(new byte[20], flags: 1);
        var zeroLength = RawFrame(new byte[16], flags: 0);
        BinaryPrimitives.WriteUInt32LittleEndian(zeroLength.AsSpan(12), 0);
        var shortLength = RawFrame(new byte[16], flags: 0);
        // 40 is above the header size but below the 32 + 16 = 48 bytes the frame needs.
        BinaryPrimitives.WriteUInt32LittleEndian(shortLength.AsSpan(12), 40);
        var hugeBody = RawFrame(new byte[16], flags: 0);
        // Adding 32 to this value in 32 bits wraps round to 16, so a careless length check would
        // let it pass.
        BinaryPrimitives.WriteUInt32LittleEndian(hugeBody.AsSpan(8), 0xFFFFFFF0);
        return new()
        {
            { "block shorter than 12 bytes", plainShort },
            { "data length beyond the block", dataTooLong },
            { "body that does not decrypt", notCipher },
            { "frame length 0", zeroLength },
            { "frame length below 32 + body", shortLength },
            { "body length beyond the bytes", hugeBody },
        };
    }

    [Theory]
    [MemberData(nameof(UndecodableFrames))]
    public void Undecodable_frames_are_invalid_not_incomplete(string _, byte[] frame)
    {
        // Every frame is passed in full, so Incomplete would leave a receiver waiting for bytes
        // that can't help.
        Assert.Equal(FrameParseResult.Invalid, Builder.ParseFrame(frame, frame.Length, out var p, out var reason));
        Assert.Null(p);
        Assert.False(string.IsNullOrEmpty(reason));
        Assert.Null(Builder.FromBytes(frame, frame.Length));
    }

    [Fact]
    public void Short_or_untagged_bytes_are_incomplete()
    {
        var frame = Frame(1, 2, null);
        // 31 bytes is one short of the header, and 47 is one short of the whole frame.
        Assert.Equal(FrameParseResult.Incomplete, Builder.ParseFrame(frame, 31, out _, out _));
        Assert.Equal(FrameParseResult.Incomplete, Builder.ParseFrame(frame, 47, out _, out _));
        // A stray byte in front moves the tag off offset 0. ParseFrame doesn't search for it;
        // FindHead does that.
        var shifted = new byte[] { 0 }.Concat(frame).ToArray();
        Assert.Equal(FrameParseResult.Incomplete, Builder.ParseFrame(shifted, shifted.Length, out _, out _));
        Assert.Null(Builder.Encrypt([1]));
        Assert.Null(Builder.Decrypt([1]));
    }

    [Fact]
    public void FindHead_cases()
    {
        var tag = Encoding.ASCII.GetBytes(PacketBuilder.SYS_HEAD_TAG);
        Assert.Equal(0, Builder.FindHead(tag, 8));
        var after5 = new byte[] { 1, 2, 3, 4, 5 }.Concat(tag).ToArray();
        Assert.Equal(5, Builder.FindHead(after5, after5.Length));
        // The array holds the complete tag, but the given length ends one byte before it does, and
        // the length decides.
        Assert.Equal(-1, Builder.FindHead(after5, after5.Length - 1));
        var partial = new byte[] { 1, 2, 3 }.Concat(tag[..7]).ToArray();
        Assert.Equal(-1, Builder.FindHead(partial, partial.Length));
        Assert.Equal(-1, Builder.FindHead(tag, 7));
        Assert.Equal(-1, Builder.FindHead([], 0));
    }

    /// <summary>
    /// Writes the tag at 0, body length at 8, frame length at 12, flags at 16, checksum at 20 and
    /// the body at 32; bytes 24 to 31 stay zero. The body goes in as given, never encrypted, even
    /// when the flags claim it is.
    /// </summary>
    internal static byte[] RawFrame(byte[] body, uint flags)
    {
        var frame = new byte[32 + body.Length];
        Encoding.ASCII.GetBytes(PacketBuilder.SYS_HEAD_TAG).CopyTo(frame, 0);
        BinaryPrimitives.WriteUInt32LittleEndian(frame.AsSpan(8), (uint)body.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(frame.AsSpan(12), (uint)frame.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(frame.AsSpan(16), flags);
        BinaryPrimitives.WriteUInt32LittleEndian(frame.AsSpan(20), CRC32Helper.GetCrc32(body));
        body.CopyTo(frame, 32);
        return frame;
    }
}
