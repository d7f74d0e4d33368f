using System.Numerics;

namespace Engine.UI;

/// <summary>
/// An endless list in a scroll view: its children are laid out <see cref="itemSize"/> apart along the scroll
/// direction, and a child that scrolls more than half the list's length out of the clip centre is moved to
/// the other end and reported through <see cref="onInitializeItem"/> with its new data index.
/// The object sits directly under the scroll view's panel.
/// </summary>
public sealed class UIWrapContent : Behaviour
{
    public delegate void OnInitializeItem(SceneObject go, int wrapIndex, int realIndex);

    /// <summary>Distance between items (units).</summary>
    public int itemSize = 100;

    /// <summary>Children far outside the clip are deactivated.</summary>
    public bool cullContent = true;

    /// <summary>The data indices items may take; equal values mean unbounded.</summary>
    public int minIndex;

    public int maxIndex;

    public OnInitializeItem? onInitializeItem;

    private readonly List<Transform> _children = [];
    private UIScrollView? _scroll;
    private bool _horizontal;

    protected override System.Collections.IEnumerator? Start()
    {
        SortBasedOnScrollMovement();
        WrapContent();
        return null;
    }

    /// <summary>Lays the children out in their current order along the scroll direction and initialises each.</summary>
    public void SortBasedOnScrollMovement()
    {
        _scroll = Transform.Parent?.SceneObject.GetComponent<UIScrollView>();
        _horizontal = _scroll?.Movement == UIScrollView.MovementType.Horizontal;
        _children.Clear();
        for (int i = 0; i < Transform.ChildCount; i++) _children.Add(Transform.GetChild(i));
        Reposition();
    }

    /// <summary>Orders the children by name first, then lays them out.</summary>
    public void SortAlphabetically()
    {
        SortBasedOnScrollMovement();
        _children.Sort((a, b) => string.CompareOrdinal(a.SceneObject.Name, b.SceneObject.Name));
        Reposition();
    }

    private void Reposition()
    {
        for (int i = 0; i < _children.Count; i++)
        {
            var t = _children[i];
            t.LocalPosition = _horizontal ? new Vector3(i * itemSize, 0, 0) : new Vector3(0, -i * itemSize, 0);
            Initialize(t, i);
        }
    }

    private int RealIndex(Transform t) =>
        _horizontal ? (int)MathF.Round(t.LocalPosition.X / itemSize) : (int)MathF.Round(-t.LocalPosition.Y / itemSize);

    private void Initialize(Transform t, int wrapIndex) => onInitializeItem?.Invoke(t.SceneObject, wrapIndex, RealIndex(t));

    /// <summary>Moves the children that left the window around the clip centre to the other end.</summary>
    public void WrapContent()
    {
        if (_children.Count == 0 || itemSize <= 0) return;
        var panel = _scroll?.Panel ?? UIPanel.Find(Transform);
        if (panel is null) return;
        float extents = itemSize * _children.Count * 0.5f;
        var centre = new Vector2(panel.BaseClipRegion.X + panel.ClipOffset.X, panel.BaseClipRegion.Y + panel.ClipOffset.Y)
            - new Vector2(Transform.LocalPosition.X, Transform.LocalPosition.Y);
        bool bounded = minIndex != maxIndex;
        for (int i = 0; i < _children.Count; i++)
        {
            var t = _children[i];
            var p = t.LocalPosition;
            float distance = _horizontal ? p.X - centre.X : p.Y - centre.Y;
            float shift = distance < -extents ? extents * 2 : distance > extents ? -extents * 2 : 0;
            if (shift != 0)
            {
                var moved = _horizontal ? p with { X = p.X + shift } : p with { Y = p.Y + shift };
                int real = _horizontal ? (int)MathF.Round(moved.X / itemSize) : (int)MathF.Round(-moved.Y / itemSize);
                if (!bounded || (real >= minIndex && real <= maxIndex))
                {
                    t.LocalPosition = moved;
                    Initialize(t, i);
                    distance += shift;
                }
            }

            if (cullContent)
            {
                float half = (_horizontal ? panel.BaseClipRegion.Z : panel.BaseClipRegion.W) * 0.5f + itemSize;
                bool visible = MathF.Abs(distance) <= half;
                if (t.SceneObject.ActiveSelf != visible) t.SceneObject.SetActive(visible);
            }
        }
    }

    protected override void Update() => WrapContent();
}
