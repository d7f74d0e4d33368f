/*
 * Runs Lua chunks against the exported engine and framework types and checks from C# what comes
 * back: windows, tweens, behaviours, vectors, error messages, quality settings, physics, and the
 * limits on reflection. A test creates a TestHost and then calls into the Lua environment, which
 * returns the chunk's results as an array compared by position. Variables a chunk assigns without
 * "local" stay in the environment, so a later chunk of the same test can read them after frames
 * have passed. Lua integers arrive as long and floats as double, so expected values fix the kind
 * of number too.
 */
using Engine;
using Engine.UI;
using Orvex;
using Tambric;

namespace Framework.Tests.Script;

/// <summary>Scripts that use the surface the way the game's scripts do, run in the module's environment.</summary>
[Collection("Host")]
public sealed class GameScriptTests
{
    /// <summary>
    /// The leading "=" makes Lua use the rest as the chunk name unchanged, so positions read
    /// "game:2".
    /// </summary>
    private static object?[] Run(string chunk, params object?[] args) => LuaModule.Instance.getEvn().DoString(chunk, "=game", args);

    [Fact]
    public void A_window_built_from_code_is_positioned_and_tweened_with_vectors_and_answers_clicks()
    {
        using var t = new TestHost();
        // clicks, moved and done are left global because later chunks read them. The position is
        // (10, 20, 0) plus up times 5, giving (10, 25, 0), and the tween then moves x alone, to
        // 110.
        var r = Run("""
            local V3, UITools, Listener = Engine.Vector3, Engine.UI.UITools, Engine.UI.UIEventListener
            local root = Engine.SceneObject("UIRoot")
            local win = UITools.AddChild(root, "LobbyWindow")
            local button = UITools.AddChild(win, "StartButton")
            local label = button:AddComponent(typeof(Engine.UI.UILabel))
            label.Text = "开始"
            local tr = button.Transform
            tr.LocalPosition = V3(10, 20, 0) + V3.up * 5
            tr.LocalScale = {2, 2, 1}                 -- a plain sequence stands for a vector
            clicks = {}
            Listener.Get(button).OnClickEvent = function(go) clicks[#clicks + 1] = go.Name end
            -- Two tweens: the widget toolkit's and our own, both with vectors.
            Engine.UI.TweenScale.Begin(win, 0.25, V3.one * 3)
            moved = Orvex.Tweening.Tweens.LocalMove(tr, V3(110, 25, 0), 0.5):SetEase(Orvex.Tweening.Ease.Linear)
            done = false
            moved:OnComplete(function() done = true end)
            return button, tostring(tr.LocalPosition), tr.LocalScale.x, label.Text
            """);
        var button = Assert.IsType<SceneObject>(r[0]);
        Assert.Equal("(10.00, 25.00, 0.00)", r[1]);
        // Written as the Lua integer 2, but read back from the transform, where it is a float, so
        // it returns as double.
        Assert.Equal(2.0, r[2]);
        Assert.Equal("开始", r[3]);

        ((IUIEventReceiver)button.GetComponent<UIEventListener>()!).OnClick();
        // The receiver was called directly, without a pointer or a frame, so the handler must have
        // run by now.
        Assert.Equal(new object?[] { 1L, "StartButton" }, Run("return #clicks, clicks[1]"));

        // The tween needs frames to advance; 200 is the limit after which the wait gives up and
        // the test fails.
        Assert.True(t.RunUntil(() => Run("return done")[0] is true, 200));
        // The position is passed from C# into the chunk, so this also checks that a vector
        // argument has x and y in Lua.
        var end = Run("local p = moved.Elapsed local v = ... return v.x, v.y", button.Transform.LocalPosition);
        Assert.Equal(110.0, (double)end[0]!, 3);
        Assert.Equal(25.0, (double)end[1]!, 3);
    }

    [Fact]
    public void Sequences_chain_tweens_callbacks_loops_and_paths_on_the_frame_clock()
    {
        using var t = new TestHost();
        // The joined scale runs alongside the first move, so the order is: move and scale for 0.2
        // seconds, the callback, the path for 0.2 seconds, then completion. That gives the steps
        // "first", "moved", "done". The yoyo runs beside the sequence and takes two loops of 0.1
        // seconds, so it is over before the sequence ends.
        Run("""
            local T, V3, Ease, LoopType = Orvex.Tweening.Tweens, Engine.Vector3, Orvex.Tweening.Ease, Orvex.Tweening.LoopType
            local a = Engine.SceneObject("A").Transform
            local b = Engine.SceneObject("B").Transform
            steps = {}
            seq = T.Sequence()
            seq:Append(a:DoLocalMove(V3(10, 0, 0), 0.2):SetEase(Ease.Linear):OnComplete(function() steps[#steps + 1] = "first" end))
            seq:Join(b:DoScale(V3(2, 2, 2), 0.2))
            seq:AppendCallback(function() steps[#steps + 1] = "moved" end)
            seq:Append(T.Path(a, { V3(10, 0, 0), V3(10, 10, 0), V3(0, 10, 0) }, 0.2, Orvex.Tweening.PathType.Linear))
            seq:OnComplete(function() steps[#steps + 1] = "done" end)
            value = 0
            yoyo = T.Float(0, 1, 0.1, function(v) value = v end):SetLoops(2, LoopType.Yoyo):SetEase(Ease.Linear)
            A, B = a, b
            """);
        // The third step is written by the sequence's own completion, so reaching it means that
        // every part has run.
        Assert.True(t.RunUntil(() => Run("return #steps")[0] is 3L, 300));
        var r = Run("return steps[2], steps[3], A.LocalPosition.x, A.LocalPosition.y, B.LocalScale.x, value, seq.IsComplete, yoyo.IsComplete");
        Assert.Equal("first", Run("return steps[1]")[0]);
        Assert.Equal(new object?[] { "moved", "done" }, r[..2]);
        // The path's last point is (0, 10, 0), which replaces the x of 10 reached by the first
        // move.
        Assert.Equal(0.0, (double)r[2]!, 3);
        Assert.Equal(10.0, (double)r[3]!, 3);
        Assert.Equal(2.0, (double)r[4]!, 3);
        Assert.Equal(0.0, (double)r[5]!, 3); // a yoyo of two loops ends where it began
        Assert.Equal(new object?[] { true, true }, r[6..]);
        // Finished tweens must leave the active list, including the ones nested in the sequence.
        Assert.Equal(0L, Run("return Orvex.Tweening.Tweens.ActiveCount")[0]);
    }

    [Fact]
    public void A_behaviour_is_added_by_class_and_bound_versions_compare_and_paths_come_back()
    {
        using var t = new TestHost();
        // Used by the path lookups in the second half of the test.
        TestHost.WriteFile(t.Streaming, "Lua/Probe.txt", "x");
        // The versions are chosen so that text order would be wrong: "1.10.0" sorts before "1.2.3"
        // as text, but 10 is greater than 2 as a number. A separately built V("1.2.3") must equal
        // a, so equality goes by value. The table T is returned so that C# can look at it after
        // frames have run.
        var r = Run("""
            local go = Engine.SceneObject("Player")
            local b = go:AddComponent(typeof(Tambric.LuaBehaviour))
            local T = { started = false }
            function T:start() self.started = true end
            b:bindTable(T)
            local again = go:GetComponent(Tambric.LuaBehaviour)
            local V = Orvex.AppVersion
            local a, c = V("1.2.3"), V("1.10.0")
            return b == again, a < c, a <= a, c <= a, V("1.2.3") == a, T
            """);
        Assert.Equal(new object?[] { true, true, true, false, true }, r[..5]);
        // The frame loop has to run before started is read, since start is called by the behaviour
        // and not by the script.
        t.Step(3);
        Assert.Equal(true, ((LuaTable)r[5]!).Get("started"));

        // The three-argument form gives the path; out parameters come back as extra results.
        var p = Run("""
            local R = Orvex.KResourceModule
            local path = R.GetResourceFullPath("Lua/Probe.txt", false, false)
            local gone = R.GetResourceFullPath("Lua/Missing.txt", false, false)
            R.Instance:ImmediatelyGcCollect()
            local through = R.Instance:GetResourceFullPath("Lua/Probe.txt", false, false)
            return path, gone, through == path
            """);
        Assert.EndsWith("Probe.txt", Assert.IsType<string>(p[0]), StringComparison.Ordinal);
        // A missing file gives nil without an error, so a script can test the result directly.
        Assert.Null(p[1]);
        // The call through Instance uses a colon, which passes the object as an extra first
        // argument; it must still reach the same static method and give the same path.
        Assert.Equal(true, p[2]);
    }

    [Fact]
    public void Values_cross_by_copy_and_keep_their_arithmetic_in_Lua()
    {
        using var t = new TestHost();
        // Covers the two sides of copying: a vector that was read can be changed without moving
        // the object, and has to be assigned back to have an effect. A quarter turn about y takes
        // forward (0, 0, 1) to (1, 0, 0), hence the rounded 1 and 0. Colour (1, 0.5, 0, 1) times
        // 0.5 gives a green of 0.25.
        var r = Run("""
            local V3, Q, C = Engine.Vector3, Engine.Quaternion, Engine.Color
            local tr = Engine.SceneObject("V").Transform
            tr.LocalPosition = V3(1, 2, 3)
            local p = tr.LocalPosition
            p.x = 100                                   -- a copy: the object stays where it is
            tr.LocalRotation = Q.Euler(0, 90, 0)
            local fwd = tr.LocalRotation * V3.forward   -- turned a quarter about y
            local img = Engine.SceneObject("I"):AddComponent(typeof(Engine.UI.Image))
            img.Color = C(1, 0.5, 0, 1) * 0.5
            return tr.LocalPosition.x, p.x, math.floor(fwd.x + 0.5), math.floor(math.abs(fwd.z) + 0.5), img.Color.g,
              tr.LocalEulerAngles.y, V3(1, 2, 3) == V3(1, 2, 3), tostring(-V3(1, 2, 3)), V3(3, 4, 0).magnitude,
              tr.LocalRotation == tr.LocalRotation and C.White == C.white and V3.Zero == V3.zero,
              Engine.Rect(0, 0, 10, 10):Contains(Engine.Vector2(5, 5))
            """);
        Assert.Equal(1.0, r[0]);
        // The script's copy keeps the integer assigned to it, while the object's own x above went
        // through a float and is a double.
        Assert.Equal(100L, r[1]);
        Assert.Equal(1L, r[2]);
        Assert.Equal(0L, r[3]);
        Assert.Equal(0.25, (double)r[4]!, 5);
        Assert.Equal(90.0, (double)r[5]!, 3);
        // The magnitude of (3, 4, 0) is 5. The fourth value needs both spellings, such as White
        // and white, to name equal values.
        Assert.Equal(new object?[] { true, "(-1.00, -2.00, -3.00)", 5.0, true, true }, r[6..]);
    }

    [Fact]
    public void A_value_written_through_the_frameworks_field_names_reaches_the_framework()
    {
        using var t = new TestHost();
        // Scripts may use the framework's capitalised names on a value whose own fields are lower
        // case. rawget skips metatables, so nil for "X" shows that the write went to x. A separate
        // X field would leave the old x in place for the transform to read.
        var r = Run("""
            local tr = Engine.SceneObject("W").Transform
            local p = Engine.Vector3(1, 2, 3)
            p.X, p.Z = 10, 30
            tr.LocalPosition = p
            local c = Engine.Color(1, 1, 1, 1)
            c.A = 0.5
            local rc = Engine.Rect(0, 0, 1, 1)
            rc.Width = 8
            return p.x, rawget(p, "X"), tr.LocalPosition.x, tr.LocalPosition.z, c.a, rc.width, rc.Width
            """);
        // Values still held by the script keep the integers they were given, so x is 10L and width
        // is 8L; the transform gives back doubles.
        Assert.Equal(new object?[] { 10L, null, 10.0, 30.0, 0.5, 8L, 8L }, r);
    }

    /// <summary>
    /// Each row pairs a faulty call with a part of the message it must give. The rows cover
    /// property values, fields of a table, overloads, component classes, parameter types, argument
    /// counts, operators and typeof.
    /// </summary>
    [Theory]
    [InlineData("Engine.SceneObject('a').Transform.LocalPosition = 'up'", "'Engine.Transform.LocalPosition' expects Engine.Vector3, got string")]
    [InlineData("Engine.SceneObject('a').Transform.LocalPosition = {x = 'a'}", "field 'x' a number")]
    [InlineData("Engine.SceneObject('a'):AddComponent({})", "no overload of 'Engine.SceneObject.AddComponent' takes (table)")]
    [InlineData("Engine.SceneObject('a'):AddComponent(Orvex.Log)", "'Log' is not a component class")]
    [InlineData("Orvex.KTool.ResetLocalTransform({})", "parameter 1 'transform' expects Engine.Transform, got table")]
    [InlineData("Engine.SceneObject('a').Transform:SetParent(3)", "expects Engine.Transform, got number")]
    [InlineData("Orvex.Log.Info()", "'Orvex.Log.Info' takes at least 1 arguments, got 0")]
    [InlineData("local _ = Orvex.AppVersion('1.0.0') < 3", "parameter 2 'v2' expects Orvex.AppVersion, got number")]
    [InlineData("typeof(3)", "typeof expects a class table, got number")]
    public void Mismatches_are_catchable_errors_naming_the_member_and_the_types(string chunk, string fragment)
    {
        using var t = new TestHost();
        // tostring is applied inside Lua because an error value need not be a string.
        var r = Run("local ok, e = pcall(function() " + chunk + " end) return ok, tostring(e)");
        Assert.Equal(false, r[0]);
        var message = Assert.IsType<string>(r[1]);
        Assert.Contains(fragment, message, StringComparison.Ordinal);
        // These names would mean that the bad argument got past the binding's checks and failed
        // inside .NET, with a message of no use to a script writer.
        Assert.DoesNotContain("IndexOutOfRange", message, StringComparison.Ordinal);
        Assert.DoesNotContain("InvalidCast", message, StringComparison.Ordinal);
    }

    [Fact]
    public void Log_assert_and_check_name_the_scripts_line()
    {
        using var t = new TestHost();
        using var log = t.CaptureLog();
        // Assert raises an error, which pcall catches, while Check logs and returns false. A nil
        // condition fails and a class table passes, so Check accepts values that are not booleans.
        var r = Run("""
            local ok, e = pcall(Orvex.Log.Assert, false, "bad {0}", 7)
            local checked = Orvex.Log.Check(nil, "no {0}", "table")
            return ok, tostring(e), checked, Orvex.Log.Check(Orvex.Log, "x")
            """);
        Assert.Equal(false, r[0]);
        Assert.Contains("Assert Failed! bad 7", (string)r[1]!, StringComparison.Ordinal);
        Assert.Equal(false, r[2]);
        Assert.Equal(true, r[3]);
        Assert.True(log.Any("[!!!]no table"));
        // The failing Check stands on the chunk's second line. The Check on the third line passes
        // and so leaves the recorded location alone.
        Assert.StartsWith("game:2", Log.LastErrorLocation, StringComparison.Ordinal);

        Log.Error("from C#");
        // Logged from C#, the location has to be this source file and no longer the last script
        // line.
        Assert.Contains(nameof(GameScriptTests) + ".cs:", Log.LastErrorLocation, StringComparison.Ordinal);
    }

    /// <summary>
    /// The rows try to get from an ordinary object, a delegate, a list element or a type lookup to
    /// reflection, processes or files. Some may fail and others may give nil, so the test accepts
    /// both outcomes.
    /// </summary>
    [Theory]
    [InlineData("return System.Object():GetType()")]
    [InlineData("return System.Object():GetType().Assembly")]
    [InlineData("return Engine.SceneObject('x'):GetType():GetMethods()")]
    [InlineData("local l = System.Collections.Generic.List_Object() l:Add(Orvex.Log) return l[0].Assembly")]
    [InlineData("return Tambric.LuaModule.Instance:getEvn().State")]
    [InlineData("return Orvex.Log.Info.Method")]
    [InlineData("local f = Orvex.KTool.FindType('System.Diagnostics.Process') return f and f.Start")]
    [InlineData("local f = Orvex.KTool.FindType('System.IO.File') return f and f.ReadAllText")]
    [InlineData("return Engine.Time.FrameCount.GetType")]
    [InlineData("return (Orvex.TimeSpan or System.TimeSpan).FromSeconds(1):GetType().Module")]
    public void Reflection_and_the_file_system_are_not_reachable_through_objects(string chunk)
    {
        using var t = new TestHost();
        // Each escape either fails with a Lua error or yields nothing usable (nil, or an exported class table).
        var r = Run("local ok, v = pcall(function() " + chunk + " end) return ok, v");
        if (r[0] is true) Assert.True(r[1] is null or LuaTable, "the script got " + r[1]?.GetType().FullName);
        // Runs the chunk again and asks Lua for the type: userdata would mean that the script
        // holds a live object, which the check on the converted value does not ask directly.
        var leaked = Run("local ok, v = pcall(function() " + chunk + " end) return ok and type(v) == 'userdata'");
        Assert.Equal(false, leaked[0]);
    }

    [Fact]
    public void The_environment_a_script_reaches_runs_text_only_and_hides_its_native_state()
    {
        using var t = new TestHost();
        // The nested chunk starts with an escape character and "Lua", the mark by which Lua
        // recognises a precompiled chunk. The C# raw string leaves the backslashes for Lua to
        // interpret. State is read in its own pcall, so both refusals can be returned together.
        var r = Run("""
            local env = Tambric.LuaModule.Instance:getEvn()
            local ok, e = pcall(function() return env:DoString("\27LuaT\0\25\147\r\n\26\n") end)
            local okState, state = pcall(function() return env.State end)
            return ok, tostring(e), okState, tostring(state)
            """);
        Assert.Equal(false, r[0]);
        // The message has to name the cause; a plain syntax error would mean that the bytes had
        // been read as text.
        Assert.Contains("binary", (string)r[1]!, StringComparison.Ordinal);
        Assert.Equal(false, r[2]);
        Assert.Contains("no member 'State'", (string)r[3]!, StringComparison.Ordinal);
    }

    [Fact]
    public void GetType_gives_the_exported_class_table_which_exposes_only_the_export()
    {
        using var t = new TestHost();
        // The list takes a bare class table as well as the result of typeof, and gives back the
        // identical table for both. Its indexes start at 0 as in .NET, unlike a Lua sequence.
        var r = Run("""
            local cls = Engine.SceneObject('x'):GetType()
            local obj = System.Object()
            local ok = pcall(function() return obj:GetType().Assembly end)
            local types = System.Collections.Generic.List_Type()
            types:Add(Engine.Vector3)
            types:Add(typeof(Orvex.Log))
            return cls == Engine.SceneObject, obj:GetType() == System.Object, ok, types.Count, types[1] == Orvex.Log, types[0] == Engine.Vector3
            """);
        Assert.Equal(new object?[] { true, true, false, 2L, true, true }, r);
    }

    [Fact]
    public void Every_static_operation_called_with_values_of_the_wrong_kind_fails_with_a_named_error()
    {
        using var t = new TestHost();
        var env = LuaModule.Instance.getEvn();
        // Calls that would end the run or the environment are left out; the rest take tables, vectors and nils.
        var skip = new HashSet<string>(StringComparer.Ordinal) { "Quit", "RestartLuaEnv", "Restart", "Init", "New", "DestroyAllWindows", "CancelAllRegisteredTimers" };
        // One, two and three tables, a vector, and two nils, so that methods with different
        // parameter counts get past the count check and reach the type checks.
        string[] argSets = ["{}", "{}, {}", "{1, 2, 3}, {}, {}", "Engine.Vector3(1, 2, 3)", "nil, nil"];
        var bad = new List<string>();
        int calls = 0;
        // The methods come from the export list itself, so a new export is covered without a
        // change here.
        foreach (var type in ScriptExports.Classes)
        {
            var path = ScriptExports.LuaPath(type);
            foreach (var name in TypeAdapter.Get(type).StaticMethods.Keys.Where(n => !skip.Contains(n)))
            {
                foreach (var args in argSets)
                {
                    calls++;
                    var r = env.DoString("local ok, e = pcall(function() return " + path + "." + name + "(" + args + ") end) return ok, tostring(e)");
                    var msg = r[1] as string ?? string.Empty;
                    // A call may succeed or fail with a readable error. It is recorded only if the
                    // message shows a raw .NET exception, which means that the arguments were not
                    // checked first.
                    if (r[0] is false && (msg.Contains("IndexOutOfRange", StringComparison.Ordinal) || msg.Contains("InvalidCast", StringComparison.Ordinal)
                        || msg.Contains("NullReference", StringComparison.Ordinal) || msg.Contains("TargetParameterCount", StringComparison.Ordinal)))
                    {
                        bad.Add(path + "." + name + "(" + args + "): " + msg);
                    }
                }
            }
        }

        // Without this, an empty export list would make no calls and the check below would pass
        // with nothing tested.
        Assert.True(calls > 500, "only " + calls + " calls");
        // Failures are gathered, not asserted one by one, so a single run names the offending
        // calls together.
        Assert.Empty(bad);
    }

    [Fact]
    public void A_settings_window_lowers_the_quality_and_effects_thin_out_and_textures_shrink()
    {
        using var t = new TestHost();
        // Set before the chunk runs, because FrameRate(0) is expected to report 60 until the level
        // changes.
        Engine.Application.TargetFrameRate = 60;
        // Names is a .NET array, so the loop runs from 0 to Length - 1. The particle system exists
        // before the level is lowered, so its budget must follow the change: 40 particles at a
        // density of 0.5 leave 20.
        var r = Run("""
            local Q = Engine.QualitySettings
            local names = {}
            for i = 0, Q.Names.Length - 1 do names[#names + 1] = Q.Names[i] end
            local before = Q.FrameRate(0)
            fx = Engine.SceneObject("sparks"):AddComponent(typeof(Engine.ParticleSystem))
            fx.MaxParticles = 40
            local budgetBefore = fx.ParticleBudget
            assert(Q.SetQualityLevel("Low"))
            return table.concat(names, ","), Q.GetQualityLevel(), Q.CurrentLevel.Name, before, Q.FrameRate(0), Q.TextureScale,
              Q.ParticleDensity, budgetBefore, fx.ParticleBudget
            """);
        Assert.Equal(new object?[] { "Low,Medium,High", 0L, "Low", 60L, 30L, 0.5, 0.5, 40L, 20L }, r);
        // The fallback of -1 separates a missing entry from the stored level 0, which is "Low".
        Assert.Equal(0, Engine.StoredSettings.GetInt(Engine.QualitySettings.StoredKey, -1));
        // 7 lies outside the three levels, and here the level is given by index, not by name. The
        // exception must reach the script as a catchable error.
        var err = Run("local ok, e = pcall(Engine.QualitySettings.SetQualityLevel, 7) return ok, tostring(e)");
        Assert.Equal(false, err[0]);
        Assert.Contains("ArgumentOutOfRange", (string)err[1]!, StringComparison.Ordinal);
    }

    [Fact]
    public void A_tap_on_a_tile_becomes_a_ray_that_hits_its_collider_and_bounds_answer_containment_and_rays()
    {
        using var t = new TestHost();
        // The ray from (0, 0, -5) towards the tile at (1, 0, 0) meets the box's front face at z =
        // -0.5, where x is 0.9 and so inside 0.5 to 1.5. Raycast gives its out parameter as a
        // second result. The bounds run from -1 to 1. Taking in (3, 0, 0) gives a maximum of 3, a
        // size of 4 and a centre of 1, in a new value, since b still equals its starting value. A
        // ray from x = -5 enters at distance 4.
        var r = Run("""
            local V2, V3 = Engine.Vector2, Engine.Vector3
            local cam = Engine.SceneObject("Main Camera"):AddComponent(typeof(Engine.Camera))
            cam.Transform.Position = V3(0, 0, -5)
            local tile = Engine.SceneObject("tile")
            tile.Transform.Position = V3(1, 0, 0)
            tile:AddComponent(typeof(Engine.BoxCollider))
            local p = cam:WorldToScreenPoint(V3(1, 0, 0))
            local ray = cam:ScreenPointToRay(V2(p.x, p.y))
            local ok, hit = Engine.Physics.Raycast(ray)
            local missed = Engine.Physics.Raycast(Engine.Ray(V3(0, 5, -5), V3(0, 0, 1)))
            local point = ray:GetPoint(2)

            local b = Engine.Bounds(V3(0, 0, 0), V3(1, 1, 1))   -- centre and extents
            local grown = b:Encapsulate(V3(3, 0, 0))
            local enters, at = b:IntersectRay(Engine.Ray(V3(-5, 0, 0), V3(1, 0, 0)))
            local away = b:IntersectRay(Engine.Ray(V3(-5, 0, 0), V3(-1, 0, 0)))
            return ok, hit.SceneObject.Name, hit.Point.z, missed, point.z - ray.Origin.z > 1.9,
              b:Contains(V3(1, -1, 0.5)), b:Contains(V3(1.01, 0, 0)), grown.Max.x, grown.Size.x, grown.Center.x,
              enters, at, away, b:Intersects(Engine.Bounds.FromMinMax(V3(1, 1, 1), V3(2, 2, 2))),
              b == Engine.Bounds(V3(0, 0, 0), V3(1, 1, 1)), b.Min.y
            """);
        // Rounding absorbs float error in the doubles and passes the other results through. The
        // true results for Contains and Intersects show that a point on a face, or two boxes
        // meeting at a corner, count as touching.
        Assert.Equal(new object?[] { true, "tile", -0.5, false, true, true, false, 3.0, 4.0, 1.0, true, 4.0, false, true, true, -1.0 },
            r.Select(v => v is double d ? Math.Round(d, 3) : v).ToArray());
    }
}
