namespace Engine.UI;

/// <summary>A button: state colours and sprites, an enabled state, click handlers and press-down / press-up handlers.</summary>
public sealed class UIButton : UIButtonColor, IUIEventReceiver
{
    /// <summary>Sprite names per state for the target's sprite; null keeps the sprite.</summary>
    public string? NormalSprite;
    public string? HoverSprite;
    public string? PressedSprite;
    public string? DisabledSprite;

    /// <summary>Called in order when the button is clicked while enabled.</summary>
    public readonly List<Action> OnClickActions = [];

    /// <summary>Called with the button's object when the pointer goes down on it.</summary>
    [NonSerialized]
    public Action<SceneObject>? OnPressDown;

    /// <summary>Called with the button's object when the pointer is released after a press.</summary>
    [NonSerialized]
    public Action<SceneObject>? OnPressUp;

    /// <summary>The button that is running its click handlers, or null.</summary>
    public static UIButton? Current { get; private set; }

    public override void SetState(State state, bool instant)
    {
        base.SetState(state, instant);
        if (Target?.GetComponent<UISprite>() is not { } sprite) return;
        var name = state switch
        {
            State.Hover => HoverSprite,
            State.Pressed => PressedSprite,
            State.Disabled => DisabledSprite,
            _ => NormalSprite,
        };
        if (state == State.Normal && NormalSprite is null) return;
        sprite.SpriteName = name ?? NormalSprite ?? sprite.SpriteName;
    }

    protected override System.Collections.IEnumerator? Start()
    {
        if (NormalSprite is null && Target?.GetComponent<UISprite>() is { } s) NormalSprite = s.SpriteName;
        return base.Start();
    }

    // Shown again later (a window reopened), the button looks as at rest: the pointer that pressed it left with it.
    protected override void OnDisable()
    {
        base.OnDisable();
        if (NormalSprite is not null && Target?.GetComponent<UISprite>() is { } sprite) sprite.SpriteName = NormalSprite;
    }

    public override void OnPress(bool isPressed)
    {
        base.OnPress(isPressed);
        if (!IsEnabled) return;
        if (isPressed) OnPressDown?.Invoke(SceneObject);
        else OnPressUp?.Invoke(SceneObject);
    }

    public void OnClick()
    {
        if (!IsEnabled || Current is not null) return;
        Current = this;
        try
        {
            foreach (var a in OnClickActions.ToArray()) a();
        }
        finally
        {
            Current = null;
        }
    }
}
