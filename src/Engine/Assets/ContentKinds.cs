/*
 * Turns the bytes of a content file into an engine object in two steps: KindOf picks a kind name
 * from the file name, looking into the bytes only for .json, and Decode passes the bytes to the
 * decoder of that kind. Decoders that point to other assets find them through the caller's
 * resolver, by way of Ref. Parsing errors raised on the way are turned into InvalidDataException
 * by Decode. Decoding a shader also registers it with Engine.Shader, where a material that names
 * its shader by a string looks it up, so that shader must be known before the material is decoded.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The asset kinds content is made of, their file forms and their decoders. JSON assets name their kind
/// in a <c>"kind"</c> property; other kinds are told by their file extension.
/// </summary>
public static class ContentKinds
{
    /// <summary>
    /// These strings are the values a JSON file writes in its "kind" property, so changing one
    /// breaks existing content. A new kind needs a constant, an entry in s_types and an arm in
    /// DecodeKind: without the entry JsonKind does not recognise it, without the arm Decode rejects
    /// it as unknown.
    /// </summary>
    public const string Text = "text";
    public const string Texture = "texture";
    public const string Audio = "audio";
    public const string Font = "font";
    public const string Shader = "shader";
    public const string Material = "material";
    public const string Mesh = "mesh";
    public const string Template = "template";
    public const string Atlas = "atlas";
    public const string Scene = "scene";
    public const string Manifest = "manifest";

    /// <summary>A binary glTF model (.glb), read into an object tree like a template.</summary>
    public const string Model = "model";

    /// <summary>
    /// Doubles as the list of kinds JsonKind accepts. Lookup is ordinal, so "Mesh" does not match
    /// "mesh". Template and Model share SceneObject, so a kind cannot be worked out backwards from
    /// its type.
    /// </summary>
    private static readonly Dictionary<string, Type> s_types = new(StringComparer.Ordinal)
    {
        [Text] = typeof(TextAsset),
        [Texture] = typeof(Texture2D),
        [Audio] = typeof(AudioClip),
        [Font] = typeof(Engine.Font),
        [Shader] = typeof(Engine.Shader),
        [Material] = typeof(Engine.Material),
        [Mesh] = typeof(Engine.Mesh),
        [Template] = typeof(SceneObject),
        [Atlas] = typeof(WidgetAtlas),
        [Scene] = typeof(SceneAsset),
        [Manifest] = typeof(AssetBundleManifest),
        [Model] = typeof(SceneObject),
    };

    /// <summary>Every kind's name.</summary>
    public static IReadOnlyCollection<string> All => s_types.Keys;

    /// <summary>The engine type of a kind, or null for an unknown kind.</summary>
    public static Type? TypeOf(string kind) => s_types.GetValueOrDefault(kind);

    /// <summary>The kind of a content file by its name and bytes (JSON files by their "kind").</summary>
    public static string KindOf(string fileName, ReadOnlySpan<byte> bytes)
    {
        // Lower-casing makes "A.PNG" and "a.png" the same kind.
        var ext = Path.GetExtension(fileName).ToLowerInvariant();
        switch (ext)
        {
            case ".png":
            case ".jpg":
            case ".jpeg":
            case ".bmp":
            case ".tga":
                return Texture;
            case ".wav":
            case ".ogg":
                return Audio;
            case ".ttf":
            case ".otf":
                return Font;
            case ".glb":
                return Model;
            case ".json":
                // JSON without a known kind is still valid content and is kept as plain text.
                return JsonKind(bytes) ?? Text;
            default:
                return Text;
        }
    }

    /// <summary>The "kind" of a JSON document, or null when it has none or is not JSON.</summary>
    public static string? JsonKind(ReadOnlySpan<byte> bytes)
    {
        try
        {
            var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return null;
            // Counts the nesting below the root object, whose opening brace is already read. Only
            // a "kind" at depth 0 counts: in {"a":{"kind":"mesh"},"kind":"atlas"} the inner one is
            // met at depth 1 and passed over, and the result is "atlas".
            int depth = 0;
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject:
                    case JsonTokenType.StartArray:
                        depth++;
                        break;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        depth--;
                        break;
                    case JsonTokenType.PropertyName when depth == 0 && reader.ValueTextEquals("kind"u8):
                        // The first top-level "kind" settles the answer. A value that is not a
                        // string, or not a key of s_types, gives null without looking further, and
                        // the rest of the document is not read.
                        if (!reader.Read() || reader.TokenType != JsonTokenType.String) return null;
                        var k = reader.GetString();
                        return k is not null && s_types.ContainsKey(k) ? k : null;
                }
            }
        }
        catch (JsonException)
        {
        }

        return null;
    }

    /// <summary>Decodes an asset of a kind.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a valid asset of that kind.</exception>
    public static EngineObject Decode(string kind, string name, byte[] bytes, IAssetResolver? resolver)
    {
        // Checked outside the try so that null bytes surface as the caller's mistake, not as
        // damaged content.
        ArgumentNullException.ThrowIfNull(bytes);
        try
        {
            // An InvalidDataException from a decoder is not in the filter below, so it passes
            // through with its own, more exact message instead of being wrapped again.
            return DecodeKind(kind, name, bytes, resolver);
        }
        catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException or ArgumentException or FormatException
            or OverflowException or InvalidCastException or JsonException or IndexOutOfRangeException)
        {
            // Content is data from outside: every way it can be malformed ends in one error type.
            throw new InvalidDataException($"Asset '{name}' ({kind}): {e.Message}", e);
        }
    }

    private static EngineObject DecodeKind(string kind, string name, byte[] bytes, IAssetResolver? resolver)
    {
        // The arms match the constants above by value. The resolver goes only to the kinds that
        // may refer to other assets.
        return kind switch
        {
            Text => new TextAsset(name, bytes),
            Texture => Texture2D.Decode(name, bytes),
            Audio => AudioClip.Decode(name, bytes),
            Font => DecodeFont(name, bytes, resolver),
            Shader => DecodeShader(name, bytes, resolver),
            Material => DecodeMaterial(name, bytes, resolver),
            Mesh => DecodeMesh(name, bytes),
            Template => SceneObjectTemplate.Read(name, Utf8(bytes), resolver),
            Atlas => DecodeAtlas(name, bytes, resolver),
            Scene => SceneAsset.Read(name, Utf8(bytes), resolver),
            Manifest => AssetBundleManifest.Read(name, Utf8(bytes)),
            Model => GltfModel.Read(name, bytes),
            _ => throw new InvalidDataException($"Asset '{name}': unknown kind '{kind}'."),
        };
    }

    private static string Utf8(byte[] b)
    {
        ReadOnlySpan<byte> s = b;
        // Drops a UTF-8 byte order mark: EF BB BF 7B becomes "{". GetString would keep the mark as
        // a first character, which the JSON parser rejects.
        if (s.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) s = s[3..];
        return Encoding.UTF8.GetString(s);
    }

    /// <summary>
    /// The caller owns the document and must dispose it. Its elements are unusable after that, so
    /// decoders copy values out before they return.
    /// </summary>
    private static JsonDocument Json(string name, byte[] bytes) => SceneObjectTemplate.Parse(name, Utf8(bytes));

    /// <summary>
    /// Resolves a reference that has to exist. Returns an asset of type T or throws; the text in
    /// "what" names the property in the message.
    /// </summary>
    private static T Ref<T>(JsonElement e, string name, string what, IAssetResolver? resolver) where T : EngineObject
    {
        if (!AssetReference.TryRead(e, out var r)) throw new InvalidDataException($"Asset '{name}': {what} must be a reference object.");
        // No resolver, nothing found and an asset of the wrong type all fail this one test and end
        // in the same error below.
        if (resolver?.Resolve(r, typeof(T)) is T t) return t;
        throw new InvalidDataException($"Asset '{name}': {what} refers to missing {r}.");
    }

    private static Font DecodeFont(string name, byte[] bytes, IAssetResolver? resolver)
    {
        // A JSON object describes a bitmap font, with a texture and a glyph table; other bytes
        // must be a font file.
        if (SceneObjectTemplate.IsJsonObject(bytes))
        {
            using var doc = Json(name, bytes);
            var root = doc.RootElement;
            var texture = Ref<Texture2D>(root.GetProperty("texture"), name, "texture", resolver);
            var glyphs = new Dictionary<int, Engine.Font.Glyph>();
            foreach (var g in root.GetProperty("glyphs").EnumerateArray())
            {
                // The integer in "c" is the key, and a repeated one replaces the earlier glyph.
                // The offsets "ox" and "oy" may be left out and count as 0, while a missing
                // rectangle value or "adv" makes the font invalid.
                glyphs[g.GetProperty("c").GetInt32()] = new Engine.Font.Glyph(
                    new Rect(g.GetProperty("x").GetSingle(), g.GetProperty("y").GetSingle(), g.GetProperty("w").GetSingle(), g.GetProperty("h").GetSingle()),
                    Opt(g, "ox"), Opt(g, "oy"), g.GetProperty("adv").GetSingle());
            }

            return new Engine.Font(name, texture, glyphs, root.GetProperty("baseSize").GetSingle(), root.GetProperty("lineHeight").GetSingle());
        }

        ReadOnlySpan<byte> s = bytes;
        // Looks only at the length and the four-byte signature, which rejects unrelated data
        // early; the tables behind it are not examined here. The length test comes first because
        // slicing a shorter span would throw.
        if (s.Length < 12 || !(s[..4].SequenceEqual((ReadOnlySpan<byte>)[0, 1, 0, 0]) || s[..4].SequenceEqual("OTTO"u8) || s[..4].SequenceEqual("true"u8) || s[..4].SequenceEqual("ttcf"u8)))
        {
            throw new InvalidDataException($"Font '{name}': not TrueType or OpenType data.");
        }

        return new Engine.Font(name, bytes);
    }

    private static Shader DecodeShader(string name, byte[] bytes, IAssetResolver? resolver)
    {
        using var doc = Json(name, bytes);
        var root = doc.RootElement;
        // This name, not the asset's, is the one the shader is registered under; the asset's name
        // stands in when the property is absent or null.
        var shaderName = root.TryGetProperty("name", out var n) ? n.GetString() ?? name : name;
        int queue = root.TryGetProperty("renderQueue", out var q) ? q.GetInt32() : 2000;
        // Without a "blend" property the queue decides: above OpaqueQueueMax the shader blends by
        // alpha, otherwise it is opaque. An explicit "blend" overrides this for any queue.
        var blend = queue > MeshDraw.OpaqueQueueMax ? ShaderBlend.Alpha : ShaderBlend.Opaque;
        if (root.TryGetProperty("blend", out var b))
        {
            blend = b.GetString() switch
            {
                "opaque" => ShaderBlend.Opaque,
                "alpha" => ShaderBlend.Alpha,
                "additive" => ShaderBlend.Additive,
                var other => throw new InvalidDataException($"Shader '{name}': unknown blend '{other}' (opaque, alpha or additive)."),
            };
        }

        // A program the document leaves out is passed to the shader as null, which is not an error
        // here.
        var vertex = root.TryGetProperty("vertex", out var v) ? ProgramText(v, name, "vertex", resolver) : null;
        var fragment = root.TryGetProperty("fragment", out var f) ? ProgramText(f, name, "fragment", resolver) : null;
        var shader = new Shader(shaderName, queue, blend, vertex, fragment);
        if (root.TryGetProperty("cull", out var cull)) shader.Cull = ReadCull(cull, name);
        // Comes last, so a document that fails in an earlier step leaves nothing registered. The
        // Engine prefix is needed because a bare Shader in an expression means the string constant
        // of this class.
        Engine.Shader.Register(shader);
        return shader;
    }

    /// <summary>
    /// Shared by shaders and materials. The match is case-sensitive, so "Back" is refused.
    /// </summary>
    private static CullMode ReadCull(JsonElement e, string name) => e.GetString() switch
    {
        "back" => CullMode.Back,
        "front" => CullMode.Front,
        "off" => CullMode.Off,
        var other => throw new InvalidDataException($"Asset '{name}': unknown cull '{other}' (back, front or off)."),
    };

    // A GLSL program: a file of the group (a text asset) or the text itself.
    private static string? ProgramText(JsonElement e, string name, string what, IAssetResolver? resolver) =>
        e.ValueKind == JsonValueKind.String ? e.GetString() : Ref<TextAsset>(e, name, what, resolver).Text;

    private static Material DecodeMaterial(string name, byte[] bytes, IAssetResolver? resolver)
    {
        using var doc = Json(name, bytes);
        var root = doc.RootElement;
        var se = root.GetProperty("shader");
        // A string is the name of a shader that is already registered or built in; an object is a
        // reference that goes through the resolver. Either way a missing shader is an error, not a
        // fallback.
        var shader = se.ValueKind == JsonValueKind.String
            ? Engine.Shader.Find(se.GetString()!) ?? throw new InvalidDataException($"Material '{name}': unknown shader '{se.GetString()}'.")
            : Ref<Shader>(se, name, "shader", resolver);
        var m = new Material(shader, root.TryGetProperty("name", out var n) ? n.GetString() : name);
        // Queue and cull are set only when the document has them; otherwise the material is left
        // as its constructor made it.
        if (root.TryGetProperty("renderQueue", out var q)) m.RenderQueue = q.GetInt32();
        if (root.TryGetProperty("cull", out var cull)) m.Cull = ReadCull(cull, name);
        if (root.TryGetProperty("colors", out var colors))
        {
            foreach (var p in colors.EnumerateObject()) m.SetColor(p.Name, SceneObjectTemplate.ToColor(p.Value));
        }

        if (root.TryGetProperty("floats", out var floats))
        {
            foreach (var p in floats.EnumerateObject()) m.SetFloat(p.Name, p.Value.GetSingle());
        }

        if (root.TryGetProperty("vectors", out var vectors))
        {
            foreach (var p in vectors.EnumerateObject())
            {
                var a = SceneObjectTemplate.Floats(p.Value, 4);
                m.SetVector(p.Name, new Vector4(a[0], a[1], a[2], a[3]));
            }
        }

        if (root.TryGetProperty("textures", out var textures))
        {
            // The property name is the texture slot, and it is added to the error text so that a
            // missing texture can be traced to its slot.
            foreach (var p in textures.EnumerateObject()) m.SetTexture(p.Name, Ref<Texture2D>(p.Value, name, "texture " + p.Name, resolver));
        }

        return m;
    }

    private static Mesh DecodeMesh(string name, byte[] bytes)
    {
        using var doc = Json(name, bytes);
        var root = doc.RootElement;
        try
        {
            var mesh = new Mesh(name)
            {
                Vertices = [.. root.GetProperty("vertices").EnumerateArray().Select(SceneObjectTemplate.ToVector3)],
            };
            if (root.TryGetProperty("normals", out var normals)) mesh.Normals = [.. normals.EnumerateArray().Select(SceneObjectTemplate.ToVector3)];
            if (root.TryGetProperty("uv", out var uv))
            {
                mesh.Uv = [.. uv.EnumerateArray().Select(e => { var a = SceneObjectTemplate.Floats(e, 2); return new Vector2(a[0], a[1]); })];
            }

            if (root.TryGetProperty("colors", out var colors)) mesh.Colors = [.. colors.EnumerateArray().Select(SceneObjectTemplate.ToColor)];
            // "submeshes" takes precedence: when it is present, "triangles" is ignored. Each inner
            // array becomes one submesh, numbered from 0 in document order, so [[0,1,2],[2,3,0]]
            // fills submeshes 0 and 1. With neither property, GetProperty throws and the mesh is
            // reported as invalid.
            if (root.TryGetProperty("submeshes", out var subs))
            {
                int n = 0;
                foreach (var sub in subs.EnumerateArray()) mesh.SetTriangles([.. sub.EnumerateArray().Select(e => e.GetInt32())], n++);
            }
            else
            {
                mesh.Triangles = [.. root.GetProperty("triangles").EnumerateArray().Select(e => e.GetInt32())];
            }
            return mesh;
        }
        catch (Exception e) when (e is KeyNotFoundException or ArgumentException or FormatException or InvalidOperationException)
        {
            // Gives the message a "Mesh" prefix. Decode lets this type through unwrapped, and also
            // handles what is thrown outside this try, such as a JSON syntax error.
            throw new InvalidDataException($"Mesh '{name}': {e.Message}", e);
        }
    }

    private static WidgetAtlas DecodeAtlas(string name, byte[] bytes, IAssetResolver? resolver)
    {
        using var doc = Json(name, bytes);
        var root = doc.RootElement;
        try
        {
            var texture = Ref<Texture2D>(root.GetProperty("texture"), name, "texture", resolver);
            var sprites = new List<AtlasSprite>();
            foreach (var s in root.GetProperty("sprites").EnumerateArray())
            {
                var sprite = new AtlasSprite(s.GetProperty("name").GetString()!, s.GetProperty("x").GetInt32(), s.GetProperty("y").GetInt32(),
                    s.GetProperty("w").GetInt32(), s.GetProperty("h").GetInt32());
                // The border is optional, and a sprite without one keeps four zeros, so its
                // HasBorder is false.
                if (s.TryGetProperty("border", out var b))
                {
                    var a = SceneObjectTemplate.Floats(b, 4);
                    // The array order is left, right, top, bottom: [4,6,8,2] gives left 4, right
                    // 6, top 8, bottom 2. Fractions are cut off, so 3.9 becomes 3.
                    sprite = sprite with { BorderLeft = (int)a[0], BorderRight = (int)a[1], BorderTop = (int)a[2], BorderBottom = (int)a[3] };
                }

                sprites.Add(sprite);
            }

            var atlas = new WidgetAtlas(name, texture, sprites);
            // The material may be left out, but one that is named must resolve, or the whole atlas
            // fails.
            if (root.TryGetProperty("material", out var mat)) atlas.Material = Ref<Material>(mat, name, "material", resolver);
            return atlas;
        }
        catch (Exception e) when (e is KeyNotFoundException or ArgumentException or FormatException or InvalidOperationException)
        {
            throw new InvalidDataException($"Atlas '{name}': {e.Message}", e);
        }
    }

    /// <summary>
    /// Only an absent property gives 0. One that is present but not a number, JSON null included,
    /// makes GetSingle throw, and Decode reports it as invalid data.
    /// </summary>
    private static float Opt(JsonElement e, string name) => e.TryGetProperty(name, out var v) ? v.GetSingle() : 0f;
}
