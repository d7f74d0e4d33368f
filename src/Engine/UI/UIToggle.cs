namespace Engine.UI;

/// <summary>A check box or, with a <see cref="Group"/>, one option of a radio group. Clicking flips it.</summary>
public sealed class UIToggle : Behaviour, IUIEventReceiver
{
    private static readonly List<UIToggle> s_all = [];

    [SerializeField] private bool isChecked;
    private bool _started;

    static UIToggle() => ProcessState.RegisterReset(s_all.Clear);

    /// <summary>Radio group number; 0 for a free toggle.</summary>
    public int Group;

    /// <summary>The widget shown while the toggle is on.</summary>
    public UIWidget? ActiveSprite;

    /// <summary>Whether a radio option can be switched off by clicking it again.</summary>
    public bool OptionCanBeNone;

    public bool StartsActive;

    /// <summary>Called in order after the value changes.</summary>
    public readonly List<Action> OnChange = [];

    /// <summary>The toggle whose change handlers are running, or null.</summary>
    public static UIToggle? Current { get; private set; }

    public bool Value
    {
        get => _started ? isChecked : StartsActive;
        set => Set(value, notify: true);
    }

    /// <summary>The toggle that is on in a group, or null.</summary>
    public static UIToggle? GetActiveToggle(int group)
    {
        foreach (var t in s_all)
        {
            if (t.Group == group && t.Group != 0 && t.isChecked) return t;
        }

        return null;
    }

    protected override void OnEnable()
    {
        if (!s_all.Contains(this)) s_all.Add(this);
    }

    protected override void OnDisable() => s_all.Remove(this);

    protected override System.Collections.IEnumerator? Start()
    {
        _started = true;
        isChecked = !StartsActive;
        Set(StartsActive, notify: false);
        return null;
    }

    void IUIEventReceiver.OnClick()
    {
        if (!Enabled) return;
        if (Group != 0 && isChecked && !OptionCanBeNone) return;
        Value = !Value;
    }

    private void Set(bool state, bool notify)
    {
        if (!_started)
        {
            StartsActive = state;
            return;
        }

        if (isChecked == state) return;
        if (Group != 0 && state)
        {
            foreach (var other in s_all.ToArray())
            {
                if (other != this && other.Group == Group && other.isChecked) other.Set(false, notify);
            }
        }

        isChecked = state;
        if (ActiveSprite is not null) ActiveSprite.Alpha = state ? 1f : 0f;
        if (!notify) return;
        var prev = Current;
        Current = this;
        try
        {
            foreach (var a in OnChange.ToArray()) a();
        }
        finally
        {
            Current = prev;
        }
    }
}
