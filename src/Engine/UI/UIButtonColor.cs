namespace Engine.UI;

/// <summary>Tints a target widget by the pointer state: normal, hover, pressed, disabled.</summary>
public class UIButtonColor : Behaviour, IUIEventReceiver
{
    public enum State
    {
        Normal,
        Hover,
        Pressed,
        Disabled,
    }

    /// <summary>The object whose widget is tinted (this object when null).</summary>
    public SceneObject? TweenTarget;

    public Color HoverColor = new(225 / 255f, 200 / 255f, 150 / 255f);

    public Color PressedColor = new(183 / 255f, 163 / 255f, 123 / 255f);

    public Color DisabledColor = Color.Gray;

    /// <summary>Seconds a colour change takes; 0 changes at once.</summary>
    public float Duration = 0.2f;

    [SerializeField] private Color defaultColor = Color.White;
    [SerializeField] private bool defaultColorSet;
    private State _state;
    private bool _hovered;
    private bool _pressed;

    public State CurrentState => _state;

    /// <summary>The colour of the normal state; taken from the target widget when the button starts.</summary>
    public Color DefaultColor
    {
        get
        {
            EnsureDefault();
            return defaultColor;
        }
        set
        {
            defaultColor = value;
            defaultColorSet = true;
        }
    }

    /// <summary>Whether the button accepts input: enabled, with an enabled collider when it has one.</summary>
    public virtual bool IsEnabled
    {
        get => Enabled && (GetComponent<UICollider>()?.Enabled ?? true);
        set
        {
            if (GetComponent<UICollider>() is { } col) col.Enabled = value;
            else Enabled = value;
            SetState(value ? State.Normal : State.Disabled, false);
        }
    }

    /// <summary>Changes the state; <paramref name="instant"/> skips the colour transition.</summary>
    public virtual void SetState(State state, bool instant)
    {
        EnsureDefault();
        _state = state;
        var target = Target;
        if (target?.GetComponent<UIWidget>() is not { } widget) return;
        var color = state switch
        {
            State.Hover => HoverColor,
            State.Pressed => PressedColor,
            State.Disabled => DisabledColor,
            _ => defaultColor,
        };
        if (instant || Duration <= 0)
        {
            if (target.GetComponent<TweenColor>() is { } running) running.Enabled = false;
            widget.Color = color;
        }
        else
        {
            TweenColor.Begin(target, Duration, color);
        }
    }

    protected SceneObject? Target => TweenTarget is { IsDestroyed: false } t ? t : IsAttached ? SceneObject : null;

    protected override System.Collections.IEnumerator? Start()
    {
        EnsureDefault();
        if (!IsEnabled) SetState(State.Disabled, true);
        return null;
    }

    protected override void OnDisable()
    {
        _hovered = _pressed = false;
        // A colour change under way stops too, or it would go on towards the pressed colour once shown again.
        if (Target?.GetComponent<TweenColor>() is { } running) running.Enabled = false;
        if (defaultColorSet && Target?.GetComponent<UIWidget>() is { } w) w.Color = defaultColor;
        _state = State.Normal;
    }

    public virtual void OnHover(bool isOver)
    {
        _hovered = isOver;
        if (IsEnabled) SetState(_pressed ? State.Pressed : isOver ? State.Hover : State.Normal, false);
    }

    public virtual void OnPress(bool isPressed)
    {
        _pressed = isPressed;
        if (!IsEnabled) return;
        bool over = UICamera.HoveredObject == SceneObject || (_hovered && isPressed);
        SetState(isPressed ? State.Pressed : over ? State.Hover : State.Normal, false);
    }

    private void EnsureDefault()
    {
        if (defaultColorSet || Target?.GetComponent<UIWidget>() is not { } w) return;
        defaultColor = w.Color;
        defaultColorSet = true;
    }
}
