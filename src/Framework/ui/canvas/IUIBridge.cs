using System.Collections;
using Engine;

namespace Orvex.UI;

/// <summary>Loads canvas UI windows and gives them controllers.</summary>
public interface IUIBridge
{
    void InitBridge();

    UIController CreateUIController(SceneObject uiObj, string uiTemplateName);

    void UIObjectFilter(UIController controller, SceneObject uiObject);

    IEnumerator LoadUIAsset(UIModule.UILoadState loadState, UIModule.UILoadRequest request);
}
