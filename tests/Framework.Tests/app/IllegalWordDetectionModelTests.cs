/*
 * Cross-checks IllegalWordDetection with random input: each round loads one word list into both
 * the real filter and a Model, then compares their spans for twenty texts. The alphabet mixes both
 * letter cases, separators and Chinese characters so that lower-casing and skipping come into
 * play. Both sides map a start index to a length and are sorted before comparison, as dictionary
 * order carries no meaning.
 */
namespace Framework.Tests.app;

/// <summary>The filter against a direct, unoptimised model of the same search on random lists and texts.</summary>
[Collection("Host")]
public class IllegalWordDetectionModelTests
{
    [Fact]
    public void Random_lists_and_texts_match_the_model()
    {
        const string alphabet = "abcdeAB -.,\uFF0C中文";
        // The fixed seed makes a failing round come back with the same lists and texts.
        var rng = new Random(11);
        for (int round = 0; round < 300; round++)
        {
            using var host = new TestHost();
            // Words have 1 to 4 characters, but up to 13 in every fifth round, which reaches past
            // the eight positions the model's bit masks can tell apart.
            var words = Enumerable.Range(0, rng.Next(1, 12))
                .Select(_ => new string(Enumerable.Range(0, rng.Next(1, round % 5 == 0 ? 14 : 5)).Select(_ => alphabet[rng.Next(alphabet.Length)]).ToArray()))
                .ToArray();
            var list = string.Join('\u3001', words);
            IllegalWordDetection.InitFromText(list);
            var model = new Model(list);
            for (int t = 0; t < 20; t++)
            {
                var text = new string(Enumerable.Range(0, rng.Next(0, 40)).Select(_ => alphabet[rng.Next(alphabet.Length)]).ToArray());
                var expected = model.Detect(text);
                var actual = IllegalWordDetection.DetectIllegalWords(text);
                Assert.True(expected.OrderBy(p => p.Key).SequenceEqual(actual.OrderBy(p => p.Key)),
                    $"list [{list}] text [{text}]: expected {Show(expected)} got {Show(actual)}");
            }
        }
    }

    private static string Show(Dictionary<int, int> d) => string.Join(",", d.OrderBy(p => p.Key).Select(p => $"{p.Key}:{p.Value}"));

    // The search as written out step by step, with a plain set lookup at every allowed end.
    private sealed class Model
    {
        private readonly HashSet<string> _set = new(StringComparer.Ordinal);
        private readonly byte[] _check = new byte[65535], _length = new byte[65535], _start = new byte[65535];
        private readonly bool[] _end = new bool[65535];
        private readonly HashSet<char> _skip = [.. IllegalWordDetection.SkipList];

        public Model(string list)
        {
            foreach (var entry in list.Split('\u3001', StringSplitOptions.RemoveEmptyEntries))
            {
                var w = entry.ToLowerInvariant();
                // Bit p says that the character occurs at position p of some word; positions from
                // 7 on share bit 7.
                for (int p = 0; p < w.Length; p++) _check[w[p]] |= (byte)(1 << Math.Min(p, 7));
                int n = Math.Min(8, w.Length);
                // Bit n - 1 records a word length for this first character, where n = 8 covers 8
                // and longer.
                _length[w[0]] |= (byte)(1 << (n - 1));
                _start[w[0]] = (byte)Math.Max(_start[w[0]], n);
                _end[w[^1]] = true;
                _set.Add(w);
            }
        }

        public Dictionary<int, int> Detect(string text)
        {
            var result = new Dictionary<int, int>();
            if (string.IsNullOrEmpty(text)) return result;
            if (text.Any(c => c is >= 'A' and <= 'Z')) text = text.ToLowerInvariant();
            int n = text.Length, last = n - 1;
            int index = (_check[text[0]] & 1) != 0 ? 0 : 1;
            while (index < n)
            {
                while ((_check[text[index]] & 1) == 0 && index < last) index++;
                int begin = index;
                char first = text[begin];
                if (_start[first] != 0 && (_length[first] & 1) != 0) result[begin] = 1;
                var buffer = first.ToString();
                int skip = 0, next = begin + 1;
                for (int j = 1; j <= last - begin; j++)
                {
                    char c = text[begin + j];
                    if (_skip.Contains(c)) { skip++; continue; }
                    // k is the position within the word once skipped characters are left out: in
                    // "a-b", the b has j = 2 and k = 1.
                    int k = j - skip;
                    if (_check[c] >> Math.Min(k, 7) == 0) break;
                    buffer += c;
                    if (_length[first] >> Math.Min(k - 1, 7) != 0 && _end[c])
                    {
                        // The first match of two or more characters ends the search. Its length j
                        // + 1 includes skipped characters, so "a-b" gives 3, and it replaces a
                        // one-character hit stored earlier.
                        if (_set.Contains(buffer)) { result[begin] = j + 1; next = begin + j + 1; break; }
                    }
                    else if (k > _start[first])
                    {
                        // Reached past the capped length on a character that ends no word: with
                        // only "abcdefghijk" listed, the search stops at the tenth letter, where k
                        // = 9 exceeds 8.
                        break;
                    }
                }

                index = next;
            }

            return result;
        }
    }
}
