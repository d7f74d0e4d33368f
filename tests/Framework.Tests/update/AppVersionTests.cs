/*
 * Pins how AppVersion reads dotted text, prints and copies itself, and compares. Its four numbers
 * decide order and equality, while a different version type leaves two versions equal.
 */
using Orvex;

namespace Framework.Tests.update;

public sealed class AppVersionTests
{
    /// <summary>
    /// Missing or unreadable numbers become 0: "-1" and 99999999999 do not fit a uint, while
    /// 4294967295 just does. The fifth part is the type and the rest, joined by dots, the
    /// description. An absent type reads "0", but an empty one stays empty. Printing lowers the
    /// type's case.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", 1u, 2u, 3u, 0u, "0", null, "1.2.3.0.0")]
    [InlineData("1.2.3.4.Beta.x.y", 1u, 2u, 3u, 4u, "Beta", "x.y", "1.2.3.4.beta.x.y")]
    [InlineData("1..3", 1u, 0u, 3u, 0u, "0", null, "1.0.3.0.0")]
    [InlineData("abc", 0u, 0u, 0u, 0u, "0", null, "0.0.0.0.0")]
    [InlineData("-1.99999999999.4294967295.7", 0u, 0u, 4294967295u, 7u, "0", null, "0.0.4294967295.7.0")]
    [InlineData("1.0.0.2.release", 1u, 0u, 0u, 2u, "release", null, "1.0.0.2.release")]
    [InlineData("1.0.0.2..", 1u, 0u, 0u, 2u, "", "", "1.0.0.2.")]
    public void Parses_numbers_type_and_description(string text, uint major, uint minor, uint patch, uint build, string type, string? desc, string shown)
    {
        var v = new AppVersion(text);
        Assert.Equal((major, minor, patch, build, type, desc), (v.Major, v.Minor, v.Patch, v.Build, v.VersionType, v.VersionDesc));
        Assert.Equal(shown, v.ToString());
        var c = v.Clone();
        Assert.NotSame(v, c);
        Assert.Equal(shown, c.ToString());
    }

    /// <summary>
    /// Parts compare as numbers, so 10 follows 9. For 4294967295 against 1, a difference cast to
    /// int would be -2 and give the wrong sign.
    /// </summary>
    [Theory]
    [InlineData("1.10", "1.9", 1)]
    [InlineData("2", "1.99.99.99", 1)]
    [InlineData("1.0.0.0.a", "1.0.0.0.b", 0)]
    [InlineData("1.0.0.2.release", "1.0.0.2.debug", 0)]
    [InlineData("1.0.0.2", "1.0.0.3", -1)]
    [InlineData("4294967295", "1", 1)]
    public void Orders_by_the_four_numbers(string a, string b, int expected)
    {
        var x = new AppVersion(a);
        var y = new AppVersion(b);
        Assert.Equal(expected, x.CompareTo(y));
        Assert.Equal(-expected, y.CompareTo(x));
        Assert.Equal(expected > 0, x > y);
        Assert.Equal(expected >= 0, x >= y);
        Assert.Equal(expected < 0, x < y);
        Assert.Equal(expected <= 0, x <= y);
        Assert.Equal(expected == 0, x == y);
        Assert.Equal(expected != 0, x != y);
        if (expected == 0) Assert.Equal(x.GetHashCode(), y.GetHashCode());
    }

    [Fact]
    public void Limits_nulls_and_other_types()
    {
        var a = new AppVersion("1.2.9");
        var b = new AppVersion("1.2.1");
        // The second argument limits how many numbers count: with 2, 1.2 equals 1.2; with 3, 9
        // beats 1; with 0, nothing is compared.
        Assert.Equal(0, a.CompareTo(b, 2));
        Assert.Equal(1, a.CompareTo(b, 3));
        Assert.Equal(0, new AppVersion("1.5").CompareTo(new AppVersion("1.9"), 0));
        Assert.Equal("1.2", a.ToVersion2());
        Assert.Equal("1.2.9", a.ToVersion3());
        Assert.Equal("1.2.9.0", a.ToVersion4());
        // Only the first word is checked, which holds the message key.
        Assert.Equal("Arg_MustBeVersion", Assert.Throws<ArgumentException>(() => a.CompareTo("1.2.9")).Message.Split(' ')[0]);
        Assert.False(a.Equals(null));
        Assert.False(a.Equals("1.2.9"));
        AppVersion? none = null;
        Assert.True(none == null);
        Assert.False(a == none);
        Assert.Equal("v1", Assert.Throws<ArgumentNullException>(() => none < a).ParamName);
        // The null is the right operand here but is still reported as v1, as when > is answered by
        // < with its operands swapped.
        Assert.Equal("v1", Assert.Throws<ArgumentNullException>(() => a > none).ParamName);
    }
}
