using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A rectangle that draws: depth, colour, pivot and size, in UI units with y up. Subclasses fill
/// <see cref="UIGeometry"/>; the panel above it (<see cref="UIPanel"/>) orders and batches what widgets draw.
/// </summary>
public class UIWidget : Behaviour
{
    [SerializeField] private int depth;
    [SerializeField] private Color color = Color.White;
    [SerializeField] private Pivot pivot = Pivot.Center;
    [SerializeField] private int width = 100;
    [SerializeField] private int height = 100;

    private readonly UIGeometry _geometry = new();
    private bool _changed = true;

    public enum Pivot
    {
        TopLeft,
        Top,
        TopRight,
        Left,
        Center,
        Right,
        BottomLeft,
        Bottom,
        BottomRight,
    }

    /// <summary>Called with the draw call's material each time the widget is drawn.</summary>
    [NonSerialized]
    public Action<Material>? OnRender;

    public int Depth
    {
        get => depth;
        set => depth = value;
    }

    public Color Color
    {
        get => color;
        set
        {
            if (color == value) return;
            color = value;
            MarkAsChanged();
        }
    }

    /// <summary>The widget's own alpha (the colour's alpha).</summary>
    public float Alpha
    {
        get => color.A;
        set => Color = color with { A = value };
    }

    public Pivot PivotPoint
    {
        get => pivot;
        set
        {
            if (pivot == value) return;
            pivot = value;
            MarkAsChanged();
        }
    }

    public virtual int Width
    {
        get => width;
        set
        {
            value = Math.Max(value, MinWidth);
            if (width == value) return;
            width = value;
            MarkAsChanged();
        }
    }

    public virtual int Height
    {
        get => height;
        set
        {
            value = Math.Max(value, MinHeight);
            if (height == value) return;
            height = value;
            MarkAsChanged();
        }
    }

    public virtual int MinWidth => 2;

    public virtual int MinHeight => 2;

    /// <summary>Pivot as fractions of the size: (0, 0) bottom-left, (1, 1) top-right.</summary>
    public Vector2 PivotOffset => GetPivotOffset(pivot);

    /// <summary>The local rectangle (x, y bottom-left, width, height) in units, y up.</summary>
    public (float X, float Y, float Width, float Height) LocalRect
    {
        get
        {
            var p = PivotOffset;
            return (-p.X * width, -p.Y * height, width, height);
        }
    }

    /// <summary>The panel that draws this widget (nearest one on this object or above).</summary>
    public UIPanel? Panel => UIPanel.Find(Transform);

    /// <summary>The draw call the widget was last drawn in.</summary>
    public UIDrawCall? DrawCall { get; internal set; }

    /// <summary>Draw order of the last frame (higher is in front), used to pick the top widget under the pointer.</summary>
    public int RaycastOrder { get; internal set; } = -1;

    internal int Discovery;

    /// <summary>Alpha with every parent widget's alpha up to the panel, and the panel's.</summary>
    public float FinalAlpha
    {
        get
        {
            float a = color.A;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<UIPanel>() is { } panel) return a * panel.FinalAlpha;
                if (t.SceneObject.GetComponent<UIWidget>() is { } w) a *= w.color.A;
            }

            return GetComponent<UIPanel>() is { } own ? a * own.FinalAlpha : a;
        }
    }

    /// <summary>The texture the widget draws with (null for text and plain widgets).</summary>
    public virtual Texture? MainTexture => null;

    /// <summary>The material the widget draws with.</summary>
    public virtual Material? Material { get; set; }

    /// <summary>Marks the geometry for rebuilding before the next draw.</summary>
    public void MarkAsChanged() => _changed = true;

    /// <summary>Sets the size to what the content asks for (sprite size, texture size); plain widgets keep theirs.</summary>
    public virtual void MakePixelPerfect()
    {
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(MathF.Round(p.X), MathF.Round(p.Y), p.Z);
    }

    /// <summary>Copies size and pivot from another widget.</summary>
    public void SetDimensions(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public static Vector2 GetPivotOffset(Pivot pivot) => pivot switch
    {
        Pivot.TopLeft => new(0, 1),
        Pivot.Top => new(0.5f, 1),
        Pivot.TopRight => new(1, 1),
        Pivot.Left => new(0, 0.5f),
        Pivot.Center => new(0.5f, 0.5f),
        Pivot.Right => new(1, 0.5f),
        Pivot.BottomLeft => new(0, 0),
        Pivot.Bottom => new(0.5f, 0),
        _ => new(1, 0),
    };

    /// <summary>The four corners in root space (bottom-left, top-left, top-right, bottom-right).</summary>
    public Vector3[] WorldCorners
    {
        get
        {
            var (x, y, w, h) = LocalRect;
            var m = Transform.LocalToWorldMatrix;
            return
            [
                Vector3.Transform(new Vector3(x, y, 0), m),
                Vector3.Transform(new Vector3(x, y + h, 0), m),
                Vector3.Transform(new Vector3(x + w, y + h, 0), m),
                Vector3.Transform(new Vector3(x + w, y, 0), m),
            ];
        }
    }

    /// <summary>Sets the size from inside <see cref="OnFill"/> (content that sizes itself) without another rebuild.</summary>
    protected void SetSizeFromContent(int width, int height)
    {
        this.width = Math.Max(width, MinWidth);
        this.height = Math.Max(height, MinHeight);
    }

    /// <summary>Fills the widget's geometry in local space; the base widget draws nothing.</summary>
    protected virtual void OnFill(UIGeometry geometry) { }

    /// <summary>Whether the geometry must be rebuilt though nothing was marked (labels watch their font).</summary>
    protected virtual bool NeedsRefill() => false;

    internal UIGeometry GetGeometry()
    {
        if (_changed || NeedsRefill())
        {
            _changed = false;
            _geometry.Clear();
            OnFill(_geometry);
        }

        return _geometry;
    }

    protected override void OnEnable() => MarkAsChanged();
}
