using Engine;

/// <summary>Shows and hides an effect's children on a timetable that restarts whenever the component is enabled.</summary>
public sealed class FxActiveObjs : Behaviour
{
    public FxActiveObj_Item[] items = [];

    [NonSerialized]
    public float totalTime;

    protected override void OnEnable() => totalTime = 0;

    // A copy gets its own entries, pointing at its own children where the original's pointed inside the original.
    protected override void OnCloned(Component original)
    {
        var from = ((FxActiveObjs)original).Transform;
        items = [.. items.Select(i => i is null ? null! : new FxActiveObj_Item { obj = Map(i.obj, from), lifeTime = i.lifeTime, waitTime = i.waitTime })];
    }

    private SceneObject? Map(SceneObject? obj, Transform from)
    {
        if (obj is null || !obj.Transform.IsChildOf(from)) return obj;
        var names = new Stack<string>();
        for (var t = obj.Transform; t != from; t = t.Parent!) names.Push(t.SceneObject.Name);
        return names.Count == 0 ? SceneObject : Transform.Find(string.Join('/', names))?.SceneObject;
    }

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
