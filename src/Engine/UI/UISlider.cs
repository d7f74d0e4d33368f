using System.Numerics;

namespace Engine.UI;

/// <summary>A value from 0 to 1 set by pressing or dragging along a background widget; fills a foreground widget.</summary>
public sealed class UISlider : Behaviour, IUIEventReceiver
{
    [SerializeField] private float sliderValue = 1f;
    private int _fullSize = -1;

    public enum Direction
    {
        LeftToRight,
        RightToLeft,
        BottomToTop,
        TopToBottom,
    }

    /// <summary>The widget the pointer is measured against (the one on this object when null).</summary>
    public UIWidget? Background;

    /// <summary>The widget whose width (or height) shows the value.</summary>
    public UIWidget? Foreground;

    /// <summary>Moved along the background to the value's place.</summary>
    public Transform? Thumb;

    public Direction FillDirection;

    /// <summary>Number of allowed values (0 or 1: continuous).</summary>
    public int NumberOfSteps;

    /// <summary>Called in order after the value changes.</summary>
    public readonly List<Action> OnChange = [];

    public float Value
    {
        get => sliderValue;
        set
        {
            float v = Snap(Math.Clamp(value, 0f, 1f));
            if (MathF.Abs(v - sliderValue) < 1e-6f) return;
            sliderValue = v;
            Refresh();
            foreach (var a in OnChange.ToArray()) a();
        }
    }

    private UIWidget? Bar => Background ?? (IsAttached ? GetComponent<UIWidget>() : null);

    protected override System.Collections.IEnumerator? Start()
    {
        Refresh();
        return null;
    }

    void IUIEventReceiver.OnPress(bool isPressed)
    {
        if (isPressed) SetFromPointer(UICamera.LastEventPosition);
    }

    void IUIEventReceiver.OnDrag(Vector2 delta) => SetFromPointer(UICamera.LastEventPosition);

    void IUIEventReceiver.OnKey(KeyCode key)
    {
        float step = NumberOfSteps > 1 ? 1f / (NumberOfSteps - 1) : 0.125f;
        bool vertical = FillDirection is Direction.BottomToTop or Direction.TopToBottom;
        if ((!vertical && key == KeyCode.LeftArrow) || (vertical && key == KeyCode.DownArrow)) Value -= step;
        else if ((!vertical && key == KeyCode.RightArrow) || (vertical && key == KeyCode.UpArrow)) Value += step;
    }

    /// <summary>Sets the value from a screen point over the background.</summary>
    public void SetFromPointer(Vector2 screenPoint)
    {
        if (Bar is not { } bar || UIRoot.Find(bar.Transform) is not { } root) return;
        if (!Matrix4x4.Invert(root.ToRootMatrix(bar.Transform), out var inv)) return;
        var local = Vector3.Transform(root.ScreenToRoot(screenPoint), inv);
        var (x, y, w, h) = bar.LocalRect;
        float v = FillDirection switch
        {
            Direction.LeftToRight => (local.X - x) / w,
            Direction.RightToLeft => 1f - (local.X - x) / w,
            Direction.BottomToTop => (local.Y - y) / h,
            _ => 1f - (local.Y - y) / h,
        };
        Value = v;
    }

    private float Snap(float v) => NumberOfSteps > 1 ? MathF.Round(v * (NumberOfSteps - 1)) / (NumberOfSteps - 1) : v;

    private void Refresh()
    {
        bool vertical = FillDirection is Direction.BottomToTop or Direction.TopToBottom;
        if (Foreground is { } fg)
        {
            if (_fullSize < 0) _fullSize = vertical ? fg.Height : fg.Width;
            int size = Math.Max(fg.MinWidth, (int)MathF.Round(_fullSize * sliderValue));
            if (vertical) fg.Height = size;
            else fg.Width = size;
        }

        if (Thumb is not null && Bar is { } bar)
        {
            var (x, y, w, h) = bar.LocalRect;
            var p = FillDirection switch
            {
                Direction.LeftToRight => new Vector3(x + w * sliderValue, y + h / 2, 0),
                Direction.RightToLeft => new Vector3(x + w * (1 - sliderValue), y + h / 2, 0),
                Direction.BottomToTop => new Vector3(x + w / 2, y + h * sliderValue, 0),
                _ => new Vector3(x + w / 2, y + h * (1 - sliderValue), 0),
            };
            // Thumb position in the bar's space, then into the thumb parent's space.
            var world = Vector3.Transform(p, bar.Transform.LocalToWorldMatrix);
            Thumb.Position = world with { Z = Thumb.Position.Z };
        }
    }
}
