namespace Frame.Game.Services;

/// <summary>
/// A fixed 16384-byte staging area. The append family (<c>Push*</c>) writes at the length mark; the cursor
/// family (<c>Pop*</c>, <c>Put*</c>) reads and overwrites at the cursor. The storage is never grown or cleared.
/// </summary>
public class ByteBuffer
{
    public const int MAX_LENGTH = 16384;

    private ByteOrder BYTE_ORDER = ByteOrder.ByteOrder_BIG_ENDIAN;
    // Made on first use: the pool's idle buffers (400 of them) hold no storage until they carry a packet.
    private byte[]? _storage;
    private byte[] TEMP_BYTE_ARRAY => _storage ??= new byte[MAX_LENGTH];
    private int CURRENT_LENGTH;
    private int CURRENT_POSITION;
    private byte[] RETURN_ARRAY = [];

    /// <summary>Set while the buffer sits idle in <see cref="ByteBufferPool"/>.</summary>
    internal bool InPool;

    public ByteBuffer() { }

    public ByteBuffer(byte[] bytes) => PushByteArray(bytes);

    public ByteBuffer(byte[] bytes, int len) => PushByteArray(bytes, 0, len);

    public ByteOrder Order { get => BYTE_ORDER; set => BYTE_ORDER = value; }

    public int Length => CURRENT_LENGTH;

    /// <summary>The cursor; the setter stores any value unchecked.</summary>
    public int Position { get => CURRENT_POSITION; set => CURRENT_POSITION = value; }

    public int RemainLength => CURRENT_LENGTH - CURRENT_POSITION;

    /// <summary>The array most recently returned by <see cref="ToByteArray()"/>.</summary>
    public byte[] ReturnArray => RETURN_ARRAY;

    /// <summary>The storage itself (for framing code that reads it in place).</summary>
    internal byte[] Storage => TEMP_BYTE_ARRAY;

    /// <summary>Length and position to 0; the storage keeps its bytes and the order is kept.</summary>
    public void Initialize()
    {
        CURRENT_LENGTH = 0;
        CURRENT_POSITION = 0;
    }

    public void PushByte(byte b)
    {
        TEMP_BYTE_ARRAY[CURRENT_LENGTH] = b;
        CURRENT_LENGTH++;
    }

    public void PushByteArray(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        EnsureRoom(CURRENT_LENGTH, bytes.Length);
        Buffer.BlockCopy(bytes, 0, TEMP_BYTE_ARRAY, CURRENT_LENGTH, bytes.Length);
        CURRENT_LENGTH += bytes.Length;
    }

    public void PushByteArray(byte[] bytes, int start, int len)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if ((long)start + len > bytes.Length) throw new ArgumentException("PushByteArray Exception");
        if (len <= 0) return;
        ArgumentOutOfRangeException.ThrowIfNegative(start);
        EnsureRoom(CURRENT_LENGTH, len);
        Buffer.BlockCopy(bytes, start, TEMP_BYTE_ARRAY, CURRENT_LENGTH, len);
        CURRENT_LENGTH += len;
    }

    public void PushUInt16(ushort v)
    {
        EnsureRoom(CURRENT_LENGTH, 2);
        WriteAppendOrder(CURRENT_LENGTH, v, 2);
        CURRENT_LENGTH += 2;
    }

    public void PushInt(int v)
    {
        EnsureRoom(CURRENT_LENGTH, 4);
        WriteAppendOrder(CURRENT_LENGTH, (uint)v, 4);
        CURRENT_LENGTH += 4;
    }

    /// <summary>Appends the low 32 bits of <paramref name="v"/> only.</summary>
    public void PushLong(long v)
    {
        EnsureRoom(CURRENT_LENGTH, 4);
        WriteAppendOrder(CURRENT_LENGTH, (uint)v, 4);
        CURRENT_LENGTH += 4;
    }

    /// <summary>The byte at the cursor; bounded by the storage, not by the length mark.</summary>
    public byte PopByte()
    {
        var b = TEMP_BYTE_ARRAY[CURRENT_POSITION];
        CURRENT_POSITION++;
        return b;
    }

    public ushort PopUInt16()
    {
        if (!HasValid(2)) return 0;
        var v = (ushort)ReadCursorOrder(CURRENT_POSITION, 2);
        CURRENT_POSITION += 2;
        return v;
    }

    public uint PopUInt()
    {
        if (!HasValid(4)) return 0;
        var v = ReadCursorOrder(CURRENT_POSITION, 4);
        CURRENT_POSITION += 4;
        return v;
    }

    public long PopLong() => PopUInt();

    /// <summary>Everything from the cursor to the length mark; the cursor moves to the mark.</summary>
    public byte[] PopByteArray()
    {
        int n = CURRENT_LENGTH - CURRENT_POSITION;
        if (n <= 0 || CURRENT_POSITION < 0) return [];
        var result = new byte[n];
        Buffer.BlockCopy(TEMP_BYTE_ARRAY, CURRENT_POSITION, result, 0, n);
        CURRENT_POSITION = CURRENT_LENGTH;
        return result;
    }

    /// <summary><paramref name="len"/> bytes from the cursor, or an empty array (cursor kept) when fewer remain.</summary>
    public byte[] PopByteArray(int len)
    {
        if (len <= 0 || !HasValid(len)) return [];
        var result = new byte[len];
        Buffer.BlockCopy(TEMP_BYTE_ARRAY, CURRENT_POSITION, result, 0, len);
        CURRENT_POSITION += len;
        return result;
    }

    public void PutByte(byte b)
    {
        TEMP_BYTE_ARRAY[CURRENT_POSITION] = b;
        CURRENT_POSITION++;
        RaiseLength();
    }

    public void PutUInt16(ushort v)
    {
        EnsureRoom(CURRENT_POSITION, 2);
        WriteCursorOrder(CURRENT_POSITION, v, 2);
        CURRENT_POSITION += 2;
        RaiseLength();
    }

    public void PutInt(int v)
    {
        EnsureRoom(CURRENT_POSITION, 4);
        WriteCursorOrder(CURRENT_POSITION, (uint)v, 4);
        CURRENT_POSITION += 4;
        RaiseLength();
    }

    /// <summary>Writes the low 32 bits of <paramref name="v"/> only.</summary>
    public void PutLong(long v)
    {
        EnsureRoom(CURRENT_POSITION, 4);
        WriteCursorOrder(CURRENT_POSITION, (uint)v, 4);
        CURRENT_POSITION += 4;
        RaiseLength();
    }

    public void PutByteArray(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        foreach (var b in bytes) PutByte(b);
    }

    public void PutByteArray(byte[] bytes, int start, int len)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if ((long)start + len > bytes.Length) throw new ArgumentException("PushByteArray Exception");
        for (int i = start; i < start + len; i++) PutByte(bytes[i]);
    }

    public void PutIntArray(int[] values)
    {
        ArgumentNullException.ThrowIfNull(values);
        foreach (var v in values) PutInt(v);
    }

    /// <summary>Storage byte <paramref name="index"/>; an index outside the 32-bit range overflows.</summary>
    public byte Get(long index) => TEMP_BYTE_ARRAY[checked((int)index)];

    /// <summary>Stores a byte in the storage; length and cursor are unchanged.</summary>
    public void Put(long index, byte value) => TEMP_BYTE_ARRAY[checked((int)index)] = value;

    public byte[] ToByteArray()
    {
        var result = new byte[CURRENT_LENGTH];
        Buffer.BlockCopy(TEMP_BYTE_ARRAY, 0, result, 0, CURRENT_LENGTH);
        RETURN_ARRAY = result;
        return result;
    }

    public byte[] ToByteArray(int start, int len)
    {
        if (start < 0 || len < 0 || (long)start + len > MAX_LENGTH) throw new IndexOutOfRangeException();
        var result = new byte[len];
        Buffer.BlockCopy(TEMP_BYTE_ARRAY, start, result, 0, len);
        RETURN_ARRAY = result;
        return result;
    }

    private bool HasValid(int count) => CURRENT_POSITION >= 0 && (long)CURRENT_POSITION + count <= CURRENT_LENGTH;

    private void RaiseLength()
    {
        if (CURRENT_POSITION > CURRENT_LENGTH) CURRENT_LENGTH = CURRENT_POSITION;
    }

    // Writes past the storage fail as a whole, before any byte is stored.
    private static void EnsureRoom(int at, int count)
    {
        if (at < 0 || (long)at + count > MAX_LENGTH) throw new IndexOutOfRangeException();
    }

    // Append family: default order writes the least significant byte first.
    private void WriteAppendOrder(int at, uint v, int width)
    {
        bool lsbFirst = BYTE_ORDER == ByteOrder.ByteOrder_BIG_ENDIAN;
        WriteBytes(at, v, width, lsbFirst);
    }

    // Cursor family: default order writes the most significant byte first.
    private void WriteCursorOrder(int at, uint v, int width)
    {
        bool lsbFirst = BYTE_ORDER != ByteOrder.ByteOrder_BIG_ENDIAN;
        WriteBytes(at, v, width, lsbFirst);
    }

    private void WriteBytes(int at, uint v, int width, bool lsbFirst)
    {
        for (int i = 0; i < width; i++)
        {
            int shift = lsbFirst ? 8 * i : 8 * (width - 1 - i);
            TEMP_BYTE_ARRAY[at + i] = (byte)(v >> shift);
        }
    }

    private uint ReadCursorOrder(int at, int width)
    {
        bool lsbFirst = BYTE_ORDER != ByteOrder.ByteOrder_BIG_ENDIAN;
        uint v = 0;
        for (int i = 0; i < width; i++)
        {
            int shift = lsbFirst ? 8 * i : 8 * (width - 1 - i);
            v |= (uint)TEMP_BYTE_ARRAY[at + i] << shift;
        }

        return v;
    }
}
