/*
 * Drives UIModule over CanvasUIBridge with the templates that WindowFixture builds. A test
 * registers a controller class, opens or calls windows by name and pumps the host until the load
 * is done. The controller's Calls list and the module's static events then show what happened and
 * in which order. One test registers no controller, and its window must not open.
 */
using Engine;
using Engine.UI;
using Framework.Tests.Resource;
using Orvex;
using Orvex.UI;

namespace Framework.Tests.UI;

[Collection("Host")]
public sealed class UIModuleTests
{
    /// <summary>
    /// The class name matters: window "Login" is matched to "KUI" + "Login", so renaming this class
    /// breaks the lookup.
    /// </summary>
    public sealed class KUILogin : UIController
    {
        public readonly List<string> Calls = [];

        public override void OnInit() => Calls.Add("init");

        public override void OnOpen(object?[] args) => Calls.Add("open " + args.Length);

        public override void OnClose() => Calls.Add("close");
    }

    [Fact]
    public void Canvas_windows_get_the_registered_KUI_controller_and_an_event_system()
    {
        using var f = new WindowFixture("CanvasUIBridge");
        UIClassRegistry.Register<KUILogin>();
        var m = UIModule.Instance;
        Assert.IsType<CanvasUIBridge>(m.UiBridge);
        Assert.NotNull(EventSystem.Current);
        Assert.Equal("EventSystem", EventSystem.Current!.SceneObject.Name);

        m.OpenWindow("Login", 1, 2);
        Assert.True(f.T.Pump(() => m.IsOpen("Login")));
        var c = Assert.IsType<KUILogin>(m.GetUIBase("Login"));
        Assert.Equal(["init", "open 2"], c.Calls);
        m.CloseWindow<KUILogin>();
        Assert.Equal("close", c.Calls[^1]);

        m.OpenDynamicWindow("Login", "Login2");
        Assert.True(f.T.Pump(() => m.IsOpen("Login2")));
        Assert.Equal("Login2", m.GetUIBase("Login2")!.UIName);
        m.DestroyWindow("Login");
        // The controller's object is checked only after a step, which lets the destruction take
        // effect.
        f.T.Step();
        Assert.True(c.SceneObject.IsDestroyed);
        Assert.False(m.IsLoad("Login"));
    }

    [Fact]
    public void Calls_and_opens_wait_for_the_load_and_the_module_events_follow_the_life_cycle()
    {
        using var f = new WindowFixture("CanvasUIBridge");
        UIClassRegistry.Register<KUILogin>();
        var m = UIModule.Instance;
        var events = new List<string>();
        UIModule.OnInitEvent = w => events.Add("init " + w.UIName);
        UIModule.OnOpenEvent = w => events.Add("open " + w.UIName);
        UIModule.OnCloseEvent = w => events.Add("close " + w.UIName);

        // Loading hidden: the call waits; an open and then a close while loading leave it hidden.
        UIController? called = null;
        // The callback keeps the controller only if exactly one argument arrives, so losing "x"
        // would leave called null and fail the pump below.
        m.CallUI("Login", (c, a) => called = a.Length == 1 ? c : null, "x");
        m.OpenWindow("Login");
        m.CloseWindow("Login");
        Assert.Null(called);
        Assert.True(f.T.Pump(() => called is not null));
        Assert.False(m.IsOpen("Login"));
        // The open and the close both fell into the load and cancelled out, so neither raised an
        // event.
        Assert.Equal(["init Login"], events);

        // Loaded: calls run at once; opening an open window closes it first.
        m.CallUI<KUILogin>((c, _) => c!.Calls.Add("called"));
        m.OpenWindow("Login", 1);
        m.OpenWindow("Login", 1, 2);
        var login = (KUILogin)called!;
        // "close" between the two opens comes from the second OpenWindow, which found the window
        // open.
        Assert.Equal(["init", "called", "open 1", "close", "open 2"], login.Calls);
        Assert.Equal(["init Login", "open Login", "close Login", "open Login"], events);

        // A dynamic copy (of the hidden template) is destroyed when closed.
        m.CloseWindow("Login");
        m.OpenDynamicWindow("Login", "Login2");
        Assert.True(f.T.Pump(() => m.IsOpen("Login2")));
        m.CloseWindow("Login2");
        Assert.False(m.IsLoad("Login2"));
        // Only the last four entries are compared, as the earlier ones were checked above.
        Assert.Equal(["close Login", "init Login2", "open Login2", "close Login2"], events[^4..]);
    }

    [Fact]
    public void A_window_without_a_registered_controller_fails_its_assertion()
    {
        using var f = new WindowFixture("CanvasUIBridge");
        var m = UIModule.Instance;
        m.OpenWindow("Seat");
        Assert.True(f.T.Pump(() => f.Log.Any("Assert Failed!")));
        // The log names the class that was looked for, "KUI" + "Seat".
        Assert.True(f.Log.Any("KUISeat"));
        Assert.False(m.IsOpen("Seat"));
    }
}
