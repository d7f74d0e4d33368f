/*
 * Checks how GameConvert turns a struct into a packed run of bytes, field by field, and rebuilds
 * it, and that SizeOfC reports matching sizes. The private structs at the top each isolate a kind
 * of field, with MarshalAs giving the width of strings and the element count of arrays. Reading
 * and writing do not accept the same field types, so some structs are used in one direction only.
 * Expected bytes are spelled out where the layout itself is the point; other tests compare values
 * after a round trip.
 */
using System.Runtime.InteropServices;
using System.Text;
using Frame.Game.Services;

namespace Framework.Tests.net;

public class GameConvertTests
{
    /// <summary>
    /// The array carries no MarshalAs size, so the number of bytes written follows from the array
    /// itself.
    /// </summary>
    private struct Mixed
    {
        public ushort a;
        public uint[] b;
    }

    /// <summary>
    /// Takes 1 + 8 + 4 = 13 bytes. Without a CharSet the text is narrow, so SizeConst counts bytes.
    /// </summary>
    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    private struct Narrow
    {
        public byte kind;
        [MarshalAs(UnmanagedType.ByValTStr, SizeConst = 8)] public string name;
        public int score;
    }

    /// <summary>
    /// CharSet.Unicode makes SizeConst count characters: 4 characters take 8 bytes, and the record
    /// 10.
    /// </summary>
    [StructLayout(LayoutKind.Sequential, Pack = 1, CharSet = CharSet.Unicode)]
    private struct Wide
    {
        [MarshalAs(UnmanagedType.ByValTStr, SizeConst = 4)] public string name;
        public short level;
    }

    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    private struct Player
    {
        public long id;
        public double rate;
        public float ratio;
        public ulong big;
        public short delta;
        public SYSTEMTIME login;
        [MarshalAs(UnmanagedType.ByValArray, SizeConst = 4)] public byte[] tiles;
    }

    /// <summary>
    /// Only read in these tests, from 3 * 4 + 2 * 16 = 44 bytes.
    /// </summary>
    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    private struct Table
    {
        [MarshalAs(UnmanagedType.ByValArray, SizeConst = 3)] public int[] seats;
        [MarshalAs(UnmanagedType.ByValArray, SizeConst = 2)] public SYSTEMTIME[] times;
    }

    private enum Suit { Dots = 3 }

    private struct WithEnum
    {
        public Suit suit;
    }

    private struct WithStrings
    {
        public string[] names;
    }

    /// <summary>
    /// Writing an int array is refused, although the uint array in Mixed is written and the int
    /// array in Table is read.
    /// </summary>
    private struct WithIntArray
    {
        public int[] values;
    }

    [Fact]
    public void Single_integers_are_little_endian_and_integer_arrays_most_significant_first()
    {
        // The ushort 0x0102 comes out as 02 01, but the array element 1 as 00 00 00 01: the byte
        // order depends on whether the value stands alone or in an array.
        var bytes = GameConvert.StructToByteArray(new Mixed { a = 0x0102, b = [1] });
        Assert.Equal(new byte[] { 0x02, 0x01, 0, 0, 0, 1 }, bytes);
    }

    [Fact]
    public void Narrow_string_is_padded_to_its_size_and_read_back_as_text()
    {
        var bytes = GameConvert.StructToByteArray(new Narrow { kind = 7, name = "ab", score = -2 });
        // One byte for kind, "ab" with six zeros to fill eight bytes, then -2 as FE FF FF FF.
        Assert.Equal(new byte[] { 7, 0x61, 0x62, 0, 0, 0, 0, 0, 0, 0xFE, 0xFF, 0xFF, 0xFF }, bytes);
        var back = GameConvert.ByteToStruct<Narrow>(bytes);
        Assert.Equal((7, "ab", -2), (back.kind, back.name, back.score));
        Assert.Equal(8, GameConvert.GetSizeConstOfMarshal(typeof(Narrow).GetField("name")!));
        // A field without MarshalAs reports 0 rather than failing.
        Assert.Equal(0, GameConvert.GetSizeConstOfMarshal(typeof(Narrow).GetField("score")!));
    }

    [Fact]
    public void Narrow_strings_are_read_as_gb2312_and_an_empty_field_stays_unset()
    {
        // .NET does not know GB2312 until this provider is registered, so this must come before
        // GetEncoding. The registration holds for the whole process.
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
        var gb = Encoding.GetEncoding("GB2312").GetBytes("东风");
        // The two characters take two bytes each, so four zeros complete the eight-byte name and 5
        // lands in score.
        byte[] bytes = [1, .. gb, 0, 0, 0, 0, 5, 0, 0, 0];
        var back = GameConvert.ByteToStruct<Narrow>(bytes);
        Assert.Equal("东风", back.name);
        Assert.Equal(5, back.score);
        // An all-zero name comes back as null, not as an empty string, so callers must allow for
        // null.
        Assert.Null(GameConvert.ByteToStruct<Narrow>(new byte[13]).name);
        // A field without a zero byte keeps all of its text; a longer string is written whole.
        var full = GameConvert.StructToByteArray(new Narrow { name = "abcdefghij" });
        // SizeConst pads but does not cut: ten letters are written, which moves score two bytes
        // further back. The reader still takes exactly eight bytes for name.
        Assert.Equal(1 + 10 + 4, full.Length);
        Assert.Equal("abcdefgh", GameConvert.ByteToStruct<Narrow>(full).name);
    }

    [Fact]
    public void Wide_strings_are_utf16_padded_to_their_size_in_characters()
    {
        var bytes = GameConvert.StructToByteArray(new Wide { name = "牌A", level = 3 });
        Assert.Equal([.. Encoding.Unicode.GetBytes("牌A"), 0, 0, 0, 0, 3, 0], bytes);
        var back = GameConvert.ByteToStruct<Wide>(bytes);
        Assert.Equal(("牌A", (short)3), (back.name, back.level));
    }

    [Fact]
    public void Systemtime_is_16_bytes_of_little_endian_words()
    {
        var time = SYSTEMTIME.FromDateTime(new DateTime(2024, 5, 6, 7, 8, 9, 10));
        var bytes = GameConvert.StructToByteArray(time);
        // The words are year 0x07E8, month 5, day of week 1 (a Monday), day 6, then 7:08:09 and 10
        // milliseconds. The day of week sits between month and day.
        Assert.Equal(new byte[] { 0xE8, 0x07, 5, 0, 1, 0, 6, 0, 7, 0, 8, 0, 9, 0, 0x0A, 0 }, bytes);
        Assert.Equal(SizeOfC.SYSTEMTIME_SIZE, SizeOfC.GetSize<SYSTEMTIME>());
        Assert.Equal(new DateTime(2024, 5, 6, 7, 8, 9, 10), GameConvert.ByteToStruct<SYSTEMTIME>(bytes).ToDateTime());
    }

    [Fact]
    public void Records_with_numbers_nested_records_and_arrays_round_trip()
    {
        // The fractions are exact in binary, so plain equality works after the round trip, and big
        // lies above long.MaxValue to exercise the unsigned path.
        var player = new Player
        {
            id = -5,
            rate = 1.5,
            ratio = -0.25f,
            big = ulong.MaxValue - 1,
            delta = -300,
            login = SYSTEMTIME.FromDateTime(new DateTime(2026, 12, 23)),
            tiles = [0x11, 0x12, 0x13, 0x14],
        };
        var bytes = GameConvert.StructToByteArray(player);
        Assert.Equal(8 + 8 + 4 + 8 + 2 + 16 + 4, bytes.Length);
        var back = GameConvert.ByteToStruct<Player>(bytes);
        Assert.Equal((player.id, player.rate, player.ratio, player.big, player.delta), (back.id, back.rate, back.ratio, back.big, back.delta));
        Assert.Equal(player.login, back.login);
        Assert.Equal(player.tiles, back.tiles);

        // A truncated input leaves the fields it does not reach at their defaults.
        var cut = GameConvert.ByteToStruct<Player>(bytes, 20);
        // 20 bytes cover id, rate and ratio exactly (8 + 8 + 4), so big is the first field left at
        // its default. The unreached array is empty, not null.
        Assert.Equal((-5L, 1.5, -0.25f, 0UL), (cut.id, cut.rate, cut.ratio, cut.big));
        Assert.Empty(cut.tiles);
    }

    [Fact]
    public void Arrays_of_primitives_and_of_records_are_read_element_by_element()
    {
        var t1 = GameConvert.StructToByteArray(SYSTEMTIME.FromDateTime(new DateTime(2020, 1, 2)));
        var t2 = GameConvert.StructToByteArray(SYSTEMTIME.FromDateTime(new DateTime(2021, 3, 4)));
        byte[] bytes = [1, 0, 0, 0, 2, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, .. t1, .. t2];
        var table = GameConvert.ByteToStruct<Table>(bytes);
        Assert.Equal([1, 2, -1], table.seats);
        Assert.Equal(new DateTime(2021, 3, 4), table.times[1].ToDateTime());
        // Eight bytes fill two seats; the array keeps its declared three elements and the last
        // stays 0.
        Assert.Equal([1, 2, 0], GameConvert.ByteToStruct<Table>(bytes, 8).seats);
    }

    [Fact]
    public void Unsupported_fields_fail_with_a_clear_error()
    {
        // An enum is written as its four-byte integer, yet reading the same bytes back into the
        // struct throws.
        Assert.Equal(new byte[] { 3, 0, 0, 0 }, GameConvert.StructToByteArray(new WithEnum { suit = Suit.Dots }));
        Assert.Throws<NotSupportedException>(() => GameConvert.ByteToStruct<WithEnum>([3, 0, 0, 0]));
        var e = Assert.Throws<NotSupportedException>(() => GameConvert.StructToByteArray(new WithStrings { names = ["a"] }));
        Assert.Equal("StructToByteArray UNKnow Type To Byte Aray Value  String[]", e.Message);
        Assert.Throws<NotSupportedException>(() => GameConvert.StructToByteArray(new WithIntArray { values = [1] }));
        // A count beyond the end of the array throws, unlike an input that is merely too short for
        // the struct.
        Assert.Throws<ArgumentOutOfRangeException>(() => GameConvert.ByteToStruct<Narrow>(new byte[2], 3));
    }

    [Fact]
    public void Sizes_of_the_server_types()
    {
        Assert.Equal(4, SizeOfC.GetSize<int>());
        Assert.Equal(8, SizeOfC.GetSize<long>());
        // A string counts as 4 whatever its text, and the enum as 4 through its underlying int.
        Assert.Equal(4, SizeOfC.GetSize<string>());
        Assert.Equal(4, SizeOfC.GetSize<Suit>());
        Assert.Equal((2, 4, 8, 8), (SizeOfC.WORD, SizeOfC.DWORD, SizeOfC.SCORE, SizeOfC.LONGLONG));
    }
}
