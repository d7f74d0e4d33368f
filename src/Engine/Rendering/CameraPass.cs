using System.Numerics;

namespace Engine;

/// <summary>
/// One camera's view in a frame: its matrices (row vectors, clip space of OpenGL: the view looks down −Z), the
/// viewport in target pixels (top-left origin), what it clears, where it draws, and its range of
/// <see cref="DrawList.MeshDraws"/> in draw order.
/// </summary>
public readonly record struct CameraPass(
    Matrix4x4 View,
    Matrix4x4 Projection,
    Rect Viewport,
    CameraClearFlags ClearFlags,
    Color Background,
    RenderTexture? Target,
    Vector3 Position,
    float Depth,
    int DrawStart,
    int DrawCount,
    string? Tag)
{
    public Matrix4x4 ViewProjection => View * Projection;
}
