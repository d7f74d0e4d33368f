using System.Globalization;
using System.Text.Unicode;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using KeraLua;

namespace Tambric;

/// <summary>
/// Decodes a message into a new Lua table with a <see cref="WireReader"/>, along the message's plan (fields
/// found by number). Strings and bytes go from the input straight into Lua strings. Repeated scalars are taken
/// packed or not, whichever the sender chose; unknown fields are skipped; a known field with another wire type,
/// bad UTF-8 in a string, a truncated or malformed input raise <see cref="ProtoException"/>.
/// </summary>
internal sealed class ProtoDecoder
{
    /// <summary>
    /// The outermost message has depth 0, so nesting down to depth 100 is accepted and depth 101
    /// raises.
    /// </summary>
    private const int MaxDepth = 100;

    // Lua stack slots made sure of for eight levels of nesting.
    private const int StackRoom = 64;

    // Message tables are made with room for this many fields at most.
    private const int MaxSizedFields = 32;

    private RawLua _l;
    private IntPtr _h;
    private int _names;
    private byte[] _data = [];
    private int _made;
    private byte[] _copy = new byte[256];
    private ProtoOptions _options;
    private readonly WireReader _reader = new();

    /// <summary>Decodes and stores the table in the state's result slot.</summary>
    public void Decode(ProtoLuaState state, ProtoMessage message, byte[] data)
    {
        var l = new RawLua(state.Env.State);
        int top = l.GetTop();
        try
        {
            Run(state, l, message, data, data.Length);
            l.RawSetInteger((int)LuaRegistry.Index, state.ResultRef);
        }
        finally
        {
            l.SetTop(top);
        }
    }

    /// <summary>
    /// Decodes the bytes of a Lua string (copied first: a script function may run while decoding) and leaves the
    /// table on top of the stack of <paramref name="state"/>'s thread <paramref name="lua"/>; on an error the stack is as before.
    /// </summary>
    public unsafe void DecodeOnStack(ProtoLuaState state, RawLua lua, ProtoMessage message, byte* bytes, int length)
    {
        if (_copy.Length < length) _copy = new byte[Math.Max(length, _copy.Length * 2)];
        new ReadOnlySpan<byte>(bytes, length).CopyTo(_copy);
        int top = lua.GetTop();
        try
        {
            Run(state, lua, message, _copy, length);
            lua.Replace(top + 1);
            lua.SetTop(top + 1);
        }
        catch
        {
            lua.SetTop(top);
            throw;
        }
    }

    // Pushes the names table and the decoded table (on top).
    private void Run(ProtoLuaState state, RawLua l, ProtoMessage message, byte[] data, int length)
    {
        _l = l;
        _h = l.Handle;
        _data = data;
        _options = state.Options;
        try
        {
            if (!l.CheckStack(StackRoom)) throw new ProtoException("Lua stack overflow");
            state.PushTable(l);
            _names = l.GetTop();
            NewMessageTable(message);
            int t = l.GetTop();
            var input = _reader;
            input.Reset(data, length);
            input.Context = message.FullName;
            Message(input, message, t, 0, 0);
        }
        finally
        {
            _l = default;
            _data = [];
            _reader.Clear();
        }
    }

    /// <summary>The fields of a message into the table at t (which, when merging, may hold fields already).</summary>
    private void Message(WireReader input, ProtoMessage m, int t, int depth, uint endTag, bool merging = false)
    {
        if (depth > MaxDepth) throw new ProtoException(m.FullName + ": messages nested too deep");
        var l = _l;
        // A level holds a few values at most: room for eight levels is made at the top and every eighth level.
        if ((depth & 7) == 7 && !l.CheckStack(StackRoom)) throw new ProtoException("Lua stack overflow");
        int count = m.Fields.Length;
        // The message's table was made with a node for each field (up to 32): setting a field never grows it.
        // Not with oneofs: a field cleared to nil can lose its key to the collector, and setting it again may
        // then take one node more.
        bool roomy = count <= MaxSizedFields && m.Oneofs.Length == 0;
        Span<bool> seen = count <= 128 ? stackalloc bool[count] : new bool[count];
        seen.Clear();
        while (true)
        {
            uint tag = input.ReadTag();
            if (tag == 0)
            {
                if (endTag != 0) throw new ProtoException(m.FullName + ": the group has no end");
                break;
            }

            var wire = WireFormat.GetTagWireType(tag);
            if (wire == WireFormat.WireType.EndGroup)
            {
                if (tag == endTag) break;
                throw new ProtoException(m.FullName + ": an end-group tag without its group (field " + WireFormat.GetTagFieldNumber(tag) + ")");
            }

            var f = m.Find(WireFormat.GetTagFieldNumber(tag));
            if (f is null)
            {
                input.SkipLastField();
                continue;
            }

            seen[f.Index] = true;
            // The tables and strings made count towards the scripts' heap: past the limit the decode is refused.
            if ((++_made & 1023) == 0) ProtoException.EnsureRoom(0);
            if (f.IsMap)
            {
                if (wire != WireFormat.WireType.LengthDelimited) throw WrongWire(f, wire);
                MapEntry(input, f, t, depth);
            }
            else if (f.IsRepeated)
            {
                if (wire == WireFormat.WireType.LengthDelimited && f.IsPackable)
                {
                    int length = input.ReadLength();
                    int outer = input.PushLimit(length);
                    // A size hint from the run's length: exact for fixed-size values, an upper bound for varints.
                    int hint = Math.Min(f.WireType switch { WireFormat.WireType.Fixed32 => length / 4, WireFormat.WireType.Fixed64 => length / 8, _ => length }, 4096);
                    int list = Field(t, f, create: true, out bool made, hint);
                    long n = (long)l.RawLen(list);
                    while (input.Position < input.Limit)
                    {
                        Scalar(input, f);
                        if ((++_made & 1023) == 0 || (n >= 1024 && (n & (n - 1)) == 0)) ProtoException.EnsureRoom(n >= 1024 && (n & (n - 1)) == 0 ? 16 * n : 0);
                        // A list just made has array room for the hint, which no run of values exceeds.
                        if (made && n < hint) l.RawSetIntegerInPlace(list, ++n);
                        else l.RawSetInteger(list, ++n);
                    }

                    input.PopLimit(outer);
                    l.Pop(1);
                }
                else
                {
                    if (wire != f.WireType) throw WrongWire(f, wire);
                    int list = Field(t, f, create: true);
                    long n = (long)l.RawLen(list);
                    // The list's array doubles at powers of two: the next size needs its room first.
                    if (n >= 1024 && (n & (n - 1)) == 0) ProtoException.EnsureRoom(16 * n);
                    Value(input, f, depth, 0);
                    l.RawSetInteger(list, n + 1);
                    l.Pop(1);
                }
            }
            else
            {
                if (wire != f.WireType) throw WrongWire(f, wire);
                if (f.Oneof >= 0) ClearOneof(m, f, t);
                // A message field that comes again is merged into the first, as protobuf parsers do.
                int existing = f.Type is FieldType.Message or FieldType.Group ? Field(t, f, create: false) : 0;
                l.RawGetInteger(_names, f.NameSlot);
                Value(input, f, depth, existing);
                if (roomy) l.RawSetInPlace(t);
                else l.RawSet(t);
                if (existing != 0) l.Pop(1);
            }
        }

        if (_options.Defaults != ProtoDefaults.None) FillDefaults(m, t, seen, merging, roomy);
    }

    /// <summary>Pushes the table of a field of the message at t (made and stored when create and absent); 0 and nothing pushed when absent.</summary>
    private int Field(int t, ProtoField f, bool create, int hint = 0) => Field(t, f, create, out _, hint);

    private int Field(int t, ProtoField f, bool create, out bool made, int hint = 0)
    {
        var l = _l;
        made = false;
        l.RawGetInteger(_names, f.NameSlot);
        if (l.RawGet(t) == LuaType.Table) return l.GetTop();
        l.Pop(1);
        if (!create) return 0;
        made = true;
        if (f.IsMap) l.CreateTable(0, hint);
        else l.CreateTable(hint, 0);
        l.RawGetInteger(_names, f.NameSlot);
        l.PushCopy(-2);
        l.RawSet(t);
        return l.GetTop();
    }

    /// <summary>Pushes a new table for a message, sized for its fields (up to 32).</summary>
    private void NewMessageTable(ProtoMessage m) => _l.CreateTable(0, Math.Min(m.Fields.Length, MaxSizedFields));

    private void ClearOneof(ProtoMessage m, ProtoField f, int t)
    {
        var l = _l;
        foreach (var other in m.OneofFields[f.Oneof])
        {
            if (other == f) continue;
            l.RawGetInteger(_names, other.NameSlot);
            l.PushNil();
            l.RawSet(t);
        }
    }

    private void MapEntry(WireReader input, ProtoField f, int t, int depth)
    {
        var l = _l;
        var entry = f.Message!;
        l.PushNil();
        l.PushNil();
        int k = l.GetTop() - 1, v = k + 1;
        if (depth + 1 > MaxDepth) throw new ProtoException(entry.FullName + ": messages nested too deep");
        int outer = input.PushLimit(input.ReadLength());
        EntryBody(input, entry, k, depth + 1);
        input.PopLimit(outer);
        if (l.IsNil(k))
        {
            PushDefault(entry.Fields[0]);
            l.Replace(k);
        }

        var valueField = entry.Fields[1];
        if (l.IsNil(v))
        {
            if (valueField.Type == FieldType.Message)
            {
                l.NewTable();
                if (_options.Defaults != ProtoDefaults.None)
                {
                    var message = valueField.Message!;
                    Span<bool> none = message.Fields.Length <= 128 ? stackalloc bool[message.Fields.Length] : new bool[message.Fields.Length];
                    none.Clear();
                    FillDefaults(message, l.GetTop(), none, merging: false);
                }
            }
            else
            {
                PushDefault(valueField);
            }

            l.Replace(v);
        }

        int map = Field(t, f, create: true);
        l.PushCopy(k);
        l.PushCopy(v);
        l.RawSet(map);
        l.SetTop(k - 1);
    }

    /// <summary>The fields of a map entry, into the stack slots k (key) and k + 1 (value).</summary>
    private void EntryBody(WireReader input, ProtoMessage entry, int k, int depth)
    {
        var l = _l;
        while (true)
        {
            uint tag = input.ReadTag();
            if (tag == 0) return;
            var wire = WireFormat.GetTagWireType(tag);
            int number = WireFormat.GetTagFieldNumber(tag);
            var field = number is 1 or 2 ? entry.Find(number) : null;
            if (field is null)
            {
                if (wire == WireFormat.WireType.EndGroup) throw new ProtoException(entry.FullName + ": an end-group tag without its group");
                input.SkipLastField();
                continue;
            }

            if (wire != field.WireType) throw WrongWire(field, wire);
            Value(input, field, depth, 0);
            l.Replace(number == 1 ? k : k + 1);
        }
    }

    /// <summary>Pushes one value of the field; a message or group is decoded into the table at <paramref name="into"/> when not 0.</summary>
    private void Value(WireReader input, ProtoField f, int depth, int into)
    {
        var l = _l;
        switch (f.Type)
        {
            case FieldType.Message:
            {
                if (into != 0) l.PushCopy(into);
                else NewMessageTable(f.Message!);
                int outer = input.PushLimit(input.ReadLength());
                Message(input, f.Message!, l.GetTop(), depth + 1, 0, merging: into != 0);
                input.PopLimit(outer);
                return;
            }

            case FieldType.Group:
                if (into != 0) l.PushCopy(into);
                else NewMessageTable(f.Message!);
                Message(input, f.Message!, l.GetTop(), depth + 1, f.EndTag, merging: into != 0);
                return;
            case FieldType.String:
            case FieldType.Bytes:
            {
                int length = input.ReadLength();
                var span = new ReadOnlySpan<byte>(_data, input.Position, length);
                input.Advance(length);
                if (f.Type == FieldType.String && !Utf8.IsValid(span)) throw new ProtoException(f.FullName + ": the string is not valid UTF-8");
                LuaStrings.Push(_h, span);
                return;
            }

            default:
                Scalar(input, f);
                return;
        }
    }

    private void Scalar(WireReader input, ProtoField f)
    {
        var l = _l;
        switch (f.Type)
        {
            case FieldType.Double: l.PushNumber(BitConverter.Int64BitsToDouble((long)input.ReadFixed64())); break;
            case FieldType.Float: l.PushNumber(BitConverter.Int32BitsToSingle((int)input.ReadFixed32())); break;
            case FieldType.Bool: l.PushBoolean(input.ReadVarint() != 0); break;
            case FieldType.Int32: l.PushInteger((int)input.ReadVarint()); break;
            case FieldType.SInt32:
            {
                uint n = (uint)input.ReadVarint();
                l.PushInteger((int)(n >> 1) ^ -(int)(n & 1));
                break;
            }

            case FieldType.SFixed32: l.PushInteger((int)input.ReadFixed32()); break;
            case FieldType.UInt32: l.PushInteger((uint)input.ReadVarint()); break;
            case FieldType.Fixed32: l.PushInteger(input.ReadFixed32()); break;
            case FieldType.Int64: PushInt64((long)input.ReadVarint(), false); break;
            case FieldType.SInt64:
            {
                ulong n = input.ReadVarint();
                PushInt64((long)(n >> 1) ^ -(long)(n & 1), false);
                break;
            }

            case FieldType.SFixed64: PushInt64((long)input.ReadFixed64(), false); break;
            case FieldType.UInt64: PushInt64((long)input.ReadVarint(), true); break;
            case FieldType.Fixed64: PushInt64((long)input.ReadFixed64(), true); break;
            case FieldType.Enum: PushEnum(f, (int)input.ReadVarint()); break;
            default: throw new ProtoException(f.FullName + ": " + f.TypeName + " is not a scalar");
        }
    }

    /// <summary>
    /// Lua integers are signed: as a number, the unsigned value 18446744073709551615 arrives as -1
    /// with the same bits. The string form uses the flag to print it as unsigned.
    /// </summary>
    private void PushInt64(long bits, bool unsigned)
    {
        if (!_options.Int64AsString)
        {
            _l.PushInteger(bits);
            return;
        }

        _l.PushString(unsigned ? ((ulong)bits).ToString(CultureInfo.InvariantCulture) : bits.ToString(CultureInfo.InvariantCulture));
    }

    private void PushEnum(ProtoField f, long number)
    {
        var l = _l;
        if (!_options.EnumAsValue)
        {
            l.RawGetInteger(_names, f.Enum!.TableSlot);
            // On a hit the name lies above the enum's table, and Remove takes out the table
            // beneath it.
            if (l.RawGetInteger(-1, number) == LuaType.String)
            {
                l.Remove(-2);
                return;
            }

            // A number the enum does not name stays a number.
            l.Pop(2);
        }

        l.PushInteger(number);
    }

    /// <summary>
    /// Pushes exactly one value, nil if the field has no default, because the callers' RawSet and
    /// Replace count on it. Enum and 64-bit defaults go through the same helpers as decoded values
    /// and so follow the same options.
    /// </summary>
    private void PushDefault(ProtoField f)
    {
        var l = _l;
        switch (f.Default)
        {
            case byte[] bytes:
                LuaStrings.Push(_h, bytes);
                return;
            case double d:
                l.PushNumber(d);
                return;
            case bool b:
                l.PushBoolean(b);
                return;
            case long n when f.Type == FieldType.Enum:
                PushEnum(f, n);
                return;
            case long n:
                PushInt64(n, f.Type is FieldType.UInt64 or FieldType.Fixed64);
                return;
            default:
                l.PushNil();
                return;
        }
    }

    /// <summary>Gives the absent fields the option asks for their defaults; absent means not seen, or (merging) nil.</summary>
    /// <param name="roomy">the table was made with a node for every field (the sets need no room)</param>
    private void FillDefaults(ProtoMessage m, int t, ReadOnlySpan<bool> seen, bool merging, bool roomy = false)
    {
        var l = _l;
        bool all = _options.Defaults == ProtoDefaults.All;
        foreach (var f in m.Fields)
        {
            if (seen[f.Index] || f.Oneof >= 0 || (!f.IsRepeated && f.Type is FieldType.Message or FieldType.Group)) continue;
            if (f.HasPresence && !all) continue;
            if (merging)
            {
                l.RawGetInteger(_names, f.NameSlot);
                bool absent = l.RawGet(t) == LuaType.Nil;
                l.Pop(1);
                if (!absent) continue;
            }

            l.RawGetInteger(_names, f.NameSlot);
            if (f.IsRepeated) l.NewTable();
            else PushDefault(f);
            if (roomy) l.RawSetInPlace(t);
            else l.RawSet(t);
        }
    }

    private static ProtoException WrongWire(ProtoField f, WireFormat.WireType wire) =>
        new(f.FullName + ": wire type " + (int)wire + " where " + (int)f.WireType + " (" + f.TypeName + ") belongs");
}
