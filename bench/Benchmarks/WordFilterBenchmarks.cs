/*
 * Builds a word list and its inputs from a fixed seed, loads the list into IllegalWordDetection,
 * and times detection and filtering beside two plain counters. Setup runs before the benchmarks
 * for each Kind and fills the fields they read; the benchmarks change none of those fields. Each
 * benchmark works on the 1,000 chat lines or on the one long text, chosen by Kind, and returns a
 * total so that its work has a used result.
 */
using System.Text;
using BenchmarkDotNet.Attributes;

namespace Benchmarks;

/// <summary>
/// The sensitive-word filter with a 10,000-word list on 50-character chat lines and on a 1 MB text, against
/// a naive scan that looks up every word of the list with IndexOf and against a hash window (at every position,
/// each length the list has looked up in a hash set of the words, without allocating).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class WordFilterBenchmarks
{
    private string[] _words = null!;
    /// <summary>
    /// Looks up spans in the same set that _words is copied from, so a slice of text is tested
    /// without making a string.
    /// </summary>
    private HashSet<string>.AlternateLookup<ReadOnlySpan<char>> _wordLookup;
    private int _minLen;
    private int _maxLen;
    private string[] _chatLines = null!;
    private string _text = null!;

    public enum Input
    {
        ChatLines,
        CleanText1MB,
        LatinText1MB,
    }

    [Params(Input.ChatLines, Input.CleanText1MB, Input.LatinText1MB)]
    public Input Kind { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var rng = new Random(5);
        // 3,000 common ideographs; the words and the texts draw on the same characters.
        var pool = Enumerable.Range(0x4E00, 3000).Select(c => (char)c).ToArray();
        var words = new HashSet<string>(StringComparer.Ordinal);
        while (words.Count < 10_000)
        {
            var len = rng.Next(2, 5);
            // Lengths are 2 to 4, as the upper bound of Next is exclusive. The set drops
            // duplicates, so the loop runs until 10,000 distinct words exist.
            words.Add(new string(Enumerable.Range(0, len).Select(_ => pool[rng.Next(pool.Length)]).ToArray()));
        }

        _words = [.. words];
        var wordSet = words;
        _wordLookup = words.GetAlternateLookup<ReadOnlySpan<char>>();
        _minLen = _words.Min(w => w.Length);
        _maxLen = _words.Max(w => w.Length);
        // The separator U+3001 lies outside the pool (U+4E00 to U+59B7), so it cannot occur inside
        // a word.
        IllegalWordDetection.InitFromText(string.Join('\u3001', _words));

        _chatLines = new string[1000];
        for (int i = 0; i < _chatLines.Length; i++)
        {
            var sb = new StringBuilder(50);
            while (sb.Length < 50) sb.Append(pool[rng.Next(pool.Length)]);
            // A word put in at index 20 ends at index 23 at the latest, so the cut to 50
            // characters leaves it whole.
            if (i % 10 == 0) sb.Insert(20, _words[rng.Next(_words.Length)]);
            _chatLines[i] = sb.ToString(0, 50);
        }

        var text = new StringBuilder(1 << 20);
        if (Kind == Input.LatinText1MB)
        {
            const string latin = "the quick brown fox jumps over the lazy dog, 1234567890. ";
            while (text.Length < 1 << 20) text.Append(latin);
        }
        else
        {
            // Clean: characters of the word list, with no word of the list in it.
            while (text.Length < 1 << 20)
            {
                text.Append(pool[rng.Next(pool.Length)]);
                // The length test keeps the start of the longest suffix from going negative. A hit
                // removes only the newest character, and the outer loop then draws another.
                if (text.Length >= 4)
                {
                    for (int len = 2; len <= 4; len++)
                    {
                        if (wordSet.Contains(text.ToString(text.Length - len, len)))
                        {
                            text.Length -= 1;
                            break;
                        }
                    }
                }
            }
        }

        // The Latin phrase has 57 characters and overshoots: 18,397 copies make 1,048,629, cut
        // here to 1,048,576.
        _text = text.ToString(0, 1 << 20);
        if (Kind != Input.ChatLines && IllegalWordDetection.DetectIllegalWords(_text).Count != 0)
            throw new InvalidOperationException("the clean text holds a word");
        // The naive scan resumes after each match while the window tries every position, so a word
        // overlapping itself would count differently: AA in AAA gives 1 against 2.
        if (HashWindow() != Naive()) throw new InvalidOperationException("the hash window and the naive scan disagree");
    }

    [Benchmark(Description = "DetectIllegalWords")]
    public int Detect()
    {
        if (Kind != Input.ChatLines) return IllegalWordDetection.DetectIllegalWords(_text).Count;
        int found = 0;
        foreach (var line in _chatLines) found += IllegalWordDetection.DetectIllegalWords(line).Count;
        return found;
    }

    [Benchmark(Description = "Filter")]
    public int Filter()
    {
        if (Kind != Input.ChatLines) return IllegalWordDetection.Filter(_text, "*").Length;
        int total = 0;
        foreach (var line in _chatLines) total += IllegalWordDetection.Filter(line, "*").Length;
        return total;
    }

    [Benchmark(Baseline = true, Description = "naive IndexOf scan")]
    public int Naive()
    {
        if (Kind != Input.ChatLines) return NaiveCount(_text);
        int found = 0;
        foreach (var line in _chatLines) found += NaiveCount(line);
        return found;
    }

    [Benchmark(Description = "hash window")]
    public int HashWindow()
    {
        if (Kind != Input.ChatLines) return HashWindowCount(_text);
        int found = 0;
        foreach (var line in _chatLines) found += HashWindowCount(line);
        return found;
    }

    private int HashWindowCount(string text)
    {
        int found = 0;
        var s = text.AsSpan();
        for (int i = 0; i + _minLen <= s.Length; i++)
        {
            // Fewer lengths fit near the end: with lengths 2 to 4 and a 50-character line, index
            // 47 tries two and index 48 one, 144 lookups in all.
            int max = Math.Min(_maxLen, s.Length - i);
            for (int len = _minLen; len <= max; len++)
            {
                if (_wordLookup.Contains(s.Slice(i, len))) found++;
            }
        }

        return found;
    }

    private int NaiveCount(string text)
    {
        int found = 0;
        foreach (var w in _words)
        {
            for (int at = text.IndexOf(w, StringComparison.Ordinal); at >= 0; at = text.IndexOf(w, at + w.Length, StringComparison.Ordinal)) found++;
        }

        return found;
    }
}
