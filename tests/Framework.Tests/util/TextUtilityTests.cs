/*
 * Fixes the behaviour of the text helpers by example: cutting, escaping, list lookup, masking,
 * date and number formatting, paths and random strings. The left cuts measure in UTF-8 bytes and
 * end on a whole character, while CutString works with character positions. Theories carry the
 * boundary rows and facts group the remaining helpers by purpose. Nothing is shared between the
 * tests.
 */
using Frame.Game.Utility;

namespace Framework.Tests.util;

public class TextUtilityTests
{
    /// <summary>
    /// A character that starts before the byte limit is kept whole. "中" takes three bytes, so
    /// limits 2 and 3 both give one character, and 4 reaches into the second and keeps it too. A
    /// limit of 0 returns the text uncut.
    /// </summary>
    [Theory]
    [InlineData("aé", 2, "aé")]
    [InlineData("abc", 2, "ab")]
    [InlineData("abc", 0, "abc")]
    [InlineData("abc", 5, "abc")]
    [InlineData("", 3, "")]
    [InlineData("éé", 3, "éé")]
    [InlineData("中文字", 2, "中")]
    [InlineData("中文字", 3, "中")]
    [InlineData("中文字", 4, "中文")]
    [InlineData("a😀b", 2, "a😀")]
    public void CutLeft_keeps_a_split_pair_whole(string s, int n, string expected) => Assert.Equal(expected, TextUtility.CutLeft(s, n));

    /// <summary>
    /// A limit of 3 for three characters returns the text unchanged. Limit 5 cuts by bytes inside
    /// the second character and keeps it, and limit 7 reaches the third, so the symbol follows the
    /// complete text. An empty symbol falls back to "...".
    /// </summary>
    [Theory]
    [InlineData("中文字", 1, null, "中...")]
    [InlineData("中文字", 3, null, "中文字")]
    [InlineData("中文字", 5, "…", "中文…")]
    [InlineData("中文字", 7, "", "中文字...")]
    public void Prolonged_cuts_end_on_a_whole_character(string s, int n, string? symbol, string expected) =>
        Assert.Equal(expected, symbol is null ? TextUtility.CutStringProlongSymbol(s, n) : TextUtility.CutStringProlongSymbol(s, n, symbol));

    /// <summary>
    /// A negative length takes the characters before start: 4 and -2 cover indexes 2 and 3, "cd". A
    /// negative start uses up part of the length: -2 with 4 covers -2 to 1, leaving "ab". Whatever
    /// lies outside the text is dropped.
    /// </summary>
    [Theory]
    [InlineData("abcdef", 2, 3, "cde")]
    [InlineData("abcdef", 4, 10, "ef")]
    [InlineData("abcdef", 7, 2, "")]
    [InlineData("abcdef", 4, -2, "cd")]
    [InlineData("abcdef", 1, -3, "a")]
    [InlineData("abcdef", -2, 4, "ab")]
    [InlineData("abcdef", -4, 2, "")]
    [InlineData("abcdef", -1, -1, "")]
    public void CutString_follows_the_sign_rules(string s, int start, int length, string expected) =>
        Assert.Equal(expected, TextUtility.CutString(s, start, length));

    [Fact]
    public void Cuts_and_measures()
    {
        // The sign is ignored, so -2 and 2 both take the last two characters.
        Assert.Equal("ef", TextUtility.CutRight("abcdef", -2));
        Assert.Equal("ef", TextUtility.CutRight("abcdef", 2));
        Assert.Equal("ab", TextUtility.CutRight("ab", 5));
        Assert.Equal("ab...", TextUtility.CutStringProlongSymbol("abcdef", 2));
        Assert.Equal("abc", TextUtility.CutStringProlongSymbol("abc", 3));
        Assert.Equal("ab~", TextUtility.CutStringProlongSymbol("abcdef", 2, "~"));
        Assert.Equal("ab...", TextUtility.CutStringProlongSymbol("abcdef", 2, ""));
        // Tags are removed before cutting; with limit 5, three characters remain ahead of the
        // dots.
        Assert.Equal("hel...", TextUtility.CutStringTitle("<b>hello</b> world", 5));
        // Counts UTF-8 bytes, three for each of these characters.
        Assert.Equal(6, TextUtility.Length("中文"));
        Assert.True(TextUtility.EmptyTrimOrNull("  "));
        Assert.Equal("a/", TextUtility.AddLast("a", "/"));
        Assert.Equal("a/", TextUtility.AddLast("a/", "/"));
        Assert.Equal("xyxy", TextUtility.RepeatStr("xy", 2));
    }

    [Fact]
    public void Escapes()
    {
        Assert.Equal("a<br />b<br />c", TextUtility.TextEncode("a\r\nb\nc"));
        Assert.Equal("", TextUtility.TextEncode(null));
        // Two breaks in a row become one \r\n and a single break becomes \r, so pairs have to be
        // matched first. The empty paragraph turns into two line ends.
        Assert.Equal("a\r\nb\rc\r\n\r\n", TextUtility.TextDecode("a<br/><br/>b<br/>c<p></p>"));
        Assert.Equal("<a href='mailto:me&#64;x&#46;cn'>me&#64;x&#46;cn</a>", TextUtility.EmailEncode("me@x.cn"));
        // A \r\n pair gives one escape, not two, the same as a lone \r.
        Assert.Equal("\\\\\\/\\'\\\"\\r\\rz\n", TextUtility.JavaScriptEncode("\\/'\"\r\n\rz\n"));
        // The cast picks the object overload, since a bare null does not say which one is meant.
        Assert.Equal("", TextUtility.JavaScriptEncode((object?)null));
        Assert.Equal("it''s", TextUtility.SqlEncode(" it's "));
        Assert.Equal("ab", TextUtility.ReplaceLuceneSpecialChar("+a-&&||!(){}[]^\"~*?:\\b"));
        Assert.Equal("中文", TextUtility.ReplaceCnChar("a中b文!"));
        // Each word is starred out to its own length, ignoring case. The longer word is listed
        // first: replacing "ab" before "abc" would turn "aBc" into "**c".
        Assert.Equal("** and ***", TextUtility.ReplaceStrUseSC("Ab and aBc", ["abc", "ab"]));
        Assert.Equal("x-x", TextUtility.ReplaceStrUseStr("A-a", "a", "x"));
        // Tag names match property names regardless of case, so #AGE# finds Age.
        Assert.Equal("hi Tom, 3", TextUtility.RegexReplaceTags("hi #name#, #AGE#", "#", new { Name = "Tom", Age = 3 }));
        Assert.Equal("|a|b|", TextUtility.SplitStrUseStr("ab", "|"));
        Assert.Equal("line1<br>line2", TextUtility.SplitStrUseLines("line1<br>line2<br>line3", 2));
        Assert.Equal("a", TextUtility.TransformFirstToLower("A"));
        Assert.Equal("B", TextUtility.TransformFirstToUpper("b"));
        Assert.Equal("", TextUtility.TransformFirstToUpper(""));
    }

    [Fact]
    public void Lists()
    {
        Assert.Equal(["a", "b", "c"], TextUtility.SplitStrArray("aXbxc", "X"));
        // The separator is literal text; as a regex the dot would match every character.
        Assert.Equal(["a", "b"], TextUtility.SplitStrArray("a.b", "."));
        Assert.Equal(["abc"], TextUtility.SplitStrArray("abc", ","));
        Assert.True(TextUtility.InArray("b", ["a", "b"]));
        // An empty text is not found even when the list contains one.
        Assert.False(TextUtility.InArray("", ["", "b"]));
        // The flag set to true ignores case, and false two lines down compares exactly. The index
        // lookup ignores case without a flag.
        Assert.True(TextUtility.InArray("B", "a,b", ",", true));
        Assert.False(TextUtility.InArray("B", ["a", "b"], false));
        Assert.Equal(1, TextUtility.InArrayIndexOf("B", ["a", "b"]));
        Assert.Equal(-1, TextUtility.InArrayIndexOf("c", ["a", "b"]));
        Assert.Equal("a-b", TextUtility.JoinString("-", ["a", "b"]));
        Assert.Equal("", TextUtility.JoinString("-", []));
        Assert.Equal("value", Assert.Throws<ArgumentNullException>(() => TextUtility.JoinString("-", null!)).ParamName);
    }

    /// <summary>
    /// The number says how many leading parts stay visible. Text with colons gets the IPv6 message,
    /// and anything without four parts, such as "1.2.3" or an empty text, gets the "not recorded"
    /// one.
    /// </summary>
    [Theory]
    [InlineData("192.168.1.20", 1, "192.*.*.*")]
    [InlineData("192.168.1.20", 2, "192.168.*.*")]
    [InlineData("192.168.1.20", 3, "192.168.1.*")]
    [InlineData("192.168.1.20", 0, "*.*.*.*")]
    [InlineData("192.168.1.20", 4, "192.168.1.20")]
    [InlineData("::1", 2, "(不支持ipv6)")]
    [InlineData("1.2.3", 2, "(未记录)")]
    [InlineData("", 2, "(未记录)")]
    public void FormatIP_masks(string ip, int fields, string expected) => Assert.Equal(expected, TextUtility.FormatIP(ip, fields));

    [Fact]
    public void Numbers_dates_and_addresses()
    {
        Assert.Equal("3.10", TextUtility.FormatMoney(3.1m));
        Assert.Equal([false], TextUtility.DecToBin(0));
        // The lowest bit comes first: 6 is binary 110 and reads false, true, true. Zero still
        // gives one bit.
        Assert.Equal([false, true, true], TextUtility.DecToBin(6));
        // The host is what follows the last @, in lower case.
        Assert.Equal("x.cn", TextUtility.GetEmailHostName("a@b@X.CN"));
        Assert.Equal("1时1分1秒", TextUtility.FormatSecondSpan(3661));
        // 86401 is one day and one second; units that are zero are left out.
        Assert.Equal("1天1秒", TextUtility.FormatSecondSpan(86401));
        Assert.Equal("2 年前", TextUtility.FormatSpan(TimeSpan.FromDays(800)));
        Assert.Equal("3 周前", TextUtility.FormatSpan(TimeSpan.FromDays(21)));
        // Partial units are cut off, so 5.5 hours read as 5, but anything under a minute still
        // shows as 1.
        Assert.Equal("5 小时前", TextUtility.FormatSpan(TimeSpan.FromHours(5.5)));
        Assert.Equal("1 分钟前", TextUtility.FormatSpan(TimeSpan.FromSeconds(5)));
        var d = new DateTime(2024, 3, 5, 7, 8, 9);
        Assert.Equal("2024年03月05日 07点08分09秒", TextUtility.FormatDateTime(d, 3));
        Assert.Equal("2024-03-05 07:08", TextUtility.FormatDateTime(d, 6));
        Assert.Equal("24年03月05日 07点08分", TextUtility.FormatDateTime(d, 7));
        Assert.Equal(["1", "2"], TextUtility.DiffDateAndTime("2024-03-06 09:00", "2024-03-05 07:00"));
        // The 430 days are split into fixed units: 365 for a year leaves 65, two months of 30
        // leave 5. A calendar count would give 4 days. Equal dates return the last argument.
        Assert.Equal("1年2月5天", TextUtility.DiffDateAndTime("2025-05-05", "2024-03-01", "年", "月", "天", "时", "分", "刚刚"));
        Assert.Equal("刚刚", TextUtility.DiffDateAndTime("2024-03-01", "2024-03-01", "年", "月", "天", "时", "分", "刚刚"));
        Assert.Matches("^p[0-9]{17}$", TextUtility.GetDateTimeLongString("p"));
        // A relative path is joined to the base, ".." drops one folder, and the result keeps the
        // base's separator style. A path with a drive letter is returned as it is.
        Assert.Equal("/app/bin/data/x.txt", TextUtility.GetFullPath("data/x.txt", "/app/bin/"));
        Assert.Equal("/app/x.txt", TextUtility.GetFullPath("../x.txt", "/app/bin/"));
        Assert.Equal("C:\\app\\x.txt", TextUtility.GetFullPath("..\\x.txt", "C:\\app\\bin\\"));
        Assert.Equal("D:/x", TextUtility.GetFullPath("D:/x", "/app/"));
    }

    [Fact]
    public void Random_texts_use_their_alphabets()
    {
        Assert.Matches("^[0-9A-Z]{40}$", TextUtility.CreateAuthStr(40));
        Assert.Matches("^[0-9]{40}$", TextUtility.CreateAuthStr(40, true));
        Assert.Matches("^[a-z]{20}$", TextUtility.CreateRandomLowercase(20));
        Assert.Matches("^[0-9]{20}$", TextUtility.CreateRandomNum(20));
        Assert.Matches("^[0-9]{20}$", TextUtility.CreateRandomNum2(20));
        Assert.Matches("^[0-9a-f]{70}$", TextUtility.CreateTemporaryPassword(70));
        Assert.Equal("", TextUtility.CreateRandom(0, true, false, false, false, null));
        // Enough characters are drawn that a digit missing by chance is practically impossible, so
        // the whole alphabet can be compared. The same holds for the 32 special characters below.
        var digits = TextUtility.CreateRandom(2000, true, false, false, false, null);
        Assert.Equal("0123456789", string.Concat(digits.Distinct().Order()));
        var special = TextUtility.CreateRandom(5000, false, false, false, true, null);
        Assert.Equal(32, special.Distinct().Count());
        Assert.Matches("^[xy]{50}$", TextUtility.CreateRandom(50, false, false, false, false, "xy"));
    }
}
