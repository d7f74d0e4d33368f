/*
 * Checks windows driven through LuaWidgetUIBridge: the actions a script registers on a
 * LuaWidgetUIController, which of them a dynamic copy starts with, and which bridge the packaged
 * settings choose. The first two tests use WindowFixture with that bridge, register actions in the
 * CallUI callback, then open, close and destroy windows and step frames. Results come back through
 * Lua globals or captured counters.
 */
using Engine;
using Engine.UI;
using Framework.Tests.UI;
using Orvex;
using Orvex.WidgetUI;
using Tambric;

namespace Framework.Tests.Script;

[Collection("Host")]
public sealed class LuaWidgetUIControllerTests
{
    [Fact]
    public void Windows_of_the_script_bridge_run_the_registered_close_update_fixed_and_destroy_actions()
    {
        using var f = new WindowFixture(nameof(LuaWidgetUIBridge));
        var root = new SceneObject("UI Root");
        var uiRoot = root.AddComponent<UIRoot>();
        new SceneObject("Camera").Transform.SetParent(root.Transform, false);
        var m = WindowFixture.Module;
        Assert.IsType<LuaWidgetUIBridge>(m.UiBridge);
        var env = LuaModule.Instance.getEvn();
        // The globals log and count carry the results back to C#. The '+' call adds a second
        // update handler beside the one given to SetOnUpdateEvent, counted separately in
        // count.extra.
        env.DoString("""
            log = {}
            count = { update = 0, fixed = 0 }
            local UI = Orvex.WidgetUI.WidgetUIModule.Instance
            UI:CallUI("Login", function(c, args)
              log[#log+1] = "ready " .. c.UIName
              c:SetOnCloseEvent(function() log[#log+1] = "close" end)
              c:SetOnUpdateEvent(function() count.update = count.update + 1 end)
              c:SetOnFixedUpdateEvent(function() count.fixed = count.fixed + 1 end)
              c:SetDestroyEvent(function() log[#log+1] = "destroy" end)
              c:_onUpdateEvent('+', function() count.extra = (count.extra or 0) + 1 end)
              root = c:GetUIRoot()
            end)
            """, "=test");
        Assert.True(f.Loaded("Login"));
        var window = Assert.IsType<LuaWidgetUIController>(m.GetUIBase("Login"));
        Assert.Same(uiRoot, env.GetGlobal("root"));

        m.OpenWindow("Login");
        var count = (LuaTable)env.GetGlobal("count")!;
        // Updates may already have run by now, so the test measures the growth over three steps
        // rather than a fixed total.
        long before = count.Get<long>("update");
        f.T.Step(3);
        Assert.Equal(before + 3, count.Get<long>("update"));
        Assert.True(count.Get<long>("fixed") > 0);
        // Equal counts show that the added handler runs as often as the set one and did not
        // replace it.
        Assert.Equal(count.Get<long>("update"), count.Get<long>("extra"));

        m.CloseWindow("Login");
        f.T.Step(2);
        Assert.Equal(before + 3, count.Get<long>("update")); // hidden windows do not run per-frame actions

        // Handlers can also be added and removed besides the one set.
        int added = 0;
        Action extra = () => added++;
        window._onCloseEvent += extra;
        m.OpenWindow("Login");
        m.CloseWindow("Login");
        // The handler is attached for one open and close and removed before the next, so added
        // must end at 1.
        window._onCloseEvent -= extra;
        m.OpenWindow("Login");
        m.CloseWindow("Login");
        Assert.Equal(1, added);

        bool baseDestroyed = false;
        // Reads the flag at the moment the event is raised, which shows that the window already
        // counts as destroyed when its handlers run.
        window.DestroyEvent += _ => baseDestroyed = window.IsDestroyed;
        m.DestroyWindow("Login");
        f.T.Step();
        var log = (LuaTable)env.GetGlobal("log")!;
        // The three closes are the three CloseWindow calls. "ready" appears once because reopening
        // does not run the CallUI callback again, and destroying the closed window adds no further
        // "close".
        Assert.Equal(["ready Login", "close", "close", "close", "destroy"], Enumerable.Range(1, log.Length).Select(i => (string)log.Get((long)i)!));
        Assert.True(baseDestroyed);
    }

    [Fact]
    public void A_dynamic_copy_starts_without_the_actions_registered_on_its_template()
    {
        using var f = new WindowFixture(nameof(LuaWidgetUIBridge));
        var m = WindowFixture.Module;
        // Only the actions registered on the "Seat" template raise these counters, so they must
        // stay at 0 while the copy "Seat1" is closed and destroyed.
        int templateCloses = 0, templateDestroys = 0;
        m.CallUI("Seat", (c, _) =>
        {
            var lua = (LuaWidgetUIController)c;
            lua.SetOnCloseEvent(() => templateCloses++);
            lua.SetDestroyEvent(() => templateDestroys++);
            lua.DestroyEvent += _ => templateDestroys++;
        });
        m.OpenDynamicWindow("Seat", "Seat1", LayerConst.Win);
        Assert.True(f.Loaded("Seat1"));
        Assert.IsType<LuaWidgetUIController>(m.GetUIBase("Seat1"));
        var copy = m.GetUIBase("Seat1")!;
        m.CloseWindow("Seat1"); // closes and destroys the copy
        f.T.Step();
        Assert.True(copy.IsDestroyed);
        Assert.False(m.IsLoad("Seat1"));
        Assert.Equal(0, templateCloses);
        Assert.Equal(0, templateDestroys);
    }

    [Fact]
    public void The_packaged_settings_choose_the_script_bridge()
    {
        using var t = new TestHost();
        // No bridge name is passed here, unlike in the tests above, so the value comes from the
        // settings the host loads.
        Assert.Equal(nameof(LuaWidgetUIBridge), AppEngine.GetConfig("Orvex.UI", "UIModuleBridge"));
        Assert.IsType<LuaWidgetUIBridge>(WidgetUIModule.Instance.UiBridge);
    }
}
