using Engine;
using Engine.UI;

namespace Tambric;

/// <summary>
/// A script behaviour for objects of the 3D scene that also sends the object's pointer events to the table
/// ("onPointerClick", "onDrag", ... with the table and the event data). The events come through the
/// object's <see cref="PointerEventNotifier"/>; without one, none arrive.
/// </summary>
public class Lua3DBehaviour : LuaBehaviour, IScriptBehaviourProxy
{
    /// <summary>The object's 3D behaviour (added when missing), with its notifier pointed at it, bound to the table.</summary>
    public static new Lua3DBehaviour Bind(SceneObject attach, LuaTable table)
    {
        ArgumentNullException.ThrowIfNull(attach);
        var behaviour = attach.GetComponent<Lua3DBehaviour>() ?? attach.AddComponent<Lua3DBehaviour>();
        behaviour.InitNotifier();
        behaviour.bindTable(table);
        return behaviour;
    }

    /// <summary>Points the object's <see cref="PointerEventNotifier"/>, when it has one, at this behaviour.</summary>
    public void InitNotifier()
    {
        if (GetComponent<PointerEventNotifier>() is { } notifier) notifier.Proxy = this;
    }

    public void OnPointerClick(PointerEventData eventData) => CallLuaFunction("onPointerClick", eventData);

    public void OnPointerDown(PointerEventData eventData) => CallLuaFunction("onPointerDown", eventData);

    public void OnPointerUp(PointerEventData eventData) => CallLuaFunction("onPointerUp", eventData);

    public void OnPointerEnter(PointerEventData eventData) => CallLuaFunction("onPointerEnter", eventData);

    public void OnPointerExit(PointerEventData eventData) => CallLuaFunction("onPointerExit", eventData);

    public void OnBeginDrag(PointerEventData eventData) => CallLuaFunction("onBeginDrag", eventData);

    public void OnDrag(PointerEventData eventData) => CallLuaFunction("onDrag", eventData);

    public void OnDrop(PointerEventData eventData) => CallLuaFunction("onDrop", eventData);

    public void OnEndDrag(PointerEventData eventData) => CallLuaFunction("onEndDrag", eventData);

    protected override void OnDestroy()
    {
        if (GetComponent<PointerEventNotifier>() is { } notifier && ReferenceEquals(notifier.Proxy, this)) notifier.Proxy = null;
        base.OnDestroy();
    }
}
