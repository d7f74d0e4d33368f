using System.Text;
using Engine;
using Orvex;

/// <summary>
/// The sensitive-word filter: finds and masks the words of the packaged list "txt/sensitivewords.u" in a
/// text. Per-character bit tables reject almost every position at once; a set lookup is made only where a
/// word can end. Characters of the skip set between the letters of a word do not hide it.
/// </summary>
/// <remarks>Main thread only: every search shares one candidate buffer.</remarks>
public static class IllegalWordDetection
{
    private const int TableSize = 65535;
    private const string WordListResource = "txt/sensitivewords";
    private const char Separator = '\u3001';

    /// <summary>The skip characters: spacing, ASCII and full-width punctuation, symbols and Greek letters.</summary>
    public static readonly string SkipList = BuildSkipList();

    private static HashSet<string> wordsSet = null!;
    private static PrefixIndex prefixes = null!;
    private static byte[] fastCheck = null!;
    private static byte[] fastLength = null!;
    private static byte[] startCache = null!;
    private static ulong[] endCache = null!;
    private static ulong[] SkipBitArray = null!;
    private static char[] dectectedBuffer = null!;
    private static char[] lowerBuffer = null!;
    private static string[] badwords = null!;

    static IllegalWordDetection()
    {
        Allocate();
        ProcessState.RegisterReset(Allocate);
    }

    /// <summary>Loads the packaged word list and builds the tables (once, at start-up).</summary>
    public static void Init()
    {
        var asset = Resources.Load<TextAsset>(WordListResource);
        if (asset is null) Log.Error("Sensitive words: the packaged list '{0}.u' is missing; nothing will be filtered", WordListResource);
        InitFromText(asset?.Text);
    }

    /// <summary>Adds the words of a list text (entries separated by U+3001) to the tables.</summary>
    internal static void InitFromText(string? text)
    {
        badwords = string.IsNullOrEmpty(text) ? [] : text.Split(Separator, StringSplitOptions.RemoveEmptyEntries);
        int maxLength = dectectedBuffer.Length;
        foreach (var entry in badwords)
        {
            // The tables have no entry for U+FFFF: a word holding it could never be matched.
            if (entry.Contains('\uFFFF', StringComparison.Ordinal)) continue;
            var word = OriginalToLower(entry);
            maxLength = Math.Max(maxLength, word.Length);
            for (int p = 0; p < word.Length; p++) fastCheck[word[p]] |= (byte)(1 << Math.Min(p, 7));
            int n = Math.Min(8, word.Length);
            char first = word[0];
            fastLength[first] |= (byte)(1 << (n - 1));
            if (startCache[first] < n) startCache[first] = (byte)n;
            SetBit(endCache, word[^1]);
            if (wordsSet.Add(word)) prefixes.Add(word);
        }

        if (maxLength > dectectedBuffer.Length) dectectedBuffer = new char[maxLength];
        foreach (var c in SkipList) SetBit(SkipBitArray, c);
    }

    /// <summary>Start index → length of the span (skipped characters included) of each word found.</summary>
    public static Dictionary<int, int> DetectIllegalWords(string? text)
    {
        var result = new Dictionary<int, int>();
        if (string.IsNullOrEmpty(text)) return result;
        ReadOnlySpan<char> s = text;
        if (EnsuranceLower(text))
        {
            if (lowerBuffer.Length < text.Length) lowerBuffer = new char[text.Length * 2];
            var lowered = lowerBuffer.AsSpan(0, text.Length);
            text.AsSpan().ToLowerInvariant(lowered);
            s = lowered;
        }

        if (s.Length > dectectedBuffer.Length) dectectedBuffer = new char[s.Length * 2];
        Search(s, result);
        return result;
    }

    /// <summary>The text with every found span replaced by the first character of <paramref name="mask"/>.</summary>
    public static string Filter(string text, string mask)
    {
        ArgumentNullException.ThrowIfNull(mask);
        if (mask.Length == 0) throw new ArgumentException("The mask needs at least one character", nameof(mask));
        var found = DetectIllegalWords(text);
        if (found.Count == 0) return text;
        var chars = text.ToCharArray();
        foreach (var (start, length) in found) chars.AsSpan(start, length).Fill(mask[0]);
        return new string(chars);
    }

    /// <summary>The text lower-cased, character by character (the length stays the same).</summary>
    public static string OriginalToLower(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return text.ToLowerInvariant();
    }

    /// <summary>True when the text holds an ASCII capital letter.</summary>
    public static bool EnsuranceLower(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        foreach (var c in text)
        {
            if ((uint)(c - 'A') <= 'Z' - 'A') return true;
        }

        return false;
    }

    private static void Search(ReadOnlySpan<char> text, Dictionary<int, int> result)
    {
        var check = fastCheck;
        var lengths = fastLength;
        var starts = startCache;
        var ends = endCache;
        var skips = SkipBitArray;
        var buffer = dectectedBuffer;
        var index2 = prefixes;
        int n = text.Length;
        int last = n - 1;
        int index = (Check(check, text[0]) & 1) != 0 ? 0 : 1;
        while (index < n)
        {
            while ((Check(check, text[index]) & 1) == 0 && index < last) index++;
            int begin = index;
            char first = text[begin];
            if (Check(starts, first) != 0 && (Check(lengths, first) & 1) != 0) result[begin] = 1;
            buffer[0] = first;
            int count = 1;
            int skip = 0;
            int next = begin + 1;
            int maxStart = Check(starts, first);
            int lengthBits = Check(lengths, first);
            ulong hash = PrefixIndex.Next(PrefixIndex.Seed, first);
            for (int j = 1; j <= last - begin; j++)
            {
                char c = text[begin + j];
                if (HasBit(skips, c))
                {
                    skip++;
                    continue;
                }

                int k = j - skip;
                if (Check(check, c) >> Math.Min(k, 7) == 0) break;
                buffer[count++] = c;
                hash = PrefixIndex.Next(hash, c);
                // No word begins with the candidate: no longer candidate from here can be a word either.
                if (!index2.MayHold(hash)) break;
                int entry = index2.Find(hash, buffer.AsSpan(0, count));
                if (entry < 0) break;
                if (lengthBits >> Math.Min(k - 1, 7) != 0 && HasBit(ends, c))
                {
                    if (index2.IsWord(entry))
                    {
                        result[begin] = j + 1;
                        next = begin + j + 1;
                        break;
                    }
                }
                else if (k > maxStart)
                {
                    break;
                }
            }

            index = next;
        }
    }

    private static int Check(byte[] table, char c) => (uint)c < (uint)table.Length ? table[c] : 0;

    private static bool HasBit(ulong[] bits, char c) => c < TableSize && (bits[c >> 6] & (1UL << c)) != 0;

    private static void SetBit(ulong[] bits, char c)
    {
        if (c < TableSize) bits[c >> 6] |= 1UL << c;
    }

    private static void Allocate()
    {
        wordsSet = new HashSet<string>(StringComparer.Ordinal);
        prefixes = new PrefixIndex();
        fastCheck = new byte[TableSize];
        fastLength = new byte[TableSize];
        startCache = new byte[TableSize];
        endCache = new ulong[(TableSize + 63) / 64];
        SkipBitArray = new ulong[(TableSize + 63) / 64];
        dectectedBuffer = [];
        lowerBuffer = [];
        badwords = [];
    }

    /// <summary>
    /// Every prefix of every word, in an open-addressing table keyed by a hash that grows one character at a
    /// time, so a search learns in one probe whether its candidate begins some word and whether it is one.
    /// </summary>
    private sealed class PrefixIndex
    {
        public const ulong Seed = 14695981039346656037UL;

        private const int FilterBits = 18;

        private readonly List<string> _words = [];

        // A filter of all prefixes (32 KB, small enough to stay in the first-level cache; two bits of one word per
        // prefix): most candidates that begin no word are turned away here without touching the table.
        private readonly ulong[] _filter = new ulong[(1 << FilterBits) / 64];
        private ulong[] _keys = new ulong[16];
        private int[] _word = new int[16];
        private int[] _length = new int[16];
        private bool[] _isWord = new bool[16];
        private int _count;
        private int _shift = 64 - 4;

        public static ulong Next(ulong hash, char c) => (hash ^ c) * 1099511628211UL;

        public void Add(string word)
        {
            _words.Add(word);
            if ((_count + word.Length) * 2 > _keys.Length) Grow(_count + word.Length);
            else Insert(_words.Count - 1);
        }

        /// <summary>The entry of the prefix, or −1 when no word begins with it.</summary>
        public int Find(ulong hash, ReadOnlySpan<char> prefix)
        {
            ulong key = hash | 1;
            int mask = _keys.Length - 1;
            for (int i = Slot(hash); _keys[i] != 0; i = (i + 1) & mask)
            {
                if (_keys[i] == key && _length[i] == prefix.Length && prefix.SequenceEqual(_words[_word[i]].AsSpan(0, prefix.Length))) return i;
            }

            return -1;
        }

        public bool IsWord(int entry) => _isWord[entry];

        // The filter's word from the mixed hash's top bits, and the prefix's two bits in it from lower ones.
        private static int FilterWord(ulong mixed) => (int)(mixed >> (64 - FilterBits + 6));

        private static ulong FilterMask(ulong mixed) => (1UL << (int)((mixed >> 20) & 63)) | (1UL << (int)((mixed >> 26) & 63));

        private static ulong Mix(ulong hash) => hash * 0xC2B2AE3D27D4EB4FUL;

        // Fibonacci hashing: the top bits of the mixed hash pick the home slot.
        private int Slot(ulong hash) => (int)((hash * 0x9E3779B97F4A7C15UL) >> _shift);

        /// <summary>False when no word begins with the prefix of this hash; true when one may.</summary>
        public bool MayHold(ulong hash)
        {
            ulong mixed = Mix(hash);
            ulong mask = FilterMask(mixed);
            return (_filter[FilterWord(mixed)] & mask) == mask;
        }

        private void Insert(int wordIndex)
        {
            var word = _words[wordIndex];
            ulong hash = Seed;
            for (int len = 1; len <= word.Length; len++)
            {
                hash = Next(hash, word[len - 1]);
                ulong mixed = Mix(hash);
                _filter[FilterWord(mixed)] |= FilterMask(mixed);
                int entry = Find(hash, word.AsSpan(0, len));
                if (entry < 0)
                {
                    int mask = _keys.Length - 1;
                    entry = Slot(hash);
                    while (_keys[entry] != 0) entry = (entry + 1) & mask;
                    _keys[entry] = hash | 1;
                    _word[entry] = wordIndex;
                    _length[entry] = len;
                    _count++;
                }

                if (len == word.Length) _isWord[entry] = true;
            }
        }

        private void Grow(int needed)
        {
            int size = _keys.Length;
            while (needed * 2 > size) size *= 2;
            _keys = new ulong[size];
            _word = new int[size];
            _length = new int[size];
            _isWord = new bool[size];
            _shift = 64 - System.Numerics.BitOperations.Log2((uint)size);
            _count = 0;
            for (int w = 0; w < _words.Count; w++) Insert(w);
        }
    }

    private static string BuildSkipList()
    {
        ReadOnlySpan<(int From, int To)> ranges =
        [
            (0x0009, 0x000A), (0x000D, 0x000D), (0x0020, 0x002B), (0x002D, 0x002D), (0x003A, 0x003B), (0x003D, 0x003D),
            (0x0040, 0x0040), (0x005E, 0x005F), (0x007B, 0x007E), (0x00A4, 0x00A4), (0x00A7, 0x00A8), (0x00B0, 0x00B1),
            (0x00B7, 0x00B7), (0x00D7, 0x00D7), (0x00F7, 0x00F7), (0x02C9, 0x02C9), (0x0391, 0x03A1), (0x03A3, 0x03A9),
            (0x03B1, 0x03C1), (0x03C3, 0x03C9), (0x2014, 0x2016), (0x2018, 0x2019), (0x201C, 0x201D), (0x2026, 0x2026),
            (0x2030, 0x2030), (0x203B, 0x203B), (0x20AC, 0x20AC), (0x2103, 0x2103), (0x2116, 0x2116), (0x2160, 0x216B),
            (0x2190, 0x2193), (0x2208, 0x2208), (0x220F, 0x220F), (0x2211, 0x2211), (0x221A, 0x221A), (0x221D, 0x221E),
            (0x2220, 0x2220), (0x2225, 0x2225), (0x2227, 0x222B), (0x222E, 0x222E), (0x2234, 0x2237), (0x223D, 0x223D),
            (0x2248, 0x2248), (0x224C, 0x224C), (0x2260, 0x2261), (0x2264, 0x2265), (0x226E, 0x226F), (0x2299, 0x2299),
            (0x22A5, 0x22A5), (0x2312, 0x2312), (0x2460, 0x2469), (0x2474, 0x249B), (0x2500, 0x250E), (0x2510, 0x254B),
            (0x25A0, 0x25A1), (0x25B2, 0x25B3), (0x25C6, 0x25C7), (0x25CB, 0x25CB), (0x25CE, 0x25CF), (0x2605, 0x2606),
            (0x2640, 0x2640), (0x2642, 0x2642), (0x3001, 0x3003), (0x3005, 0x3005), (0x3008, 0x3011), (0x3013, 0x3017),
            (0x3220, 0x3229), (0xFE3F, 0xFE3F), (0xFF01, 0xFF03), (0xFF06, 0xFF09), (0xFF0B, 0xFF0F), (0xFF1A, 0xFF20),
            (0xFF3B, 0xFF3D), (0xFF3F, 0xFF40), (0xFF5B, 0xFF5E), (0xFFE3, 0xFFE3),
        ];
        var sb = new StringBuilder(339);
        foreach (var (from, to) in ranges)
        {
            for (int c = from; c <= to; c++) sb.Append((char)c);
        }

        return sb.ToString();
    }
}
