using System.Numerics;

namespace Engine.UI;

/// <summary>Passes drags and wheel turns on this object to a scroll view (the nearest one above when not set).</summary>
public sealed class UIDragScrollView : Behaviour, IUIEventReceiver
{
    public UIScrollView? ScrollView;

    private IUIEventReceiver? Target
    {
        get
        {
            if (ScrollView is { IsDestroyed: false } sv) return sv;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<UIScrollView>() is { } found) return ScrollView = found;
            }

            return null;
        }
    }

    void IUIEventReceiver.OnDragStart() => Target?.OnDragStart();

    void IUIEventReceiver.OnDrag(Vector2 delta) => Target?.OnDrag(delta);

    void IUIEventReceiver.OnDragEnd() => Target?.OnDragEnd();

    void IUIEventReceiver.OnScroll(float delta) => Target?.OnScroll(delta);
}
