using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Pointer and key events of the widget UI, sent by <see cref="UICamera"/> to the behaviours of the object under
/// the pointer. Every method has an empty default, so a receiver implements only what it needs.
/// </summary>
public interface IUIEventReceiver
{
    void OnHover(bool isOver) { }

    void OnPress(bool isPressed) { }

    void OnClick() { }

    void OnDoubleClick() { }

    void OnSelect(bool selected) { }

    void OnDragStart() { }

    /// <summary>The pointer moved by <paramref name="delta"/> screen pixels (y down) while dragging.</summary>
    void OnDrag(Vector2 delta) { }

    void OnDragEnd() { }

    void OnDrop(SceneObject dragged) { }

    void OnSubmit() { }

    void OnScroll(float delta) { }

    void OnKey(KeyCode key) { }
}
