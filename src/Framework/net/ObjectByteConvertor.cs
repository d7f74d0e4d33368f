/*
 * Converts an object graph to bytes by walking it recursively, writing a one-byte tag before each
 * value, and rebuilds it by switching on those tags. Writing goes from ObjectToBytes into Write;
 * reading goes from BytesToObject through Read, which checks the header and gathers the accepted
 * types, into ReadValue. Both sides share the tag numbers, the type names from Name and the field
 * keys from FieldKey, so a change to one side needs the same change on the other. The registry of
 * accepted types is the only shared mutable state and is used under a lock.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Serialization;
using System.Text;

namespace Frame.Game.Services;

/// <summary>
/// Turns objects into a self-describing binary form and back. Built in: null, the primitive types, decimal,
/// string, DateTime, TimeSpan, Guid, enumerations, arrays, <see cref="List{T}"/> and
/// <see cref="Dictionary{TKey, TValue}"/>; other classes and structs must be marked [Serializable] and
/// are written field by field (fields marked [NonSerialized] are skipped).
/// </summary>
/// <remarks>
/// Reading never makes a type because the bytes name it: a type named in the data is only accepted when
/// it is the requested type of <see cref="BytesToObject{T}"/>, reachable from its declared fields, or
/// registered with <see cref="RegisterType"/>. Lengths and nesting are checked against the input, so
/// untrusted bytes give a <see cref="SerializationException"/>, never a huge allocation or a crash.
/// </remarks>
public static class ObjectByteConvertor
{
    /// <summary>
    /// Applies to writing and reading alike. The root is depth 0, so a value at depth 64 passes and
    /// one at depth 65 raises an error before the recursion can go on.
    /// </summary>
    private const int MaxDepth = 64;
    private static readonly byte[] s_magic = "OBC1"u8.ToArray();
    /// <summary>
    /// Maps the name used in the data to the type. Guarded by s_lock; Read works on a copy, so the
    /// lock is not held while bytes are parsed.
    /// </summary>
    private static readonly Dictionary<string, Type> s_registered = new(StringComparer.Ordinal);
    private static readonly Lock s_lock = new();

    /// <summary>
    /// The numeric values are part of the byte form, so inserting or reordering members changes the
    /// meaning of stored data; new ones belong at the end. The int 5, for example, becomes the four
    /// header bytes, tag 6, then 05 00 00 00: nine bytes in all.
    /// </summary>
    private enum Tag : byte
    {
        Null = 0, Bool, Byte, SByte, Int16, UInt16, Int32, UInt32, Int64, UInt64, Single, Double, Decimal, Char,
        String, DateTime, TimeSpan, Guid, Bytes, Array, List, Dictionary, Object, Enum,
    }

    /// <summary>Accepts a type (and the types of its fields) when it is named in data read by <see cref="BytesToObject(byte[])"/>.</summary>
    public static void RegisterType(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        // The closure walk adds to the dictionary at several levels of recursion, so the lock
        // covers the whole walk and a concurrent Read copies either none or all of one
        // registration.
        lock (s_lock) AddClosure(type, s_registered);
    }

    public static void RegisterType<T>() => RegisterType(typeof(T));

    /// <summary>
    /// The result is the header followed by one tagged value, even for null, which gives five
    /// bytes. The set passed to Write compares by reference, so two distinct objects that are equal
    /// by their own Equals are not mistaken for a cycle.
    /// </summary>
    public static byte[] ObjectToBytes(object? obj)
    {
        using var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(s_magic);
            Write(writer, obj, new HashSet<object>(ReferenceEqualityComparer.Instance), 0);
        }

        return stream.ToArray();
    }

    /// <summary>The object rebuilt from <see cref="ObjectToBytes"/>; user types must be registered.</summary>
    public static object? BytesToObject(byte[] b) => Read(b, null);

    /// <summary>The object rebuilt as <typeparamref name="T"/>; T and the types of its fields are accepted.</summary>
    public static T? BytesToObject<T>(byte[] b)
    {
        var value = Read(b, typeof(T));
        // Stored null becomes default(T), so for T = int the caller gets 0 and cannot tell it from
        // a stored 0.
        if (value is null) return default;
        // No numeric conversion takes place: bytes holding the int 5 read as long raise the error.
        return value is T t ? t : throw new SerializationException("the data holds a " + value.GetType().Name + ", not a " + typeof(T).Name);
    }

    /// <summary>
    /// Shared by both BytesToObject overloads; a null root means that only registered types are
    /// accepted. A null array raises ArgumentNullException, outside the translation to
    /// SerializationException below.
    /// </summary>
    private static object? Read(byte[] b, Type? root)
    {
        ArgumentNullException.ThrowIfNull(b);
        Dictionary<string, Type> allowed;
        // A private copy lets the root's types be added for this call alone, without leaking into
        // the registry, and keeps later registrations from altering a read in progress.
        lock (s_lock) allowed = new Dictionary<string, Type>(s_registered, StringComparer.Ordinal);
        if (root is not null) AddClosure(root, allowed);
        if (b.Length < s_magic.Length || !b.AsSpan(0, s_magic.Length).SequenceEqual(s_magic)) throw new SerializationException("not an object byte form");
        try
        {
            // The stream begins just after the header, so Position and Length, which ReadCount
            // relies on, count payload bytes only.
            using var reader = new BinaryReader(new MemoryStream(b, s_magic.Length, b.Length - s_magic.Length, writable: false), Encoding.UTF8);
            var value = ReadValue(reader, allowed, 0);
            // One value must use up the whole payload; leftover bytes mean that the input is not
            // what ObjectToBytes produced.
            if (reader.BaseStream.Position != reader.BaseStream.Length) throw new SerializationException("bytes after the object");
            return value;
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or ArgumentException or FormatException or OverflowException or InvalidCastException or DecoderFallbackException)
        {
            // Errors from the reader, from reflection or from a duplicate dictionary key are
            // turned into the one type callers expect. A SerializationException thrown deeper down
            // does not match the filter and passes through with its own message.
            throw new SerializationException("malformed object bytes: " + e.Message, e);
        }
    }

    /// <summary>
    /// The identity of a type in the data, compared ordinally. For a constructed generic such as a
    /// List of int, FullName includes the assembly-qualified names of the arguments, so the name
    /// matches only where those assembly identities are the same.
    /// </summary>
    private static string Name(Type type) => type.FullName ?? type.Name;

    /// <summary>
    /// Collects what may be named for a declared type: its generic arguments and, recursively, its
    /// field types. It sees declarations only, so a derived class held in a field declared as its
    /// base class or as object is not reached and has to be registered.
    /// </summary>
    private static void AddClosure(Type type, Dictionary<string, Type> allowed)
    {
        if (type.IsPrimitive || type == typeof(string) || type == typeof(object) || type == typeof(decimal)) return;
        if (type.IsArray)
        {
            // Only the element type is recorded; Resolve rebuilds the array type from the "[]"
            // suffix.
            AddClosure(type.GetElementType()!, allowed);
            return;
        }

        // Doubles as the stop for recursive types: a node class with a field of its own type is
        // already present on the second visit, so the walk ends there.
        if (!allowed.TryAdd(Name(type), type)) return;
        if (type.IsGenericType)
        {
            foreach (var arg in type.GetGenericArguments()) AddClosure(arg, allowed);
        }

        // Collections are written by their items, so their private fields need not be accepted;
        // their type arguments were added just above.
        if (type.IsEnum || IsCollection(type) || !IsSerializable(type)) return;
        foreach (var field in SerializedFields(type)) AddClosure(field.FieldType, allowed);
    }

    // Only the [Serializable] / [NonSerialized] marks are read here; no formatter is involved.
#pragma warning disable SYSLIB0050
    private static bool IsSerializable(Type type) => (type.Attributes & TypeAttributes.Serializable) != 0;

    private static bool IsNotSerialized(FieldInfo f) => (f.Attributes & FieldAttributes.NotSerialized) != 0;
#pragma warning restore SYSLIB0050

    /// <summary>
    /// Matches the two generic definitions exactly. A class derived from List&lt;T&gt; is therefore
    /// not a collection here and goes the field-by-field way.
    /// </summary>
    private static bool IsCollection(Type type) =>
        type.IsGenericType && (type.GetGenericTypeDefinition() == typeof(List<>) || type.GetGenericTypeDefinition() == typeof(Dictionary<,>));

    /// <summary>
    /// Walks from the type up through its base classes, because GetFields on a derived type does
    /// not return private fields of its bases. DeclaredOnly keeps an inherited field from appearing
    /// twice.
    /// </summary>
    private static IEnumerable<FieldInfo> SerializedFields(Type type)
    {
        for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly).OrderBy(f => f.MetadataToken))
            {
                if (!IsNotSerialized(f)) yield return f;
            }
        }
    }

    /// <summary>
    /// Inherited fields carry the declaring type's name, so private fields of the same name stay
    /// distinct: a field count in both Derived and N.Base gives "count" and "N.Base:count".
    /// Renaming a field, or moving it to another class, changes its key and stops older data from
    /// being read.
    /// </summary>
    private static string FieldKey(Type type, FieldInfo f) => f.DeclaringType == type ? f.Name : Name(f.DeclaringType!) + ":" + f.Name;

    /// <summary>
    /// Writes one value and, through recursion, all it holds. The path set contains the reference
    /// objects now being written, from the root down to here, not everything seen so far.
    /// </summary>
    private static void Write(BinaryWriter w, object? value, HashSet<object> path, int depth)
    {
        if (depth > MaxDepth) throw new SerializationException("objects nested deeper than " + MaxDepth);
        switch (value)
        {
            case null: w.Write((byte)Tag.Null); return;
            case bool v: w.Write((byte)Tag.Bool); w.Write(v); return;
            case byte v: w.Write((byte)Tag.Byte); w.Write(v); return;
            case sbyte v: w.Write((byte)Tag.SByte); w.Write(v); return;
            case short v: w.Write((byte)Tag.Int16); w.Write(v); return;
            case ushort v: w.Write((byte)Tag.UInt16); w.Write(v); return;
            case int v: w.Write((byte)Tag.Int32); w.Write(v); return;
            case uint v: w.Write((byte)Tag.UInt32); w.Write(v); return;
            case long v: w.Write((byte)Tag.Int64); w.Write(v); return;
            case ulong v: w.Write((byte)Tag.UInt64); w.Write(v); return;
            case float v: w.Write((byte)Tag.Single); w.Write(v); return;
            case double v: w.Write((byte)Tag.Double); w.Write(v); return;
            case decimal v: w.Write((byte)Tag.Decimal); w.Write(v); return;
            // Written as a 16-bit number because BinaryWriter's own char overload rejects a lone
            // surrogate; every char thus takes two bytes.
            case char v: w.Write((byte)Tag.Char); w.Write((ushort)v); return;
            case string v: w.Write((byte)Tag.String); w.Write(v); return;
            // ToBinary keeps the Kind along with the ticks, which writing Ticks alone would lose.
            case DateTime v: w.Write((byte)Tag.DateTime); w.Write(v.ToBinary()); return;
            case TimeSpan v: w.Write((byte)Tag.TimeSpan); w.Write(v.Ticks); return;
            case Guid v: w.Write((byte)Tag.Guid); w.Write(v.ToByteArray()); return;
            // The exact type test is needed because the runtime also lets an sbyte[] match byte[];
            // such an array must go on to the general array branch to keep its element type.
            case byte[] v when v.GetType() == typeof(byte[]): w.Write((byte)Tag.Bytes); w.Write(v.Length); w.Write(v); return;
        }

        var type = value.GetType();
        if (type.IsEnum)
        {
            w.Write((byte)Tag.Enum);
            w.Write(Name(type));
            // Stored as 64 bits whatever the underlying type is, so the reader needs one form
            // only.
            w.Write(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
            return;
        }

        // Finding the object already on the path means that it contains itself. Value types are
        // skipped: each boxing is a new object, and a cycle has to pass through a reference object
        // anyway.
        if (!type.IsValueType && !path.Add(value)) throw new SerializationException("the object graph has a cycle through " + type.Name);
        try
        {
            if (type.IsArray)
            {
                if (type.GetArrayRank() != 1) throw new SerializationException("only one-dimensional arrays are supported");
                var array = (Array)value;
                w.Write((byte)Tag.Array);
                WriteElementType(w, type.GetElementType()!);
                w.Write(array.Length);
                // Each item carries its own tag, so an object[] or base-class array keeps the
                // runtime type of its elements.
                foreach (var item in array) Write(w, item, path, depth + 1);
            }
            else if (IsCollection(type) && value is IDictionary dictionary)
            {
                w.Write((byte)Tag.Dictionary);
                w.Write(Name(type));
                w.Write(dictionary.Count);
                // Only the entries are written, not the comparer; the rebuilt dictionary uses the
                // default one.
                foreach (DictionaryEntry entry in dictionary)
                {
                    Write(w, entry.Key, path, depth + 1);
                    Write(w, entry.Value, path, depth + 1);
                }
            }
            else if (IsCollection(type) && value is IList list)
            {
                w.Write((byte)Tag.List);
                w.Write(Name(type));
                w.Write(list.Count);
                foreach (var item in list) Write(w, item, path, depth + 1);
            }
            else
            {
                // The mark is checked on the runtime type only; fields from its base classes are
                // written along with its own.
                if (!IsSerializable(type)) throw new SerializationException("Type '" + type.FullName + "' is not marked as serializable.");
                var fields = SerializedFields(type).ToArray();
                w.Write((byte)Tag.Object);
                w.Write(Name(type));
                w.Write(fields.Length);
                foreach (var f in fields)
                {
                    w.Write(FieldKey(type, f));
                    Write(w, f.GetValue(value), path, depth + 1);
                }
            }
        }
        finally
        {
            // Leaving the path lets the same object appear again in a sibling position. It is then
            // written twice and comes back as two separate copies, so shared references are not
            // preserved.
            if (!type.IsValueType) path.Remove(value);
        }
    }

    // Element types: "" for object, a built-in name, or a type that must be accepted on reading.
    private static void WriteElementType(BinaryWriter w, Type element) => w.Write(element == typeof(object) ? string.Empty : Name(element));

    private static readonly Dictionary<string, Type> s_builtIn = new Type[]
    {
        typeof(bool), typeof(byte), typeof(sbyte), typeof(short), typeof(ushort), typeof(int), typeof(uint), typeof(long),
        typeof(ulong), typeof(float), typeof(double), typeof(decimal), typeof(char), typeof(string), typeof(DateTime),
        typeof(TimeSpan), typeof(Guid), typeof(byte[]),
    }.ToDictionary(Name, StringComparer.Ordinal);

    /// <summary>
    /// Turns a name from the data into a type by lookup only, never by loading it. "N.Item[]" is
    /// not in the accepted set itself, so the suffix is removed, "N.Item" is looked up and an array
    /// type is made from it; jagged arrays repeat this once per "[]".
    /// </summary>
    private static Type Resolve(string name, Dictionary<string, Type> allowed)
    {
        if (name.Length == 0) return typeof(object);
        if (s_builtIn.TryGetValue(name, out var builtIn)) return builtIn;
        if (allowed.TryGetValue(name, out var type)) return type;
        if (name.EndsWith("[]", StringComparison.Ordinal)) return Resolve(name[..^2], allowed).MakeArrayType();
        throw new SerializationException("type not accepted: " + name);
    }

    /// <summary>
    /// Each item takes at least one byte, so a count above the bytes left cannot be true. With 20
    /// bytes remaining, a count of 1000 is refused before anything of that size is allocated.
    /// </summary>
    private static int ReadCount(BinaryReader r)
    {
        int count = r.ReadInt32();
        long remaining = r.BaseStream.Length - r.BaseStream.Position;
        if (count < 0 || count > remaining) throw new SerializationException("count " + count + " exceeds the data");
        return count;
    }

    /// <summary>
    /// The mirror of Write: each case must read exactly the bytes its counterpart wrote, in the
    /// same order, or every following value is read from the wrong place.
    /// </summary>
    private static object? ReadValue(BinaryReader r, Dictionary<string, Type> allowed, int depth)
    {
        if (depth > MaxDepth) throw new SerializationException("objects nested deeper than " + MaxDepth);
        var tag = (Tag)r.ReadByte();
        switch (tag)
        {
            case Tag.Null: return null;
            case Tag.Bool: return r.ReadBoolean();
            case Tag.Byte: return r.ReadByte();
            case Tag.SByte: return r.ReadSByte();
            case Tag.Int16: return r.ReadInt16();
            case Tag.UInt16: return r.ReadUInt16();
            case Tag.Int32: return r.ReadInt32();
            case Tag.UInt32: return r.ReadUInt32();
            case Tag.Int64: return r.ReadInt64();
            case Tag.UInt64: return r.ReadUInt64();
            case Tag.Single: return r.ReadSingle();
            case Tag.Double: return r.ReadDouble();
            case Tag.Decimal: return r.ReadDecimal();
            case Tag.Char: return (char)r.ReadUInt16();
            case Tag.String: return r.ReadString();
            case Tag.DateTime: return DateTime.FromBinary(r.ReadInt64());
            case Tag.TimeSpan: return new TimeSpan(r.ReadInt64());
            case Tag.Guid: return new Guid(ReadExact(r, 16));
            case Tag.Bytes: return ReadExact(r, ReadCount(r));
            case Tag.Enum:
            {
                var type = Resolve(r.ReadString(), allowed);
                if (!type.IsEnum) throw new SerializationException(type.Name + " is not an enumeration");
                // ToObject does not require a defined member, so flag combinations survive the
                // round trip.
                return Enum.ToObject(type, r.ReadInt64());
            }

            case Tag.Array:
            {
                var element = Resolve(r.ReadString(), allowed);
                int count = ReadCount(r);
                var array = Array.CreateInstance(element, count);
                for (int i = 0; i < count; i++) array.SetValue(Assignable(ReadValue(r, allowed, depth + 1), element), i);
                return array;
            }

            case Tag.List:
            case Tag.Dictionary:
            {
                var type = Resolve(r.ReadString(), allowed);
                // The tag and the named type must agree both ways, since the tag selects the IList
                // or IDictionary cast below.
                if (!IsCollection(type) || (tag == Tag.List) != (type.GetGenericTypeDefinition() == typeof(List<>)))
                    throw new SerializationException(type.Name + " is not the collection the data says");
                var args = type.GetGenericArguments();
                int count = ReadCount(r);
                var collection = Activator.CreateInstance(type)!;
                for (int i = 0; i < count; i++)
                {
                    if (tag == Tag.List)
                    {
                        ((IList)collection).Add(Assignable(ReadValue(r, allowed, depth + 1), args[0]));
                    }
                    else
                    {
                        var key = Assignable(ReadValue(r, allowed, depth + 1), args[0]) ?? throw new SerializationException("null dictionary key");
                        ((IDictionary)collection).Add(key, Assignable(ReadValue(r, allowed, depth + 1), args[1]));
                    }
                }

                return collection;
            }

            case Tag.Object:
            {
                var type = Resolve(r.ReadString(), allowed);
                // Checked before an instance exists: abstract types, interfaces and open generics
                // cannot be instantiated, and arrays and collections have tags of their own.
                if (!IsSerializable(type) || type.IsAbstract || type.IsInterface || IsCollection(type) || type.IsArray || type.ContainsGenericParameters)
                    throw new SerializationException("type cannot be rebuilt: " + type.Name);
                var fields = SerializedFields(type).ToDictionary(f => FieldKey(type, f), StringComparer.Ordinal);
                int count = ReadCount(r);
                // No constructor or field initializer runs. A field absent from the data, such as
                // one added to the class later, therefore stays at zero or null.
                var obj = RuntimeHelpers.GetUninitializedObject(type);
                for (int i = 0; i < count; i++)
                {
                    var key = r.ReadString();
                    var value = ReadValue(r, allowed, depth + 1);
                    // A key that the type no longer has is an error, not skipped, so removing a
                    // field makes data that contains it unreadable.
                    if (!fields.TryGetValue(key, out var field)) throw new SerializationException(type.Name + " has no field " + key);
                    // For a struct, obj is a box and SetValue changes the value inside it;
                    // unboxing before the loop ends would lose the later fields.
                    field.SetValue(obj, Assignable(value, field.FieldType));
                }

                return obj;
            }

            default:
                throw new SerializationException("unknown tag " + (byte)tag);
        }
    }

    private static byte[] ReadExact(BinaryReader r, int count)
    {
        // ReadBytes returns a shorter array at the end of the stream instead of throwing, hence
        // the length check.
        var bytes = r.ReadBytes(count);
        if (bytes.Length != count) throw new SerializationException("the data ends early");
        return bytes;
    }

    /// <summary>
    /// Guards each store into an array, collection or field. Without it, reflection would quietly
    /// turn null into a value type's default and widen an int into a long slot; here both are
    /// errors, and null is allowed only for reference types and Nullable.
    /// </summary>
    private static object? Assignable(object? value, Type target)
    {
        if (value is null)
        {
            if (target.IsValueType && Nullable.GetUnderlyingType(target) is null) throw new SerializationException("null for a " + target.Name);
            return null;
        }

        if (!target.IsInstanceOfType(value)) throw new SerializationException("a " + value.GetType().Name + " cannot stand for a " + target.Name);
        return value;
    }
}
