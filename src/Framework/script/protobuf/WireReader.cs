using System.Buffers.Binary;
using Google.Protobuf;

namespace Tambric;

/// <summary>
/// The protocol-buffer wire format read from a byte array, for the decoder: tags, varints, fixed values and
/// length-delimited runs within a limit that nested messages narrow. Anything malformed or truncated raises
/// <see cref="ProtoException"/> (never an index error), so a decode of hostile bytes answers nil and a reason.
/// </summary>
internal sealed class WireReader
{
    private byte[] _data = [];
    private int _pos;
    private int _limit;
    private uint _lastTag;

    /// <summary>The message being read, for the reasons given.</summary>
    public string Context { get; set; } = string.Empty;

    public int Position => _pos;

    public int Limit => _limit;

    public void Reset(byte[] data, int length)
    {
        _data = data;
        _pos = 0;
        _limit = length;
        _lastTag = 0;
    }

    /// <summary>Lets go of the array.</summary>
    public void Clear() => _data = [];

    /// <summary>The next tag, or 0 at the limit.</summary>
    public uint ReadTag()
    {
        if (_pos >= _limit)
        {
            _lastTag = 0;
            return 0;
        }

        ulong v = ReadVarint();
        if (v > uint.MaxValue || (v >> 3) == 0) throw Malformed("a field numbered 0 or above 2^29");
        _lastTag = (uint)v;
        return _lastTag;
    }

    public ulong ReadVarint()
    {
        var d = _data;
        int p = _pos;
        // Most varints (tags, small numbers, lengths) are one byte.
        if (p < _limit && (uint)p < (uint)d.Length && d[p] < 0x80)
        {
            _pos = p + 1;
            return d[p];
        }

        ulong result = 0;
        for (int shift = 0; shift < 70; shift += 7)
        {
            if (p >= _limit) throw Truncated();
            byte b = d[p++];
            result |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80)
            {
                _pos = p;
                return result;
            }
        }

        throw Malformed("a varint longer than 10 bytes");
    }

    public uint ReadFixed32()
    {
        if (_limit - _pos < 4) throw Truncated();
        uint v = BinaryPrimitives.ReadUInt32LittleEndian(_data.AsSpan(_pos, 4));
        _pos += 4;
        return v;
    }

    public ulong ReadFixed64()
    {
        if (_limit - _pos < 8) throw Truncated();
        ulong v = BinaryPrimitives.ReadUInt64LittleEndian(_data.AsSpan(_pos, 8));
        _pos += 8;
        return v;
    }

    /// <summary>A length prefix that fits in what is left before the limit.</summary>
    public int ReadLength()
    {
        ulong n = ReadVarint();
        if (n > (ulong)(_limit - _pos)) throw Truncated();
        return (int)n;
    }

    /// <summary>Moves past a length-delimited run whose length was read.</summary>
    public void Advance(int length) => _pos += length;

    /// <summary>Narrows the limit to the next <paramref name="length"/> bytes (checked by <see cref="ReadLength"/>); the old limit.</summary>
    public int PushLimit(int length)
    {
        int old = _limit;
        _limit = _pos + length;
        return old;
    }

    /// <summary>Back to the outer limit once the nested run was read to its end.</summary>
    public void PopLimit(int old)
    {
        if (_pos != _limit) throw Truncated();
        _limit = old;
    }

    /// <summary>Skips the value of the last tag read (a group with everything in it up to its end).</summary>
    public void SkipLastField(int depth = 0)
    {
        uint tag = _lastTag;
        switch (WireFormat.GetTagWireType(tag))
        {
            case WireFormat.WireType.Varint:
                ReadVarint();
                return;
            case WireFormat.WireType.Fixed64:
                if (_limit - _pos < 8) throw Truncated();
                _pos += 8;
                return;
            case WireFormat.WireType.Fixed32:
                if (_limit - _pos < 4) throw Truncated();
                _pos += 4;
                return;
            case WireFormat.WireType.LengthDelimited:
            {
                int length = ReadLength();
                _pos += length;
                return;
            }

            case WireFormat.WireType.StartGroup:
            {
                if (depth >= 100) throw Malformed("groups nested too deep");
                uint end = WireFormat.MakeTag(WireFormat.GetTagFieldNumber(tag), WireFormat.WireType.EndGroup);
                while (true)
                {
                    uint next = ReadTag();
                    if (next == 0) throw Malformed("a group without its end");
                    if (next == end) return;
                    if (WireFormat.GetTagWireType(next) == WireFormat.WireType.EndGroup) throw Malformed("an end-group tag without its group");
                    SkipLastField(depth + 1);
                }
            }

            default:
                throw Malformed("wire type " + (int)WireFormat.GetTagWireType(tag));
        }
    }

    private ProtoException Truncated() => new(Context + ": the input ends inside a field (truncated)");

    private ProtoException Malformed(string what) => new(Context + ": malformed input (" + what + ")");
}
