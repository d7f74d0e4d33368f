/*
 * Turns serialized protobuf file descriptors into plans for messages and enums. ReadSet splits a
 * descriptor set into bytes per file; Build takes such a dictionary, sorts it so that imports come
 * first, and lets Google.Protobuf validate and link it. Build then works in passes: it collects
 * enums and messages, creates an empty plan per message, fills the plans with Compile, and last
 * numbers the enums after the field names. That order matters, because a field links to its
 * message or enum by full name, and both must exist by then.
 */
using System.Globalization;
using System.Text;
using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace Tambric;

/// <summary>
/// Message and enum types built from serialized file descriptors (Google.Protobuf's descriptors), compiled into
/// plans: per message its fields in number order with their tags, wire types, defaults and linked types, so that
/// encoding and decoding never look a field up by name. Immutable once built.
/// </summary>
public sealed class ProtoSchema
{
    /// <summary>
    /// Keeps the collections by reference. Files is therefore the very dictionary given to Build,
    /// and it matches the compiled types only while the caller leaves it unchanged.
    /// </summary>
    private ProtoSchema(IReadOnlyDictionary<string, ByteString> files, Dictionary<string, ProtoMessage> messages, Dictionary<string, ProtoEnum> enums, List<string> names)
    {
        Files = files;
        MessageTypes = messages;
        EnumTypes = enums;
        Names = names;
    }

    /// <summary>An empty schema.</summary>
    public static ProtoSchema Empty { get; } = new(new Dictionary<string, ByteString>(), [], [], []);

    /// <summary>The serialized file descriptors, by file name.</summary>
    public IReadOnlyDictionary<string, ByteString> Files { get; }

    internal Dictionary<string, ProtoMessage> MessageTypes { get; }

    internal Dictionary<string, ProtoEnum> EnumTypes { get; }

    /// <summary>Interned field names: slot i + 1 holds Names[i].</summary>
    internal List<string> Names { get; }

    /// <summary>Full names of the message types.</summary>
    public IEnumerable<string> MessageNames => MessageTypes.Keys;

    /// <summary>Full names of the enum types.</summary>
    public IEnumerable<string> EnumNames => EnumTypes.Keys;

    /// <summary>The file descriptors of a serialized descriptor set (protoc's --descriptor_set_out), by file name.</summary>
    /// <exception cref="InvalidProtocolBufferException">The bytes are not a descriptor set.</exception>
    /// <exception cref="ArgumentException">A file has no name.</exception>
    public static Dictionary<string, ByteString> ReadSet(byte[] descriptorSet)
    {
        ArgumentNullException.ThrowIfNull(descriptorSet);
        var set = FileDescriptorSet.Parser.ParseFrom(descriptorSet);
        var files = new Dictionary<string, ByteString>(StringComparer.Ordinal);
        foreach (var file in set.File)
        {
            if (string.IsNullOrEmpty(file.Name)) throw new ArgumentException("a file of the descriptor set has no name");
            // Each file is serialized again on its own, under the name that other files use in
            // their imports. When a name occurs twice in the set, the later file replaces the
            // earlier one.
            files[file.Name] = file.ToByteString();
        }

        return files;
    }

    /// <summary>Builds the types of the files (each file's imports must be among them).</summary>
    /// <exception cref="ArgumentException">An import is missing, imports form a cycle, or the descriptors are invalid.</exception>
    public static ProtoSchema Build(IReadOnlyDictionary<string, ByteString> files)
    {
        ArgumentNullException.ThrowIfNull(files);
        // BuildFromByteStrings needs each file after the files it imports, an order the dictionary
        // does not promise.
        var ordered = DependencyOrder(files);
        IReadOnlyList<FileDescriptor> descriptors;
        try
        {
            descriptors = FileDescriptor.BuildFromByteStrings(ordered);
        }
        catch (DescriptorValidationException e)
        {
            throw new ArgumentException("invalid descriptors: " + e.Message, e);
        }

        var messages = new Dictionary<string, ProtoMessage>(StringComparer.Ordinal);
        var enums = new Dictionary<string, ProtoEnum>(StringComparer.Ordinal);
        var all = new List<MessageDescriptor>();
        foreach (var file in descriptors)
        {
            foreach (var e in file.EnumTypes) AddEnum(enums, e);
            foreach (var m in file.MessageTypes) Collect(m, all, enums);
        }

        // Empty plans for all messages come first, since a field may refer to its own message, to
        // a later one or to one that refers back. Compile can then find its targets whatever the
        // order.
        foreach (var m in all) messages[m.FullName] = new ProtoMessage(m.FullName, m.Name, m.IsMapEntry);
        var names = new List<string>();
        var slots = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var m in all) Compile(m, messages[m.FullName], messages, enums, names, slots);
        int slot = names.Count;
        // Enum slots continue after the field names: with 3 names, the enums get 4, 5 and so on.
        // Sorting by full name makes the numbers independent of the order in which the enums were
        // added.
        foreach (var e in enums.Values.OrderBy(e => e.FullName, StringComparer.Ordinal)) e.TableSlot = ++slot;
        return new ProtoSchema(files, messages, enums, names);
    }

    /// <summary>The file descriptors with every file after its imports (names in ordinal order otherwise).</summary>
    private static List<ByteString> DependencyOrder(IReadOnlyDictionary<string, ByteString> files)
    {
        var deps = new Dictionary<string, IReadOnlyList<string>>(StringComparer.Ordinal);
        foreach (var (name, bytes) in files) deps[name] = [.. FileDescriptorProto.Parser.ParseFrom(bytes).Dependency];
        var order = new List<ByteString>();
        var done = new HashSet<string>(StringComparer.Ordinal);
        var visiting = new HashSet<string>(StringComparer.Ordinal);
        // Adds a file once its imports are added. A name in visiting is still being worked on, so
        // meeting it again means a cycle; a name in done was reached earlier and is skipped. If
        // a.proto imports c.proto and b.proto imports nothing, the order is c, a, b.
        void Visit(string name)
        {
            if (done.Contains(name)) return;
            if (!visiting.Add(name)) throw new ArgumentException("the imports of '" + name + "' form a cycle");
            foreach (var d in deps[name])
            {
                // Checked before the recursive call, which indexes deps and would otherwise fail
                // without naming the importer.
                if (!deps.ContainsKey(d)) throw new ArgumentException("'" + name + "' imports '" + d + "', which is not loaded");
                Visit(d);
            }

            visiting.Remove(name);
            done.Add(name);
            order.Add(files[name]);
        }

        foreach (var name in deps.Keys.Order(StringComparer.Ordinal)) Visit(name);
        return order;
    }

    /// <summary>
    /// Lists a message before its nested ones, depth first, and registers the enums declared inside
    /// them. The entry types that protobuf generates for map fields are nested messages too, so
    /// they get plans like the rest.
    /// </summary>
    private static void Collect(MessageDescriptor m, List<MessageDescriptor> all, Dictionary<string, ProtoEnum> enums)
    {
        all.Add(m);
        foreach (var e in m.EnumTypes) AddEnum(enums, e);
        foreach (var n in m.NestedTypes) Collect(n, all, enums);
    }

    private static void AddEnum(Dictionary<string, ProtoEnum> enums, EnumDescriptor e) =>
        enums[e.FullName] = new ProtoEnum(e.FullName, e.Name, [.. e.Values.Select(v => (v.Name, v.Number))]);

    /// <summary>
    /// Fills one plan from its descriptor. The names and slots are carried from message to message,
    /// so a field name has one slot per schema: if two messages both have a field "id", both fields
    /// hold the same slot.
    /// </summary>
    private static void Compile(MessageDescriptor m, ProtoMessage plan, Dictionary<string, ProtoMessage> messages, Dictionary<string, ProtoEnum> enums,
        List<string> names, Dictionary<string, int> slots)
    {
        // A proto3 optional field sits in a synthetic oneof of its own. Those are left out here,
        // and RealContainingOneof is null for them, so such a field gets -1 while members of real
        // oneofs get an index into plan.Oneofs.
        var real = m.Oneofs.Where(o => !o.IsSynthetic).ToList();
        plan.Oneofs = [.. real.Select(o => o.Name)];
        var fields = new List<ProtoField>();
        foreach (var fd in m.Fields.InFieldNumberOrder())
        {
            var type = fd.FieldType;
            var wire = WireTypeOf(type);
            // The three wire types form one pattern, so each of them still requires a repeated
            // field that is not a map. Strings, bytes, messages and groups drop out, as protobuf
            // packs only numeric, bool and enum values.
            bool packable = fd.IsRepeated && !fd.IsMap && wire is WireFormat.WireType.Varint or WireFormat.WireType.Fixed32 or WireFormat.WireType.Fixed64;
            // A tag is the field number shifted left by 3 plus the wire type: an int32 field 4
            // gives 32, and its PackedTag, with wire type 2, gives 34. TagSize grows with the
            // number: field 15 as a varint has tag 120 in one byte, field 16 has 128 in two.
            uint tag = WireFormat.MakeTag(fd.FieldNumber, wire);
            var field = new ProtoField
            {
                Owner = plan,
                Name = fd.Name,
                Number = fd.FieldNumber,
                Type = type,
                IsRepeated = fd.IsRepeated,
                IsMap = fd.IsMap,
                IsPackable = packable,
                IsPacked = packable && fd.IsPacked,
                IsRequired = fd.IsRequired,
                HasPresence = !fd.IsRepeated && fd.HasPresence,
                Oneof = fd.RealContainingOneof is { } o ? real.IndexOf(o) : -1,
                WireType = wire,
                Tag = tag,
                TagSize = CodedOutputStream.ComputeRawVarint32Size(tag),
                PackedTag = WireFormat.MakeTag(fd.FieldNumber, WireFormat.WireType.LengthDelimited),
                EndTag = type == FieldType.Group ? WireFormat.MakeTag(fd.FieldNumber, WireFormat.WireType.EndGroup) : 0,
            };
            if (type is FieldType.Message or FieldType.Group) field.Message = messages[fd.MessageType.FullName];
            // Must precede DefaultOf, which reads field.Enum to find an enum's default.
            if (type == FieldType.Enum) field.Enum = enums[fd.EnumType.FullName];
            if (!slots.TryGetValue(fd.Name, out int slot))
            {
                names.Add(fd.Name);
                // Taken after the Add, so slots start at 1: Names[0] gets slot 1.
                slot = names.Count;
                slots[fd.Name] = slot;
            }

            field.NameSlot = slot;
            field.Default = DefaultOf(fd, field);
            fields.Add(field);
        }

        plan.SetFields([.. fields]);
    }

    /// <summary>
    /// The last arm takes the integers, bool and enum; sint32 and sint64 belong there too, because
    /// their zigzag form is still a varint.
    /// </summary>
    internal static WireFormat.WireType WireTypeOf(FieldType type) => type switch
    {
        FieldType.Double or FieldType.Fixed64 or FieldType.SFixed64 => WireFormat.WireType.Fixed64,
        FieldType.Float or FieldType.Fixed32 or FieldType.SFixed32 => WireFormat.WireType.Fixed32,
        FieldType.String or FieldType.Bytes or FieldType.Message => WireFormat.WireType.LengthDelimited,
        FieldType.Group => WireFormat.WireType.StartGroup,
        _ => WireFormat.WireType.Varint,
    };

    internal static string ScalarName(FieldType type) => type switch
    {
        FieldType.Double => "double",
        FieldType.Float => "float",
        FieldType.Int64 => "int64",
        FieldType.UInt64 => "uint64",
        FieldType.Int32 => "int32",
        FieldType.Fixed64 => "fixed64",
        FieldType.Fixed32 => "fixed32",
        FieldType.Bool => "bool",
        FieldType.String => "string",
        FieldType.Bytes => "bytes",
        FieldType.UInt32 => "uint32",
        FieldType.SFixed32 => "sfixed32",
        FieldType.SFixed64 => "sfixed64",
        FieldType.SInt32 => "sint32",
        FieldType.SInt64 => "sint64",
        FieldType.Enum => "enum",
        FieldType.Group => "group",
        _ => "message",
    };

    /// <summary>The default of a singular value: the declared default (proto2) or the type's zero.</summary>
    private static object? DefaultOf(FieldDescriptor fd, ProtoField field)
    {
        var type = field.Type;
        if (type is FieldType.Message or FieldType.Group) return null;
        var proto = fd.ToProto();
        if (!proto.HasDefaultValue)
        {
            // Each value is boxed in its own type: double for both floating types, long for
            // integers and enums, a byte array for strings and bytes. The switch for declared
            // defaults keeps to the same types.
            return type switch
            {
                FieldType.Double or FieldType.Float => 0.0,
                FieldType.Bool => false,
                FieldType.String or FieldType.Bytes => Array.Empty<byte>(),
                FieldType.Enum => (long)field.Enum!.First,
                _ => 0L,
            };
        }

        var text = proto.DefaultValue;
        var inv = CultureInfo.InvariantCulture;
        try
        {
            // Float text is parsed as float and then widened, so 0.1 becomes 0.10000000149011612,
            // the value a decoded float would have. A uint64 keeps its bits in a long:
            // 18446744073709551615 becomes -1.
            return type switch
            {
                FieldType.Double or FieldType.Float => text switch
                {
                    "inf" => double.PositiveInfinity,
                    "-inf" => double.NegativeInfinity,
                    "nan" => double.NaN,
                    _ => type == FieldType.Float ? (double)float.Parse(text, inv) : double.Parse(text, inv),
                },
                FieldType.Bool => text == "true",
                FieldType.String => Encoding.UTF8.GetBytes(text),
                FieldType.Bytes => Unescape(text),
                FieldType.Enum => field.Enum!.ByName.TryGetValue(text, out int n) ? (long)n : throw new FormatException("no value " + text),
                FieldType.UInt64 or FieldType.Fixed64 => (long)ulong.Parse(text, inv),
                _ => long.Parse(text, inv),
            };
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            throw new ArgumentException("field '" + field.FullName + "' has a bad default '" + text + "'", e);
        }
    }

    /// <summary>The bytes of a C-escaped default (protoc writes bytes defaults so).</summary>
    private static byte[] Unescape(string text)
    {
        var raw = Encoding.UTF8.GetBytes(text);
        var result = new List<byte>(raw.Length);
        for (int i = 0; i < raw.Length; i++)
        {
            byte c = raw[i];
            // A backslash at the very end has nothing to escape and is copied as it stands.
            if (c != '\\' || i + 1 >= raw.Length)
            {
                result.Add(c);
                continue;
            }

            byte e = raw[++i];
            switch ((char)e)
            {
                case 'n': result.Add((byte)'\n'); break;
                case 'r': result.Add((byte)'\r'); break;
                case 't': result.Add((byte)'\t'); break;
                case 'a': result.Add(7); break;
                case 'b': result.Add(8); break;
                case 'f': result.Add(12); break;
                case 'v': result.Add(11); break;
                case 'x':
                {
                    // Takes at most two hex digits, so \x41 gives 65 and a third digit stays
                    // ordinary text. The ++i leaves i on the last digit used, and the loop's own
                    // i++ then moves past it.
                    int v = 0, n = 0;
                    while (n < 2 && i + 1 < raw.Length && Uri.IsHexDigit((char)raw[i + 1]))
                    {
                        v = (v * 16) + Convert.ToInt32(((char)raw[++i]).ToString(), 16);
                        n++;
                    }

                    result.Add((byte)v);
                    break;
                }

                case >= '0' and <= '7':
                {
                    // The first digit is already in e, so up to two more follow: for \101 the
                    // value goes 1, 8, 65 and is stored as one byte.
                    int v = e - '0', n = 1;
                    while (n < 3 && i + 1 < raw.Length && raw[i + 1] is >= (byte)'0' and <= (byte)'7')
                    {
                        v = (v * 8) + (raw[++i] - '0');
                        n++;
                    }

                    result.Add((byte)v);
                    break;
                }

                // Covers the escaped backslash and quotes, which stand for themselves.
                default: result.Add(e); break;
            }
        }

        return [.. result];
    }
}
