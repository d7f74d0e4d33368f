/*
 * Turns the ready-hand dictionary into one JSON string by appending characters to a buffer that
 * grows on demand. Write walks the entries and their winning tiles, Result and Ints add the nested
 * hand, and all of them append through Put and Number, which make room before storing. The buffer
 * and its length are instance state shared by these methods, so an instance can serve only one
 * Write at a time.
 */
using System.Globalization;
using System.Runtime.CompilerServices;

namespace Orvex;

/// <summary>
/// Writes the ready-hand table as compact JSON: discard codes as member names, and the public fields of
/// <see cref="TagTingHuCard"/>, <see cref="TingHuData"/> and <see cref="HP_Result"/> in declaration order.
/// Every value is a number, a boolean or null, so nothing needs escaping; one character buffer is reused.
/// </summary>
internal sealed class TingJson
{
    private char[] _buffer = new char[2048];
    private int _length;

    public string Write(Dictionary<int, TagTingHuCard> data)
    {
        // Only the length is reset: leftover characters get overwritten, and the returned string
        // copies just the first _length of them.
        _length = 0;
        Put('{');
        bool firstEntry = true;
        foreach (var (key, entry) in data)
        {
            if (!firstEntry) Put(',');
            firstEntry = false;
            Put('"');
            Number(key);
            Put("\":{\"byHuCards\":");
            if (entry.byHuCards is null)
            {
                Put("null");
            }
            else
            {
                Put('[');
                bool firstHu = true;
                foreach (var hu in entry.byHuCards)
                {
                    if (!firstHu) Put(',');
                    firstHu = false;
                    if (hu is null)
                    {
                        Put("null");
                        continue;
                    }

                    Put("{\"card\":");
                    Number(hu.card);
                    Put(",\"remain\":");
                    Number(hu.remain);
                    Put(",\"huResult\":");
                    Result(hu.huResult);
                    Put('}');
                }

                Put(']');
            }

            // The comma needs no condition because byHuCards, even as null, always precedes it;
            // the last brace closes the entry.
            Put(entry.bHuType ? ",\"bHuType\":true}" : ",\"bHuType\":false}");
        }

        Put('}');
        return new string(_buffer, 0, _length);
    }

    private void Result(HP_Result? r)
    {
        if (r is null)
        {
            Put("null");
            return;
        }

        Put("{\"byComCount\":");
        Number(r.byComCount);
        Put(",\"byCardData\":");
        if (r.byCardData is null)
        {
            Put("null");
        }
        else
        {
            Put('[');
            for (int i = 0; i < r.byCardData.Length; i++)
            {
                if (i > 0) Put(',');
                // A null row becomes null inside the array, so row positions are kept.
                Ints(r.byCardData[i]);
            }

            Put(']');
        }

        Put(",\"byJCardData\":");
        Ints(r.byJCardData);
        Put(",\"byHuType\":");
        Number(r.byHuType);
        Put('}');
    }

    private void Ints(int[]? values)
    {
        if (values is null)
        {
            Put("null");
            return;
        }

        Put('[');
        for (int i = 0; i < values.Length; i++)
        {
            if (i > 0) Put(',');
            Number(values[i]);
        }

        Put(']');
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Number(int value)
    {
        // The longest int, -2147483648, takes 11 characters, so TryFormat below cannot run out of
        // room and its return value can be ignored.
        if (_length + 11 > _buffer.Length) Reserve(11);
        // The unsigned cast turns negatives into huge values, sending them to TryFormat; 7 yields
        // one digit, 42 yields 4 then 2.
        if ((uint)value < 100)
        {
            // Tile indices, codes and counts: one or two digits.
            var buffer = _buffer;
            if (value >= 10) buffer[_length++] = (char)('0' + (value / 10));
            buffer[_length++] = (char)('0' + (value % 10));
            return;
        }

        value.TryFormat(_buffer.AsSpan(_length), out int written, default, CultureInfo.InvariantCulture);
        _length += written;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Put(char c)
    {
        if (_length == _buffer.Length) Reserve(1);
        _buffer[_length++] = c;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Put(string s)
    {
        if (_length + s.Length > _buffer.Length) Reserve(s.Length);
        s.CopyTo(_buffer.AsSpan(_length));
        _length += s.Length;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Reserve(int more)
    {
        if (_length + more <= _buffer.Length) return;
        // Doubling keeps repeated growth cheap, while the second operand covers a text longer than
        // the doubled size. Resize replaces the array, so callers must read _buffer only after
        // this returns.
        Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + more));
    }
}
