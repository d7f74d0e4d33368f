namespace Engine.UI;

/// <summary>Base of what a canvas draws: colour, material and whether it catches the pointer.</summary>
public abstract class Graphic : Behaviour
{
    [SerializeField] private Color color = Color.White;
    [SerializeField] private Material? material;

    /// <summary>Whether the graphic receives pointer events (see <see cref="GraphicRaycaster"/>).</summary>
    public bool RaycastTarget = true;

    public virtual Color Color
    {
        get => color;
        set => color = value;
    }

    public virtual Material? Material
    {
        get => material;
        set => material = value;
    }

    public RectTransform RectTransform => SceneObject.GetOrAddComponent<RectTransform>();

    public Canvas? Canvas => Canvas.FindParentCanvas(Transform);

    /// <summary>The graphic's rectangle in screen pixels now, or null when it is not under a canvas.</summary>
    public Rect? ScreenRect => Canvas is { } c ? c.ToScreen(RectTransform.WorldRect) : null;

    /// <summary>Adds what the graphic draws inside <paramref name="rect"/> (canvas space).</summary>
    protected internal abstract void Populate(ref CanvasBatcher batch, CanvasRect rect);

    /// <summary>Adds what the graphic draws on a world-space canvas to a camera's pass; plain graphics draw nothing there.</summary>
    internal virtual void CollectWorld(RenderContext context) { }

    protected override void Awake() => SceneObject.GetOrAddComponent<RectTransform>();
}
