/*
 * Runs a Lua script against real widgets, then clicks through the host and checks the results from
 * both the Lua and C# sides.
 */
using Engine;
using Tambric;

namespace Framework.Tests.Widgets;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which matters as Screen and
/// LuaModule.Instance are static.
/// </summary>
[Collection("Host")]
public sealed class WidgetScriptTests
{
    [Fact]
    public void A_script_binds_button_events_by_kind_and_sets_image_text()
    {
        using var ui = new WidgetFixture();
        var go = ui.Button();
        var button = go.AddComponent<Button4Color>();
        var text = new SceneObject("score").AddComponent<ImageText>();
        var env = LuaModule.Instance.getEvn();
        // The script looks up btn and score by name, so both globals must be set before it runs.
        env.SetGlobal("btn", button);
        env.SetGlobal("score", text);
        env.DoString("""
            clicks = {}
            btn:AddEvent(EType.Click, function(g) clicks[#clicks + 1] = g.Name end)
            btn:AddEventNotClick(EType.Press, function(g) end)
            btn:SetButtonSprite("b")
            btn.bEnable = true
            score:SetValue("123")
            """, "=widgets");
        ui.Host.Step();
        ui.Host.Host.Click(640, 360);
        // Lua integers arrive as long, hence 1L.
        Assert.Equal(new object?[] { 1L, "Btn" }, env.DoString("return #clicks, clicks[1]"));
        Assert.NotNull(button.pressDelegate);
        Assert.Equal("123", text.value);
    }
}
