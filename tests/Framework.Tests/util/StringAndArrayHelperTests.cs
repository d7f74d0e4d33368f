/*
 * Pins down the edge cases of the array, string, guard and number helpers through direct calls
 * with literal inputs. Several helpers share one rule for positions: a negative start counts from
 * the end, a negative length stops that far before the end, and both are clamped to the input.
 * Where a result is random, the tests check its elements or its alphabet instead of its order.
 */
using Frame.Game.Utility;

namespace Framework.Tests.util;

public class StringAndArrayHelperTests
{
    private static readonly string[] Abcde = ["a", "b", "c", "d", "e"];

    /// <summary>
    /// With five elements, start -2 becomes 3 and gives "de", while -9 is clamped to 0. Length -1
    /// from 1 ends before index 4 and gives "bcd". Start 4 with length -3 would end at 2, before it
    /// begins, so the result is empty.
    /// </summary>
    [Theory]
    [InlineData(-2, null, "de")]
    [InlineData(1, -1, "bcd")]
    [InlineData(1, 2, "bc")]
    [InlineData(-9, 2, "ab")]
    [InlineData(9, null, "")]
    [InlineData(3, 9, "de")]
    [InlineData(4, -3, "")]
    public void Slice_uses_the_position_rule(int start, int? length, string expected) =>
        Assert.Equal(expected, string.Concat(KArray.Slice(Abcde, start, length)));

    [Fact]
    public void Array_operations()
    {
        string[] source = ["a", "b", "c", "d"];
        var old = source;
        // Splice returns the removed elements and points the ref variable at a new array, so an
        // alias such as old keeps its contents. Without a length it removes everything from the
        // start position on.
        var removed = KArray.Splice(ref source, 1, 2, ["x"]);
        Assert.Equal(["b", "c"], removed);
        Assert.Equal(["a", "x", "d"], source);
        Assert.Equal(["a", "b", "c", "d"], old);
        var all = KArray.Splice(ref source, 0);
        Assert.Equal(["a", "x", "d"], all);
        Assert.Empty(source);

        var chunks = KArray.Chunk(Abcde, 2);
        Assert.Equal(3, chunks.Length);
        Assert.Single(chunks[2]);
        // A chunk size of 0 acts as 1, giving five chunks.
        Assert.Equal(5, KArray.Chunk(Abcde, 0).Length);

        int[] n = [1, 2];
        // Push and Unshift return the new length, whereas Pop and Shift return the removed element
        // and throw on an empty array.
        Assert.Equal(4, KArray.Push(ref n, 3, 4));
        Assert.Equal(6, KArray.Unshift(ref n, -1, 0));
        Assert.Equal([-1, 0, 1, 2, 3, 4], n);
        Assert.Equal(4, KArray.Pop(ref n));
        Assert.Equal(-1, KArray.Shift(ref n));
        Assert.Equal([0, 1, 2, 3], n);
        int[] empty = [];
        Assert.Throws<InvalidOperationException>(() => KArray.Pop(ref empty));
        Assert.Throws<InvalidOperationException>(() => KArray.Shift(ref empty));

        // Fill inserts rather than overwrites: two 9s go in at index 1 and push 2 and 3 back. The
        // last slot holds the default 0, as does the gap at index 1 in the next case, where the
        // start lies beyond the source.
        Assert.Equal([1, 9, 9, 2, 3, 0], KArray.Fill(1, 2, 9, new[] { 1, 2, 3 }));
        Assert.Equal([1, 0, 7, 7, 0], KArray.Fill(2, 2, 7, new[] { 1 }));
        Assert.Throws<ArgumentOutOfRangeException>(() => KArray.Fill(-1, 2, 7, new[] { 1 }));
        Assert.Throws<ArgumentOutOfRangeException>(() => KArray.Fill(0, 0, 7, new[] { 1 }));
        Assert.Equal([2, 4], KArray.Filter(new[] { 1, 2, 3, 4 }, v => v % 2 == 0));
        Assert.Equal(["1", "2"], KArray.Map(new[] { 1, 2 }, v => v.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(new byte[] { 1, 2, 3 }, KArray.Merge(new byte[] { 1 }, new byte[] { 2, 3 }, []));
        Assert.Equal(["d", "c", "b"], KArray.Reverse(Abcde, 1, 3));
        // The total 0+1+2+3+4 comes back as text; a null result stays null.
        Assert.Equal("10", KArray.Reduce<int, int>(new[] { 1, 2, 3, 4 }, (acc, v) => acc + v, 0));
        Assert.Null(KArray.Reduce<int, string>(new[] { 1 }, (_, _) => null, null));
        // Asking for more than the five elements uses each once before repeating, so the first
        // five sort back to the source. A count of 0 still yields one element.
        var rand = KArray.Rand(Abcde, 7);
        Assert.Equal(7, rand.Length);
        Assert.Equal(Abcde, rand.Take(5).Order());
        Assert.Single(KArray.Rand(Abcde, 0));
        Assert.Throws<ArgumentNullException>(() => KArray.Slice<int>(null!));
    }

    [Fact]
    public void Shuffle_can_return_either_order_and_keeps_the_elements()
    {
        var seen = new HashSet<string>();
        // Fifty seeds must produce both orders between them, which rules out a shuffle that always
        // or never swaps.
        for (int seed = 0; seed < 50; seed++) seen.Add(string.Concat(KArray.Shuffle(new[] { "a", "b" }, seed)));
        Assert.Equal(["ab", "ba"], seen.Order());
        Assert.Equal(Abcde, KArray.Shuffle(Abcde).Order());
        Assert.Equal("abcde", string.Concat(KString.Shuffle("abcde").Order()));
    }

    /// <summary>
    /// Only the star is special and it also matches nothing, so "ab*" accepts "ab". The dot and
    /// brackets are literal, and the pattern must cover the whole value, which rejects "xab".
    /// </summary>
    [Theory]
    [InlineData("ab*", "abc", true)]
    [InlineData("ab*", "ab", true)]
    [InlineData("ab*", "xab", false)]
    [InlineData("a.c", "a.c", true)]
    [InlineData("a.c*", "abc", false)]
    [InlineData("*.txt", "x.txt", true)]
    [InlineData("a(b)", "a(b)", true)]
    public void Is_matches_star_wildcards(string pattern, string value, bool expected) => Assert.Equal(expected, KString.Is(pattern, value));

    [Fact]
    public void String_operations()
    {
        // Five characters are missing: two go left and three right, so the odd one falls on the
        // right. An empty pad text falls back to a space, and a text already long enough is
        // returned unchanged.
        Assert.Equal("xyabxyx", KString.Pad("ab", 7, "xy", KString.PadTypes.Both));
        Assert.Equal("ab...", KString.Pad("ab", 5, ".", KString.PadTypes.Right));
        Assert.Equal("  ab", KString.Pad("ab", 4, "", KString.PadTypes.Left));
        Assert.Equal("abc", KString.Pad("abc", 2));
        Assert.Equal("\\\\\\.\\+\\*\\?\\[\\^\\]\\$\\(\\)\\{\\}\\=\\!\\<\\>\\|\\:\\-", KString.RegexQuote("\\.+*?[^]$(){}=!<>|:-"));
        Assert.Equal(["ab", "cd", "e"], KString.Split("abcde", 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => KString.Split("abc", 0));
        Assert.Equal("ababab", KString.Repeat("ab", 3));
        // Zero still returns the text once; only a negative count throws.
        Assert.Equal("ab", KString.Repeat("ab", 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => KString.Repeat("ab", -1));
        // Matches do not overlap, so five letters hold two pairs. Start -2 searches just the last
        // "ab", and start 1 with length -3 leaves an empty range.
        Assert.Equal(2, KString.SubstringCount("aaaaa", "aa"));
        Assert.Equal(1, KString.SubstringCount("abab", "ab", -2));
        Assert.Equal(0, KString.SubstringCount("abab", "ab", 1, -3));
        Assert.Equal("cba", KString.Reverse("abc"));
        // Cuts after the first separator; a missing separator returns the whole text.
        Assert.Equal("b=c", KString.After("a=b=c", "="));
        Assert.Equal("abc", KString.After("abc", "x"));
        Assert.True(KString.Contains("abc", "x", "b"));
        Assert.Equal("-b-", KString.Replace(["a", "c"], "-", "abc"));
        Assert.Equal("xbab", KString.ReplaceFirst("a", "x", "abab"));
        Assert.Equal("abxb", KString.ReplaceLast("a", "x", "abab"));
        Assert.Matches("^[A-Za-z0-9]{100}$", KString.Random(100));
        Assert.Throws<ArgumentOutOfRangeException>(() => KString.Random(0));
    }

    [Fact]
    public void Guards_raise_the_documented_errors()
    {
        Assert.Equal("x", Assert.Throws<ArgumentNullException>(() => KGuard.NotNull(null, "x")).ParamName);
        Assert.Throws<ArgumentNullException>(() => KGuard.NotEmptyOrNull("", "x"));
        var e = Assert.Throws<ArgumentNullException>(() => KGuard.ElementNotEmptyOrNull(["a", ""], "x"));
        Assert.StartsWith("Argument element can not be Empty or Null.", e.Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentNullException>(() => KGuard.CountGreaterZero(new List<int>(), "x"));
        Assert.Throws<FormatException>(() => KGuard.Requires<FormatException>(false));
        KGuard.Requires<FormatException>(true);
    }

    [Fact]
    public void Numbers_and_encodings()
    {
        Assert.Equal("05", NumberTools.FormatToIndex(5));
        Assert.Equal("12", NumberTools.FormatToIndex(12));
        // The first argument becomes the low 16 bits and the second the high 16 bits.
        int v = NumberTools.MakeLong(0x1234, 0x00AB);
        Assert.Equal(0x00AB1234, v);
        Assert.Equal(0x00AB, NumberTools.HiWord(v));
        Assert.Equal(0x1234, NumberTools.LoWord(v));
        // Each Chinese character counts as two in this length but takes three bytes in the default
        // encoding. The Unicode bytes are little-endian, so U+4E2D becomes 2D 4E.
        Assert.Equal(4, StringHelper.GetStringLength("中文"));
        Assert.Equal(6, StringHelper.String2DefaultByteArray("中文").Length);
        Assert.Equal(new byte[] { 0x2D, 0x4E }, StringHelper.String2UnicodeByteArray("中"));
        Assert.Equal("中文", StringHelper.ByteArray2UTF8tring(StringHelper.String2UTF8ByteArray("中文")));
        Assert.Equal("0123", StringHelper.CleanNumberString("a0b1-2 3"));
        Assert.Equal("ab", StringHelper.CleanBlankString("a\0b\0\0"));
        int s = 5;
        int? l = -1;
        // Start 5 is clamped to the size 3; length -1 would then end at 2, before the start, so it
        // becomes 0.
        KUtil.NormalizationPosition(3, ref s, ref l);
        Assert.Equal((3, 0), (s, l!.Value));
    }
}
