/*
 * Checks number parsing with a fallback, format arguments, dictionary defaults and list shuffling.
 */
using Orvex;

namespace Framework.Tests.util;

public class OrvexExtensionsTests
{
    [Theory]
    [InlineData("42", 42, 42f)]
    [InlineData("-1.5", -9, -1.5f)]
    [InlineData("x", -9, -9f)]
    [InlineData(null, -9, -9f)]
    public void Texts_to_numbers_with_a_fallback(string? text, int asInt, float asFloat)
    {
        // "-1.5" is no integer, so it yields the fallback -9 here but parses as a float below.
        Assert.Equal(asInt, text.ToInt32(-9));
        Assert.Equal(asFloat, text.ToFloat(-9f));
    }

    [Fact]
    public void Formatting_lookups_and_shuffling()
    {
        Assert.Equal("a=1", "a={0}".Args(1));
        var d = new Dictionary<string, int> { ["k"] = 1 };
        Assert.Equal(1, d.GetOrDefault("k", 0));
        Assert.Equal(7, d.GetOrDefault("z", 7));
        var list = Enumerable.Range(0, 20).ToList();
        // Shuffles in place; the fixed seed keeps the "order changed" check repeatable.
        list.Shuffle(new Random(3));
        Assert.Equal(Enumerable.Range(0, 20), list.Order());
        Assert.NotEqual(Enumerable.Range(0, 20), list);
    }
}
