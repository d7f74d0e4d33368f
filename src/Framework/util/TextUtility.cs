/*
 * Turns text, dates and random draws into new values through static methods that need no order of
 * calls. Short overloads fill in defaults and hand over to a fuller one, as the cuts, list lookups
 * and date methods do, so a change to the fuller method reaches its callers. Cutting and measuring
 * by bytes share one encoding, and the regex work shares one time limit. Seeded generators take
 * their seed from the clock or from the shared cryptographic source. Date texts are parsed in the
 * current culture, so the same text can be read differently under other settings.
 */
using System.Globalization;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;

namespace Frame.Game.Utility;

/// <summary>
/// A toolbox of text operations: random texts, cuts by characters and by bytes, HTML, JavaScript and SQL
/// escaping, list membership, dates with Chinese units and address masking.
/// </summary>
public static class TextUtility
{
    public static readonly string PROLONG_SYMBOL = "...";

    /// <summary>The shared cryptographic random source (safe from any thread).</summary>
    public static readonly RandomNumberGenerator rng = RandomNumberGenerator.Create();

    /// <summary>
    /// Bounds each regex operation here, including those whose pattern comes from the caller; a
    /// match that runs longer throws RegexMatchTimeoutException to the caller.
    /// </summary>
    private static readonly TimeSpan RegexTimeout = TimeSpan.FromSeconds(1);
    /// <summary>
    /// Needs the closing bracket to match, so a tag left open at the end of the text survives;
    /// CutStringTitle removes that remainder itself.
    /// </summary>
    private static readonly Regex Tags = new("<[^>]*>", RegexOptions.None, RegexTimeout);
    private static readonly Regex NonCn = new("[^\u4e00-\u9fa5]", RegexOptions.None, RegexTimeout);

    /// <summary>
    /// CutLeft tests for UTF-8 continuation bytes, so changing this encoding breaks its cut as well
    /// as changing what Length counts.
    /// </summary>
    private static Encoding DefaultEncoding => Encoding.UTF8;

    // ---- random text

    public static string CreateAuthStr(int len) => CreateAuthStr(len, false);

    /// <summary>Letters and digits (odd draws give letters), or digits only.</summary>
    public static string CreateAuthStr(int len, bool onlyNum)
    {
        // A negative len throws here, and zero gives an empty text.
        var sb = new StringBuilder(len);
        for (int i = 0; i < len; i++)
        {
            // The draw is never negative, so both remainders stay in range. A draw of 27 is odd
            // and gives 'B' (27 % 26 = 1), 28 gives '8', and with onlyNum 27 gives '7'.
            int n = RandomNumberGenerator.GetInt32(int.MaxValue);
            sb.Append(!onlyNum && n % 2 == 1 ? (char)('A' + n % 26) : (char)('0' + n % 10));
        }

        return sb.ToString();
    }

    /// <summary><paramref name="length"/> characters drawn uniformly from the chosen alphabet.</summary>
    public static string CreateRandom(int length, bool useNum, bool useLow, bool useUpp, bool useSpe, string? custom)
    {
        // Custom characters are joined by the chosen classes without removing duplicates: one that
        // a class also holds stands in the alphabet twice and is drawn twice as often.
        var alphabet = new StringBuilder(custom ?? string.Empty);
        if (useNum) alphabet.Append("0123456789");
        if (useLow) alphabet.Append("abcdefghijklmnopqrstuvwxyz");
        if (useUpp) alphabet.Append("ABCDEFGHIJKLMNOPQRSTUVWXYZ");
        if (useSpe)
        {
            // Runs over the printable ASCII characters without the space; leaving out letters and
            // digits keeps 32 punctuation marks.
            for (char c = '!'; c <= '~'; c++)
            {
                if (!char.IsAsciiLetterOrDigit(c)) alphabet.Append(c);
            }
        }

        // Tested before the alphabet, so a length of zero or less gives an empty text even when no
        // characters were chosen.
        if (length <= 0) return string.Empty;
        if (alphabet.Length == 0) throw new ArgumentException("CreateRandom needs at least one character to draw from");
        var random = new Random(GetNewSeed());
        var sb = new StringBuilder(length);
        for (int i = 0; i < length; i++) sb.Append(alphabet[random.Next(alphabet.Length)]);
        return sb.ToString();
    }

    /// <summary>
    /// Next() is never negative, so the remainder stays within 0 to 25 and the result within 'a' to
    /// 'z'.
    /// </summary>
    public static string CreateRandomLowercase(int len)
    {
        var random = new Random(GetNewSeed());
        var sb = new StringBuilder(len);
        for (int i = 0; i < len; i++) sb.Append((char)('a' + random.Next() % 26));
        return sb.ToString();
    }

    /// <summary>Digits from a generator seeded with the low 32 bits of the current time in ticks.</summary>
    public static string CreateRandomNum(int len) => Digits(new Random(unchecked((int)DateTime.Now.Ticks)), len);

    /// <summary>
    /// Differs from CreateRandomNum only in its seed, which comes from the cryptographic source and
    /// not from the time.
    /// </summary>
    public static string CreateRandomNum2(int len) => Digits(new Random(GetNewSeed()), len);

    /// <summary>Four bytes of the cryptographic source as a little-endian integer.</summary>
    public static int GetNewSeed()
    {
        Span<byte> b = stackalloc byte[4];
        rng.GetBytes(b);
        // The top byte reaches the sign bit, so the result may be negative, which Random accepts
        // as a seed. The bytes 1, 2, 0, 0 give 1 + 2 × 256 = 513.
        return b[0] | (b[1] << 8) | (b[2] << 16) | (b[3] << 24);
    }

    /// <summary>
    /// Each GUID adds 32 lowercase hex digits, and one more is made than length / 32 so there are
    /// always enough: 40 takes two GUIDs, 64 digits, and keeps the first 40. A negative length
    /// throws in the final ToString.
    /// </summary>
    public static string CreateTemporaryPassword(int length)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < 1 + length / 32; i++) sb.Append(Guid.NewGuid().ToString("N"));
        return sb.ToString(0, length);
    }

    // ---- cutting and measuring

    /// <summary>
    /// The first <paramref name="cutLength"/> bytes of the text in the default encoding (UTF-8), running on to the
    /// end of a character the cut would split.
    /// </summary>
    public static string CutLeft(string? s, int cutLength)
    {
        if (string.IsNullOrEmpty(s)) return string.Empty;
        // Zero or less means no limit here, not an empty result; callers that pass on a computed
        // length get the whole text back.
        if (cutLength <= 0) return s;
        var bytes = DefaultEncoding.GetBytes(s);
        if (cutLength >= bytes.Length) return s;
        // A character split by the cut is kept whole: the cut moves past its continuation bytes.
        int keep = cutLength;
        while (keep < bytes.Length && (bytes[keep] & 0xC0) == 0x80) keep++;
        // With "a中b" and a cut of 2, the bytes are one, three and one long; the cut falls inside
        // the ideograph, keep moves from 2 to 4, and the result is "a中".
        return DefaultEncoding.GetString(bytes, 0, keep);
    }

    /// <summary>The last |n| characters, or the text when it is not longer.</summary>
    public static string CutRight(string s, int n)
    {
        ArgumentNullException.ThrowIfNull(s);
        // The sign is dropped, so 3 and -3 both give "def" from "abcdef", and 0 gives an empty
        // text. int.MinValue has no positive counterpart and makes Abs throw.
        n = Math.Abs(n);
        return n >= s.Length ? s : s[^n..];
    }

    /// <summary>
    /// Passing the full length means "to the end" for a start inside the text. A negative start
    /// drops that many characters from the end instead: "abcde" with -2 gives "abc".
    /// </summary>
    public static string CutString(string s, int start)
    {
        ArgumentNullException.ThrowIfNull(s);
        return CutString(s, start, s.Length);
    }

    /// <summary>A cut by characters: forwards from start, backwards before it for a negative length.</summary>
    public static string CutString(string s, int start, int cutLength)
    {
        ArgumentNullException.ThrowIfNull(s);
        try
        {
            int from, length;
            if (start >= 0 && cutLength >= 0)
            {
                from = start;
                length = cutLength;
            }
            else if (start >= 0)
            {
                // Start 5 with length -3 takes the characters at 2, 3 and 4; the one at start is
                // not included.
                from = start + cutLength;
                length = -cutLength;
                if (from < 0)
                {
                    // The backward cut ran past the beginning, so only the characters before start
                    // are left: start 2 with length -3 takes the first two.
                    from = 0;
                    length = start;
                }
            }
            else if (cutLength >= 0)
            {
                from = 0;
                // The part of the window before the text is lost: start -2 with length 5 keeps the
                // first three characters, and a window that ends at or before the beginning gives
                // an empty text.
                length = start + cutLength;
                if (length <= 0) return string.Empty;
            }
            else
            {
                return string.Empty;
            }

            if (from >= s.Length) return string.Empty;
            // The length is limited to what remains after from, so a cut beyond the end gives the
            // rest of the text. Subtracting, rather than adding from and length, avoids overflow
            // for very large lengths.
            return s.Substring(from, Math.Min(length, s.Length - from));
        }
        catch (ArgumentOutOfRangeException)
        {
            return s;
        }
    }

    /// <summary>
    /// A text of at most n characters comes back without the symbol. Otherwise CutLeft makes the
    /// cut, and it counts n in UTF-8 bytes, which equals characters only for ASCII.
    /// </summary>
    public static string CutStringProlongSymbol(string s, int n)
    {
        ArgumentNullException.ThrowIfNull(s);
        return n >= s.Length ? s : CutLeft(s, n) + PROLONG_SYMBOL;
    }

    /// <summary>
    /// Adds the symbol whether or not anything was cut: "abc" with 10 gives "abc...". Unlike the
    /// two-argument form it accepts a null text, which gives the symbol alone.
    /// </summary>
    public static string CutStringProlongSymbol(string s, int n, string? symbol) =>
        CutLeft(s, n) + (string.IsNullOrEmpty(symbol) ? PROLONG_SYMBOL : symbol);

    /// <summary>The text without tags, cut to n − 2 characters and "..." when longer.</summary>
    public static string CutStringTitle(string content, int n)
    {
        ArgumentNullException.ThrowIfNull(content);
        // Tags go first so that n measures only the remaining text and the cut cannot fall inside
        // a complete tag.
        var text = Tags.Replace(content, string.Empty);
        // Eight characters with n = 5 become the first three plus the dots. Max keeps the range
        // valid for n below 2, where only the dots remain.
        if (n < text.Length && text.Length > 2) text = text[..Math.Max(0, n - 2)] + "...";
        // A '<' still present has no closing bracket after it, so everything from the last one on
        // is dropped, together with any dots just added.
        int lt = text.LastIndexOf('<');
        return lt >= 0 ? text[..lt] : text;
    }

    /// <summary>The byte length of the text in the default encoding.</summary>
    public static int Length(string s) => DefaultEncoding.GetByteCount(s);

    public static bool EmptyTrimOrNull(string? s) => string.IsNullOrWhiteSpace(s);

    /// <summary>
    /// The ending is compared exactly, case included, so calling this twice adds it once; an empty
    /// ending changes nothing.
    /// </summary>
    public static string AddLast(string s, string last)
    {
        ArgumentNullException.ThrowIfNull(s);
        return s.EndsWith(last, StringComparison.Ordinal) ? s : s + last;
    }

    /// <summary>
    /// A count of zero or less returns before s is read; with a positive count a null s throws.
    /// </summary>
    public static string RepeatStr(string s, int n) => n <= 0 ? string.Empty : new StringBuilder(s.Length * n).Insert(0, s, n).ToString();

    // ---- escaping and markup

    public static string TextEncode(string? s) =>
        string.IsNullOrEmpty(s) ? string.Empty : s.Replace("\r\n", "<br />", StringComparison.Ordinal).Replace("\n", "<br />", StringComparison.Ordinal);

    /// <summary>
    /// The double break must be replaced before the single one, or each pair would become two
    /// carriage returns instead of one CR LF. Three breaks in a row give "\r\n\r".
    /// </summary>
    public static string TextDecode(string s)
    {
        ArgumentNullException.ThrowIfNull(s);
        return s.Replace("<br/><br/>", "\r\n", StringComparison.Ordinal)
            .Replace("<br/>", "\r", StringComparison.Ordinal)
            .Replace("<p></p>", "\r\n\r\n", StringComparison.Ordinal);
    }

    /// <summary>
    /// The at sign and the dots become numeric character references in both the link target and the
    /// visible label; a browser turns them back into the characters.
    /// </summary>
    public static string EmailEncode(string s)
    {
        var e = TextEncode(s).Replace("@", "&#64;", StringComparison.Ordinal).Replace(".", "&#46;", StringComparison.Ordinal);
        return "<a href='mailto:" + e + "'>" + e + "</a>";
    }

    /// <summary>
    /// The backslash is doubled first; done later, it would also double the backslashes the other
    /// steps add. Escaping the slash keeps a closing script tag in the text from ending the
    /// surrounding block. CR LF is reduced to CR before CR is escaped, so the pair yields one
    /// escape and not an escape followed by a raw line feed.
    /// </summary>
    public static string JavaScriptEncode(string? s)
    {
        if (string.IsNullOrEmpty(s)) return string.Empty;
        return s.Replace("\\", "\\\\", StringComparison.Ordinal)
            .Replace("/", "\\/", StringComparison.Ordinal)
            .Replace("'", "\\'", StringComparison.Ordinal)
            .Replace("\"", "\\\"", StringComparison.Ordinal)
            .Replace("\r\n", "\r", StringComparison.Ordinal)
            .Replace("\r", "\\r", StringComparison.Ordinal);
    }

    public static string JavaScriptEncode(object? obj) => obj is null ? string.Empty : JavaScriptEncode(obj.ToString());

    /// <summary>
    /// Trims both ends, then doubles single quotes: " it's " becomes "it''s". The enclosing quotes
    /// are not added, so the caller's statement has to supply them.
    /// </summary>
    public static string SqlEncode(string? s) =>
        string.IsNullOrEmpty(s) ? string.Empty : s.Trim().Replace("'", "''", StringComparison.Ordinal);

    public static string ReplaceLuceneSpecialChar(string s)
    {
        ArgumentNullException.ThrowIfNull(s);
        // The signs are removed, not escaped, one after another in this order. The ampersand and
        // the bar count only in pairs: "a&&b" becomes "ab", while "a&b" stays.
        foreach (var t in new[] { "+", "-", "&&", "||", "!", "(", ")", "{", "}", "[", "]", "^", "\"", "~", "*", "?", ":", "\\" })
            s = s.Replace(t, string.Empty, StringComparison.Ordinal);
        return s;
    }

    /// <summary>Only the CJK ideographs U+4E00..U+9FA5.</summary>
    public static string ReplaceCnChar(string? s) => string.IsNullOrEmpty(s) ? string.Empty : NonCn.Replace(s, string.Empty);

    /// <summary>Each word (a case-insensitive pattern) replaced by as many "*" as it has characters.</summary>
    public static string ReplaceStrUseSC(string s, IEnumerable<string> words)
    {
        ArgumentNullException.ThrowIfNull(s);
        ArgumentNullException.ThrowIfNull(words);
        // Each word works on the result of the one before. The star count is the length of the
        // pattern, not of the match: "a+" turns "aaaa" into "**".
        foreach (var w in words) s = Regex.Replace(s, w, new string('*', w.Length), RegexOptions.IgnoreCase, RegexTimeout);
        return s;
    }

    /// <summary>
    /// The cast selects the overload above; without it the array would bind to this method again
    /// and the call would recurse without end.
    /// </summary>
    public static string ReplaceStrUseSC(string s, string[] wordArray) => ReplaceStrUseSC(s, (IEnumerable<string>)wordArray);

    /// <summary>
    /// Ignores case, and the replacement keeps its regex meaning, so "$1" inserts the first
    /// captured group.
    /// </summary>
    public static string ReplaceStrUseStr(string s, string pattern, string replacement)
    {
        ArgumentNullException.ThrowIfNull(s);
        return Regex.Replace(s, pattern, replacement, RegexOptions.IgnoreCase, RegexTimeout);
    }

    /// <summary>Each "special + property name + special" replaced by the property's value, for every object.</summary>
    public static string RegexReplaceTags(string s, string special, params object[] objects)
    {
        ArgumentNullException.ThrowIfNull(s);
        ArgumentNullException.ThrowIfNull(objects);
        // Later objects and properties search the text already filled in, so the first object with
        // a given property name wins, and a tag inside an inserted value can itself be replaced.
        // The marker is part of the pattern: "#" finds "#Id#".
        foreach (var o in objects)
        {
            foreach (var p in o.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
            {
                // An indexer cannot be read without arguments, so GetValue would throw on it.
                if (p.GetIndexParameters().Length > 0) continue;
                var value = Convert.ToString(p.GetValue(o), CultureInfo.InvariantCulture) ?? string.Empty;
                // A dollar sign starts a substitution in a regex replacement; doubling it inserts
                // a value such as "$1" literally.
                s = Regex.Replace(s, special + p.Name + special, value.Replace("$", "$$", StringComparison.Ordinal), RegexOptions.IgnoreCase, RegexTimeout);
            }
        }

        return s;
    }

    /// <summary>The separator before every character and once more at the end.</summary>
    public static string SplitStrUseStr(string s, string sep)
    {
        ArgumentNullException.ThrowIfNull(s);
        var sb = new StringBuilder();
        foreach (var c in s) sb.Append(sep).Append(c);
        return sb.Append(sep).ToString();
    }

    /// <summary>
    /// No tag here is the beginning of another, so at most one matches at any position and
    /// SplitStrUseLines counts each tag once. Adding one that breaks this would count it twice.
    /// </summary>
    private static readonly string[] LineBreakTags = ["<br />", "<br/>", "<br>", "<p>"];

    /// <summary>The text up to the point where <paramref name="lines"/> line-break tags have begun.</summary>
    public static string SplitStrUseLines(string? content, int lines)
    {
        if (string.IsNullOrEmpty(content)) return string.Empty;
        int count = 0;
        // Positions run from 1 to the last one where the longest tag, six characters, still fits;
        // content shorter than seven characters therefore comes back whole.
        for (int p = 1; p <= content.Length - 6; p++)
        {
            var rest = content.AsSpan(p);
            foreach (var tag in LineBreakTags)
            {
                if (rest.StartsWith(tag, StringComparison.OrdinalIgnoreCase)) count++;
            }

            // p is where the deciding tag begins, so that tag is left out while the earlier ones
            // stay in the result.
            if (count >= lines) return content[..p];
        }

        return content;
    }

    /// <summary>
    /// Uses invariant casing, so the result is the same in every culture: "UserName" gives
    /// "userName". Null and empty come back as they are.
    /// </summary>
    public static string? TransformFirstToLower(string? s) =>
        string.IsNullOrEmpty(s) ? s : char.ToLowerInvariant(s[0]) + s[1..];

    public static string? TransformFirstToUpper(string? s) =>
        string.IsNullOrEmpty(s) ? s : char.ToUpperInvariant(s[0]) + s[1..];

    // ---- lists

    /// <summary>The text split at every case-insensitive match of the separator ("." taken literally), or [s].</summary>
    public static string[] SplitStrArray(string s, string sep)
    {
        ArgumentNullException.ThrowIfNull(s);
        ArgumentNullException.ThrowIfNull(sep);
        // This test respects case although the split does not: a separator present only in another
        // case leaves the text whole, while one exact occurrence makes the split happen at the
        // others too.
        if (!s.Contains(sep, StringComparison.Ordinal)) return [s];
        // Unescaped, "." would match every character; escaped, "a.b.c" gives three parts. Other
        // regex signs in sep keep their pattern meaning.
        return Regex.Split(s, sep.Replace(".", "\\.", StringComparison.Ordinal), RegexOptions.IgnoreCase, RegexTimeout);
    }

    /// <summary>
    /// Case-sensitive, and an empty or null match is never found, even if the list holds one.
    /// </summary>
    public static bool InArray(string match, string[] list)
    {
        ArgumentNullException.ThrowIfNull(list);
        return !string.IsNullOrEmpty(match) && list.Contains(match);
    }

    /// <summary>
    /// Compares the parts exactly. An empty match can be found here, since "a,,b" split at "," has
    /// an empty part.
    /// </summary>
    public static bool InArray(string match, string s, string sep) => SplitStrArray(s, sep).Contains(match);

    public static bool InArray(string match, string[] list, bool ignoreCase) => InArrayIndexOf(match, list, ignoreCase) >= 0;

    public static bool InArray(string match, string s, string sep, bool ignoreCase) => InArray(match, SplitStrArray(s, sep), ignoreCase);

    public static int InArrayIndexOf(string s, string[] list, bool ignoreCase)
    {
        ArgumentNullException.ThrowIfNull(list);
        for (int i = 0; i < list.Length; i++)
        {
            // Both sides are lowered in the invariant culture before the exact comparison. Null
            // equals a null entry in either mode, and of duplicates the lowest index is returned.
            if (ignoreCase ? string.Equals(s?.ToLowerInvariant(), list[i]?.ToLowerInvariant(), StringComparison.Ordinal) : s == list[i]) return i;
        }

        return -1;
    }

    /// <summary>
    /// Ignores case by default, unlike the two-argument InArray.
    /// </summary>
    public static int InArrayIndexOf(string s, string[] list) => InArrayIndexOf(s, list, true);

    /// <summary>
    /// Null entries are joined as empty texts, so their separators remain; a null list throws.
    /// </summary>
    public static string JoinString(string sep, IEnumerable<string?> list)
    {
        if (list is null) throw new ArgumentNullException("value");
        return string.Join(sep, list);
    }

    public static string Join(string sep, IEnumerable<string?> list) => JoinString(sep, list);

    public static string JoinString(IEnumerable<string?> list) => JoinString(string.Empty, list);

    // ---- numbers, dates and addresses

    public static string FormatMoney(decimal d) => d.ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>The bits of n, least significant first ([false] for 0).</summary>
    public static bool[] DecToBin(long n)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(n);
        if (n == 0) return [false];
        // The highest set bit decides the length: 6 has 61 leading zeros, which leaves 3 bits,
        // [false, true, true]. Zero would give an empty array, hence its own case above.
        var bits = new bool[64 - long.LeadingZeroCount(n)];
        for (int i = 0; i < bits.Length; i++) bits[i] = ((n >> i) & 1) != 0;
        return bits;
    }

    /// <summary>An IPv4 address with all but the first <paramref name="fields"/> parts masked.</summary>
    public static string FormatIP(string? ip, int fields)
    {
        if (string.IsNullOrEmpty(ip)) return "(未记录)";
        // Comes before the format checks, so with 4 or more fields any non-empty text is returned
        // unmasked, IPv6 included.
        if (fields > 3) return ip;
        // Has to precede the split, or an IPv6 address would get the text for an unrecorded one.
        if (ip.Contains(':', StringComparison.Ordinal)) return "(不支持ipv6)";
        var parts = ip.Split('.');
        if (parts.Length != 4) return "(未记录)";
        return fields switch
        {
            1 => parts[0] + ".*.*.*",
            2 => parts[0] + "." + parts[1] + ".*.*",
            3 => parts[0] + "." + parts[1] + "." + parts[2] + ".*",
            _ => "*.*.*.*",
        };
    }

    public static string GetEmailHostName(string email)
    {
        ArgumentNullException.ThrowIfNull(email);
        int at = email.LastIndexOf('@');
        return at < 0 ? string.Empty : email[(at + 1)..].ToLowerInvariant();
    }

    /// <summary>A relative path under the application base directory; each leading "..\" climbs one folder.</summary>
    public static string GetFullPath(string path) => GetFullPath(path, AppContext.BaseDirectory);

    internal static string GetFullPath(string path, string baseDirectory)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Contains(':', StringComparison.Ordinal)) return path;
        // The separator follows the base directory, and only climbs written with that same
        // separator are recognised in the path.
        char sep = baseDirectory.Contains('\\', StringComparison.Ordinal) ? '\\' : '/';
        var b = baseDirectory.EndsWith(sep) ? baseDirectory : baseDirectory + sep;
        var up = ".." + sep;
        int k = 0;
        // Searches again from the start after each removal, because the text has shifted; every
        // occurrence counts, wherever it stands in the path.
        for (int at = path.IndexOf(up, StringComparison.Ordinal); at >= 0; at = path.IndexOf(up, StringComparison.Ordinal))
        {
            path = path.Remove(at, up.Length);
            k++;
        }

        if (k > 0)
        {
            // One cut more than the climbs, since the first only removes the trailing separator:
            // "/app/bin/" with "../x" goes to "/app/bin", then "/app", and ends as "/app/x". Once
            // no separator is left, further climbs change nothing.
            for (int i = 0; i < k + 1; i++)
            {
                int cut = b.LastIndexOf(sep);
                if (cut >= 0) b = b[..cut];
            }

            path = sep + path;
        }

        return b + path;
    }

    /// <summary>
    /// Part of a day is dropped towards zero: 36 hours ago gives 1, and 36 hours ahead gives -1.
    /// </summary>
    public static int DiffDateDays(DateTime date) => (int)Math.Clamp(Math.Truncate((DateTime.Now - date).TotalDays), int.MinValue, int.MaxValue);

    /// <summary>
    /// Empty or null counts as zero days; any other text that is not a date throws FormatException.
    /// </summary>
    public static int DiffDateDays(string text) =>
        string.IsNullOrEmpty(text) ? 0 : DiffDateDays(DateTime.Parse(text, CultureInfo.CurrentCulture));

    /// <summary>The whole days of to − from, and the whole hours of the rest of a day.</summary>
    public static string[] DiffDateAndTime(string to, string from)
    {
        var span = DateTime.Parse(to, CultureInfo.CurrentCulture) - DateTime.Parse(from, CultureInfo.CurrentCulture);
        return [span.Days.ToString(CultureInfo.InvariantCulture), span.Hours.ToString(CultureInfo.InvariantCulture)];
    }

    /// <summary>Years, months, days, hours and minutes of to − from with their unit texts; v6 when all are zero.</summary>
    public static string DiffDateAndTime(string to, string from, string v1, string v2, string v3, string v4, string v5, string v6)
    {
        var span = DateTime.Parse(to, CultureInfo.CurrentCulture) - DateTime.Parse(from, CultureInfo.CurrentCulture);
        double d = span.TotalDays;
        int years = (int)Math.Floor(d) / 365;
        int months = (int)Math.Floor((d / 365 - Math.Floor(d / 365)) * 12);
        // A year is 365 days and a month a twelfth of it, but 30 days are taken off per month: 400
        // days give 1 year, 1 month and 5 days, and 364 give 11 months and 34 days.
        int days = span.Days - years * 365 - months * 30;
        var parts = new (int Value, string Unit)[] { (years, v1), (months, v2), (days, v3), (span.Hours, v4), (span.Minutes, v5) };
        var sb = new StringBuilder();
        foreach (var (value, unit) in parts)
        {
            if (value != 0) sb.Append(value.ToString(CultureInfo.InvariantCulture)).Append(unit);
        }

        return sb.Length == 0 ? v6 : sb.ToString();
    }

    /// <summary>How long ago, as text ("3 天前").</summary>
    public static string FormatDateSpan(DateTime date) => FormatSpan(DateTime.Now - date);

    internal static string FormatSpan(TimeSpan span)
    {
        var c = CultureInfo.InvariantCulture;
        // Only the largest fitting unit is shown, rounded down, so the tests must run from years
        // to minutes: 45 days give 1 month and 13 days give 1 week.
        int days = (int)span.TotalDays;
        if (days >= 365) return string.Format(c, "{0} 年前", days / 365);
        if (days >= 30) return string.Format(c, "{0} 月前", days / 30);
        if (days >= 7) return string.Format(c, "{0} 周前", days / 7);
        if (days >= 1) return string.Format(c, "{0} 天前", days);
        if (span.TotalHours >= 1) return string.Format(c, "{0} 小时前", (int)span.TotalHours);
        if (span.TotalMinutes >= 1) return string.Format(c, "{0} 分钟前", (int)span.TotalMinutes);
        // Reached for less than a minute and also for a date in the future, whose negative span
        // fails each test above.
        return "1 分钟前";
    }

    /// <summary>
    /// Types without their own case use the culture's general format. The colon and the calendar in
    /// the patterns follow the current culture too.
    /// </summary>
    public static string FormatDateTime(DateTime date, int formatType)
    {
        var c = CultureInfo.CurrentCulture;
        return formatType switch
        {
            2 => date.ToShortDateString(),
            3 => date.ToString("yyyy年MM月dd日 HH点mm分ss秒", c),
            4 => date.ToString("yyyy年MM月dd日", c),
            5 => date.ToString("yyyy年MM月dd日 HH点mm分", c),
            6 => date.ToString("yyyy-MM-dd HH:mm", c),
            7 => date.ToString("yy年MM月dd日 HH点mm分", c),
            _ => date.ToString(c),
        };
    }

    public static string FormatDateTime(string text, int formatType) => FormatDateTime(DateTime.Parse(text, CultureInfo.CurrentCulture), formatType);

    /// <summary>The non-zero parts of the span: days "天", hours "时", minutes "分", seconds "秒".</summary>
    public static string FormatSecondSpan(long seconds)
    {
        // Hours, minutes and seconds are remainders, while days take all the rest: 90061 gives
        // "1天1时1分1秒", 3600 gives "1时", and 0 an empty text.
        var span = TimeSpan.FromSeconds(seconds);
        var sb = new StringBuilder();
        var c = CultureInfo.InvariantCulture;
        if (span.Days != 0) sb.Append(span.Days.ToString(c)).Append('天');
        if (span.Hours != 0) sb.Append(span.Hours.ToString(c)).Append('时');
        if (span.Minutes != 0) sb.Append(span.Minutes.ToString(c)).Append('分');
        if (span.Seconds != 0) sb.Append(span.Seconds.ToString(c)).Append('秒');
        return sb.ToString();
    }

    /// <summary>
    /// Local time at a fixed width of 17 digits, so sorting as text also sorts by time as long as
    /// the clock does not go back.
    /// </summary>
    public static string GetDateTimeLongString() => DateTime.Now.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture);

    public static string GetDateTimeLongString(string? prefix) => (prefix ?? string.Empty) + GetDateTimeLongString();

    /// <summary>
    /// Shared by both digit generators, which pass a new Random per call, so no generator state is
    /// kept between calls.
    /// </summary>
    private static string Digits(Random random, int len)
    {
        var sb = new StringBuilder(len);
        for (int i = 0; i < len; i++) sb.Append((char)('0' + random.Next() % 10));
        return sb.ToString();
    }
}
