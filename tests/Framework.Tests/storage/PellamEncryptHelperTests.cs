/*
 * Checks PellamEncryptHelper, which scrambles only the head of a byte array, in place, by an XOR
 * and a bit rotation. ReferenceScramble and RotateBits form a slow bit-by-bit model whose output
 * the helper must match, and Decrypt must restore the input. The XOR byte is chosen by the head
 * length but the rotation by the whole length, so the model needs both. The model reads the
 * helper's own tables, so a separate test pins their values.
 */
using System.Collections;

namespace Framework.Tests.storage;

public class PellamEncryptHelperTests
{
    private static readonly PellamEncryptHelper Helper = new();

    /// <summary>
    /// The rows sit on both sides of each step in head size: 1023 bytes still have a head of 512,
    /// while 1024 have one of 1024.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(128, 128)]
    [InlineData(129, 128)]
    [InlineData(255, 128)]
    [InlineData(256, 256)]
    [InlineData(257, 256)]
    [InlineData(511, 256)]
    [InlineData(512, 512)]
    [InlineData(513, 512)]
    [InlineData(1023, 512)]
    [InlineData(1024, 1024)]
    [InlineData(1025, 1024)]
    public void Scramble_touches_only_the_head(int length, int head)
    {
        Assert.Equal(head, Helper.EncryptByteNum(length));
        var original = RandomBytes(length, length);
        // Encrypt writes into the array it is given, so the original is kept apart for the
        // comparisons.
        var data = (byte[])original.Clone();

        var result = Helper.Encrypt(data);

        Assert.Same(data, result);
        Assert.Equal(original.AsSpan(head).ToArray(), data.AsSpan(head).ToArray());
        Assert.Equal(ReferenceScramble(original.AsSpan(0, head).ToArray(), length), data.AsSpan(0, head).ToArray());
    }

    [Fact]
    public void Every_length_up_to_4096_matches_the_bit_string_model_and_round_trips()
    {
        // Starting at 0 includes the empty array, and the range meets each remainder of the length
        // modulo 10, so all table entries for the rotation are used.
        for (int n = 0; n <= 4096; n++)
        {
            var original = RandomBytes(n, n + 7);
            var data = (byte[])original.Clone();
            Helper.Encrypt(data);
            int m = Helper.EncryptByteNum(n);
            var expected = (byte[])original.Clone();
            ReferenceScramble(original.AsSpan(0, m).ToArray(), n).CopyTo(expected, 0);
            Assert.True(expected.AsSpan().SequenceEqual(data), $"scramble differs at length {n}");
            // Decrypt works on the scrambled array itself. The length has not changed, so it
            // arrives at the same head, XOR byte and rotation.
            Assert.Same(data, Helper.Decrypt(data));
            Assert.True(original.AsSpan().SequenceEqual(data), $"round trip differs at length {n}");
        }
    }

    [Fact]
    public void Empty_input_is_returned_untouched()
    {
        var empty = Array.Empty<byte>();
        Assert.Same(empty, Helper.Encrypt(empty));
        Assert.Same(empty, Helper.Decrypt(empty));
    }

    [Fact]
    public void Tables_come_from_the_settings()
    {
        Assert.Equal([0x5A, 0xC3, 0x1F, 0x8E, 0x27, 0xB4, 0x6D, 0xF1, 0x39, 0xA8], PellamEncryptHelper.XORKEYS);
        Assert.Equal([13, 3, 16, 29, 11, 5, 17, 23, 8, 19], PellamEncryptHelper.SHIFT_BIT_NUM);
        // The index is the number modulo 10, so 17 reads entry 7. Negative numbers read entry 0;
        // the C# remainder of -3 would be -3, which is no valid index.
        Assert.Equal(PellamEncryptHelper.XORKEYS[7], PellamEncryptHelper.GetKey(17));
        Assert.Equal(PellamEncryptHelper.XORKEYS[0], PellamEncryptHelper.GetKey(-3));
        Assert.Equal(PellamEncryptHelper.SHIFT_BIT_NUM[0], PellamEncryptHelper.GetShiftNum(-3));
    }

    [Fact]
    public void Same_head_length_shares_the_xor_byte_but_not_the_rotation()
    {
        // Both lengths have a head of 1024 and so use XOR entry 4. Their rotations come from
        // entries 0 and 1, which are 13 and 3 bits.
        Assert.Equal(Helper.EncryptByteNum(1030), Helper.EncryptByteNum(1031));
        Assert.Equal(PellamEncryptHelper.GetKey(Helper.EncryptByteNum(1030)), PellamEncryptHelper.GetKey(Helper.EncryptByteNum(1031)));
        Assert.NotEqual(PellamEncryptHelper.GetShiftNum(1030), PellamEncryptHelper.GetShiftNum(1031));

        // The same seed gives both arrays the same leading bytes, so the difference found below
        // comes from the rotation alone.
        var c = Helper.Encrypt(RandomBytes(1030, 1));
        var d = Helper.Encrypt(RandomBytes(1031, 1));
        Assert.NotEqual(c.AsSpan(0, 1024).ToArray(), d.AsSpan(0, 1024).ToArray());
    }

    [Fact]
    public void One_byte_is_xored_then_rotated_within_itself()
    {
        byte x = 0b1001_0110;
        // With key 0xC3 and a rotation of 3, 0x96 becomes 0x55 after the XOR and 0xAA after the
        // rotation. The remainder modulo 8 keeps the distance within the single byte.
        int k = PellamEncryptHelper.GetKey(1), s = PellamEncryptHelper.GetShiftNum(1) % 8;
        int v = x ^ k;
        var expected = (byte)((v << s) | (v >> (8 - s)));
        Assert.Equal(expected, Helper.Encrypt([x])[0]);
    }

    [Fact]
    public void Rotation_by_a_multiple_of_the_bit_length_leaves_only_the_xor()
    {
        // Two bytes rotate by SHIFT_BIT_NUM[2] = 16 bits: a whole turn.
        Assert.Equal(0, PellamEncryptHelper.GetShiftNum(2) % 16);
        // The key for length 2 is 0x1F, so the expected bytes are 0x0D and 0x2B.
        var k = PellamEncryptHelper.GetKey(2);
        Assert.Equal(new[] { (byte)(0x12 ^ k), (byte)(0x34 ^ k) }, Helper.Encrypt([0x12, 0x34]));

        var block = new byte[] { 1, 2, 3 };
        // Three bytes are 24 bits, so 48 is two full turns and 24 is one. In both directions the
        // very same array comes back, not a copy.
        Assert.Same(block, PellamEncryptHelper.BinaryShift(block, 48, 1, 3));
        Assert.Same(block, PellamEncryptHelper.BinaryShift(block, 24, 0, 3));
    }

    [Theory]
    [InlineData(5, 1)]
    [InlineData(21, 1)]
    [InlineData(3, 0)]
    [InlineData(100, 0)]
    public void BinaryShift_rotates_the_whole_bit_string(int bits, int isLeft)
    {
        var block = RandomBytes(4, bits);
        var result = PellamEncryptHelper.BinaryShift(block, bits, isLeft, 4);
        // The model only turns left, so a right turn is written as the rest of the circle: 100
        // bits right is 4 bits right, or 28 left. The block is read again after the call, so
        // BinaryShift must leave it unchanged and return another array.
        var expected = isLeft == 1 ? RotateBits(block, bits) : RotateBits(block, 32 - bits % 32);
        Assert.Equal(expected, result);
        Assert.Equal(block, PellamEncryptHelper.BinaryShift(result, bits, isLeft == 1 ? 0 : 1, 4));
    }

    // The head scramble written directly from its definition on a bit array: XOR with the key of the head
    // length, then rotate the head's bits left by the distance of the whole length.
    internal static byte[] ReferenceScramble(byte[] head, int totalLength)
    {
        if (head.Length == 0) return head;
        var key = PellamEncryptHelper.XORKEYS[head.Length % 10];
        var x = head.Select(b => (byte)(b ^ key)).ToArray();
        return RotateBits(x, PellamEncryptHelper.SHIFT_BIT_NUM[totalLength % 10]);
    }

    /// <summary>
    /// Bit 0 is the highest bit of the first byte, and result bit i is taken from bit i + left,
    /// wrapping at the end. For example 0x80 0x01 turned left by 1 gives 0x00 0x03. The distance
    /// must not be negative.
    /// </summary>
    private static byte[] RotateBits(byte[] bytes, int left)
    {
        int t = bytes.Length * 8;
        var bits = new bool[t];
        for (int i = 0; i < t; i++) bits[i] = (bytes[i / 8] & (0x80 >> (i % 8))) != 0;
        var rotated = new BitArray(t);
        for (int i = 0; i < t; i++) rotated[i] = bits[(i + left) % t];
        var result = new byte[bytes.Length];
        for (int i = 0; i < t; i++) if (rotated[i]) result[i / 8] |= (byte)(0x80 >> (i % 8));
        return result;
    }

    /// <summary>
    /// A fixed seed makes a failing length fail again with the same bytes.
    /// </summary>
    private static byte[] RandomBytes(int n, int seed)
    {
        var b = new byte[n];
        new Random(seed).NextBytes(b);
        return b;
    }
}
