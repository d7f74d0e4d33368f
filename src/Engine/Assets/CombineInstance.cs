namespace Engine;

/// <summary>One submesh of a mesh to be combined into another (<see cref="Mesh.CombineMeshes"/>).</summary>
public readonly record struct CombineInstance(Mesh Mesh, int SubMesh);
