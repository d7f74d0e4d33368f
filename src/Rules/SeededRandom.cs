namespace Mirel.Rules;

/// <summary>
/// xoshiro256** seeded through SplitMix64: the same numbers for the same seed on every runtime, which the
/// library's seeded generator does not promise. Not for secrets.
/// </summary>
internal sealed class SeededRandom
{
    private ulong _s0, _s1, _s2, _s3;

    public SeededRandom(ulong seed)
    {
        ulong x = seed;
        _s0 = SplitMix64(ref x);
        _s1 = SplitMix64(ref x);
        _s2 = SplitMix64(ref x);
        _s3 = SplitMix64(ref x);
    }

    /// <summary>Starts from a raw generator state (the reference vectors are given that way).</summary>
    internal SeededRandom(ulong s0, ulong s1, ulong s2, ulong s3) => (_s0, _s1, _s2, _s3) = (s0, s1, s2, s3);

    /// <summary>
    /// The generator of a fairly dealt hand: its state is the 32-byte seed read as four 64-bit words, little-endian,
    /// s0 first. (An all-zero seed, which xoshiro cannot use, takes the state of <c>new SeededRandom(0)</c>.)
    /// </summary>
    public static SeededRandom FromSeed(ReadOnlySpan<byte> seed)
    {
        if (seed.Length != 32) throw new ArgumentException("A hand seed is 32 bytes.", nameof(seed));
        ulong s0 = System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(seed);
        ulong s1 = System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(seed[8..]);
        ulong s2 = System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(seed[16..]);
        ulong s3 = System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(seed[24..]);
        return (s0 | s1 | s2 | s3) == 0 ? new SeededRandom(0) : new SeededRandom(s0, s1, s2, s3);
    }

    /// <summary>The seed of one hand of a table: the table seed and the hand number mixed.</summary>
    public static ulong HandSeed(long tableSeed, int handNumber)
    {
        ulong x = unchecked((ulong)tableSeed + ((ulong)(uint)handNumber * 0x9E3779B97F4A7C15UL));
        return SplitMix64(ref x);
    }

    public static ulong SplitMix64(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public ulong NextUInt64()
    {
        ulong result = RotateLeft(_s1 * 5, 7) * 9;
        ulong t = _s1 << 17;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = RotateLeft(_s3, 45);
        return result;
    }

    /// <summary>Uniform in [0, bound), without modulo bias (rejection of the short top range).</summary>
    public int NextBelow(int bound)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(bound, 1);
        ulong b = (ulong)bound;
        ulong limit = ulong.MaxValue - (ulong.MaxValue % b);
        ulong r;
        do
        {
            r = NextUInt64();
        }
        while (r >= limit);
        return (int)(r % b);
    }

    /// <summary>Fisher–Yates, last position first.</summary>
    public void Shuffle(byte[] items)
    {
        ArgumentNullException.ThrowIfNull(items);
        for (int i = items.Length - 1; i > 0; i--)
        {
            int j = NextBelow(i + 1);
            (items[i], items[j]) = (items[j], items[i]);
        }
    }

    private static ulong RotateLeft(ulong x, int k) => (x << k) | (x >> (64 - k));
}
