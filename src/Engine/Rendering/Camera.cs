using System.Numerics;

namespace Engine;

/// <summary>
/// A view into the 3D scene from the object's position, looking along its forward axis (local +Z, with +Y
/// up and +X right). Maps screen pixels (top-left origin, as the pointer reports them) to rays and back, and
/// renders what the frame's render step draws (every active drawer, in draw order), on demand, into a draw
/// list of its own.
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

    /// <summary>Where on the screen the camera draws, as fractions of the screen (x, y, width, height).</summary>
    public Rect Rect = new(0, 0, 1, 1);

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

    public float Aspect => Screen.Height > 0 ? Screen.Width / (float)Screen.Height : 1f;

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

        return new Vector3((ndcX + 1) / 2 * Screen.Width, (1 - ndcY) / 2 * Screen.Height, z);
    }

    private static (float X, float Y) Ndc(Vector2 p) =>
        (Screen.Width > 0 ? p.X / Screen.Width * 2 - 1 : 0, Screen.Height > 0 ? 1 - p.Y / Screen.Height * 2 : 0);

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
