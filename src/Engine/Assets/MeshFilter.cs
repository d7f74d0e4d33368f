namespace Engine;

/// <summary>The mesh a scene object draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? Mesh;
}
