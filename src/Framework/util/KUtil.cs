/// <summary>Random generators and the position rule shared by <see cref="KArray"/> and <see cref="KString"/>.</summary>
public static class KUtil
{
    /// <summary>The system tick count XOR the hash code of a new GUID.</summary>
    public static int MakeSeed() => Environment.TickCount ^ Guid.NewGuid().GetHashCode();

    /// <summary>A pseudo-random generator seeded with <paramref name="seed"/>, or with <see cref="MakeSeed"/>.</summary>
    public static Random MakeRandom(int? seed = null) => new(seed ?? MakeSeed());

    /// <summary>
    /// Normalises a window: a negative start counts from the end (not before 0), a start beyond the end
    /// becomes the length; no length means to the end, a non-negative length is cut to what remains, a
    /// negative one stops that many elements before the end.
    /// </summary>
    public static void NormalizationPosition(int sourceLength, ref int start, ref int? length)
    {
        start = start < 0 ? Math.Max(sourceLength + start, 0) : Math.Min(start, sourceLength);
        if (length is null)
        {
            length = sourceLength - start;
        }
        else if (length >= 0)
        {
            length = Math.Min(length.Value, sourceLength - start);
        }
        else
        {
            length = Math.Max(sourceLength + length.Value - start, 0);
        }
    }
}
