/*
 * Holds what UIModule knows about one window, including the requests that arrive before it has
 * loaded. UIModule uses the public fields, while the explicit interface members expose the same
 * fields to UIWindowLifecycle, so both work on one state.
 */
namespace Orvex.UI;

public sealed partial class UIModule
{
    /// <summary>The record of one window of the canvas UI module.</summary>
    public sealed class UILoadState : IUIWindowRecord<UIController>
    {
        public UILoadState(string templateName, string instanceName)
        {
            TemplateName = templateName ?? throw new ArgumentNullException(nameof(templateName));
            InstanceName = instanceName ?? throw new ArgumentNullException(nameof(instanceName));
        }

        public string TemplateName;

        public string InstanceName;

        public UIController? UIWindow;

        /// <summary>
        /// Cleared just before the first initialisation; while it is true, opens and calls are
        /// stored here instead of run.
        /// </summary>
        public bool IsLoading = true;

        public bool IsStaticUI;

        /// <summary>
        /// The last request wins during loading: an open sets it, a close clears it.
        /// </summary>
        public bool OpenWhenFinish;

        public object?[]? OpenArgs;

        public readonly Queue<Action<UIController, object?[]>> CallbacksWhenFinish = new();

        /// <summary>
        /// Filled and emptied in step with CallbacksWhenFinish, one argument array per callback.
        /// </summary>
        public readonly Queue<object?[]> CallbacksArgsWhenFinish = new();

        public AbstractResourceLoader? UIResourceLoader;

        /// <summary>The controller class of the window.</summary>
        public Type UIType = typeof(UIController);

        UIController? IUIWindowRecord<UIController>.Window => UIWindow;

        bool IUIWindowRecord<UIController>.Loading => IsLoading;

        bool IUIWindowRecord<UIController>.StaticUI => IsStaticUI;

        bool IUIWindowRecord<UIController>.OpenWhenFinish { get => OpenWhenFinish; set => OpenWhenFinish = value; }

        object?[]? IUIWindowRecord<UIController>.OpenArgs { get => OpenArgs; set => OpenArgs = value; }

        Queue<Action<UIController, object?[]>> IUIWindowRecord<UIController>.CallbacksWhenFinish => CallbacksWhenFinish;

        Queue<object?[]> IUIWindowRecord<UIController>.CallbacksArgsWhenFinish => CallbacksArgsWhenFinish;
    }
}
