/*
 * Turns a JSON document into a tree of scene objects in two passes. ReadTree first has BuildNode
 * create the objects, transforms and components recursively, queuing the JSON fields of the
 * components in a shared pending list. It then runs ApplyFields over that list, with Convert
 * turning each value into the type of its field and ResolveObject looking up references. The
 * second pass must come last, because a reference may name an object that appears later in the
 * document. Problems in the JSON surface as InvalidDataException, and a half-built root is
 * destroyed before the exception leaves.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Scene-object templates (windows, models): a JSON tree read into a prototype object (see
/// <see cref="SceneObject.IsPrototype"/>) that callers copy with <see cref="SceneObject.Instantiate"/>.
/// </summary>
/// <remarks>
/// A node: <c>name</c>, <c>active</c>, <c>tag</c>, <c>layer</c>, <c>position</c> [x,y,z], <c>rotation</c>
/// (Euler degrees [x,y,z]), <c>scale</c>, <c>components</c> and <c>children</c>. A component:
/// <c>{"type": registered name, "enabled": bool, "fields": {name: value}}</c>; fields are the ones a clone
/// copies. Values: numbers, booleans, strings, enum names, arrays (vectors, colours, rectangles, lists),
/// objects for plain records, <c>{"ref": "Child/Path", "component": name}</c> for objects of the same tree
/// and <see cref="AssetReference"/> objects for assets. Unknown types and fields are errors.
/// </remarks>
public static class SceneObjectTemplate
{
    /// <summary>Reads a template document into a prototype root.</summary>
    /// <exception cref="InvalidDataException">The document is not a valid template.</exception>
    public static SceneObject Read(string name, string json, IAssetResolver? resolver = null)
    {
        // The queued JsonElement values read from this document, so it must stay open until
        // ReadTree returns; by then the fields have been converted.
        using var doc = Parse(name, json);
        return ReadTree(name, doc.RootElement, resolver);
    }

    /// <summary>Reads one node of an open document (scenes hold several).</summary>
    public static SceneObject ReadTree(string name, JsonElement node, IAssetResolver? resolver)
    {
        // Holds the fields of components in document order, a node's own before those of its
        // children, until the whole tree exists.
        var pending = new List<(Component Comp, JsonElement Fields)>();
        var root = SceneObject.NewPrototype(null);
        try
        {
            BuildNode(name, node, root, pending);
            var ctx = new Context(name, root, resolver);
            // With the tree complete, a component on the first child can refer to an object under
            // the second one.
            foreach (var (comp, fields) in pending) ApplyFields(ctx, comp, fields);
            return root;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException or OverflowException or KeyNotFoundException)
        {
            // The JSON readers and converters report wrong kinds, bad numbers and overflow with
            // these general exceptions; callers expect InvalidDataException, so they are wrapped
            // with the template name.
            root.DestroyNow();
            throw new InvalidDataException($"Template '{name}': {e.Message}", e);
        }
        catch
        {
            // Errors that need no wrapping, such as InvalidDataException thrown below, pass
            // unchanged, but the partial tree still has to be destroyed.
            root.DestroyNow();
            throw;
        }
    }

    /// <summary>
    /// Decides from the first byte that is not white space, after an optional UTF-8 byte-order
    /// mark, without parsing further. Empty or blank input gives false.
    /// </summary>
    internal static bool IsJsonObject(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        foreach (var b in bytes)
        {
            if (b is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n') continue;
            return b == (byte)'{';
        }

        return false;
    }

    /// <summary>
    /// Tolerates comments and trailing commas. The caller owns the returned document and must
    /// dispose it, after it has finished with the elements taken from it.
    /// </summary>
    internal static JsonDocument Parse(string name, string json)
    {
        try
        {
            return JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"'{name}': invalid JSON: {e.Message}", e);
        }
    }

    /// <summary>
    /// Fills an object that already exists, so the root and the children go through the same code.
    /// Absent properties leave the object's own defaults, except the name, which becomes "New
    /// Object" when missing or not a string.
    /// </summary>
    private static void BuildNode(string tpl, JsonElement node, SceneObject obj, List<(Component, JsonElement)> pending)
    {
        if (node.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"Template '{tpl}': a node must be an object.");
        obj.Name = node.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "New Object";
        if (node.TryGetProperty("active", out var a)) obj.SetActiveSilently(a.GetBoolean());
        if (node.TryGetProperty("tag", out var tag)) obj.Tag = tag.GetString() ?? "Untagged";
        if (node.TryGetProperty("layer", out var layer)) obj.Layer = layer.GetInt32();
        if (node.TryGetProperty("position", out var p)) obj.Transform.LocalPosition = ToVector3(p);
        if (node.TryGetProperty("rotation", out var r)) obj.Transform.LocalEulerAngles = ToVector3(r);
        if (node.TryGetProperty("scale", out var s)) obj.Transform.LocalScale = ToVector3(s);
        if (node.TryGetProperty("components", out var comps))
        {
            foreach (var c in comps.EnumerateArray())
            {
                var typeName = c.TryGetProperty("type", out var t) ? t.GetString() : null;
                if (string.IsNullOrEmpty(typeName)) throw new InvalidDataException($"Template '{tpl}': a component of '{obj.Name}' has no type.");
                var comp = ComponentRegistry.Create(typeName)
                    ?? throw new InvalidDataException($"Template '{tpl}': unknown component type '{typeName}' on '{obj.Name}'.");
                // The flag is set before AddComponent, so the component is attached with its final
                // enabled state. It is ignored for components that are not a Behaviour.
                if (comp is Behaviour b && c.TryGetProperty("enabled", out var en)) b.Enabled = en.GetBoolean();
                obj.AddComponent(comp);
                // Queued rather than applied, since the objects these fields refer to may not
                // exist yet.
                if (c.TryGetProperty("fields", out var fields)) pending.Add((comp, fields));
            }
        }

        if (node.TryGetProperty("children", out var children))
        {
            foreach (var child in children.EnumerateArray())
            {
                // The child is attached to its parent before being filled, so the tree is
                // connected while the recursion goes deeper.
                BuildNode(tpl, child, SceneObject.NewChild(null, obj.Transform), pending);
            }
        }
    }

    private static void ApplyFields(Context ctx, Component comp, JsonElement fields)
    {
        if (fields.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"Template '{ctx.Name}': fields of {comp.GetType().Name} must be an object.");
        // Matching against the fields a clone copies means a template cannot set a value that
        // Instantiate would then lose. Names are compared exactly, including case.
        var known = SceneObject.GetCopiedFields(comp.GetType());
        foreach (var prop in fields.EnumerateObject())
        {
            var f = Array.Find(known, x => x.Name == prop.Name)
                ?? throw new InvalidDataException($"Template '{ctx.Name}': {comp.GetType().Name} on '{comp.SceneObject.Name}' has no field '{prop.Name}'.");
            // The "Type.field" label goes down through nested values, so an error deep in a list
            // still names the component field it belongs to.
            f.SetValue(comp, Convert(ctx, prop.Value, f.FieldType, $"{comp.GetType().Name}.{prop.Name}"));
        }
    }

    /// <summary>Converts a JSON value to a field type.</summary>
    private static object? Convert(Context ctx, JsonElement v, Type type, string what)
    {
        // A JSON null becomes the default of a value type, such as 0 for an int, and null for a
        // reference type.
        if (v.ValueKind == JsonValueKind.Null) return type.IsValueType ? Activator.CreateInstance(type) : null;
        // Other kinds keep their JSON spelling: the number 12.50 in a string field becomes
        // "12.50".
        if (type == typeof(string)) return v.ValueKind == JsonValueKind.String ? v.GetString() : v.GetRawText();
        if (type == typeof(bool)) return v.GetBoolean();
        if (type.IsEnum)
        {
            // Names must match case; numbers must be whole and are not checked against the defined
            // members.
            return v.ValueKind == JsonValueKind.String ? Enum.Parse(type, v.GetString()!, ignoreCase: false) : Enum.ToObject(type, v.GetInt64());
        }

        if (type.IsPrimitive || type == typeof(decimal))
        {
            // Integer targets round to the nearest, with halves to even: 2.5 gives 2 and 3.5 gives
            // 4. A number out of range, such as 300 for a byte, throws OverflowException, which
            // ReadTree wraps.
            return System.Convert.ChangeType(v.GetDouble(), type, CultureInfo.InvariantCulture);
        }

        if (type == typeof(Vector2)) { var a = Floats(v, 2); return new Vector2(a[0], a[1]); }
        if (type == typeof(Vector3)) return ToVector3(v);
        if (type == typeof(Vector4)) { var a = Floats(v, 4); return new Vector4(a[0], a[1], a[2], a[3]); }
        if (type == typeof(Quaternion))
        {
            // Four numbers are the quaternion's x, y, z and w. Other lengths go to ToVector3,
            // which insists on three Euler angles, and a scratch Transform does the conversion.
            var a = Floats(v, -1);
            if (a.Length == 4) return new Quaternion(a[0], a[1], a[2], a[3]);
            var t = new Transform { LocalEulerAngles = ToVector3(v) };
            return t.LocalRotation;
        }

        if (type == typeof(Color)) return ToColor(v);
        if (type == typeof(Rect)) { var a = Floats(v, 4); return new Rect(a[0], a[1], a[2], a[3]); }
        // Must stay ahead of the plain-record branch below, which would otherwise construct a new
        // engine object and look for a member called "ref".
        if (typeof(EngineObject).IsAssignableFrom(type)) return ResolveObject(ctx, v, type, what);
        if (type.IsArray)
        {
            var et = type.GetElementType()!;
            var items = v.EnumerateArray().ToArray();
            var arr = Array.CreateInstance(et, items.Length);
            for (int i = 0; i < items.Length; i++) arr.SetValue(Convert(ctx, items[i], et, what), i);
            return arr;
        }

        // Matches List<T> itself; an interface such as IList<T> does not pass this test.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var et = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in v.EnumerateArray()) list.Add(Convert(ctx, item, et, what));
            return list;
        }

        if (v.ValueKind == JsonValueKind.Object && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) is not null))
        {
            // A struct is held boxed here, so the reflection setters below change this same box,
            // which is then returned.
            var obj = Activator.CreateInstance(type)!;
            foreach (var prop in v.EnumerateObject())
            {
                var f = type.GetField(prop.Name, BindingFlags.Instance | BindingFlags.Public);
                // Public writable fields are tried first, then properties with a public setter; a
                // name that is neither is an error.
                if (f is not null && !f.IsInitOnly) { f.SetValue(obj, Convert(ctx, prop.Value, f.FieldType, what)); continue; }
                var pi = type.GetProperty(prop.Name, BindingFlags.Instance | BindingFlags.Public);
                if (pi?.SetMethod is { IsPublic: true }) { pi.SetValue(obj, Convert(ctx, prop.Value, pi.PropertyType, what)); continue; }
                throw new InvalidDataException($"Template '{ctx.Name}': {type.Name} in {what} has no field '{prop.Name}'.");
            }

            return obj;
        }

        throw new InvalidDataException($"Template '{ctx.Name}': {what} of type {type.Name} cannot be read from JSON.");
    }

    private static EngineObject? ResolveObject(Context ctx, JsonElement v, Type type, string what)
    {
        // A "ref" property selects an object in this tree; without one the value must be an asset
        // reference.
        if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("ref", out var refPath))
        {
            var path = refPath.GetString() ?? string.Empty;
            // An empty or null path means the root itself; other paths are searched from the root,
            // not from the component holding the field.
            var t = path.Length == 0 ? ctx.Root.Transform : ctx.Root.Transform.Find(path);
            if (t is null) throw new InvalidDataException($"Template '{ctx.Name}': {what} refers to missing object '{path}'.");
            if (type == typeof(SceneObject) || type == typeof(EngineObject)) return t.SceneObject;
            if (type == typeof(Transform)) return t;
            Component? c = null;
            if (v.TryGetProperty("component", out var cn) && cn.GetString() is { } compName)
            {
                foreach (var x in t.SceneObject.Components)
                {
                    // The component must fit the field type and match the given name, either as
                    // its class name or as a registered name. A registered name is turned into a
                    // type by creating an instance. The first match wins.
                    if (type.IsInstanceOfType(x) && (x.GetType().Name == compName || ComponentRegistry.IsRegistered(compName) && ComponentRegistry.Create(compName)?.GetType() == x.GetType())) { c = x; break; }
                }
            }
            else
            {
                c = t.SceneObject.GetComponent(type);
            }

            return c ?? throw new InvalidDataException($"Template '{ctx.Name}': {what}: '{path}' has no {type.Name}.");
        }

        if (!AssetReference.TryRead(v, out var reference)) throw new InvalidDataException($"Template '{ctx.Name}': {what} must be a reference object.");
        // A missing resolver matters only once an asset is referred to, so templates without
        // assets load without one.
        if (ctx.Resolver is null) throw new InvalidDataException($"Template '{ctx.Name}': {what} refers to {reference} but nothing resolves assets here.");
        return ctx.Resolver.Resolve(reference, type)
            ?? throw new InvalidDataException($"Template '{ctx.Name}': {what} refers to missing {reference} ({type.Name}).");
    }

    internal static Vector3 ToVector3(JsonElement v)
    {
        var a = Floats(v, 3);
        return new Vector3(a[0], a[1], a[2]);
    }

    internal static Color ToColor(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            var s = v.GetString()!.TrimStart('#');
            if (s.Length is not (6 or 8) || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var x))
            {
                throw new FormatException($"'{v.GetString()}' is not a colour (#RRGGBB or #RRGGBBAA).");
            }

            // Six digits get an opaque alpha appended, so both lengths unpack alike: FF8000
            // becomes FF8000FF, giving bytes 255, 128, 0, 255.
            if (s.Length == 6) x = (x << 8) | 0xFF;
            return Color.FromBytes((byte)(x >> 24), (byte)(x >> 16), (byte)(x >> 8), (byte)x);
        }

        var a = Floats(v, -1);
        if (a.Length is not (3 or 4)) throw new FormatException("A colour has 3 or 4 components.");
        // Array components are used as given, not divided by 255; alpha is 1 when only three are
        // present.
        return new Color(a[0], a[1], a[2], a.Length == 4 ? a[3] : 1f);
    }

    /// <summary>
    /// A negative count accepts an array of any length, leaving the check to the caller; otherwise
    /// the length must match exactly.
    /// </summary>
    internal static float[] Floats(JsonElement v, int count)
    {
        if (v.ValueKind != JsonValueKind.Array) throw new FormatException($"Expected an array of numbers, found {v.ValueKind}.");
        var list = new List<float>();
        foreach (var x in v.EnumerateArray()) list.Add(x.GetSingle());
        if (count >= 0 && list.Count != count) throw new FormatException($"Expected {count} numbers, found {list.Count}.");
        return [.. list];
    }

    /// <summary>
    /// What stays constant while fields are applied: the name for messages, the root that paths
    /// start from, and the optional asset resolver.
    /// </summary>
    private sealed record Context(string Name, SceneObject Root, IAssetResolver? Resolver);
}
