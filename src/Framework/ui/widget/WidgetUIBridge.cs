using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Orvex.WidgetUI;

/// <summary>The widget UI bridge: windows come from "UI/&lt;name&gt;" and are attached under "UI Root/Camera".</summary>
public class WidgetUIBridge : IWidgetUIBridge
{
    /// <summary>Path of the object windows are attached under.</summary>
    public const string UIRootPath = "UI Root/Camera";

    /// <summary>
    /// Extension of window templates in asset paths. The content tool names a template's bundle after its asset
    /// group ("UI/Login" from "UI/Login.json"), so the path has none.
    /// </summary>
    public const string TemplateExtension = "";

    public Transform? uiRootTr;

    public virtual void InitBridge()
    {
        if (uiRootTr is null || uiRootTr.IsDestroyed) uiRootTr = SceneObject.Find(UIRootPath)?.Transform;
    }

    public virtual WidgetUIController CreateUIController(SceneObject uiObj, string uiTemplateName)
    {
        ArgumentNullException.ThrowIfNull(uiObj);
        var controller = uiObj.AddComponent<WidgetUIController>();
        Debuger.Assert(controller);
        return controller;
    }

    public virtual void UIObjectFilter(UILoadState state, WidgetUIController controller, SceneObject uiObject)
    {
        ArgumentNullException.ThrowIfNull(uiObject);
        // A UI root made after the bridge started is picked up by the next window.
        if (uiRootTr is null || uiRootTr.IsDestroyed) InitBridge();
        uiObject.Transform.SetParent(uiRootTr, false);
        uiObject.Transform.LocalPosition = Vector3.Zero;
        uiObject.Transform.LocalScale = Vector3.One;
    }

    public virtual IEnumerator LoadUIAsset(UILoadState loadState, UILoadRequest request) => LoadTemplate(loadState.TemplateName, l => loadState.UIResourceLoader = l, request);

    /// <summary>Gives the panel on <paramref name="panel"/> the depth <paramref name="baseDepth"/> and shifts the panels below it by as much.</summary>
    public void SetPanelDepth(SceneObject panel, int baseDepth)
    {
        ArgumentNullException.ThrowIfNull(panel);
        if (panel.GetComponent<UIPanel>() is not { } top) return;
        int shift = baseDepth - top.Depth;
        foreach (var p in panel.GetComponentsInChildren<UIPanel>(true))
        {
            if (p != top) p.Depth += shift;
        }

        top.Depth = baseDepth;
    }

    public void DestroyDelegate(string eventName, object?[] args) { }

    /// <summary>Loads the template "UI/&lt;name&gt;" through a shared asset loader and waits for it.</summary>
    internal static IEnumerator LoadTemplate(string templateName, Action<AbstractResourceLoader> keep, UILoadRequest? request, Action<EngineObject?>? done = null)
    {
        var path = "UI/" + templateName + TemplateExtension;
        var loader = StaticAssetLoader.Load(path);
        keep(loader);
        while (!loader.IsCompleted) yield return null;
        if (request is not null)
        {
            request.Path = path;
            request.Asset = loader.TheAsset;
        }

        done?.Invoke(loader.TheAsset);
    }
}
