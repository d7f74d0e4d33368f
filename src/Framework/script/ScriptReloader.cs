using Engine;
using Engine.UI;
using Orvex;

namespace Tambric;

/// <summary>
/// Live reload for development builds with a plain-scripts folder (<see cref="PlainScripts"/>): the folder is
/// looked at four times a second and a changed "{module}.lua" that the environment has loaded is run again in
/// it. The module's table stays the one every other script holds: its functions are replaced by the new ones,
/// its other fields keep their values (fields named in capitals, constants, take the new ones), and the new
/// code's own references to its table lead to the kept one. Hooks (all optional): the old table's
/// <c>onBeforeReload()</c> returns what to carry over, the new code's <c>onAfterReload(carried)</c> takes it, and
/// then every loaded module's <c>onScriptReloaded(name)</c> is called (the game's router builds its open
/// windows again there). "[Lua] reloaded NAME" is logged. A script that does not compile or fails while it runs
/// changes nothing: the error is logged and shown at the top of the window until that script loads.
/// </summary>
public sealed class ScriptReloader : Behaviour
{
    /// <summary>Seconds between looks at the folder.</summary>
    public const float PollSeconds = 0.25f;

    private readonly Dictionary<string, (DateTime Time, long Length)> _stamps = new(StringComparer.Ordinal);
    private readonly SortedDictionary<string, string> _errors = new(StringComparer.Ordinal);
    private Action? _gui;
    private float _next;

    static ScriptReloader() => ProcessState.RegisterReset(() => Current = null);

    /// <summary>The reloader of this run, or null.</summary>
    public static ScriptReloader? Current { get; private set; }

    /// <summary>Scripts whose last reload failed, with the error shown for them.</summary>
    public IReadOnlyDictionary<string, string> Errors => _errors;

    /// <summary>Starts watching the plain-scripts folder (development builds only); null when there is none.</summary>
    public static ScriptReloader? Watch()
    {
        if (!Application.IsDevelopmentBuild || PlainScripts.Directory is null) return null;
        if (Current is { IsDestroyed: false } running) return running;
        var holder = new SceneObject("_ScriptReloader_");
        SceneObject.DontDestroyOnLoad(holder);
        return holder.AddComponent<ScriptReloader>();
    }

    protected override void Awake()
    {
        Current = this;
        Scan(record: true);
    }

    protected override void OnDestroy()
    {
        if (_gui is not null) GUI.RemoveHandler(_gui);
        if (Current == this) Current = null;
    }

    protected override void Update()
    {
        float now = Engine.Time.RealtimeSinceStartup;
        if (now < _next) return;
        _next = now + PollSeconds;
        foreach (var name in Scan(record: false)) Reload(name);
    }

    /// <summary>The module names of the scripts changed since the last look (all recorded).</summary>
    private List<string> Scan(bool record)
    {
        var changed = new List<string>();
        var dir = PlainScripts.Directory;
        if (dir is null || !Directory.Exists(dir)) return changed;
        var root = Path.GetFullPath(dir);
        foreach (var path in Directory.EnumerateFiles(root, "*.lua", SearchOption.AllDirectories))
        {
            FileInfo info;
            try
            {
                info = new FileInfo(path);
                if (!info.Exists) continue;
            }
            catch (IOException)
            {
                continue;
            }

            var stamp = (info.LastWriteTimeUtc, info.Length);
            if (_stamps.TryGetValue(path, out var known) && known == stamp) continue;
            _stamps[path] = stamp;
            if (!record) changed.Add(Path.GetRelativePath(root, path)[..^4].Replace('\\', '/'));
        }

        changed.Sort(StringComparer.Ordinal);
        return changed;
    }

    /// <summary>Runs the module's script again in the environment; true when it was reloaded.</summary>
    public bool Reload(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var path = PlainScripts.Find(name);
        if (path is null) return false;
        string source;
        try
        {
            source = File.ReadAllText(path);
        }
        catch (IOException)
        {
            return false; // being written: the next look takes it
        }

        object?[] r;
        try
        {
            r = LuaModule.Instance.getEvn().DoString(ReloadSource, "=reload", [name, source]);
        }
        catch (LuaException e)
        {
            r = [null, e.Message];
        }

        switch (r.Length > 0 ? r[0] : null)
        {
            case "reloaded":
                _errors.Remove(name);
                Log.Info("[Lua] reloaded {0}", name);
                if (r.Length > 1 && r[1] is string hookError) Log.Error("[Lua] after reloading {0}: {1}", name, hookError);
                return true;
            case "not loaded":
                _errors.Remove(name);
                return false;
            case "not a module":
                Log.Warning("[Lua] {0} changed; it gave no module table, so it runs again only when the client starts again", name);
                return false;
            default:
                var message = r.Length > 1 ? r[1]?.ToString() ?? "?" : "?";
                _errors[name] = message;
                Log.Error("[Lua] reload failed {0}: {1}", name, message);
                if (_gui is null)
                {
                    _gui = DrawErrors;
                    GUI.AddHandler(_gui);
                }

                return false;
        }
    }

    private void DrawErrors()
    {
        if (_errors.Count == 0) return;
        var (color, background, size) = (GUI.color, GUI.backgroundColor, GUI.fontSize);
        try
        {
            GUI.fontSize = 16;
            GUI.color = new Color(1f, 0.85f, 0.85f, 1f);
            GUI.backgroundColor = new Color(0.55f, 0.05f, 0.05f, 0.92f);
            float y = 44;
            foreach (var (name, message) in _errors)
            {
                var text = "[Lua] " + name + ": " + message + "  (the previous code keeps running)";
                GUI.Box(new Rect(8, y, Math.Max(200, Screen.Width - 16), 26), text);
                y += 30;
            }
        }
        finally
        {
            (GUI.color, GUI.backgroundColor, GUI.fontSize) = (color, background, size);
        }
    }

    /// <summary>
    /// The reload in Lua: (name, source) → "reloaded" [, error of a hook] | "not loaded" | "not a module" | nil, error.
    /// </summary>
    internal const string ReloadSource = """
local name, source = ...
local loaded = package.loaded
local old = loaded[name]
if old == nil then return "not loaded" end
if type(old) ~= "table" then return "not a module" end
local chunk, err = load(source, "@" .. name, "t")
if chunk == nil then return nil, err end
local carried
local before = rawget(old, "onBeforeReload")
if type(before) == "function" then
  local ok, v = pcall(before)
  if not ok then return nil, "onBeforeReload: " .. tostring(v) end
  carried = v
end
local ok, new = pcall(chunk, name)
if not ok then return nil, tostring(new) end
if new == nil then new = loaded[name] end
if type(new) ~= "table" or new == old then
  if type(new) ~= "table" then return nil, "the new script gives no module table" end
else
  -- Functions are the new code's; values are kept, but for constants (names in capitals) and new fields.
  local keys = {}
  for k, v in pairs(new) do
    keys[#keys + 1] = k
    if type(v) == "function" or rawget(old, k) == nil or (type(k) == "string" and k:match("^[%u_][%u%d_]*$")) then rawset(old, k, v) end
  end
  local mt = getmetatable(new)
  if mt ~= nil and getmetatable(old) == nil then setmetatable(old, mt) end
  -- The new code refers to its own table: make that table lead to the kept one. Metamethod fields stay, as
  -- objects the new code makes with it as their metatable (M.__index = M) look them up raw.
  for i = 1, #keys do
    local k = keys[i]
    if not (type(k) == "string" and k:sub(1, 2) == "__") then rawset(new, k, nil) end
  end
  setmetatable(new, { __index = old, __newindex = old, __pairs = function() return next, old, nil end })
end
loaded[name] = old
local problems = {}
local after = rawget(old, "onAfterReload")
if type(after) == "function" then
  local okAfter, e = pcall(after, carried)
  if not okAfter then problems[#problems + 1] = "onAfterReload: " .. tostring(e) end
end
local names = {}
for n, m in pairs(loaded) do if type(m) == "table" and type(rawget(m, "onScriptReloaded")) == "function" then names[#names + 1] = n end end
table.sort(names)
for i = 1, #names do
  local okHook, e = pcall(loaded[names[i]].onScriptReloaded, name)
  if not okHook then problems[#problems + 1] = names[i] .. ".onScriptReloaded: " .. tostring(e) end
end
if #problems > 0 then return "reloaded", table.concat(problems, "; ") end
return "reloaded"
""";
}
