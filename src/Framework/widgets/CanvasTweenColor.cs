using Engine;
using Engine.UI;

/// <summary>A colour tween for the canvas UI: every graphic under <see cref="target"/>, or only its own.</summary>
public sealed class CanvasTweenColor : UITweener
{
    public Color from = Color.White;

    public Color to = Color.White;

    /// <summary>Tweens every graphic under <see cref="target"/>, else only the target's own.</summary>
    public bool include_children = true;

    /// <summary>Root of the tweened graphics (this object when null).</summary>
    public Transform? target;

    [NonSerialized]
    private Graphic[]? _graphics;

    /// <summary>The tweened graphics, found on first read and kept.</summary>
    public Graphic[] graphics
    {
        get
        {
            if (_graphics is not null) return _graphics;
            var root = target is { IsDestroyed: false } t ? t : Transform;
            if (include_children) _graphics = root.SceneObject.GetComponentsInChildren<Graphic>(includeInactive: true);
            else _graphics = root.SceneObject.GetComponent<Graphic>() is { } g ? [g] : [];
            return _graphics;
        }
    }

    /// <summary>The first graphic's colour (white without one); setting colours every graphic.</summary>
    public Color value
    {
        get
        {
            var g = graphics;
            return g.Length > 0 ? g[0].Color : Color.White;
        }
        set
        {
            foreach (var g in graphics)
            {
                if (!g.IsDestroyed) g.Color = value;
            }
        }
    }

    public Color color
    {
        get => value;
        set => this.value = value;
    }

    public void SetStartToCurrentValue() => from = value;

    public void SetEndToCurrentValue() => to = value;

    /// <summary>Starts the widget toolkit's colour tween on an object, from its current colour.</summary>
    public static TweenColor Begin(SceneObject go, float duration, Color color) => TweenColor.Begin(go, duration, color);

    /// <summary>Starts the widget toolkit's colour tween on an object after setting its colour to <paramref name="from"/>.</summary>
    public static TweenColor Begin(SceneObject go, float duration, Color from, Color to)
    {
        ArgumentNullException.ThrowIfNull(go);
        if (go.GetComponent<UIWidget>() is { } w) w.Color = from;
        return TweenColor.Begin(go, duration, to);
    }

    protected override void OnUpdate(float factor, bool isFinished) => value = Color.Lerp(from, to, factor);
}
