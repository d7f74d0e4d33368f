/*
 * Keeps a record for each canvas window and takes it from loading through opening and closing to
 * destruction. LoadWindow stores the record and starts LoadUIAssetBundle, which gets the asset and
 * controller from the bridge and passes them to UIWindowLifecycle for the first initialisation.
 * Opens and calls that arrive earlier wait in the record until then. Dynamic windows are clones of
 * a template window, which is loaded first if necessary; closing a clone destroys it, while
 * closing a template window only hides it.
 */
using System.Collections;
using Engine;

namespace Orvex.UI;

/// <summary>The registry of canvas UI windows: the widget UI module's design for windows of the canvas UI.</summary>
public sealed partial class UIModule
{
    private static UIModule? s_instance;

    static UIModule() => ProcessState.RegisterReset(static () =>
    {
        s_instance = null;
        OnInitEvent = OnOpenEvent = OnCloseEvent = null;
    });

    /// <summary>
    /// Raised after the controller's OnInit and before its first open.
    /// </summary>
    public static Action<UIController>? OnInitEvent;

    public static Action<UIController>? OnOpenEvent;

    /// <summary>
    /// Raised after OnClose, also when a window that is already shown is opened again, because that
    /// closes it first.
    /// </summary>
    public static Action<UIController>? OnCloseEvent;

    private UIModule()
    {
        UiBridge = UIWindowLifecycle.SelectBridge<IUIBridge>(static () => new CanvasUIBridge());
        // s_instance is still unset here, so a bridge must not read Instance in InitBridge: that
        // would construct another module, and so on without end.
        UiBridge.InitBridge();
    }

    public static UIModule Instance => s_instance ??= new UIModule();

    /// <summary>
    /// Keyed by instance name, which for a template window equals the template name.
    /// CloseAllWindows relies on the order of the entries.
    /// </summary>
    public OrderedDictionary<string, UILoadState> UIWindows { get; } = new(StringComparer.Ordinal);

    public int LoadingWindowCount { get; private set; }

    public IUIBridge UiBridge { get; }

    public UILoadState OpenWindow(string uiTemplateName, params object?[] args)
    {
        // A known name may also be that of a dynamic copy; an unknown one is taken as a template
        // name and loaded.
        if (UIWindows.TryGetValue(uiTemplateName, out var state))
        {
            OnOpen(state, args);
            return state;
        }

        return LoadWindow(uiTemplateName, true, args);
    }

    public UILoadState OpenWindow<T>(params object?[] args) where T : UIController => OpenWindow(WidgetUI.WidgetUIModule.NameOf(typeof(T)), args);

    public void CloseWindow(Type t) => CloseWindow(WidgetUI.WidgetUIModule.NameOf(t));

    public void CloseWindow<T>() where T : UIController => CloseWindow(WidgetUI.WidgetUIModule.NameOf(typeof(T)));

    public void CloseWindow(string name)
    {
        if (!UIWindows.TryGetValue(name, out var state))
        {
            if (Application.IsDevelopmentBuild) Log.Warning("[CloseWindow]没有加载的UIWindow: {0}", name);
            return;
        }

        if (state.IsLoading && Application.IsDevelopmentBuild) Log.Info("[CloseWindow]IsLoading的{0}", name);
        // Close returns false for a window that is still loading, so its record stays and only the
        // pending open is dropped.
        if (UIWindowLifecycle.Close(state, s_raiseClosed) && !state.IsStaticUI) DestroyWindow(name);
    }

    public bool IsOpen(string name) => UIWindows.TryGetValue(name, out var s) && UIWindowLifecycle.IsOpen(s);

    public bool IsOpen<T>() where T : UIController => IsOpen(WidgetUI.WidgetUIModule.NameOf(typeof(T)));

    /// <summary>
    /// True as soon as the record exists, even while the window is still loading.
    /// </summary>
    public bool IsLoad(string name) => UIWindows.ContainsKey(name);

    public UIController? GetUIBase(string name) => UIWindows.TryGetValue(name, out var s) ? s.UIWindow : null;

    public UILoadState? _GetUIState(string name) => UIWindows.TryGetValue(name, out var s) ? s : null;

    public void ToggleWindow(string name, params object?[] args)
    {
        // A loading window does not count as open, so toggling it schedules an open; a second
        // toggle during the load leaves that open pending.
        if (IsOpen(name)) CloseWindow(name);
        else OpenWindow(name, args);
    }

    public void ToggleWindow<T>(params object?[] args) where T : UIController => ToggleWindow(WidgetUI.WidgetUIModule.NameOf(typeof(T)), args);

    public void CallUI(string uiTemplateName, Action<UIController, object?[]> callback, params object?[]? args)
    {
        Debuger.Assert(callback is not null, "CallUI needs a callback");
        // Loads the template without opening it. While the load runs, the callback is queued in
        // the record and called after initialisation.
        if (!UIWindows.TryGetValue(uiTemplateName, out var state)) state = LoadWindow(uiTemplateName, false, []);
        Call(state, callback!, args);
    }

    public void CallUI<T>(Action<T?, object?[]> callback) where T : UIController => CallUI(callback, []);

    public void CallUI<T>(Action<T?, object?[]> callback, params object?[]? args) where T : UIController
    {
        Debuger.Assert(callback is not null, "CallUI needs a callback");
        // The callback receives null when the window's controller is not a T.
        CallUI(WidgetUI.WidgetUIModule.NameOf(typeof(T)), (c, a) => callback!(c as T, a), args);
    }

    public UILoadState? CallDynamicUI(string uiName, Action<UIController, object?[]> callback, params object?[]? args)
    {
        Debuger.Assert(callback is not null, "CallDynamicUI needs a callback");
        // An instance name does not tell which template to load, so an unknown one is an error
        // here, unlike in CallUI.
        if (!UIWindows.TryGetValue(uiName, out var state))
        {
            Log.Error("找不到UIState: {0}", uiName);
            return null;
        }

        Call(state, callback!, args);
        return state;
    }

    public UILoadState LoadWindow(string windowTemplateName, bool openWhenFinish, params object?[]? args)
    {
        if (UIWindows.ContainsKey(windowTemplateName))
        {
            Log.Error("[LoadWindow]多次重复LoadWindow: {0}", windowTemplateName);
            Debuger.Assert(false, "[LoadWindow]多次重复LoadWindow: {0}", windowTemplateName);
        }

        var state = new UILoadState(windowTemplateName, windowTemplateName)
        {
            IsStaticUI = true,
            OpenArgs = args,
            OpenWhenFinish = openWhenFinish,
        };
        // The record is stored before the routine starts, so requests made during the load find it
        // and do not start a second one.
        UIWindows[windowTemplateName] = state;
        KResourceModule.Instance.StartRoutine(LoadUIAssetBundle(state, null));
        return state;
    }

    public RoutineHandle? ReloadWindow(string windowTemplateName, Action<object?, string?>? callback)
    {
        // Reloading needs a loaded window; the same record is reused, and the old window object
        // stays until its replacement has arrived.
        if (!UIWindows.TryGetValue(windowTemplateName, out var state) || state.UIWindow is null)
        {
            Log.Info("{0} has been destroyed", windowTemplateName);
            return null;
        }

        return KResourceModule.Instance.StartRoutine(LoadUIAssetBundle(state, callback));
    }

    public UILoadState OpenDynamicWindow(string template, string instanceName, params object?[]? args)
    {
        if (UIWindows.TryGetValue(instanceName, out var existing))
        {
            OnOpen(existing, args);
            return existing;
        }

        var state = new UILoadState(template, instanceName) { IsStaticUI = false, IsLoading = true, OpenWhenFinish = true, OpenArgs = args };
        UIWindows[instanceName] = state;
        // Runs at once when the template is loaded, otherwise after its load; the template itself
        // is not opened by this call.
        CallUI(template, (templateController, _) =>
        {
            // The callback may run much later, so it continues only if this very record is still
            // registered under the name.
            if (!UIWindows.TryGetValue(instanceName, out var record) || record != state) return;
            var clone = SceneObject.Instantiate(templateController.CachedSceneObject);
            clone.Name = instanceName;
            var controller = clone.GetComponent<UIController>()!;
            UiBridge.UIObjectFilter(controller, clone);
            // IsLoading, UIName and UIWindow must be set before InitWindow: with IsLoading true,
            // Open would only schedule the open again, and closing an unwanted copy looks it up by
            // UIName.
            state.IsLoading = false;
            controller.UITemplateName = template;
            controller.UIName = instanceName;
            state.UIWindow = controller;
            // OpenWhenFinish is read now, not when the copy was requested. If CloseWindow cleared
            // it meanwhile, the copy is initialised, then closed and destroyed.
            InitWindow(state, controller, state.OpenWhenFinish, state.OpenArgs);
        });
        return state;
    }

    /// <summary>Destroys the window's object, releases its loader and forgets the record.</summary>
    public void DestroyWindow(string uiTemplateName)
    {
        // A window still loading has no controller yet, so it also ends here and keeps its record.
        if (!UIWindows.TryGetValue(uiTemplateName, out var state) || state.UIWindow is null)
        {
            Log.Info("{0} has been destroyed", uiTemplateName);
            return;
        }

        EngineObject.Destroy(state.UIWindow.CachedSceneObject);
        state.UIResourceLoader?.Release();
        state.UIResourceLoader = null;
        state.UIWindow = null;
        UIWindows.Remove(uiTemplateName);
    }

    public void DestroyAllWindows()
    {
        // The names are copied first because DestroyWindow removes entries from UIWindows.
        foreach (var name in UIWindows.Keys.ToList()) DestroyWindow(name);
    }

    public void CloseAllWindows()
    {
        // Takes a snapshot, since closing a copy removes its entry, and closes from the end: with
        // A, B and C open, the order is C, B, A. Hidden and loading windows are left out.
        var open = UIWindows.Keys.Where(IsOpen).ToList();
        for (int i = open.Count - 1; i >= 0; i--) CloseWindow(open[i]);
    }

    private IEnumerator LoadUIAssetBundle(UILoadState state, Action<object?, string?>? callback)
    {
        // Only a reload finds a loader here; it is released before the asset is requested again.
        if (state.UIResourceLoader is { } old)
        {
            old.Release();
            KResourceModule.Collect();
            Log.Info("Release UI ResourceLoader: {0}", old.Url);
            state.UIResourceLoader = null;
        }

        LoadingWindowCount++;
        var request = new UILoadRequest();
        // The bridge's routine has to finish before request.Asset is read.
        yield return UiBridge.LoadUIAsset(state, request);
        if (request.Asset is not SceneObject uiObj) yield break;
        // Hidden before initialisation, because Open treats an active object as already shown and
        // would run OnClose and its event before the first OnOpen.
        uiObj.SetActive(false);
        uiObj.Name = state.TemplateName;
        var controller = UiBridge.CreateUIController(uiObj, state.TemplateName);
        if (state.UIWindow is { } previous)
        {
            Log.Info("Destroy exist UI Window, maybe for reload");
            // On a reload the old object goes only now, when the new controller is ready to take
            // its place.
            EngineObject.Destroy(previous.CachedSceneObject);
        }

        state.UIWindow = controller;
        controller.UITemplateName = state.TemplateName;
        controller.UIName = state.TemplateName;
        UiBridge.UIObjectFilter(controller, uiObj);
        state.IsLoading = false;
        InitWindow(state, controller, state.OpenWhenFinish, state.OpenArgs);
        LoadingWindowCount--;
        if (LoadingWindowCount < 0) Log.Error("Error ---- LoadingWindowCount - 1 < 0");
        // Both arguments are null, so the call tells only that the new window has been
        // initialised.
        callback?.Invoke(null, null);
    }

    private static readonly Action<UIController> s_raiseInited = static w => OnInitEvent?.Invoke(w);

    private static readonly Action<UIController> s_raiseOpened = static w => OnOpenEvent?.Invoke(w);

    private static readonly Action<UIController> s_raiseClosed = static w => OnCloseEvent?.Invoke(w);

    /// <summary>
    /// The last argument runs for a dynamic copy that is not to be opened; CloseWindow then hides
    /// it, runs its close hooks and destroys it.
    /// </summary>
    private void InitWindow(UILoadState state, UIController controller, bool open, object?[]? args) =>
        UIWindowLifecycle.Init(state, controller, open, args, s_raiseInited, s_raiseClosed, s_raiseOpened, () => CloseWindow(controller.UIName));

    private static void OnOpen(UILoadState state, object?[]? args) => UIWindowLifecycle.Open(state, args, s_raiseClosed, s_raiseOpened);

    private static void Call(UILoadState state, Action<UIController, object?[]> callback, object?[]? args) => UIWindowLifecycle.Call(state, callback, args);
}
