/*
 * Exercises WidgetUIModule from load to destruction, using the bridge and controllers of
 * WindowFixture. A test asks for a window by name, pumps the host until its state record stops
 * loading, and compares the shared journal with the expected order of controller callbacks.
 * Requests made during a load are held and applied when it ends, while requests for a loaded
 * window act within the call. Further tests cover dynamic copies, bulk destruction, failed loads,
 * control lookup, panel depth and the choice of bridge.
 */
using Engine;
using Engine.UI;
using Framework.Tests.Resource;
using Orvex;
using Orvex.WidgetUI;

namespace Framework.Tests.UI;

[Collection("Host")]
public sealed class WidgetUIModuleTests
{
    /// <summary>
    /// The list is static and emptied by the WindowFixture constructor, so a test must create its
    /// fixture before it writes or reads entries.
    /// </summary>
    private static List<string> J => WindowFixture.Journal;

    [Fact]
    public void Opening_twice_while_loading_loads_once_and_opens_once_with_the_second_arguments()
    {
        using var f = new WindowFixture();
        // The root and its camera exist before the module is first used; the window is later
        // expected below the camera.
        var root = new SceneObject("UI Root");
        var camera = new SceneObject("Camera");
        camera.Transform.SetParent(root.Transform, false);
        var m = WindowFixture.Module;
        var first = m.OpenWindow("Login", "first");
        var second = m.OpenWindow("Login", "second");
        // The second request joins the running load and gets the same object back.
        Assert.Same(first, second);
        Assert.Equal(1, m.LoadingWindowCount);
        Assert.True(f.Loaded("Login"));

        // "first" is missing because the arguments of the later request replace those of the
        // earlier one.
        Assert.Equal(["Login.OnInit", "Login.BeforeOpen", "Login.OnOpen(second)"], J);
        Assert.True(m.IsOpen("Login"));
        Assert.Equal(0, m.LoadingWindowCount);
        var window = m.GetUIBase("Login")!;
        Assert.Same(camera.Transform, window.Transform.Parent);
        Assert.Equal("Login", window.UITemplateName);
        Assert.Equal("Login", window.UIName);
        Assert.Single(camera.Transform.Children);
    }

    [Fact]
    public void Closing_while_loading_keeps_the_window_hidden_and_a_later_open_shows_it_without_loading()
    {
        using var f = new WindowFixture();
        var m = WindowFixture.Module;
        m.OpenWindow("Login");
        // The close arrives before there is a window, so it only cancels the pending open and no
        // OnClose is journaled.
        m.CloseWindow("Login");
        Assert.True(f.Loaded("Login"));
        Assert.False(m.IsOpen("Login"));
        Assert.False(m.GetUIBase("Login")!.SceneObject.ActiveSelf);

        m.OpenWindow("Login", 7);
        Assert.True(m.IsOpen("Login")); // at once: no second load
        // OnInit ran once, at the load; BeforeOpen and OnOpen waited for the first open that took
        // effect.
        Assert.Equal(["Login.OnInit", "Login.BeforeOpen", "Login.OnOpen(7)"], J);
    }

    [Fact]
    public void CallUI_loads_hidden_and_runs_queued_callbacks_in_order_after_OnInit()
    {
        using var f = new WindowFixture();
        var m = WindowFixture.Module;
        m.CallUI("Lobby", (c, a) => J.Add($"first({a.Length})"));
        m.CallUI("Lobby", (c, a) => J.Add($"second({a[0]})"), "x");
        Assert.True(f.Loaded("Lobby"));
        // Omitted arguments reach the callback as an empty array, hence "first(0)".
        Assert.Equal(["Lobby.OnInit", "first(0)", "second(x)"], J);
        Assert.False(m.IsOpen("Lobby"));

        // The typed overload finds the window name from the class name: KUILobby gives "Lobby".
        m.CallUI<WindowFixture.KUILobby>((c, a) => J.Add("typed " + c!.UIName));
        Assert.Equal("typed Lobby", J[^1]); // loaded: called at once
    }

    [Fact]
    public void Reopening_an_open_window_closes_it_first_and_toggle_closes_it()
    {
        using var f = new WindowFixture();
        var m = WindowFixture.Module;
        m.OpenWindow("Login", 1);
        Assert.True(f.Loaded("Login"));
        // Drops the entries of the load and first open, leaving those of the reopening.
        J.Clear();
        m.OpenWindow("Login", 2);
        Assert.Equal(["Login.OnClose", "Login.BeforeOpen", "Login.OnOpen(2)"], J);
        m.ToggleWindow("Login");
        Assert.False(m.IsOpen("Login"));
        Assert.Equal("Login.OnClose", J[^1]);
    }

    [Fact]
    public void Dynamic_copies_are_independent_and_closing_one_destroys_only_that_copy()
    {
        using var f = new WindowFixture();
        var m = WindowFixture.Module;
        m.OpenDynamicWindow("Seat", "Seat1", LayerConst.Tip, "east");
        m.OpenDynamicWindow("Seat", "Seat2", LayerConst.Tip, "south");
        Assert.True(f.T.Pump(() => m.IsOpen("Seat1") && m.IsOpen("Seat2")));
        // Opening copies loads the template window "Seat" as well, but does not open it.
        Assert.False(m.IsOpen("Seat"));
        Assert.Contains("Seat1.OnOpen(east)", J);
        Assert.Contains("Seat2.OnOpen(south)", J);
        var seat1 = m.GetUIBase("Seat1")!;
        Assert.Equal("Seat", seat1.UITemplateName);
        Assert.Equal("Seat1", seat1.SceneObject.Name);
        // The layer given to OpenDynamicWindow is kept in the copy's state record.
        Assert.Equal(LayerConst.Tip, m._GetUIState("Seat1")!.UIType);
        Assert.NotSame(seat1.SceneObject, m.GetUIBase("Seat2")!.SceneObject);

        m.CloseWindow("Seat1");
        f.T.Step();
        Assert.False(m.IsLoad("Seat1"));
        Assert.True(seat1.SceneObject.IsDestroyed);
        // The template outlives its copy, and so does the other copy.
        Assert.True(m.IsLoad("Seat"));
        Assert.True(m.IsOpen("Seat2"));
    }

    [Fact]
    public void DestroyWindows_keeps_windows_of_the_current_scene_and_those_marked_forever()
    {
        using var f = new WindowFixture();
        var m = WindowFixture.Module;
        var destroyed = new List<object?>();
        EventManager.GetInstance().F_Register(EvtType.DESTROYWINDOW, (e, args) => destroyed.Add(args[0]));
        // An empty callback loads a window without opening it.
        foreach (var name in new[] { "Login", "Lobby", "Seat" }) m.CallUI(name, (_, _) => { });
        Assert.True(f.Loaded("Login") && f.Loaded("Lobby") && f.Loaded("Seat"));
        // Scenes are set by hand to give one case each: Login belongs to another scene and may go,
        // Lobby does too but is marked forever, and Seat belongs to the scene being kept.
        m._GetUIState("Login")!.CurrentScene = "Start";
        m._GetUIState("Lobby")!.CurrentScene = "Start";
        m._GetUIState("Lobby")!.IsForever = true;
        m._GetUIState("Seat")!.CurrentScene = "Table";
        var login = m.GetUIBase("Login")!.SceneObject;

        m.DestroyWindows("Table");
        f.T.Step();
        Assert.Equal(["Lobby", "Seat"], m.UIWindows.Keys);
        Assert.True(login.IsDestroyed);
        // One notification for one destroyed window, with its layer as the first argument.
        Assert.Equal([LayerConst.Win], destroyed);

        // Destroying a window that is already gone is logged and does not throw.
        m.DestroyWindow("Login");
        Assert.True(f.Log.Any("Login has been destroyed"));
        // IsForever protects from DestroyWindows only: Lobby goes here too.
        m.DestroyAllWindows();
        Assert.Empty(m.UIWindows);
    }

    [Fact]
    public void A_missing_window_asset_logs_the_path_and_leaves_the_record_loading()
    {
        using var f = new WindowFixture();
        var m = WindowFixture.Module;
        var called = false;
        m.CallUI("Nowhere", (_, _) => called = true);
        // The result is not checked here, because the log is asserted below; the extra steps give
        // a late callback time to show itself.
        f.T.Pump(() => f.Log.Any("路径无效"));
        f.T.Step(3);
        Assert.True(f.Log.Any("路径无效UI/Nowhere"));
        // The record never leaves the loading state, so it still counts as loading and its queued
        // callback does not run.
        Assert.True(m._GetUIState("Nowhere")!.IsLoading);
        Assert.Equal(1, m.LoadingWindowCount);
        Assert.False(called);
        Assert.False(m.IsOpen("Nowhere"));
    }

    [Fact]
    public void Loading_a_name_twice_fails_an_assertion_and_closing_an_unknown_name_only_warns()
    {
        using var f = new WindowFixture();
        var m = WindowFixture.Module;
        m.LoadWindow("Login", false);
        // The first load is still pending, and its record alone remains after the failed second
        // call.
        Assert.Throws<AssertFailedException>(() => m.LoadWindow("Login", false));
        Assert.True(f.Log.Any("[LoadWindow]多次重复LoadWindow: Login"));
        Assert.Single(m.UIWindows);
        m.CloseWindow("Ghost");
        // For an unknown name these calls return null instead of a loader, and nothing is thrown.
        Assert.Null(m.ReloadWindow("Ghost", null));
        Assert.Null(m.CallDynamicUI("Ghost", (_, _) => { }));
        Assert.True(f.Log.Any("找不到UIState: Ghost"));
    }

    [Fact]
    public void Reload_replaces_the_window_with_a_fresh_copy_and_calls_back()
    {
        using var f = new WindowFixture();
        var m = WindowFixture.Module;
        m.OpenWindow("Login");
        Assert.True(f.Loaded("Login"));
        var old = m.GetUIBase("Login")!.SceneObject;
        var done = false;
        Assert.NotNull(m.ReloadWindow("Login", (_, _) => done = true));
        Assert.True(f.T.Pump(() => done));
        // One more step lets the destruction of the old object take effect before it is checked.
        f.T.Step();
        Assert.True(old.IsDestroyed);
        // The window was open before the reload, and the fresh copy is open as well.
        Assert.True(m.IsOpen("Login"));
        Assert.NotSame(old, m.GetUIBase("Login")!.SceneObject);
        Assert.True(f.Log.Any("Release UI ResourceLoader: UI/Login"));
    }

    [Fact]
    public void Controls_are_found_by_path_and_depth_first_by_name()
    {
        using var f = new WindowFixture();
        var m = WindowFixture.Module;
        m.CallUI("Login", (_, _) => { });
        Assert.True(f.Loaded("Login"));
        var c = m.GetUIBase("Login")!;

        // The type name "SceneObject" yields the object at the path, while a name such as
        // "UIPanel" yields that component on it.
        var btn = Assert.IsType<SceneObject>(c.GetControl("SceneObject", "Top/Btn"));
        Assert.Equal("Btn", btn.Name);
        Assert.IsType<UIPanel>(c.GetControl("UIPanel", "Top"));
        Assert.Same(btn.Transform, c.GetControl<Transform>("Top/Btn"));
        // The count is taken first to show that passing false as the last argument keeps a failed
        // lookup out of the error log.
        int errors = f.Log.Errors.Count();
        Assert.Null(c.GetControl("SceneObject", "Top/Nope", null, false));
        Assert.Equal(errors, f.Log.Errors.Count());
        Assert.Null(c.GetControl("SceneObject", "Top/Nope"));
        Assert.True(f.Log.Any("Get UI<"));

        // The label inside the first child (Top/Btn/Label) wins over the direct second child named Label.
        var label = c.FindSceneObject("Label")!;
        // This label is inactive in the template, so the search has to include inactive objects.
        Assert.Same(btn.Transform, label.Transform.Parent);
        Assert.Null(c.FindSceneObject("Missing"));
        Assert.True(f.Log.Any("Find GemeObject Error: Missing"));
        Assert.Null(c.FindControl<UIPanel>("Nothing"));
        Assert.True(f.Log.Any("Find UI Control Error: Nothing"));
        Assert.Equal("a", c.GetFromArgs<string>(["a", 1], 0));
        // Index 3 lies past the single argument, so the default of int, 0, is returned.
        Assert.Equal(0, c.GetFromArgs<int>(["a"], 3, false));
    }

    [Fact]
    public void SetPanelDepth_moves_a_window_and_its_child_panels_together()
    {
        using var f = new WindowFixture();
        var m = WindowFixture.Module;
        m.CallUI("Login", (_, _) => { });
        Assert.True(f.Loaded("Login"));
        var window = m.GetUIBase("Login")!.SceneObject;
        new WidgetUIBridge().SetPanelDepth(window, 10);
        Assert.Equal(10, window.GetComponent<UIPanel>()!.Depth);
        // The template gives the window depth 2 and Top depth 5. Setting the window to 10 moves
        // both by 8, so Top ends at 5 + 8 = 13 and keeps its distance.
        Assert.Equal(13, window.Transform.Find("Top")!.SceneObject.GetComponent<UIPanel>()!.Depth);
    }

    [Fact]
    public void Close_all_closes_open_windows_last_first()
    {
        using var f = new WindowFixture();
        var m = WindowFixture.Module;
        m.OpenWindow("Login");
        m.OpenWindow("Lobby");
        m.CallUI("Seat", (_, _) => { });
        // Seat must have finished loading without being open, so that closing everything meets one
        // window it has to pass over.
        Assert.True(f.T.Pump(() => m.IsOpen("Login") && m.IsOpen("Lobby") && m.IsLoad("Seat") && !m._GetUIState("Seat")!.IsLoading));
        J.Clear();
        m.CloseAllWindows();
        // Login was requested before Lobby and closes after it; Seat was never opened and gets no
        // OnClose.
        Assert.Equal(["Lobby.OnClose", "Login.OnClose"], J);
    }

    /// <summary>
    /// A null error means that no logged error may mention the bridge. An unknown class name is
    /// logged and WidgetUIBridge is used in its place.
    /// </summary>
    [Theory]
    [InlineData("WidgetUIBridge", typeof(WidgetUIBridge), null)]
    [InlineData("ProbeBridge", typeof(WindowFixture.ProbeBridge), null)]
    [InlineData("Some.Unknown.Bridge", typeof(WidgetUIBridge), "Cannot find UIBridge Type: Some.Unknown.Bridge")]
    public void The_bridge_setting_names_a_registered_class(string setting, Type expected, string? error)
    {
        // The setting has to be in place before Module is first read, since the bridge is chosen
        // by it.
        using var f = new WindowFixture(setting);
        Assert.IsType(expected, WindowFixture.Module.UiBridge);
        if (error is not null) Assert.Contains(f.Log.Errors, e => e.Contains(error, StringComparison.Ordinal));
        else Assert.DoesNotContain(f.Log.Errors, e => e.Contains("UIBridge", StringComparison.Ordinal));
    }
}
