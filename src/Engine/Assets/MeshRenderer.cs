namespace Engine;

/// <summary>Draws the object's mesh with its materials.</summary>
public sealed class MeshRenderer : Component
{
    public Material[] Materials = [];

    /// <summary>The first material, or null.</summary>
    public Material? Material => Materials.Length > 0 ? Materials[0] : null;
}
