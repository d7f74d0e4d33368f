using System.Numerics;
using Engine;
using Engine.UI;

namespace Orvex;

/// <summary>
/// Keeps a UI widget over a 3D target: each late update the target's position is projected through the
/// game camera and placed at the same screen point through the UI camera (the widget keeps its own depth).
/// A target off screen or behind the camera makes the widget invisible; <see cref="disableIfInvisible"/>
/// then hides the widget's children, and <see cref="onChange"/> hears every change of visibility.
/// </summary>
public sealed class UIFollowTarget : Behaviour
{
    private bool _warnedNoCamera;
    private bool? _visible;

    /// <summary>Called with the new visibility whenever it changes (and once at the first placement).</summary>
    public Action<bool>? onChange;

    /// <summary>The 3D object to follow.</summary>
    public Transform? target;

    /// <summary>The camera that sees the target; the main camera when not set.</summary>
    public Camera? gameCamera;

    /// <summary>The camera that draws the widget; when not set, a camera with the UI event component, else one that draws the widget's layer.</summary>
    public Camera? uiCamera;

    /// <summary>Whether the widget's children are deactivated while the target is off screen.</summary>
    public bool disableIfInvisible = true;

    /// <summary>Whether the widget's scene object is destroyed once the target is gone.</summary>
    public bool destroyWithTarget;

    /// <summary>Whether the target was on screen at the last placement.</summary>
    public bool isVisible => _visible ?? false;

    protected override void LateUpdate() => UpdateTargetTransform();

    /// <summary>Places the widget over the target now and updates the visibility.</summary>
    public void UpdateTargetTransform()
    {
        if (target is null || target.IsDestroyed || target.SceneObject.IsDestroyed)
        {
            if (destroyWithTarget && !SceneObject.IsDestroyed) EngineObject.Destroy(SceneObject);
            return;
        }

        var game = EngineObject.IsAlive(gameCamera) ? gameCamera : Camera.Main;
        var ui = EngineObject.IsAlive(uiCamera) ? uiCamera : FindUICamera(game);
        if (game is null || ui is null)
        {
            if (!_warnedNoCamera) Log.Warning("UIFollowTarget {0}: no {1} camera", SceneObject.Name, game is null ? "game" : "UI");
            _warnedNoCamera = true;
            return;
        }

        _warnedNoCamera = false;
        var screen = game.WorldToScreenPoint(target.Position);
        bool visible = screen.Z > game.NearClipPlane && screen.Z < game.FarClipPlane &&
                       screen.X >= 0 && screen.X <= Screen.Width && screen.Y >= 0 && screen.Y <= Screen.Height;
        if (visible)
        {
            float depth = ui.WorldToScreenPoint(Transform.Position).Z;
            Transform.Position = ScreenToWorld(ui, new Vector2(screen.X, screen.Y), depth);
        }

        if (_visible != visible)
        {
            _visible = visible;
            if (disableIfInvisible)
            {
                foreach (var child in Transform.Children) child.SceneObject.SetActive(visible);
            }

            onChange?.Invoke(visible);
        }
    }

    private Camera? FindUICamera(Camera? game)
    {
        Camera? byLayer = null;
        foreach (var cam in Camera.AllCameras)
        {
            if (cam == game || !cam.IsActiveAndEnabled) continue;
            if (cam.SceneObject.GetComponent<UICamera>() is not null) return cam;
            if (byLayer is null && (cam.CullingMask & (1 << SceneObject.Layer)) != 0) byLayer = cam;
        }

        return byLayer;
    }

    // The inverse of Camera.WorldToScreenPoint: the world point at the screen point and distance in front.
    private static Vector3 ScreenToWorld(Camera cam, Vector2 p, float depth)
    {
        float ndcX = Screen.Width > 0 ? p.X / Screen.Width * 2 - 1 : 0;
        float ndcY = Screen.Height > 0 ? 1 - p.Y / Screen.Height * 2 : 0;
        var rot = cam.Transform.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        float halfW, halfH;
        if (cam.Orthographic)
        {
            halfH = cam.OrthographicSize;
        }
        else
        {
            halfH = depth * MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        }

        halfW = halfH * cam.Aspect;
        return cam.Transform.Position + right * (ndcX * halfW) + up * (ndcY * halfH) + forward * depth;
    }
}
