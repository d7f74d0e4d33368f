using System.Numerics;

namespace Engine.UI;

/// <summary>One hit of a raycaster: the object, the raycaster, and the facts results are sorted by.</summary>
public struct RaycastResult
{
    public SceneObject? SceneObject { get; set; }

    public BaseRaycaster? Module { get; set; }

    public float Distance { get; set; }

    public float Index { get; set; }

    public int Depth { get; set; }

    public int SortingLayer { get; set; }

    public int SortingOrder { get; set; }

    public Vector3 WorldPosition { get; set; }

    public Vector3 WorldNormal { get; set; }

    public Vector2 ScreenPosition { get; set; }

    public readonly bool IsValid => Module is not null && SceneObject is not null;
}
