namespace Engine;

/// <summary>Base of what draws in the scene: an enabled flag, materials and a world box.</summary>
public abstract class Renderer : Component
{
    /// <summary>The materials as assigned (shared with everything else that uses them).</summary>
    public Material[] Materials = [];

    public bool Enabled = true;

    [NonSerialized]
    private Material? _instance;

    /// <summary>Enabled, on an object active in the hierarchy.</summary>
    public bool IsVisible => Enabled && IsAttached && !IsDestroyed && SceneObject.ActiveInHierarchy;

    /// <summary>The first assigned material, or null.</summary>
    public Material? SharedMaterial
    {
        get => Materials.Length > 0 ? Materials[0] : null;
        set
        {
            if (Materials.Length == 0) Materials = value is null ? [] : [value];
            else if (value is not null) Materials[0] = value;
            else Materials = Materials[1..];
        }
    }

    /// <summary>The first material as assigned, or null.</summary>
    public Material? Material => SharedMaterial;

    /// <summary>
    /// This renderer's own first material: on first use the shared one is replaced by a private copy, so changes
    /// (render queue, properties) stay on this renderer. Null without a material.
    /// </summary>
    public Material? InstanceMaterial
    {
        get
        {
            var shared = SharedMaterial;
            if (shared is null) return null;
            if (!ReferenceEquals(shared, _instance))
            {
                _instance = new Material(shared);
                Materials[0] = _instance;
            }

            return _instance;
        }
    }

    /// <summary>The world-space box of what the renderer draws.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>The material of a submesh: the one at its index, or null (the submesh is not drawn).</summary>
    protected Material? MaterialAt(int index) => index < Materials.Length ? Materials[index] : null;

    /// <summary>The widget UI root this renderer lies under this frame (it draws among that root's draw calls, not in the cameras), or null.</summary>
    [NonSerialized]
    internal Engine.UI.UIRoot? UIOwner;

    /// <summary>The render queue the renderer sorts by among widget draw calls: its first material's, else 0.</summary>
    internal int SortQueue => SharedMaterial?.RenderQueue ?? 0;

    /// <summary>
    /// The world box a camera tests against its view before collecting the renderer, or false when the renderer tests
    /// for itself while collecting (its box is only known then).
    /// </summary>
    internal virtual bool TryGetCullBounds(out Bounds bounds)
    {
        bounds = Bounds;
        return true;
    }

    /// <summary>Adds what the renderer draws for one camera.</summary>
    internal abstract void Collect(RenderContext context);
}
