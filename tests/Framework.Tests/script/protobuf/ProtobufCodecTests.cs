/*
 * Checks the Lua codec "protobuf.c" with Google.Protobuf as the reference: equal messages must
 * give equal bytes, and bytes written by the C# library must decode to the expected Lua values.
 * CodecFixture.NewEnv supplies an environment with the test descriptors and the hex helpers, and
 * Run passes its extra arguments to the chunk as "...". The codec answers bad input with nil and a
 * reason, so many tests read results in pairs. Options and loaded types last as long as their
 * environment, so each test creates its own.
 */
using Google.Protobuf;
using Framework.Tests.Script.Protobuf2;
using static Framework.Tests.Script.Protobuf.CodecFixture;

namespace Framework.Tests.Script.Protobuf;

public sealed class ProtobufCodecTests
{
    /// <summary>
    /// The Lua twin of HandCs; the two must be changed together, because their bytes are compared.
    /// Each map has a single entry, since Lua does not define the order in which table keys are
    /// visited and a second entry could make the bytes differ. Enums are given both by name and by
    /// number on purpose.
    /// </summary>
    private const string HandLua = """
        {
          tiles = {{suit = 'SUIT_DOTS', value = 1}, {suit = 'SUIT_DRAGON', value = 5}, {}},
          packed_ints = {1, -1, 300}, packed_sints = {-1, math.mininteger}, packed_doubles = {0.5, -2},
          loose_ints = {7, 8}, names = {'a', ''}, blobs = {'\0'}, suits = {'SUIT_BAMBOO', 0, 3},
          drawn = {suit = 'SUIT_CHARACTERS', value = 9},
          scores = {east = 25000}, by_id = {[1 << 40] = {value = 2}}, flags = {[true] = 'SUIT_DOTS'},
          chat = 'hi', maybe = 0, after_gap = 5, inner = {child = {child = {label = 'deep'}}},
        }
        """;

    /// <summary>
    /// Must describe the same message as HandLua. Maybe = 0 is not redundant: assigning it marks
    /// the optional field as present, so the zero is written. Other tests use these bytes as a
    /// well-filled sample to decode or mutate.
    /// </summary>
    private static Hand HandCs() => new()
    {
        Tiles = { new Tile { Suit = Suit.Dots, Value = 1 }, new Tile { Suit = Suit.Dragon, Value = 5 }, new Tile() },
        PackedInts = { 1, -1, 300 },
        PackedSints = { -1, long.MinValue },
        PackedDoubles = { 0.5, -2 },
        LooseInts = { 7, 8 },
        Names = { "a", "" },
        Blobs = { ByteString.CopyFrom(0) },
        Suits = { Suit.Bamboo, Suit.None, Suit.Characters },
        Drawn = new Tile { Suit = Suit.Characters, Value = 9 },
        Scores = { { "east", 25000 } },
        ById = { { 1L << 40, new Tile { Value = 2 } } },
        Flags = { { true, Suit.Dots } },
        Chat = "hi",
        Maybe = 0,
        AfterGap = 5,
        Inner = new Hand.Types.Inner { Child = new() { Child = new() { Label = "deep" } } },
    };

    /// <summary>
    /// Each row is a message type, a Lua expression as source text, and the C# message whose bytes
    /// it must produce. The expressions sit in ordinary C# strings, so '\\0\\1\\255' reaches Lua as
    /// decimal escapes for the bytes 0, 1 and 255. Presence decides what is written: {f_int32 = 0}
    /// leaves nothing on the wire, while {pass = 0}, a oneof member, and {discard = {}}, an empty
    /// submessage, both do.
    /// </summary>
    public static TheoryData<string, string, IMessage> SameBytesAsGoogleProtobuf => new()
    {
        {
            "mirel.codec.Scalars",
            "{f_double = 3.25, f_float = -1.5, f_int32 = -7, f_int64 = 1234567890123, f_uint32 = 4000000000, f_uint64 = 1, f_sint32 = -100, "
            + "f_sint64 = -5000000000, f_fixed32 = 123456, f_fixed64 = 99, f_sfixed32 = -2, f_sfixed64 = -3, f_bool = true, "
            + "f_string = '红中 joker', f_bytes = '\\0\\1\\255', f_suit = 'SUIT_BAMBOO'}",
            new Scalars
            {
                FDouble = 3.25, FFloat = -1.5f, FInt32 = -7, FInt64 = 1234567890123, FUint32 = 4000000000, FUint64 = 1, FSint32 = -100,
                FSint64 = -5000000000, FFixed32 = 123456, FFixed64 = 99, FSfixed32 = -2, FSfixed64 = -3, FBool = true,
                FString = "红中 joker", FBytes = ByteString.CopyFrom(0, 1, 255), FSuit = Suit.Bamboo,
            }
        },
        {
            // Extremes: 64-bit limits, uint64 max as -1 and as a decimal string, a negative enum, infinity, an integral float.
            "mirel.codec.Scalars",
            "{f_int32 = -2147483648, f_int64 = math.mininteger, f_uint32 = 4294967295, f_uint64 = -1, f_sint32 = 2147483647, "
            + "f_sint64 = math.mininteger, f_fixed32 = 4294967295, f_fixed64 = '18446744073709551615', f_sfixed64 = math.maxinteger, "
            + "f_suit = 'SUIT_DRAGON', f_double = 1/0, f_float = 3.0}",
            new Scalars
            {
                FInt32 = int.MinValue, FInt64 = long.MinValue, FUint32 = uint.MaxValue, FUint64 = ulong.MaxValue, FSint32 = int.MaxValue,
                FSint64 = long.MinValue, FFixed32 = uint.MaxValue, FFixed64 = ulong.MaxValue, FSfixed64 = long.MaxValue,
                FSuit = Suit.Dragon, FDouble = double.PositiveInfinity, FFloat = 3,
            }
        },
        // proto3 leaves zeros out (-0.0 included, as Google.Protobuf does); an enum by number.
        { "mirel.codec.Scalars", "{f_int32 = 0, f_double = -0.0, f_string = '', f_bool = false, f_suit = 0, f_bytes = ''}", new Scalars() },
        { "mirel.codec.Scalars", "{f_suit = 3}", new Scalars { FSuit = Suit.Characters } },
        // Strings longer than the encoder's first scratch buffer, beside short ones of the same length.
        { "mirel.codec.Hand", "{names = {string.rep('牌', 200), 'ab', 'cd', string.rep('x', 600)}, blobs = {string.rep('\\0', 300)}}",
            new Hand { Names = { string.Concat(Enumerable.Repeat("牌", 200)), "ab", "cd", new string('x', 600) }, Blobs = { ByteString.CopyFrom(new byte[300]) } } },
        { "mirel.codec.Hand", HandLua, HandCs() },
        // Map entries leave out a default key or value, like Google.Protobuf's; message values are always written.
        { "mirel.codec.Hand", "{scores = {[''] = 0}, by_id = {[0] = {}}, flags = {[false] = 'SUIT_NONE'}}",
            new Hand { Scores = { { "", 0 } }, ById = { { 0, new Tile() } }, Flags = { { false, Suit.None } } } },
        { "mirel.codec.Hand", "{discard = {}}", new Hand { Discard = new Tile() } },
        { "mirel.codec.Hand", "{pass = 0}", new Hand { Pass = 0 } },
        { "mirel.codec2.Settings", "{name = 'x'}", new Settings { Name = "x" } },
        // proto2 optional fields are written when present, even at their defaults.
        { "mirel.codec2.Settings", "{name = 'x', zero = 0, rounds = 8, wind = 'SOUTH'}", new Settings { Name = "x", Zero = 0, Rounds = 8, Wind = Wind.South } },
        { "mirel.codec2.Settings", "{name = 'g', extra = {level = 3}, packed = {1, 2}, loose = {3, 4}}",
            new Settings { Name = "g", Extra = new Settings.Types.Extra { Level = 3 }, Packed = { 1, 2 }, Loose = { 3, 4 } } },
    };

    [Theory]
    [MemberData(nameof(SameBytesAsGoogleProtobuf))]
    public void Encodes_the_bytes_Google_Protobuf_writes_and_decodes_them_back(string type, string lua, IMessage expected)
    {
        using var env = NewEnv();
        // The row's expression is spliced in as the second argument of pb.encode, while the
        // reference bytes travel as hex in the arguments. The chunk returns two encodings: that of
        // the Lua table, and that of the table decoded from the reference bytes.
        var r = env.Run("local type, wire = ... local bytes, err = pb.encode(type, " + lua + """
            )
            assert(bytes, err)
            local t = assert(pb.decode(type, unhex(wire)))
            return hex(bytes), hex(assert(pb.encode(type, t)))
            """, type, Hex(expected));
        Assert.Equal(Hex(expected), r[0]);
        // The round trip holds only if decoding does not invent presence. For Settings with just a
        // name, filling in rounds = 8 would make the second encoding longer than the reference.
        Assert.Equal(Hex(expected), r[1]);
    }

    [Fact]
    public void Decoded_values_keep_their_Lua_types_and_64_bit_integers_exactly()
    {
        using var env = NewEnv();
        // Lua integers are signed 64-bit, so unsigned values keep their bits and not their sign:
        // ulong.MaxValue reads as -1, and 1UL << 63 as math.mininteger.
        var scalars = new Scalars { FInt64 = long.MinValue, FUint64 = ulong.MaxValue, FFixed64 = 1UL << 63, FInt32 = -1, FSuit = Suit.Dragon, FDouble = 0.1, FBytes = ByteString.CopyFrom(0, 255) };
        var r = env.Run("""
            local s = assert(pb.decode('mirel.codec.Scalars', ...))
            return s.f_int64 == math.mininteger, s.f_uint64 == -1, s.f_fixed64 == math.mininteger, math.type(s.f_int32), s.f_int32,
              s.f_suit, s.f_double, hex(s.f_bytes), s.f_string, s.f_bool
            """, scalars.ToByteArray());
        // Fields that cannot tell absent from zero decode to their zero.
        Assert.Equal([true, true, true, "integer", -1L, "SUIT_DRAGON", 0.1, "00ff", "", false], r);

        // The third tile was sent with no fields, yet reads as value 0 and 'SUIT_NONE'. Fields
        // with presence act otherwise: discard and pass are nil because chat is the member set in
        // their oneof, while maybe is 0 because it was sent.
        r = env.Run("""
            local h = assert(pb.decode('mirel.codec.Hand', ...))
            return #h.tiles, h.tiles[2].suit, h.tiles[3].value == 0 and h.tiles[3].suit == 'SUIT_NONE', h.packed_sints[2] == math.mininteger, h.scores.east,
              h.by_id[1 << 40].value, h.flags[true], h.chat, h.discard, h.pass, h.maybe, h.inner.child.child.label, h.after_gap,
              table.concat(h.suits, ','), h.names[2]
            """, HandCs().ToByteArray());
        Assert.Equal([3L, "SUIT_DRAGON", true, true, 25000L, 2L, "SUIT_DOTS", "hi", null, null, 0L, "deep", 5L, "SUIT_BAMBOO,SUIT_NONE,SUIT_CHARACTERS", ""], r);
    }

    [Fact]
    public void Maps_of_many_entries_and_oneofs_read_back_in_Google_Protobuf()
    {
        using var env = NewEnv();
        // With several entries per map the byte order follows Lua's table traversal, so the result
        // is parsed and compared as a message instead of as bytes. The entry c = 0 checks that a
        // value left out of its entry still comes back as a zero under its key.
        var r = env.Run("""
            return hex(assert(pb.encode('mirel.codec.Hand', {scores = {a = 1, b = 2, c = 0}, by_id = {[1] = {value = 1}, [-2] = {}},
              flags = {[true] = 'SUIT_DOTS', [false] = 2}, pass = 7})))
            """);
        var hand = Hand.Parser.ParseFrom(Convert.FromHexString((string)r[0]!));
        // Map fields compare by content regardless of order, which is what makes this equality
        // independent of the traversal in Lua.
        Assert.Equal(new Hand
        {
            Scores = { { "a", 1 }, { "b", 2 }, { "c", 0 } },
            ById = { { 1, new Tile { Value = 1 } }, { -2, new Tile() } },
            Flags = { { true, Suit.Dots }, { false, Suit.Bamboo } },
            Pass = 7,
        }, hand);
    }

    [Fact]
    public void Repeated_scalars_arrive_packed_or_not_and_unknown_fields_are_skipped()
    {
        // The message is written tag by tag because the generated classes would emit neither these
        // unknown fields nor this mix of packed and unpacked runs.
        using var ms = new MemoryStream();
        var o = new CodedOutputStream(ms);
        o.WriteTag(2, WireFormat.WireType.Varint); // packed_ints, one by one
        o.WriteInt32(1);
        o.WriteTag(99, WireFormat.WireType.Varint); // unknown fields of every wire type between
        o.WriteUInt64(12345);
        o.WriteTag(98, WireFormat.WireType.Fixed64);
        o.WriteFixed64(1);
        o.WriteTag(97, WireFormat.WireType.LengthDelimited);
        o.WriteString("unknown");
        // The whole group has to be skipped up to its matching end tag. The field inside it has
        // number 1, which is tiles in Hand, so a decoder that dropped only the group's start tag
        // would take it for a field of the message.
        o.WriteTag(96, WireFormat.WireType.StartGroup);
        o.WriteTag(1, WireFormat.WireType.Varint);
        o.WriteInt32(1);
        o.WriteTag(96, WireFormat.WireType.EndGroup);
        o.WriteTag(95, WireFormat.WireType.Fixed32);
        o.WriteFixed32(1);
        o.WriteTag(2, WireFormat.WireType.LengthDelimited); // then a packed run of two
        o.WriteLength(2);
        o.WriteInt32(2);
        o.WriteInt32(3);
        o.WriteTag(5, WireFormat.WireType.LengthDelimited); // loose_ints (declared unpacked) sent packed
        o.WriteLength(2);
        o.WriteUInt32(4);
        o.WriteUInt32(5);
        o.WriteTag(8, WireFormat.WireType.LengthDelimited); // an enum list packed, with a number the enum does not name
        o.WriteLength(2);
        o.WriteEnum(2);
        o.WriteEnum(9);
        // The coded stream buffers its output; without the flush the memory stream would lack the
        // bytes.
        o.Flush();
        var bytes = ms.ToArray();

        // Google.Protobuf reads the bytes first, which proves the hand-written input valid and
        // confirms the lists the Lua side must match.
        var cs = Hand.Parser.ParseFrom(bytes);
        Assert.Equal([1, 2, 3], cs.PackedInts);
        Assert.Equal([4u, 5u], cs.LooseInts);
        using var env = NewEnv();
        // Defaults are switched off so that the key list shows just what was on the wire;
        // otherwise filled-in fields would appear in it, and so would not prove that the unknown
        // ones were skipped. The keys are sorted because pairs has no fixed order.
        var r = env.Run("""
            assert(pb.option('no_default_values'))
            local h = assert(pb.decode('mirel.codec.Hand', ...))
            local keys = {} for k in pairs(h) do keys[#keys + 1] = k end table.sort(keys)
            return table.concat(h.packed_ints, ','), table.concat(h.loose_ints, ','), h.suits[1], h.suits[2], table.concat(keys, ',')
            """, bytes);
        // The enum number 9 has no name, so it stays an integer next to the named 'SUIT_BAMBOO'.
        Assert.Equal(["1,2,3", "4,5", "SUIT_BAMBOO", 9L, "loose_ints,packed_ints,suits"], r);
    }

    [Fact]
    public void A_oneof_keeps_the_last_member_decoded_and_refuses_two_on_encode()
    {
        using var ms = new MemoryStream();
        var o = new CodedOutputStream(ms);
        // Fields 21 and 22 are chat and pass, two members of the same oneof. A normal writer emits
        // just one of them, so both are written by hand.
        o.WriteTag(21, WireFormat.WireType.LengthDelimited);
        o.WriteString("first");
        o.WriteTag(22, WireFormat.WireType.Varint);
        o.WriteInt32(4);
        o.Flush();
        // The reference parser settles the rule: the member that comes last on the wire wins.
        Assert.Equal(Hand.ActionOneofCase.Pass, Hand.Parser.ParseFrom(ms.ToArray()).ActionCase);
        using var env = NewEnv();
        // pb.encode stands last in the return list because Lua cuts a call in any other place down
        // to one value, which would lose the reason.
        var r = env.Run("""
            local h = assert(pb.decode('mirel.codec.Hand', ...))
            return h.chat, h.pass, pb.encode('mirel.codec.Hand', {chat = 'a', pass = 1})
            """, ms.ToArray());
        Assert.Null(r[0]);
        Assert.Equal(4L, r[1]);
        Assert.Null(r[2]);
        Assert.Contains("oneof 'action' has more than one field set", (string)r[3]!, StringComparison.Ordinal);
    }

    [Fact]
    public void Defaults_fill_absent_fields_as_the_option_says_and_come_from_the_declarations()
    {
        using var env = NewEnv();
        // Only name is on the wire, so any other value the script sees in Settings comes from the
        // codec's default handling.
        var bytes = new Settings { Name = "x" }.ToByteArray();
        // Compares the three default modes. The initial one, auto, fills plain proto3 fields and
        // lists but leaves fields with presence nil. use_default_values also fills optional
        // scalars from their declarations, yet not submessages or oneof members. no_default_values
        // fills nothing. The bytes 5a020803 are field 11 (0x5a = 11 * 8 + 2), two bytes long,
        // holding key 3 and no value, so the entry must still get a tile of defaults. pb.defaults
        // runs while filling is off and must give the declared values all the same.
        var r = env.Run("""
            local bytes = ...
            local plain = assert(pb.decode('mirel.codec2.Settings', bytes))
            local auto = assert(pb.decode('mirel.codec.Hand', ''))
            local entry = assert(pb.decode('mirel.codec.Hand', unhex('5a020803'))).by_id[3]
            assert(pb.option('use_default_values'))
            local s = assert(pb.decode('mirel.codec2.Settings', bytes))
            local h = assert(pb.decode('mirel.codec.Hand', ''))
            assert(pb.option('no_default_values'))
            local none = assert(pb.decode('mirel.codec.Hand', ''))
            local d = pb.defaults('mirel.codec2.Settings')
            assert(pb.option('auto_default_values'))
            return plain.rounds, type(plain.packed), auto.after_gap, auto.maybe, type(auto.scores), auto.drawn, auto.chat, entry.suit, entry.value,
              s.rounds, s.rate, s.open, s.motto, hex(s.magic), s.wind, s.plain_wind, s.big, s.huge == -1, s.zero, type(s.packed), #s.packed, s.extra,
              h.after_gap, h.chat, h.maybe, type(h.scores), h.drawn,
              next(none) == nil, d.motto, d.wind, d.rounds, d.name
            """, bytes);
        // The rows follow the script's return lines: first auto mode, then Settings with
        // use_default_values over two rows, then Hand in that mode, and last the empty result and
        // pb.defaults.
        Assert.Equal([null, "table", 0L, null, "table", null, null, "SUIT_NONE", 0L,
            8L, 1.5, true, "红中", "01ff7a", "SOUTH", "EAST", -9000000000L, true, 0L, "table", 0L, null,
            0L, null, 0L, "table", null,
            true, "红中", "SOUTH", 8L, ""], r);
    }

    [Fact]
    public void Options_give_64_bit_integers_as_strings_and_enums_as_numbers()
    {
        using var env = NewEnv();
        var bytes = new Scalars { FInt64 = long.MinValue, FUint64 = ulong.MaxValue, FInt32 = 5, FSuit = Suit.Dragon }.ToByteArray();
        // The re-encoding happens while both options are still on, so the encoder must accept the
        // decimal strings and enum numbers the decoder has just produced. Switching the options
        // back afterwards does not alter s, which is already decoded. f_int32 stays an integer, as
        // the string option concerns 64-bit fields.
        var r = env.Run("""
            assert(pb.option('int64_as_string'))
            assert(pb.option('enum_as_value'))
            local s = assert(pb.decode('mirel.codec.Scalars', ...))
            local again = hex(assert(pb.encode('mirel.codec.Scalars', s)))
            assert(pb.option('int64_as_number'))
            assert(pb.option('enum_as_name'))
            return s.f_int64, s.f_uint64, s.f_int32, s.f_suit, again, pb.option('fast_mode')
            """, bytes);
        // Encoding drops the zeros that decoding filled in, so the bytes equal the input. The
        // range stops before the reason for the unknown option, which is checked by fragment
        // below.
        Assert.Equal(["-9223372036854775808", "18446744073709551615", 5L, -5L, Convert.ToHexStringLower(bytes), null], r[..6]);
        Assert.Contains("unknown option 'fast_mode'", (string)r[6]!, StringComparison.Ordinal);
    }

    [Fact]
    public void Type_enum_and_field_helpers_describe_the_loaded_types()
    {
        using var env = NewEnv();
        // pb.enum works both ways, from name to number and from number to name, and type names are
        // accepted with or without the leading dot. pb.field's results are packed and joined up to
        // their count n, so one string shows all of them in order. Calls in the middle of the
        // return list give one value each, so a failed lookup takes up a single nil slot.
        var r = env.Run("""
            local tn, tb, tk = pb.type('mirel.codec.Hand')
            local mn, mb, mk = pb.type('.mirel.codec.Hand.ScoresEntry')
            local en, eb, ek = pb.type('mirel.codec.Suit')
            local fa = table.pack(pb.field('mirel.codec.Hand', 'by_id'))
            local fb = table.pack(pb.field('mirel.codec.Hand', 'tiles'))
            local fc = table.pack(pb.field('mirel.codec2.Settings', 'name'))
            local types = pb.types()
            local has = {} for _, n in ipairs(types) do has[n] = true end
            return pb.enum('mirel.codec.Suit', 'SUIT_DRAGON'), pb.enum('mirel.codec.Suit', 2), pb.enum('.mirel.codec.Suit', 99),
              pb.enum('mirel.codec.Nope', 1), pb.enum('mirel.codec2.Wind', 'WEST'),
              tn .. ' ' .. tb .. ' ' .. tk, mk, en .. ' ' .. eb .. ' ' .. ek, pb.type('nope'),
              table.concat(fa, ' ', 1, fa.n), table.concat(fb, ' ', 1, fb.n), table.concat(fc, ' ', 1, fc.n), pb.field('mirel.codec.Hand', 'nope'),
              table.concat(pb.fields('mirel.codec.Tile'), ','), pb.fields('nope'),
              has['mirel.codec.Hand.Inner'] and has['mirel.codec2.Wind'] and has['mirel.codec.Scalars'] or false
            """);
        Assert.Equal([-5L, "SUIT_BAMBOO", null, null, 3L,
            "mirel.codec.Hand Hand message", "map", "mirel.codec.Suit Suit enum", null,
            "by_id 11 map repeated", "tiles 1 mirel.codec.Tile repeated", "name 1 string required", null,
            "suit,value", null, true], r);
    }

    /// <summary>
    /// In the hex, a tag is the field number times 8 plus the wire type: 0d is field 1 with type 5,
    /// and 9e06 decodes to 798, which is field 99 with type 6. In the UTF-8 rows c3 opens a
    /// two-byte character, but 28 cannot continue one. The Hand rows put the damage inside a nested
    /// message, packed run or map entry, where the inner length must bound the reading as well.
    /// </summary>
    [Theory]
    [InlineData("mirel.codec.Scalars", "18", "")] // a tag without its value
    [InlineData("mirel.codec.Scalars", "18ffffffffffffffffffff01", "")] // an 11-byte varint
    [InlineData("mirel.codec.Scalars", "1f", "")] // wire type 7
    [InlineData("mirel.codec.Scalars", "9e0601", "")] // an unknown field of wire type 6
    [InlineData("mirel.codec.Scalars", "0d00000000", "wire type 5")] // a double sent as fixed32
    [InlineData("mirel.codec.Scalars", "7205616263", "")] // a string shorter than its length
    [InlineData("mirel.codec.Scalars", "7202c328", "UTF-8")]
    [InlineData("mirel.codec.Scalars", "00", "")] // tag 0
    [InlineData("mirel.codec.Scalars", "1c", "end-group")] // an end-group tag alone
    [InlineData("mirel.codec.Hand", "0a050801", "")] // a nested message shorter than its length
    [InlineData("mirel.codec.Hand", "0a0208", "")] // a nested message cut inside a field
    [InlineData("mirel.codec.Hand", "120201ff", "")] // a packed run whose last varint runs past it
    [InlineData("mirel.codec.Hand", "52040a02c328", "UTF-8")] // a map key of bad UTF-8
    [InlineData("mirel.codec.Hand", "5204120568", "")] // a map entry whose value overruns it
    [InlineData("mirel.codec2.Settings", "7308", "")] // a group without its end
    public void Malformed_bytes_decode_to_nil_and_a_reason(string type, string hex, string fragment)
    {
        using var env = NewEnv();
        var r = env.Run("return pb.decode(...)", type, Convert.FromHexString(hex));
        Assert.Null(r[0]);
        // A nil alone is not enough; the type check demands a reason for each malformed input.
        var reason = Assert.IsType<string>(r[1]);
        Assert.Contains(fragment, reason, StringComparison.Ordinal);
    }

    [Fact]
    public void Nesting_beyond_the_limit_is_refused_both_ways()
    {
        var inner = new Hand.Types.Inner { Label = "leaf" };
        // Wrapping 150 times gives 151 nested Inner messages inside the Hand, which has to stay
        // above the codec's depth limit for the test to mean anything.
        for (int i = 0; i < 150; i++) inner = new Hand.Types.Inner { Child = inner };
        using var env = NewEnv();
        // The decode side gets a finite but very deep message, the encode side a table that
        // contains itself. Only the depth limit can end the encoding of such a cycle.
        var r = env.Run("""
            local deep, reason = pb.decode('mirel.codec.Hand', ...)
            local t = {} t.child = t
            local bytes, cycle = pb.encode('mirel.codec.Hand', {inner = t})
            return deep, reason, bytes, cycle
            """, new Hand { Inner = inner }.ToByteArray());
        Assert.Null(r[0]);
        Assert.IsType<string>(r[1]);
        Assert.Null(r[2]);
        Assert.Contains("nested too deep", (string)r[3]!, StringComparison.Ordinal);
    }

    [Fact]
    public void Mutated_bytes_never_raise()
    {
        using var env = NewEnv();
        // The fixed seed makes the run repeatable. Each round applies one to four edits: replace
        // the byte at p, cut the string after p, or insert a byte after p. Since p is at least 1,
        // the string keeps at least one byte and math.random(1, #s) has a valid range. pb.decode
        // is called without pcall, so a raised error would end the chunk and fail the test.
        var r = env.Run("""
            local good = ...
            math.randomseed(7)
            local ok, bad = 0, 0
            for i = 1, 3000 do
              local s = good
              for _ = 1, math.random(1, 4) do
                local p = math.random(1, #s)
                local op = math.random(3)
                if op == 1 then s = s:sub(1, p - 1) .. string.char(math.random(0, 255)) .. s:sub(p + 1)
                elseif op == 2 then s = s:sub(1, p)
                else s = s:sub(1, p) .. string.char(math.random(0, 255)) .. s:sub(p + 1) end
              end
              local t, reason = pb.decode('mirel.codec.Hand', s)
              if t then ok = ok + 1 elseif type(reason) == 'string' then bad = bad + 1 end
            end
            return ok + bad, bad > 0
            """, HandCs().ToByteArray());
        // The sum reaches 3000 only if each round gave either a message or nil with a string
        // reason. The second value shows that the mutations did reach the failure paths.
        Assert.Equal([3000L, true], r);
    }

    /// <summary>
    /// The reasons name the innermost message and field: a bad tile inside drawn is reported as
    /// mirel.codec.Tile.value, and a bad map key under its entry type as ScoresEntry.key. The row
    /// with a function call builds a list of three and then removes the second element, leaving the
    /// hole that the codec must report and not take for the end of the list.
    /// </summary>
    [Theory]
    [InlineData("mirel.codec.Scalars", "{f_int32 = 'x'}", "mirel.codec.Scalars.f_int32: integer expected, got string")]
    [InlineData("mirel.codec.Scalars", "{f_int32 = 2147483648}", "2147483648 is out of range for int32")]
    [InlineData("mirel.codec.Scalars", "{f_uint32 = -1}", "-1 is out of range for uint32")]
    [InlineData("mirel.codec.Scalars", "{f_int64 = 1.5}", "1.5 is not an integer")]
    [InlineData("mirel.codec.Scalars", "{f_bool = 1}", "f_bool: boolean expected, got number")]
    [InlineData("mirel.codec.Scalars", "{f_string = '\\xff'}", "f_string: the string is not valid UTF-8")]
    [InlineData("mirel.codec.Scalars", "{f_bytes = 5}", "f_bytes: string expected, got number")]
    [InlineData("mirel.codec.Scalars", "{f_suit = 'SUIT_NOPE'}", "'SUIT_NOPE' is not a value of mirel.codec.Suit")]
    [InlineData("mirel.codec.Scalars", "{f_double = {}}", "f_double: number expected, got table")]
    [InlineData("mirel.codec.Hand", "{tiles = {1}}", "mirel.codec.Hand.tiles: table expected, got number")]
    [InlineData("mirel.codec.Hand", "{tiles = 'x'}", "table (a list) expected, got string")]
    [InlineData("mirel.codec.Hand", "(function() local t = {{}, {}, {}} t[2] = nil return {tiles = t} end)()", "hole at [2]")]
    [InlineData("mirel.codec.Hand", "{scores = {[1] = 5}}", "ScoresEntry.key: string expected, got number")]
    [InlineData("mirel.codec.Hand", "{drawn = {value = -3}}", "mirel.codec.Tile.value: -3 is out of range for uint32")]
    [InlineData("mirel.codec2.Settings", "{}", "mirel.codec2.Settings.name: required field missing")]
    [InlineData("mirel.codec.Nope", "{}", "unknown message type 'mirel.codec.Nope'")]
    [InlineData("mirel.codec.Tile", "'tile'", "expects a table of the message's fields, got string")]
    public void Values_that_do_not_fit_encode_to_nil_and_a_reason_naming_the_field(string type, string lua, string reason)
    {
        using var env = NewEnv();
        // Before another argument "..." is cut to one value, here the type name; the Lua
        // expression then becomes the message argument.
        var r = env.Run("return pb.encode(..., " + lua + ")", type);
        Assert.Null(r[0]);
        Assert.Contains(reason, (string)r[1]!, StringComparison.Ordinal);
    }

    [Fact]
    public void Loading_checks_the_set_and_a_failed_load_changes_nothing()
    {
        // Starts without the test descriptors, so that the script controls what is loaded and
        // when.
        using var env = NewEnv(load: false);
        var withoutImport = CodecFixture.DescriptorSet(Codec3Reflection.Descriptor);
        var onlyHand = Google.Protobuf.Reflection.FileDescriptorSet.Parser.ParseFrom(withoutImport);
        // DescriptorSet puts imports first, so index 0 is the file codec3.proto depends on, and
        // removing it leaves an import that cannot be resolved.
        onlyHand.File.RemoveAt(0); // codec_common.proto
        // The order of the calls carries the test. Three loads fail, the complete set succeeds,
        // and then garbage fails once more; Tile can still be encoded, so the failed load did not
        // discard the earlier types. Only pb.clear removes them. The garbage announces five bytes
        // but has one.
        var r = env.Run("""
            local garbage, missing, all = ...
            local a, ea = pb.load(garbage)
            local b, eb = pb.load(missing)
            local c, ec = pb.load(nil)
            local d = pb.load(all)
            local e, ee = pb.load(garbage)
            local still = pb.encode('mirel.codec.Tile', {value = 1})
            pb.clear()
            local gone, eg = pb.encode('mirel.codec.Tile', {value = 1})
            return a, type(ea), b, eb, c, type(ec), d, e, hex(still), gone, eg
            """, new byte[] { 0x0a, 0x05, 0x01 }, onlyHand.ToByteArray(), CodecFixture.DescriptorSet(Codec3Reflection.Descriptor));
        Assert.Equal([null, "string", null], r[..3]);
        Assert.Contains("'codec3.proto' imports 'codec_common.proto', which is not loaded", (string)r[3]!, StringComparison.Ordinal);
        // 1001 is the tile with value = 1: 0x10 is the tag of field 2 as a varint, followed by the
        // value. It proves that the types outlived the failed load.
        Assert.Equal([null, "string", true, null, "1001", null], r[4..10]);
        Assert.Contains("unknown message type", (string)r[10]!, StringComparison.Ordinal);
    }

    [Fact]
    public void Works_inside_coroutines_and_each_environment_has_its_own_types()
    {
        using var env = NewEnv();
        using var other = NewEnv(load: false);
        // Encoding and decoding both run on the coroutine's thread with a yield between them. The
        // first co() returns the 0 from the yield, and the second resumes and returns the decoded
        // value.
        var r = env.Run("""
            local co = coroutine.wrap(function()
              local bytes = assert(pb.encode('mirel.codec.Tile', {suit = 'SUIT_DOTS', value = 7}))
              coroutine.yield(0)
              return pb.decode('mirel.codec.Tile', bytes).value
            end)
            co()
            return co()
            """);
        Assert.Equal(7L, r[0]);
        // Types loaded into env must not show up here: other was created without descriptors, so
        // the lookup gives nil while env still holds them.
        Assert.Null(other.Run("return pb.type('mirel.codec.Tile')")[0]);
    }
}
