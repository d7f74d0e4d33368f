using System.Numerics;

namespace Engine.UI;

/// <summary>Places its children in cells of a fixed size, in rows or columns; <see cref="Reposition"/> lays them out.</summary>
public sealed class UIGrid : Behaviour
{
    public enum ArrangementType
    {
        Horizontal,
        Vertical,
    }

    public enum SortingType
    {
        None,
        Alphabetic,
        Custom,
    }

    public ArrangementType Arrangement = ArrangementType.Horizontal;

    public SortingType Sorting;

    /// <summary>Order for <see cref="SortingType.Custom"/>.</summary>
    [NonSerialized]
    public Comparison<Transform>? SortComparer;

    /// <summary>Where the grid's origin lies in the laid-out block.</summary>
    public UIWidget.Pivot PivotPoint = UIWidget.Pivot.TopLeft;

    /// <summary>Cells per row (or per column when vertical); 0 puts everything in one line.</summary>
    public int MaxPerLine;

    public float CellWidth = 200f;

    public float CellHeight = 200f;

    /// <summary>Leaves inactive children out of the layout.</summary>
    public bool HideInactive = true;

    /// <summary>Set to lay out in the next update.</summary>
    public bool RepositionNow;

    [NonSerialized]
    public Action? OnReposition;

    /// <summary>The children that take part, in layout order.</summary>
    public List<Transform> GetChildList()
    {
        var list = new List<Transform>();
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var c = Transform.GetChild(i);
            if (!HideInactive || c.SceneObject.ActiveSelf) list.Add(c);
        }

        switch (Sorting)
        {
            case SortingType.Alphabetic:
                var byName = list.OrderBy(t => t.SceneObject.Name, StringComparer.Ordinal).ToList();
                list.Clear();
                list.AddRange(byName);
                break;
            case SortingType.Custom when SortComparer is not null:
                var sorted = list.Order(Comparer<Transform>.Create(SortComparer)).ToList();
                list.Clear();
                list.AddRange(sorted);
                break;
        }

        return list;
    }

    /// <summary>Lays the children out now.</summary>
    public void Reposition()
    {
        RepositionNow = false;
        var list = GetChildList();
        if (list.Count == 0)
        {
            OnReposition?.Invoke();
            return;
        }

        int perLine = MaxPerLine > 0 ? MaxPerLine : int.MaxValue;
        int lines = (list.Count + perLine - 1) / perLine;
        int inLine = Math.Min(list.Count, perLine);
        int cols = Arrangement == ArrangementType.Horizontal ? inLine : lines;
        int rows = Arrangement == ArrangementType.Horizontal ? lines : inLine;
        var po = UIWidget.GetPivotOffset(PivotPoint);
        float ox = -po.X * (cols - 1) * CellWidth;
        float oy = (1 - po.Y) * (rows - 1) * CellHeight;
        for (int i = 0; i < list.Count; i++)
        {
            int a = i % perLine, b = i / perLine;
            int col = Arrangement == ArrangementType.Horizontal ? a : b;
            int row = Arrangement == ArrangementType.Horizontal ? b : a;
            var t = list[i];
            t.LocalPosition = new Vector3(ox + col * CellWidth, oy - row * CellHeight, t.LocalPosition.Z);
        }

        OnReposition?.Invoke();
    }

    protected override System.Collections.IEnumerator? Start()
    {
        Reposition();
        return null;
    }

    protected override void Update()
    {
        if (RepositionNow) Reposition();
    }
}
