/*
 * Supplies UIModule with pointer input, loaded window assets and the controllers put on them.
 * UIModule calls InitBridge from its constructor; each asset load then runs LoadUIAsset,
 * CreateUIController and UIObjectFilter in that order.
 */
using System.Collections;
using Engine;
using Engine.UI;
using Orvex.WidgetUI;

namespace Orvex.UI;

/// <summary>
/// The canvas UI bridge: an "EventSystem" object for pointer events, and window controllers of the class
/// "KUI" + the window name, taken from <see cref="UIClassRegistry"/>.
/// </summary>
public class CanvasUIBridge : IUIBridge
{
    public virtual void InitBridge()
    {
        // An existing event system is kept, so no second one is created here.
        if (EventSystem.Current is not null) return;
        var go = new SceneObject("EventSystem");
        go.AddComponent<EventSystem>();
        SceneObject.DontDestroyOnLoad(go);
    }

    public virtual UIController CreateUIController(SceneObject uiObj, string uiTemplateName)
    {
        ArgumentNullException.ThrowIfNull(uiObj);
        // Template "Shop" needs a UIController registered as "KUIShop"; an unregistered name or a
        // class of another kind gives null and fails the assert.
        var className = "KUI" + uiTemplateName;
        var controller = UIClassRegistry.AddComponent<UIController>(uiObj, className);
        Debuger.Assert(controller is not null, "UIController not found: {0}", className);
        return controller!;
    }

    public virtual void UIObjectFilter(UIController controller, SceneObject uiObject) { }

    public virtual IEnumerator LoadUIAsset(UIModule.UILoadState loadState, UIModule.UILoadRequest request)
    {
        ArgumentNullException.ThrowIfNull(loadState);
        ArgumentNullException.ThrowIfNull(request);
        // The loader goes into the record so that UIModule can release it later.
        return WidgetUIBridge.LoadTemplate(loadState.TemplateName, l => loadState.UIResourceLoader = l, null, a => request.Asset = a);
    }
}
