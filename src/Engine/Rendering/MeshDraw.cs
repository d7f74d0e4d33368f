using System.Numerics;

namespace Engine;

/// <summary>
/// One thing a camera pass draws: a submesh of a mesh under a world matrix, or a triangle list of the frame's
/// built vertices (<see cref="DrawList.Vertices"/>, already in world space), or a line of text, with its material and
/// render queue.
/// </summary>
/// <param name="Mesh">The mesh drawn, or null for built vertices.</param>
/// <param name="SubMesh">The submesh of <paramref name="Mesh"/>.</param>
/// <param name="VertexStart">First built vertex (when <paramref name="Mesh"/> is null).</param>
/// <param name="VertexCount">Number of built vertices, three per triangle.</param>
/// <param name="Distance">Distance from the camera to the centre of what is drawn (the sort key within a queue).</param>
/// <param name="Sequence">Order of collection, which keeps the sort deterministic.</param>
/// <param name="Tag">The drawing object's name, for tests and debugging.</param>
/// <param name="TextIndex">For a line of text (<see cref="DrawList.TextOf"/>), its index in <see cref="DrawList.WorldTexts"/>; else −1.</param>
public readonly record struct MeshDraw(
    Mesh? Mesh,
    int SubMesh,
    int VertexStart,
    int VertexCount,
    Material Material,
    Matrix4x4 World,
    int Queue,
    float Distance,
    int Sequence,
    string? Tag,
    int TextIndex = -1)
{
    public bool IsText => TextIndex >= 0;

    /// <summary>Queues above this draw as transparent: after the opaque ones, back to front, without writing depth.</summary>
    public const int OpaqueQueueMax = 2500;

    public bool IsTransparent => Queue > OpaqueQueueMax;
}
