/*
 * Checks a texture's named rectangles once, in the constructor, then serves them by name from a
 * dictionary that is not changed afterwards.
 */
namespace Engine;

/// <summary>A widget UI atlas: one texture and named sprite rectangles on it (pixels, top-left origin).</summary>
public sealed class WidgetAtlas : EngineObject
{
    private readonly Dictionary<string, AtlasSprite> _sprites;

    public WidgetAtlas(string name, Texture2D texture, IEnumerable<AtlasSprite> sprites) : base(name)
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        ArgumentNullException.ThrowIfNull(sprites);
        // Ordinal keys are case-sensitive, so "Icon" and "icon" are two different sprites.
        _sprites = new Dictionary<string, AtlasSprite>(StringComparer.Ordinal);
        foreach (var s in sprites)
        {
            // A sprite may touch the far edge: on a texture 64 wide, X 48 with Width 16 passes,
            // but X 49 throws.
            if (s.X < 0 || s.Y < 0 || s.Width <= 0 || s.Height <= 0 || s.X + s.Width > texture.Width || s.Y + s.Height > texture.Height)
            {
                throw new ArgumentException($"Sprite '{s.Name}' lies outside the {texture.Width}x{texture.Height} texture.", nameof(sprites));
            }

            if (!_sprites.TryAdd(s.Name, s)) throw new ArgumentException($"Sprite '{s.Name}' appears twice.", nameof(sprites));
        }
    }

    public Texture2D Texture { get; }

    /// <summary>Material drawn with; optional.</summary>
    public Material? Material { get; set; }

    public IReadOnlyCollection<AtlasSprite> Sprites => _sprites.Values;

    /// <summary>
    /// The null test comes first because a dictionary lookup throws on a null key; null and unknown
    /// names both give null.
    /// </summary>
    public AtlasSprite? GetSprite(string name) => name is not null && _sprites.TryGetValue(name, out var s) ? s : null;

    public bool HasSprite(string name) => name is not null && _sprites.ContainsKey(name);
}
