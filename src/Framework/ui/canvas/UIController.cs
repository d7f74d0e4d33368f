/*
 * Gives canvas window classes overridable life-cycle hooks plus shortcuts for finding controls and
 * reaching other windows. UIWindowLifecycle drives the hooks: OnInit after loading, BeforeOpen and
 * OnOpen for an open, OnClose for a close. Lookups go to UIControls with this window's transform
 * as the root, and window calls go to UIModule.Instance.
 */
using Engine;

namespace Orvex.UI;

/// <summary>The controller of a canvas UI window (same life cycle as the widget UI's, without per-frame hooks).</summary>
public class UIController : KBehaviour, IUIWindow
{
    public string UITemplateName = string.Empty;

    public string UIName = string.Empty;

    public virtual void OnInit() { }

    /// <summary>
    /// The window is activated, and OnOpen runs, only inside doOpen. An override may delay that
    /// call, but the window stays hidden until it is made.
    /// </summary>
    public virtual void BeforeOpen(object?[] onOpenArgs, Action doOpen)
    {
        ArgumentNullException.ThrowIfNull(doOpen);
        doOpen();
    }

    public virtual void OnOpen(object?[] args) { }

    public virtual void OnClose() { }

    public object? GetControl(string typeName, string uri) => GetControl(typeName, uri, null, true);

    public object? GetControl(string typeName, string uri, Transform? findTrans, bool isLog = true) =>
        UIControls.GetControl(this, CachedTransform, typeName, uri, findTrans, isLog);

    public object? GetControl(Type type, string uri, Transform? findTrans = null, bool isLog = true) =>
        UIControls.GetControl(this, CachedTransform, type, uri, findTrans, isLog);

    /// <summary>
    /// With SceneObject or Transform as T, the result is the found object itself, not a component
    /// on it.
    /// </summary>
    public T? GetControl<T>(string uri, Transform? findTrans = null, bool isLog = true) where T : class =>
        GetControl(typeof(T), uri, findTrans, isLog) as T;

    public T? FindControl<T>(string name) where T : class => UIControls.FindControl<T>(CachedTransform, name);

    public SceneObject? FindSceneObject(string name) => UIControls.FindSceneObject(CachedTransform, name);

    public static Transform? DFSFindObject(Transform parent, string name) => UIControls.DFSFindObject(parent, name);

    public void DestroySceneObjectChildren(SceneObject go) => UIControls.DestroyChildren(go);

    public void OpenWindow(string uiName, params object?[] args) => UIModule.Instance.OpenWindow(uiName, args);

    /// <summary>
    /// Without a name the window closes itself; for a dynamic copy UIName is the instance name,
    /// which is its key in UIWindows.
    /// </summary>
    public void CloseWindow(string? uiName = null) => UIModule.Instance.CloseWindow(uiName ?? UIName);

    public void CallUI<T>(Action<T?, object?[]> callback) where T : UIController => UIModule.Instance.CallUI(callback);

    public T? GetFromArgs<T>(object?[]? openArgs, int offset, bool isLog = true) => UIControls.GetFromArgs<T>(openArgs, offset, isLog);
}
