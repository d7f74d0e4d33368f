using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Engine;
using Engine.UI;
using KeraLua;
using Orvex;

namespace Tambric;

/// <summary>
/// Where the scripts spend their time: for every Lua function, its calls, self time (in it, and in the framework
/// methods it calls) and total time (with the Lua functions it calls), over the last <see cref="WindowFrames"/>
/// frames and over the whole run. Off, it costs nothing: the environment's hook stays the instruction count alone.
/// On, that hook also hears calls and returns, and the time between them is taken from the high-resolution clock.
/// In development builds <see cref="ToggleKey"/> shows and hides the overlay of the busiest functions (turning the
/// profiler on with it); <see cref="WriteReport"/> writes the run's figures (the client's --profile-lua FILE, at exit).
/// </summary>
public sealed class ScriptProfiler : Behaviour
{
    /// <summary>Frames the overlay sums over.</summary>
    public const int WindowFrames = 120;

    /// <summary>The key that toggles the overlay in development builds.</summary>
    public const KeyCode ToggleKey = KeyCode.F9;

    private const int HookCall = 0, HookReturn = 1, HookTailCall = 4;
    private const int MaxFunctions = 50_000;

    private readonly Dictionary<IntPtr, int> _functions = [];
    private readonly Dictionary<string, int> _labelIds = new(StringComparer.Ordinal);
    private readonly List<string> _labels = [];
    private readonly List<Kind> _kinds = [];

    private enum Kind
    {
        Script,
        Framework,
        Native,
    }
    private readonly Dictionary<IntPtr, ThreadStack> _stacks = [];
    private IntPtr _lastState;
    private readonly Stats _run = new();
    private readonly Stats[] _frames = [.. Enumerable.Range(0, WindowFrames).Select(_ => new Stats())];
    private int[] _active = new int[64];
    private int _frame;
    private int _framesSeen;
    private long _runFrames;
    private KeraLuaEnv? _env;
    private Action? _gui;
    private long _startedAt;

    static ScriptProfiler() => ProcessState.RegisterReset(() => Current = null);

    /// <summary>The profiler of this run, or null.</summary>
    public static ScriptProfiler? Current { get; private set; }

    /// <summary>True while calls are being timed.</summary>
    public bool IsOn { get; private set; }

    /// <summary>True while the overlay is shown.</summary>
    public bool ShowsOverlay => _gui is not null;

    /// <summary>Frames timed since the profiler was first turned on.</summary>
    public long FramesProfiled => _runFrames;

    /// <summary>The run's profiler (made on first use); <paramref name="on"/> turns timing on at once.</summary>
    public static ScriptProfiler Attach(bool on)
    {
        var p = Current is { IsDestroyed: false } running ? running : MakeHolder();
        if (on) p.TurnOn();
        return p;

        static ScriptProfiler MakeHolder()
        {
            var holder = new SceneObject("_ScriptProfiler_");
            SceneObject.DontDestroyOnLoad(holder);
            return holder.AddComponent<ScriptProfiler>();
        }
    }

    protected override void Awake() => Current = this;

    protected override void OnDestroy()
    {
        TurnOff();
        if (_gui is not null) GUI.RemoveHandler(_gui);
        _gui = null;
        if (Current == this) Current = null;
    }

    public void TurnOn()
    {
        if (_startedAt == 0) _startedAt = Stopwatch.GetTimestamp();
        IsOn = true;
        Follow();
    }

    public void TurnOff()
    {
        IsOn = false;
        if (_env is { IsDisposed: false } env) env.SetProfiler(null);
        _env = null;
        _stacks.Clear();
        _lastState = IntPtr.Zero;
        Array.Clear(_active);
    }

    /// <summary>Shows the overlay (timing on) or hides it (timing stays as it was asked).</summary>
    public void ToggleOverlay()
    {
        if (_gui is null)
        {
            TurnOn();
            _gui = DrawOverlay;
            GUI.AddHandler(_gui);
        }
        else
        {
            GUI.RemoveHandler(_gui);
            _gui = null;
        }

        Log.Info("[Lua] profiler overlay {0}", _gui is null ? "off" : "on");
    }

    protected override void Update()
    {
        if (Application.IsDevelopmentBuild && Input.GetKeyDown(ToggleKey)) ToggleOverlay();
        if (IsOn) Follow();
    }

    protected override void LateUpdate()
    {
        if (!IsOn) return;
        _runFrames++;
        _frame = (_frame + 1) % WindowFrames;
        _frames[_frame].Clear();
        _framesSeen = Math.Min(_framesSeen + 1, WindowFrames);
    }

    /// <summary>Keeps the profiler on the environment in use (a restart of the scripts makes a new one).</summary>
    private void Follow()
    {
        // The module is the game root's to make, in its order: until then there is nothing to time.
        KeraLuaEnv? env = null;
        try
        {
            env = LuaModule.Existing?.getEvn() as KeraLuaEnv;
        }
        catch (ObjectDisposedException)
        {
            // between two environments
        }

        if (env is { IsDisposed: true }) env = null;
        if (ReferenceEquals(env, _env)) return;
        if (_env is { IsDisposed: false } old) old.SetProfiler(null);
        _stacks.Clear();
        _lastState = IntPtr.Zero;
        Array.Clear(_active);
        _functions.Clear();
        _env = env;
        env?.SetProfiler(this);
    }

    // ---- the hook (main thread, inside Lua: nothing here may raise)

    private struct Activation
    {
        public int Label;
        public long Start;
        public long Resume;
    }

    /// <summary>The activations of one Lua thread; a suspended coroutine's time is not its functions' time.</summary>
    private sealed class ThreadStack
    {
        public List<Activation> Items { get; } = [];

        public long PausedAt { get; set; }
    }

    private ThreadStack StackOf(IntPtr state, long now)
    {
        if (!_stacks.TryGetValue(state, out var stack)) _stacks[state] = stack = new ThreadStack();
        if (state == _lastState) return stack;
        // Another thread runs now (a coroutine resumed or yielded): the last one's clock stops, this one's restarts.
        if (_lastState != IntPtr.Zero && _stacks.TryGetValue(_lastState, out var previous))
        {
            var items = previous.Items;
            if (items.Count > 0)
            {
                var top = items[^1];
                Add(top.Label, 0, now - top.Resume, 0);
                top.Resume = now;
                items[^1] = top;
            }

            previous.PausedAt = now;
        }

        if (stack.PausedAt != 0)
        {
            long shift = now - stack.PausedAt;
            for (int i = 0; i < stack.Items.Count; i++)
            {
                var a = stack.Items[i];
                a.Start += shift;
                a.Resume += shift;
                stack.Items[i] = a;
            }

            stack.PausedAt = 0;
        }

        _lastState = state;
        return stack;
    }

    internal void OnCallEvent(KeraLuaEnv env, IntPtr state, IntPtr ar)
    {
        try
        {
            long now = Stopwatch.GetTimestamp();
            int ev = Marshal.ReadInt32(ar);
            var fn = LuaNative.FunctionOf(state, ar);
            int label = LabelOf(env, state, ar, fn);
            // Native functions are timed as part of the Lua function that calls them; the framework's own Lua
            // (the bridge's wrappers and accessors) as one entry for the script's call, named as the script calls it.
            if (label < 0 || _kinds[label] == Kind.Native) return;
            var stack = StackOf(state, now).Items;
            if (ev == HookReturn)
            {
                int at = stack.Count - 1;
                while (at >= 0 && stack[at].Label != label) at--;
                if (at < 0 || (_kinds[label] == Kind.Framework && at != stack.Count - 1)) return;
                while (stack.Count > at) Pop(stack, now); // returns an error skipped end here too
                return;
            }

            if (ev != HookCall && ev != HookTailCall) return;
            if (_kinds[label] == Kind.Framework && stack.Count > 0 && _kinds[stack[^1].Label] == Kind.Framework) return;
            if (ev == HookTailCall && stack.Count > 0) Pop(stack, now);
            if (stack.Count > 0)
            {
                var parent = stack[^1];
                Add(parent.Label, 0, now - parent.Resume, 0);
            }

            if (stack.Count > 2000) stack.Clear(); // activations an error unwound without returns
            if (label >= _active.Length) Array.Resize(ref _active, Math.Max(label + 1, _active.Length * 2));
            _active[label]++;
            stack.Add(new Activation { Label = label, Start = now, Resume = now });
            Add(label, 1, 0, 0);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or OutOfMemoryException)
        {
            // A profile with a gap is better than a script stopped by its profiler.
        }
    }

    private void Pop(List<Activation> stack, long now)
    {
        var a = stack[^1];
        stack.RemoveAt(stack.Count - 1);
        bool outermost = --_active[a.Label] <= 0;
        if (outermost) _active[a.Label] = 0;
        Add(a.Label, 0, now - a.Resume, outermost ? now - a.Start : 0);
        if (stack.Count > 0)
        {
            var parent = stack[^1];
            parent.Resume = now;
            stack[^1] = parent;
        }
    }

    /// <summary>The outermost call from the framework returned: activations an error unwound end now.</summary>
    internal void Unwound(KeraLuaEnv env)
    {
        if (!_stacks.TryGetValue(env.MainState, out var main) || main.Items.Count == 0) return;
        long now = Stopwatch.GetTimestamp();
        var stack = StackOf(env.MainState, now).Items;
        while (stack.Count > 0) Pop(stack, now);
    }

    private int LabelOf(KeraLuaEnv env, IntPtr state, IntPtr ar, IntPtr fn)
    {
        if (fn != IntPtr.Zero && _functions.TryGetValue(fn, out int known)) return known;
        if (_functions.Count > MaxFunctions) _functions.Clear(); // closures made anew each frame
        var d = LuaDebug.FromIntPtr(ar);
        env.StateOf(state).GetInfo("Sn", ref d);
        var kind = d.What == "C" ? Kind.Native : d.Source is "=bridge" or "=sandbox" or "=values" or "=lpeg" ? Kind.Framework : Kind.Script;
        var where = d.What == "main" ? d.ShortSource + " (chunk)"
            : kind == Kind.Framework ? "[framework]"
            : d.ShortSource + ":" + d.LineDefined.ToString(CultureInfo.InvariantCulture);
        // A function called from the framework (a callback, pcall) has no name at its call: its place names it.
        var name = kind == Kind.Framework && d.Name is "index" or "newindex" ? (d.Name == "index" ? "(field read)" : "(field write)")
            : string.IsNullOrEmpty(d.Name) ? "function" : d.Name;
        var label = name + "  " + where;
        if (!_labelIds.TryGetValue(label, out int id))
        {
            id = _labels.Count;
            _labels.Add(label);
            _kinds.Add(kind);
            _labelIds[label] = id;
        }

        if (fn != IntPtr.Zero) _functions[fn] = id;
        return id;
    }

    private void Add(int label, long calls, long self, long total)
    {
        _run.Add(label, calls, self, total);
        _frames[_frame].Add(label, calls, self, total);
    }

    // ---- figures

    /// <summary>One function's figures: calls, and self and total time in milliseconds.</summary>
    public readonly record struct Row(string Function, long Calls, double SelfMs, double TotalMs);

    /// <summary>The busiest functions (by self time) of the last frames, or of the whole run.</summary>
    public IReadOnlyList<Row> Busiest(int count, bool wholeRun)
    {
        var sum = new Stats();
        if (wholeRun) sum.AddAll(_run);
        else foreach (var f in _frames) sum.AddAll(f);
        return [.. sum.Rows().Select(r => new Row(_labels[r.Label], r.Calls, Ms(r.Self), Ms(r.Total)))
            .OrderByDescending(r => r.SelfMs).ThenBy(r => r.Function, StringComparer.Ordinal).Take(count)];
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>The whole run's figures as text: a header and one line per function, busiest first.</summary>
    public string Report(int count = 60)
    {
        var sb = new StringBuilder();
        double seconds = _startedAt == 0 ? 0 : (Stopwatch.GetTimestamp() - _startedAt) / (double)Stopwatch.Frequency;
        sb.Append(CultureInfo.InvariantCulture, $"Lua profile: {_runFrames} frames in {seconds:0.0} s; self = in the function and the framework methods it calls, total = with the Lua functions it calls\n");
        sb.Append(CultureInfo.InvariantCulture, $"{"calls",10} {"self ms",10} {"total ms",10} {"self/frame",10}  function\n");
        foreach (var r in Busiest(count, wholeRun: true))
        {
            double perFrame = _runFrames == 0 ? 0 : r.SelfMs / _runFrames;
            sb.Append(CultureInfo.InvariantCulture, $"{r.Calls,10} {r.SelfMs,10:0.000} {r.TotalMs,10:0.000} {perFrame,10:0.0000}  {r.Function}\n");
        }

        return sb.ToString();
    }

    /// <summary>Writes <see cref="Report"/> to the file (whole, or not at all).</summary>
    public void WriteReport(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var full = Path.GetFullPath(path);
        if (Path.GetDirectoryName(full) is { } dir) Directory.CreateDirectory(dir);
        var temp = full + ".tmp";
        File.WriteAllText(temp, Report(), new UTF8Encoding(false));
        File.Move(temp, full, overwrite: true);
        Log.Info("[Lua] profile written to {0}", full);
    }

    private void DrawOverlay()
    {
        var rows = Busiest(12, wholeRun: false);
        var (color, background, size) = (GUI.color, GUI.backgroundColor, GUI.fontSize);
        try
        {
            GUI.fontSize = 14;
            GUI.color = Color.White;
            GUI.backgroundColor = new Color(0.05f, 0.08f, 0.15f, 0.9f);
            float x = 8, y = 76, w = 600, line = 18;
            float[] columns = [x + 6, x + 380, x + 460, x + 530];
            GUI.Box(new Rect(x, y, w, line * (rows.Count + 2) + 8));
            int frames = Math.Max(1, _framesSeen);
            void Row(float top, string name, string calls, string self, string total)
            {
                GUI.Label(new Rect(columns[0], top, columns[1] - columns[0] - 8, line), name);
                GUI.Label(new Rect(columns[1], top, 70, line), calls);
                GUI.Label(new Rect(columns[2], top, 70, line), self);
                GUI.Label(new Rect(columns[3], top, 70, line), total);
            }

            Row(y + 4, $"Lua, last {frames} frames ({ToggleKey} hides)", "calls/fr", "self ms", "total ms");
            for (int i = 0; i < rows.Count; i++)
            {
                var r = rows[i];
                var name = r.Function.Length > 52 ? r.Function[..52] : r.Function;
                Row(y + 4 + line * (i + 1), name, F(r.Calls / (double)frames, "0.0"), F(r.SelfMs / frames, "0.000"), F(r.TotalMs / frames, "0.000"));
            }
        }
        finally
        {
            (GUI.color, GUI.backgroundColor, GUI.fontSize) = (color, background, size);
        }
    }

    private static string F(double v, string format) => v.ToString(format, CultureInfo.InvariantCulture);

    /// <summary>Figures by function label: calls, self ticks, total ticks.</summary>
    private sealed class Stats
    {
        private long[] _v = new long[3 * 64];
        private readonly List<int> _touched = [];
        private bool[] _seen = new bool[64];

        public void Add(int label, long calls, long self, long total)
        {
            if (label >= _seen.Length)
            {
                int n = Math.Max(label + 1, _seen.Length * 2);
                Array.Resize(ref _seen, n);
                Array.Resize(ref _v, 3 * n);
            }

            if (!_seen[label])
            {
                _seen[label] = true;
                _touched.Add(label);
            }

            _v[3 * label] += calls;
            _v[3 * label + 1] += self;
            _v[3 * label + 2] += total;
        }

        public void AddAll(Stats other)
        {
            foreach (var l in other._touched) Add(l, other._v[3 * l], other._v[3 * l + 1], other._v[3 * l + 2]);
        }

        public IEnumerable<(int Label, long Calls, long Self, long Total)> Rows() =>
            _touched.Select(l => (l, _v[3 * l], _v[3 * l + 1], _v[3 * l + 2]));

        public void Clear()
        {
            foreach (var l in _touched)
            {
                _seen[l] = false;
                _v[3 * l] = _v[3 * l + 1] = _v[3 * l + 2] = 0;
            }

            _touched.Clear();
        }
    }
}
