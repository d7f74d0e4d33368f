/*
 * Pins the exact results of the KTool helpers that need no running host, from number and text
 * formatting to times, digests, geometry and type lookup. Each test calls static methods and
 * compares them with values worked out by hand, so a change in rounding, clamping or the treatment
 * of bad input shows up as a failed row. The tests share no state; a few read the clock, draw
 * random numbers or create temporary files, which they delete themselves.
 */
using System.Net;
using System.Numerics;
using System.Runtime.InteropServices;
using Orvex;

namespace Framework.Tests.util;

public class KToolTests
{
    /// <summary>
    /// The nearest power is rounded up, so 3 gives 4 and 65 gives 128. Values below 1 give 1, and
    /// int.MaxValue gives 1 &lt;&lt; 30 because the next power does not fit in an int.
    /// </summary>
    [Theory]
    [InlineData(-5, 1, false)]
    [InlineData(0, 1, false)]
    [InlineData(1, 1, true)]
    [InlineData(3, 4, false)]
    [InlineData(64, 64, true)]
    [InlineData(65, 128, false)]
    [InlineData(int.MaxValue, 1 << 30, false)]
    public void Powers_of_two(int n, int nearest, bool isPow2)
    {
        Assert.Equal(nearest, KTool.GetNearestPower2(n));
        Assert.Equal(isPow2, KTool.CheckPow2(n));
    }

    /// <summary>
    /// The sign is dropped and a zero leaves the other number. The magnitude of int.MinValue does
    /// not fit in an int, so it is capped at int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(12, 18, 6)]
    [InlineData(-12, 18, 6)]
    [InlineData(7, 0, 7)]
    [InlineData(0, 0, 0)]
    [InlineData(int.MinValue, 0, int.MaxValue)]
    public void Greatest_common_divisor(int a, int b, int gcd) => Assert.Equal(gcd, KTool.GetGCD(a, b));

    [Fact]
    public void Words_and_halves_round_trip()
    {
        // The low half comes first in the arguments, though it is written last in the hex value.
        uint d = KTool.MakeDword(0x1234, 0xABCD);
        Assert.Equal(0xABCD1234u, d);
        Assert.Equal((ushort)0x1234, KTool.LoWord(d));
        Assert.Equal((ushort)0xABCD, KTool.HiWord(d));
        // -1 as the low half must fill just the lower 32 bits; sign extension would overwrite the
        // high half with ones.
        long l = KTool.MakeLong(-1, 0x7000_0001);
        Assert.Equal(0x7000_0001_FFFF_FFFFL, l);
        Assert.Equal(-1, KTool.LowInt(l));
        Assert.Equal(0x7000_0001, KTool.HiInt(l));
        Assert.Equal(-2, KTool.HiInt(KTool.MakeLong(5, -2)));
    }

    /// <summary>
    /// One number serves as both bounds, "~" and "," both separate, and reversed bounds are
    /// swapped. A minus sign belongs to its number.
    /// </summary>
    [Theory]
    [InlineData("3", 3f, 3f)]
    [InlineData("1~5", 1f, 5f)]
    [InlineData(" 5 , 1 ", 1f, 5f)]
    [InlineData("-2.5~-1", -2.5f, -1f)]
    public void Wave_ranges_parse_and_draw_inside_their_bounds(string wave, float min, float max)
    {
        Assert.Equal((min, max), KTool.ParseMinMaxNumber(wave));
        for (int i = 0; i < 50; i++)
        {
            float f = KTool.GetWaveRandomNumber(wave);
            Assert.InRange(f, min, max);
            // Whole draws are held to the rounded bounds; MathF.Round takes halves to the even
            // number, so -2.5 becomes -2.
            Assert.InRange(KTool.GetWaveRandomNumberInt(wave), (int)MathF.Round(min), (int)MathF.Round(max));
        }

        // Both ends belong to the range.
        Assert.True(KTool.IsBetweenWave(wave, min));
        Assert.True(KTool.IsBetweenWave(wave, max));
        Assert.False(KTool.IsBetweenWave(wave, max + 0.5f));
    }

    [Theory]
    [InlineData("")]
    [InlineData("a~3")]
    [InlineData("1~2~3")]
    public void Bad_wave_texts_raise_a_format_error(string wave) => Assert.Throws<FormatException>(() => KTool.ParseMinMaxNumber(wave));

    /// <summary>
    /// 90061 seconds are 1 day, 1 hour, 1 minute and 1 second, and only the first two units are
    /// shown. A zero second unit is kept, as in "1h 0m", and negative input counts as zero.
    /// </summary>
    [Theory]
    [InlineData(-5L, "0s")]
    [InlineData(59L, "59s")]
    [InlineData(61L, "1m 1s")]
    [InlineData(3600L, "1h 0m")]
    [InlineData(90061L, "1d 1h")]
    public void Durations_in_their_two_largest_units(long seconds, string text) => Assert.Equal(text, KTool.HumanizeTimeString(seconds));

    /// <summary>
    /// The single decimal is cut off, not rounded: 3.45 billion gives 3.4B and -1999 gives -1.9K. A
    /// zero decimal is left out, as in 12M.
    /// </summary>
    [Theory]
    [InlineData(999L, "999")]
    [InlineData(1500L, "1.5K")]
    [InlineData(-1999L, "-1.9K")]
    [InlineData(12_000_000L, "12M")]
    [InlineData(3_450_000_000L, "3.4B")]
    public void Humanized_numbers(long n, string text) => Assert.Equal(text, KTool.HumanizeNumber(n));

    [Theory]
    [InlineData(0L, "0")]
    [InlineData(1234567L, "1,234,567")]
    [InlineData(-1000L, "-1,000")]
    public void Thousands_separators(long n, string text) => Assert.Equal(text, KTool.NumberFormatTo3(n));

    [Fact]
    public void Utc_times_convert_both_ways_and_deltas_count_whole_units()
    {
        var t = KTool.GetDateTimeByUtcSeconds(86400L * 3 + 3600);
        Assert.Equal(new DateTime(1970, 1, 4, 1, 0, 0, DateTimeKind.Utc), t);
        Assert.Equal(t.AddMilliseconds(5), KTool.GetDateTimeByUtcMilliseconds((86400L * 3 + 3600) * 1000 + 5));
        long now = KTool.GetUtcSeconds();
        // The two clock readings are taken one after the other, so the second may already have
        // moved on; the range allows for that.
        Assert.InRange(KTool.GetUtcMilliseconds() / 1000 - now, 0, 2);
        Assert.Equal((int)(now / 86400), KTool.GetUtcDay());
        // 49 hours 30 minutes make 2 whole days, 49 hours or 2970 minutes. Backwards the days are
        // cut towards zero, giving -2, where flooring would give -3.
        var later = t.AddHours(49).AddMinutes(30);
        Assert.Equal(2, KTool.GetDeltaDay(t, later));
        Assert.Equal(49, KTool.GetDeltaHours(t, later));
        Assert.Equal(49 * 60 + 30, KTool.GetDeltaMinutes(t, later));
        Assert.Equal(-2, KTool.GetDeltaDay(later, t));
    }

    [Fact]
    public void Texts_match_format_and_change_case()
    {
        Assert.True(KTool.Match("abc123", @"\d+$"));
        // An invalid pattern counts as no match instead of throwing.
        Assert.False(KTool.Match("abc", "("));
        Assert.Equal("1-x", KTool.Format("{0}-{1}", 1, "x"));
        // With too few arguments the format text comes back unchanged, where string.Format would
        // throw.
        Assert.Equal("{0} {1}", KTool.Format("{0} {1}", 1));
        Assert.Equal("Hi Tom, 3 {missing}", KTool.FormatArgs("Hi {name}, {n} {missing}", new Dictionary<string, object?> { ["name"] = "Tom", ["n"] = 3 }));
        Assert.Equal("Hello World", KTool.ToTitleCase("hELLO wORLD"));
        Assert.Equal("Hello world. Bye! Ok", KTool.ToSentenceCase("hello WORLD. bye! ok"));
        Assert.True(KTool.IsContains("red dragon", "green", "dragon"));
        // An empty candidate must not match, although string.Contains accepts an empty text
        // everywhere.
        Assert.False(KTool.IsContains("red dragon", "", "blue"));
        Assert.True(KTool.IsNumber("-2.5e3"));
        Assert.False(KTool.IsNumber("12a"));
        // .NET can parse "NaN" as a double, so this needs its own refusal.
        Assert.False(KTool.IsNumber("NaN"));
    }

    [Fact]
    public void Digests_agree_with_one_another()
    {
        const string md5OfAbc = "900150983cd24fb0d6963f7d28e17f72";
        var bytes = "abc"u8.ToArray();
        Assert.Equal(md5OfAbc, KTool.MD5_bytes(bytes));
        Assert.Equal(md5OfAbc, KTool.MD5_Stream(new MemoryStream(bytes)));
        // The short form is the middle of the full digest, characters 8 to 23.
        Assert.Equal(md5OfAbc[8..24], KTool.MD5_16bit("abc"));
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllBytes(file, bytes);
            Assert.Equal(md5OfAbc, KTool.MD5_File(file));
        }
        finally
        {
            File.Delete(file);
        }

        // The file is deleted by now: a missing file gives an empty string, not an exception.
        Assert.Equal(string.Empty, KTool.MD5_File(file));
    }

    /// <summary>
    /// 2.5 becomes 3, where rounding to even would give 2. The factor is held to 0..1, so 2 returns
    /// the second value and -1 the first. The last row spans more than an int can hold, so the
    /// difference has to be computed in a wider type.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 0.5f, 5)]
    [InlineData(0, 10, 0.25f, 3)]
    [InlineData(10, 0, 2f, 0)]
    [InlineData(-10, 10, -1f, -10)]
    [InlineData(int.MinValue, int.MaxValue, 1f, int.MaxValue)]
    public void Integer_interpolation(int a, int b, float t, int expected) => Assert.Equal(expected, KTool.IntLerp(a, b, t));

    /// <summary>
    /// Angles wrap into 0 up to but not including 360: 725 loses two turns and leaves 5, and -90
    /// gains one.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(360f, 0f)]
    [InlineData(-90f, 270f)]
    [InlineData(725f, 5f)]
    public void Normalized_angles(float a, float expected) => Assert.Equal(expected, KTool.GetNormalizedAngle(a), 3);

    [Fact]
    public void Geometry_helpers()
    {
        Assert.True(KTool.LineIntersectionPoint(new(0, 0), new(2, 2), new(0, 2), new(2, 0), out var p));
        Assert.Equal(new Vector2(1, 1), p);
        // Parallel lines have no single crossing point, so the result is false.
        Assert.False(KTool.LineIntersectionPoint(new(0, 0), new(1, 0), new(0, 1), new(1, 1), out _));
        // The angle is in degrees: at 90 the point lies at the end of the second half axis, (0,
        // 1).
        var e = KTool.GetRelativePositionOfEllipse(2, 1, 90);
        Assert.Equal(0f, e.X, 4);
        Assert.Equal(1f, e.Y, 4);
        Assert.Equal(90f, KTool.Angle(Vector3.UnitX, Vector3.UnitY), 3);
        Assert.Equal(180f, KTool.Angle(Vector3.UnitX, -Vector3.UnitX), 3);
        // A zero vector has no direction; the result is 0 where dividing by its length would give
        // NaN.
        Assert.Equal(0f, KTool.Angle(Vector3.Zero, Vector3.UnitY));
        // Both points move 2 units sideways, towards +X for a path along +Z.
        var par = KTool.GetParallelPoints(Vector3.Zero, new Vector3(0, 0, 10), 2);
        Assert.Equal([new Vector3(2, 0, 0), new Vector3(2, 0, 10)], par);
        // Facing +Z with three per row, the first row is centred at X -2, 0 and 2. The fourth
        // point opens a row 2 units behind and is centred there alone.
        var npc = KTool.GetSmartNpcPoints(Vector3.Zero, Vector3.UnitZ, 4, 2, perRow: 3);
        Assert.Equal([new Vector3(-2, 0, 0), new Vector3(0, 0, 0), new Vector3(2, 0, 0), new Vector3(0, 0, -2)], npc);
        Assert.Empty(KTool.GetSmartNpcPoints(Vector3.Zero, Vector3.UnitZ, 0, 2));
    }

    [Fact]
    public void Chance_bounds_and_struct_bytes()
    {
        Assert.False(KTool.Probability(0f));
        Assert.True(KTool.Probability(1f));
        var bytes = KTool.StructToBytes(new Pair { A = 0x01020304, B = 7 });
        Assert.Equal(Marshal.SizeOf<Pair>(), bytes.Length);
        // BitConverter uses the byte order of the machine, as marshalling does, so the comparison
        // does not depend on endianness.
        Assert.Equal(BitConverter.GetBytes(0x01020304), bytes[..4]);
        Assert.Equal((byte)7, bytes[4]);
    }

    [Fact]
    public void Addresses_and_folders()
    {
        Assert.Equal("10.0.0.1", KTool.GetIpAddress("10.0.0.1"));
        Assert.Equal(string.Empty, KTool.GetIpAddress(""));
        // The IPv6 address comes first to show that it is passed over for the IPv4 one.
        var entry = new IPHostEntry { AddressList = [IPAddress.IPv6Loopback, IPAddress.Parse("192.168.1.2")] };
        Assert.Equal("192.168.1.2", KTool.GetIpAddressFromIpHostEntry(entry));
        Assert.Equal(string.Empty, KTool.GetIpAddressFromIpHostEntry(new IPHostEntry { AddressList = [] }));
        var dir = Path.Combine(Path.GetTempPath(), "ktool-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The folder does not exist yet, so the check has to create it, and the next line
            // shows that it leaves no probe file behind.
            Assert.True(KTool.HasWriteAccessToFolder(dir));
            Assert.Empty(Directory.GetFiles(dir));
            File.WriteAllText(Path.Combine(dir, "file"), "x");
            Assert.False(KTool.HasWriteAccessToFolder(Path.Combine(dir, "file")));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Types_by_full_or_short_name()
    {
        // The name may include the namespace or be the bare type name; an unknown one gives null.
        Assert.Equal(typeof(KTool), KTool.FindType("Orvex.KTool"));
        Assert.Equal(typeof(UIFollowTarget), KTool.FindType("UIFollowTarget"));
        Assert.Null(KTool.FindType("No.Such.Type"));
    }

    /// <summary>
    /// Pack = 1 removes padding, so the size is 4 + 1 = 5 bytes and B sits at offset 4; default
    /// packing would round the size up to 8.
    /// </summary>
    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    private struct Pair
    {
        public int A;
        public byte B;
    }
}
