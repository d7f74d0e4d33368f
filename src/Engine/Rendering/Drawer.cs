namespace Engine;

/// <summary>A behaviour that adds to the frame's draw list in the render step, in <see cref="DrawOrder"/>.</summary>
public abstract class Drawer : Behaviour
{
    /// <summary>Lower orders draw first (further back).</summary>
    public int DrawOrder { get; set; }

    protected internal abstract void Draw(DrawList list);

    protected internal override void Awake() => EngineWorld.Current.Drawers.Add(this);

    protected internal override void OnDestroy() => EngineWorld.Current.Drawers.Remove(this);
}
