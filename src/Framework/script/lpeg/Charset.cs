/*
 * Stores a byte set as four 64-bit words, with byte c at bit c & 63 of word c >> 6, so 97 is bit
 * 33 of W1. Union, Minus and Intersect combine the words pairwise and return a new set, so the
 * operands stay unchanged and one instance can sit in several pattern nodes. Has and Word do not
 * check their argument, so callers must pass bytes 0 to 255 and word indexes 0 to 3.
 */
using System.Numerics;

namespace Tambric;

/// <summary>An immutable set of bytes (256 bits).</summary>
internal sealed class Charset
{
    public static readonly Charset Empty = new(0, 0, 0, 0);
    public static readonly Charset Full = new(ulong.MaxValue, ulong.MaxValue, ulong.MaxValue, ulong.MaxValue);

    public readonly ulong W0;
    public readonly ulong W1;
    public readonly ulong W2;
    public readonly ulong W3;

    public Charset(ulong w0, ulong w1, ulong w2, ulong w3)
    {
        W0 = w0;
        W1 = w1;
        W2 = w2;
        W3 = w3;
    }

    public static Charset Of(int c) => Range(c, c);

    /// <summary>
    /// Includes both ends; lo above hi gives the empty set. A value outside 0 to 255 reached by the
    /// loop throws on the span index.
    /// </summary>
    public static Charset Range(int lo, int hi)
    {
        Span<ulong> w = stackalloc ulong[4];
        for (int c = lo; c <= hi; c++) w[c >> 6] |= 1UL << (c & 63);
        return new Charset(w[0], w[1], w[2], w[3]);
    }

    public static Charset FromBytes(ReadOnlySpan<byte> bytes)
    {
        Span<ulong> w = stackalloc ulong[4];
        foreach (byte c in bytes) w[c >> 6] |= 1UL << (c & 63);
        return new Charset(w[0], w[1], w[2], w[3]);
    }

    public bool Has(int c) => (Word(c >> 6) >> (c & 63) & 1) != 0;

    public ulong Word(int i) => i switch { 0 => W0, 1 => W1, 2 => W2, _ => W3 };

    public int Count => BitOperations.PopCount(W0) + BitOperations.PopCount(W1) + BitOperations.PopCount(W2) + BitOperations.PopCount(W3);

    public bool IsFull => (W0 & W1 & W2 & W3) == ulong.MaxValue;

    public bool IsEmpty => (W0 | W1 | W2 | W3) == 0;

    /// <summary>The only member when the set has exactly one, else -1.</summary>
    public int Single()
    {
        if (Count != 1) return -1;
        for (int i = 0; i < 4; i++)
        {
            ulong w = Word(i);
            // With 97 as the sole member, word 1 has bit 33 set, giving 64 + 33 = 97.
            if (w != 0) return (i << 6) + BitOperations.TrailingZeroCount(w);
        }

        return -1;
    }

    public Charset Union(Charset o) => new(W0 | o.W0, W1 | o.W1, W2 | o.W2, W3 | o.W3);

    public Charset Minus(Charset o) => new(W0 & ~o.W0, W1 & ~o.W1, W2 & ~o.W2, W3 & ~o.W3);

    public Charset Intersect(Charset o) => new(W0 & o.W0, W1 & o.W1, W2 & o.W2, W3 & o.W3);
}
