using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Root of a canvas UI, drawn over the screen in the render step (after the widget UI): layout first (fitters
/// and layout groups, children before parents), then every graphic in hierarchy order, parents behind children;
/// consecutive images of one texture share a draw.
/// </summary>
public sealed class Canvas : Drawer
{
    /// <summary>Canvases draw after the widget UI roots (order 0) and after each other by sorting order.</summary>
    public const int BaseDrawOrder = 1000;

    [SerializeField] private int sortingOrder;

    public RenderMode RenderMode = RenderMode.ScreenSpaceOverlay;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor = 1f;

    /// <summary>The camera that draws a <see cref="RenderMode.ScreenSpaceCamera"/> canvas (after its 3D pass, in its layers, laid out in its viewport); without one the canvas draws as an overlay.</summary>
    public Camera? WorldCamera;

    /// <summary>Distance of a screen-space-camera canvas in front of its camera (kept for content; it draws over the camera's scene).</summary>
    public float PlaneDistance = 100f;

    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            sortingOrder = value;
            DrawOrder = BaseDrawOrder + value;
        }
    }

    /// <summary>A canvas with no canvas above it draws; nested canvases draw as part of their root.</summary>
    public bool IsRootCanvas => Transform.Parent is null || FindParentCanvas(Transform.Parent) is null;

    /// <summary>The canvas on a transform or above it.</summary>
    public static Canvas? FindParentCanvas(Transform t)
    {
        for (var cur = t; cur is not null; cur = cur.Parent)
        {
            if (cur.SceneObject.GetComponent<Canvas>() is { } c) return c;
        }

        return null;
    }

    /// <summary>The screen (for a screen-space-camera canvas: its camera's viewport) as a canvas rectangle.</summary>
    public static CanvasRect ScreenRect(Canvas? canvas)
    {
        float f = canvas is { ScaleFactor: > 0 } ? canvas.ScaleFactor : 1f;
        var v = canvas?.Viewport ?? new Rect(0, 0, Screen.Width, Screen.Height);
        return new CanvasRect(0, 0, v.Width / f, v.Height / f);
    }

    /// <summary>A canvas rectangle in screen pixels (top-left origin).</summary>
    public Rect ToScreen(CanvasRect r)
    {
        float f = ScaleFactor > 0 ? ScaleFactor : 1f;
        var v = Viewport;
        return new Rect(v.X + r.X * f, v.Y + v.Height - (r.Y + r.Height) * f, r.Width * f, r.Height * f);
    }

    /// <summary>A screen point (pixels, top-left origin) in canvas space.</summary>
    public Vector2 ScreenToCanvas(Vector2 p)
    {
        float f = ScaleFactor > 0 ? ScaleFactor : 1f;
        var v = Viewport;
        return new Vector2((p.X - v.X) / f, (v.Y + v.Height - p.Y) / f);
    }

    /// <summary>Where the canvas lies on the screen, in pixels: its camera's viewport for a screen-space-camera canvas, else the screen.</summary>
    public Rect Viewport =>
        RenderMode == RenderMode.ScreenSpaceCamera && WorldCamera is { IsActiveAndEnabled: true, TargetTexture: null } cam
            ? cam.PixelRect
            : new Rect(0, 0, Screen.Width, Screen.Height);

    protected override void Awake()
    {
        base.Awake();
        DrawOrder = BaseDrawOrder + sortingOrder;
        SceneObject.GetOrAddComponent<RectTransform>();
    }

    protected override void Draw(DrawList list)
    {
        DrawOrder = BaseDrawOrder + sortingOrder;
        if (RenderMode == RenderMode.WorldSpace) return; // drawn by the cameras, in the scene
        if (RenderMode == RenderMode.ScreenSpaceCamera && WorldCamera is { IsActiveAndEnabled: true }) return; // drawn after its camera
        DrawScreen(list);
    }

    /// <summary>Lays out and draws the canvas over the screen.</summary>
    internal void DrawScreen(DrawList list)
    {
        if (!IsRootCanvas) return;
        CanvasLayout.Run(Transform);
        var batch = new CanvasBatcher(list, this);
        Emit(Transform, ScreenRect(this), ref batch);
        batch.Flush();
    }

    /// <summary>Adds the graphics of a world-space canvas to a camera's pass: each a quad in its object's space.</summary>
    internal void CollectWorld(RenderContext context)
    {
        CanvasLayout.Run(Transform);
        EmitWorld(Transform, context);
    }

    private static void EmitWorld(Transform t, RenderContext context)
    {
        var so = t.SceneObject;
        if (!so.ActiveInHierarchy) return;
        if (so.GetComponent<Graphic>() is { IsActiveAndEnabled: true } g) g.CollectWorld(context);
        for (int i = 0; i < t.ChildCount; i++) EmitWorld(t.GetChild(i), context);
    }

    private static void Emit(Transform t, CanvasRect parentRect, ref CanvasBatcher batch)
    {
        var so = t.SceneObject;
        if (!so.ActiveInHierarchy) return;
        var rect = so.GetComponent<RectTransform>() is { } rt && so.GetComponent<Canvas>() is null ? rt.Place(parentRect) : parentRect;
        if (so.GetComponent<Graphic>() is { IsActiveAndEnabled: true } g) g.Populate(ref batch, rect);
        for (int i = 0; i < t.ChildCount; i++) Emit(t.GetChild(i), rect, ref batch);
    }
}
