using Engine;

namespace Orvex.WidgetUI;

/// <summary>
/// The controller of a widget UI window: the window module drives its life cycle (init, before-open, open,
/// close), and code and scripts find the window's controls through it.
/// </summary>
public class WidgetUIController : KBehaviour, IUIWindow
{
    /// <summary>The window asset's name.</summary>
    public string UITemplateName = string.Empty;

    /// <summary>The window's registry name (the template name except for dynamic copies).</summary>
    public string UIName = string.Empty;

    public virtual void OnInit() { }

    /// <summary>Decides when (and whether) the window opens; the base opens at once.</summary>
    public virtual void BeforeOpen(object?[] onOpenArgs, Action doOpen)
    {
        ArgumentNullException.ThrowIfNull(doOpen);
        doOpen();
    }

    public virtual void OnOpen(object?[] args) { }

    public virtual void OnClose() { }

    public virtual void OnUpdate() { }

    public virtual void OnFixedUpdate() { }

    protected override void Update() => OnUpdate();

    protected override void FixedUpdate() => OnFixedUpdate();

    public object? GetControl(string typeName, string uri) => GetControl(typeName, uri, null, true);

    public object? GetControl(string typeName, string uri, Transform? findTrans, bool isLog = true) =>
        UIControls.GetControl(this, CachedTransform, typeName, uri, findTrans, isLog);

    public object? GetControl(Type type, string uri, Transform? findTrans = null, bool isLog = true) =>
        UIControls.GetControl(this, CachedTransform, type, uri, findTrans, isLog);

    public T? GetControl<T>(string uri, Transform? findTrans = null, bool isLog = true) where T : class =>
        GetControl(typeof(T), uri, findTrans, isLog) as T;

    /// <summary>The component T of the first descendant (depth-first, in child order) named <paramref name="name"/>.</summary>
    public T? FindControl<T>(string name) where T : class => UIControls.FindControl<T>(CachedTransform, name);

    public SceneObject? FindSceneObject(string name) => UIControls.FindSceneObject(CachedTransform, name);

    public static Transform? DFSFindObject(Transform parent, string name) => UIControls.DFSFindObject(parent, name);

    public void DestroySceneObjectChildren(SceneObject go) => UIControls.DestroyChildren(go);

    public void OpenWindow(string uiName, params object?[] args) => WidgetUIModule.Instance.OpenWindow(uiName, args);

    public void CloseWindow(string? uiName = null) => WidgetUIModule.Instance.CloseWindow(uiName ?? UIName);

    public void Destroy(string? uiName = null) => WidgetUIModule.Instance.DestroyWindow(uiName ?? UIName);

    public void CallUI<T>(Action<T?, object?[]> callback) where T : WidgetUIController => WidgetUIModule.Instance.CallUI(callback);

    public T? GetFromArgs<T>(object?[]? openArgs, int offset, bool isLog = true) => UIControls.GetFromArgs<T>(openArgs, offset, isLog);
}
