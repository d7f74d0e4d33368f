using Engine;

/// <summary>One entry of an <see cref="FxActiveObjs"/> timetable: shown after <see cref="waitTime"/> for <see cref="lifeTime"/> seconds.</summary>
public sealed class FxActiveObj_Item
{
    public SceneObject? obj;

    public float lifeTime;

    public float waitTime;
}
