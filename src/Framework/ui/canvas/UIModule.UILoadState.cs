namespace Orvex.UI;

public sealed partial class UIModule
{
    /// <summary>The record of one window of the canvas UI module.</summary>
    public sealed class UILoadState
    {
        public UILoadState(string templateName, string instanceName)
        {
            TemplateName = templateName ?? throw new ArgumentNullException(nameof(templateName));
            InstanceName = instanceName ?? throw new ArgumentNullException(nameof(instanceName));
        }

        public string TemplateName;

        public string InstanceName;

        public UIController? UIWindow;

        public bool IsLoading = true;

        public bool IsStaticUI;

        public bool OpenWhenFinish;

        public object?[]? OpenArgs;

        public readonly Queue<Action<UIController, object?[]>> CallbacksWhenFinish = new();

        public readonly Queue<object?[]> CallbacksArgsWhenFinish = new();

        public AbstractResourceLoader? UIResourceLoader;

        /// <summary>The controller class of the window.</summary>
        public Type UIType = typeof(UIController);
    }
}
