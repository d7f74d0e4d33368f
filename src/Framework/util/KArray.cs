/// <summary>
/// Array operations in the manner of scripting-language array functions. Operations that change an array
/// take it by reference and replace it with a new one; the old array is left as it was.
/// </summary>
public static class KArray
{
    /// <summary>Appends the elements; returns the new length.</summary>
    public static int Push<T>(ref T[] source, params T[] elements)
    {
        KGuard.NotNull(source, nameof(source));
        if (elements is null) throw new InvalidOperationException("Push needs elements");
        source = [.. source, .. elements];
        return source.Length;
    }

    /// <summary>Prepends the elements in their order; returns the new length.</summary>
    public static int Unshift<T>(ref T[] source, params T[] elements)
    {
        KGuard.NotNull(source, nameof(source));
        if (elements is null) throw new InvalidOperationException("Unshift needs elements");
        source = [.. elements, .. source];
        return source.Length;
    }

    /// <summary>Removes and returns the last element.</summary>
    public static T Pop<T>(ref T[] source)
    {
        KGuard.NotNull(source, nameof(source));
        if (source.Length == 0) throw new InvalidOperationException("Pop of an empty array");
        var last = source[^1];
        source = source[..^1];
        return last;
    }

    /// <summary>Removes and returns the first element.</summary>
    public static T Shift<T>(ref T[] source)
    {
        KGuard.NotNull(source, nameof(source));
        if (source.Length == 0) throw new InvalidOperationException("Shift of an empty array");
        var first = source[0];
        source = source[1..];
        return first;
    }

    /// <summary>
    /// A new array of start + length + source length elements: the source before start, then length copies of
    /// value, then the source from start on.
    /// </summary>
    public static T?[] Fill<T>(int start, int length, T value, T[] source)
    {
        KGuard.NotNull(source, nameof(source));
        ArgumentOutOfRangeException.ThrowIfNegative(start);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(length);
        var result = new T?[start + length + source.Length];
        Array.Copy(source, result, Math.Min(start, source.Length));
        Array.Fill(result, value, start, length);
        if (source.Length > start) Array.Copy(source, start, result, start + length, source.Length - start);
        return result;
    }

    public static T[] Filter<T>(T[] source, Predicate<T> predicate)
    {
        KGuard.NotNull(source, nameof(source));
        KGuard.NotNull(predicate, nameof(predicate));
        return Array.FindAll(source, predicate);
    }

    public static TResult[] Map<T, TResult>(T[] source, Func<T, TResult> callback)
    {
        KGuard.NotNull(source, nameof(source));
        KGuard.NotNull(callback, nameof(callback));
        var result = new TResult[source.Length];
        for (int i = 0; i < source.Length; i++) result[i] = callback(source[i]);
        return result;
    }

    /// <summary>All arrays concatenated in order.</summary>
    public static T[] Merge<T>(params T[][] sources)
    {
        KGuard.NotNull(sources, nameof(sources));
        int total = 0;
        foreach (var s in sources)
        {
            KGuard.NotNull(s, nameof(sources));
            total += s.Length;
        }

        var result = new T[total];
        int at = 0;
        foreach (var s in sources)
        {
            Array.Copy(s, 0, result, at, s.Length);
            at += s.Length;
        }

        return result;
    }

    /// <summary>max(number, 1) elements from the front of a shuffled copy; positions past the source stay empty.</summary>
    public static T?[] Rand<T>(T[] source, int number, int? seed = null)
    {
        KGuard.NotNull(source, nameof(source));
        var shuffled = Shuffle(source, seed);
        var result = new T?[Math.Max(number, 1)];
        Array.Copy(shuffled, result, Math.Min(result.Length, shuffled.Length));
        return result;
    }

    /// <summary>The normalised window, reversed.</summary>
    public static T[] Reverse<T>(T[] source, int start = 0, int? length = null)
    {
        var window = Slice(source, start, length);
        Array.Reverse(window);
        return window;
    }

    /// <summary>A shuffled copy: each index in order swaps with one drawn uniformly from the whole array.</summary>
    public static T[] Shuffle<T>(T[] source, int? seed = null)
    {
        KGuard.NotNull(source, nameof(source));
        var result = (T[])source.Clone();
        var random = KUtil.MakeRandom(seed);
        for (int i = 0; i < result.Length; i++)
        {
            int j = random.Next(result.Length);
            (result[i], result[j]) = (result[j], result[i]);
        }

        return result;
    }

    /// <summary>A copy of the normalised window.</summary>
    public static T[] Slice<T>(T[] source, int start = 0, int? length = null)
    {
        KGuard.NotNull(source, nameof(source));
        KUtil.NormalizationPosition(source.Length, ref start, ref length);
        return source.AsSpan(start, length!.Value).ToArray();
    }

    /// <summary>Removes the normalised window and returns it; the replacement (if any) takes its place.</summary>
    public static T[] Splice<T>(ref T[] source, int start, int? length = null, T[]? replSource = null)
    {
        KGuard.NotNull(source, nameof(source));
        KUtil.NormalizationPosition(source.Length, ref start, ref length);
        int len = length!.Value;
        var removed = source.AsSpan(start, len).ToArray();
        replSource ??= [];
        if (start == 0 && len == source.Length)
        {
            source = (T[])replSource.Clone();
            return removed;
        }

        source = [.. source.AsSpan(0, start), .. replSource, .. source.AsSpan(start + len)];
        return removed;
    }

    /// <summary>Pieces of max(1, size) elements; the last holds the rest.</summary>
    public static T[][] Chunk<T>(T[] source, int size)
    {
        KGuard.NotNull(source, nameof(source));
        return Enumerable.Chunk(source, Math.Max(1, size)).ToArray();
    }

    /// <summary>Folds the elements; the text form of the result, or null when it ends up missing.</summary>
    public static string? Reduce<T, TAcc>(T[] source, Func<TAcc?, T, TAcc?> callback, TAcc? initial = default)
    {
        KGuard.NotNull(source, nameof(source));
        KGuard.NotNull(callback, nameof(callback));
        var acc = initial;
        foreach (var e in source) acc = callback(acc, e);
        return acc?.ToString();
    }
}
