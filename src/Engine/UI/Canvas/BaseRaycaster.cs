namespace Engine.UI;

/// <summary>Finds what a pointer is over, for the event system; active raycasters register themselves.</summary>
public abstract class BaseRaycaster : Behaviour
{
    private static readonly List<BaseRaycaster> s_all = [];

    static BaseRaycaster() => ProcessState.RegisterReset(s_all.Clear);

    public static IReadOnlyList<BaseRaycaster> All => s_all;

    /// <summary>Results of raycasters with a higher priority come first.</summary>
    public virtual int SortOrderPriority => int.MinValue;

    public virtual int RenderOrderPriority => int.MinValue;

    /// <summary>Appends the hits at the pointer's position.</summary>
    public abstract void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList);

    protected override void OnEnable()
    {
        if (!s_all.Contains(this)) s_all.Add(this);
    }

    protected override void OnDisable() => s_all.Remove(this);
}
