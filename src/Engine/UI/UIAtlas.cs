/*
 * Keeps the named pixel rectangles of one texture and converts them to and from JSON. A list holds
 * the sprites in order for listing and writing, while a dictionary over the same objects serves
 * lookup by name; Add is the one place that changes both, so they stay in step. The constructor
 * sends its sprites through Add, and FromJson goes through the constructor, so loaded tables meet
 * the same bounds check.
 */
using System.Text.Json;

namespace Engine.UI;

/// <summary>A texture holding many sprites, each found by name.</summary>
public sealed class UIAtlas : EngineObject
{
    /// <summary>
    /// Ordinal comparison makes names case-sensitive: "Icon" and "icon" are two sprites.
    /// </summary>
    private readonly Dictionary<string, UISpriteData> _byName = new(StringComparer.Ordinal);
    private readonly List<UISpriteData> _sprites = [];
    private Material? _material;

    public UIAtlas(string name, Texture2D texture, IEnumerable<UISpriteData> sprites) : base(name)
    {
        // Must be set before the loop below, because Add checks each sprite against the texture's
        // size.
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        ArgumentNullException.ThrowIfNull(sprites);
        foreach (var s in sprites) Add(s);
    }

    public Texture2D Texture { get; }

    public IReadOnlyList<UISpriteData> Sprites => _sprites;

    /// <summary>The material every sprite of the atlas draws with (shared, as widgets of one atlas batch together).</summary>
    public Material Material
    {
        // Built on first read and then kept, so later reads return the same instance. A material
        // assigned through the setter is used as given, without its MainTexture being set here.
        get => _material ??= new Material(Shader.Find("Unlit/Transparent Colored")) { MainTexture = Texture };
        set => _material = value ?? throw new ArgumentNullException(nameof(value));
    }

    public UISpriteData? GetSprite(string? name) => name is not null && _byName.TryGetValue(name, out var s) ? s : null;

    public IEnumerable<string> GetListOfSprites() => _sprites.Select(s => s.Name);

    public void Add(UISpriteData sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        // Touching the edge is allowed: in a texture 64 wide, X 48 with Width 16 ends at 64 and
        // fits, while X 49 throws.
        if (sprite.Width <= 0 || sprite.Height <= 0 || sprite.X < 0 || sprite.Y < 0
            || sprite.X + sprite.Width > Texture.Width || sprite.Y + sprite.Height > Texture.Height)
        {
            throw new ArgumentException($"Sprite '{sprite.Name}' lies outside the {Texture.Width}x{Texture.Height} atlas.", nameof(sprite));
        }

        // A repeated name replaces the earlier sprite, and the new one goes to the end of the list
        // rather than into the old place.
        if (_byName.TryGetValue(sprite.Name, out var old)) _sprites.Remove(old);
        _byName[sprite.Name] = sprite;
        _sprites.Add(sprite);
    }

    /// <summary>The sprite table as JSON: {"sprites":[{"name","x","y","w","h","l","r","t","b"}]}.</summary>
    public string ToJson()
    {
        using var ms = new MemoryStream();
        // The inner using block disposes the writer, which flushes its buffer into the stream;
        // reading the bytes before that could give cut-off JSON.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            // FromJson does not read the width and height back; it checks against the texture it
            // is given.
            w.WriteNumber("width", Texture.Width);
            w.WriteNumber("height", Texture.Height);
            w.WriteStartArray("sprites");
            foreach (var s in _sprites)
            {
                w.WriteStartObject();
                w.WriteString("name", s.Name);
                w.WriteNumber("x", s.X);
                w.WriteNumber("y", s.Y);
                w.WriteNumber("w", s.Width);
                w.WriteNumber("h", s.Height);
                // Borders are left out when there are none, and Opt reads the missing keys as 0.
                if (s.HasBorder)
                {
                    w.WriteNumber("l", s.BorderLeft);
                    w.WriteNumber("r", s.BorderRight);
                    w.WriteNumber("t", s.BorderTop);
                    w.WriteNumber("b", s.BorderBottom);
                }

                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>Reads a sprite table written by <see cref="ToJson"/> for a texture.</summary>
    /// <exception cref="InvalidDataException">The table is not valid or a sprite lies outside the texture.</exception>
    public static UIAtlas FromJson(string name, Texture2D texture, string json)
    {
        // These checks stand outside the try, so a null argument surfaces as ArgumentNullException
        // and is not wrapped as bad data.
        ArgumentNullException.ThrowIfNull(texture);
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            using var doc = JsonDocument.Parse(json);
            var list = new List<UISpriteData>();
            foreach (var e in doc.RootElement.GetProperty("sprites").EnumerateArray())
            {
                list.Add(new UISpriteData(
                    e.GetProperty("name").GetString() ?? throw new InvalidDataException("A sprite has no name."),
                    e.GetProperty("x").GetInt32(), e.GetProperty("y").GetInt32(), e.GetProperty("w").GetInt32(), e.GetProperty("h").GetInt32(),
                    Opt(e, "l"), Opt(e, "r"), Opt(e, "t"), Opt(e, "b")));
            }

            return new UIAtlas(name, texture, list);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or ArgumentException)
        {
            throw new InvalidDataException($"Atlas '{name}': {e.Message}", e);
        }

        static int Opt(JsonElement e, string key) => e.TryGetProperty(key, out var v) ? v.GetInt32() : 0;
    }
}
