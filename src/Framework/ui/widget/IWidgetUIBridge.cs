using System.Collections;
using Engine;

namespace Orvex.WidgetUI;

/// <summary>Loads widget UI windows, gives them controllers and attaches them under the UI root.</summary>
public interface IWidgetUIBridge
{
    void InitBridge();

    WidgetUIController CreateUIController(SceneObject uiObj, string uiTemplateName);

    void UIObjectFilter(UILoadState state, WidgetUIController controller, SceneObject uiObject);

    /// <summary>A step routine that loads the window asset and stores it (and the path) in the request.</summary>
    IEnumerator LoadUIAsset(UILoadState loadState, UILoadRequest request);
}
