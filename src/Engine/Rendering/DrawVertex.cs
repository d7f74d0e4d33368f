using System.Numerics;

namespace Engine;

/// <summary>One vertex of geometry built for the frame (lines, trails, particles, skinned meshes, world canvases), in world space.</summary>
public readonly record struct DrawVertex(Vector3 Position, Vector2 Uv, Color Color);
