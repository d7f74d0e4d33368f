/*
 * Stateless string helpers for wildcard matching, cutting, padding, searching, replacing and
 * generating text; results are returned and the input string is never altered. Wildcard matching
 * runs in layers: Is calls AsteriskWildcard, which builds on RegexQuote. Pad relies on MakePad for
 * the fill of either side, and SubstringCount takes its window rule from KUtil. Searches and
 * replacements are ordinal, except in SubstringCount, whose comparison defaults to the current
 * culture.
 */
using System.Text;
using System.Text.RegularExpressions;

/// <summary>String operations in the manner of scripting-language string functions.</summary>
public static class KString
{
    /// <summary>
    /// The backslash must stay first: RegexQuote works through these in order, and a later
    /// backslash would double those already added for other characters.
    /// </summary>
    private const string RegexSpecials = "\\.+*?[^]$(){}=!<>|:-";

    /// <summary>
    /// The zero value is Both, whereas Pad without a type argument uses Right.
    /// </summary>
    public enum PadTypes
    {
        Both = 0,
        Left = 1,
        Right = 2,
    }

    /// <summary>Equal, or the value matches the whole pattern with "*" as a wildcard.</summary>
    public static bool Is(string pattern, string value)
    {
        KGuard.NotNull(pattern, nameof(pattern));
        KGuard.NotNull(value, nameof(value));
        // The equality test spares the regex for identical texts. Otherwise "a.b*" becomes
        // "^a\.b.*?$", which matches "a.bc" but not "axbc"; a match running over one second throws
        // RegexMatchTimeoutException.
        return pattern == value || Regex.IsMatch(value, "^" + AsteriskWildcard(pattern) + "$", RegexOptions.None, TimeSpan.FromSeconds(1));
    }

    /// <summary>The quoted pattern with each quoted "*" as a lazy wildcard.</summary>
    public static string AsteriskWildcard(string pattern) =>
        RegexQuote(pattern).Replace("\\*", ".*?", StringComparison.Ordinal);

    /// <summary>A backslash before every regular-expression special character.</summary>
    public static string RegexQuote(string s)
    {
        KGuard.NotNull(s, nameof(s));
        foreach (var c in RegexSpecials) s = s.Replace(c.ToString(), "\\" + c, StringComparison.Ordinal);
        return s;
    }

    /// <summary>Pieces of <paramref name="length"/> characters; the last holds the rest.</summary>
    public static string[] Split(string s, int length = 1)
    {
        KGuard.NotNull(s, nameof(s));
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(length);
        // Division rounded up: 7 characters in pieces of 3 give (7 + 2) / 3 = 3 pieces, of 3, 3
        // and 1. An empty text gives an empty array.
        var result = new string[(s.Length + length - 1) / length];
        for (int i = 0; i < result.Length; i++) result[i] = s.Substring(i * length, Math.Min(length, s.Length - i * length));
        return result;
    }

    /// <summary>The text repeated n times (n = 0 gives the text itself).</summary>
    public static string Repeat(string s, int n)
    {
        KGuard.NotNull(s, nameof(s));
        ArgumentOutOfRangeException.ThrowIfNegative(n);
        if (n == 0) return s;
        return new StringBuilder(s.Length * n).Insert(0, s, n).ToString();
    }

    public static string Shuffle(string s, int? seed = null)
    {
        KGuard.NotNull(s, nameof(s));
        return new string(KArray.Shuffle(s.ToCharArray(), seed));
    }

    /// <summary>Non-overlapping occurrences of <paramref name="sub"/> inside the normalised window.</summary>
    public static int SubstringCount(string s, string sub, int start = 0, int? length = null, StringComparison comparison = StringComparison.CurrentCulture)
    {
        KGuard.NotNull(s, nameof(s));
        // An empty sub would never move the search below forward, so the loop would not end.
        KGuard.NotEmptyOrNull(sub, nameof(sub));
        // Afterwards start lies within the text and length is not null. With 10 characters, start
        // -4 and length -1 become 6 and 3.
        KUtil.NormalizationPosition(s.Length, ref start, ref length);
        if (length <= 0) return 0;
        var window = s.Substring(start, length!.Value);
        int count = 0;
        // Resuming after the whole match keeps matches apart: "aa" counts twice in "aaaa", not
        // three times.
        for (int at = window.IndexOf(sub, comparison); at >= 0; at = window.IndexOf(sub, at + sub.Length, comparison)) count++;
        return count;
    }

    public static string Reverse(string s)
    {
        KGuard.NotNull(s, nameof(s));
        var chars = s.ToCharArray();
        Array.Reverse(chars);
        return new string(chars);
    }

    /// <summary>Pads to <paramref name="length"/> with <paramref name="padStr"/> repeated (" " when missing or empty).</summary>
    public static string Pad(string s, int length, string? padStr = " ", PadTypes type = PadTypes.Right)
    {
        KGuard.NotNull(s, nameof(s));
        if (string.IsNullOrEmpty(padStr)) padStr = " ";
        // The length asked for is the total, not the amount to add; a text already that long comes
        // back uncut.
        int missing = length - s.Length;
        if (missing <= 0) return s;
        // For Both, an odd remainder goes to the right: "abc" padded to 8 lacks 5, so 2 go left
        // and 3 right.
        int left = type switch
        {
            PadTypes.Left => missing,
            PadTypes.Both => missing / 2,
            _ => 0,
        };
        return MakePad(padStr, left) + s + MakePad(padStr, missing - left);
    }

    /// <summary>The text after the first occurrence of <paramref name="search"/>, or the text itself.</summary>
    public static string After(string s, string search)
    {
        // Null is tolerated here, unlike in most methods of the class, and a null text is returned
        // as null.
        if (string.IsNullOrEmpty(s) || string.IsNullOrEmpty(search)) return s;
        int at = s.IndexOf(search, StringComparison.Ordinal);
        return at < 0 ? s : s[(at + search.Length)..];
    }

    public static bool Contains(string s, params string[] needles)
    {
        KGuard.NotNull(s, nameof(s));
        KGuard.NotNull(needles, nameof(needles));
        // No needles gives false, while an empty needle is found in any text.
        return needles.Any(n => s.Contains(n, StringComparison.Ordinal));
    }

    /// <summary>Every match, in order, replaced by <paramref name="replace"/>.</summary>
    public static string Replace(string[] matches, string replace, string s)
    {
        KGuard.NotNull(matches, nameof(matches));
        KGuard.NotNull(s, nameof(s));
        // Each pass works on the previous result, so order matters: replacing "a" then "b" by "xb"
        // turns "a" into "xb" and then "xxb".
        foreach (var m in matches) s = s.Replace(m, replace, StringComparison.Ordinal);
        return s;
    }

    public static string ReplaceFirst(string match, string replace, string s)
    {
        KGuard.NotNull(s, nameof(s));
        KGuard.NotEmptyOrNull(match, nameof(match));
        int at = s.IndexOf(match, StringComparison.Ordinal);
        return at < 0 ? s : string.Concat(s.AsSpan(0, at), replace, s.AsSpan(at + match.Length));
    }

    public static string ReplaceLast(string match, string replace, string s)
    {
        KGuard.NotNull(s, nameof(s));
        KGuard.NotEmptyOrNull(match, nameof(match));
        int at = s.LastIndexOf(match, StringComparison.Ordinal);
        return at < 0 ? s : string.Concat(s.AsSpan(0, at), replace, s.AsSpan(at + match.Length));
    }

    /// <summary><paramref name="length"/> characters of the Base64 alphabet without "/", "+" and "=".</summary>
    public static string Random(int length, int? seed = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(length);
        var random = KUtil.MakeRandom(seed);
        var sb = new StringBuilder(length);
        // Dropping "/", "+" and "=" can leave too few characters, so further rounds draw bytes for
        // the shortfall; a surplus is cut off when appending.
        while (sb.Length < length)
        {
            var bytes = new byte[length - sb.Length];
            random.NextBytes(bytes);
            var text = Convert.ToBase64String(bytes).Replace("/", string.Empty, StringComparison.Ordinal)
                .Replace("+", string.Empty, StringComparison.Ordinal).Replace("=", string.Empty, StringComparison.Ordinal);
            sb.Append(text.AsSpan(0, Math.Min(text.Length, length - sb.Length)));
        }

        return sb.ToString();
    }

    /// <summary>
    /// Needs a non-empty padStr, or the loop would not end; Pad ensures this by substituting a
    /// space.
    /// </summary>
    private static string MakePad(string padStr, int count)
    {
        if (count <= 0) return string.Empty;
        // The last append may overshoot, hence the spare capacity and the final cut: "xy" for 3
        // grows to "xyxy" and returns "xyx".
        var sb = new StringBuilder(count + padStr.Length);
        while (sb.Length < count) sb.Append(padStr);
        return sb.ToString(0, count);
    }
}
