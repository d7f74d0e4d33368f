using System.Buffers.Binary;
using System.Globalization;
using System.Text.Unicode;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using KeraLua;

namespace Tambric;

/// <summary>
/// Encodes a Lua table as a message in two passes. The first walks the table along the message's plan with raw
/// reads, checks every value and records one operation per wire item (string bytes are pointed at, not copied)
/// with the size of every nested message; the second writes the operations as wire bytes into an array of exactly
/// the message's size, or into a reused buffer from which the Lua string is made. Buffers are reused between calls.
/// </summary>
internal sealed class ProtoEncoder
{
    /// <summary>
    /// The root message has depth 0, so 100 levels below it pass and the next one throws. A table
    /// that contains itself therefore ends in an error instead of endless recursion.
    /// </summary>
    private const int MaxDepth = 100;

    // Lua stack slots made sure of for eight levels of nesting.
    private const int StackRoom = 64;

    /// <summary>
    /// Selects what Write emits after the tag. Length is only a prefix whose content follows as
    /// separate operations, Bytes is a prefix plus its content, and TagOnly marks the start or end
    /// of a group.
    /// </summary>
    private enum OpKind : byte
    {
        Varint,
        Fixed32,
        Fixed64,
        Bytes,
        Length,
        TagOnly,
    }

    /// <summary>
    /// Bits holds the value of the three numeric kinds, Length serves Length and Bytes, and Pointer
    /// serves Bytes alone. A Tag of 0 means no tag is written, as for the elements of a packed run.
    /// </summary>
    private struct Op
    {
        public OpKind Kind;
        public uint Tag;
        public long Bits;
        public IntPtr Pointer;
        public int Length;
    }

    private Op[] _ops = new Op[64];
    private int _count;
    private RawLua _l;
    private IntPtr _h;
    /// <summary>
    /// Absolute stack index of the table with field names and enum tables, so it stays right while
    /// values are pushed above it.
    /// </summary>
    private int _names;

    private byte[] _out = new byte[256];

    /// <summary>The encoded message; a value that does not fit raises <see cref="ProtoException"/>.</summary>
    public byte[] Encode(ProtoLuaState state, ProtoMessage message, LuaTable? table)
    {
        var l = new RawLua(state.Env.State);
        int top = l.GetTop();
        try
        {
            if (!l.CheckStack(StackRoom)) throw new ProtoException("Lua stack overflow");
            if (table is null) l.NewTable();
            else table.Push(l.State);
            int size = Plan(state, l, message, l.GetTop());
            // The bytes and the Lua string made from them count towards the scripts' heap.
            ProtoException.EnsureRoom(2L * size);
            EnsureOut(size);
            if (WriteOps(_out) != size) throw new InvalidOperationException("the message's size changed while it was written");
            return _out.AsSpan(0, size).ToArray();
        }
        finally
        {
            l.SetTop(top);
            _l = default;
        }
    }

    /// <summary>
    /// Encodes the table at <paramref name="index"/> (0: an empty message) of the thread <paramref name="lua"/> and
    /// pushes the bytes as a Lua string, with no managed copy of them.
    /// </summary>
    public unsafe void EncodeToString(ProtoLuaState state, RawLua lua, ProtoMessage message, int index)
    {
        int top = lua.GetTop();
        try
        {
            if (!lua.CheckStack(StackRoom)) throw new ProtoException("Lua stack overflow");
            if (index == 0)
            {
                lua.NewTable();
                index = lua.GetTop();
            }

            int size = Plan(state, lua, message, index);
            ProtoException.EnsureRoom(_out.Length < size + WriteSlack ? 2L * size : size);
            EnsureOut(size);
            int written = WriteOps(_out);
            lua.SetTop(top);
            LuaStrings.Push(lua.Handle, _out.AsSpan(0, written));
        }
        catch
        {
            lua.SetTop(top);
            throw;
        }
        finally
        {
            // The operations' string pointers are only valid during the call; the next plan overwrites every
            // operation it makes (nothing in them keeps a managed object).
            _l = default;
        }
    }

    // The writer checks its room once per operation: the buffer holds the message and the most one operation writes beyond it.
    private const int WriteSlack = 20;

    private void EnsureOut(int size)
    {
        if (_out.Length < size + WriteSlack) _out = new byte[Math.Max(size + WriteSlack, _out.Length * 2)];
    }

    // The first pass over the table at t: the operations and the message's size (the names table is pushed).
    private int Plan(ProtoLuaState state, RawLua l, ProtoMessage message, int t)
    {
        _l = l;
        _h = l.Handle;
        _count = 0;
        state.PushTable(l);
        _names = l.GetTop();
        long size = Message(message, t, 0);
        if (size > int.MaxValue) throw new ProtoException(message.FullName + ": the message is larger than 2 GB");
        return (int)size;
    }

    private long Message(ProtoMessage m, int t, int depth)
    {
        if (depth > MaxDepth) throw new ProtoException(m.FullName + ": tables nested too deep (a cycle?)");
        var l = _l;
        // A level holds a few values at most: room for eight levels is made at the top and every eighth level.
        if ((depth & 7) == 7 && !l.CheckStack(StackRoom)) throw new ProtoException("Lua stack overflow");
        int oneofs = m.Oneofs.Length;
        Span<int> chosen = oneofs <= 16 ? stackalloc int[oneofs] : new int[oneofs];
        chosen.Clear();
        long size = 0;
        var fields = m.Fields;
        // Each field's value is read into the slot above the stack's top, and popped before the next.
        int v = l.GetTop() + 1;
        for (int i = 0; i < fields.Length; i++)
        {
            var f = fields[i];
            l.RawGetInteger(_names, f.NameSlot);
            var type = l.RawGet(t);
            if (type == LuaType.Nil)
            {
                l.Pop(1);
                if (f.IsRequired) throw new ProtoException(f.FullName + ": required field missing");
                continue;
            }

            if (f.Oneof >= 0)
            {
                if (chosen[f.Oneof] != 0)
                {
                    throw new ProtoException(m.FullName + ": oneof '" + m.Oneofs[f.Oneof] + "' has more than one field set ('"
                        + fields[chosen[f.Oneof] - 1].Name + "' and '" + f.Name + "')");
                }

                chosen[f.Oneof] = i + 1;
            }

            if (f.IsMap) size += Map(f, v, depth);
            else if (f.IsRepeated) size += Repeated(f, v, type, depth);
            else size += Single(f, v, type, !f.HasPresence, depth);
            l.SetTop(v - 1);
        }

        return size;
    }

    private long Repeated(ProtoField f, int v, LuaType type, int depth)
    {
        var l = _l;
        if (type != LuaType.Table) throw Mismatch(f, "table (a list)", v);
        long n = (long)l.RawLen(v);
        if (n == 0) return 0;
        long size = 0;
        if (f.IsPacked)
        {
            int at = Add(OpKind.Length, f.PackedTag, 0);
            long inner = 0;
            for (long i = 1; i <= n; i++)
            {
                var item = l.RawGetInteger(v, i);
                if (item == LuaType.Nil) throw new ProtoException(f.FullName + ": the list has a hole at [" + i + "]");
                var kind = Scalar(f, v + 1, item, out long bits, out _);
                Add(kind, 0, bits);
                inner += ValueSize(kind, bits);
                l.Pop(1);
            }

            _ops[at].Length = CheckedLength(inner, f);
            return f.TagSize + CodedOutputStream.ComputeLengthSize((int)inner) + inner;
        }

        for (long i = 1; i <= n; i++)
        {
            var item = l.RawGetInteger(v, i);
            if (item == LuaType.Nil) throw new ProtoException(f.FullName + ": the list has a hole at [" + i + "]");
            size += Single(f, v + 1, item, false, depth);
            l.Pop(1);
        }

        return size;
    }

    private long Map(ProtoField f, int v, int depth)
    {
        var l = _l;
        if (l.Type(v) != LuaType.Table) throw Mismatch(f, "table (a map)", v);
        var entry = f.Message!;
        var key = entry.Fields[0];
        var value = entry.Fields[1];
        long size = 0;
        l.PushNil();
        while (l.Next(v))
        {
            int top = l.GetTop();
            int at = Add(OpKind.Length, f.Tag, 0);
            // Like Google.Protobuf, an entry leaves out a key or scalar value equal to its default.
            long inner = Single(key, top - 1, l.Type(top - 1), true, depth) + Single(value, top, l.Type(top), true, depth);
            _ops[at].Length = CheckedLength(inner, f);
            size += f.TagSize + CodedOutputStream.ComputeLengthSize((int)inner) + inner;
            l.SetTop(top - 1);
        }

        return size;
    }

    /// <summary>One value with its tag; nothing when <paramref name="skipDefault"/> and the value is its type's zero.</summary>
    private long Single(ProtoField f, int v, LuaType type, bool skipDefault, int depth)
    {
        var l = _l;
        switch (f.Type)
        {
            case FieldType.Message:
            {
                if (type != LuaType.Table) throw Mismatch(f, "table", v);
                int at = Add(OpKind.Length, f.Tag, 0);
                long inner = Message(f.Message!, v, depth + 1);
                _ops[at].Length = CheckedLength(inner, f);
                return f.TagSize + CodedOutputStream.ComputeLengthSize((int)inner) + inner;
            }

            case FieldType.Group:
            {
                if (type != LuaType.Table) throw Mismatch(f, "table", v);
                Add(OpKind.TagOnly, f.Tag, 0);
                long inner = Message(f.Message!, v, depth + 1);
                Add(OpKind.TagOnly, f.EndTag, 0);
                return (2L * f.TagSize) + inner;
            }

            case FieldType.String:
            case FieldType.Bytes:
            {
                if (type != LuaType.String) throw Mismatch(f, "string", v);
                var span = LuaStrings.Peek(_h, v, out var p);
                if (f.Type == FieldType.String && !Utf8.IsValid(span)) throw new ProtoException(f.FullName + ": the string is not valid UTF-8");
                if (skipDefault && span.IsEmpty) return 0;
                int at = Add(OpKind.Bytes, f.Tag, 0);
                _ops[at].Pointer = p;
                _ops[at].Length = span.Length;
                return f.TagSize + CodedOutputStream.ComputeLengthSize(span.Length) + span.Length;
            }

            default:
            {
                var kind = Scalar(f, v, type, out long bits, out bool isZero);
                if (skipDefault && isZero) return 0;
                Add(kind, f.Tag, bits);
                return f.TagSize + ValueSize(kind, bits);
            }
        }
    }

    /// <summary>A number, boolean or enum as its wire bits.</summary>
    private OpKind Scalar(ProtoField f, int v, LuaType type, out long bits, out bool isZero)
    {
        var l = _l;
        switch (f.Type)
        {
            case FieldType.Double:
            {
                double d = Number(f, v, type);
                bits = BitConverter.DoubleToInt64Bits(d);
                isZero = d == 0;
                return OpKind.Fixed64;
            }

            case FieldType.Float:
            {
                float x = (float)Number(f, v, type);
                bits = BitConverter.SingleToInt32Bits(x);
                isZero = x == 0;
                return OpKind.Fixed32;
            }

            case FieldType.Bool:
                if (type != LuaType.Boolean) throw Mismatch(f, "boolean", v);
                bits = l.ToBoolean(v) ? 1 : 0;
                isZero = bits == 0;
                return OpKind.Varint;
            case FieldType.Enum:
                bits = EnumNumber(f, v, type);
                isZero = bits == 0;
                return OpKind.Varint;
            case FieldType.Int32:
                bits = Integer(f, v, type, int.MinValue, int.MaxValue);
                break;
            case FieldType.SInt32:
            {
                int n = (int)Integer(f, v, type, int.MinValue, int.MaxValue);
                bits = (uint)((n << 1) ^ (n >> 31));
                break;
            }

            case FieldType.SFixed32:
                bits = (uint)(int)Integer(f, v, type, int.MinValue, int.MaxValue);
                isZero = bits == 0;
                return OpKind.Fixed32;
            case FieldType.UInt32:
                bits = Integer(f, v, type, 0, uint.MaxValue);
                break;
            case FieldType.Fixed32:
                bits = Integer(f, v, type, 0, uint.MaxValue);
                isZero = bits == 0;
                return OpKind.Fixed32;
            case FieldType.Int64:
                bits = Integer(f, v, type, long.MinValue, long.MaxValue);
                break;
            case FieldType.SInt64:
            {
                long n = Integer(f, v, type, long.MinValue, long.MaxValue);
                bits = (n << 1) ^ (n >> 63);
                break;
            }

            case FieldType.SFixed64:
                bits = Integer(f, v, type, long.MinValue, long.MaxValue);
                isZero = bits == 0;
                return OpKind.Fixed64;
            case FieldType.UInt64:
                bits = Integer(f, v, type, long.MinValue, long.MaxValue, unsigned64: true);
                break;
            case FieldType.Fixed64:
                bits = Integer(f, v, type, long.MinValue, long.MaxValue, unsigned64: true);
                isZero = bits == 0;
                return OpKind.Fixed64;
            default:
                throw new ProtoException(f.FullName + ": " + f.TypeName + " is not a scalar");
        }

        isZero = bits == 0;
        return OpKind.Varint;
    }

    private double Number(ProtoField f, int v, LuaType type)
    {
        var l = _l;
        if (type == LuaType.Number) return l.ToNumber(v);
        if (type == LuaType.String && double.TryParse(LuaStrings.Peek(_h, v, out _), NumberStyles.Float, CultureInfo.InvariantCulture, out double d)) return d;
        throw Mismatch(f, "number", v);
    }

    /// <summary>
    /// An integer in [min, max]: a Lua integer, a float with an integral value, or a decimal string (the way to
    /// write a uint64 above 2^63-1 other than its negative two's-complement integer).
    /// </summary>
    private long Integer(ProtoField f, int v, LuaType type, long min, long max, bool unsigned64 = false)
    {
        var l = _l;
        long n;
        switch (type)
        {
            // An integer, or a float with an integral value in the integers' range.
            case LuaType.Number when l.TryToInteger(v, out n):
                break;
            case LuaType.Number:
            {
                double d = l.ToNumber(v);
                if (d != Math.Floor(d) || double.IsInfinity(d)) throw new ProtoException(f.FullName + ": " + d.ToString("R", CultureInfo.InvariantCulture) + " is not an integer");
                if (unsigned64 && d >= 9223372036854775808.0 && d < 18446744073709551616.0) n = (long)(ulong)d;
                else if (d >= -9223372036854775808.0 && d < 9223372036854775808.0) n = (long)d;
                else throw OutOfRange(f, d.ToString("R", CultureInfo.InvariantCulture));
                break;
            }

            case LuaType.String:
            {
                var text = LuaStrings.Peek(_h, v, out _);
                if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n)) break;
                if (unsigned64 && ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out ulong u))
                {
                    n = (long)u;
                    break;
                }

                throw Mismatch(f, "integer", v);
            }

            default:
                throw Mismatch(f, "integer", v);
        }

        if (n < min || n > max) throw OutOfRange(f, n.ToString(CultureInfo.InvariantCulture));
        return n;
    }

    private long EnumNumber(ProtoField f, int v, LuaType type)
    {
        var l = _l;
        if (type == LuaType.String)
        {
            l.RawGetInteger(_names, f.Enum!.TableSlot);
            l.PushCopy(v);
            var found = l.RawGet(-2);
            long n = found == LuaType.Number ? l.ToInteger(-1) : 0;
            l.Pop(2);
            if (found != LuaType.Number)
            {
                throw new ProtoException(f.FullName + ": '" + l.ToString(v, false) + "' is not a value of " + f.Enum.FullName);
            }

            return n;
        }

        return Integer(f, v, type, int.MinValue, int.MaxValue);
    }

    private ProtoException Mismatch(ProtoField f, string expected, int v) =>
        new(f.FullName + ": " + expected + " expected, got " + _l.TypeName(_l.Type(v)));

    private static ProtoException OutOfRange(ProtoField f, string value) =>
        new(f.FullName + ": " + value + " is out of range for " + ProtoSchema.ScalarName(f.Type));

    /// <summary>
    /// Callers run this before they cast the same length to int for the size of its prefix.
    /// </summary>
    private static int CheckedLength(long length, ProtoField f) =>
        length <= int.MaxValue ? (int)length : throw new ProtoException(f.FullName + ": the value is larger than 2 GB");

    /// <summary>
    /// Must agree with Write: 300 takes two bytes as a varint, and bits with the top sign bit set
    /// take ten.
    /// </summary>
    private static int ValueSize(OpKind kind, long bits) => kind switch
    {
        OpKind.Fixed32 => 4,
        OpKind.Fixed64 => 8,
        _ => CodedOutputStream.ComputeRawVarint64Size((ulong)bits),
    };

    private int Add(OpKind kind, uint tag, long bits)
    {
        if (_count == _ops.Length)
        {
            // The plan grows with the table: past the scripts' room the encode is refused.
            ProtoException.EnsureRoom(_ops.Length * 2L * System.Runtime.CompilerServices.Unsafe.SizeOf<Op>());
            Array.Resize(ref _ops, _ops.Length * 2);
        }
        ref var op = ref _ops[_count];
        op.Kind = kind;
        op.Tag = tag;
        op.Bits = bits;
        op.Pointer = IntPtr.Zero;
        op.Length = 0;
        return _count++;
    }

    /// <summary>The second pass: the operations as wire bytes from the start of <paramref name="dst"/> (the size and <see cref="WriteSlack"/>); the length written.</summary>
    private unsafe int WriteOps(byte[] dst)
    {
        // An operation writes at most a tag, a length or value and its bytes: checked before each, so that even a
        // wrong plan never writes past the array.
        fixed (byte* start = dst)
        {
            byte* p = start;
            byte* end = start + dst.Length;
            var ops = _ops.AsSpan(0, _count);
            for (int i = 0; i < ops.Length; i++)
            {
                ref var op = ref ops[i];
                if (end - p < 20 + (op.Kind == OpKind.Bytes ? op.Length : 0)) throw new InvalidOperationException("the message's size changed while it was written");
                if (op.Tag != 0) p = Varint(p, op.Tag);
                switch (op.Kind)
                {
                    case OpKind.Varint:
                        p = Varint(p, (ulong)op.Bits);
                        break;
                    case OpKind.Fixed32:
                        BinaryPrimitives.WriteUInt32LittleEndian(new Span<byte>(p, 4), (uint)op.Bits);
                        p += 4;
                        break;
                    case OpKind.Fixed64:
                        BinaryPrimitives.WriteUInt64LittleEndian(new Span<byte>(p, 8), (ulong)op.Bits);
                        p += 8;
                        break;
                    case OpKind.Length:
                        p = Varint(p, (uint)op.Length);
                        break;
                    case OpKind.Bytes:
                        p = Varint(p, (uint)op.Length);
                        Buffer.MemoryCopy((void*)op.Pointer, p, op.Length, op.Length);
                        p += op.Length;
                        break;
                }
            }

            return (int)(p - start);
        }
    }

    private static unsafe byte* Varint(byte* p, ulong v)
    {
        while (v >= 0x80)
        {
            *p++ = (byte)(v | 0x80);
            v >>= 7;
        }

        *p++ = (byte)v;
        return p;
    }
}
