namespace Orvex;

/// <summary>
/// What the widget and canvas window modules share: the choice of bridge, and the window life cycle (open,
/// or schedule the open of a loading window; close; first initialisation; the calls queued while a window loads).
/// </summary>
internal static class UIWindowLifecycle
{
    /// <summary>The bridge named by the setting "UIModuleBridge" when it is registered and of the module's kind, else the default.</summary>
    public static TBridge SelectBridge<TBridge>(Func<TBridge> fallback)
        where TBridge : class
    {
        var bridgeName = AppEngine.GetConfig("Orvex.UI", "UIModuleBridge", false);
        if (!string.IsNullOrEmpty(bridgeName))
        {
            if (UIClassRegistry.Create(bridgeName) is TBridge bridge)
            {
                Log.Debug("Use UI Bridge: {0}", bridgeName);
                return bridge;
            }

            if (!UIClassRegistry.IsRegistered(bridgeName)) Log.Error("Cannot find UIBridge Type: {0}", bridgeName);
        }

        return fallback();
    }

    public static bool IsOpen<TWindow>(IUIWindowRecord<TWindow> state)
        where TWindow : class, IUIWindow =>
        !state.Loading && state.Window is { } w && !w.SceneObject.IsDestroyed && w.CachedSceneObject.ActiveSelf;

    /// <summary>Opens a loaded window (closing it first when it is shown); a loading one opens when it finishes.
    /// The raise delegates read the module's event when they run (an open may be deferred by the controller).</summary>
    public static void Open<TWindow>(IUIWindowRecord<TWindow> state, object?[]? args, Action<TWindow> raiseClosed, Action<TWindow> raiseOpened)
        where TWindow : class, IUIWindow
    {
        if (state.Loading)
        {
            state.OpenWhenFinish = true;
            state.OpenArgs = args;
            return;
        }

        var window = state.Window!;
        var go = window.CachedSceneObject;
        var openArgs = args ?? [];
        if (go.ActiveSelf)
        {
            window.OnClose();
            raiseClosed(window);
        }

        window.BeforeOpen(openArgs, () =>
        {
            go.SetActive(true);
            window.OnOpen(openArgs);
            raiseOpened(window);
        });
    }

    /// <summary>Hides a loaded window and runs its close hooks; a loading one only loses its pending open. True when it was closed.</summary>
    public static bool Close<TWindow>(IUIWindowRecord<TWindow> state, Action<TWindow> raiseClosed)
        where TWindow : class, IUIWindow
    {
        if (state.Loading)
        {
            state.OpenWhenFinish = false;
            return false;
        }

        var window = state.Window!;
        window.CachedSceneObject.SetActive(false);
        window.OnClose();
        raiseClosed(window);
        return true;
    }

    /// <summary>Runs the callback now for a loaded window, or queues it until the window has loaded.</summary>
    public static void Call<TWindow>(IUIWindowRecord<TWindow> state, Action<TWindow, object?[]> callback, object?[]? args)
        where TWindow : class, IUIWindow
    {
        if (state.Loading)
        {
            state.CallbacksWhenFinish.Enqueue(callback);
            state.CallbacksArgsWhenFinish.Enqueue(args ?? []);
        }
        else
        {
            callback(state.Window!, args ?? []);
        }
    }

    /// <summary>
    /// First initialisation of a loaded window: init hooks, then open it, keep it hidden (ordinary windows) or
    /// close it (dynamic copies, through <paramref name="closeCopy"/>, which skips the queued calls), then the queued calls.
    /// </summary>
    public static void Init<TWindow>(
        IUIWindowRecord<TWindow> state, TWindow controller, bool open, object?[]? args,
        Action<TWindow> raiseInited, Action<TWindow> raiseClosed, Action<TWindow> raiseOpened, Action closeCopy)
        where TWindow : class, IUIWindow
    {
        controller.OnInit();
        raiseInited(controller);
        if (open)
        {
            Open(state, args, raiseClosed, raiseOpened);
        }
        else if (state.StaticUI)
        {
            controller.CachedSceneObject.SetActive(false);
        }
        else
        {
            closeCopy();
            return;
        }

        RunQueued(state);
    }

    /// <summary>Runs the calls that waited for the window to load, in the order they were queued.</summary>
    public static void RunQueued<TWindow>(IUIWindowRecord<TWindow> state)
        where TWindow : class, IUIWindow
    {
        if (state.Window is not { } window) return;
        while (state.CallbacksWhenFinish.Count > 0)
        {
            var cb = state.CallbacksWhenFinish.Dequeue();
            var a = state.CallbacksArgsWhenFinish.Count > 0 ? state.CallbacksArgsWhenFinish.Dequeue() : [];
            cb(window, a);
        }
    }
}
