/*
 * Checks that ObjectByteConvertor restores what it wrote and refuses what it must not build. The
 * nested types supply the field kinds to cover: public, private, inherited, non-serialised, and a
 * reference that can form a cycle. Reading accepts a type only if it was registered or is the one
 * requested, and every refusal or damaged input has to surface as SerializationException.
 */
using System.Runtime.Serialization;
using System.Text;
using Frame.Game.Services;

namespace Framework.Tests.net;

public class ObjectByteConvertorTests
{
    [Serializable]
    public class Seat
    {
        public string Name = string.Empty;
        public int Score;
        public List<byte> Hand = [];
        /// <summary>
        /// Left out of the data, so a value of 99 comes back as 0.
        /// </summary>
        [NonSerialized] public int Cache;

        /// <summary>
        /// Serialised through its backing field; it also lets a test link a seat to itself.
        /// </summary>
        public Seat? Next { get; set; }

        /// <summary>
        /// Random per instance, so an equal Id after reading proves that this private field was
        /// restored and not just initialised anew.
        /// </summary>
        private readonly Guid _id = Guid.NewGuid();

        public Guid Id => _id;
    }

    /// <summary>
    /// Derives from Seat so that a round trip must also reach the private field declared in the
    /// base class.
    /// </summary>
    [Serializable]
    public sealed class Room : Seat
    {
        public Dictionary<string, int> Rates = [];
        public Seat[] Seats = [];
        public DayOfWeek Day;
        public DateTime Opened;
        public decimal Fee;
        public object? Extra;
    }

    public class NotMarked
    {
        public int X;
    }

    /// <summary>
    /// Must stay unregistered: the refusal test relies on this type being unknown unless it is
    /// requested.
    /// </summary>
    [Serializable]
    public class Danger
    {
        public int X;
    }

    [Fact]
    public void Built_in_values_round_trip()
    {
        object?[] values = [null, true, (byte)1, (sbyte)-1, (short)-2, (ushort)3, -4, 5u, -6L, 7UL, 1.5f, 2.5, 3.25m, 'x', "文字",
            new DateTime(2026, 12, 23, 5, 0, 0, DateTimeKind.Utc), TimeSpan.FromSeconds(9), Guid.NewGuid(), new byte[] { 1, 2 },
            new[] { 1, 2, 3 }, new List<string> { "a", "b" }, new Dictionary<int, string> { [1] = "one" }, DayOfWeek.Friday,
            new object?[] { 1, "two", null }];
        foreach (var value in values)
        {
            // The untyped BytesToObject has no requested type to accept, so each value's type is
            // registered first; null falls back to object.
            ObjectByteConvertor.RegisterType(value?.GetType() ?? typeof(object));
            var back = ObjectByteConvertor.BytesToObject(ObjectByteConvertor.ObjectToBytes(value));
            Assert.Equal(value, back);
        }
    }

    [Fact]
    public void Serializable_objects_round_trip_with_private_and_inherited_fields()
    {
        var room = new Room
        {
            Name = "东",
            Score = 12,
            Hand = [0x11, 0x19],
            Cache = 99,
            Rates = new() { ["base"] = 2 },
            Seats = [new Seat { Name = "a" }, new Seat { Name = "b", Score = -1 }],
            Day = DayOfWeek.Monday,
            Opened = new DateTime(2026, 1, 2),
            Fee = 1.25m,
            Extra = "note",
        };
        // The same seat is now reachable by two paths, which is sharing and not a cycle, so
        // writing must succeed.
        room.Next = room.Seats[0];
        var back = ObjectByteConvertor.BytesToObject<Room>(ObjectByteConvertor.ObjectToBytes(room))!;
        Assert.Equal(("东", 12, 0), (back.Name, back.Score, back.Cache));
        Assert.Equal(room.Hand, back.Hand);
        Assert.Equal(room.Id, back.Id);
        Assert.Equal(2, back.Rates["base"]);
        Assert.Equal(["a", "b"], back.Seats.Select(s => s.Name));
        Assert.Equal("a", back.Next!.Name);
        Assert.Equal((DayOfWeek.Monday, new DateTime(2026, 1, 2), 1.25m, (object?)"note"), (back.Day, back.Opened, back.Fee, back.Extra));
    }

    [Fact]
    public void Types_named_in_the_data_are_rebuilt_only_when_accepted()
    {
        var bytes = ObjectByteConvertor.ObjectToBytes(new Danger { X = 1 });
        // Not the requested type and not registered: refused, never instantiated by name.
        var e = Assert.Throws<SerializationException>(() => ObjectByteConvertor.BytesToObject<Seat>(bytes));
        Assert.Contains("not accepted", e.Message, StringComparison.Ordinal);
        Assert.Equal(1, ObjectByteConvertor.BytesToObject<Danger>(bytes)!.X);

        var name = typeof(Danger).FullName!;
        // Cut or padded to the length of the real name, so any length stored in the data still
        // fits and the refusal is about the name alone.
        var forgedName = ("System.IO.FileInfo" + new string('_', name.Length))[..name.Length];
        // Latin-1 maps each byte to one character and back, so the bytes around the name survive
        // the text replacement unchanged.
        var forged = Encoding.Latin1.GetBytes(Encoding.Latin1.GetString(bytes).Replace(name, forgedName, StringComparison.Ordinal));
        Assert.Equal(bytes.Length, forged.Length);
        e = Assert.Throws<SerializationException>(() => ObjectByteConvertor.BytesToObject<Danger>(forged));
        Assert.Contains("not accepted: System.IO.FileInfo", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Unmarked_types_and_cycles_are_refused_when_writing()
    {
        Assert.Throws<SerializationException>(() => ObjectByteConvertor.ObjectToBytes(new NotMarked()));
        var seat = new Seat();
        seat.Next = seat;
        // The seat refers to itself; writing must detect that instead of recursing without end.
        Assert.Throws<SerializationException>(() => ObjectByteConvertor.ObjectToBytes(seat));
    }

    [Fact]
    public void Damaged_bytes_give_a_serialization_error_and_nothing_else()
    {
        var good = ObjectByteConvertor.ObjectToBytes(new Room { Name = "x", Seats = [new Seat()], Rates = new() { ["a"] = 1 } });
        // The fixed seed repeats the same damage on each run, so a failure can be reproduced.
        var rng = new Random(7);
        for (int i = 0; i < 20000; i++)
        {
            var bad = (byte[])good.Clone();
            switch (i % 3)
            {
                // The upper bound is exclusive, so the mask is 1 to 255 and the chosen byte really
                // changes.
                case 0: bad[rng.Next(bad.Length)] ^= (byte)rng.Next(1, 256); break;
                case 1: bad = bad[..rng.Next(bad.Length)]; break;
                // Keeps the first four bytes, the "OBC1" marker, so the random rest gets past the
                // marker check.
                default: rng.NextBytes(bad.AsSpan(4)); break;
            }

            try
            {
                // Some damage still decodes, such as a changed digit in a value, so success is
                // fine; any other exception type fails the test.
                ObjectByteConvertor.BytesToObject<Room>(bad);
            }
            catch (SerializationException)
            {
            }
        }

        // The last four bytes, read little-endian, are 2,147,483,647 with nothing after them; this
        // must be refused as bad data, not end in a huge allocation.
        byte[] huge = [.. "OBC1"u8, 19, 0, 0xFF, 0xFF, 0xFF, 0x7F];
        Assert.Throws<SerializationException>(() => ObjectByteConvertor.BytesToObject(huge));
        Assert.Throws<SerializationException>(() => ObjectByteConvertor.BytesToObject([1, 2, 3]));
    }
}
