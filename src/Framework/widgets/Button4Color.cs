using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;
using Orvex;

/// <summary>
/// Script-facing wrapper of a widget button: events bound by <see cref="EType"/>, enable switch, label, sprite,
/// a "flag" marker child, and repeated press calls while the button is held.
/// </summary>
public sealed class Button4Color : Behaviour, IUIEventReceiver
{
    private const float HoldDelay = 0.5f;
    private const float PressInterval = 0.1f;

    public bool bEnable = true;

    [NonSerialized]
    public bool bPress;

    [NonSerialized]
    public bool bRelease = true;

    /// <summary>Called with the button's object about every 0.1 s while a hold lasts.</summary>
    [NonSerialized]
    public UIEventListener.VoidDelegate? pressDelegate;

    [NonSerialized]
    public float pressGapTime;

    [NonSerialized]
    public Transform? flag;

    public void SetEnable(bool enable)
    {
        GetComponent<UIButton>()?.SetState(enable ? UIButtonColor.State.Normal : UIButtonColor.State.Disabled, true);
        if (GetComponent<UICollider>() is { } col) col.Enabled = enable;
        bEnable = enable;
    }

    public void AddEvent(EType type, UIEventListener.VoidDelegate? handler)
    {
        switch (type)
        {
            case EType.Click:
                UIEventListener.Get(SceneObject).OnClickEvent = handler;
                break;
            case EType.Submit:
                UIEventListener.Get(SceneObject).OnSubmitEvent = handler;
                break;
            case EType.DoubleClick:
                UIEventListener.Get(SceneObject).OnDoubleClickEvent = handler;
                break;
            case EType.PressDown:
            case EType.PressUp:
                if (GetComponent<UIButton>() is not { } button)
                {
                    Log.Error("Button4Color {0}: no UIButton for {1}", SceneObject.Name, type);
                    return;
                }

                Action<SceneObject>? a = handler is null ? null : go => handler(go);
                if (type == EType.PressDown) button.OnPressDown = a;
                else button.OnPressUp = a;
                break;
        }
    }

    /// <summary>Binds the repeated-press handler; only <see cref="EType.Press"/>, and only the first one.</summary>
    public void AddEventNotClick(EType type, UIEventListener.VoidDelegate? handler)
    {
        if (type == EType.Press && pressDelegate is null) pressDelegate = handler;
    }

    /// <summary>Removes every listener handler and the button's press-down / press-up handlers.</summary>
    public void ClearAllEvent()
    {
        GetComponent<UIEventListener>()?.Clear();
        if (GetComponent<UIButton>() is { } button)
        {
            button.OnPressDown = null;
            button.OnPressUp = null;
        }
    }

    public void SetActive(bool active) => SceneObject.SetActive(active);

    public void SetLocalPosition(float x, float y, float z) => Transform.LocalPosition = new Vector3(x, y, z);

    public void SetButtonLable(string text)
    {
        var label = SceneObject.GetComponentInChildren<UILabel>() ?? Transform.Find("Label")?.SceneObject.GetComponent<UILabel>();
        if (label is null)
        {
            Log.Error("There is not a UILable!");
            return;
        }

        label.Text = text;
    }

    public void SetButtonSprite(string spriteName)
    {
        var sprite = GetComponent<UISprite>() ?? SceneObject.GetComponentInChildren<UISprite>();
        if (sprite is not null) sprite.SpriteName = spriteName;
        if (GetComponent<UIButton>() is { } button) button.NormalSprite = spriteName;
    }

    public void SetFlagStatus(bool show)
    {
        flag = Transform.Find("flag");
        flag?.SceneObject.SetActive(show);
    }

    /// <summary>Press notification of the widget UI: true on press, false on release.</summary>
    public void OnPress(bool pressed)
    {
        bRelease = !pressed;
        StartRoutine(HoldCheck());
    }

    protected override IEnumerator? Start()
    {
        SetEnable(bEnable);
        return null;
    }

    protected override void Update()
    {
        if (!bPress) return;
        pressGapTime += Time.DeltaTime;
        if (pressGapTime > PressInterval)
        {
            pressDelegate?.Invoke(SceneObject);
            pressGapTime = 0;
        }
    }

    // A button hidden while held never hears the release; it must not resume repeating when shown again.
    protected override void OnDisable()
    {
        bPress = false;
        bRelease = true;
    }

    private IEnumerator HoldCheck()
    {
        bPress = false;
        yield return new WaitForSeconds(HoldDelay);
        bPress = !bRelease;
    }
}
