/*
 * Keeps one UILoadState per window name in UIWindows, and every open, close, call or destroy
 * request starts by looking its name up there. A name without a record goes through LoadWindow,
 * which registers the record and then starts the LoadUIAssetBundle routine. That routine gets the
 * asset from the bridge, attaches a controller and passes both to UIWindowLifecycle through
 * InitWindow. A dynamic copy waits for its template through CallUI, then clones the template's
 * object and goes through the same InitWindow step. The static event fields belong to the process,
 * not to one module instance.
 */
using System.Collections;
using Engine;

namespace Orvex.WidgetUI;

/// <summary>
/// The registry of widget UI windows: loads them by name through the bridge, opens, closes, reloads and
/// destroys them, and drives their controllers' life cycle.
/// </summary>
public sealed class WidgetUIModule
{
    private static WidgetUIModule? s_instance;

    /// <summary>
    /// Registered once, when the type is first used. The reset clears the handlers along with the
    /// instance, so subscribers must attach again afterwards.
    /// </summary>
    static WidgetUIModule() => ProcessState.RegisterReset(static () =>
    {
        s_instance = null;
        OnInitEvent = OnOpenEvent = OnCloseEvent = null;
    });

    public static Action<WidgetUIController>? OnInitEvent;

    public static Action<WidgetUIController>? OnOpenEvent;

    public static Action<WidgetUIController>? OnCloseEvent;

    private WidgetUIModule()
    {
        UiBridge = UIWindowLifecycle.SelectBridge<IWidgetUIBridge>(static () => new WidgetUIBridge());
        UiBridge.InitBridge();
    }

    /// <summary>
    /// Built on first access, which also selects and initialises the bridge. After a reset the next
    /// access makes a new module with an empty registry.
    /// </summary>
    public static WidgetUIModule Instance => s_instance ??= new WidgetUIModule();

    /// <summary>Window records by name, in the order they were made.</summary>
    public OrderedDictionary<string, UILoadState> UIWindows { get; set; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Raised before the bridge is asked for an asset and lowered after InitWindow returns. Reloads
    /// count as well; a dynamic copy adds nothing itself, only the load of its template does.
    /// </summary>
    public int LoadingWindowCount { get; set; }

    public IWidgetUIBridge UiBridge { get; set; }

    /// <summary>The window name of a controller class: its name without the first three characters ("KUILogin" is "Login").</summary>
    public static string NameOf(Type t)
    {
        ArgumentNullException.ThrowIfNull(t);
        // Names of three characters or fewer are kept whole, because cutting them would leave
        // nothing: "KUIA" gives "A", but "KUI" stays "KUI".
        return t.Name.Length > 3 ? t.Name[3..] : t.Name;
    }

    public UILoadState OpenWindow(string uiTemplateName, params object?[] args)
    {
        // A record exists from the moment loading starts, so a second open during the load reaches
        // OnOpen instead of starting another load.
        if (UIWindows.TryGetValue(uiTemplateName, out var state))
        {
            OnOpen(state, args);
            return state;
        }

        return LoadWindow(uiTemplateName, true, args);
    }

    public UILoadState OpenWindow<T>(params object?[] args) where T : WidgetUIController => OpenWindow(NameOf(typeof(T)), args);

    public void CloseWindow(Type t) => CloseWindow(NameOf(t));

    public void CloseWindow<T>() where T : WidgetUIController => CloseWindow(NameOf(typeof(T)));

    public void CloseWindow(string name)
    {
        if (!UIWindows.TryGetValue(name, out var state))
        {
            if (Application.IsDevelopmentBuild) Log.Warning("[CloseWindow]没有加载的UIWindow: {0}", name);
            return;
        }

        if (state.IsLoading && Application.IsDevelopmentBuild) Log.Info("[CloseWindow]IsLoading的{0}", name);
        // Ordinary windows stay registered and loaded after closing, ready to be opened again
        // without a load. A dynamic copy is destroyed, but only when Close returns true.
        if (UIWindowLifecycle.Close(state, s_raiseClosed) && !state.IsStaticUI) DestroyWindow(name);
    }

    public bool IsOpen(string name) => UIWindows.TryGetValue(name, out var s) && UIWindowLifecycle.IsOpen(s);

    public bool IsOpen<T>() where T : WidgetUIController => IsOpen(NameOf(typeof(T)));

    /// <summary>
    /// True as soon as the record exists, even while the asset is still loading. GetUIBase tells
    /// more: it gives null both for an unknown name and for a window that has no controller yet.
    /// </summary>
    public bool IsLoad(string name) => UIWindows.ContainsKey(name);

    public WidgetUIController? GetUIBase(string name) => UIWindows.TryGetValue(name, out var s) ? s.UIWindow : null;

    public UILoadState? _GetUIState(string name) => UIWindows.TryGetValue(name, out var s) ? s : null;

    public void ToggleWindow(string name, params object?[] args)
    {
        if (IsOpen(name)) CloseWindow(name);
        else OpenWindow(name, args);
    }

    public void ToggleWindow<T>(params object?[] args) where T : WidgetUIController => ToggleWindow(NameOf(typeof(T)), args);

    /// <summary>Runs the callback with the window's controller once it has loaded (loading it hidden first when needed).</summary>
    public UILoadState CallUI(string uiTemplateName, Action<WidgetUIController, object?[]> callback, params object?[]? args)
    {
        Debuger.Assert(callback is not null, "CallUI needs a callback");
        // Loading with openWhenFinish false keeps the window hidden; the caller's arguments go to
        // the callback, not into the record's OpenArgs.
        if (!UIWindows.TryGetValue(uiTemplateName, out var state)) state = LoadWindow(uiTemplateName, false, []);
        Call(state, callback!, args);
        return state;
    }

    public UILoadState CallUI<T>(Action<T?, object?[]> callback) where T : WidgetUIController => CallUI(callback, []);

    public UILoadState CallUI<T>(Action<T?, object?[]> callback, params object?[]? args) where T : WidgetUIController
    {
        Debuger.Assert(callback is not null, "CallUI needs a callback");
        // The callback still runs when the controller is not a T, with null as its first argument,
        // so callers must check for that.
        return CallUI(NameOf(typeof(T)), (c, a) => callback!(c as T, a), args);
    }

    /// <summary>As <see cref="CallUI(string, Action{WidgetUIController, object[]}, object[])"/> for an existing record only.</summary>
    public UILoadState? CallDynamicUI(string uiName, Action<WidgetUIController, object?[]> callback, params object?[]? args)
    {
        Debuger.Assert(callback is not null, "CallDynamicUI needs a callback");
        // A copy's name does not tell which template it was made from, so an unknown name cannot
        // be loaded here; it is logged and null is returned.
        if (!UIWindows.TryGetValue(uiName, out var state))
        {
            Log.Error("找不到UIState: {0}", uiName);
            return null;
        }

        Call(state, callback!, args);
        return state;
    }

    /// <summary>Makes the record and starts loading the window.</summary>
    public UILoadState LoadWindow(string windowTemplateName, bool openWhenFinish, params object?[]? args)
    {
        // Callers must first check that the name has no record, as OpenWindow and CallUI do.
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
        // Registered before the routine starts, so that requests made during the load find this
        // record.
        UIWindows[windowTemplateName] = state;
        KResourceModule.Instance.StartRoutine(LoadUIAssetBundle(state, null));
        return state;
    }

    /// <summary>Loads the window's asset again and replaces the loaded window; null when there is no loaded window.</summary>
    public RoutineHandle? ReloadWindow(string windowTemplateName, Action<object?, string?>? callback)
    {
        // A reload needs a controller to replace. Otherwise null is returned and the callback is
        // not invoked.
        if (!UIWindows.TryGetValue(windowTemplateName, out var state) || state.UIWindow is null)
        {
            Log.Info("{0} has been destroyed", windowTemplateName);
            return null;
        }

        return KResourceModule.Instance.StartRoutine(LoadUIAssetBundle(state, callback));
    }

    /// <summary>A new copy of a window under another name (one per seat, say); copies are destroyed when closed.</summary>
    public UILoadState OpenDynamicWindow(string template, string instanceName, LayerConst layer = LayerConst.Win, params object?[]? args)
    {
        // An existing copy is only opened with the new arguments; the template and layer passed in
        // this time are ignored.
        if (UIWindows.TryGetValue(instanceName, out var existing))
        {
            OnOpen(existing, args);
            return existing;
        }

        var state = new UILoadState(template, instanceName)
        {
            IsStaticUI = false,
            IsLoading = true,
            OpenWhenFinish = true,
            OpenArgs = args,
            UIType = layer,
        };
        // Must come before CallUI, because the callback gives up unless the registry holds this
        // record.
        UIWindows[instanceName] = state;
        CallUI(template, (templateController, _) =>
        {
            // Compares the record itself, not just the name: a different record registered under
            // the same name must not receive this clone.
            if (!UIWindows.TryGetValue(instanceName, out var record) || record != state) return; // destroyed meanwhile
            var clone = SceneObject.Instantiate(templateController.CachedSceneObject);
            clone.Name = instanceName;
            state.IsLoading = false;
            // The depth comes from the template's record as it is now, or is 0 when that record
            // has gone.
            state.Depth = UIWindows.TryGetValue(template, out var tpl) ? tpl.Depth : 0;
            var controller = clone.GetComponent<WidgetUIController>()!;
            controller.UITemplateName = template;
            controller.UIName = instanceName;
            state.UIWindow = controller;
            UiBridge.UIObjectFilter(state, controller, clone);
            // Both values are read from the record at this point, so changes made to it while the
            // template was loading take effect.
            InitWindow(state, controller, state.OpenWhenFinish, state.OpenArgs);
        });
        return state;
    }

    public void DestroyWindow(string uiTemplateName)
    {
        if (!UIWindows.TryGetValue(uiTemplateName, out var state) || state.UIWindow is null)
        {
            Log.Info("{0} has been destroyed", uiTemplateName);
            return;
        }

        if (state.UIResourceLoader is { } loader)
        {
            // Disposing the loader destroys the window it holds.
            loader.Release(true);
            state.UIResourceLoader = null;
        }
        else
        {
            EngineObject.Destroy(state.UIWindow.CachedSceneObject);
        }

        state.UIWindow = null;
        // The record is still registered here but its UIWindow is already null, which a handler
        // looking the name up during this call would see.
        EventManager.GetInstance().F_Notity(EvtType.DESTROYWINDOW, state.UIType);
        UIWindows.Remove(uiTemplateName);
    }

    public void DestroyAllWindows()
    {
        // Works on a copy of the keys, since DestroyWindow removes entries and would otherwise
        // disturb the enumeration.
        foreach (var name in UIWindows.Keys.ToList()) DestroyWindow(name);
    }

    /// <summary>Destroys the windows made in other scenes, except those marked <see cref="UILoadState.IsForever"/>.</summary>
    public void DestroyWindows(string currentScene)
    {
        var names = UIWindows.Where(kv => kv.Value.CurrentScene != currentScene && !kv.Value.IsForever).Select(kv => kv.Key).ToList();
        foreach (var name in names) DestroyWindow(name);
    }

    public void CloseAllWindows()
    {
        // The names are copied because closing a dynamic copy removes its record. Closing runs
        // from the newest record to the oldest: with A, B and C made in that order and all open, C
        // closes first.
        var open = UIWindows.Keys.Where(IsOpen).ToList();
        for (int i = open.Count - 1; i >= 0; i--) CloseWindow(open[i]);
    }

    private IEnumerator LoadUIAssetBundle(UILoadState state, Action<object?, string?>? callback)
    {
        // Only a reload finds a loader here. It is released before the bridge loads again and
        // stores its new loader in the record.
        if (state.UIResourceLoader is { } old)
        {
            old.Release();
            KResourceModule.Collect();
            Log.Info("Release UI ResourceLoader: {0}", old.Url);
            state.UIResourceLoader = null;
        }

        LoadingWindowCount++;
        var request = new UILoadRequest();
        yield return UiBridge.LoadUIAsset(state, request);
        // A null asset fails this test just as an object of another type does.
        if (request.Asset is not SceneObject uiObj)
        {
            Log.Error("路径无效{0}", request.Path);
            yield break;
        }

        // Hidden before the controller is attached, so a window loaded only for CallUI does not
        // show.
        uiObj.SetActive(false);
        uiObj.Name = state.TemplateName;
        var controller = UiBridge.CreateUIController(uiObj, state.TemplateName);
        // On a reload the previous window is destroyed only once the new asset has arrived and has
        // its controller.
        if (state.UIWindow is { } previous)
        {
            Log.Info("Destroy exist UI Window, maybe for reload");
            EngineObject.Destroy(previous.CachedSceneObject);
        }

        state.UIWindow = controller;
        controller.UITemplateName = state.TemplateName;
        controller.UIName = state.TemplateName;
        UiBridge.UIObjectFilter(state, controller, uiObj);
        // The controller, its names, its parent and this flag are all set before InitWindow,
        // because the life cycle code reads the window and its loading state from the record.
        state.IsLoading = false;
        InitWindow(state, controller, state.OpenWhenFinish, state.OpenArgs);
        LoadingWindowCount--;
        if (LoadingWindowCount < 0) Log.Error("Error ---- LoadingWindowCount - 1 < 0");
        callback?.Invoke(null, null);
    }

    /// <summary>
    /// These three delegates read the event field on each call, so handlers assigned later are
    /// still reached.
    /// </summary>
    private static readonly Action<WidgetUIController> s_raiseInited = static w => OnInitEvent?.Invoke(w);

    private static readonly Action<WidgetUIController> s_raiseOpened = static w => OnOpenEvent?.Invoke(w);

    private static readonly Action<WidgetUIController> s_raiseClosed = static w => OnCloseEvent?.Invoke(w);

    /// <summary>
    /// The close action reads UIName when it runs, so it closes whatever name the controller
    /// carries by then.
    /// </summary>
    private void InitWindow(UILoadState state, WidgetUIController controller, bool open, object?[]? args) =>
        UIWindowLifecycle.Init(state, controller, open, args, s_raiseInited, s_raiseClosed, s_raiseOpened, () => CloseWindow(controller.UIName));

    private static void OnOpen(UILoadState state, object?[]? args) => UIWindowLifecycle.Open(state, args, s_raiseClosed, s_raiseOpened);

    private static void Call(UILoadState state, Action<WidgetUIController, object?[]> callback, object?[]? args) => UIWindowLifecycle.Call(state, callback, args);
}
