/*
 * Checks how a Lua table bound to a scene object receives life cycle calls, per-frame updates and
 * pointer events. Each test opens a TestHost, builds scene objects, and runs a Lua chunk that
 * binds a table. Handlers append strings to the Lua global "log", and C# reads them back through
 * LuaLog. Frames pass only when a test calls Step or drives the pointer, so the expected lists
 * depend on the exact order of those calls. The 3D tests share Scene3D for the scene and Recorder
 * for the handler factory.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Tambric;

namespace Framework.Tests.Script;

/// <summary>
/// Classes in the same xUnit collection do not run in parallel with each other. That matters here
/// because the Lua environment hangs off one static instance and the tests write globals such as
/// "log" and "T" into it, besides setting the static screen size.
/// </summary>
[Collection("Host")]
public sealed class LuaBehaviourTests
{
    /// <summary>
    /// Read again on each use instead of being kept in a field, so a test works with whatever
    /// environment the module holds at that moment.
    /// </summary>
    private static ILuaEnv Env => LuaModule.Instance.getEvn();

    /// <summary>Runs a chunk with the objects as its "..." and a global list "log" the chunk appends to.</summary>
    private static object?[] Run(string chunk, params object?[] args) => Env.DoString("log = log or {}\n" + chunk, "=test", args);

    /// <summary>
    /// Needs an earlier Run, which creates the global "log"; without it the lookup has no table to
    /// read.
    /// </summary>
    private static List<string> LuaLog()
    {
        var t = (LuaTable)Env.GetGlobal("log")!;
        // Lua lists start at 1, so the range does too. A nil entry is shown as "nil" rather than
        // failing the projection.
        return [.. Enumerable.Range(1, t.Length).Select(i => t.Get((long)i)?.ToString() ?? "nil")];
    }

    /// <summary>
    /// The chunk binds the same table to the same object twice on purpose: the second Bind must
    /// return the existing component yet run awake again. Each awake also sets the update function,
    /// which shows whether a second SetOnUpdateEvent adds to the first or replaces it.
    /// </summary>
    [Fact]
    public void Bound_table_gets_awake_start_per_frame_action_and_onDestroy_with_the_listed_arguments()
    {
        using var t = new TestHost();
        var go = new SceneObject("Cube");
        var r = Run("""
            local go = ...
            local T = {}
            function T.awake(self, t, b)
              log[#log+1] = "awake " .. tostring(self == t) .. " " .. tostring(b == self._controller) .. " " .. b.LuaPath
              b:SetOnUpdateEvent(function() log[#log+1] = "update" end)
            end
            function T.start(self, extra) log[#log+1] = "start " .. tostring(self == T) .. " " .. tostring(extra) end
            function T.onDestroy(self, t, b) log[#log+1] = "destroy " .. tostring(self == t and b == T._controller) end
            local b = Tambric.LuaBehaviour.Bind(go, T)
            return b, Tambric.LuaBehaviour.Bind(go, T) == b, b:GetLuaTable() == T
            """, go);
        var b = Assert.IsType<LuaBehaviour>(r[0]);
        Assert.Equal([true, true], r[1..]);
        Assert.Same(b, go.GetComponent<LuaBehaviour>());
        Assert.Single(go.Components.OfType<LuaBehaviour>());
        // One line per Bind call. Both end in a space because LuaPath is empty for a table bound
        // directly. "start" is absent since no frame has run yet.
        Assert.Equal(["awake true true ", "awake true true "], LuaLog());

        t.Step();
        t.Step();
        // The first step runs start and then update, the second only update. Two awakes set an
        // update function but each frame logs one "update", so the later function replaced the
        // earlier. The "nil" shows that start gets nothing beyond the table itself.
        Assert.Equal(["awake true true ", "awake true true ", "start true nil", "update", "update"], LuaLog());

        EngineObject.DestroyImmediate(go);
        // The handler compares its arguments with T and T._controller, so "true" proves both links
        // still hold while onDestroy runs. The table is let go only afterwards, as the next check
        // shows.
        Assert.Equal("destroy true", LuaLog()[^1]);
        Assert.Null(b.GetLuaTable());
    }

    /// <summary>
    /// The __index function counts in "asked" how often each absent key is requested, then falls
    /// back to Base. This makes visible from C# whether a failed lookup is repeated or remembered.
    /// </summary>
    [Fact]
    public void Function_lookup_follows_dotted_paths_and_metatables_and_asks_once_for_missing_names()
    {
        using var t = new TestHost();
        using var log = t.CaptureLog();
        var go = new SceneObject("Obj");
        var r = Run("""
            local go = ...
            asked = {}
            local Base = { inherited = function(self, a) return "inherited " .. a end }
            local T = setmetatable({ ui = { panel = {} } }, { __index = function(t, k) asked[k] = (asked[k] or 0) + 1 return Base[k] end })
            function T.ui.panel.show(self, a, b) return self == T, a + b end
            local b = Tambric.LuaBehaviour.Bind(go, T)
            return b, T
            """, go);
        var b = (LuaBehaviour)r[0]!;
        var table = (LuaTable)r[1]!;
        t.Step(); // "start" is missing: nothing is called and nothing is logged
        Assert.Empty(log.Errors);

        // Although the function sits in ui.panel, self is the bound root table, hence true. The
        // second result is 2 + 3 as a Lua integer, which arrives as a long.
        Assert.Equal([true, 5L], b.CallLuaFunction("ui.panel.show", 2, 3)!);
        Assert.Equal(["inherited x"], b.CallLuaFunction("inherited", "x")!);
        // "ui" exists but "nothing" does not, so the path breaks off halfway; that gives null, not
        // an error.
        Assert.Null(b.CallLuaFunction("ui.nothing.here"));
        for (int i = 0; i < 3; i++) Assert.Null(b.CallLuaFunction("onMissing", i));
        var asked = (LuaTable)Env.GetGlobal("asked")!;
        // Three calls but one request: the first miss is remembered, so the metatable is not asked
        // again. The same holds for "start" and "awake", which the component looked up itself.
        Assert.Equal(1L, asked.Get("onMissing"));
        Assert.Equal(1L, asked.Get("start"));
        Assert.Equal(1L, asked.Get("awake"));

        // A handler the script puts in later is found on the next call; a missing one stays missing.
        Run("local T = ... function T.onLate(self) return 'late' end T.inherited = function() return 'own' end", table);
        // "onLate" was not asked for before the script defined it, so no remembered miss stands in
        // the way.
        Assert.Equal(["late"], b.CallLuaFunction("onLate")!);
        // This name was found earlier through Base, yet the table's own new function wins. A
        // function that was found must therefore not be reused blindly after the table changes.
        Assert.Equal(["own"], b.CallLuaFunction("inherited", "x")!);
        Run("local T = ... T.onMissing = function() return 'now' end", table);
        // The function now exists, but the earlier miss still decides the answer until the table
        // is bound again.
        Assert.Null(b.CallLuaFunction("onMissing"));

        // Rebinding starts over: the missing names are asked again.
        b.bindTable(table);
        Assert.Equal(["now"], b.CallLuaFunction("onMissing")!);
    }

    /// <summary>
    /// Covers a component that has no table and a bound one whose function raises. Both are called
    /// from C# and from Lua under pcall, because the error has to cross the bridge in either
    /// direction.
    /// </summary>
    [Fact]
    public void Unbound_behaviours_and_script_errors_raise_to_the_caller()
    {
        using var t = new TestHost();
        using var log = t.CaptureLog();
        var go = new SceneObject("Loose");
        var loose = go.AddComponent<LuaBehaviour>();
        loose.LuaPath = "ui.Login";
        var e = Assert.Throws<LuaException>(() => loose.CallLuaFunction("start"));
        // LuaPath is put in front of the message, which is how a log reader can tell which
        // behaviour failed.
        Assert.Equal("ui.Login: cannot get table!", e.Message);
        t.Step(); // the engine's start call fails and is logged
        Assert.True(log.Any("ui.Login: cannot get table!"));

        var r = Run("""
            local loose, go = ...
            local ok1, e1 = pcall(function() return loose:CallLuaFunction("x") end)
            local T = { boom = function(self) error("kaboom") end }
            local b = Tambric.LuaBehaviour.Bind(go, T)
            local ok2, e2 = pcall(function() return b:CallLuaFunction("boom") end)
            return ok1, e1, ok2, e2, b
            """, loose, new SceneObject("Bound"));
        Assert.Equal(false, r[0]);
        Assert.Contains("ui.Login: cannot get table!", (string)r[1]!, StringComparison.Ordinal);
        Assert.Equal(false, r[2]);
        Assert.Contains("kaboom", (string)r[3]!, StringComparison.Ordinal);
        var bound = (LuaBehaviour)r[4]!;
        var thrown = Assert.Throws<LuaException>(() => bound.CallLuaFunction("boom"));
        Assert.Contains("kaboom", thrown.Message, StringComparison.Ordinal);
        // The error passed through Lua on its way to C#, and the message must carry the Lua call
        // stack as well as the error text.
        Assert.Contains("stack traceback", thrown.Message, StringComparison.Ordinal);

        // Destroying the unbound behaviour reports the same error and still runs the base destruction.
        bool destroyed = false;
        loose.DestroyEvent += _ => destroyed = true;
        EngineObject.DestroyImmediate(go);
        Assert.True(destroyed);
        // One entry comes from the engine's start call and one from the destruction. The direct
        // call and the pcall above add none, since those errors went to their caller.
        Assert.Equal(2, log.Count("ui.Login: cannot get table!"));
    }

    /// <summary>
    /// Two lookups succeed and two fail. The failing ones differ in the last argument: false asks
    /// for a silent null, leaving it out also logs the miss.
    /// </summary>
    [Fact]
    public void Controls_children_and_the_table_dump()
    {
        using var t = new TestHost();
        using var log = t.CaptureLog();
        var go = new SceneObject("Panel");
        var child = new SceneObject("Btn");
        child.Transform.SetParent(go.Transform, false);
        child.AddComponent<UICollider>();
        var template = new SceneObject("Item");
        template.Transform.LocalPosition = new Vector3(5, 5, 0);
        var r = Run("""
            local go, template = ...
            local b = Tambric.LuaBehaviour.Bind(go, { name = "panel" })
            local item = b:AddChild(go, template)
            return b:GetControl("SceneObject", "Btn"), b:GetControl("UICollider", "Btn"),
                   b:GetControl("UICollider", "Nope", nil, false), b:GetControl("SceneObject", "Nope", nil), item, b
            """, go, template);
        Assert.Same(child, r[0]);
        Assert.Same(child.GetComponent<UICollider>(), r[1]);
        Assert.Null(r[2]);
        Assert.Null(r[3]);
        Assert.Equal(1, log.Count("Get UI<")); // only the logged form
        Assert.True(log.Any("Get UI<Panel"));
        var item = (SceneObject)r[4]!;
        Assert.Same(go.Transform, item.Transform.Parent);
        Assert.Equal("Item", item.Name);
        // The template stands at (5, 5, 0), so a zero position proves that AddChild resets it. The
        // name check before it shows that the copy keeps the template's name without a suffix.
        Assert.Equal(Vector3.Zero, item.Transform.LocalPosition);

        ((LuaBehaviour)r[5]!).printLuaTable();
        Assert.Contains(log.Errors, m => m.Contains("key:name  value:panel", StringComparison.Ordinal));
        // The script's table held only "name"; "_controller" was put there by the binding. The
        // dump is written at error level, which is why it is searched for in Errors.
        Assert.Contains(log.Errors, m => m.Contains("key:_controller  value:", StringComparison.Ordinal));
    }

    /// <summary>A camera looking at a cube at z = 5 through the event system, with a Lua3DBehaviour bound to <c>T</c>.</summary>
    private sealed class Scene3D
    {
        public Scene3D(TestHost t, bool withNotifier)
        {
            Host = t;
            // Fixes the screen so that pixel (640, 360) is its centre, where the camera's ray
            // meets the cube.
            Screen.SetSize(1280, 720);
            new SceneObject("EventSystem").AddComponent<EventSystem>();
            var cam = new SceneObject("Main Camera");
            cam.AddComponent<Camera>();
            cam.AddComponent<PhysicsRaycaster>();
            Cube = new SceneObject("Cube");
            Cube.Transform.LocalPosition = new Vector3(0, 0, 5);
            // The raycaster finds objects through their colliders; without this one the pointer
            // would hit nothing.
            Cube.AddComponent<BoxCollider>();
            if (withNotifier) Cube.AddComponent<PointerEventNotifier>();
        }

        public TestHost Host { get; }

        public SceneObject Cube { get; }

        /// <summary>
        /// Presses at x = 640, moves to 700 while held, and releases there. The step after each
        /// change gives the event system a frame to see it as a separate state.
        /// </summary>
        public void Drag()
        {
            Host.Host.SetPointer(640, 360, true);
            Host.Step();
            Host.Host.SetPointer(700, 360);
            Host.Step();
            Host.Host.SetPointer(700, 360, false);
            Host.Step();
        }
    }

    /// <summary>
    /// The handler compares self with the global T at call time, so chunks must assign T as a
    /// global, not a local. Flooring the position makes it print as a whole number: a press at 640
    /// gives "down true 640".
    /// </summary>
    private const string Recorder = """
        local function rec(name) return function(self, e) log[#log+1] = name .. " " .. tostring(self == T) .. " " .. math.floor(e.Position.X) end end

        """;

    [Fact]
    public void Pointer_events_on_a_3D_object_reach_the_table_and_a_rebinding_takes_over()
    {
        using var t = new TestHost();
        var s = new Scene3D(t, withNotifier: true);
        var r = Run(Recorder + """
            local go = ...
            T = { onPointerEnter = rec("enter"), onPointerDown = rec("down"), onPointerUp = rec("up"),
                  onPointerClick = rec("click"), onBeginDrag = rec("begin"), onEndDrag = rec("end"), onDrop = rec("drop") }
            return Tambric.Lua3DBehaviour.Bind(go, T)
            """, s.Cube);
        var b = Assert.IsType<Lua3DBehaviour>(r[0]);
        // Binding also makes the component the notifier's target, which is the route pointer
        // events take to the table.
        Assert.Same(b, s.Cube.GetComponent<PointerEventNotifier>()!.Proxy);
        t.Step();
        t.Host.Click(640, 360);
        Assert.Equal(["enter true 640", "down true 640", "up true 640", "click true 640"], LuaLog());

        Run("log = {}");
        s.Drag(); // no "onDrag" in this table
        // No "enter" appears because the click left the pointer over the cube. Drag start is
        // reported at 700, where the movement was noticed, up comes before end, and a drag yields
        // no click.
        Assert.Equal(["down true 640", "begin true 700", "up true 700", "end true 700"], LuaLog());

        Run(Recorder + "T = { onDrag = rec('drag') } Tambric.Lua3DBehaviour.Bind(..., T) log = {}", s.Cube);
        s.Drag();
        // The new table has only onDrag, so the lack of down, up and begin lines shows that the
        // old table's handlers are out of use.
        Assert.Equal(["drag true 700"], LuaLog());
        Assert.Single(s.Cube.Components.OfType<Lua3DBehaviour>());

        // Drops are not received through the notifier, but the proxy call itself reaches the table.
        Run(Recorder + "T.onDrop = rec('drop') log = {}");
        b.OnDrop(new PointerEventData(null) { Position = new Vector2(3, 0) });
        Assert.Equal(["drop true 3"], LuaLog());

        EngineObject.DestroyImmediate(b);
        // Only the component was destroyed; the notifier stays on the cube and must not keep
        // pointing at it.
        Assert.Null(s.Cube.GetComponent<PointerEventNotifier>()!.Proxy);
    }

    [Fact]
    public void Without_a_notifier_pointer_events_never_reach_the_table()
    {
        using var t = new TestHost();
        using var log = t.CaptureLog();
        var s = new Scene3D(t, withNotifier: false);
        Run(Recorder + "T = { onPointerDown = rec('down'), onPointerClick = rec('click') } Tambric.Lua3DBehaviour.Bind(..., T)", s.Cube);
        t.Step();
        t.Host.Click(640, 360);
        Assert.Empty(LuaLog());

        // A notifier added later is picked up by InitNotifier.
        var notifier = s.Cube.AddComponent<PointerEventNotifier>();
        // Binding took place before the notifier existed, so the link has to be made by this
        // explicit call.
        s.Cube.GetComponent<Lua3DBehaviour>()!.InitNotifier();
        t.Step();
        t.Host.Click(640, 360);
        Assert.Equal(["down true 640", "click true 640"], LuaLog());
        Assert.NotNull(notifier.Proxy);
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// Copying duplicates the components but must leave out their links. Otherwise events on the
    /// copy would run handlers of the table that belongs to the source object.
    /// </summary>
    [Fact]
    public void A_copied_object_does_not_share_the_table_or_the_notifier_target()
    {
        using var t = new TestHost();
        var s = new Scene3D(t, withNotifier: true);
        Run("T = {} Tambric.Lua3DBehaviour.Bind(..., T)", s.Cube);
        var copy = SceneObject.Instantiate(s.Cube);
        Assert.Null(copy.GetComponent<Lua3DBehaviour>()!.GetLuaTable());
        Assert.Null(copy.GetComponent<PointerEventNotifier>()!.Proxy);
        Assert.Empty(copy.GetComponent<Lua3DBehaviour>()!.LuaPath);
        Assert.True(ComponentRegistry.IsRegistered(nameof(PointerEventNotifier))); // models may carry it
    }
}
