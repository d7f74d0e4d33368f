namespace Engine;

/// <summary>
/// The component types content may name. Templates create components only from this list, never from
/// an arbitrary type name found in a file. Layers register their types at start-up.
/// </summary>
public static class ComponentRegistry
{
    private static readonly Dictionary<string, Func<Component>> s_types = new(StringComparer.Ordinal)
    {
        [nameof(MeshFilter)] = static () => new MeshFilter(),
        [nameof(MeshRenderer)] = static () => new MeshRenderer(),
        [nameof(Camera)] = static () => new Camera(),
        [nameof(Camera)] = static () => new Camera(),
        [nameof(BoxCollider)] = static () => new BoxCollider(),
        [nameof(SphereCollider)] = static () => new SphereCollider(),
    };

    // The engine's own UI and effect components are always known.
    static ComponentRegistry()
    {
        UI.UIComponents.Register();
        EffectComponents.Register();
    }

    /// <summary>Registers T under <paramref name="name"/> (default: the type's name).</summary>
    public static void Register<T>(string? name = null) where T : Component, new() => Register(name ?? typeof(T).Name, static () => new T());

    public static void Register(string name, Func<Component> create)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(create);
        lock (s_types) s_types[name] = create;
    }

    public static bool IsRegistered(string name)
    {
        lock (s_types) return s_types.ContainsKey(name);
    }

    /// <summary>A new component of the registered type, or null for an unknown name.</summary>
    public static Component? Create(string name)
    {
        Func<Component>? create;
        lock (s_types)
        {
            if (!s_types.TryGetValue(name, out create)) return null;
        }

        return create();
    }
}
