using Engine;

/// <summary>Shows and hides an effect's children on a timetable that restarts whenever the component is enabled.</summary>
public sealed class FxActiveObjs : Behaviour
{
    public FxActiveObj_Item[] items = [];

    [NonSerialized]
    public float totalTime;

    protected override void OnEnable() => totalTime = 0;

    protected override void LateUpdate()
    {
        totalTime += Time.DeltaTime;
        foreach (var item in items)
        {
            if (item?.obj is not { IsDestroyed: false } go) continue;
            bool show = item.waitTime < totalTime && totalTime < item.waitTime + item.lifeTime;
            if (go.ActiveSelf != show) go.SetActive(show);
        }
    }
}
