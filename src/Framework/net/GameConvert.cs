/*
 * Walks a record's public instance fields by reflection and moves each one through a pooled
 * ByteBuffer. Writing runs from StructToByteArray through WriteRecord to WriteField, which calls
 * WriteRecord again for a nested record; reading runs from ByteToStruct through ReadRecord to
 * ReadField, which hands on to ReadNested or ReadPrimitive. The two directions accept different
 * types: enumerations can only be written, and arrays other than byte[] and uint[] can only be
 * read. Field lists and declared sizes are cached in two concurrent dictionaries, which all calls
 * share.
 */
using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;

namespace Frame.Game.Services;

/// <summary>
/// Converts flat records to and from the byte layout of the server's C structures. A record is a value
/// type whose public fields are declared in wire order; strings and arrays take their fixed size from
/// <see cref="MarshalAsAttribute.SizeConst"/>, and <see cref="StructLayoutAttribute.CharSet"/> =
/// <see cref="CharSet.Unicode"/> marks a record whose strings are wide (UTF-16).
/// </summary>
/// <remarks>
/// Single numbers are little-endian; <c>uint[]</c> fields are written most significant byte first. A
/// truncated input leaves the fields it does not reach at their defaults.
/// </remarks>
public static class GameConvert
{
    private const string UnknownType = "StructToByteArray UNKnow Type To Byte Aray Value  ";

    /// <summary>
    /// Holds the declared sizes, 0 included, so the attribute lookup is not repeated for each
    /// record converted.
    /// </summary>
    private static readonly ConcurrentDictionary<FieldInfo, int> mFieldBuffer = new();
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();
    /// <summary>
    /// Decodes narrow strings in ReadField; WriteString encodes them as UTF-8 instead. It is set in
    /// the static constructor because a field initializer would run before the provider is
    /// registered.
    /// </summary>
    private static readonly Encoding s_narrow;

    static GameConvert()
    {
        // GB2312 comes from the code pages provider, so this must precede the lookup, which would
        // otherwise throw and leave the class unusable.
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
        s_narrow = Encoding.GetEncoding("GB2312");
    }

    public static byte[] StructToByteArray<T>(T structObject)
    {
        ArgumentNullException.ThrowIfNull(structObject);
        var buffer = ByteBufferPool.PopPacket();
        try
        {
            // A value passed as object is laid out by its runtime type, since typeof(object) has
            // no fields to write; otherwise T decides.
            WriteRecord(buffer, structObject, typeof(T) == typeof(object) ? structObject.GetType() : typeof(T));
            // The pop has to start at the first byte written, so the position goes back to 0.
            buffer.Position = 0;
            return buffer.PopByteArray();
        }
        finally
        {
            ByteBufferPool.DropPacket(buffer);
        }
    }

    public static T ByteToStruct<T>(byte[] bytebuffer) where T : struct
    {
        ArgumentNullException.ThrowIfNull(bytebuffer);
        return ByteToStruct<T>(bytebuffer, bytebuffer.Length);
    }

    /// <summary>A new record whose fields are read in order from the first <paramref name="len"/> bytes.</summary>
    public static T ByteToStruct<T>(byte[] bytebuffer, int len) where T : struct
    {
        ArgumentNullException.ThrowIfNull(bytebuffer);
        // Both bounds are checked before a buffer is taken from the pool, so a bad length leaves
        // nothing to give back.
        ArgumentOutOfRangeException.ThrowIfNegative(len);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(len, bytebuffer.Length);
        var buffer = ByteBufferPool.PopPacket();
        try
        {
            buffer.PushByteArray(bytebuffer, 0, len);
            return (T)ReadRecord(buffer, typeof(T));
        }
        finally
        {
            ByteBufferPool.DropPacket(buffer);
        }
    }

    /// <summary>The declared fixed size of a field, 0 when none (looked up once per field).</summary>
    public static int GetSizeConstOfMarshal(FieldInfo fieldInfo)
    {
        ArgumentNullException.ThrowIfNull(fieldInfo);
        return mFieldBuffer.GetOrAdd(fieldInfo, static f => f.GetCustomAttribute<MarshalAsAttribute>()?.SizeConst ?? 0);
    }

    /// <summary>
    /// Reflection does not promise an order for GetFields, but the wire layout depends on it.
    /// Sorting by metadata token restores the declaration order, so moving a field in a record
    /// changes its format.
    /// </summary>
    private static FieldInfo[] Fields(Type type) =>
        s_fields.GetOrAdd(type, static t => [.. t.GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(f => f.MetadataToken)]);

    /// <summary>
    /// A nested record goes by its own attribute, not by that of the record around it.
    /// </summary>
    private static bool IsWide(Type record) => record.StructLayoutAttribute?.CharSet == CharSet.Unicode;

    /// <summary>
    /// Structs that are walked field by field. Decimal is excluded, so it ends in the
    /// NotSupportedException of either direction.
    /// </summary>
    private static bool IsRecord(Type type) => type.IsValueType && !type.IsPrimitive && !type.IsEnum && type != typeof(decimal);

    private static void WriteRecord(ByteBuffer buffer, object record, Type type)
    {
        bool wide = IsWide(type);
        foreach (var field in Fields(type)) WriteField(buffer, field.FieldType, field.GetValue(record), GetSizeConstOfMarshal(field), wide);
    }

    /// <summary>
    /// The size counts only for strings. An array goes out at its own length without padding, so it
    /// must already have its declared length if the fields after it are to line up.
    /// </summary>
    private static void WriteField(ByteBuffer buffer, Type type, object? value, int size, bool wide)
    {
        Span<byte> scratch = stackalloc byte[8];
        switch (value)
        {
            case byte b when type == typeof(byte):
                buffer.PutByte(b);
                return;
            case ushort v:
                BinaryPrimitives.WriteUInt16LittleEndian(scratch, v);
                Put(buffer, scratch[..2]);
                return;
            case short v:
                BinaryPrimitives.WriteInt16LittleEndian(scratch, v);
                Put(buffer, scratch[..2]);
                return;
            case uint v when !type.IsEnum:
                BinaryPrimitives.WriteUInt32LittleEndian(scratch, v);
                Put(buffer, scratch[..4]);
                return;
            case int v when !type.IsEnum:
                BinaryPrimitives.WriteInt32LittleEndian(scratch, v);
                Put(buffer, scratch[..4]);
                return;
            case ulong v:
                BinaryPrimitives.WriteUInt64LittleEndian(scratch, v);
                Put(buffer, scratch);
                return;
            case long v:
                BinaryPrimitives.WriteInt64LittleEndian(scratch, v);
                Put(buffer, scratch);
                return;
            case float v:
                BinaryPrimitives.WriteSingleLittleEndian(scratch, v);
                Put(buffer, scratch[..4]);
                return;
            case double v:
                BinaryPrimitives.WriteDoubleLittleEndian(scratch, v);
                Put(buffer, scratch);
                return;
            // The type test matters because the runtime lets an sbyte[] match byte[], and an int[]
            // match uint[] below; with it, such fields go on to the exception at the end.
            case byte[] bytes when type == typeof(byte[]):
                buffer.PutByteArray(bytes);
                return;
            case uint[] values when type == typeof(uint[]):
                // The cast keeps all 32 bits: 0xFFFFFFFF becomes -1, which has the same four
                // bytes.
                buffer.PutIntArray(Array.ConvertAll(values, v => unchecked((int)v)));
                return;
        }

        if (type.IsEnum)
        {
            // An enumeration takes four bytes whatever its underlying type; a value outside the
            // int range throws an OverflowException.
            BinaryPrimitives.WriteInt32LittleEndian(scratch, Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture));
            Put(buffer, scratch[..4]);
        }
        else if (type == typeof(string))
        {
            WriteString(buffer, (string?)value ?? string.Empty, size, wide);
        }
        else if (type == typeof(byte[]) || type == typeof(uint[]))
        {
            // a null array writes nothing, as an empty one does
        }
        else if (IsRecord(type))
        {
            WriteRecord(buffer, value ?? Activator.CreateInstance(type)!, type);
        }
        else
        {
            throw new NotSupportedException(UnknownType + type.Name);
        }
    }

    /// <summary>
    /// Writes the text, then zeros up to size, which counts UTF-16 units when wide and bytes when
    /// narrow. "AB" with size 4 gives 4 + 4 = 8 bytes when wide and 2 + 2 = 4 when narrow. Text
    /// that already fills size gets no terminator.
    /// </summary>
    private static void WriteString(ByteBuffer buffer, string text, int size, bool wide)
    {
        if (wide)
        {
            var bytes = Encoding.Unicode.GetBytes(text);
            buffer.PutByteArray(bytes);
            for (int i = bytes.Length / 2; i < size; i++)
            {
                buffer.PutByte(0);
                buffer.PutByte(0);
            }
        }
        else
        {
            var bytes = Encoding.UTF8.GetBytes(text);
            buffer.PutByteArray(bytes);
            for (int i = bytes.Length; i < size; i++) buffer.PutByte(0);
        }
    }

    /// <summary>
    /// Feeds the bytes singly, so the order laid out in scratch holds whatever byte order the
    /// buffer uses for its multi-byte operations.
    /// </summary>
    private static void Put(ByteBuffer buffer, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes) buffer.PutByte(b);
    }

    private static object ReadRecord(ByteBuffer buffer, Type type)
    {
        // The record stays boxed while its fields are set; SetValue on an unboxed struct would
        // change a temporary copy and lose the value.
        var record = Activator.CreateInstance(type)!;
        bool wide = IsWide(type);
        foreach (var field in Fields(type))
        {
            var value = ReadField(buffer, field.FieldType, GetSizeConstOfMarshal(field), wide);
            if (value is not null) field.SetValue(record, value);
        }

        return record;
    }

    private static object? ReadField(ByteBuffer buffer, Type type, int size, bool wide)
    {
        if (type == typeof(string))
        {
            // A wide size of 4 asks for 8 bytes. The request is then cut to what the buffer still
            // holds, with a negative remainder taken as 0.
            int want = wide ? 2 * size : size;
            var bytes = buffer.PopByteArray(Math.Min(want, Math.Max(0, buffer.RemainLength)));
            var text = (wide ? Encoding.Unicode : s_narrow).GetString(bytes);
            // The text ends at the first NUL, which drops the padding: narrow bytes 41 42 00 00
            // give "AB".
            int zero = text.IndexOf('\0', StringComparison.Ordinal);
            if (zero >= 0) text = text[..zero];
            // Null leaves the field unset, so a string written as empty comes back as null.
            return text.Length == 0 ? null : text;
        }

        if (type == typeof(byte[])) return buffer.PopByteArray(size);
        if (type.IsArray)
        {
            var element = type.GetElementType()!;
            // Strings, enumerations and nested arrays are refused as elements before the array is
            // created.
            if (!element.IsPrimitive && !IsRecord(element)) throw new NotSupportedException("ByteToStruct cannot read " + type.Name);
            var array = Array.CreateInstance(element, size);
            for (int i = 0; i < size; i++)
            {
                var item = IsRecord(element) ? ReadNested(buffer, element) : ReadPrimitive(buffer, element);
                // When the input ends early the array keeps its full declared length, with the
                // remaining elements at their defaults.
                if (item is null) break;
                array.SetValue(item, i);
            }

            return array;
        }

        if (type.IsEnum) throw new NotSupportedException("ByteToStruct cannot read the enumeration " + type.Name);
        if (IsRecord(type)) return ReadNested(buffer, type);
        return ReadPrimitive(buffer, type);
    }

    /// <summary>
    /// Takes the record's marshalled size out of the outer buffer and reads the fields from a
    /// second one, so they cannot run into the data that follows. That size includes alignment
    /// padding: a byte and a uint take 8 bytes by default and 5 with Pack = 1. WriteRecord emits no
    /// padding, so both directions agree when the record is packed.
    /// </summary>
    private static object? ReadNested(ByteBuffer buffer, Type type)
    {
        var bytes = buffer.PopByteArray(Marshal.SizeOf(type));
        if (bytes.Length == 0) return null;
        var inner = ByteBufferPool.PopPacket(bytes);
        try
        {
            return ReadRecord(inner, type);
        }
        finally
        {
            ByteBufferPool.DropPacket(inner);
        }
    }

    // Null when the input has ended: the field keeps its default.
    private static object? ReadPrimitive(ByteBuffer buffer, Type type)
    {
        // The width is settled before anything is popped. Primitives without one here, such as
        // bool, char and sbyte, throw, and so does decimal.
        int width = type == typeof(byte) ? 1
            : type == typeof(ushort) || type == typeof(short) ? 2
            : type == typeof(uint) || type == typeof(int) || type == typeof(float) ? 4
            : type == typeof(ulong) || type == typeof(long) || type == typeof(double) ? 8
            : throw new NotSupportedException("ByteToStruct cannot read " + type.Name);
        var b = buffer.PopByteArray(width);
        if (b.Length == 0) return null;
        if (type == typeof(byte)) return b[0];
        if (type == typeof(ushort)) return BinaryPrimitives.ReadUInt16LittleEndian(b);
        if (type == typeof(short)) return BinaryPrimitives.ReadInt16LittleEndian(b);
        if (type == typeof(uint)) return BinaryPrimitives.ReadUInt32LittleEndian(b);
        if (type == typeof(int)) return BinaryPrimitives.ReadInt32LittleEndian(b);
        if (type == typeof(float)) return BinaryPrimitives.ReadSingleLittleEndian(b);
        if (type == typeof(ulong)) return BinaryPrimitives.ReadUInt64LittleEndian(b);
        if (type == typeof(long)) return BinaryPrimitives.ReadInt64LittleEndian(b);
        return BinaryPrimitives.ReadDoubleLittleEndian(b);
    }
}
