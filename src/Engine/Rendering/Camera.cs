using System.Numerics;

namespace Engine;

/// <summary>
/// A view into the 3D scene from the object's position, looking along its forward axis (local +Z, with +Y
/// up and +X right). In the render step every enabled camera draws the renderers of its layers into its viewport,
/// cameras with a target texture first, then by <see cref="Depth"/> (higher on top); the UI toolkits draw after them.
/// Maps screen pixels (top-left origin, as the pointer reports them) to rays and back, and renders what the
/// frame's render step draws, on demand, into a draw list of its own.
/// </summary>
public sealed class Camera : Behaviour
{
    private static readonly List<Camera> s_all = [];

    static Camera() => ProcessState.RegisterReset(s_all.Clear);

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView = 60f;

    public float NearClipPlane = 0.3f;

    public float FarClipPlane = 1000f;

    public bool Orthographic;

    /// <summary>Half the view's height in world units (orthographic).</summary>
    public float OrthographicSize = 5f;

    /// <summary>Layers the camera sees (and that pointer rays through it may hit).</summary>
    public int CullingMask = Physics.AllLayers;

    /// <summary>Where on the screen the camera draws, as fractions of the screen (x, y from the bottom-left, width, height).</summary>
    public Rect Rect = new(0, 0, 1, 1);

    /// <summary>Cameras draw in ascending depth: a higher depth draws over a lower one.</summary>
    public float Depth;

    public CameraClearFlags ClearFlags = CameraClearFlags.SolidColor;

    /// <summary>When set, the camera draws into this texture instead of the screen (before the cameras that draw to the screen).</summary>
    [NonSerialized]
    public RenderTexture? TargetTexture;

    /// <summary>Enabled cameras on active objects, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> AllCameras => s_all;

    /// <summary>The camera on an object named "Main Camera", else the first enabled camera, or null.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in s_all)
            {
                if (c.SceneObject.Name == "Main Camera") return c;
            }

            return s_all.Count > 0 ? s_all[0] : null;
        }
    }

    /// <summary>Colour the view is cleared with; null keeps the draw list's default.</summary>
    [NonSerialized]
    public Color? BackgroundColor;

    /// <summary>Fills <paramref name="target"/> with the view as it is now.</summary>
    public void Render(DrawList target)
    {
        ArgumentNullException.ThrowIfNull(target);
        EngineWorld.Current.FillDrawList(target);
        if (BackgroundColor is { } c) target.Background = c;
    }

    public float Aspect
    {
        get
        {
            var (w, h) = TargetSize;
            return h > 0 && Rect.Height > 0 ? w * Rect.Width / (h * Rect.Height) : 1f;
        }
    }

    /// <summary>Size in pixels of what the camera draws into: its target texture or the screen.</summary>
    public (int Width, int Height) TargetSize => TargetTexture is { } t ? (t.Width, t.Height) : (Screen.Width, Screen.Height);

    /// <summary>The viewport in target pixels, top-left origin (<see cref="Rect"/> counts from the bottom-left).</summary>
    public Rect PixelRect
    {
        get
        {
            var (w, h) = TargetSize;
            return new Rect(Rect.X * w, (1 - Rect.Y - Rect.Height) * h, Rect.Width * w, Rect.Height * h);
        }
    }

    /// <summary>World to view space (row vectors): the camera at the origin looking down −Z, +Y up.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(world, out var inv);
            // The engine's forward is +Z; the clip space's is −Z.
            return inv * Matrix4x4.CreateScale(1, 1, -1);
        }
    }

    /// <summary>View to clip space (row vectors, depth from −1 at the near plane to 1 at the far plane).</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float n = NearClipPlane, f = FarClipPlane, a = Aspect;
            if (Orthographic)
            {
                float h = OrthographicSize, w = h * a;
                return new Matrix4x4(
                    1 / w, 0, 0, 0,
                    0, 1 / h, 0, 0,
                    0, 0, -2 / (f - n), 0,
                    0, 0, -(f + n) / (f - n), 1);
            }

            float t = 1 / MathF.Tan(FieldOfView * MathF.PI / 360f);
            return new Matrix4x4(
                t / a, 0, 0, 0,
                0, t, 0, 0,
                0, 0, -(f + n) / (f - n), -1,
                0, 0, -2 * f * n / (f - n), 0);
        }
    }

    /// <summary>The ray from the near plane through a screen point (pixels, top-left origin).</summary>
    public Ray ScreenPointToRay(Vector2 position)
    {
        var (ndcX, ndcY) = Ndc(position);
        var (pos, right, up, forward) = Basis();
        if (Orthographic)
        {
            var origin = pos + right * (ndcX * OrthographicSize * Aspect) + up * (ndcY * OrthographicSize) + forward * NearClipPlane;
            return new Ray(origin, forward);
        }

        float tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        // A direction whose forward part is 1: scaled by the near distance it ends on the near plane.
        var dir = forward + right * (ndcX * tan * Aspect) + up * (ndcY * tan);
        return new Ray(pos + dir * NearClipPlane, dir);
    }

    /// <summary>The screen point (pixels, top-left origin) of a world point; z is its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 position)
    {
        var (pos, right, up, forward) = Basis();
        var local = position - pos;
        float z = Vector3.Dot(local, forward);
        float x = Vector3.Dot(local, right), y = Vector3.Dot(local, up);
        float ndcX, ndcY;
        if (Orthographic)
        {
            ndcX = x / (OrthographicSize * Aspect);
            ndcY = y / OrthographicSize;
        }
        else
        {
            float tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
            float w = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
            ndcX = x / (w * tan * Aspect);
            ndcY = y / (w * tan);
        }

        var r = ScreenViewport;
        return new Vector3(r.X + (ndcX + 1) / 2 * r.Width, r.Y + (1 - ndcY) / 2 * r.Height, z);
    }

    private (float X, float Y) Ndc(Vector2 p)
    {
        var r = ScreenViewport;
        return (r.Width > 0 ? (p.X - r.X) / r.Width * 2 - 1 : 0, r.Height > 0 ? 1 - (p.Y - r.Y) / r.Height * 2 : 0);
    }

    // The viewport on the screen in pixels, top-left origin.
    private Rect ScreenViewport => new(Rect.X * Screen.Width, (1 - Rect.Y - Rect.Height) * Screen.Height, Rect.Width * Screen.Width, Rect.Height * Screen.Height);

    private (Vector3 Pos, Vector3 Right, Vector3 Up, Vector3 Forward) Basis()
    {
        var rot = Transform.Rotation;
        return (Transform.Position, Vector3.Transform(Vector3.UnitX, rot), Vector3.Transform(Vector3.UnitY, rot), Vector3.Transform(Vector3.UnitZ, rot));
    }

    protected override void OnEnable()
    {
        if (!s_all.Contains(this)) s_all.Add(this);
    }

    protected override void OnDisable() => s_all.Remove(this);

    protected override void OnDestroy() => s_all.Remove(this);
}
