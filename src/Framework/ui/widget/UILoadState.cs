namespace Orvex.WidgetUI;

/// <summary>The record of one window of the widget UI module.</summary>
public sealed class UILoadState : IUIWindowRecord<WidgetUIController>
{
    public UILoadState(string templateName, string instanceName)
    {
        TemplateName = templateName ?? throw new ArgumentNullException(nameof(templateName));
        InstanceName = instanceName ?? throw new ArgumentNullException(nameof(instanceName));
    }

    /// <summary>The name of the window asset.</summary>
    public string TemplateName;

    /// <summary>The registry key (the template name for ordinary windows).</summary>
    public string InstanceName;

    public WidgetUIController? UIWindow;

    public bool IsLoading = true;

    /// <summary>True for ordinary windows, false for dynamic copies.</summary>
    public bool IsStaticUI;

    public bool OpenWhenFinish;

    public object?[]? OpenArgs;

    public readonly Queue<Action<WidgetUIController, object?[]>> CallbacksWhenFinish = new();

    public readonly Queue<object?[]> CallbacksArgsWhenFinish = new();

    /// <summary>The loader that holds the window's asset, when the bridge keeps one.</summary>
    public AbstractResourceLoader? UIResourceLoader;

    public LayerConst UIType = LayerConst.Win;

    /// <summary>The scene in which the window was created.</summary>
    public string CurrentScene = SceneLoader.CurrentScene;

    /// <summary>Survives <see cref="WidgetUIModule.DestroyWindows"/>.</summary>
    public bool IsForever;

    /// <summary>Drawing depth; copied from a template to its dynamic copies.</summary>
    public int Depth;

    /// <summary>Runs the calls that waited for the window to load, in the order they were queued, with the window's controller.</summary>
    public void DoCallback() => UIWindowLifecycle.RunQueued(this);

    WidgetUIController? IUIWindowRecord<WidgetUIController>.Window => UIWindow;

    bool IUIWindowRecord<WidgetUIController>.Loading => IsLoading;

    bool IUIWindowRecord<WidgetUIController>.StaticUI => IsStaticUI;

    bool IUIWindowRecord<WidgetUIController>.OpenWhenFinish { get => OpenWhenFinish; set => OpenWhenFinish = value; }

    object?[]? IUIWindowRecord<WidgetUIController>.OpenArgs { get => OpenArgs; set => OpenArgs = value; }

    Queue<Action<WidgetUIController, object?[]>> IUIWindowRecord<WidgetUIController>.CallbacksWhenFinish => CallbacksWhenFinish;

    Queue<object?[]> IUIWindowRecord<WidgetUIController>.CallbacksArgsWhenFinish => CallbacksArgsWhenFinish;
}
