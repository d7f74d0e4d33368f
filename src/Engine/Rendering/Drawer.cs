namespace Engine;

/// <summary>A behaviour that adds to the frame's draw list in the render step, in <see cref="DrawOrder"/>.</summary>
public abstract class Drawer : Behaviour
{
    /// <summary>Lower orders draw first (further back).</summary>
    public int DrawOrder { get; set; }

    protected abstract void Draw(DrawList list);

    internal void CallDraw(DrawList list) => Draw(list);

    protected override void Awake() => EngineWorld.Current.Drawers.Add(this);

    protected override void OnDestroy() => EngineWorld.Current.Drawers.Remove(this);
}
