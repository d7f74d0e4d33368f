/// <summary>Argument checks that raise errors to the caller.</summary>
public static class KGuard
{
    /// <summary>Raises a new <typeparamref name="TException"/> when the condition is false.</summary>
    public static void Requires<TException>(bool condition) where TException : Exception, new()
    {
        // The new() constraint offers only a parameterless constructor, so the exception carries
        // no text from the caller.
        if (!condition) throw new TException();
    }

    public static void NotNull(object? value, string name)
    {
        if (value is null) throw new ArgumentNullException(name);
    }

    /// <summary>
    /// An empty text raises ArgumentNullException just as null does; a text of spaces passes.
    /// </summary>
    public static void NotEmptyOrNull(string? text, string name)
    {
        if (string.IsNullOrEmpty(text)) throw new ArgumentNullException(name);
    }

    public static void ElementNotEmptyOrNull(IEnumerable<string?>? texts, string name)
    {
        if (texts is null) throw new ArgumentNullException(name);
        // The scan stops at the first null or empty element, and a sequence without elements
        // passes.
        if (texts.Any(string.IsNullOrEmpty)) throw new ArgumentNullException(name, "Argument element can not be Empty or Null.");
    }

    /// <summary>
    /// Unlike ElementNotEmptyOrNull, this rejects an empty collection, with the same exception as
    /// null.
    /// </summary>
    public static void CountGreaterZero<T>(ICollection<T>? list, string name)
    {
        if (list is null || list.Count == 0) throw new ArgumentNullException(name);
    }
}
