/*
 * Pins the byte layout, cursor and length rules of ByteBuffer by comparing exact byte arrays. Push
 * calls append at the length mark and leave Position alone, while Put and Pop calls work at
 * Position and move it. Get and Put with an index reach the storage directly and touch neither
 * mark. Each test builds its own buffers, so the tests share no state and can run in any order.
 */
using Frame.Game.Services;

namespace Framework.Tests.net;

public class ByteBufferTests
{
    [Fact]
    public void Append_family_writes_least_significant_first_and_cursor_family_most_significant_first()
    {
        // The two families disagree in the default order: PushInt stores 0x01020304 as 4, 3, 2, 1,
        // while PopUInt reads the high byte first. A value pushed and then popped without changing
        // Order therefore comes back with its bytes reversed.
        var a = new ByteBuffer();
        a.PushInt(0x01020304);
        a.PushUInt16(0x0A0B);
        Assert.Equal(new byte[] { 4, 3, 2, 1, 0x0B, 0x0A }, a.ToByteArray());
        Assert.Equal(6, a.Length);
        Assert.Equal(0, a.Position);

        var c = new ByteBuffer();
        c.PutInt(0x01020304);
        c.PutUInt16(0x0A0B);
        Assert.Equal(new byte[] { 1, 2, 3, 4, 0x0A, 0x0B }, c.ToByteArray());
        Assert.Equal(6, c.Position);

        var r = new ByteBuffer([1, 2, 3, 4, 5, 6]);
        Assert.Equal(0x01020304u, r.PopUInt());
        Assert.Equal((ushort)0x0506, r.PopUInt16());
    }

    [Fact]
    public void Little_endian_order_swaps_both_families()
    {
        var a = new ByteBuffer { Order = ByteOrder.ByteOrder_LITTLE_ENDIAN };
        a.PushInt(0x01020304);
        // PushInt left the cursor at 0, so without this move PutInt would overwrite the four
        // appended bytes.
        a.Position = 4;
        a.PutInt(0x01020304);
        Assert.Equal(new byte[] { 1, 2, 3, 4, 4, 3, 2, 1 }, a.ToByteArray());
        a.Position = 0;
        Assert.Equal(0x04030201u, a.PopUInt());
        // PopLong consumes four bytes, not eight: the remaining 4, 3, 2, 1 read low byte first
        // give 0x01020304.
        Assert.Equal(0x01020304L, a.PopLong());
    }

    [Fact]
    public void Long_operations_carry_the_low_32_bits_only()
    {
        var b = new ByteBuffer();
        b.PushLong(0x1122334455667788);
        Assert.Equal(new byte[] { 0x88, 0x77, 0x66, 0x55 }, b.ToByteArray());
        b.Initialize();
        // The upper half 0xFFEEDDCC is lost on writing, so the later PopLong returns the positive
        // 0x11223344 although the value written was negative.
        b.PutLong(unchecked((long)0xFFEEDDCC_11223344));
        Assert.Equal(new byte[] { 0x11, 0x22, 0x33, 0x44 }, b.ToByteArray());
        b.Position = 0;
        Assert.Equal(0x11223344L, b.PopLong());
    }

    [Fact]
    public void Short_reads_return_zero_or_empty_and_keep_the_cursor()
    {
        var b = new ByteBuffer([1, 2, 3, 4]);
        // A request for five of four bytes yields nothing at all, not the four that exist.
        Assert.Empty(b.PopByteArray(5));
        Assert.Equal(0, b.Position);
        // From index 1 only three bytes remain, one too few for a uint; a returned zero can thus
        // mean "not enough data", and only the unmoved cursor tells it from a real zero.
        b.Position = 1;
        Assert.Equal(0u, b.PopUInt());
        Assert.Equal(1, b.Position);
        b.Position = 3;
        Assert.Equal((ushort)0, b.PopUInt16());
        Assert.Equal(0L, b.PopLong());
        Assert.Equal(new byte[] { 4 }, b.PopByteArray());
        Assert.Equal(4, b.Position);
        Assert.Empty(b.PopByteArray());
        // PopByte alone reads past the length mark.
        Assert.Equal(0, b.PopByte());
        Assert.Equal(5, b.Position);
    }

    [Fact]
    public void Cursor_write_beyond_the_length_raises_it_and_stale_bytes_stay_readable()
    {
        var b = new ByteBuffer();
        b.PushByteArray([9, 9, 9, 9, 7, 7, 7, 7, 7, 7]);
        // Initialize takes the length back to 0 without clearing storage. PushInt then covers
        // indexes 0 to 3, and the PutByte at 10 lifts the length to 11, which brings the old 7s at
        // 4 to 9 back into the output.
        b.Initialize();
        Assert.Equal(9, b.Get(0)); // storage keeps its bytes
        b.PushInt(1);
        b.Position = 10;
        b.PutByte(0xAB);
        Assert.Equal(11, b.Length);
        Assert.Equal(11, b.Position);
        Assert.Equal(new byte[] { 1, 0, 0, 0, 7, 7, 7, 7, 7, 7, 0xAB }, b.ToByteArray());
        Assert.Equal(new byte[] { 7, 7 }, b.ToByteArray(4, 2));
        var whole = b.ToByteArray();
        // ReturnArray is the same object as the last result, so a change made through one
        // reference shows in the other.
        Assert.Same(whole, b.ReturnArray);
        Assert.Empty(new ByteBuffer().ToByteArray());
    }

    [Fact]
    public void Direct_access_leaves_length_and_cursor_and_checks_the_index_range()
    {
        var b = new ByteBuffer();
        b.Put(100, 5);
        Assert.Equal(5, b.Get(100));
        Assert.Equal(0, b.Length);
        // The low 32 bits of 1L << 33 and of -1L << 40 are all zero, so an unchecked cast to int
        // would silently hit index 0 instead of throwing.
        Assert.Throws<OverflowException>(() => b.Get(1L << 33));
        Assert.Throws<OverflowException>(() => b.Put(-1L << 40, 1));
        Assert.Throws<IndexOutOfRangeException>(() => b.Get(ByteBuffer.MAX_LENGTH));
    }

    [Fact]
    public void Ranged_array_operations_check_the_source()
    {
        var b = new ByteBuffer();
        // Offset 3 plus count 5 needs eight source bytes but only six exist; the check comes
        // before any write, so the length stays 0.
        var ex = Assert.Throws<ArgumentException>(() => b.PushByteArray(new byte[6], 3, 5));
        Assert.Equal("PushByteArray Exception", ex.Message);
        ex = Assert.Throws<ArgumentException>(() => b.PutByteArray(new byte[6], 3, 5));
        Assert.Equal("PushByteArray Exception", ex.Message);
        Assert.Equal(0, b.Length);
        b.PushByteArray([1, 2, 3], 1, 0);
        b.PushByteArray([1, 2, 3], 1, -4);
        Assert.Equal(0, b.Length);
        // The push stores 4, 5, 6. The cursor is still 0, so 9 replaces the 4, and PutIntArray
        // writes 0, 0, 1, 2 from index 1, raising the length from 3 to 5.
        b.PushByteArray([1, 2, 3, 4, 5, 6], 3, 3);
        b.PutByteArray([8, 9], 1, 1);
        b.PutIntArray([0x0102]);
        Assert.Equal(new byte[] { 9, 0, 0, 1, 2 }, b.ToByteArray());
        Assert.Equal(new byte[] { 1, 2 }, new ByteBuffer([1, 2, 3], 2).ToByteArray());
    }

    [Fact]
    public void Writes_past_the_storage_fail()
    {
        var b = new ByteBuffer(new byte[ByteBuffer.MAX_LENGTH]);
        Assert.Equal(ByteBuffer.MAX_LENGTH, b.Length);
        Assert.Throws<IndexOutOfRangeException>(() => b.PushByte(1));
        Assert.Throws<IndexOutOfRangeException>(() => b.PushInt(1));
        Assert.Throws<IndexOutOfRangeException>(() => b.PushByteArray([1]));
        Assert.Equal(ByteBuffer.MAX_LENGTH, b.Length);
        // One byte of room is left, and PutUInt16 needs two.
        b.Position = ByteBuffer.MAX_LENGTH - 1;
        Assert.Throws<IndexOutOfRangeException>(() => b.PutUInt16(1));
        Assert.Throws<IndexOutOfRangeException>(() => new ByteBuffer(new byte[ByteBuffer.MAX_LENGTH + 1]));
    }
}
