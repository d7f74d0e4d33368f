using Engine;
using Orvex;
using Orvex.WidgetUI;

namespace Tambric;

/// <summary>The widget UI bridge whose windows get a <see cref="LuaWidgetUIController"/>; chosen by the setting "UIModuleBridge".</summary>
public class LuaWidgetUIBridge : WidgetUIBridge
{
    public override WidgetUIController CreateUIController(SceneObject uiObj, string uiTemplateName)
    {
        ArgumentNullException.ThrowIfNull(uiObj);
        var controller = uiObj.AddComponent<LuaWidgetUIController>();
        Debuger.Assert(controller);
        return controller;
    }
}
