using System.Numerics;

namespace Engine;

/// <summary>Triangle geometry: vertices, optional normals, texture coordinates and colours, and indices.</summary>
public sealed partial class Mesh : EngineObject
{
    private Vector3[] _vertices = [];
    private List<int[]> _subMeshes = [[]];
    private Vector3[]? _boundsOf;
    private (Vector3, Vector3) _bounds;

    /// <summary>Call after changing vertex positions in place (the bounds are kept per vertex array).</summary>
    public void RecalculateBounds() => _boundsOf = null;

    public Mesh(string? name = null) : base(name) { }

    public Vector3[] Vertices
    {
        get => _vertices;
        set => _vertices = value ?? throw new ArgumentNullException(nameof(value));
    }

    public Vector3[] Normals { get; set; } = [];

    public Vector2[] Uv { get; set; } = [];

    public Color[] Colors { get; set; } = [];

    /// <summary>Per vertex, the bones it follows (empty for a mesh that is not skinned).</summary>
    public BoneWeight[] BoneWeights { get; set; } = [];

    /// <summary>Per bone, the inverse of its world matrix at the time the mesh was bound (mesh space to bone space).</summary>
    public System.Numerics.Matrix4x4[] BindPoses { get; set; } = [];

    /// <summary>Vertex indices, three per triangle, of every submesh in order; setting makes one submesh.</summary>
    public int[] Triangles
    {
        get => _subMeshes.Count == 1 ? _subMeshes[0] : [.. _subMeshes.SelectMany(static t => t)];
        set
        {
            Check(value);
            _subMeshes = [value];
        }
    }

    public int VertexCount => _vertices.Length;

    /// <summary>Bounds of the vertices (zero size when empty).</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (_vertices.Length == 0) return (Vector3.Zero, Vector3.Zero);
            if (ReferenceEquals(_boundsOf, _vertices)) return _bounds;
            Vector3 min = _vertices[0], max = _vertices[0];
            foreach (var v in _vertices)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }

            _boundsOf = _vertices;
            _bounds = (min, max);
            return (min, max);
        }
    }
}
