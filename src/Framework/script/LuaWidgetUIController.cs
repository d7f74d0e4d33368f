using Engine;
using Engine.UI;
using Orvex.WidgetUI;

namespace Tambric;

/// <summary>
/// The window controller of script-driven windows: closing, every frame, every fixed step and destruction
/// run the actions the scripts registered. Initialisation and opening keep the base behaviour.
/// </summary>
public class LuaWidgetUIController : WidgetUIController
{
    public event Action? _onCloseEvent;

    public event Action? _onUpdateEvent;

    public event Action? _onFixedUpdateEvent;

    public event Action? _onDestroyEvent;

    public void SetOnCloseEvent(Action? fun) => _onCloseEvent = fun;

    public void SetOnUpdateEvent(Action? fun) => _onUpdateEvent = fun;

    public void SetOnFixedUpdateEvent(Action? fun) => _onFixedUpdateEvent = fun;

    public void SetDestroyEvent(Action? fun) => _onDestroyEvent = fun;

    public override void OnClose() => _onCloseEvent?.Invoke();

    public override void OnUpdate() => _onUpdateEvent?.Invoke();

    public override void OnFixedUpdate() => _onFixedUpdateEvent?.Invoke();

    /// <summary>The widget UI root above the window, or null.</summary>
    public UIRoot? GetUIRoot() => UITools.GetRoot(CachedSceneObject);

    /// <summary>A copy of <paramref name="template"/> under <paramref name="parent"/> (the widget UI's child creation).</summary>
    public SceneObject AddChild(SceneObject parent, SceneObject template) => UITools.AddChild(parent, template);

    protected override void OnDestroy()
    {
        try
        {
            _onDestroyEvent?.Invoke();
        }
        finally
        {
            _onCloseEvent = _onUpdateEvent = _onFixedUpdateEvent = _onDestroyEvent = null;
            base.OnDestroy();
        }
    }
}
