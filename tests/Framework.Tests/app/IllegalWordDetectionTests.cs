/*
 * Pins down what the word filter finds and masks, using a table of small cases, the packaged word
 * list, a missing list and a long text. The filter is static, so each test that searches loads its
 * list first, through InitFromText or Init, and then calls DetectIllegalWords for spans or Filter
 * for masked text.
 */
namespace Framework.Tests.app;

[Collection("Host")]
public class IllegalWordDetectionTests
{
    /// <summary>
    /// A span counts the characters skipped in the text, so "a-b" gives 0:3 for "ab". The listed
    /// word "a b" is not found in "a b", because the space is skipped and "ab" is looked up. The
    /// shorter "ab" wins over "abc", yet a one-character word gives way to a longer one, as "x"
    /// does to "xy". The eleven-letter word is missed alone but found once "j" is listed, which
    /// makes its tenth letter one that ends a word.
    /// </summary>
    public static TheoryData<string, string, string, string> Cases => new()
    {
        // words (separated by "、"), text, found spans "start:length" in order, filtered with "#"
        { "ab", "a-b", "0:3", "###" },
        { "ab", "a\uFF0Cb", "0:3", "###" },
        { "ab", "a.b", "", "a.b" },
        { "ab", "a,b", "", "a,b" },
        { "ab", "Ab!", "0:2", "##!" },
        { "ab", "\uFF41\uFF22", "", "\uFF41\uFF22" },
        { "a b", "a b", "", "a b" },
        { "ab、abc", "abc", "0:2", "##c" },
        { "ab、bc", "abc", "0:2", "##c" },
        { "x", "axbx", "1:1,3:1", "a#b#" },
        { "x、xy", "xy", "0:2", "##" },
        { "aa", "aaa", "0:2", "##a" },
        { "abcdefghij", "abcdefghij", "0:10", "##########" },
        { "abcdefghijk", "abcdefghijk", "", "abcdefghijk" },
        { "abcdefghijk、j", "abcdefghijk", "0:11", "###########" },
        { "外挂", "开外 挂了吗", "1:3", "开###了吗" },
        { "外挂", "我不用外挂", "3:2", "我不用##" },
        { "", "anything", "", "anything" },
        { "ab", "", "", "" },
        { "ab", "b", "", "b" },
        { "a", "a", "0:1", "#" },
        { "ab", "xxab", "2:2", "xx##" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Finds_and_masks(string words, string text, string spans, string filtered)
    {
        using var host = new TestHost();
        IllegalWordDetection.InitFromText(words);

        var found = IllegalWordDetection.DetectIllegalWords(text);

        Assert.Equal(spans, string.Join(",", found.OrderBy(p => p.Key).Select(p => $"{p.Key}:{p.Value}")));
        // The mask is two characters long, yet each masked position becomes "#": only its first
        // character is used.
        Assert.Equal(filtered, IllegalWordDetection.Filter(text, "#*"));
    }

    [Fact]
    public void Loads_the_packaged_list_and_masks_in_the_original_case()
    {
        using var host = new TestHost();
        IllegalWordDetection.Init();

        Assert.Equal("谁在用**? 别 ****", IllegalWordDetection.Filter("谁在用外挂? 别 FuCk", "*"));
        Assert.Empty(IllegalWordDetection.DetectIllegalWords("今天天气很好"));
        Assert.Empty(IllegalWordDetection.DetectIllegalWords(null));
    }

    [Fact]
    public void Missing_list_filters_nothing_and_logs()
    {
        var empty = Path.Combine(Path.GetTempPath(), "mirel-words-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(empty);
        try
        {
            using var host = new TestHost(resourcesPath: empty);
            using var log = host.CaptureLog();
            IllegalWordDetection.Init();
            Assert.True(log.Any("sensitivewords"));
            Assert.Equal("外挂", IllegalWordDetection.Filter("外挂", "*"));
        }
        finally
        {
            // Runs after the host and the log capture are disposed, as both are scoped to the try
            // block.
            Directory.Delete(empty, true);
        }
    }

    [Fact]
    public void Long_texts_grow_the_buffer_and_init_twice_keeps_results()
    {
        using var host = new TestHost();
        IllegalWordDetection.InitFromText("ab");
        IllegalWordDetection.InitFromText("ab、cd");
        var text = new string('z', 5000) + "ab" + new string('z', 5000) + "c d";
        var found = IllegalWordDetection.DetectIllegalWords(text);
        // 5000 + 2 + 5000 puts "c d" at 10002, and its skipped space makes the length 3.
        Assert.Equal(new Dictionary<int, int> { [5000] = 2, [10002] = 3 }, found);
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("abc", false)]
    [InlineData("aBc", true)]
    [InlineData("\uFF21", false)]
    public void EnsuranceLower_sees_only_ascii_capitals(string text, bool expected) =>
        Assert.Equal(expected, IllegalWordDetection.EnsuranceLower(text));

    [Fact]
    public void Skip_set_has_339_characters() => Assert.Equal(339, IllegalWordDetection.SkipList.Distinct().Count());
}
